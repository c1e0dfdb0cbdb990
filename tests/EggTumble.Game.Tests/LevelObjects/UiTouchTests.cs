using EggTumble.Engine;
using EggTumble.Game.Tests.Level;

namespace EggTumble.Game.Tests.LevelObjects;

/// <summary>A touch that begins on a UI control belongs to the control, not to the block behind it.</summary>
public sealed class UiTouchTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a disabled button still keeps the touch
    public void A_tap_on_a_button_over_the_last_pressed_block_leaves_the_block_standing(bool interactable)
    {
        using var scene = new LevelScene(0);
        scene.Game.PressStart();
        var plank = scene.Part("Plank_Wood");
        var at = scene.ScreenPointOf(plank);
        scene.Down(at);
        scene.Up(LevelScene.EmptySky); // pressed, released elsewhere: the plank is still the last pressed block
        Assert.True(plank.activeSelf);

        var reload = scene.World.FindByPath("ScreenContainer/Panel_GamePlay/Button_Reload")!;
        reload.GetComponent<Button>()!.interactable = interactable;
        reload.GetComponent<Button>()!.onClick = new EventList(); // no reload: the scene stays to be looked at
        ((RectTransform)reload.transform).anchoredPosition = Canvas.ScreenToCanvas(at, Screen.width, Screen.height) - new System.Numerics.Vector2(1080, 1920);
        scene.Game.Tap(at);

        Assert.Same(reload, scene.World.System<UiSystem>().Raycast(at));
        Assert.True(plank.activeSelf);
    }
}
