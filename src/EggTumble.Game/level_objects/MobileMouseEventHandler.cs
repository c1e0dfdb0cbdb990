using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Turns touches into the messages "OnMouseDown", "OnMouseUp" and "OnMouseUpAsButton" sent to the
/// object under the finger, and releases the egg at the start of every touch. A child collider
/// tagged "PremitiveCollider" stands for its parent. A touch that begins on a UI control (a button,
/// the joystick, the name field) belongs to that control: it sends nothing and releases nothing.
/// </summary>
public class MobileMouseEventHandler : Behaviour
{
    public const string PremitiveColliderTag = "PremitiveCollider";

    /// <summary>Target of the last beginning touch whose ray hit something.</summary>
    public GameObject? mouseDownObject;

    /// <summary>Target of the last ending touch whose ray hit something.</summary>
    public GameObject? mouseUpObject;

    protected override void Update()
    {
        if (!UserProfile.GameStarted) return;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.fingerId == 0 && TouchBeganOnControl()) continue;
            if (touch.phase == TouchPhase.Began) TouchBegan(touch);
            if (touch.phase == TouchPhase.Ended) TouchEnded(touch);
        }
    }

    private void TouchBegan(Touch touch)
    {
        GameManagerCustom.Instance?.turnOnEggPhysics();
        var target = TargetUnder(touch);
        if (target is null) return;
        mouseDownObject = target;
        target.SendMessage("OnMouseDown");
        Log.Info("Touch Down object : " + target.name);
    }

    private void TouchEnded(Touch touch)
    {
        if (mouseDownObject != null) mouseDownObject.SendMessage("OnMouseUp");
        var target = TargetUnder(touch);
        if (target is null) return;
        mouseUpObject = target;
        Log.Info("Touch Down object : " + target.name);
        if (mouseDownObject != null)
        {
            mouseDownObject.SendMessage("OnMouseUp");
            if (mouseUpObject == mouseDownObject)
            {
                mouseDownObject.SendMessage("OnMouseUpAsButton");
                Log.Info("Touch Down and Up on Sameobject!!");
            }
        }
    }

    /// <summary>Whether the pointer's current press (or the one released this frame) began on a UI control.</summary>
    public static bool TouchBeganOnControl() => World.Current.System<UiSystem>().PressBeganOnControl;

    /// <summary>The object a touch addresses, or null when its ray hits nothing.</summary>
    private static GameObject? TargetUnder(Touch touch)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        if (!Physics.Raycast(cam.ScreenPointToRay(touch.position), out var hit, float.PositiveInfinity, LayerMask.DefaultRaycast)) return null;
        return ResolveTarget(hit.transform.gameObject);
    }

    /// <summary>A child collider tagged "PremitiveCollider" stands for its parent; a parentless one for itself.</summary>
    public static GameObject ResolveTarget(GameObject hit)
    {
        if (hit.CompareTag(PremitiveColliderTag) && hit.transform.parent is { } parent) return parent.gameObject;
        return hit;
    }
}
