namespace Curbside.Engine.Vehicles;

/// <summary>
/// The player's choices for the driving aids and views, for every car of one running game. The
/// desktop settings write them here and save what the cars change (the view C picks, the guide
/// lines G turns off), so a choice lasts across Replay and stage loads.
/// </summary>
public sealed class DrivingAidSettings
{
    private CarView _view = CarView.Chase;
    private bool _guideLines = true;

    /// <summary>Arcs round the car for the parking sensors.</summary>
    public bool SensorDisplay { get; set; } = true;

    /// <summary>Beeps for the parking sensors.</summary>
    public bool SensorSound { get; set; } = true;

    /// <summary>The chase view swings round to look back while reversing.</summary>
    public bool ChaseLooksBack { get; set; } = true;

    /// <summary>The top view turns with the car instead of keeping north up.</summary>
    public bool TopViewFollowsHeading { get; set; }

    /// <summary>A small rear view while reversing.</summary>
    public bool RearViewInset { get; set; } = true;

    public bool GuideLines
    {
        get => _guideLines;
        set
        {
            if (_guideLines == value)
                return;
            _guideLines = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The view the cars start in.</summary>
    public CarView View
    {
        get => _view;
        set
        {
            if (_view == value)
                return;
            _view = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Raised when a car changed a choice (the view, the guide lines), so it can be saved.</summary>
    public event Action? Changed;
}
