using System.Text;

namespace Curbside.Game.Settings;

/// <summary>
/// The player's rebound controls as one settings value: "Camera=V,North;Retry=R" in action order,
/// only what differs from the defaults, so two equal bindings are two equal strings.
/// </summary>
public static class ControlsSetting
{
    public static string Format(IReadOnlyDictionary<string, string> bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var text = new StringBuilder();
        foreach (var action in Engine.Input.InputBindings.Actions)
        {
            if (!bindings.TryGetValue(action.ToString(), out var value))
                continue;
            if (text.Length > 0)
                text.Append(';');
            text.Append(action).Append('=').Append(value);
        }

        return text.ToString();
    }

    public static Dictionary<string, string> Parse(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = entry.IndexOf('=', StringComparison.Ordinal);
            if (at > 0)
                map[entry[..at]] = entry[(at + 1)..];
        }

        return map;
    }
}
