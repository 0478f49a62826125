namespace Curbside.Engine.Platform;

/// <summary>What <see cref="FileKinds"/> asks of a system about a path; tests answer for any system from any one.</summary>
internal interface IFileProbe
{
    /// <summary>The mode bits of what the path names after following links, from the system's own stat.</summary>
    StatResult Stat(DesktopSystem system, string path);

    bool DirectoryExists(string path);

    bool FileExists(string path);
}

/// <summary>One stat call: <see cref="Done"/> false when the system has no such call here (then .NET's view is used).</summary>
internal readonly record struct StatResult(bool Done, int Errno, int Mode)
{
    public static StatResult Unavailable => default;

    public static StatResult Found(int mode) => new(true, 0, mode);

    public static StatResult Failed(int errno) => new(true, errno, 0);
}
