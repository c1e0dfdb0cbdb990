/*
 * Records arrivals as flags on the shared see-saw, whose Update turns the plank by them; a stone
 * entering after the egg also activates the force trigger.
 */
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>The see-saw's watching trigger: notes the egg and the stone as they arrive.</summary>
public class SeeSawEventRightTrigger : Behaviour
{
    public SeeSawBehaviour? script_SeeSawBehaviour;

    private void OnTriggerEnter(Collider other)
    {
        var seeSaw = script_SeeSawBehaviour;
        if (seeSaw == null) return;
        var body = other.gameObject;
        if (body.CompareTag("Stone"))
        {
            // Left must be cleared here, because the see-saw's Update tests it first and would
            // cancel the right turn.
            seeSaw.rotate_LeftSide = false;
            seeSaw.rotate_RightSide = true;
            if (!seeSaw.isStoneAlreadyPlaced) AudioManager.Instance?.PlaySeeSawRockHitTriggerSound();
            seeSaw.isStoneAlreadyPlaced = true;
            if (seeSaw.isEggAlreadyPlaced) seeSaw.obj_EggForceTrigger?.SetActive(true);
        }
        if (body.CompareTag("Egg"))
        {
            seeSaw.isEggAlreadyPlaced = true;
            // An egg that enters after a stone leaves the plank's direction as the stone set it.
            if (!seeSaw.isStoneAlreadyPlaced)
            {
                seeSaw.rotate_LeftSide = true;
                seeSaw.rotate_RightSide = false;
            }
        }
    }
}
