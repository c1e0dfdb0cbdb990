using System.Collections;
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// A floating praise message. Activating its object shows <see cref="msg"/> at the resting place at
/// full alpha; one second later it rises at <see cref="moveSpeed"/> while it fades, and it switches
/// its own object off once the label is nearly transparent. Every rising frame starts a fresh fade
/// routine from the alpha it finds. Which of them writes last within a frame decides the curve: with
/// the runtime's order the first one started (from alpha 1) does, so the label fades linearly and the
/// flyer switches off about 0.95 × <see cref="fadeSpeed"/> seconds after it starts fading.
/// </summary>
public class TextFlyerEffect : Behaviour
{
    public float moveSpeed = 50f;
    public float fadeSpeed = 1f;
    public bool canMove;
    public bool canFade;
    public Text? myTextComponent;
    public Color initialOutlineColor;
    public Outline? myOutlineComponent;
    public string msg = "";

    protected override void OnEnable()
    {
        if (myTextComponent is not null)
        {
            myTextComponent.text = msg;
            myTextComponent.color = myTextComponent.color with { a = 1f };
        }
        canMove = false;
        canFade = false;
        transform.localPosition = Vector3.Zero;
        if (myOutlineComponent is not null) myOutlineComponent.effectColor = initialOutlineColor;
        if (IsInvoking(nameof(setCanFadeTrue))) CancelInvoke(nameof(setCanFadeTrue));
        Invoke(nameof(setCanFadeTrue), 1f);
    }

    protected override void Update()
    {
        if (canMove)
        {
            transform.position += Vector3.UnitY * (Time.deltaTime * moveSpeed);
            if (Alpha <= 0.05f) gameObject.SetActive(false);
        }
        if (canFade && gameObject.activeInHierarchy) StartCoroutine(FadeTo(0f, fadeSpeed));
    }

    /// <summary>Shows <paramref name="textToSet"/> again from the start, on top of its siblings, rising at once.</summary>
    public void StartTextFlyer(string? textToSet)
    {
        gameObject.SetActive(false);
        msg = textToSet ?? "";
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
        canMove = true;
    }

    public void setCanFadeTrue()
    {
        canMove = true;
        canFade = true;
    }

    /// <summary>Moves the alpha from its current value to <paramref name="aValue"/> over <paramref name="aTime"/> seconds, holds it as long again, then ends.</summary>
    public IEnumerator FadeTo(float aValue, float aTime)
    {
        float start = Alpha;
        float t = 0f;
        WriteAlpha(start + (aValue - start) * t);
        yield return null;
        while (true)
        {
            t += Time.deltaTime / aTime;
            if (t >= 2f) yield break;
            WriteAlpha(start + (aValue - start) * Math.Clamp(t, 0f, 1f));
            yield return null;
        }
    }

    private float Alpha => myTextComponent?.color.a ?? 0f;

    private void WriteAlpha(float alpha)
    {
        if (myTextComponent is not null) myTextComponent.color = myTextComponent.color with { a = alpha };
        if (myOutlineComponent is not null) myOutlineComponent.effectColor = myOutlineComponent.effectColor with { a = alpha };
    }
}
