using System.Numerics;

namespace EggTumble.Engine.Tests.UI;

/// <summary>Windows of every shape: full-canvas backgrounds fill the window, the rest keeps its portrait column.</summary>
public class WindowShapeTests
{
    [Fact]
    public void AFullCanvasDimmerCoversAWideWindowAndTakesItsClicksWhileTheColumnKeepsItsPlace()
    {
        using var ui = new UiFixture(1920, 1080);
        var panel = ui.MakeUi("Panel", ui.Canvas);
        var rt = (RectTransform)panel.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var dim = ui.MakeImage("Dim", Vector2.Zero, Vector2.Zero, panel);
        ((RectTransform)dim.transform).anchorMin = Vector2.Zero;
        ((RectTransform)dim.transform).anchorMax = Vector2.One;
        ((RectTransform)dim.transform).sizeDelta = Vector2.Zero;
        ui.MakeImage("Window", new Vector2(900, 900), Vector2.Zero, panel);

        var list = ui.Ui.BuildDrawList(1920, 1080);
        Assert.Equal(new Rect(0, 0, 1920, 1080), list[0].Rect);
        Assert.True(list[0].Cover);
        float column = 1080f / 1920f * 1080f; // the canvas is 607.5 pixels wide here
        Assert.Equal(900 * 1080f / 1920f, list[1].Rect.width, 2);
        Assert.Equal((1920 - column) / 2 + (1080 - 900) / 2f * 1080f / 1920f, list[1].Rect.x, 2);
        Assert.Equal("Dim", ui.Ui.Raycast(new Vector2(40, 500))?.name); // far outside the column
    }

    [Theory]
    [InlineData(540, 960, 60f)]    // the authored portrait shape
    [InlineData(1920, 1080, 60f)]  // wider: the same height, more at the sides
    [InlineData(450, 1050, 0f)]    // narrower than 9:16: widened
    public void ACameraShowsAtLeastThePortraitWidthOnATallerScreen(int w, int h, float expected)
    {
        using var t = new TestWorld();
        t.World.System<ScreenSystem>().SetSize(w, h);
        var go = new GameObject("Cam", t.World, null);
        var cam = go.AddComponent<Camera>();
        t.World.AddToScene(go);
        if (expected > 0) Assert.Equal(expected, cam.verticalFieldOfView, 3);
        else
        {
            Assert.True(cam.verticalFieldOfView > 60f);
            // The horizontal extent is the one a 9:16 screen has.
            float across = MathF.Tan(cam.verticalFieldOfView * MathF.PI / 360f) * cam.aspect;
            Assert.Equal(MathF.Tan(MathF.PI / 6f) * 9f / 16f, across, 4);
        }
    }
}
