using System.Globalization;
using System.Text;

namespace Curbside.Soak;

/// <summary>What a soak run saw: faults, exceptions, memory and how much was played.</summary>
public sealed class SoakReport
{
    public double HostHours { get; set; }

    public double WallSeconds { get; set; }

    public long Frames { get; set; }

    public int SceneLoads { get; set; }

    public int StageStarts { get; set; }

    /// <summary>Frames played on a stage (the gameplay scene).</summary>
    public long StageFrames { get; set; }

    public int Completions { get; set; }

    public int Failures { get; set; }

    public int Clicks { get; set; }

    public int KeyHolds { get; set; }

    /// <summary>Times the game was quit (by the keyboard's Esc and Enter) and started again.</summary>
    public int Restarts { get; set; }

    /// <summary>Faults reported by handlers, exceptions out of a frame, stranded players: one line each.</summary>
    public List<string> Faults { get; } = [];

    public int FaultCount { get; set; }

    /// <summary>Managed heap after a full collection, at the first menu start after the warm-up loads (bytes).</summary>
    public long MemoryAfterWarmUp { get; set; }

    /// <summary>The same at the last menu start that was measured (at most one every ten host minutes).</summary>
    public long MemoryAtEnd { get; set; }

    public long MemoryPeak { get; set; }

    public long Growth => MemoryAtEnd - MemoryAfterWarmUp;

    public void Fault(string line)
    {
        FaultCount++;
        if (Faults.Count < 50)
            Faults.Add(line);
    }

    public override string ToString()
    {
        static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F2", CultureInfo.InvariantCulture);
        var b = new StringBuilder();
        b.AppendLine(CultureInfo.InvariantCulture, $"host_hours: {HostHours:F2}");
        b.AppendLine(CultureInfo.InvariantCulture, $"wall_seconds: {WallSeconds:F1}");
        b.AppendLine(CultureInfo.InvariantCulture, $"frames: {Frames}");
        b.AppendLine(CultureInfo.InvariantCulture, $"scene_loads: {SceneLoads}");
        b.AppendLine(CultureInfo.InvariantCulture, $"stage_starts: {StageStarts}");
        b.AppendLine(CultureInfo.InvariantCulture, $"stage_hours: {StageFrames / 216000.0:F2} (host hours on a stage)");
        b.AppendLine(CultureInfo.InvariantCulture, $"completions: {Completions}");
        b.AppendLine(CultureInfo.InvariantCulture, $"failures: {Failures}");
        b.AppendLine(CultureInfo.InvariantCulture, $"clicks: {Clicks}");
        b.AppendLine(CultureInfo.InvariantCulture, $"key_holds: {KeyHolds}");
        b.AppendLine(CultureInfo.InvariantCulture, $"restarts: {Restarts}");
        b.AppendLine(CultureInfo.InvariantCulture, $"memory_after_warm_up_mb: {Mb(MemoryAfterWarmUp)} (managed heap at the first menu start after the warm-up loads)");
        b.AppendLine(CultureInfo.InvariantCulture, $"memory_at_end_mb: {Mb(MemoryAtEnd)} (at the last menu start measured)");
        b.AppendLine(CultureInfo.InvariantCulture, $"memory_peak_mb: {Mb(MemoryPeak)}");
        b.AppendLine(CultureInfo.InvariantCulture, $"memory_growth_mb: {Mb(Growth)} (end against after warm-up)");
        foreach (var f in Faults)
            b.AppendLine("fault: " + f);
        b.Append(CultureInfo.InvariantCulture, $"faults: {FaultCount}");
        return b.ToString();
    }
}
