/*
 * Exercises pointer and keyboard input against live UI elements: hit testing, button clicks and
 * colours, text entry, the joystick, and finding elements by name. Each test builds its own
 * UiFixture, places elements around the canvas centre at (540, 960), feeds input in window pixels
 * and steps the world before asserting. Input that is only queued, such as PointerMove or
 * TypeText, needs a following World.Step, while Press, Release and Click step by themselves. The
 * point (100, 100) serves throughout as a place with no element under it.
 */
using System.Numerics;

namespace EggTumble.Engine.Tests.UI;

public class UiInputTests
{
    /// <summary>
    /// Each value but Shown takes Top out of hit testing in a different way, so the ray must fall
    /// through to Bottom.
    /// </summary>
    public enum TopState { Shown, Inactive, GraphicDisabled, NotRaycastTarget, ParentGroupPassesClicks }

    [Theory]
    [InlineData(TopState.Shown, "Top")]
    [InlineData(TopState.Inactive, "Bottom")]
    [InlineData(TopState.GraphicDisabled, "Bottom")]
    [InlineData(TopState.NotRaycastTarget, "Bottom")]
    [InlineData(TopState.ParentGroupPassesClicks, "Bottom")]
    public void HitTestingFindsTheTopmostElementThatTakesClicks(TopState state, string expected)
    {
        using var ui = new UiFixture();
        ui.MakeImage("Bottom", new Vector2(300, 300), Vector2.Zero);
        var holder = ui.MakeUi("Holder", ui.Canvas, new Vector2(300, 300));
        // Top is centred at x 560 and spans 460 to 660, inside Bottom's 390 to 690, so the point
        // (560, 960) lies on both and only the state decides which is returned.
        var top = ui.MakeImage("Top", new Vector2(200, 200), new Vector2(20, 0), holder);
        switch (state)
        {
            case TopState.Inactive: top.SetActive(false); break;
            case TopState.GraphicDisabled: top.GetComponent<Image>()!.enabled = false; break;
            case TopState.NotRaycastTarget: top.GetComponent<Image>()!.raycastTarget = false; break;
            // The group sits on the parent, not on Top, so this case proves that the setting
            // reaches descendants.
            case TopState.ParentGroupPassesClicks: holder.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
        }
        Assert.Equal(expected, ui.Ui.Raycast(ui.Screen(560, 960))?.name);
        Assert.Null(ui.Ui.Raycast(ui.Screen(100, 100)));
    }

    [Fact]
    public void ALaterSiblingIsHitFirstAndSetAsLastSiblingBringsOneToTheFront()
    {
        using var ui = new UiFixture();
        // A and B cover the same square, which leaves sibling order as the only thing that can
        // decide the hit.
        var a = ui.MakeImage("A", new Vector2(200, 200), Vector2.Zero);
        ui.MakeImage("B", new Vector2(200, 200), Vector2.Zero);
        Assert.Equal("B", ui.Ui.Raycast(ui.Screen(540, 960))?.name);
        a.transform.SetAsLastSibling();
        Assert.Equal("A", ui.Ui.Raycast(ui.Screen(540, 960))?.name);
    }

