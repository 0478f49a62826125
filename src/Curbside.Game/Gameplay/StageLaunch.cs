using Curbside.Engine.Preferences;
using Curbside.Game.Progress;

namespace Curbside.Game.Gameplay;

/// <summary>Starts a stage the way its menu button would, for the command line.</summary>
public static class StageLaunch
{
    public const string SceneName = "GamePlay";

    /// <summary>Writes "Car", "CarNumStageNum" and, on a timed stage, "TimeSaver"; false with a reason for a code that is no stage.</summary>
    public static bool TryWrite(PreferencesStore prefs, int code, out string why)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!StageId.TryFromCode(code, out var stage))
        {
            why = "no such stage (stage codes are 11 … 15, 21 … 25, … 81 … 85)";
            return false;
        }

        prefs.SetInt(PrefKeys.Car, stage.Car);
        prefs.SetInt(PrefKeys.StageCode, code);
        if (stage.Minutes is > 0 and var minutes)
            prefs.SetInt(PrefKeys.TimeSaver, minutes);
        why = "";
        return true;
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
