namespace EggTumble.Engine;

/// <summary>
/// Clips the elements below it to its own rectangle: what lies outside is neither drawn nor hit.
/// A scroll view's viewport carries one. Masks inside masks clip to the overlap.
/// </summary>
public sealed class RectMask2D : Behaviour
{
}
