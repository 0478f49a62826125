namespace Curbside.Engine.Preferences;

/// <summary>What could be read from a preferences file, and what was wrong with it.</summary>
internal sealed class PreferencesReadResult
{
    /// <summary>The entries that are kept: valid keys with 32-bit integer values.</summary>
    public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries met in the file, good or bad (as far as it could be read).</summary>
    public int EntriesInFile { get; set; }

    /// <summary>True when the file was one complete object, so <see cref="EntriesInFile"/> is its whole count.</summary>
    public bool WholeObjectRead { get; set; }

    /// <summary>Why the file is not valid, or null when it is.</summary>
    public string? Fault { get; set; }
}
