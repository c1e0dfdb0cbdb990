using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The first-run hint (the level manager's <c>obj_FTUE</c>): a hand whose fingertip rests on the
/// block the level names as its hint target (<see cref="LevelData_Custom.obj_HintTarget"/>), with
/// the hint's words beside it, kept inside the canvas at every window shape. The hand presses
/// gently while it waits. The hint goes away for good once the egg is released or the target is
/// gone; a level that names no target shows the words alone, where they are authored.
/// </summary>
public class FirstRunHint : Behaviour
{
    /// <summary>The hand; its pivot is authored at the fingertip.</summary>
    public RectTransform? Image_Hand;

    /// <summary>The hint's words, set below the hand (above it when the target is low on the screen).</summary>
    public RectTransform? Text_Hint;

    /// <summary>Canvas units between the fingertip and the middle of the words.</summary>
    public float textDistance = 300f;

    /// <summary>Seconds of one press of the hand, and how far it shrinks at the bottom of a press.</summary>
    public float pressPeriod = 1.2f;
    public float pressDepth = 0.08f;

    private Vector2 authoredPosition, authoredText;
    private bool placed;

    protected override void Awake()
    {
        if (transform is RectTransform rt) authoredPosition = rt.anchoredPosition;
        if (Text_Hint != null) authoredText = Text_Hint.anchoredPosition;
    }

    /// <summary>The hint target of the level being played, or null before set-up or when it names none.</summary>
    public static GameObject? CurrentTarget()
    {
        var manager = GameManagerCustom.Instance;
        if (manager == null) return null;
        int i = manager.currentLevelLoaded;
        if (i < 0 || i >= manager.list_LevelData_Custom.Count) return null;
        var target = manager.list_LevelData_Custom[i].obj_HintTarget;
        return target != null ? target : null;
    }

    protected override void LateUpdate()
    {
        var manager = GameManagerCustom.Instance;
        if (manager == null || manager.LevelEgg == null) return; // the level is not set up yet
        var target = CurrentTarget();
        bool targetGone = target != null && !target.activeInHierarchy;
        if (!manager.LevelEgg.isKinematic || targetGone)
        {
            gameObject.SetActive(false);
            return;
        }
        Place(target);
        Press();
    }

    private void Place(GameObject? target)
    {
        if (transform is not RectTransform rt) return;
        var cam = Camera.main;
        Vector3 screen = target != null && cam != null ? cam.WorldToScreenPoint(target.transform.position) : default;
        if (target == null || cam == null || !(screen.Z > 0))
        {
            // Nothing to point at: the words alone, where they are authored.
            if (Image_Hand != null) Image_Hand.gameObject.SetActive(false);
            if (!placed) return;
            rt.anchoredPosition = authoredPosition;
            if (Text_Hint != null) Text_Hint.anchoredPosition = authoredText;
            placed = false;
            return;
        }
        if (Image_Hand != null) Image_Hand.gameObject.SetActive(true);
        var tip = Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y), Screen.width, Screen.height);
        transform.position = new Vector3(tip.X, tip.Y, transform.position.Z);
        placed = true;
        if (Text_Hint != null) Text_Hint.anchoredPosition = TextOffset(tip, Text_Hint.sizeDelta, textDistance);
    }

    /// <summary>
    /// Where the words go from the fingertip at <paramref name="tip"/> (canvas units): below the hand,
    /// or above it when there is no room below, and moved sideways so that they stay on the canvas.
    /// </summary>
    public static Vector2 TextOffset(Vector2 tip, Vector2 textSize, float distance)
    {
        const float margin = 20f;
        float dy = tip.Y - distance - textSize.Y / 2 >= margin ? -distance : distance * 0.7f;
        float half = textSize.X / 2 + margin;
        float x = half * 2 >= Canvas.ReferenceWidth ? Canvas.ReferenceWidth / 2 : MathUtil.Clamp(tip.X, half, Canvas.ReferenceWidth - half);
        float y = MathUtil.Clamp(tip.Y + dy, textSize.Y / 2 + margin, Canvas.ReferenceHeight - textSize.Y / 2 - margin);
        return new Vector2(x - tip.X, y - tip.Y);
    }

    /// <summary>A slow press about the fingertip; it stands still while the game is paused (the game clock stops).</summary>
    private void Press()
    {
        if (Image_Hand == null || !(pressPeriod > 0)) return;
        float phase = Time.time % pressPeriod / pressPeriod;
        float s = 1f - pressDepth * 0.5f * (1f - MathF.Cos(phase * 2f * MathF.PI));
        Image_Hand.localScale = new Vector3(s, s, 1f);
    }
}
