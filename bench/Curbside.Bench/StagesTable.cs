using System.Globalization;
using System.Text;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;
using Curbside.Game.StageKit;

namespace Curbside.Bench;

/// <summary>
/// Not a timing: measures every stage's figures (spare width, clearance, the autopilot's run) and
/// writes the table of the difficulty curve to docs/STAGES.md, so the table is never typed by hand.
/// </summary>
internal sealed class StagesTable : IBenchSuite
{
    private const double MaxSeconds = 300;

    public string Name => "stages";

    public void Run()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var rows = new List<(StageFigure Figure, double Seconds, bool Completed, int Crashes, int TimeLeft, int Par)>();
        foreach (var code in StageCodes.All)
            rows.Add(Drive(root, code));

        var sb = new StringBuilder();
        sb.AppendLine("# The stage curve");
        sb.AppendLine();
        sb.AppendLine("Written by `dotnet run -c Release --project bench/Curbside.Bench -- stages` from the stages as they");
        sb.AppendLine("stand; do not edit it by hand. `Stages/StageCurveTests` and `Stages/DesignedStageTests` hold the curve.");
        sb.AppendLine();
        sb.AppendLine(Inv($"- Spare width: half of what the goal bay leaves beside its car; the curve falls evenly from {StageCurve.FirstSpare:F2} m (car 1, stage 1) to {StageCurve.LastSpare:F2} m (car 8, stage 5), within {StageCurve.SpareTolerance:F2} m."));
        sb.AppendLine("- Clearance: from the car parked square in the middle of the bay to the nearest solid.");
        sb.AppendLine("- Autopilot: game seconds from the start to the stage's completion (the 4 s hold included).");
        sb.AppendLine("- Par: the third star's time, from the stage file's `par`; never below the autopilot's time.");
        sb.AppendLine(Inv($"- Clock used: the share of a timed stage's minutes the autopilot's run took; the curve wants {StageCurve.LeastClockShare:P0} to {StageCurve.MostClockShare:P0}, give or take {StageCurve.ClockTolerance:P0} (a careful player takes two to three times as long)."));
        sb.AppendLine();
        sb.AppendLine("| stage | car | bay (m) | spare a side (m) | curve (m) | clearance (m) | autopilot (s) | par (s) | minutes | time left (s) | clock used |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        var onCurve = 0;
        foreach (var (f, seconds, completed, crashes, left, par) in rows)
        {
            var code = f.Code;
            var minutes = StageCodes.Minutes(code);
            var run = completed ? Inv($"{seconds:F1}") + (crashes > 0 ? Inv($" ({crashes} crash)") : "") : "not completed";
            var clock = "";
            var timeLeft = "";
            if (minutes > 0 && completed)
            {
                var share = StageCurve.ClockShare(code, minutes * 60 - left);
                var inBand = StageCurve.ClockOnCurve(share);
                clock = Inv($"{share:P0}") + (inBand ? "" : " (off the curve)");
                timeLeft = Inv($"{left}");
            }

            var spareOn = MathF.Abs(f.SparePerSide - StageCurve.Spare(code)) <= StageCurve.SpareTolerance;
            if (spareOn && completed && crashes == 0)
                onCurve++;
            sb.AppendLine(Inv($"| {code} | {code / 10} | {f.BayWidth:F2} × {f.BayLength:F2} | {f.SparePerSide:F3} | {StageCurve.Spare(code):F3} | {f.Clearance:F2} | {run} | {par} | {(minutes > 0 ? minutes.ToString(CultureInfo.InvariantCulture) : "")} | {timeLeft} | {clock} |"));
        }

        var file = Path.Combine(RepositoryRoot(), "docs", "STAGES.md");
        File.WriteAllText(file, sb.ToString());
        Console.WriteLine($"wrote {file}");
        Console.WriteLine($"stages_spare_on_curve_and_completed: {onCurve}/{rows.Count}");
    }

    private static (StageFigure, double, bool, int, int, int) Drive(string root, int code)
    {
        GamePlayScript.Instance = null;
        GamePlayScript.Timert = 0;
        MainMenuScript.Instance = new MainMenuScript();
        LevelFail.Instance = null;
        Parked.Ttime = Parked.HoldSeconds;
        var runtime = new GameRuntime(events: new EventLog(record: true)) { ContentRoot = root, AutopilotEnabled = true };
        runtime.Ads = new HouseAds(runtime);
        var library = ContentLibrary.Load(root, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]);
        library.RegisterScenes(runtime.Scenes);
        StageLaunch.TryWrite(runtime.Prefs, code, out _);
        runtime.Start(StageLaunch.SceneName);
        var host = new HeadlessHost(runtime);
        host.Step();
        var figure = StageFigures.Measure(GamePlayScript.Instance!, code);
        var start = runtime.Clock.FrameTime;
        var timeLeft = -1;
        runtime.Events.Emitted += (type, _) =>
        {
            if (type == "complete" && timeLeft < 0)
                timeLeft = GamePlayScript.Timert;
        };
        var done = host.RunUntil(() => runtime.Events.OfType("complete").Count > 0 || runtime.Events.OfType("fail").Count > 0, MaxSeconds);
        var completed = done && runtime.Events.OfType("complete").Count > 0;
        var seconds = runtime.Clock.FrameTime - start;
        return (figure, seconds, completed, runtime.Events.OfType("crash").Count, timeLeft, StagePar.Of(GamePlayScript.Instance, code));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Curbside.slnx")))
                return dir.FullName;
        }

        throw new InvalidOperationException("run this from inside the repository (no Curbside.slnx above the current folder)");
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
