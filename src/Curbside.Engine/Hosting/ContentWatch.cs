using Curbside.Engine.Scenes.Files;

namespace Curbside.Engine.Hosting;

/// <summary>
/// Notices when a content file is saved, so an editor's change shows in the running game. The
/// file's time and size are looked at a few times a second of real time, at the end of a frame,
/// where a handler may load a scene; the loader forgets what it read of the file first.
/// </summary>
public sealed class ContentWatch : IDisposable
{
    /// <summary>Real seconds between looks at the file.</summary>
    public const double Interval = 0.25;

    private readonly GameRuntime _runtime;
    private readonly SceneFileLoader _loader;
    private readonly string _file;
    private readonly string _path;
    private readonly Action _changed;
    private (DateTime Time, long Length) _seen;
    private double _lastLook;

    /// <param name="file">The file, relative to the content folder ("stages/stage22.json").</param>
    /// <param name="changed">Runs once per save, after the loader has forgotten the file.</param>
    public ContentWatch(GameRuntime runtime, SceneFileLoader loader, string root, string file, Action changed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _loader = loader;
        _file = file;
        _path = Path.Combine(root, file);
        _changed = changed;
        _seen = Stamp();
        _lastLook = runtime.Clock.RealTime;
        runtime.FrameEnded += Look;
    }

    public string FullPath => _path;

    private (DateTime, long) Stamp()
    {
        try
        {
            var info = new FileInfo(_path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    private void Look()
    {
        if (_runtime.Clock.RealTime - _lastLook < Interval)
            return;
        _lastLook = _runtime.Clock.RealTime;
        var now = Stamp();
        // A file half-way through being saved (gone or empty) is looked at again next time.
        if (now == _seen || now.Item2 == 0)
            return;
        _seen = now;
        _loader.Forget(_file);
        _changed();
    }

    public void Dispose() => _runtime.FrameEnded -= Look;
}
