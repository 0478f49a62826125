using Curbside.Engine;
using Curbside.Engine.Audio;

namespace Curbside.Game.Sound;

/// <summary>
/// The game's one-shot cues by name. Components call <see cref="Play"/> with a cue name when
/// something happens; scripted stage machinery (barriers, doors, pumps, brushes, drums) uses the
/// same names so every event sounds the same wherever it is built.
/// </summary>
public static class SoundCues
{
    public const string Crash = "crash";
    public const string HoldTick = "tick";
    public const string Coin = "coin";
    public const string Fail = "fail";
    public const string CountdownBeep = "beep";
    public const string Barrier = "barrier";
    public const string Doors = "doors";
    public const string FuelPump = "fuel";
    public const string WashBrushes = "brushes";
    public const string Drum = "drum";
    public const string Hitch = "hitch";
    public const string Go = "go";

    /// <summary>Every cue name; each is a clip of the same name.</summary>
    public static readonly string[] All = [Crash, HoldTick, Coin, Fail, CountdownBeep, Barrier, Doors, FuelPump, WashBrushes, Drum, Hitch, Go];

    /// <summary>Plays a cue as an effect; an unknown name plays nothing. Returns the voice (0 when none).</summary>
    public static int Play(GameRuntime runtime, string cue, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Array.IndexOf(All, cue) < 0 ? 0 : runtime.Audio.PlayOneShot(cue, SoundCategory.Effects, volume, pitch);
    }

    /// <summary>A crash as loud as it was hard: a tap at walking pace is a knock, 8 m/s and up a full thud (and deeper).</summary>
    public static int PlayCrash(GameRuntime runtime, float impactSpeed)
    {
        var hard = Math.Clamp((float.IsFinite(impactSpeed) ? MathF.Abs(impactSpeed) : 0f) / 8f, 0f, 1f);
        return Play(runtime, Crash, 0.3f + (0.7f * hard), 1.15f - (0.3f * hard));
    }

    /// <summary>One tick of the parking hold; it rises in pitch as the bar fills (0 … 1).</summary>
    public static int PlayHoldTick(GameRuntime runtime, float filled) =>
        Play(runtime, HoldTick, 0.7f, 1f + (Math.Clamp(filled, 0f, 1f) * 0.9f));

    /// <summary>A warning beep of the countdown; the last three seconds beep higher.</summary>
    public static int PlayCountdownBeep(GameRuntime runtime, int secondsLeft) =>
        Play(runtime, CountdownBeep, 0.8f, secondsLeft <= 3 ? 1.5f : 1f);

    /// <summary>One coin chime for every hundred the count passes on its way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static int PlayCoinsCounted(GameRuntime runtime, int from, int to)
    {
        var chimes = 0;
        for (var hundred = (Math.Max(0, from) / 100) + 1; hundred * 100 <= to; hundred++)
        {
            // Each chime a little higher, so a long count climbs.
            Play(runtime, Coin, 0.8f, 1f + (Math.Min(hundred - 1, 10) * 0.03f));
            chimes++;
        }

        return chimes;
    }
}
