using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Preferences;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Menu;
using Curbside.Game.Progress;

namespace Curbside.Game.Gameplay;

/// <summary>Starts a stage the way its menu button would, for the command line.</summary>
public static class StageLaunch
{
    public const string SceneName = "GamePlay";

    /// <summary>The stage's own file in the content folder.</summary>
    public static string FileOf(int code) => $"stages/stage{code}.json";

    /// <summary>
    /// Writes "Car", "CarNumStageNum" and, on a timed stage, "TimeSaver", and sets the guidance
    /// flags the stage's button sets (stage 11 shows how to drive, 41 how the clock works), as a
    /// menu that has just started would hold them; false with a reason for a code that is no stage.
    /// With <paramref name="forThisRunOnly"/> (a start from the command line) the keys hold for this
    /// run but the save keeps the player's own car and stage.
    /// </summary>
    public static bool TryWrite(PreferencesStore prefs, int code, out string why, bool forThisRunOnly = false)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!StageId.TryFromCode(code, out var stage))
        {
            why = "no such stage (stage codes are 11 … 15, 21 … 25, … 81 … 85)";
            return false;
        }

        Action<string, int> write = forThisRunOnly ? prefs.SetSessionInt : prefs.SetInt;
        write(PrefKeys.Car, stage.Car);
        write(PrefKeys.StageCode, code);
        if (stage.Minutes is > 0 and var minutes)
            write(PrefKeys.TimeSaver, minutes);
        // No menu has run: the flags live on a menu controller that no scene holds, as after a menu scene has gone.
        var menu = MainMenuScript.Instance ??= new MainMenuScript();
        menu.ThreeTimes = false;
        menu.TimeTeller = false;
        MainMenuScript.SetGuidance(menu, code);
        why = "";
        return true;
    }

    /// <summary>
    /// Plays the stage again from its start each time its file is saved, so a designer sees the
    /// change in the running game. A broken save leaves the last good stage running, with one message.
    /// </summary>
    public static ContentWatch Watch(GameRuntime runtime, ContentLibrary library, int code)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(library);
        var file = FileOf(code);
        return new ContentWatch(runtime, library.Loader, library.Root, file, () =>
        {
            // Read first: a stage file stands on its own, so a broken one would load as an empty
            // placeholder; while designing, the last good version is more use.
            try
            {
                library.Loader.Read(file);
            }
            catch (SceneLoadException e)
            {
                runtime.Platform.Log(e.Message + " (the stage keeps running as it was)");
                return;
            }

            runtime.Platform.Log($"{file} was saved: stage {code} starts again");
            TryWrite(runtime.Prefs, code, out _, forThisRunOnly: true);
            runtime.Scenes.LoadScene(SceneName);
        });
    }

    /// <summary>The next stage of the same car when its unlock key opens it; null after stage 5 or while it is locked.</summary>
    public static int? NextOpenStage(PreferencesStore prefs, int code)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!StageId.TryFromCode(code, out var stage) || stage.IsLastOfCar)
            return null;
        var next = stage.Next;
        return prefs.GetInt(next.UnlockKey) == 1 ? next.Code : null;
    }
}
