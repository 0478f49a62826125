using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;
using Curbside.Engine.Ui;

namespace Curbside.Game.Extras;

/// <summary>
/// Types <see cref="fullText"/> into its object's text label, one unit more every <see cref="delay"/>
/// seconds of game time. A routine resumes at most once a frame, so a delay shorter than a frame
/// writes every unit that fell due since the last step, keeping the pace the scene asked for.
/// </summary>
public sealed class Instructions : Component
{
    public float delay = 0.1f;
    public string fullText = "";
    private string CurrentText = "";

    protected override void OnFirstFrame() => StartRoutine(ShowText());

    private IEnumerator<Wait> ShowText()
    {
        var start = Time.FrameTime;
        var i = 0;
        while (true)
        {
            // A text the scene left unset types as empty rather than failing.
            var text = fullText ?? "";
            if (i > text.Length)
                yield break;
            CurrentText = text[..i];
            if (SceneObject.GetComponent<TextLabel>() is { } label)
                label.Text = CurrentText;
            yield return Wait.Seconds(delay);
            var due = delay > 0 ? (int)Math.Min(int.MaxValue - 1, Math.Floor((Time.FrameTime - start) / delay + 1e-6)) : i + 1;
            var next = Math.Max(i + 1, due);
            // Whatever falls due, the whole text is shown before typing ends.
            i = i < text.Length && next > text.Length ? text.Length : next;
        }
    }
}
