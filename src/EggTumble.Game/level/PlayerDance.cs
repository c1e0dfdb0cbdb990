using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The player's figure performs the dance chosen in the store while the level complete panel is up,
/// and stands idle otherwise (the animator's "AnimatorIndex": the dance id, or 0).
/// </summary>
public class PlayerDance : Behaviour
{
    public GameObject? panel;
    public Animator? animator;

    private int playing = -1;

    protected override void OnEnable() => playing = -1;

    protected override void Update()
    {
        if (animator == null) return;
        bool celebrating = panel != null && panel.activeInHierarchy;
        int dance = celebrating && UserProfile.Instance != null ? Math.Max(0, UserProfile.Instance.AnimationID) : 0;
        if (dance == playing) return;
        playing = dance;
        animator.SetInteger(StoreScreen.AnimatorIndex, dance);
    }
}
