using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Keeps the driving screen's groups apart however small the screen is against the interface (a
/// large interface size, a narrow window): the stage hint and the parking bar stay in the top band
/// between the crash counter and the pause button, narrower and a line taller if need be; the
/// guidance, sensor and demonstration panels sit between the pedals, or above them when there is
/// no room, drawn smaller if they must. The hint hides, and the stage's notices fade out, while the
/// pause, fail or "Parked!" panel is up, where they would show through the panel. A stage's own notices at the top of the screen move down
/// by the line the hint gains, so a three-line hint does not run into them. The rear view's frame
/// sits below a hint that reaches across it, and while it shows the top band stands left of it,
/// narrower if the clock leaves too little room.
/// </summary>
public sealed class HudPlacement : Component
{
    /// <summary>The name of the hint label's object in every stage.</summary>
    public const string HintName = "Hint";

    /// <summary>The parking bar's band at the top, and the band of the panels at the bottom.</summary>
    public Panel? TopBand;
    public Panel? MidBand;

    /// <summary>Room kept at each side of the top band for the corner groups, reference units.</summary>
    public float SideRoom = 236;

    public float HintMaxWidth = 820;
    public float TopBandMaxWidth = 800;

    /// <summary>The hint's height for two lines, and for three once it is narrower than <see cref="TwoLineWidth"/>.</summary>
    public float TwoLineHeight = 56;
    public float ThreeLineHeight = 84;
    public float TwoLineWidth = 700;

    /// <summary>Width each pedal group takes from its bottom corner, and the height the pair takes from the bottom.</summary>
    public float PedalSide = 340;
    public float PedalTop = 224;

    /// <summary>Widest panel of the bottom band, and what the top of the screen keeps for the hint.</summary>
    public float MidWidth = 580;
    public float TopReserve = 104;

    /// <summary>Room kept between the rear view's frame and what moves out of its way, reference units.</summary>
    public float FrameGap = 12;

    /// <summary>The least share of its size the rear view's frame is drawn at to make room.</summary>
    public float MinFrameShare = 0.6f;

    /// <summary>Room kept between a stage's notice and the box above it, reference units.</summary>
    public float NoticeGap = 8;

    private SceneObject? _hint;
    private TextLabel? _label;
    private readonly List<Panel> _bandBoxes = [];
    private readonly List<Panel> _midBoxes = [];
    private Panel? _timer;

    // The stage's notices placed from the top of the screen, with the place their stage gives them.
    // Its texts follow the hint down when it takes a third line; its boxes (a zone's hold bar) stay.
    private readonly List<(UiElement Label, float Y, float Opacity, bool FollowsHint)> _notices = [];

    protected override void OnUpdate()
    {
        var canvas = Runtime.Ui.CanvasSize;
        var band = Math.Max(120, canvas.X - 2 * SideRoom);
        if (TopBand is not null)
        {
            TopBand.Width = Math.Min(TopBandMaxWidth, band);
            TopBand.X = 0;
            // Found on the first frame: a list that grows later would allocate in the middle of a drive.
            if (_bandBoxes.Count == 0)
            {
                TopBand.SceneObject.GetComponentsInChildren(_bandBoxes);
                _bandBoxes.Remove(TopBand);
            }
        }

        PlaceMidBand(canvas.X, canvas.Y);
        if (MidBand is not null && _midBoxes.Count == 0)
        {
            MidBand.SceneObject.GetComponentsInChildren(_midBoxes);
            _midBoxes.Remove(MidBand);
        }

        if (GamePlayScript.Instance is not { } game)
            return;
        if (_hint is null || !_hint.IsAlive || !(_hint.Parent?.ActiveInHierarchy ?? false))
        {
            _hint = FindHint(game);
            _label = _hint?.GetComponent<TextLabel>();
            FindNotices(_hint?.Parent);
        }

        if (_hint is null)
            return;
        var dialog = Up(game.PausePanel) || Up(game.FailPanel) || Up(game.CompletePanel);
        if (_hint.ActiveSelf == dialog)
            _hint.SetActive(!dialog);
        // The stage's notices are its own to show and hide: under a panel they are only faded out.
        for (var i = 0; i < _notices.Count; i++)
        {
            var opacity = dialog ? 0f : _notices[i].Opacity;
            if (_notices[i].Label.Opacity != opacity)
                _notices[i].Label.Opacity = opacity;
        }

        if (_label is not null)
        {
            _label.Width = Math.Min(HintMaxWidth, band);
            _label.Height = _label.Width >= TwoLineWidth ? TwoLineHeight : ThreeLineHeight;
            var lower = _label.Height - TwoLineHeight;
            for (var i = 0; i < _notices.Count; i++)
                _notices[i].Label.Y = _notices[i].Y + (_notices[i].FollowsHint ? lower : 0);
        }

    }

