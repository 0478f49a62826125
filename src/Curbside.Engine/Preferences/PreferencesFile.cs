using System.Text.Json;

namespace Curbside.Engine.Preferences;

/// <summary>
/// The preferences as one JSON object of key strings to integers (the saved-game format).
/// Saved through a temporary file that is flushed and renamed over the old one.
/// </summary>
public sealed class PreferencesFile : IPreferencesPersistence
{
    private readonly Action<string> _report;

    public PreferencesFile(string path, Action<string> report)
    {
        Path = path;
        _report = report;
    }

    public string Path { get; }

    /// <summary>The per-user place: $XDG_CONFIG_HOME or ~/.config on Linux, AppData elsewhere; folder "curbside".</summary>
    public static string DefaultPath() =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "curbside", "preferences.json");

    public IReadOnlyDictionary<string, int> Load()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(Path))
            return result;
        try
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path));
            if (doc is not null)
            {
                foreach (var (k, v) in doc)
                    result[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _report($"preferences \"{Path}\": {e.Message}; starting with defaults");
        }

        return result;
    }

    public void Save(IReadOnlyDictionary<string, int> values)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
            Directory.CreateDirectory(dir);
            var temp = Path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, values);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report($"preferences \"{Path}\": cannot save ({e.Message}); progress is kept in memory");
        }
    }
}
