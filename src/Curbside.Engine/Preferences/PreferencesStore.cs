namespace Curbside.Engine.Preferences;

/// <summary>
/// The integer preferences store: key strings (exact, case-sensitive) to 32-bit integers.
/// Reads and writes are in memory; a missing key reads 0. Saving to disk is throttled and
/// done by an <see cref="IPreferencesPersistence"/>, never on the write itself.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>Shortest real time between two saves caused by changes.</summary>
    public const double SaveInterval = 1.0;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    // Keys written for this run only, with what storage keeps for them (null: the key is absent there).
    private readonly Dictionary<string, int?> _sessionOnly = new(StringComparer.Ordinal);
    private bool _dirty;
    private double _lastSave = double.NegativeInfinity;
    private double _now;

    public PreferencesStore(IPreferencesPersistence? persistence = null) => Persistence = persistence;

    public IPreferencesPersistence? Persistence { get; }

    /// <summary>Raised when a write changes a stored value (not when it writes the same value again).</summary>
    public event Action<string, int>? Changed;

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var wasSessionOnly = _sessionOnly.Remove(key);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            // The player chose the same value the run held: it now belongs on disk.
            _dirty |= wasSessionOnly;
            return;
        }

        _values[key] = value;
        _dirty = true;
        Changed?.Invoke(key, value);
    }

    /// <summary>
    /// Writes a value that this run reads but storage does not keep: saves go on writing what the
    /// key held before, until a plain <see cref="SetInt"/> writes the key again. A developer start
    /// on a stage uses it, so it never becomes the player's choice.
    /// </summary>
    public void SetSessionInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_sessionOnly.ContainsKey(key))
            _sessionOnly[key] = _values.TryGetValue(key, out var kept) ? kept : null;
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        Changed?.Invoke(key, value);
    }

    /// <summary>True while the key holds a value written with <see cref="SetSessionInt"/>.</summary>
    public bool IsSessionOnly(string key) => _sessionOnly.ContainsKey(key);

    /// <summary>Why progress is not being saved, shown to the player; null while saving works.</summary>
    public string? SaveProblem => Persistence?.SaveProblem;

    /// <summary>True when something was written that has not reached storage yet.</summary>
    public bool IsDirty => _dirty;

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Replaces the contents (used when a file is loaded); raises no change events.</summary>
    public void Load(IReadOnlyDictionary<string, int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _values.Clear();
        _sessionOnly.Clear();
        foreach (var (k, v) in values)
            _values[k] = v;
        _dirty = false;
    }

    /// <summary>Loads from the persistence, if any.</summary>
    public void LoadFromPersistence()
    {
        if (Persistence is null)
            return;
        Load(Persistence.Load());
    }

    /// <summary>
    /// Saves now if anything changed. When the values do not reach storage they stay pending,
    /// so a later save (throttled, scene load or quit) writes them once the place is writable again.
    /// </summary>
    public void Save()
    {
        if (!_dirty || Persistence is null)
            return;
        // Any save restarts the interval, so a scene load does not cause a second write in the same second.
        _lastSave = _now;
        _dirty = false;
        if (!Persistence.Save(_sessionOnly.Count == 0 ? _values : Stored()))
            _dirty = true;
    }

    // What storage keeps: the values with every session-only key put back as it was.
    private Dictionary<string, int> Stored()
    {
        var stored = new Dictionary<string, int>(_values, StringComparer.Ordinal);
        foreach (var (key, kept) in _sessionOnly)
        {
            if (kept is { } value)
                stored[key] = value;
            else
                stored.Remove(key);
        }

        return stored;
    }

    /// <summary>Saves when something changed and the last save is at least <see cref="SaveInterval"/> ago.</summary>
    public void SaveIfDue(double realTime)
    {
        _now = realTime;
        if (!_dirty || Persistence is null || realTime - _lastSave < SaveInterval)
            return;
        Save();
    }
}
