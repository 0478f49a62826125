using System.Globalization;
using System.Text;
using System.Text.Json;
using Curbside.Engine.Platform;

namespace Curbside.Game.Settings;

/// <summary>
/// The desktop settings as a small JSON object. A file that cannot be read gives one message and
/// the defaults (for the values that are bad); saving goes through <see cref="AtomicFile"/>, so a
/// crash never leaves half a file. Only a regular file (or a path not there yet) is read or
/// written; a link is followed; a read-only file is read and left alone, with one message.
/// </summary>
public sealed class DesktopSettingsFile
{
    /// <summary>Settings are a handful of values; anything bigger is not ours.</summary>
    public const int MaxBytes = 64 * 1024;

    // The volumes and on/off settings by their name in the file, in the order they are written.
    private static readonly (string Name, Func<DesktopSettings, float> Get, Func<DesktopSettings, float, DesktopSettings> Set)[] Volumes =
    [
        (nameof(DesktopSettings.MasterVolume), s => s.MasterVolume, (s, v) => s with { MasterVolume = v }),
        (nameof(DesktopSettings.EffectsVolume), s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v }),
        (nameof(DesktopSettings.EngineVolume), s => s.EngineVolume, (s, v) => s with { EngineVolume = v }),
        (nameof(DesktopSettings.AmbienceVolume), s => s.AmbienceVolume, (s, v) => s with { AmbienceVolume = v }),
        (nameof(DesktopSettings.MusicVolume), s => s.MusicVolume, (s, v) => s with { MusicVolume = v }),
    ];

    private static readonly (string Name, Func<DesktopSettings, bool> Get, Func<DesktopSettings, bool, DesktopSettings> Set)[] Switches =
    [
        (nameof(DesktopSettings.Fullscreen), s => s.Fullscreen, (s, on) => s with { Fullscreen = on }),
        (nameof(DesktopSettings.ShowControlsHelp), s => s.ShowControlsHelp, (s, on) => s with { ShowControlsHelp = on }),
        (nameof(DesktopSettings.HouseAds), s => s.HouseAds, (s, on) => s with { HouseAds = on }),
    ];

    private readonly SideFile _file;

    /// <param name="readOnly">Never write (the preferences beside it belong to another game).</param>
    /// <param name="writer">Writes the file (tests pass one over a failing disk).</param>
    public DesktopSettingsFile(string path, Action<string> report, bool readOnly = false, AtomicFile? writer = null)
    {
        _file = new SideFile("settings", path, report, readOnly, writer);
    }

    public string Path => _file.Path;

    public DesktopSettings Load()
    {
        using var doc = _file.ReadObject(MaxBytes,
            untouched: "it is left untouched and the default settings apply for this run only",
            readOnly: "changes apply for this run only",
            cannotRead: "using the default settings",
            tooBig: length => $"{length} bytes is too big for a settings file",
            comments: true, out var broken);
        if (doc is null)
            return broken is null ? DesktopSettings.Defaults : Reported(null, broken);

        var settings = Read(doc.RootElement, out var problem);
        return problem is null ? settings : Reported(settings, problem);
    }

    private DesktopSettings Reported(DesktopSettings? settings, string problem)
    {
        _file.Report(settings is null ? $"{problem}; using the default settings" : problem);
        return settings ?? DesktopSettings.Defaults;
    }

    /// <summary>Reads the settings; <paramref name="problem"/> says what was wrong. Null when nothing could be read.</summary>
    public static DesktopSettings? Parse(byte[] bytes, out string? problem)
    {
        using var doc = JsonObjectText.Parse(bytes, comments: true, out problem);
        return doc is null ? null : Read(doc.RootElement, out problem);
    }

    // Each value that is bad falls back to its default; one out of range is brought into it.
    private static DesktopSettings Read(JsonElement root, out string? problem)
    {
        problem = null;
        var settings = DesktopSettings.Defaults;
        var bad = new List<string>();
        var clamped = new List<string>();
        foreach (var p in root.EnumerateObject())
        {
            if (Array.FindIndex(Volumes, f => f.Name == p.Name) is var volume and >= 0)
            {
                if (IsVolume(p.Value, out var v))
                    settings = Volumes[volume].Set(settings, v);
                else
                    bad.Add($"\"{p.Name}\" must be a number from 0 to 1");
                continue;
            }

            if (Array.FindIndex(Switches, f => f.Name == p.Name) is var on and >= 0)
            {
                if (IsBool(p.Value))
                    settings = Switches[on].Set(settings, p.Value.GetBoolean());
                else
                    bad.Add($"\"{p.Name}\" must be true or false");
                continue;
            }

            switch (p.Name)
            {
                case "Controls" when p.Value.ValueKind == JsonValueKind.Object:
                    settings = settings with { Controls = ReadControls(p.Value, bad) };
                    break;
                case "Controls":
                    bad.Add("\"Controls\" must be an object of action names to keys");
                    break;
                case "DrivingAids":
                    settings = settings with { DrivingAids = DrivingAidChoices.Read(p.Value, bad) };
                    break;
                case "Graphics":
                    settings = settings with { Graphics = GraphicsChoices.Read(p.Value, bad) };
                    break;
                case nameof(DesktopSettings.UiScale) when p.Value.ValueKind == JsonValueKind.Number && double.IsFinite(p.Value.GetDouble()):
                    settings = settings with { UiScale = ReadUiScale(p.Value.GetDouble(), clamped) };
                    break;
                case nameof(DesktopSettings.UiScale):
                    bad.Add(string.Create(CultureInfo.InvariantCulture, $"\"UiScale\" must be a number from {UiScaleSteps.Min:0.##} to {UiScaleSteps.Max:0.##}"));
                    break;
                default:
                    // Keys of a newer build are left alone.
                    break;
            }
        }

        var notes = new List<string>();
        if (bad.Count > 0)
            notes.Add(string.Join("; ", bad) + "; using the default for it");
        notes.AddRange(clamped);
        if (notes.Count > 0)
            problem = string.Join("; ", notes);
        return settings.Normalized();
    }

    public static string Serialize(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (name, get, _) in Volumes)
                w.WriteNumber(name, Math.Round((double)get(settings), 2));
            foreach (var (name, get, _) in Switches)
                w.WriteBoolean(name, get(settings));
            w.WriteStartObject("Controls");
            foreach (var (action, keys) in ControlsSetting.Parse(settings.Controls))
                w.WriteString(action, keys);
            w.WriteEndObject();
            settings.DrivingAids.Write(w);
            settings.Graphics.Write(w);
            w.WriteNumber(nameof(DesktopSettings.UiScale), Math.Round((double)settings.UiScale, 2));
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the settings; a failure is reported once and play goes on with them in memory.</summary>
    public bool Save(DesktopSettings settings) =>
        _file.Save(Encoding.UTF8.GetBytes(Serialize(settings)), "the settings apply for this run only");

    private static bool IsVolume(JsonElement e, out float volume)
    {
        volume = 0;
        if (e.ValueKind != JsonValueKind.Number || e.GetDouble() is not (>= 0 and <= 1 and var v))
            return false;
        volume = (float)v;
        return true;
    }

    // Entries that are not strings are dropped here; names and keys are checked where they are bound.
    private static string ReadControls(JsonElement controls, List<string> bad)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in controls.EnumerateObject())
        {
            if (entry.Value.ValueKind == JsonValueKind.String && entry.Value.GetString() is { } keys && !keys.Contains(';') && !entry.Name.Contains('='))
                map[entry.Name] = keys;
            else
                bad.Add($"\"Controls\": \"{entry.Name}\" must be a key name");
        }

        // Unknown action names are kept out of the canonical form too: they could never be bound.
        return ControlsSetting.Format(map);
    }

    private static float ReadUiScale(double value, List<string> clamped)
    {
        var scale = UiScaleSteps.Clamp((float)value);
        if (Math.Abs(scale - value) > 0.005)
            clamped.Add(string.Create(CultureInfo.InvariantCulture, $"\"UiScale\" {value:0.###} is outside {UiScaleSteps.Min:0.##} … {UiScaleSteps.Max:0.##}; using {scale:0.##}"));
        return scale;
    }

    private static bool IsBool(JsonElement e) => e.ValueKind is JsonValueKind.True or JsonValueKind.False;
}
