using Curbside.Engine.Preferences;

namespace Curbside.Engine.Tests.Preferences;

/// <summary>Records every save with the real time it happened at; can be told to fail.</summary>
internal sealed class CountingPersistence : IPreferencesPersistence
{
    public Func<double> Now { get; set; } = () => 0;

    public bool Failing { get; set; }

    public List<(double RealTime, Dictionary<string, int> Values)> Saves { get; } = [];

    public IReadOnlyDictionary<string, int> Load() => new Dictionary<string, int>();

    public bool Save(IReadOnlyDictionary<string, int> values)
    {
        Saves.Add((Now(), new Dictionary<string, int>(values)));
        return !Failing;
    }
}
