namespace Curbside.Game.Settings;

/// <summary>Edge smoothing (multisampling): on a software renderer it costs a third of a frame.</summary>
public enum Smoothing
{
    /// <summary>Off on a software renderer, on with a graphics card.</summary>
    Auto,
    On,
    Off,
}

/// <summary>How the sun's shadows are drawn.</summary>
public enum ShadowQuality
{
    /// <summary>The sun's view drawn at full size.</summary>
    High,

    /// <summary>The sun's view drawn at half the size: a cheaper shadow pass, blurrier edges.</summary>
    Low,

    /// <summary>No shadow pass at all.</summary>
    Off,
}

/// <summary>The graphics sub-panel's choices, kept in the desktop settings file as "Graphics".</summary>
public sealed record GraphicsChoices
{
    public static readonly GraphicsChoices Defaults = new();

    public Smoothing Smoothing { get; init; } = Smoothing.Auto;

    public ShadowQuality Shadows { get; init; } = ShadowQuality.High;

    public static string Name(Smoothing s) => s switch
    {
        Smoothing.On => "On",
        Smoothing.Off => "Off",
        _ => "Auto",
    };

    public static string Name(ShadowQuality q) => q switch
    {
        ShadowQuality.Low => "Low",
        ShadowQuality.Off => "Off",
        _ => "High",
    };

    public GraphicsChoices NextSmoothing() => this with { Smoothing = (Smoothing)(((int)Smoothing + 1) % 3) };

    public GraphicsChoices NextShadows() => this with { Shadows = (ShadowQuality)(((int)Shadows + 1) % 3) };

    /// <summary>Reads the "Graphics" object; a bad value is named in <paramref name="bad"/> and left at its default.</summary>
    public static GraphicsChoices Read(System.Text.Json.JsonElement e, List<string> bad)
    {
        ArgumentNullException.ThrowIfNull(bad);
        var c = Defaults;
        if (e.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            bad.Add("\"Graphics\" must be an object");
            return c;
        }

        foreach (var p in e.EnumerateObject())
        {
            var text = p.Value.ValueKind == System.Text.Json.JsonValueKind.String ? p.Value.GetString() : null;
            switch (p.Name)
            {
                case "Smoothing" when Enum.TryParse<Smoothing>(text, ignoreCase: true, out var s) && Enum.IsDefined(s) && !int.TryParse(text, out _):
                    c = c with { Smoothing = s };
                    break;
                case "Smoothing":
                    bad.Add("\"Graphics.Smoothing\" must be \"auto\", \"on\" or \"off\"");
                    break;
                case "Shadows" when Enum.TryParse<ShadowQuality>(text, ignoreCase: true, out var q) && Enum.IsDefined(q) && !int.TryParse(text, out _):
                    c = c with { Shadows = q };
                    break;
                case "Shadows":
                    bad.Add("\"Graphics.Shadows\" must be \"high\", \"low\" or \"off\"");
                    break;
                default:
                    break;
            }
        }

        return c;
    }

    public void Write(System.Text.Json.Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject("Graphics");
        w.WriteString(nameof(Smoothing), Name(Smoothing).ToLowerInvariant());
        w.WriteString(nameof(Shadows), Name(Shadows).ToLowerInvariant());
        w.WriteEndObject();
    }
}
