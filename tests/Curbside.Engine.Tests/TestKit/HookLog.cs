namespace Curbside.Engine.Tests.TestKit;

/// <summary>Hook calls in the order they ran, as "label.hook@frame".</summary>
public sealed class HookLog
{
    public List<string> Entries { get; } = [];

    public void Add(string label, string hook, long frame) => Entries.Add($"{label}.{hook}@{frame}");

    /// <summary>The entries of one frame, without the frame suffix.</summary>
    public List<string> InFrame(long frame)
    {
        var suffix = "@" + frame;
        return [.. Entries.Where(e => e.EndsWith(suffix, StringComparison.Ordinal)).Select(e => e[..^suffix.Length])];
    }
}
