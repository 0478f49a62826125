/*
 * Turns script text into a list of actions in time order, then replays it against a running game.
 * Parse checks the whole text first and throws FormatException at the first bad line, so a
 * malformed script never starts playing. After Attach, each input phase calls Tick, which lets go
 * of the keys whose time is up and then carries out the actions that have come due. The position
 * in the list and the keys still held carry over from one tick to the next.
 */
using System.Globalization;
using Curbside.Engine.Input;

namespace Curbside.Engine.Hosting;

/// <summary>
/// Plays timed actions from a script, one per line:
/// <c>&lt;t&gt; click &lt;ButtonName&gt;</c>, <c>&lt;t&gt; hold &lt;Key&gt; &lt;seconds&gt;</c>,
/// <c>&lt;t&gt; press &lt;Key&gt;</c>, <c>&lt;t&gt; quit</c>; <c>#</c> starts a comment.
/// Times are seconds since the start on the host's clock, which runs on while the game is frozen,
/// so a script can pause and resume. A line that cannot be carried out fails the run.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>
    /// Times never decrease along the list (Parse refuses a step back), so Tick need only look at
    /// the next action.
    /// </summary>
    private readonly List<ScriptAction> _actions;
    /// <summary>
    /// Keys pushed and not yet popped, with the real time of release. A key may be listed twice
    /// when holds overlap; each push gets its own pop.
    /// </summary>
    private readonly List<(Key Key, double Until)> _holds = [];
    private int _next;
    private GameRuntime? _runtime;

    private ScriptPlayer(string source, List<ScriptAction> actions)
    {
        Source = source;
        _actions = actions;
    }

    public string Source { get; }

    /// <summary>Set when a line could not be carried out; the host ends the run with a failure.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Stays false while a key is still held. A failing last line has already been passed, so this
    /// can be true with Error set.
    /// </summary>
    public bool Finished => _next >= _actions.Count && _holds.Count == 0;

    public static ScriptPlayer Parse(string source, string text)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
                line = line[..hash];
            // A null separator splits on white space, which also drops the '\r' of Windows line
            // ends.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
                continue;
            var n = i + 1;
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !double.IsFinite(t))
                throw new FormatException($"{source}:{n}: \"{parts[0]}\" is not a time in seconds");
            // Equal times pass and run in file order.
            if (actions.Count > 0 && t < actions[^1].Time)
                throw new FormatException($"{source}:{n}: time {t} comes before the line above ({actions[^1].Time})");
            var verb = parts.Length > 1 ? parts[1] : "";
            switch (verb)
            {
                case "click" when parts.Length == 3:
                    actions.Add(new ScriptAction(n, t, verb, parts[2], Key.None, 0));
                    break;
                case "press" when parts.Length == 3 && InputState.TryParseKey(parts[2], out var pk):
                    actions.Add(new ScriptAction(n, t, verb, "", pk, 0));
                    break;
                case "hold" when parts.Length == 4 && InputState.TryParseKey(parts[2], out var hk) &&
                                 double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) &&
                                 secs > 0 && double.IsFinite(secs):
                    actions.Add(new ScriptAction(n, t, verb, "", hk, secs));
                    break;
                case "quit" when parts.Length == 2:
                    actions.Add(new ScriptAction(n, t, verb, "", Key.None, 0));
                    break;
                default:
                    throw new FormatException(
                        $"{source}:{n}: cannot read \"{line.Trim()}\" (expected '<t> click <Button>', '<t> hold <Key> <seconds>', '<t> press <Key>' or '<t> quit')");
            }
        }

        return new ScriptPlayer(source, actions);
    }

    public static ScriptPlayer Load(string path) => Parse(path, File.ReadAllText(path));

    /// <summary>Hooks the player into the runtime's input phase.</summary>
    public void Attach(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.InputPhase += Tick;
    }

    private void Tick()
    {
        var runtime = _runtime!;
        var now = runtime.Clock.RealTime;
        // Goes backwards because RemoveAt shifts the later entries down.
        for (var i = _holds.Count - 1; i >= 0; i--)
        {
            // The small tolerance keeps a clock summed from frame times, say 0.9999999 for 1, from
            // acting a frame late.
            if (now + 1e-6 >= _holds[i].Until)
            {
                runtime.Input.PopHold(_holds[i].Key);
                _holds.RemoveAt(i);
            }
        }

        while (Error is null && _next < _actions.Count && now + 1e-6 >= _actions[_next].Time)
        {
            var a = _actions[_next++];
            switch (a.Verb)
            {
                case "click":
                    if (!runtime.Ui.TryClick(a.Argument, out var why))
                        Error = $"{Source}:{a.Line}: {why}";
                    break;
                case "press":
                    runtime.Input.PushHold(a.Key);
                    // Releases were handled above, so the key stays down for the rest of this
                    // frame; at 1/60 s a frame, the next tick pops it.
                    _holds.Add((a.Key, now + 1e-3));
                    break;
                case "hold":
                    runtime.Input.PushHold(a.Key);
                    // Counted from this tick, not the scripted time: a 0.5 s hold due at 1.00 but
                    // reached at 1.01 ends at 1.51.
                    _holds.Add((a.Key, now + a.Seconds));
                    break;
                case "quit":
                    runtime.RequestQuit();
                    break;
            }
        }

        if (Error is not null)
            runtime.RequestQuit();
    }

    private readonly record struct ScriptAction(int Line, double Time, string Verb, string Argument, Key Key, double Seconds);
}
