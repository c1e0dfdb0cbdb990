using System.Collections;
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// What the praise and emoji flyers share. Activating the object shows it at its resting place at
/// full alpha; one second later it rises at <see cref="moveSpeed"/> while it fades, and it switches
/// its own object off once it is nearly transparent. Every rising frame starts a fresh fade routine
/// from the alpha it finds. Which of them writes last within a frame decides the curve: with the
/// runtime's order the first one started (from alpha 1) does, so the flyer fades linearly and
/// switches off about 0.95 × <see cref="fadeSpeed"/> seconds after it starts fading.
/// </summary>
public abstract class FlyerEffect : Behaviour
{
    public float moveSpeed = 50f;
    public float fadeSpeed = 1f;
    public bool canMove;
    public bool canFade;

    protected override void OnEnable()
    {
        ShowAtRest();
        canMove = false;
        canFade = false;
        PlaceAtRest();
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

    /// <summary>Shows the flyer again from the start, on top of its siblings, rising at once.</summary>
    public void StartTextFlyer(string? textToSet)
    {
        gameObject.SetActive(false);
        TakeText(textToSet);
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

    /// <summary>Puts the content on show at full alpha, before the flyer is placed.</summary>
    protected abstract void ShowAtRest();

    /// <summary>Moves the flyer to its resting place.</summary>
    protected abstract void PlaceAtRest();

    /// <summary>Takes the text a restart passes; flyers without text ignore it.</summary>
    protected virtual void TakeText(string? textToSet) { }

    protected abstract float Alpha { get; }

    protected abstract void WriteAlpha(float alpha);
}
