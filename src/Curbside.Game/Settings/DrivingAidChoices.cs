using System.Text.Json;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Settings;

/// <summary>
/// The driving aids and views as the desktop settings keep them: one JSON object, "DrivingAids",
/// beside the other settings. Applied to the running game's <see cref="DrivingAidSettings"/>.
/// </summary>
public sealed record DrivingAidChoices
{
    public static readonly DrivingAidChoices Defaults = new();

    // The on/off choices by their name in the file, in the order they are written.
    private static readonly (string Name, Func<DrivingAidChoices, bool> Get, Func<DrivingAidChoices, bool, DrivingAidChoices> Set)[] Switches =
    [
        (nameof(SensorSound), c => c.SensorSound, (c, on) => c with { SensorSound = on }),
        (nameof(SensorDisplay), c => c.SensorDisplay, (c, on) => c with { SensorDisplay = on }),
        (nameof(GuideLines), c => c.GuideLines, (c, on) => c with { GuideLines = on }),
        (nameof(ChaseLooksBack), c => c.ChaseLooksBack, (c, on) => c with { ChaseLooksBack = on }),
        (nameof(TopViewFollowsHeading), c => c.TopViewFollowsHeading, (c, on) => c with { TopViewFollowsHeading = on }),
        (nameof(RearViewInset), c => c.RearViewInset, (c, on) => c with { RearViewInset = on }),
    ];

    public bool SensorSound { get; init; } = true;

    public bool SensorDisplay { get; init; } = true;

    public bool GuideLines { get; init; } = true;

    public bool ChaseLooksBack { get; init; } = true;

    public bool TopViewFollowsHeading { get; init; }

    public bool RearViewInset { get; init; } = true;

    /// <summary>The view a stage starts in: the last one picked with C.</summary>
    public CarView View { get; init; } = CarView.Chase;

    public void ApplyTo(DrivingAidSettings aids)
    {
        ArgumentNullException.ThrowIfNull(aids);
        aids.SensorSound = SensorSound;
        aids.SensorDisplay = SensorDisplay;
        aids.GuideLines = GuideLines;
        aids.ChaseLooksBack = ChaseLooksBack;
        aids.TopViewFollowsHeading = TopViewFollowsHeading;
        aids.RearViewInset = RearViewInset;
        aids.View = View;
    }

    /// <summary>Reads the object; a value of the wrong kind keeps its default and is named in <paramref name="bad"/>.</summary>
    public static DrivingAidChoices Read(JsonElement e, List<string> bad)
    {
        ArgumentNullException.ThrowIfNull(bad);
        var c = Defaults;
        if (e.ValueKind != JsonValueKind.Object)
        {
            bad.Add("\"DrivingAids\" must be an object");
            return c;
        }

        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "View")
            {
                if (ViewNamed(p.Value) is { } view)
                    c = c with { View = view };
                else
                    bad.Add("\"DrivingAids.View\" must be \"Chase\", \"Top\" or \"Bonnet\"");
                continue;
            }

            // Keys of a newer build are left alone.
            if (Array.FindIndex(Switches, s => s.Name == p.Name) is var i and >= 0)
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    c = Switches[i].Set(c, p.Value.GetBoolean());
                else
                    bad.Add($"\"DrivingAids.{p.Name}\" must be true or false");
            }
        }

        return c;
    }

    private static CarView? ViewNamed(JsonElement e) => e.ValueKind != JsonValueKind.String ? null : e.GetString() switch
    {
        "Chase" => CarView.Chase,
        "Top" => CarView.Top,
        "Bonnet" => CarView.Bonnet,
        _ => null,
    };

    public void Write(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject("DrivingAids");
        foreach (var (name, get, _) in Switches)
            w.WriteBoolean(name, get(this));
        w.WriteString(nameof(View), View.ToString());
        w.WriteEndObject();
    }
}
