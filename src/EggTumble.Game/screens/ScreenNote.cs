using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// A short line at the bottom of the screen, above every panel, saying what just happened where
/// nothing else shows it: what a share or the feedback button did on the desktop (the text went to
/// the clipboard, the screenshot was saved, no address is set), or why a locked store tile does not
/// answer. It stays <see cref="seconds"/>, fades out over its last <see cref="fadeSeconds"/>, then
/// hides; a new line replaces the one showing.
/// </summary>
public class ScreenNote : Behaviour
{
    public Text? Text_Note;
    public CanvasGroup? group;
    public float seconds = 2.5f;
    public float fadeSeconds = 0.4f;

    private double shownAt;

    /// <summary>The line showing now, or null.</summary>
    public string? Showing => gameObject.activeSelf && Text_Note != null ? Text_Note.text : null;

    public void Show(string? line)
    {
        if (string.IsNullOrEmpty(line) || Text_Note == null) return;
        Text_Note.text = line;
        shownAt = Time.timeAsDouble;
        if (group != null) group.alpha = 1f;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        double left = seconds - (Time.timeAsDouble - shownAt);
        if (left <= 0)
        {
            gameObject.SetActive(false);
            return;
        }
        if (group != null) group.alpha = fadeSeconds > 0 ? (float)Math.Clamp(left / fadeSeconds, 0, 1) : 1f;
    }
}
