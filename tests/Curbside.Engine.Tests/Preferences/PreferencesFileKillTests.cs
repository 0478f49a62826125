using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Curbside.PrefsWriter;
using Xunit.Abstractions;

namespace Curbside.Engine.Tests.Preferences;

public class PreferencesFileKillTests(ITestOutputHelper output)
{
    private const int Kills = 40;
    private const int Keys = 300;
    private const double MaxPauseSeconds = 0.002;

    [Fact]
    public void File_IsAlwaysOneCompleteRound_WhenTheWriterIsKilledMidSave()
    {
        using var folder = new PrefsFolder();
        var random = new Random(20261223);
        var lastConfirmed = 0;
        var killedMidSave = 0;

        for (var kill = 1; kill <= Kills; kill++)
        {
            using var writer = StartWriter(folder.FilePath);
            var errors = new System.Text.StringBuilder();
            writer.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    lock (errors)
                        errors.AppendLine(e.Data);
            };
            writer.BeginErrorReadLine();

            try
            {
                // Kill after a random number of completed saves: the writer is somewhere in the next one.
                var confirmations = random.Next(1, 25);
                for (var i = 0; i < confirmations; i++)
                {
                    var line = writer.StandardOutput.ReadLine();
                    Assert.True(line is not null, $"kill {kill}: the writer ended early: {errors}");
                    lastConfirmed = int.Parse(line!["saved ".Length..], CultureInfo.InvariantCulture);
                }

                // A line arrives just before the next save begins; a random pause of up to a few
                // saves' length moves the kill anywhere into serialising, writing, flushing or renaming.
                var pause = Stopwatch.StartNew();
                var until = random.NextDouble() * MaxPauseSeconds;
                while (pause.Elapsed.TotalSeconds < until)
                    Thread.SpinWait(20);
            }
            finally
            {
                writer.Kill();
                writer.WaitForExit();
            }

            lock (errors)
                Assert.True(errors.Length == 0, $"kill {kill}: the writer reported: {errors}");

            if (folder.Beside(".tmp-").Length > 0)
                killedMidSave++;
            var round = AssertCompleteRound(folder.FilePath, kill);
            Assert.True(round >= lastConfirmed, $"kill {kill}: round {round} on disk, but {lastConfirmed} was confirmed");

            // What the game would load: exactly the file, never a leftover temporary one. The
            // reader lets go of the save again, or the next writer would find it taken.
            using var reader = folder.Open();
            var loaded = reader.Load();
            Assert.Equal(round, loaded["Round"]);
            Assert.Equal(Keys + 1, loaded.Count);
            Assert.Empty(folder.Reports);
            Assert.Empty(folder.Beside(".tmp-"));
            Assert.Empty(folder.Beside(".broken-"));
        }

        Assert.True(killedMidSave > 0, "no kill landed inside a save, so nothing was shown");
        output.WriteLine($"{Kills} kills, {killedMidSave} left a temporary file behind, last round {lastConfirmed}");
    }

    // Read independently of the code under test: one object, every key of one and the same round.
    private static int AssertCompleteRound(string path, int kill)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        var round = doc.RootElement.GetProperty("Round").GetInt32();
        Assert.True(doc.RootElement.EnumerateObject().Count() == Keys + 1, $"kill {kill}: wrong number of entries");
        for (var i = 0; i < Keys; i++)
        {
            var value = doc.RootElement.GetProperty(WriterValues.Key(i)).GetInt32();
            Assert.True(value == WriterValues.For(round, i), $"kill {kill}: {WriterValues.Key(i)} is not from round {round}");
        }

        return round;
    }

    internal static Process StartWriter(string path)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "prefs-writer", "Curbside.PrefsWriter.dll");
        Assert.True(File.Exists(dll), $"the writer is not built next to the tests: {dll}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(Keys.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
    }

    // The host that runs these tests, so the writer uses the same runtime.
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
            return host;
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var candidate = Path.Combine(root, name);
        return File.Exists(candidate) ? candidate : name;
    }
}
