using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>Marks the object that carries the player's input method (the on-screen joystick); it has no behaviour of its own.</summary>
public class InputMethodController : Behaviour
{
}
