namespace Curbside.Engine.Hosting;

/// <summary>
/// The developer's log: lines that help chase a fault but that a player need not see. The host
/// decides where they go (a file beside the preferences, standard error with --verbose); the last
/// few are kept in memory for tests and bug reports. Writing never throws into game code.
/// </summary>
public sealed class DebugLog
{
    public const int RecentCapacity = 256;

    private readonly Queue<string> _recent = new(RecentCapacity);
    private readonly List<Action<string>> _sinks = [];

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<string> Recent => _recent;

    /// <summary>Adds a place the lines go.</summary>
    public void AddSink(Action<string> sink) => _sinks.Add(sink);

    public void Write(string line)
    {
        if (_recent.Count == RecentCapacity)
            _recent.Dequeue();
        _recent.Enqueue(line);
        for (var i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i](line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A sink that fails goes quiet; the game does not notice.
                _sinks.RemoveAt(i--);
            }
        }
    }
}
