using System.Numerics;
using Curbside.Engine.Input;

namespace Curbside.Engine.Ui;

/// <summary>
/// Keyboard and gamepad focus on the buttons of the frontmost panel: the arrows or the d-pad move
/// it to the nearest button in that direction, Enter or A presses it. Only buttons that a click at
/// their centre would reach take part, so a panel on top hides the buttons it covers. The first
/// press of a direction shows the focus on the panel's main button (marked to be focused first, or
/// its Enter shortcut).
/// </summary>
internal sealed class UiFocus
{
    private readonly UiSystem _ui;
    private readonly List<Button> _candidates = new(32);
    private Button? _current;

    // Set by a key or pad press, cleared by the pointer: only then does a new panel get a focus of its own.
    private bool _keyboardMode;

    public UiFocus(UiSystem ui) => _ui = ui;

    public Button? Current => _current;

    /// <summary>A key or pad button pressed a button by its shortcut: the next panel gets a focus, so Enter goes on working.</summary>
    public void KeyboardUsed() => _keyboardMode = true;

    public void PointerUsed()
    {
        _keyboardMode = false;
        Set(null);
    }

    public bool Put(Button? button)
    {
        if (button is not null && !_ui.Reaches(button))
            return false;
        _keyboardMode = button is not null;
        Set(button);
        return true;
    }

    /// <summary>Drops a focus that can no longer be pressed; in keyboard use the new front panel gets one.</summary>
    public void Validate()
    {
        if (_current is not null && !_ui.Reaches(_current))
            Set(null);
        if (_current is null && _keyboardMode)
            Set(DefaultButton());
    }

    /// <summary>Presses the focused button; false when there is none to press.</summary>
    public bool Press()
    {
        Validate();
        if (_current is null)
            return false;
        _keyboardMode = true;
        _ui.Click(_current);
        return true;
    }

    public void Move(Vector2 direction)
    {
        // The first press only shows where the focus is.
        var current = _current;
        _keyboardMode = true;
        if (current is null || !_ui.Reaches(current))
        {
            Set(DefaultButton());
            return;
        }

        var from = _ui.RectOf(current);
        var centre = from.Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        Collect();
        foreach (var b in _candidates)
        {
            if (b == current)
                continue;
            var r = _ui.RectOf(b);
            var d = r.Center - centre;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
                continue;
            var across = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            // A button in line with this one (their boxes overlap across the move) comes first.
            var inLine = direction.X != 0
                ? r.Y < from.Y + from.Height && from.Y < r.Y + r.Height
                : r.X < from.X + from.Width && from.X < r.X + r.Width;
            var score = along + 2f * across + (inLine ? 0f : 10000f);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best is not null)
            Set(best);
    }

    /// <summary>The buttons that take part right now, topmost first.</summary>
    public IReadOnlyList<Button> Candidates()
    {
        Collect();
        return _candidates;
    }

    private void Collect()
    {
        _candidates.Clear();
        var list = _ui.DrawList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is Button b && _ui.Reaches(b))
                _candidates.Add(b);
        }
    }

    private Button? DefaultButton()
    {
        Collect();
        foreach (var b in _candidates)
        {
            if (b.FocusFirst)
                return b;
        }

        foreach (var b in _candidates)
        {
            foreach (var key in b.ShortcutKeys)
            {
                if (key == Key.Enter)
                    return b;
            }
        }

        Button? first = null;
        var firstAt = new Vector2(float.MaxValue);
        foreach (var b in _candidates)
        {
            var r = _ui.RectOf(b);
            if (r.Y < firstAt.Y - 1f || (MathF.Abs(r.Y - firstAt.Y) <= 1f && r.X < firstAt.X))
            {
                first = b;
                firstAt = new Vector2(r.X, r.Y);
            }
        }

        return first;
    }

    private void Set(Button? b)
    {
        if (_current == b)
            return;
        if (_current is not null)
            _current.Focused = false;
        _current = b;
        if (b is not null)
            b.Focused = true;
    }
}
