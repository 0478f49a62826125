/*
 * Checks that the event log survives values it cannot express and a writer that fails. Non-finite
 * numbers are written as null, and the first failed write turns the written log off with one
 * report, while events are still recorded in memory. The last test runs a whole game runtime on
 * such a log to show that scenes and preferences work on.
 */
using System.Text;
using System.Text.Json;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests.Hosting;

/// <summary>The event log is a witness: nothing it meets may stop the game.</summary>
public class EventLogFailureTests
{
    /// <summary>
    /// Accepts the given number of lines and then throws on every further one, as a full disk
    /// would. Lines counts the successful writes.
    /// </summary>
    private sealed class BrokenWriter(int linesBeforeFailing) : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        public int Lines { get; private set; }

        public override void WriteLine(string? value)
        {
            if (Lines >= linesBeforeFailing)
                throw new IOException("No space left on device");
            Lines++;
        }
    }

    /// <summary>
    /// JSON has no way to write infinity or NaN, and .NET's serializer throws on them by default.
    /// The value is tried as double, float and nullable double, since those are handled as separate
    /// types, and the finite 2.5 shows that ordinary numbers pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(double.NaN)]
    public void Emit_WritesNull_WhenANumberIsNotFinite(double value)
    {
        var log = new EventLog(record: true);

        log.Emit("trace", new { speed = value, heading = (float)value, fine = 2.5, maybe = (double?)value });

        using var doc = JsonDocument.Parse(Assert.Single(log.Recorded));
        var e = doc.RootElement;
        Assert.Equal(JsonValueKind.Null, e.GetProperty("speed").ValueKind);
        Assert.Equal(JsonValueKind.Null, e.GetProperty("heading").ValueKind);
        Assert.Equal(JsonValueKind.Null, e.GetProperty("maybe").ValueKind);
        Assert.Equal(2.5, e.GetProperty("fine").GetDouble());
    }

    [Fact]
    public void Emit_TurnsTheWrittenLogOffWithOneLine_WhenTheWriterFails()
    {
        var reports = new List<string>();
        var writer = new BrokenWriter(linesBeforeFailing: 2);
        var log = new EventLog(writer, ownsWriter: true, record: true) { Report = reports.Add };

        for (var i = 0; i < 10; i++)
            log.Emit("tick", new { i });
        // Closing a log that is already off must neither throw nor add a second report.
        log.Dispose();

        Assert.Equal(2, writer.Lines);
        // The record in memory does not depend on the writer, so it holds all ten events although
        // just two were written.
        Assert.Equal(10, log.Recorded.Count);
        Assert.Equal("events: cannot write the event log any more (No space left on device); it is off for the rest of the run and the game goes on", Assert.Single(reports));
    }

    [Fact]
    public void Handlers_RunOn_WhenTheEventLogCannotWrite()
    {
        var reports = new List<string>();
        // With no lines allowed, the very first event fails, which is the one for the start of the
        // Boot scene.
        var log = new EventLog(new BrokenWriter(linesBeforeFailing: 0), ownsWriter: false) { Report = reports.Add };
        var runtime = new GameRuntime(events: log);
        runtime.Scenes.Register("Boot", s => s.AddRoot(new Engine.Scenes.SceneObject("A")));
        runtime.Scenes.Register("MainMenu", s => s.AddRoot(new Engine.Scenes.SceneObject("B")));
        Assert.True(runtime.Start("Boot"));

        runtime.Prefs.SetInt("Coins", 5);
        runtime.Scenes.LoadScene("MainMenu");
        // The scene asked for above is switched to when a frame runs.
        runtime.RunFrame(1 / 60.0);

        Assert.Equal("MainMenu", runtime.Scenes.Active?.Name);
        Assert.Equal(5, runtime.Prefs.GetInt("Coins"));
        // The scene starts and the changed preference all raise events, yet the failure is
        // reported once.
        Assert.Single(reports);
    }
}
