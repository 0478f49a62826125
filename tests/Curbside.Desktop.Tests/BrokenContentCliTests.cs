/*
 * Copies the built content into a temporary folder, breaks the menu scene there and launches the
 * game on the copy. The constructor makes the copy before the test and Dispose deletes it, so the
 * shared content is never altered. The test then reads the exit code and the error output.
 */
using Curbside.Desktop.Tests.Smoke;

namespace Curbside.Desktop.Tests;

/// <summary>The real executable on a copy of the content with the menu scene broken.</summary>
public sealed class BrokenContentCliTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-content-").FullName;

    public BrokenContentCliTests()
    {
        var real = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(real, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_dir, "content", Path.GetRelativePath(real, file));
            // File.Copy does not create folders, so the target's folder is made first; creating
            // one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Launch_EndsWithOneMessageAndCodeThree_WhenTheMenuSceneIsBroken()
    {
        File.WriteAllText(Path.Combine(_dir, "content", "scenes", "MainMenu.json"), """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");

        var run = WindowedRun.Start(["--headless", "--seconds", "30", "--prefs", Path.Combine(_dir, "prefs.json"), "--content", Path.Combine(_dir, "content")], display: null, timeoutSeconds: 60);

        Assert.Equal(3, run.ExitCode);
        // Single also rejects a stack trace or a second message, since either would add lines.
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("scenes/MainMenu.json: object 'X', component Nope: unknown component type \"Nope\"; the game cannot go on without it", line.Trim());
    }
}
