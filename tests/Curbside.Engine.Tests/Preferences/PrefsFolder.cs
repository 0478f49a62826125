using System.Text;
using Curbside.Engine.Preferences;

namespace Curbside.Engine.Tests.Preferences;

/// <summary>A fresh folder for one test, with a preferences file path in it and the lines it reported.</summary>
internal sealed class PrefsFolder : IDisposable
{
    public static readonly DateTime Stamp = new(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc);

    public PrefsFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "curbside-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        FilePath = Path.Combine(Root, "preferences.json");
    }

    private readonly List<IDisposable> _kept = [];

    public string Root { get; }

    public string FilePath { get; }

    public List<string> Reports { get; } = [];

    public PreferencesFile Open(string? path = null) => new(path ?? FilePath, Reports.Add, () => Stamp);

    public PreferencesStore Store(string? path = null) => new(Open(path));

    public void Write(string text) => File.WriteAllBytes(FilePath, Bytes(text));

    public string Read() => File.ReadAllText(FilePath);

    /// <summary>Files beside the preferences file whose names start with its name plus <paramref name="marker"/>.</summary>
    public string[] Beside(string marker) =>
        Directory.GetFiles(Root, "preferences.json" + marker + "*").Order(StringComparer.Ordinal).ToArray();

    /// <summary>Test text to bytes; "&lt;FF&gt;" stands for the single byte 0xFF, which is never valid UTF-8.</summary>
    public static byte[] Bytes(string text)
    {
        var parts = text.Split("<FF>");
        var bytes = new List<byte>();
        for (var i = 0; i < parts.Length; i++)
        {
            if (i > 0)
                bytes.Add(0xFF);
            bytes.AddRange(Encoding.UTF8.GetBytes(parts[i]));
        }

        return [.. bytes];
    }

    /// <summary>"a=1,b=-2" as a dictionary; "" is empty.</summary>
    public static Dictionary<string, int> Values(string pairs)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var pair in pairs.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            values[pair[..eq]] = int.Parse(pair[(eq + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        }

        return values;
    }

    /// <summary>Keeps something open until the folder goes.</summary>
    public void Keep(IDisposable thing) => _kept.Add(thing);

    public void Dispose()
    {
        foreach (var thing in _kept)
            thing.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
