namespace Curbside.Engine.Platform;

/// <summary>What stands at a path that is about to be read or written.</summary>
/// <param name="Target">The full path after following links: where reading and writing happen.</param>
/// <param name="Refusal">Why it must not be written ("it is a named pipe, not a regular file", "the file is read-only"), or null.</param>
public readonly record struct FileCheck(string Target, FileKind Kind, bool ReadOnly, string? Refusal)
{
    /// <summary>True when the path may be read: a regular file, read-only or not.</summary>
    public bool Readable => Kind == FileKind.Regular;
}
