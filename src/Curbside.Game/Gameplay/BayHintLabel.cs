using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.StageEvents;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Says why no hold starts while the car stands in its bay over a line ("Front over the line:
/// back up", …), and why no fuel stop starts while the car stands just short of the pump's
/// box: shows <see cref="Box"/> with the hint while there is one.
/// </summary>
public sealed class BayHintLabel : Component
{
    public SceneObject? Box;
    public TextLabel? Label;

    private ParkingBayGate? _gate;
    private IFuelStopTrigger? _fuel;
    private string _shown = "";
    private int _sinceSearch;
    private int _sinceFuelSearch;

    protected override void OnUpdate()
    {
        var hint = FindGate()?.Hint ?? "";
        if (hint.Length == 0)
            hint = FindFuelStop()?.PullUpHint ?? "";
        if (!ReferenceEquals(hint, _shown))
        {
            _shown = hint;
            if (Label is not null && hint.Length > 0)
                Label.Text = hint;
        }

        // Under a pause, result or fail panel the hint is no use, and it would stand out of the dimmed view.
        var show = hint.Length > 0 && GamePlayScript.Instance is not { Driving: false };
        if (Box is not null && Box.ActiveSelf != show)
            Box.SetActive(show);
    }

    /// <summary>The gate of the stage being played.</summary>
    public ParkingBayGate? FindGate()
    {
        if (_gate is not null && _gate.IsActive)
            return _gate;
        _gate = null;
        // A stage without a bay is looked over again only now and then.
        if (_sinceSearch++ % 30 != 0)
            return null;
        return GamePlayScript.Instance?.PlayingStage()?.GetComponentInChildren<ParkingBayGate>() is { IsActive: true } gate ? _gate = gate : null;
    }

    /// <summary>The fuel stop of the stage being played, if it has one.</summary>
    public IFuelStopTrigger? FindFuelStop()
    {
        if (_fuel is Component { IsActive: true })
            return _fuel;
        _fuel = null;
        if (_sinceFuelSearch++ % 30 != 0)
            return null;
        return GamePlayScript.Instance?.PlayingStage()?.GetComponentInChildren<IFuelStopTrigger>() is Component { IsActive: true } fuel
            ? _fuel = (IFuelStopTrigger)fuel
            : null;
    }
}
