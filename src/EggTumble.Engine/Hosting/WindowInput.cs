/*
 * Reads Raylib's polled device state and hands it to the InputSystem as pointer, key, stick and
 * text calls. Poll does all the work in one pass: pointer first, then held keys and stick, then
 * key presses, then typed text. The last mouse position is static, so it carries over from one
 * call to the next.
 */
using System.Numerics;
using Raylib_cs;

namespace EggTumble.Engine;

/// <summary>Feeds the window's mouse and keyboard into the input system once per frame.</summary>
internal static class WindowInput
{
    /// <summary>Keys whose held state drives the movement axes.</summary>
    private static readonly (KeyCode Code, KeyboardKey Key)[] heldKeys =
    {
        (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.A, KeyboardKey.A), (KeyCode.D, KeyboardKey.D), (KeyCode.S, KeyboardKey.S), (KeyCode.W, KeyboardKey.W),
    };

    /// <summary>Keys reported as presses (with key repeat, so holding backspace keeps deleting).</summary>
    private static readonly (KeyCode Code, KeyboardKey Key)[] pressKeys =
    {
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Return, KeyboardKey.KpEnter),
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.R, KeyboardKey.R), (KeyCode.M, KeyboardKey.M),
        (KeyCode.N, KeyboardKey.N), (KeyCode.P, KeyboardKey.P), (KeyCode.F12, KeyboardKey.F12),
    };

    /// <summary>
    /// NaN marks that no position has been read yet; the first Poll replaces it.
    /// </summary>
    private static Vector2 lastMouse = new(float.NaN);
    private static readonly System.Text.StringBuilder typed = new();

    public static void Poll(InputSystem input)
    {
        var mouse = Raylib.GetMousePosition();
        if (float.IsNaN(lastMouse.X)) lastMouse = mouse; // no move before the mouse has moved
        // A press carries its own position, so a move in the same frame is not sent separately. A
        // press and release within one frame arrive as down, then up.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(mouse);
        else if (mouse != lastMouse) input.PointerMove(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(mouse);
        lastMouse = mouse;

        foreach (var (code, key) in heldKeys) input.SetKeyHeld(code, Raylib.IsKeyDown(key));
        // Raylib's stick Y grows downwards, so it is negated: pushed fully up, -1 becomes +1.
        // Without a gamepad zero is sent, so an unplugged stick does not stay deflected.
        input.SetGamepadStick(Raylib.IsGamepadAvailable(0)
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero);
        foreach (var (code, key) in pressKeys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) input.KeyPress(code);

        typed.Clear();
        // GetCharPressed takes one code point off a queue and returns 0 once it is empty; control
        // characters are dropped.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.TypeText(typed.ToString());
    }
}
