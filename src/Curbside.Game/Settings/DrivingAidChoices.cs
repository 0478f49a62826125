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
            var isBool = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False;
            var b = isBool && p.Value.GetBoolean();
            switch (p.Name)
            {
                case "SensorSound" when isBool:
                    c = c with { SensorSound = b };
                    break;
                case "SensorDisplay" when isBool:
                    c = c with { SensorDisplay = b };
                    break;
                case "GuideLines" when isBool:
                    c = c with { GuideLines = b };
                    break;
                case "ChaseLooksBack" when isBool:
                    c = c with { ChaseLooksBack = b };
                    break;
                case "TopViewFollowsHeading" when isBool:
                    c = c with { TopViewFollowsHeading = b };
                    break;
                case "RearViewInset" when isBool:
                    c = c with { RearViewInset = b };
                    break;
                case "View" when ViewNamed(p.Value) is { } view:
                    c = c with { View = view };
                    break;
                case "View":
                    bad.Add("\"DrivingAids.View\" must be \"Chase\", \"Top\" or \"Bonnet\"");
                    break;
                case "SensorSound" or "SensorDisplay" or "GuideLines" or "ChaseLooksBack" or "TopViewFollowsHeading" or "RearViewInset":
                    bad.Add($"\"DrivingAids.{p.Name}\" must be true or false");
                    break;
                default:
                    // Keys of a newer build are left alone.
                    break;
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
        w.WriteBoolean(nameof(SensorSound), SensorSound);
        w.WriteBoolean(nameof(SensorDisplay), SensorDisplay);
        w.WriteBoolean(nameof(GuideLines), GuideLines);
        w.WriteBoolean(nameof(ChaseLooksBack), ChaseLooksBack);
        w.WriteBoolean(nameof(TopViewFollowsHeading), TopViewFollowsHeading);
        w.WriteBoolean(nameof(RearViewInset), RearViewInset);
        w.WriteString(nameof(View), View.ToString());
        w.WriteEndObject();
    }
}
