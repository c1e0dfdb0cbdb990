/*
 * Applies the base flyer's show, place and fade steps to a text label and its outline, with the
 * label's alpha as the fade's state.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>A floating praise message: shows <see cref="msg"/> with its outline, then rises and fades.</summary>
public class TextFlyerEffect : FlyerEffect
{
    public Text? myTextComponent;
    public Color initialOutlineColor;
    public Outline? myOutlineComponent;
    public string msg = "";

    protected override void ShowAtRest()
    {
        if (myTextComponent is null) return;
        myTextComponent.text = msg;
        myTextComponent.color = myTextComponent.color with { a = 1f };
    }

    protected override void PlaceAtRest()
    {
        transform.localPosition = Vector3.Zero;
        // Undoes the last fade, which left the outline nearly transparent.
        if (myOutlineComponent is not null) myOutlineComponent.effectColor = initialOutlineColor;
    }

    /// <summary>
    /// Runs while the object is inactive; the reactivation that follows copies msg to the label.
    /// </summary>
    protected override void TakeText(string? textToSet) => msg = textToSet ?? "";

    /// <summary>
    /// Without a label this reads 0, so the first rising frame switches the object off.
    /// </summary>
    protected override float Alpha => myTextComponent?.color.a ?? 0f;

    protected override void WriteAlpha(float alpha)
    {
        if (myTextComponent is not null) myTextComponent.color = myTextComponent.color with { a = alpha };
        if (myOutlineComponent is not null) myOutlineComponent.effectColor = myOutlineComponent.effectColor with { a = alpha };
    }
}
