/*
 * Loads a menu from a JSON scene file and checks that its components, references and event
 * bindings work when driven by real input. The test writes a sprite and the scene into the content
 * folder, loads the scene and steps once, then taps a button, types a name and pushes a joystick.
 * UiClickReceiver stands at the other end of the bindings and records what arrives in its two
 * lists.
 */
using System.Numerics;

namespace EggTumble.Engine.Tests.UI;

/// <summary>Receives the clicks bound in the test scene.</summary>
public sealed class UiClickReceiver : Behaviour
{
    public List<int> Tabs = new();
    public List<string> Names = new();

    /// <summary>
    /// Bound by name from the scene file, and nothing in the code calls it, so renaming it breaks
    /// the binding. The file's arg of 2 arrives as tab.
    /// </summary>
    private void OnTabButtonPressed(int tab) => Tabs.Add(tab);

    /// <summary>
    /// Its binding gives no arg, so it receives what the event itself passes, the field that ended
    /// editing.
    /// </summary>
    private void OnNameEntered(InputField field) => Names.Add(field.text);
}

public class UiSceneTests
{
    [Fact]
    public void ASceneFileBindsButtonClicksAndEndOfEditToTheirTargets()
    {
        using var ui = new UiFixture();
        Directory.CreateDirectory(Path.Combine(ui.Test.ContentDir, "Sprites"));
        // Four bytes for each of the 64 by 32 pixels; the image only has to load, as its content
        // is not checked.
        File.WriteAllBytes(Path.Combine(ui.Test.ContentDir, "Sprites", "ui_button.png"), PngEncoder.Encode(64, 32, new byte[64 * 32 * 4]));
        ui.Test.WriteContent("Scenes/Menu.json", """
            { "objects": [
              { "name": "ScreenContainer", "components": [ { "type": "UiClickReceiver" } ] },
              { "name": "MenuCanvas", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Button_Tab2", "rect": { "anchoredPosition": [0, -400], "sizeDelta": [300, 120] },
                  "components": [
                    { "type": "Image", "sprite": "Sprites/ui_button", "color": "#FFCC00", "preserveAspect": true },
                    { "type": "Button", "targetGraphic": ".", "pressedColor": [0.5, 0.5, 0.5],
                      "onClick": [ { "target": "/ScreenContainer", "component": "UiClickReceiver", "method": "OnTabButtonPressed", "arg": 2 } ] } ],
                  "children": [
                    { "name": "Label", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                      "components": [ { "type": "Text", "text": "Tab", "fontSize": 48, "alignment": "MiddleCenter", "color": "#000000" },
                                      { "type": "Outline", "effectColor": "#FFFFFF", "effectDistance": [2, -2] } ] } ] },
                { "name": "NameField", "rect": { "anchoredPosition": [0, 200], "sizeDelta": [600, 100] },
                  "components": [
                    { "type": "Image" },
                    { "type": "InputField", "textComponent": "./Text", "characterLimit": 12,
                      "onEndEdit": [ { "target": "/ScreenContainer", "component": "UiClickReceiver", "method": "OnNameEntered" } ] } ],
                  "children": [ { "name": "Text", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, 0] },
                                  "components": [ { "type": "Text", "fontSize": 40 } ] } ] },
                { "name": "Stick", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [40, 40], "sizeDelta": [300, 300] },
                  "components": [ { "type": "VirtualJoystick", "knob": "./Knob", "handleRange": 0.8 }, { "type": "CanvasGroup", "alpha": 0.7 } ],
                  "children": [ { "name": "Knob", "rect": { "sizeDelta": [100, 100] }, "components": [ { "type": "Image" } ] } ] }
              ] }
            ] }
            """);
        // The fixture's own canvas is switched off, leaving the scene's MenuCanvas as the one in
        // use.
        ui.Canvas.SetActive(false);
        ui.World.AddScene(ui.World.Content!.LoadScene("Scenes/Menu"));
        ui.World.Step(1f / 60f);

        var receiver = ui.World.FindActive("ScreenContainer")!.GetComponent<UiClickReceiver>()!;
        var tapAt = ui.Input.Locate("Button_Tab2")!.Value;
        // The button is anchored 400 below the centre, so it is found at canvas y 960 - 400 = 560.
        Assert.Equal(ui.Screen(540, 560), tapAt);
        ui.Click(tapAt);
        Assert.Equal(new[] { 2 }, receiver.Tabs);

        var image = ui.World.FindActive("Button_Tab2")!.GetComponent<Image>()!;
        Assert.Equal("ui_button", image.sprite!.name);
        var list = ui.Ui.BuildDrawList(540, 960);
        // Only the button's image names a sprite, so one draw command alone carries a texture; the
        // field and the knob are drawn without one.
        var buttonCmd = Assert.Single(list, c => c.Texture is not null);
        Assert.True(buttonCmd.PreserveAspect);
        // The label is drawn once for itself and four more times for its Outline.
        Assert.Equal(5, list.Count(c => c.Kind == UiDrawKind.Text && c.Text == "Tab"));

        ui.Click(ui.Input.Locate("NameField")!.Value);
        ui.Input.TypeText("Humpty");
        ui.World.Step(1f / 60f);
        ui.Input.KeyPress(KeyCode.Return);
        ui.World.Step(1f / 60f);
        Assert.Equal(new[] { "Humpty" }, receiver.Names);

        var stick = ui.World.FindActive("Stick")!;
        var knob = (RectTransform)stick.transform.Find("Knob")!;
        Assert.Equal(Vector2.Zero, knob.anchoredPosition);
        Assert.Equal(new Vector3(150, 150, 0), knob.localPosition); // centred in the stick, whose pivot is its corner
        // The stick's corner is at (40, 40) and its half size is 150, which puts its centre at
        // (190, 190). Full deflection takes 150 * 0.8 = 120 units, so the press at x 70 gives
        // exactly -1.
        ui.Press(ui.Screen(40 + 150 - 120, 40 + 150)); // 120 left of centre = the full 0.8 of the half size
        Assert.Equal(-1f, ui.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(new Vector2(-120, 0), knob.anchoredPosition);
        // This is the list built before the joystick was pressed. The knob's own colour sets no
        // alpha in the scene, so the 0.7 comes from the CanvasGroup on its parent.
        Assert.Contains(list, c => Math.Abs(c.Color.a - 0.7f) < 1e-4);
    }
}