    [Fact]
    public void ARotatedElementIsHitInsideItsTurnedRectangle()
    {
        using var ui = new UiFixture();
        // The bar reaches 200 units to each side but only 20 up and down. A point 150 to the right
        // is therefore inside until the quarter turn, after which only the point 150 above is.
        var bar = ui.MakeImage("Bar", new Vector2(400, 40), Vector2.Zero);
        Assert.NotNull(ui.Ui.Raycast(ui.Screen(540 + 150, 960)));
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);
        Assert.Null(ui.Ui.Raycast(ui.Screen(540 + 150, 960)));
        Assert.NotNull(ui.Ui.Raycast(ui.Screen(540, 960 + 150)));
    }

    [Fact]
    public void AButtonClicksOnReleaseOverItselfOnly()
    {
        using var ui = new UiFixture();
        var go = ui.MakeButton("Play", new Vector2(300, 120), new Vector2(0, -300));
        var button = go.GetComponent<Button>()!;
        var image = go.GetComponent<Image>()!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The button lies 300 below the canvas centre, and canvas y grows upwards, so its centre
        // is 960 - 300 = 660.
        var on = ui.Screen(540, 660);

        ui.Press(on);
        Assert.Equal(0, clicks);
        // The state colour shows in the product of the graphic's own colour and its tint, so the
        // product is compared rather than either factor.
        Assert.Equal(button.pressedColor, image.color * image.tint);
        ui.Release(on);
        Assert.Equal(1, clicks);
        Assert.Equal(button.highlightedColor, image.color * image.tint); // the pointer is still over it

        // Pressed on it, released elsewhere: no click, and no longer hovered.
        ui.Press(on);
        // This move is not stepped by itself; the frame run by Release handles it together with
        // the release.
        ui.Input.PointerMove(ui.Screen(100, 100));
        ui.Release(ui.Screen(100, 100));
        Assert.Equal(1, clicks);
        Assert.Equal(Color.white, image.color * image.tint);

        // Pressed elsewhere, released on it: no click either.
        ui.Press(ui.Screen(100, 100));
        ui.Release(on);
        Assert.Equal(1, clicks);

        // Not interactable: the click is answered by the disabled list only, on release over it.
        int refused = 0;
        button.onDisabledClick.AddListener(() => refused++);
        button.interactable = false;
        ui.Press(on);
        Assert.Equal(button.disabledColor, image.color * image.tint);
        ui.Release(on);
        // The pair is (clicks, refused): the release over the disabled button raises the refusal
        // and leaves the click count at 1.
        Assert.Equal((1, 1), (clicks, refused));
        Assert.Equal(button.disabledColor, image.color * image.tint);
        Assert.Equal(go, ui.Ui.Raycast(on)); // still blocks the scene behind it
        // A refusal follows the same rule as a click: a press that began elsewhere does not count,
        // even when released over the button.
        ui.Press(ui.Screen(100, 100));
        ui.Release(on);
        Assert.Equal((1, 1), (clicks, refused));

        // A press that began disabled never becomes a click, nor one that began enabled a refusal.
        ui.Press(on);
        button.interactable = true;
        ui.Release(on);
        ui.Press(on);
        button.interactable = false;
        ui.Release(on);
        Assert.Equal((1, 1), (clicks, refused));
        button.interactable = true;
        ui.Click(on);
        Assert.Equal((2, 1), (clicks, refused));
    }

    [Fact]
    public void AFailingClickHandlerIsLoggedAndTheUiKeepsWorking()
    {
        using var ui = new UiFixture();
        // With rethrowing off, the listener's exception is counted in HandlerErrors and does not
        // escape World.Step, so the test can go on to the second click.
        ui.World.RethrowHandlerErrors = false;
        var button = ui.MakeButton("Play", new Vector2(300, 120), Vector2.Zero).GetComponent<Button>()!;
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        ui.Click(ui.Screen(540, 960));
        Assert.Equal(1, ui.World.HandlerErrors);
        ui.Click(ui.Screen(540, 960));
        Assert.Equal(2, ui.World.HandlerErrors);
        Assert.Equal(button.highlightedColor, button.targetGraphic!.color * button.targetGraphic.tint); // not left looking pressed: hovered, the pointer is still on it
    }

    [Fact]
    public void AClickOnAChildGraphicReachesTheButtonAbove()
    {
        using var ui = new UiFixture();
        var go = ui.MakeButton("Play", new Vector2(300, 120), Vector2.Zero);
        // The label covers the middle of the button, so the click lands on the label's Text, which
        // has no Button of its own, and has to be passed up to the parent.
        var label = ui.MakeUi("Label", go, new Vector2(200, 60));
        label.AddComponent<Text>().text = "Play";
        int clicks = 0;
        go.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        ui.Click(ui.Screen(540, 960));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerOverUiCoversButtonsAndTheirWholePress()
    {
        using var ui = new UiFixture();
        var go = ui.MakeButton("Play", new Vector2(300, 120), Vector2.Zero);
        var seen = new List<bool>();
        // The probe reads the flag from inside Update, so the test checks the value a script sees
        // during the frame and not just the one left after it.
        var probe = ui.Test.Make("Probe").AddComponent<OverUiProbe>();
        probe.Seen = seen;

        ui.Input.PointerMove(ui.Screen(540, 960));
        ui.World.Step(1f / 60f);
        Assert.True(ui.Ui.IsPointerOverUi);
        ui.Input.PointerMove(ui.Screen(100, 100));
        ui.World.Step(1f / 60f);
        Assert.False(ui.Ui.IsPointerOverUi);

        // A press that began on the button counts as over the UI on the frame of its release too.
        seen.Clear();
        ui.Press(ui.Screen(540, 960));
        ui.Input.PointerMove(ui.Screen(100, 100));
        ui.Release(ui.Screen(100, 100));
        // One entry comes from the press frame and one from the release frame, the second being
        // true although the pointer is by then at (100, 100).
        Assert.Equal(new[] { true, true }, seen);

        // The pointer goes back over the button's rectangle, but an inactive button no longer
        // counts as UI.
        go.SetActive(false);
        ui.Input.PointerMove(ui.Screen(540, 960));
        ui.World.Step(1f / 60f);
        Assert.False(ui.Ui.IsPointerOverUi);
    }

    private sealed class OverUiProbe : Behaviour
    {
        public List<bool> Seen = new();

        protected override void Update()
        {
            var input = World.Current.System<InputSystem>();
            // Only frames with a press or a release are recorded, so plain pointer moves add
            // nothing to Seen.
            if (input.PointerDownThisFrame || input.PointerUpThisFrame) Seen.Add(World.Current.System<UiSystem>().IsPointerOverUi);
        }
    }

    /// <summary>
    /// Builds a 600 by 100 field at the canvas centre with separate child texts for the value and
    /// the placeholder, and runs one frame before returning. The caller owns the returned fixture
    /// and must dispose it.
    /// </summary>
    private static (UiFixture Ui, InputField Field, Text Shown, Text Placeholder) MakeField()
    {
        var ui = new UiFixture();
        var go = ui.MakeImage("NameField", new Vector2(600, 100), Vector2.Zero);
        var shownGo = ui.MakeUi("Text", go, new Vector2(580, 80));
        var shown = shownGo.AddComponent<Text>();
        var phGo = ui.MakeUi("Placeholder", go, new Vector2(580, 80));
        var placeholder = phGo.AddComponent<Text>();
        placeholder.text = "Enter name...";
        var field = go.AddComponent<InputField>();
        field.textComponent = shown;
        field.placeholder = placeholder;
        ui.World.Step(1f / 60f);
        return (ui, field, shown, placeholder);
    }

    [Fact]
    public void AnInputFieldTakesTypingUntilEnterAndPassesItselfWhenDone()
    {
        var (ui, field, shown, placeholder) = MakeField();
        using var _ = ui;
        object? ended = null;
        int ends = 0;
        // The event passes the field itself as its argument, which is kept so that it can be
        // compared by reference below.
        field.onEndEdit.AddListener(o => { ended = o; ends++; });
        field.characterLimit = 5;
        Assert.True(placeholder.enabled);

        ui.Click(ui.Screen(540, 960));
        Assert.True(field.isFocused);
        Assert.False(placeholder.enabled);

        // The text holds a control character between the letters. It must be dropped, leaving the
        // four characters of Eggs.
        ui.Input.TypeText("Egg\u0007s");
        ui.World.Step(1f / 60f);
        Assert.Equal("Eggs", field.text);
        // Only the start is compared, because a caret may follow the value while the field is
        // focused.
        Assert.StartsWith("Eggs", shown.text);

        // With four of five places taken, just the y fits and the rest of the text is discarded.
        ui.Input.TypeText("ybody");
        ui.World.Step(1f / 60f);
        Assert.Equal("Eggsy", field.text); // the limit holds

        ui.Input.KeyPress(KeyCode.Backspace);
        ui.World.Step(1f / 60f);
        Assert.Equal("Eggs", field.text);
        Assert.Equal(0, ends);

        ui.Input.KeyPress(KeyCode.Return);
        ui.World.Step(1f / 60f);
        Assert.False(field.isFocused);
        Assert.Equal(1, ends);
        Assert.Same(field, ended);
        Assert.Equal("Eggs", shown.text); // no caret once editing ended

        // Typing now goes nowhere.
        ui.Input.TypeText("x");
        ui.World.Step(1f / 60f);
        Assert.Equal("Eggs", field.text);
    }

    [Fact]
    public void ClickingElsewhereEndsEditing()
    {
        var (ui, field, _, _) = MakeField();
        using var __ = ui;
        int ends = 0;
        field.onEndEdit.AddListener(() => ends++);
        ui.Click(ui.Screen(540, 960));
        Assert.True(field.isFocused);
        // Editing ends on the press, before the release. The later release must not raise the
        // event a second time, so the count stays at 1.
        ui.Press(ui.Screen(100, 100));
        Assert.False(field.isFocused);
        Assert.Equal(1, ends);
        ui.Release(ui.Screen(100, 100));
        Assert.Equal(1, ends);
    }

    [Fact]
    public void TheJoystickFeedsTheAxesWhileHeldAndResetsOnRelease()
    {
        using var ui = new UiFixture();
        // The stick is centred at (540, 360) with a half size of 200, so a pointer 100 to the
        // right gives 100 / 200 = 0.5 on the horizontal axis.
        var area = ui.MakeImage("Stick", new Vector2(400, 400), new Vector2(0, -600));
        var knob = ui.MakeImage("Knob", new Vector2(100, 100), Vector2.Zero, area);
        var stick = area.AddComponent<VirtualJoystick>();
        stick.knob = (RectTransform)knob.transform;

        ui.Press(ui.Screen(540 + 100, 360)); // half way right of centre
        Assert.Equal(0.5f, ui.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, ui.Input.GetAxis("Vertical"), 3);
        Assert.Equal(new Vector2(100, 0), ((RectTransform)knob.transform).anchoredPosition);

        // The pointer is 1000 units above the centre, but the axis is held at 1 and the knob at
        // 200, the half size of the area.
        ui.Input.PointerMove(ui.Screen(540, 360 + 1000)); // far up: full deflection
        ui.World.Step(1f / 60f);
        Assert.Equal(0f, ui.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, ui.Input.GetAxis("Vertical"), 3);
        Assert.Equal(new Vector2(0, 200), ((RectTransform)knob.transform).anchoredPosition);

        ui.Release(ui.Screen(540, 1360));
        Assert.Equal(0f, ui.Input.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, ((RectTransform)knob.transform).anchoredPosition);
    }

    [Fact]
    public void ScriptedTapsFindANamedElementsCentre()
    {
        using var ui = new UiFixture();
        var panel = ui.MakeUi("Panel", ui.Canvas, new Vector2(600, 600), new Vector2(0, 300));
        ui.MakeButton("Button_Start", new Vector2(200, 100), new Vector2(100, -50), panel);
        var hidden = ui.MakeButton("Button_Hidden", new Vector2(200, 100), Vector2.Zero);
        hidden.SetActive(false);

        var at = ui.Input.Locate("Button_Start");
        Assert.NotNull(at);
        // The panel's centre is (540, 1260), and the button's offset of (100, -50) from it gives
        // (640, 1210).
        Assert.Equal(ui.Screen(640, 1210), at!.Value);
        // An inactive element is reported as not found, just like a name that does not exist.
        Assert.Null(ui.Input.Locate("Button_Hidden"));
        Assert.Null(ui.Input.Locate("Nothing"));
    }

    [Fact]
    public void A_UI_element_is_found_before_a_scene_object_of_that_name_in_any_order_of_registration()
    {
        using var ui = new UiFixture();
        // Registered after the UI's locator, yet asked after it; one placed before the UI is asked first.
        ui.Input.AddObjectLocator(InputSystem.SceneLocator, name => name is "Button_Start" or "Egg" ? new Vector2(7, 7) : null);
        // A lower order value is asked earlier, so this locator answers for Debug although a UI
        // button of that name exists at the canvas centre.
        ui.Input.AddObjectLocator(InputSystem.UiLocator - 1, name => name == "Debug" ? new Vector2(1, 1) : null);
        var button = ui.MakeButton("Button_Start", new Vector2(200, 100), Vector2.Zero);
        ui.MakeButton("Debug", new Vector2(200, 100), Vector2.Zero);

        Assert.Equal(ui.Screen(540, 960), ui.Input.Locate("Button_Start"));
        Assert.Equal(new Vector2(1, 1), ui.Input.Locate("Debug"));
        Assert.Equal(new Vector2(7, 7), ui.Input.Locate("Egg"));
        // Once the button is inactive the UI has no answer for the name, and the search falls
        // through to the scene locator's (7, 7).
        button.SetActive(false);
        Assert.Equal(new Vector2(7, 7), ui.Input.Locate("Button_Start"));
    }
}
