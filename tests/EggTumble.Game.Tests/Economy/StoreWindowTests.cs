using EggTumble.Engine;

namespace EggTumble.Game.Tests.Economy;

/// <summary>
/// The store as a player sees it: the real game in the window host on a virtual display, the store
/// opened by a scripted tap, and its drawn frame read back.
/// </summary>
public sealed class StoreWindowTests
{
    private const string Window = "ScreenContainer/Panel_Store/Image_Window";

    [SkippableFact]
    public void The_preview_shows_the_dressed_figure_over_the_backdrop_and_the_tile_list_is_cut_at_its_viewport()
    {
        using var game = new WindowGame("eggtumble-store-window-", "0.5 tap-object Button_Store");
        var host = game.Host;
        host.RunUntil(1.5);
        var pixels = host.ReadPixels() ?? throw new InvalidOperationException("nothing drawn");
        (byte R, byte G, byte B) At(int x, int y)
        {
            int o = (y * pixels.Width + x) * 4;
            return (pixels.Rgba[o], pixels.Rgba[o + 1], pixels.Rgba[o + 2]);
        }
        Rect ScreenRect(string path) => ((RectTransform)host.World.FindByPath(path)!.transform).GetScreenRect(pixels.Width, pixels.Height);

        // The figure in dress 1 of character 1 (red and white stripes), with the warm backdrop round it:
        // the view's own background is clear.
        var view = ScreenRect(Window + "/Image_Preview/View");
        int dress = 0, backdrop = 0;
        for (int y = (int)view.yMin + 1; y < (int)view.yMax - 1; y++)
            for (int x = (int)view.xMin + 1; x < (int)view.xMax - 1; x++)
            {
                var (r, g, b) = At(x, y);
                if (r > 150 && g < 110 && b < 110) dress++;
                if (r > 230 && g > 170 && b > 110 && b < 235) backdrop++;
            }
        int area = (int)(view.width * view.height);
        Assert.True(dress > 300, $"only {dress} pixels of the red dress in the preview");
        Assert.True(backdrop > area / 2, $"only {backdrop} of {area} preview pixels show the backdrop");

        // Tile 4 reaches below the list's viewport: white above its lower edge, none below it.
        var viewport = ScreenRect(Window + "/Page_Dress/ScrollPanel_Dress");
        var tile = ScreenRect(Window + "/Page_Dress/ScrollPanel_Dress/MainContent/Tile_Dress4");
        Assert.True(tile.yMax > viewport.yMax + 6, $"tile {tile} does not reach below the viewport {viewport}");
        int whiteAbove = 0, whiteBelow = 0;
        for (int x = (int)tile.xMin + 8; x < (int)tile.xMax - 8; x++)
        {
            if (IsTileWhite(At(x, (int)viewport.yMax - 3))) whiteAbove++;
            if (IsTileWhite(At(x, (int)viewport.yMax + 3))) whiteBelow++;
        }
        // The price tag covers the middle of that row: the white is the tile on either side of it.
        Assert.True(whiteAbove > 10, $"tile 4 is not drawn inside the viewport ({whiteAbove})");
        Assert.Equal(0, whiteBelow);
    }

    // The tiles are pure white; the window around them is cream (blue well below 240).
    private static bool IsTileWhite((byte R, byte G, byte B) c) => c.R > 245 && c.G > 245 && c.B > 245;
}
