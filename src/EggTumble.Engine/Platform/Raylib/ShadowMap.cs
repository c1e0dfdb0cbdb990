using System.Numerics;
using Raylib_cs;

namespace EggTumble.Engine;

/// <summary>
/// The directional light's shadow map: a depth picture of the opaque shapes seen from the light,
/// over the part of the camera's view nearer than <see cref="Reach"/>, which the lit shader looks
/// up to tell whether the light reaches a pixel.
/// </summary>
internal sealed class ShadowMap
{
    /// <summary>Texels along each side of the map.</summary>
    public const int Size = 1024;

    /// <summary>How far from the camera shadows are drawn (world units): the puzzle and the scenery around it.</summary>
    public const float Reach = 36f;

    /// <summary>How far beyond the view the light's box reaches towards the light, so that casters outside the view still cast.</summary>
    private const float CasterMargin = 60f;

    private uint framebuffer;
    private uint depthTexture;
    private bool failed;

    public uint Texture => depthTexture;

    /// <summary>World (game space) to the light's clip space, row-vector convention.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Makes the map on first use (<paramref name="madeNow"/>); false when the driver cannot (then the frame goes without shadows).</summary>
    public bool Ensure(out bool madeNow)
    {
        madeNow = false;
        if (framebuffer != 0) return true;
        if (failed) return false;
        madeNow = true;
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || depthTexture == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Log.Error("no shadow map: the graphics driver cannot draw into a depth texture");
            Unload();
            failed = true;
            return false;
        }
        return true;
    }

    /// <summary>Fits the light's box around the camera's view up to <see cref="Reach"/>.</summary>
    public void Fit(RenderFrame frame, float aspect)
    {
        var dir = frame.LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(frame.LightDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);

        var fwd = Vector3.Normalize(frame.ViewForward);
        var right = Vector3.Normalize(Vector3.Cross(frame.ViewUp, fwd));
        var camUp = Vector3.Cross(fwd, right);
        float tan = MathF.Tan(frame.FieldOfView * MathUtil.Deg2Rad / 2f);
        float near = Math.Max(0.01f, frame.Near), far = Math.Min(frame.Far, Reach);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (float d in stackalloc[] { near, far })
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                {
                    var corner = frame.ViewPosition + fwd * d + right * (sx * d * tan * aspect) + camUp * (sy * d * tan);
                    var p = Vector3.Transform(corner, view);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
        // The light looks down its -z: nearer the light is larger z.
        var proj = Matrix4x4.CreateOrthographicOffCenter(min.X, max.X, min.Y, max.Y, -max.Z - CasterMargin, -min.Z + 1f);
        LightViewProjection = view * proj;
    }

    /// <summary>
    /// Starts drawing into the map (viewport and depth cleared): the whole map, or only the texels of
    /// <paramref name="part"/> (x, y from the map's lower left corner, width, height), through a scissor until <see cref="End"/>.
    /// </summary>
    public void Begin((int X, int Y, int Width, int Height)? part = null)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        if (part is { } p)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(p.X, p.Y, p.Width, p.Height);
        }
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Back to the picture being drawn (<paramref name="target"/>, 0 for the window), with its viewport.</summary>
    public void End(uint target, int width, int height)
    {
        Rlgl.DisableScissorTest();
        if (target != 0) Rlgl.EnableFramebuffer(target);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Unload()
    {
        if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        depthTexture = 0;
        framebuffer = 0;
    }
}
