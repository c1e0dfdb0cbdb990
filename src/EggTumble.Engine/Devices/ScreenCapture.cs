namespace EggTumble.Engine;

/// <summary>The screen's pixels: RGBA bytes, rows from the top.</summary>
public sealed record ScreenPixels(int Width, int Height, byte[] Rgba);

/// <summary>Reading the screen and writing it as a PNG image.</summary>
public interface IScreenCapture
{
    /// <summary>The last fully drawn frame, or null when there is no screen.</summary>
    ScreenPixels? ReadPixels();

    /// <summary>Writes the screen as a PNG file under a bare file name in the data directory; false when it could not.</summary>
    bool CaptureScreenshot(string fileName);
}

/// <summary>
/// Screen capture through a pixel source. The window host sets <see cref="PixelSource"/> to hand
/// over the last drawn frame; without one (headless runs) every capture reports that it cannot.
/// </summary>
public sealed class ScreenCapture : IScreenCapture
{
    public Func<ScreenPixels?>? PixelSource { get; set; }

    public ScreenPixels? ReadPixels()
    {
        if (PixelSource is null)
        {
            Log.Info("screen capture: no screen to read in this run");
            return null;
        }
        try
        {
            return PixelSource();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Runtime.InteropServices.ExternalException)
        {
            Log.Error($"screen capture failed: {e.Message}");
            return null;
        }
    }

    public bool CaptureScreenshot(string fileName)
    {
        string path;
        try
        {
            path = DataDirectory.File(fileName);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"screen capture: cannot write '{fileName}': {e.Message}");
            return false;
        }
        var pixels = ReadPixels();
        if (pixels is null) return false;
        try
        {
            AtomicFile.WriteAllBytes(path, PngEncoder.Encode(pixels.Width, pixels.Height, pixels.Rgba));
            Log.Info($"screen capture: {pixels.Width}x{pixels.Height} to {fileName}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screen capture: could not write {fileName}: {e.Message}");
            return false;
        }
    }
}
