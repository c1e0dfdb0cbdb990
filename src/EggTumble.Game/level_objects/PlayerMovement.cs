using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Walks the player's figure during a level: the axes "Horizontal" and "Vertical" (the on-screen
/// joystick, the gamepad's left stick, or the arrow keys and WASD) move its character controller
/// over the ground at <see cref="speed"/> units a second, and the model turns to face the way it
/// goes. The figure keeps its height, stays inside <see cref="walkAreaMin"/>..<see cref="walkAreaMax"/>
/// (x and z), and the controller never pushes a simulated body, so the egg and the blocks are
/// untouched. It walks only while the level runs with the game-play panel up and the game not
/// paused; tap-to-move mode (<see cref="SetToTapAndMove"/>) turns the stick off.
/// </summary>
/// <remarks>
/// The stick's right is world +X here: the scene's camera looks along +Z, so +X is the right of the
/// screen and a push to the right walks the figure to the right as the player sees it.
/// </remarks>
public class PlayerMovement : Behaviour
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    public float speed = 2f;
    public CharacterController? mController;
    public GameObject? mCharacter;

    /// <summary>Corners of the ground the figure may walk on, as (x, z).</summary>
    public Vector2 walkAreaMin = new(-5f, 3f);
    public Vector2 walkAreaMax = new(5f, 10f);

    public bool mTapToMove;
    public float translationHorizonatal;
    public float translationVertical;

    protected override void Update()
    {
        if (!mTapToMove && UserProfile.GameStarted && LevelOnScreen()) JoystickMovement();
    }

    /// <summary>One step of walking from the two axes.</summary>
    public void JoystickMovement()
    {
        if (!UserProfile.GameStarted) return;
        translationHorizonatal = Input.GetAxis(HorizontalAxis);
        translationVertical = Input.GetAxis(VerticalAxis);
        var movement = new Vector3(translationHorizonatal, 0f, translationVertical);
        if (mController != null)
        {
            mController.Move(movement * Time.deltaTime * speed);
            KeepInWalkArea(mController.transform);
        }
        AnimationController(movement);
    }

    /// <summary>Turns the model to face <paramref name="movement"/>; a straight-ahead (angle 0) or no movement leaves it as it is.</summary>
    public void AnimationController(Vector3 movement)
    {
        float angle = MathF.Atan2(movement.X, movement.Z) * 57.29578f;
        if (angle == 0f || mCharacter == null) return;
        mCharacter.transform.rotation = MathUtil.FromEuler(0f, angle, 0f);
    }

    public void SetToTapAndMove(bool pState) => mTapToMove = pState;

    private void KeepInWalkArea(Transform t)
    {
        var p = t.position;
        var clamped = new Vector3(Math.Clamp(p.X, walkAreaMin.X, walkAreaMax.X), p.Y, Math.Clamp(p.Z, walkAreaMin.Y, walkAreaMax.Y));
        if (clamped != p) t.position = clamped;
    }

    /// <summary>The game-play panel is up and the game is neither paused nor held.</summary>
    private static bool LevelOnScreen()
    {
        if (World.Current.IsStill) return false;
        var screens = ScreenContainer.Instance;
        return screens == null || screens.GamePlayScreen == null || screens.GamePlayScreen.activeInHierarchy;
    }
}
