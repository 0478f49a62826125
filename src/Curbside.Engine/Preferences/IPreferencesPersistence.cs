namespace Curbside.Engine.Preferences;

/// <summary>Where the preferences live between runs. Implementations report their own problems and never throw.</summary>
public interface IPreferencesPersistence
{
    /// <summary>Reads the stored values; whatever cannot be read is reported and left out.</summary>
    IReadOnlyDictionary<string, int> Load();

    /// <summary>
    /// Writes all values. Returns false when they did not reach storage (reported once by the
    /// implementation); the store then keeps them pending and tries again later.
    /// </summary>
    bool Save(IReadOnlyDictionary<string, int> values);

    /// <summary>Why progress is not reaching storage right now, in a player's words; null while saving works.</summary>
    string? SaveProblem => null;
}
