/*
 * Checks how canvas elements become screen rectangles, from fitting the 1080 × 1920 canvas into a
 * window to the finished draw list. Most tests build a small tree with UiFixture, set anchors,
 * pivots or components, and compare the result of BuildDrawList with values worked out by hand.
 * The window there is 540 × 960, exactly half the canvas, so lengths halve. Canvas y runs up from
 * the bottom and screen y down from the top, so canvas (x, y) lands at (x / 2, (1920 - y) / 2).
 */
using System.Numerics;

namespace EggTumble.Engine.Tests.UI;

public class CanvasLayoutTests
{
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]
    [InlineData(1000, 3000, 0.9259259f, 0f, 611.1111f)]
    [InlineData(800, 1000, 0.5208333f, 118.75f, 0f)]
    public void CanvasFitsTheWindowKeepingItsAspect(int w, int h, float scale, float ox, float oy)
    {
        // The scale is the smaller of w / 1080 and h / 1920, and the space left over is split
        // evenly. For 1920 × 1080 that is 0.5625; the canvas is then 607.5 pixels wide, leaving
        // (1920 - 607.5) / 2 = 656.25 on each side.
        var (s, o) = Canvas.Fit(w, h);
        Assert.Equal(scale, s, 4);
        Assert.Equal(ox, o.X, 2);
        Assert.Equal(oy, o.Y, 2);
        // The canvas's top left and bottom right land on the fitted area's corners.
        var topLeft = Canvas.CanvasToScreen(new Vector2(0, 1920), w, h);
        var bottomRight = Canvas.CanvasToScreen(new Vector2(1080, 0), w, h);
        Assert.Equal(ox, topLeft.X, 2);
        Assert.Equal(oy, topLeft.Y, 2);
        Assert.Equal(w - ox, bottomRight.X, 2);
        Assert.Equal(h - oy, bottomRight.Y, 2);
        // The margins are equal on opposite sides, so the middle of the window is the middle of
        // the canvas at every size.
        var back = Canvas.ScreenToCanvas(new Vector2(w / 2f, h / 2f), w, h);
        Assert.Equal(540, back.X, 2);
        Assert.Equal(960, back.Y, 2);
    }

    /// <summary>
    /// Finds an element's command by its exact colour and fails unless just one matches, so each
    /// element looked up this way needs a colour of its own.
    /// </summary>
    private static UiDrawCommand CommandOf(IReadOnlyList<UiDrawCommand> list, Color color)
        => Assert.Single(list, c => c.Color == color);

    [Fact]
    public void StretchAnchorsAndPivotsPlaceRectsInsideTheParent()
    {
        using var ui = new UiFixture();
        var panel = ui.MakeImage("Panel", new Vector2(600, 400), new Vector2(100, 200));
        panel.GetComponent<Image>()!.color = Color.gray;

        var fill = ui.MakeImage("Fill", Vector2.Zero, Vector2.Zero, panel);
        var fr = (RectTransform)fill.transform;
        fr.anchorMin = Vector2.Zero;
        fr.anchorMax = Vector2.One;
        // With anchors stretched over the parent, sizeDelta is added to the parent's size: 600 ×
        // 400 becomes 580 × 380, a margin of 10 on each side.
        fr.sizeDelta = new Vector2(-20, -20);
        fill.GetComponent<Image>()!.color = Color.red;

        var corner = ui.MakeImage("Corner", new Vector2(50, 50), Vector2.Zero, panel);
        var cr = (RectTransform)corner.transform;
        cr.anchorMin = cr.anchorMax = new Vector2(0, 1);
        cr.pivot = new Vector2(0, 1);
        cr.anchoredPosition = new Vector2(10, -10);
        corner.GetComponent<Image>()!.color = Color.blue;

        // The rect is relative to the element's own pivot, here its centre, hence the start at
        // minus half the size.
        Assert.Equal(new Rect(-290, -190, 580, 380), fr.rect);

        var list = ui.Ui.BuildDrawList(540, 960);
        Assert.Equal(3, list.Count);
        Assert.Equal(Color.gray, list[0].Color); // parent first, then children in order
        // Panel centre (640, 1160) in canvas units is (320, 380) on a half-size window.
        var f = CommandOf(list, Color.red);
        // Half of 580 × 380 is 290 × 190, and centred on (320, 380) it starts at (320 - 145, 380 -
        // 95) = (175, 285).
        Assert.Equal(new Rect(175, 285, 290, 190), f.Rect);
        Assert.Equal(new Vector2(320, 380), f.Pivot);
        Assert.Equal(0, f.Rotation);
        var c = CommandOf(list, Color.blue);
        // Panel's top left is (340, 1360); the corner sits 10 units in from it.
        Assert.Equal(new Rect(175, 285, 25, 25), c.Rect);
        // The pivot is the element's top left, so it falls on the rectangle's own corner: canvas
        // (350, 1350) gives (175, 285).
        Assert.Equal(new Vector2(175, 285), c.Pivot);
    }

    [Fact]
    public void RotatedScaledAndMovedElementsDrawAboutTheirPivot()
    {
        using var ui = new UiFixture();
        var ray = ui.MakeImage("Ray", new Vector2(200, 100), Vector2.Zero);
        ray.transform.localEulerAngles = new Vector3(0, 0, 90); // a quarter turn anticlockwise on the canvas

        var cmd = Assert.Single(ui.Ui.BuildDrawList(540, 960));
        Assert.Equal(-90, cmd.Rotation, 3); // clockwise on screen is positive
        Assert.Equal(270, cmd.Pivot.X, 3);
        Assert.Equal(480, cmd.Pivot.Y, 3);
        // The rectangle keeps its unrotated size, half of 200 × 100, because the turn is carried
        // separately in Rotation. Its left edge is therefore 270 - 50 = 220.
        Assert.Equal(100, cmd.Rect.width, 3);
        Assert.Equal(50, cmd.Rect.height, 3);
        Assert.Equal(220, cmd.Rect.x, 3);

        // A flyer moved by world position in canvas units, scaled up.
        ray.transform.localRotation = Quaternion.Identity;
        ray.transform.position = new Vector3(100, 200, 0);
        ray.transform.localScale = new Vector3(2, 2, 1);
        cmd = Assert.Single(ui.Ui.BuildDrawList(540, 960));
        Assert.Equal(new Vector2(50, 860), cmd.Pivot);
        // Doubled by its scale and halved by the window, the element is 200 × 100 pixels around
        // (50, 860). It reaches past the left edge of the window and must not be clipped in the
        // list.
        Assert.Equal(new Rect(-50, 810, 200, 100), cmd.Rect);
        // Setting the world position must also update the anchored one, which counts from the
        // canvas centre: (100 - 540, 200 - 960).
        Assert.Equal(new Vector2(-440, -760), ((RectTransform)ray.transform).anchoredPosition);

        var corners = new Vector3[4];
        ((RectTransform)ray.transform).GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right, each half of the scaled 400 ×
        // 200 away from (100, 200).
        Assert.Equal(new Vector3(-100, 100, 0), corners[0]);
        Assert.Equal(new Vector3(300, 300, 0), corners[2]);
        Assert.Equal(new Rect(-50, 810, 200, 100), ((RectTransform)ray.transform).GetScreenRect(540, 960));
    }

    [Fact]
    public void ResizingAParentKeepsTheChildrensAnchoredPositions()
    {
        using var ui = new UiFixture();
        var panel = ui.MakeUi("Panel", ui.Canvas, new Vector2(400, 400));
        var child = ui.MakeUi("Child", panel, new Vector2(10, 10));
        var rt = (RectTransform)child.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(-20, -20);
        // The parent's top right corner is (200, 200) from its centre, and the anchored offset
        // takes 20 off each.
        Assert.Equal(new Vector3(180, 180, 0), rt.localPosition);

        ((RectTransform)panel.transform).sizeDelta = new Vector2(800, 600);
        Assert.Equal(new Vector2(-20, -20), rt.anchoredPosition);
        // The corner has moved out to (400, 300), so the same offset now gives (380, 280).
        Assert.Equal(new Vector3(380, 280, 0), rt.localPosition);
    }

    [Fact]
    public void ATemplateSpawnedUnderAPanelKeepsItsAnchoredPosition()
    {
        using var ui = new UiFixture();
        ui.Test.WriteContent("Prefabs/Coin.json", """
            { "objects": [ { "name": "Coin", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [30, 40], "sizeDelta": [20, 20] },
                             "components": [ { "type": "Image" } ] } ] }
            """);
        var panel = ui.MakeUi("Panel", ui.Canvas, new Vector2(400, 400));
        var coin = EngineObject.Instantiate(ui.World.Content!.Load<Prefab>("Prefabs/Coin")!, panel.transform);
        var rt = (RectTransform)coin.transform;
        Assert.Equal(new Vector2(30, 40), rt.anchoredPosition);
        // The anchor is the panel's bottom left, (-200, -200) from its centre; adding (30, 40)
        // gives (-170, -160).
        Assert.Equal(new Vector3(-170, -160, 0), rt.localPosition);
    }

    [Fact]
    public void TextIsListedWithItsOutlineFirstAndFontSizeInPixels()
    {
        using var ui = new UiFixture();
        var label = ui.MakeUi("Label", ui.Canvas, new Vector2(400, 100));
        var text = label.AddComponent<Text>();
        text.text = "Level 7";
        text.fontSize = 60;
        text.alignment = TextAnchor.MiddleCenter;
        var outline = label.AddComponent<Outline>();
        outline.effectColor = Color.black;
        outline.effectDistance = new Vector2(4, -4);

        var list = ui.Ui.BuildDrawList(540, 960);
        // Four outline copies and the text itself; the text comes last so that it is drawn over
        // them.
        Assert.Equal(5, list.Count);
        Assert.All(list, c => Assert.Equal(UiDrawKind.Text, c.Kind));
        Assert.All(list.Take(4), c => Assert.Equal(Color.black, c.Color));
        Assert.Equal(Color.white, list[4].Color);
        Assert.Equal(30, list[4].FontSize, 3);
        Assert.Equal(TextAnchor.MiddleCenter, list[4].Alignment);
        // The distance of 4 canvas units is 2 pixels here, and a copy goes to each diagonal.
        // Comparing sets leaves the order of the copies open.
        var offsets = list.Take(4).Select(c => new Vector2(c.Rect.x - list[4].Rect.x, c.Rect.y - list[4].Rect.y)).ToHashSet();
        Assert.Equal(new HashSet<Vector2> { new(2, 2), new(2, -2), new(-2, 2), new(-2, -2) }, offsets);
        // Seven characters at 0.55 of the font size each, in canvas units: the width is not halved
        // with the window.
        Assert.Equal(7 * 0.55f * 60, text.preferredWidth, 3);
    }

    [Fact]
    public void CanvasGroupFadesItsSubtreeAndHiddenThingsAreNotListed()
    {
        using var ui = new UiFixture();
        var panel = ui.MakeImage("Panel", new Vector2(100, 100), Vector2.Zero);
        var group = panel.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var child = ui.MakeImage("Child", new Vector2(50, 50), Vector2.Zero, panel);
        child.GetComponent<Image>()!.color = new Color(1, 0, 0, 0.5f);
        var hidden = ui.MakeImage("Hidden", new Vector2(50, 50), Vector2.Zero);
        hidden.SetActive(false);
        var off = ui.MakeImage("Off", new Vector2(50, 50), Vector2.Zero);
        off.GetComponent<Image>()!.enabled = false;

        var label = ui.MakeUi("Label", panel, new Vector2(100, 40));
        label.AddComponent<Text>().text = "3";
        label.AddComponent<Outline>().effectColor = Color.black;

        var list = ui.Ui.BuildDrawList(540, 960);
        // Panel, Child, four outline copies and the text make seven; the inactive object and the
        // disabled image add nothing.
        Assert.Equal(7, list.Count);
        Assert.Equal(0.5f, list[0].Color.a, 4);
        // The group's alpha multiplies the colour's own: 0.5 × 0.5.
        Assert.Equal(0.25f, list[1].Color.a, 4);
        Assert.Null(list[0].Texture);
        Assert.All(list.Skip(2), c => Assert.Equal(0.5f, c.Color.a, 4)); // outline and text fade alike

        // Nested groups multiply as well, so the panel and the text both go from 0.5 to 0.25.
        ui.Canvas.AddComponent<CanvasGroup>().alpha = 0.5f;
        list = ui.Ui.BuildDrawList(540, 960);
        Assert.Equal(0.25f, list[0].Color.a, 4);
        Assert.Equal(0.25f, list[6].Color.a, 4);
    }
}
