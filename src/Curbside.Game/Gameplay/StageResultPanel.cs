using System.Globalization;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;
using Color = Curbside.Engine.Ui.Color;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The "Parked!" panel's account of how the car was parked: distance off the centre line, angle
/// off the bay's axis, crashes and time counted up from zero, then the stars one by one. Shows
/// "Continue" only when the next stage of the car is open; without it the panel closes up over
/// its place, so the buttons below leave no gap.
/// </summary>
public sealed class StageResultPanel : Component
{
    public const float CountSeconds = 0.9f;
    public const float StarInterval = 0.25f;
    public const float PopSeconds = 0.2f;

    public TextLabel? Offset;
    public TextLabel? Angle;
    public TextLabel? Crashes;
    public TextLabel? Taken;
    public TextLabel? Par;
    public Image? Star1;
    public Image? Star2;
    public Image? Star3;

    /// <summary>Under the stars: what a star is for while they count, then which were earned and which missed.</summary>
    public TextLabel? Rules;
    public SceneObject? Continue;

    /// <summary>How much shorter the panel gets while "Continue" is hidden: its height and the gap under it.</summary>
    public float ContinueRoom = 82;

    public Color Earned = new(255, 210, 58);
    public Color Missed = new(58, 70, 88);
    public Color Good = new(138, 224, 160);
    public Color Plain = Color.White;

    private ParkingResult? _shown;
    private string[] _offsets = [];
    private string[] _angles = [];
    private string[] _crashes = [];
    private string _rulesBefore = "";
    private string _reasons = "";
    private float _elapsed;
    private bool _finished;
    private float _starSize;
    private Panel? _box;
    private float _boxHeight;

    /// <summary>The result on show, once the panel has one.</summary>
    public ParkingResult? Shown => _shown;

    /// <summary>Whether the count-up and the stars have finished.</summary>
    public bool Finished => _finished;

    protected override void OnFirstFrame()
    {
        _starSize = Star1?.Width ?? 0;
        _box = SceneObject.GetComponent<Panel>();
        _boxHeight = _box?.Height ?? 0;
        _rulesBefore = Rules?.Text ?? "";
    }

    /// <summary>
    /// Which of the three stars were earned and which missed, in a player's words: the stars light
    /// from the left whatever earned them, so the line says what they stand for.
    /// </summary>
    public static string StarReasons(bool noCrash, bool square, bool inPar)
    {
        var earned = new List<string>(3);
        var missed = new List<string>(3);
        (noCrash ? earned : missed).Add("no crash");
        (square ? earned : missed).Add("parked square");
        (inPar ? earned : missed).Add("beat par");
        if (missed.Count == 0)
            return "All three: no crash, parked square, beat par";
        var got = earned.Count == 0 ? "One star for finishing" : "Star for " + string.Join(", ", earned);
        return got + " · Missed: " + string.Join(", ", missed);
    }

    protected override void OnUpdate()
    {
        var result = Parked.LastResult;
        if (result is null)
            return;
        if (_shown != result)
        {
            _shown = result;
            _elapsed = 0;
            _finished = false;
            var r = result.Value;
            _offsets = CountUpSteps.Texts(e => string.Create(CultureInfo.InvariantCulture, $"{r.Offset * e:0.00} m"));
            _angles = CountUpSteps.Texts(e => string.Create(CultureInfo.InvariantCulture, $"{r.Angle * e:0.0}°"));
            _crashes = CountUpSteps.Texts(e => ((int)MathF.Round(r.Crashes * e)).ToString(CultureInfo.InvariantCulture));
            var code = Prefs.GetInt(PrefKeys.StageCode);
            var canContinue = StageLaunch.NextOpenStage(Prefs, code) is not null;
            Continue?.SetActive(canContinue);
            if (_box is not null && Continue is not null)
                _box.Height = canContinue ? _boxHeight : _boxHeight - ContinueRoom;
            var par = StagePar.Of(GamePlayScript.Instance, code);
            if (Par is not null)
                Par.Text = "Par " + GamePlayScript.FormatTime(par);
            var square = ParkingResult.IsSquare(r.Offset, r.Angle);
            _reasons = StarReasons(r.Crashes <= 0, square, r.Seconds <= par);
            if (Rules is not null)
                Rules.Text = _rulesBefore;
        }
        else if (_finished)
        {
            return;
        }
        else
        {
            _elapsed += Runtime.Clock.RealDelta;
        }

        Show(result.Value, _elapsed);
    }

    private void Show(ParkingResult r, float t)
    {
        var step = CountUpSteps.StepAt(t);
        var done = step == CountUpSteps.Steps;
        var square = ParkingResult.IsSquare(r.Offset, r.Angle);
        var inPar = r.Seconds <= StagePar.Of(GamePlayScript.Instance, Prefs.GetInt(PrefKeys.StageCode));
        Set(Offset, _offsets[step], done && square);
        Set(Angle, _angles[step], done && square);
        Set(Crashes, _crashes[step], done && r.Crashes == 0);
        Set(Taken, GamePlayScript.FormatTime((int)(r.Seconds * CountUpSteps.Share(step))), done && inPar);

        var starsDone = true;
        for (var i = 0; i < 3; i++)
        {
            var star = i switch { 0 => Star1, 1 => Star2, _ => Star3 };
            if (star is null)
                continue;
            var since = t - CountSeconds - i * StarInterval;
            var earned = i < r.Stars && since >= 0;
            star.Color = earned ? Earned : Missed;
            var pop = earned && since < PopSeconds ? 1f + 0.5f * (1f - since / PopSeconds) : 1f;
            star.Width = star.Height = _starSize * pop;
            if (i < r.Stars && since < PopSeconds)
                starsDone = false;
        }

        _finished = done && starsDone;
        if (Rules is not null && done)
            Rules.Text = _reasons;
    }

    private void Set(TextLabel? label, string text, bool good)
    {
        if (label is null)
            return;
        label.Text = text;
        label.Color = good ? Good : Plain;
    }
}
