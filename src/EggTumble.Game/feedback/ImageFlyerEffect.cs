using System.Collections;
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// A floating emoji. Works like <see cref="TextFlyerEffect"/>: activation shows the image at the
/// resting place (anchored position (0, 0)) at full alpha; one second later it rises and fades, one
/// new fade routine per frame, and switches its own object off once nearly transparent.
/// </summary>
public class ImageFlyerEffect : Behaviour
{
    public float moveSpeed = 50f;
    public float fadeSpeed = 1f;
    public bool canMove;
    public bool canFade;
    public Image? myImageComponent;

    protected override void OnEnable()
    {
        canMove = false;
        canFade = false;
        if (transform is RectTransform rect) rect.anchoredPosition = Vector2.Zero;
        if (myImageComponent is not null) myImageComponent.color = myImageComponent.color with { a = 1f };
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

    /// <summary>Restarts the emoji on top of its siblings, rising at once; the text argument is not used.</summary>
    public void StartTextFlyer(string? textToSet)
    {
        gameObject.SetActive(false);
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

    private float Alpha => myImageComponent?.color.a ?? 0f;

    private void WriteAlpha(float alpha)
    {
        if (myImageComponent is not null) myImageComponent.color = myImageComponent.color with { a = alpha };
    }
}
