/*
 * Lets a separate writer process and a store in this process use one preferences file, and checks
 * that only the process that came first gets to write. The writer's "saved" lines set the order:
 * the store opens the file after the first line, and a later line shows that the writer was not
 * disturbed. Once the writer is killed, the file must open as writable again.
 */
using System.Globalization;
using Curbside.Engine.Preferences;

namespace Curbside.Engine.Tests.Preferences;

public class PreferencesFileOwnerTests
{
    [Fact]
    public void Save_NeverOverwritesTheFirstGame_WhenASecondGameOpensTheSameFile()
    {
        using var folder = new PrefsFolder();
        folder.Write("{\"Coins\": 700}");
        using var first = PreferencesFileKillTests.StartWriter(folder.FilePath);
        try
        {
            // Blocks until one save is confirmed, so the writer already holds the file when the
            // store opens it.
            Assert.Equal("saved 1", first.StandardOutput.ReadLine());

            using (var file = folder.Open())
            {
                var second = new PreferencesStore(file);
                second.LoadFromPersistence();
                second.SetInt("Coins", 999_999);
                second.Save();

                var owner = first.Id.ToString(CultureInfo.InvariantCulture);
                Assert.Equal(
                    $"preferences \"{folder.FilePath}\": another Curbside (process {owner}) is playing on this save; this game reads it but saves nothing, so the other game's progress is kept",
                    Assert.Single(folder.Reports));
                Assert.Equal($"another Curbside (process {owner}) is playing on this save", second.SaveProblem);
                Assert.True(second.IsDirty);
                // It still plays with the progress it found.
                Assert.True(second.GetInt("Round") >= 1);
            }

            // The first game goes on saving its own progress.
            var line = first.StandardOutput.ReadLine();
            Assert.StartsWith("saved ", line, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even after a failed assert, so no writer outlives the test; the wait ensures it
            // has ended before the file is reopened.
            first.Kill();
            first.WaitForExit();
        }

        folder.Reports.Clear();
        using var after = folder.Open();
        var values = after.Load();
        // 700 was there before either game started: the writer kept it and 999,999 never reached
        // the disk.
        Assert.Equal(700, values["Coins"]);
        // Killed outright, the first game let go of the save with its process.
        Assert.Empty(folder.Reports);
        Assert.False(after.IsReadOnly);
    }
}
