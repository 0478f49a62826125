/*
 * Tests the log file that rotates at a size limit and the in-memory log that passes lines on to
 * sinks. The file tests write into a temporary folder of their own and then look at what is on
 * disk: the current file and one older file ending in .1. The failure tests check that a blocked
 * path or a throwing sink does not reach the code that logs.
 */
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests.Hosting;

public sealed class DebugLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "curbside-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void LogFile_StaysWithinItsBound_ByRotatingToOneOlderFile()
    {
        var path = Path.Combine(_folder, "debug.log");
        using (var file = new RotatingLogFile(path, maxBytes: 4096))
        {
            // The text alone comes to more than 16 KB, so the file must rotate several times, and
            // still just two files may remain.
            for (var i = 0; i < 2000; i++)
                file.Write("Val: " + i);
        }

        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 4096);
        Assert.EndsWith("Val: 1999", File.ReadLines(path).Last(), StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void LogFile_StartsAfresh_WhenTheFileLeftByTheLastRunIsFull()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "debug.log");
        // At 5000 bytes the old file is already over the limit of 4096. It must be moved aside
        // whole, leaving the new run's line alone in the fresh file.
        File.WriteAllText(path, new string('x', 5000));
        using (var file = new RotatingLogFile(path, maxBytes: 4096))
            file.Write("new run");

        Assert.Single(File.ReadLines(path));
        Assert.Equal(5000, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void LogFile_GoesQuietWithOneLine_WhenItCannotBeWritten()
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file stands where the log's folder would have to be, so the log file cannot
        // be created.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var reports = new List<string>();
        using var file = new RotatingLogFile(Path.Combine(blocker, "debug.log"), report: reports.Add);

        file.Write("one");
        file.Write("two");

        Assert.Single(reports);
        Assert.Contains("debug.log", reports[0], StringComparison.Ordinal);
    }

    [Fact]
    public void DebugLog_KeepsOnlyTheRecentLines_AndDropsASinkThatFails()
    {
        var log = new DebugLog();
        var seen = 0;
        // The failing sink is added first, so an exception that escaped it would keep the line
        // from the sink behind it.
        log.AddSink(_ => throw new IOException("disk full"));
        log.AddSink(_ => seen++);
        for (var i = 0; i < DebugLog.RecentCapacity + 10; i++)
            log.Write("line " + i);

        Assert.Equal(DebugLog.RecentCapacity, log.Recent.Count);
        Assert.Equal("line 10", log.Recent.First());
        Assert.Equal(DebugLog.RecentCapacity + 10, seen);
    }
}
