namespace EggTumble.Engine;

/// <summary>A key with its modifiers as written in scripts: <c>Return</c>, <c>Ctrl+V</c>, <c>Shift+Tab</c>, <c>Alt+Return</c>.</summary>
public static class KeyChord
{
    public static bool TryParse(string text, out KeyCode key, out KeyModifiers modifiers)
    {
        key = KeyCode.None;
        modifiers = KeyModifiers.None;
        var parts = text.Split('+', StringSplitOptions.TrimEntries);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "ctrl" or "control": modifiers |= KeyModifiers.Control; break;
                case "shift": modifiers |= KeyModifiers.Shift; break;
                case "alt": modifiers |= KeyModifiers.Alt; break;
                default: return false;
            }
        }
        // Names only: a number would parse as any enum value.
        var name = parts[^1];
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-') return false;
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != KeyCode.None;
    }
}
