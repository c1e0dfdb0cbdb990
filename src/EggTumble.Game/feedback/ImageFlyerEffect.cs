using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>A floating emoji: shows its image at the resting place (anchored position (0, 0)), then rises and fades.</summary>
public class ImageFlyerEffect : FlyerEffect
{
    public Image? myImageComponent;

    protected override void ShowAtRest() { }

    protected override void PlaceAtRest()
    {
        if (transform is RectTransform rect) rect.anchoredPosition = Vector2.Zero;
        if (myImageComponent is not null) myImageComponent.color = myImageComponent.color with { a = 1f };
    }

    protected override float Alpha => myImageComponent?.color.a ?? 0f;

    protected override void WriteAlpha(float alpha)
    {
        if (myImageComponent is not null) myImageComponent.color = myImageComponent.color with { a = alpha };
    }
}
