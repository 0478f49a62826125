namespace Curbside.Engine.Preferences;

/// <summary>Where the preferences live between runs. Implementations report their own problems and never throw.</summary>
public interface IPreferencesPersistence
{
    /// <summary>Reads the stored values; whatever cannot be read is reported and left out.</summary>
    IReadOnlyDictionary<string, int> Load();

    /// <summary>Writes all values; a failure is reported and play goes on in memory.</summary>
    void Save(IReadOnlyDictionary<string, int> values);
}
