namespace EggTumble.Engine;

/// <summary>
/// A 3D view inside the UI: what <see cref="targetCamera"/> sees, drawn by the scene renderer into
/// this element's rectangle, in front of the elements before it and behind those after it (a store's
/// character preview). The camera keeps to its own layers with <see cref="Camera.cullingMask"/>; the
/// view is lit by the scene's light, and shows the camera's own sky if it has one, else only the shapes
/// over what lies behind. <see cref="Graphic.color"/> tints it. Nothing is drawn while the camera is
/// missing or disabled.
/// </summary>
public sealed class CameraView : Graphic
{
    public Camera? targetCamera;

    public CameraView() => raycastTarget = false;
}