    // Where the bottom panels stand above the pedals (a large interface), a notice or box they
    // would run into goes up, down to just under the hint at the highest.
    private void KeepAboveMidBand()
    {
        if (MidBand is null || MidBand.Y == 0 || _notices.Count == 0)
            return;
        var ceiling = float.MaxValue;
        var ui = Runtime.Ui;
        for (var i = 0; i < _midBoxes.Count; i++)
        {
            if (_midBoxes[i].SceneObject.ActiveInHierarchy && _midBoxes[i].Color.A > 0)
                ceiling = Math.Min(ceiling, ui.RectOf(_midBoxes[i]).Y);
        }

        if (ceiling == float.MaxValue)
            return;
        var highest = _label is { } hint && _hint is { ActiveInHierarchy: true } ? hint.Y + hint.Height + NoticeGap : TopReserve;
        for (var i = _notices.Count - 1; i >= 0; i--)
        {
            var notice = _notices[i].Label;
            if (!Shows(notice) || notice.Y + notice.Height + NoticeGap <= ceiling)
                continue;
            notice.Y = Math.Max(highest, ceiling - NoticeGap - notice.Height);
            ceiling = notice.Y;
        }
    }

    // A notice where the parking bar or the bay's hint shows goes under it (and the notices after
    // it under that), so the bar and the hint never run over a stage's message.
    private void StackUnderBand()
    {
        if (TopBand is null || _notices.Count == 0)
            return;
        var bottom = 0f;
        for (var i = 0; i < _bandBoxes.Count; i++)
        {
            var box = _bandBoxes[i];
            if (!box.SceneObject.ActiveInHierarchy || box.Width <= 0 || box.Height <= 0)
                continue;
            var fit = Math.Min(1f, Math.Min((TopBand.Width - 2 * UiSystem.FitMargin) / box.Width, (TopBand.Height - 2 * UiSystem.FitMargin) / box.Height));
            bottom = Math.Max(bottom, (box.Y + box.Height) * Math.Max(0.05f, fit));
        }

        if (bottom <= 0)
            return;
        var floor = TopBand.Y + bottom + NoticeGap;
        for (var i = 0; i < _notices.Count; i++)
        {
            var label = _notices[i].Label;
            if (!Shows(label) || label.Y + label.Height <= TopBand.Y || label.Y >= floor)
                continue;
            label.Y = floor;
            floor = label.Y + label.Height + NoticeGap;
        }
    }

    private static bool Shows(UiElement e) => (e is not TextLabel t || t.Text.Length > 0) && e.Opacity > 0.01f && e.SceneObject.ActiveInHierarchy;

    // A notice's box: they stand at the top of the screen, each in no box but the screen.
    private static UiRect NoticeRect(UiElement label, System.Numerics.Vector2 canvas) =>
        new(canvas.X / 2 + label.X - label.Width / 2, label.Y, label.Width, label.Height);

    // After the cameras have switched the rear view on or off for this frame, and the HUD's
    // panels have come and gone.
    protected override void OnLateUpdate()
    {
        if (GamePlayScript.Instance is not { } game)
            return;
        // After every panel has been shown or hidden for this frame, so none is a frame late.
        if (_hint is not null)
        {
            StackUnderBand();
            KeepAboveMidBand();
        }

        if (game.DrivenRearView() is not { } rear)
            return;
        var canvas = Runtime.Ui.CanvasSize;
        var frame = RearViewFrame.On(canvas);
        var below = 0f;
        if (_label is { IsActive: true } && _hint is { ActiveInHierarchy: true })
            below = Below(Runtime.Ui.RectOf(_label), frame, below);
        for (var i = 0; i < _notices.Count; i++)
        {
            if (Shows(_notices[i].Label))
                below = Below(NoticeRect(_notices[i].Label, canvas), frame, below);
        }

        if (below > frame.Y)
        {
            // Smaller, if it must be, to end above the pedals; not so small that it shows nothing.
            var height = Math.Min(frame.Height, canvas.Y - PedalTop - FrameGap - below);
            if (height >= MinFrameShare * frame.Height)
            {
                var width = height * 16f / 9f;
                frame = new UiRect(frame.X + frame.Width - width, below, width, height);
            }
        }

        rear.Frame = frame;
        if (rear.SceneObject.ActiveInHierarchy)
            KeepBandClear(game, frame, canvas);
    }

