using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The parking sensors in words: "Rear 0.45 m", and "Front 0.20 m - stop" when close, so the
/// distance reads without telling yellow from red or hearing the beeps. Shown with the sensor
/// arcs (the same setting) while something is within their reach.
/// </summary>
public sealed class SensorReadout : Component
{
    private const float Step = 0.05f;
    private const float StopBelow = 0.3f;

    // Built once, so a frame never formats a string: [front = 0, rear = 1][distance in steps].
    private static readonly string[][] Texts = [Build("Front"), Build("Rear")];

    public SceneObject? Box;
    public TextLabel? Label;

    /// <summary>Farthest distance that is read out, as far as the arcs reach.</summary>
    public float ShowBelow = 1.6f;

    private ParkingSensors? _sensors;
    private int _sinceSearch;

    protected override void OnUpdate()
    {
        var sensors = FindSensors();
        // A demonstration's banner has the bottom of the screen, and nobody needs the distance then,
        // nor under a pause, result or fail panel.
        var show = sensors is { Working: true } && Runtime.Aids.SensorDisplay && sensors.Nearest < ShowBelow && !Demonstration.Running
            && GamePlayScript.Instance is not { Driving: false };
        if (show)
        {
            var rear = sensors!.RearNearest < sensors.FrontNearest;
            var d = rear ? sensors.RearNearest : sensors.FrontNearest;
            var step = Math.Clamp((int)MathF.Round(d / Step), 0, Texts[0].Length - 1);
            var text = Texts[rear ? 1 : 0][step];
            if (Label is not null && !ReferenceEquals(Label.Text, text))
                Label.Text = text;
        }

        if (Box is not null && Box.ActiveSelf != show)
            Box.SetActive(show);
    }

    private ParkingSensors? FindSensors()
    {
        if (_sensors is not null && _sensors.IsActive)
            return _sensors;
        _sensors = null;
        if (_sinceSearch++ % 30 != 0 || GamePlayScript.Instance?.Vehicles is not { } vehicles)
            return null;
        foreach (var car in vehicles.Children)
        {
            if (car.ActiveInHierarchy && car.GetComponentInChildren<ParkingSensors>() is { IsActive: true } found)
                return _sensors = found;
        }

        return null;
    }

    private static string[] Build(string side)
    {
        var texts = new string[(int)(2f / Step) + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            var metres = i * Step;
            texts[i] = metres < StopBelow
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{side} {metres:0.00} m - stop")
                : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{side} {metres:0.00} m");
        }

        return texts;
    }
}
