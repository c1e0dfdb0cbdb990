using Raylib_cs;

namespace EggTumble.Engine;

/// <summary>
/// A copy of the window's 3D picture, taken when a frame showed the same as the one before, and laid
/// back into the window while nothing drawn, no camera and no light moves: a still scene costs one copy
/// a frame instead of being drawn (and multisampled) again. The copies are exact (same size, same format).
/// </summary>
internal sealed unsafe class KeptPicture
{
    private uint framebuffer, texture;
    private int width, height;
    private bool failed;

    /// <summary>Whether a picture of <paramref name="w"/> × <paramref name="h"/> is held.</summary>
    public bool Holds(int w, int h) => Valid && w == width && h == height;

    private bool Valid { get; set; }

    /// <summary>Drops the held picture (the scene changed).</summary>
    public void Forget() => Valid = false;

    /// <summary>Copies the window's picture so far (the 3D scene, before the UI) into the kept one.</summary>
    public void TakeFromWindow(int w, int h)
    {
        if (!Ensure(w, h)) return;
        Rlgl.DrawRenderBatchActive();
        Valid = MultisampleTarget.Blit(0, framebuffer, w, h);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Lays the kept picture into the window's back buffer.</summary>
    public void PutIntoWindow() => MultisampleTarget.BlitIntoWindow(framebuffer, width, height);

    private bool Ensure(int w, int h)
    {
        if (failed) return false;
        if (framebuffer != 0 && w == width && h == height) return true;
        Unload();
        framebuffer = Rlgl.LoadFramebuffer();
        texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || texture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Log.Info("no kept picture: the graphics driver cannot draw into a texture; still scenes are drawn every frame");
            Unload();
            failed = true;
            return false;
        }
        Rlgl.DisableFramebuffer();
        width = w;
        height = h;
        return true;
    }

    public void Unload()
    {
        if (texture != 0) Rlgl.UnloadTexture(texture);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        texture = framebuffer = 0;
        width = height = 0;
        Valid = false;
    }
}
