using System.Numerics;

namespace EggTumble.Engine;

/// <summary>The scene's directional light: it shines along its object's forward.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;

    public Vector3 direction => Vector3.Normalize(transform.forward);
}

/// <summary>Scene-wide drawing settings: the sky and the ambient light. They reset when a scene unloads.</summary>
public static class RenderSettings
{
    private static RenderWorld State => World.Current.System<RenderWorld>();

    /// <summary>The sky material drawn behind everything (shader <see cref="ShaderKind.Sky"/>); null clears to the camera's colour.</summary>
    public static Material? skybox { get => State.Skybox; set => State.Skybox = value; }

    public static Color ambientLight { get => State.Ambient; set => State.Ambient = value; }
}
