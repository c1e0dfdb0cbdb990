using EggTumble.Engine;

namespace EggTumble.Game.Tests.Screens;

/// <summary>What the silent audio backend was asked to play in this harness.</summary>
internal static class Sounds
{
    public static int Count(GameHarness h, string clip) => Plays(h).Count(p => p == clip);

    public static List<string> Plays(GameHarness h) => h.World.System<AudioSystem>().Silent!.Plays.Select(p => p.Clip).ToList();
}

/// <summary>Taps on one particular UI element (several panels reuse names such as Button_Close).</summary>
internal static class Ui
{
    public static void TapPath(GameHarness h, string path)
    {
        var rt = (RectTransform)h.Find(path).transform;
        h.Tap(rt.GetScreenRect().center);
    }

    /// <summary>Focuses the field with a tap, types, and ends the edit with Enter.</summary>
    public static void Type(GameHarness h, string fieldPath, string text)
    {
        TapPath(h, fieldPath);
        var input = h.World.System<InputSystem>();
        if (text.Length > 0) input.TypeText(text);
        h.Host.RunFrame();
        input.KeyPress(KeyCode.Return);
        h.Host.RunFrame();
    }
}