    // How far down the frame has to start to stand clear of a text that reaches across it.
    private float Below(UiRect text, UiRect frame, float below) =>
        text.X + text.Width + FrameGap > frame.X && text.Y < frame.Y + frame.Height ? Math.Max(below, text.Y + text.Height + FrameGap) : below;

    // Moves the top band's boxes left of the frame by as little as will do; between the clock and
    // the frame they shrink to the room there is.
    private void KeepBandClear(GamePlayScript game, UiRect frame, System.Numerics.Vector2 canvas)
    {
        if (TopBand is null || frame.Y >= TopBand.Y + TopBand.Height || frame.Y + frame.Height <= TopBand.Y)
            return;
        var widest = 0f;
        for (var i = 0; i < _bandBoxes.Count; i++)
        {
            if (_bandBoxes[i].SceneObject.ActiveInHierarchy)
                widest = Math.Max(widest, Math.Min(_bandBoxes[i].Width, TopBand.Width - 2 * UiSystem.FitMargin));
        }

        var middle = canvas.X / 2;
        var right = frame.X - FrameGap;
        if (widest <= 0 || middle + widest / 2 <= right)
            return;
        var left = UiSystem.FitMargin;
        _timer ??= game.TimerPanel?.GetComponent<Panel>();
        if (_timer is { IsActive: true })
        {
            var clock = Runtime.Ui.RectOf(_timer);
            if (clock.Y < TopBand.Y + TopBand.Height && clock.Y + clock.Height > TopBand.Y)
                left = Math.Max(left, clock.X + clock.Width + FrameGap);
        }

        if (right - widest >= left)
        {
            TopBand.X = right - widest / 2 - middle;
            return;
        }

        var room = Math.Max(0, right - left);
        TopBand.Width = room + 2 * UiSystem.FitMargin;
        TopBand.X = (left + right) / 2 - middle;
    }

    private void FindNotices(SceneObject? stage)
    {
        foreach (var (label, y, opacity, _) in _notices)
        {
            label.Y = y;
            label.Opacity = opacity;
        }

        _notices.Clear();
        if (stage is null)
            return;
        var labels = new List<TextLabel>();
        stage.GetComponentsInChildren(labels);
        foreach (var label in labels)
        {
            if (label != _label && label.Anchor == Anchor.Top && !OnPanel(label.SceneObject))
                _notices.Add((label, label.Y, label.Opacity, true));
        }

        var boxes = new List<Panel>();
        stage.GetComponentsInChildren(boxes);
        foreach (var box in boxes)
        {
            if (box.Anchor == Anchor.Top && !OnPanel(box.SceneObject))
                _notices.Add((box, box.Y, box.Opacity, false));
        }

        // Top to bottom, so the ones pushed under the top band keep their order.
        _notices.Sort((a, b) => a.Y.CompareTo(b.Y));
    }

    private static bool OnPanel(SceneObject obj)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Panel>() is not null)
                return true;
        }

        return false;
    }

    private void PlaceMidBand(float width, float height)
    {
        if (MidBand is null)
            return;
        var between = width - 2 * PedalSide;
        if (between >= MidWidth + 2 * UiSystem.FitMargin)
        {
            MidBand.Y = 0;
            MidBand.Width = between;
            MidBand.Height = Math.Max(0, height - TopReserve);
        }
        else
        {
            MidBand.Y = -PedalTop;
            MidBand.Width = width;
            MidBand.Height = Math.Max(0, height - PedalTop - TopReserve);
        }
    }

    private static bool Up(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    private static SceneObject? FindHint(GamePlayScript game)
    {
        if (game.PlayingStage() is not { } stage)
            return null;
        for (var j = 0; j < stage.ChildCount; j++)
        {
            if (stage.GetChild(j).Name == HintName)
                return stage.GetChild(j);
        }

        return null;
    }
}
