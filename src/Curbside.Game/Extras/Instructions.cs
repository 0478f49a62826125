using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;
using Curbside.Engine.Ui;

namespace Curbside.Game.Extras;

/// <summary>Types <see cref="fullText"/> into its object's text label, one unit more every <see cref="delay"/> seconds of game time.</summary>
public sealed class Instructions : Component
{
    public float delay = 0.1f;
    public string fullText = "";
    private string CurrentText = "";

    protected override void OnFirstFrame() => StartRoutine(ShowText());

    private IEnumerator<Wait> ShowText()
    {
        // A text the scene left unset types as empty rather than failing.
        for (var i = 0; i <= (fullText?.Length ?? 0); i++)
        {
            CurrentText = fullText is null ? "" : fullText[..i];
            if (SceneObject.GetComponent<TextLabel>() is { } label)
                label.Text = CurrentText;
            yield return Wait.Seconds(delay);
        }
    }
}
