using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>Marks a child collider of a block made of primitive shapes; the block is its parent.</summary>
public class PremitiveColliderBehaviour : Behaviour
{
}
