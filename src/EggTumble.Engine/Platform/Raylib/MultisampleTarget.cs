using System.Runtime.InteropServices;
using Raylib_cs;

namespace EggTumble.Engine;

/// <summary>
/// A multisampled picture the 3D scene is drawn into and then resolved into the window, so that
/// the edges of shapes are smoothed whatever multisampling the window itself was given (a virtual
/// screen gives none). Raylib has no call for multisampled storage or for the resolve, so the few
/// OpenGL entry points it needs are looked up through GLX; where that fails the scene is drawn straight into the window.
/// </summary>
internal sealed unsafe class MultisampleTarget
{
    public const int Samples = 4;

    private const int GlRenderbuffer = 0x8D41, GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlRgba8 = 0x8058, GlDepthComponent24 = 0x81A6, GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00;
    private const int GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private static bool looked, found;

    private uint framebuffer, color, depth;
    private int width, height;
    private bool failed;

    /// <summary>The framebuffer to draw the scene into, or 0 when there is none (draw into the window).</summary>
    public uint Framebuffer => framebuffer;

    private static bool FindEntryPoints()
    {
        if (looked) return found;
        looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
            return false;
        var lookup = (delegate* unmanaged<byte*, IntPtr>)getProc;
        IntPtr Get(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return lookup(p);
        }
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("glBlitFramebuffer");
        found = genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null && renderbufferStorageMultisample != null
            && framebufferRenderbuffer != null && blitFramebuffer != null;
        return found;
    }

    /// <summary>Makes (or remakes, for a new size) the picture; false when multisampling is not to be had.</summary>
    public bool Ensure(int w, int h)
    {
        if (failed) return false;
        if (framebuffer != 0 && w == width && h == height) return true;
        Unload();
        if (!FindEntryPoints())
        {
            failed = true;
            Log.Info("no multisampled drawing: the OpenGL entry points were not found; edges are drawn unsmoothed");
            return false;
        }
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        uint* ids = stackalloc uint[2];
        genRenderbuffers(2, ids);
        color = ids[0];
        depth = ids[1];
        bindRenderbuffer(GlRenderbuffer, color);
        renderbufferStorageMultisample(GlRenderbuffer, Samples, GlRgba8, w, h);
        framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        bindRenderbuffer(GlRenderbuffer, depth);
        renderbufferStorageMultisample(GlRenderbuffer, Samples, GlDepthComponent24, w, h);
        framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        bindRenderbuffer(GlRenderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Info("no multisampled drawing: the graphics driver refused the picture; edges are drawn unsmoothed");
            Unload();
            failed = true;
            return false;
        }
        width = w;
        height = h;
        return true;
    }

    /// <summary>Starts drawing into the picture.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Resolves the picture into the window's back buffer and goes back to drawing there.</summary>
    public void ResolveToWindow() => BlitIntoWindow(framebuffer, width, height);

    /// <summary>Flushes what is batched, copies <paramref name="from"/>'s <paramref name="w"/> × <paramref name="h"/> picture into the window's back buffer and goes back to drawing there.</summary>
    public static void BlitIntoWindow(uint from, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Blit(from, 0, w, h);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, w, h);
    }

    /// <summary>Copies a <paramref name="w"/> × <paramref name="h"/> picture between framebuffers (0: the window), pixel for pixel; false where the driver has no blit.</summary>
    public static bool Blit(uint from, uint to, int w, int h)
    {
        if (!FindEntryPoints()) return false;
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        blitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit, GlNearest);
        return true;
    }

    public void Unload()
    {
        if (color != 0 || depth != 0)
        {
            uint* ids = stackalloc uint[2] { color, depth };
            deleteRenderbuffers(2, ids);
        }
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        framebuffer = color = depth = 0;
        width = height = 0;
    }
}
