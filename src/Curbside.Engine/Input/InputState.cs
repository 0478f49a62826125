using System.Numerics;

namespace Curbside.Engine.Input;

/// <summary>
/// Keyboard, pointer and gamepad as the game sees them this frame. A backend (window, script,
/// test) sets the raw state; <see cref="BeginFrame"/> turns it into this frame's edges.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _wentDown = new bool[KeyCount];
    private readonly int[] _holdCount = new int[KeyCount];
    private readonly bool[] _padRaw = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padWentDown = new bool[PadButtonCount];
    private bool _keysChanged;
    private bool _pointerRaw;
    private bool _pointerRawPressedThisFrame;

    /// <summary>Pointer position in UI reference units (1280×720 space scaled to the window).</summary>
    public Vector2 PointerPosition { get; set; } = new(-1, -1);

    public bool PointerDown { get; private set; }

    public bool PointerWentDown { get; private set; }

    public bool PointerWentUp { get; private set; }

    /// <summary>Gamepad left stick, each axis −1 … 1.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Gamepad triggers, 0 … 1.</summary>
    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Gamepad right stick, each axis −1 … 1: looks around.</summary>
    public Vector2 RightStick { get; set; }

    /// <summary>True while the look-around mouse button (the right one) is held.</summary>
    public bool LookHeld { get; set; }

    /// <summary>How far the mouse moved this frame while <see cref="LookHeld"/>, in window pixels.</summary>
    public Vector2 LookDrag { get; set; }

    /// <summary>Sets a key's raw state (backends call this before the frame).</summary>
    public void SetKey(Key key, bool down)
    {
        if (_raw[(int)key] == down)
            return;
        _raw[(int)key] = down;
        _keysChanged = true;
    }

    /// <summary>Holds a key down on behalf of a script or tool, on top of the device state.</summary>
    public void PushHold(Key key)
    {
        _holdCount[(int)key]++;
        _keysChanged = true;
    }

    public void PopHold(Key key)
    {
        if (_holdCount[(int)key] > 0)
            _holdCount[(int)key]--;
        _keysChanged = true;
    }

    public void SetPadButton(GamepadButton button, bool down) => _padRaw[(int)button] = down;

    public void SetPointerButton(bool down)
    {
        if (down && !_pointerRaw)
            _pointerRawPressedThisFrame = true;
        _pointerRaw = down;
    }

    /// <summary>Held this frame.</summary>
    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>Went down in this frame only.</summary>
    public bool WentDown(Key key) => _wentDown[(int)key];

    /// <summary>Went down in this frame, by the key's name ("f9", "Space"); unknown names are never down.</summary>
    public bool WentDown(string keyName) => TryParseKey(keyName, out var key) && WentDown(key);

    public bool IsDown(GamepadButton button) => _padDown[(int)button];

    public bool WentDown(GamepadButton button) => _padWentDown[(int)button];

    public static bool TryParseKey(string name, out Key key)
    {
        // Enum.TryParse also takes numbers ("7" would be G), so only names go through it.
        if (name.Length > 0 && char.IsAsciiLetter(name[0]) &&
            Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key))
            return true;
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
            return Enum.TryParse("D" + name, out key);
        key = Key.None;
        return false;
    }

    /// <summary>True when some key went down this frame (lets shortcut handling skip quiet frames).</summary>
    internal bool AnyKeyWentDown { get; private set; }

    /// <summary>True when some gamepad button went down this frame.</summary>
    internal bool AnyPadWentDown { get; private set; }

    internal void BeginFrame()
    {
        // Quiet frames (no key changed, no edge to clear) skip the key walk.
        if (_keysChanged || AnyKeyWentDown)
        {
            _keysChanged = false;
            var any = false;
            for (var i = 0; i < KeyCount; i++)
            {
                var now = _raw[i] || _holdCount[i] > 0;
                _wentDown[i] = now && !_down[i];
                any |= _wentDown[i];
                _down[i] = now;
            }

            AnyKeyWentDown = any;
        }

        var anyPad = false;
        for (var i = 0; i < PadButtonCount; i++)
        {
            var now = _padRaw[i];
            _padWentDown[i] = now && !_padDown[i];
            anyPad |= _padWentDown[i];
            _padDown[i] = now;
        }

        AnyPadWentDown = anyPad;

        // A press and release inside one frame still counts as a press.
        var pointerNow = _pointerRaw || _pointerRawPressedThisFrame;
        PointerWentDown = pointerNow && !PointerDown;
        PointerWentUp = !_pointerRaw && (PointerDown || _pointerRawPressedThisFrame);
        PointerDown = _pointerRaw;
        _pointerRawPressedThisFrame = false;
    }
}
