using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Ui;

/// <summary>
/// Layout and pointer handling for the screen layer (drawing is the backend's). The topmost
/// active element under the pointer takes a press, so an overlay blocks what it covers.
/// </summary>
public sealed class UiSystem
{
    /// <summary>The reference screen that content is laid out against.</summary>
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private readonly GameRuntime _runtime;
    private readonly List<UiElement> _drawList = new(256);
    private readonly List<SceneObject> _rootBuffer = new(64);
    private readonly Dictionary<UiElement, UiRect> _rects = new(256);
    private readonly Dictionary<UiElement, float> _scales = new(256);
    private readonly List<UiElement> _elements = new(256);
    private long _stamp;
    private Button? _pressed;
    private HoldButton? _held;
    private long _builtFrame = -1;
    private bool _hoverShown;

    private readonly UiFocus _focus;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        _focus = new UiFocus(this);
    }

    /// <summary>The button that holds the keyboard and gamepad focus, if any.</summary>
    public Button? Focused
    {
        get
        {
            if (_focus.Current is { } b && !Reaches(b))
                _focus.Validate();
            return _focus.Current;
        }
    }

    /// <summary>Puts the focus on a button the pointer could press (tools and tests); null clears it.</summary>
    public bool Focus(Button? button) => _focus.Put(button);

    /// <summary>The buttons the focus can move between now: those of the frontmost panel, topmost first.</summary>
    public IReadOnlyList<Button> FocusCandidates() => _focus.Candidates();

    /// <summary>Whether a click at the button's centre would press it (active, interactable, uncovered).</summary>
    public bool Reaches(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsActive || !button.Interactable || !button.Focusable)
            return false;
        Rebuild();
        return _rects.TryGetValue(button, out var r) && HitTest(r.Center) == button;
    }

    /// <summary>Size of the window in reference units (at least 1280×720 in one direction, wider or taller in the other).</summary>
    public Vector2 CanvasSize { get; set; } = ReferenceSize;

    /// <summary>Raised when a button is clicked, before its dispatcher runs (the backend plays no sound of its own).</summary>
    public event Action<Button>? Clicked;

    /// <summary>Elements that are active, in draw order (first drawn first). Valid for the current frame.</summary>
    public IReadOnlyList<UiElement> DrawList
    {
        get
        {
            Rebuild();
            return _drawList;
        }
    }

    /// <summary>The element's box in reference units.</summary>
    public UiRect RectOf(UiElement element)
    {
        Rebuild();
        return _rects.TryGetValue(element, out var r) ? r : ComputeRect(element, out _);
    }

    /// <summary>
    /// How much smaller than its own sizes the element is drawn: below 1 inside a box that was
    /// shrunk to fit its parent (<see cref="UiElement.FitInParent"/>), else 1. Text, corners and
    /// lines are drawn at this share of their size.
    /// </summary>
    public float ScaleOf(UiElement element)
    {
        Rebuild();
        if (_scales.TryGetValue(element, out var s))
            return s;
        ComputeRect(element, out s);
        return s;
    }

    /// <summary>The topmost active element that takes the pointer at <paramref name="point"/>, or null.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        Rebuild();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var e = _drawList[i];
            if (e.BlocksPointer && _rects[e].Contains(point))
                return e;
        }

        return null;
    }

    /// <summary>Forces the draw list to be rebuilt (after changes made outside the frame loop).</summary>
    public void Invalidate() => _builtFrame = -1;

    /// <summary>Active, interactable buttons with this name, topmost first.</summary>
    public List<Button> FindButtons(string buttonName)
    {
        Rebuild();
        var found = new List<Button>();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is Button b && b.ButtonName == buttonName)
                found.Add(b);
        }

        return found;
    }

    /// <summary>
    /// Clicks the visible button of this name as a pointer would, at its centre. Fails with a
    /// reason when there is none or something covers it.
    /// </summary>
    public bool TryClick(string buttonName, out string error)
    {
        // Scripts and tests click between changes of the same frame: look at the screen as it is now.
        Invalidate();
        var buttons = FindButtons(buttonName);
        if (buttons.Count == 0)
        {
            error = $"no active button named \"{buttonName}\"";
            return false;
        }

        foreach (var b in buttons)
        {
            var hit = HitTest(_rects[b].Center);
            if (hit == b && b.Interactable)
            {
                Click(b);
                error = "";
                return true;
            }
        }

        var top = HitTest(_rects[buttons[0]].Center);
        error = buttons[0].Interactable
            ? $"button \"{buttonName}\" is covered by '{top?.SceneObject.Path}'"
            : $"button \"{buttonName}\" is disabled";
        return false;
    }

    /// <summary>Presses a button: its dispatcher gets the button's name.</summary>
    public void Click(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsActive || !button.Interactable)
            return;
        Clicked?.Invoke(button);
        if (_runtime.Events.IsEnabled)
            _runtime.Events.Emit("button", new { name = button.ButtonName });
        var handler = FindHandler(button);
        if (handler is not null)
        {
            try
            {
                handler.BtnArgs(button.ButtonName);
            }
            catch (Exception e)
            {
                if (handler is Component c)
                    c.Fault(e, $"button \"{button.ButtonName}\"");
                else
                    throw;
            }
        }
        Invalidate();
    }

    private static IButtonHandler? FindHandler(Button button)
    {
        var target = button.Target;
        if (target is { IsAlive: true })
            return target.GetComponent<IButtonHandler>();
        // Without a bound target, the nearest handler up the tree takes it.
        for (var o = button.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<IButtonHandler>() is { } h)
                return h;
        }

        return null;
    }

    /// <summary>Pointer and shortcut keys; runs in the input phase of every frame.</summary>
    internal void ProcessInput()
    {
        Invalidate();
        var input = _runtime.Input;
        // With no pointer on the canvas and nothing pressed there is nothing to hit-test (headless
        // runs, a mouse outside the window); the draw list is then built only by those who draw it.
        var pointerAway = input.PointerPosition.X < 0 || input.PointerPosition.Y < 0;
        if (pointerAway && !_hoverShown && _pressed is null && _held is null &&
            !input.PointerDown && !input.PointerWentDown && !input.PointerWentUp)
        {
            ProcessKeys(input);
            return;
        }

        var hit = HitTest(input.PointerPosition);
        _hoverShown = false;
        foreach (var e in _drawList)
        {
            if (e is Button b)
            {
                b.Hovered = b == hit;
                b.Pressed = b == _pressed && b == hit && input.PointerDown;
                _hoverShown |= b.Hovered;
            }
        }

        if (input.PointerWentDown)
        {
            _focus.PointerUsed();
            _pressed = hit as Button;
            if (hit is HoldButton hb)
            {
                _held = hb;
                hb.IsHeld = true;
            }
        }

        if (_held is not null && (!input.PointerDown || !_held.IsActive))
        {
            _held.IsHeld = false;
            _held = null;
        }

        if (input.PointerWentUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && pressed == hit)
                Click(pressed);
        }

        ProcessKeys(input);
    }

    // One press of a key presses at most one button: the focused one for Enter or A, else the
    // topmost uncovered button with that shortcut; a direction no shortcut takes moves the focus.
    private void ProcessKeys(InputState input)
    {
        if (!input.AnyKeyWentDown && !input.AnyPadWentDown)
        {
            if (_focus.Current is not null)
                _focus.Validate();
            return;
        }

        Rebuild();
        if ((input.WentDown(Key.Enter) || input.WentDown(GamepadButton.South)) && _focus.Press())
            return;
        if (input.AnyKeyWentDown && ProcessShortcuts(input, Key.None))
            return;
        if (input.AnyPadWentDown && ProcessBoundButtons(input))
            return;
        if (input.WentDown(GamepadButton.South) && ProcessShortcuts(input, Key.Enter))
            return;
        if (input.WentDown(GamepadButton.East) && ProcessShortcuts(input, Key.Escape))
            return;
        if (DrivingControlsShown())
            return;
        if (input.WentDown(Key.Up) || input.WentDown(GamepadButton.DpadUp))
            _focus.Move(new Vector2(0, -1));
        else if (input.WentDown(Key.Down) || input.WentDown(GamepadButton.DpadDown))
            _focus.Move(new Vector2(0, 1));
        else if (input.WentDown(Key.Left) || input.WentDown(GamepadButton.DpadLeft))
            _focus.Move(new Vector2(-1, 0));
        else if (input.WentDown(Key.Right) || input.WentDown(GamepadButton.DpadRight))
            _focus.Move(new Vector2(1, 0));
    }

    // Presses the topmost uncovered button whose shortcut went down (or is <paramref name="asKey"/>).
    private bool ProcessShortcuts(InputState input, Key asKey)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is not Button { Shortcut.Length: > 0, Interactable: true } b)
                continue;
            foreach (var key in b.ShortcutKeys)
            {
                if (asKey == Key.None ? !input.WentDown(key) : key != asKey)
                    continue;
                if (HitTest(_rects[b].Center) != b)
                    continue;
                _focus.KeyboardUsed();
                Click(b);
                return true;
            }
        }

        return false;
    }

    // Presses the topmost uncovered button whose bound action's gamepad button went down ("@Pause" on Start).
    private bool ProcessBoundButtons(InputState input)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is not Button { Shortcut.Length: > 0, Interactable: true } b)
                continue;
            foreach (var action in b.ShortcutActions)
            {
                if (_runtime.Bindings.ButtonFor(action) is not { } pad || !input.WentDown(pad))
                    continue;
                if (HitTest(_rects[b].Center) != b)
                    continue;
                _focus.KeyboardUsed();
                Click(b);
                return true;
            }
        }

        return false;
    }

    // While on-screen driving controls are up and uncovered, the arrows and the d-pad drive the car.
    private bool DrivingControlsShown()
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is HoldButton h && HitTest(_rects[h].Center) == h)
                return true;
        }

        return false;
    }

    /// <summary>Elements tracked now (tests watch it stay flat over scene loads).</summary>
    internal int TrackedCount => _elements.Count;

    /// <summary>Starts tracking an element when its component is created.</summary>
    internal void Track(UiElement element) => _elements.Add(element);

    /// <summary>Forgets destroyed elements (a scene went, objects were destroyed), even when nothing draws.</summary>
    internal void DropDestroyed()
    {
        _elements.RemoveAll(static e => e.Destroyed);
        if (_pressed is { Destroyed: true })
            _pressed = null;
        if (_held is { Destroyed: true })
            _held = null;
        _builtFrame = -1;
    }

    private void Rebuild()
    {
        var frame = _runtime.Clock.Frame;
        if (_builtFrame == frame)
            return;
        _builtFrame = frame;
        _drawList.Clear();
        _rects.Clear();
        _scales.Clear();
        _rootBuffer.Clear();
        _elements.RemoveAll(static e => e.Destroyed);
        if (_elements.Count == 0)
            return;

        // Only roots that hold an active element are walked, so big 3D scenes cost nothing here.
        var stamp = ++_stamp;
        foreach (var e in _elements)
        {
            if (!e.IsActive)
                continue;
            var root = e.SceneObject;
            while (root.Parent is not null)
                root = root.Parent;
            root.UiStamp = stamp;
        }

        if (_runtime.Scenes.Active is { } active)
            AddMarkedRoots(active.Roots, stamp);
        AddMarkedRoots(_runtime.Scenes.Persistent.Roots, stamp);
        // Stable insertion sort by layer: scene order within a layer.
        for (var i = 1; i < _rootBuffer.Count; i++)
        {
            var item = _rootBuffer[i];
            var layer = LayerOf(item);
            var j = i - 1;
            while (j >= 0 && LayerOf(_rootBuffer[j]) > layer)
            {
                _rootBuffer[j + 1] = _rootBuffer[j];
                j--;
            }

            _rootBuffer[j + 1] = item;
        }

        var screen = new UiRect(0, 0, CanvasSize.X, CanvasSize.Y);
        foreach (var root in _rootBuffer)
            Collect(root, screen, 1f);
    }

    private void AddMarkedRoots(IReadOnlyList<SceneObject> roots, long stamp)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].UiStamp == stamp)
                _rootBuffer.Add(roots[i]);
        }
    }

    private static int LayerOf(SceneObject root) => root.GetComponent<UiElement>()?.Layer ?? 0;

    private void Collect(SceneObject obj, UiRect parentRect, float parentScale)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var rect = parentRect;
        var scale = parentScale;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement e)
            {
                scale = parentScale;
                rect = Layout(e, parentRect, ref scale);
                _rects[e] = rect;
                _scales[e] = scale;
                _drawList.Add(e);
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
            Collect(obj.GetChild(i), rect, scale);
    }

    private UiRect ComputeRect(UiElement element, out float scale)
    {
        var chain = new List<UiElement>();
        for (var o = element.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiElement>() is { } e)
                chain.Add(e);
        }

        var rect = new UiRect(0, 0, CanvasSize.X, CanvasSize.Y);
        scale = 1f;
        for (var i = chain.Count - 1; i >= 0; i--)
            rect = Layout(chain[i], rect, ref scale);
        return rect;
    }

    /// <summary>Room kept free round a box that is shrunk to fit its parent, reference units.</summary>
    public const float FitMargin = 8f;

    // Lays an element out in its parent's box at the parent's scale; a box that fits in its parent
    // and would not is shrunk, with everything in it, until it does.
    internal static UiRect Layout(UiElement e, UiRect p, ref float scale)
    {
        var rect = Place(e, p, scale);
        if (!e.FitInParent || e.Anchor == Anchor.Stretch || rect.Width <= 0 || rect.Height <= 0)
            return rect;
        var room = Math.Min((p.Width - 2 * FitMargin) / rect.Width, (p.Height - 2 * FitMargin) / rect.Height);
        if (room >= 1f || !float.IsFinite(room))
            return rect;
        scale *= Math.Max(0.05f, room);
        return Place(e, p, scale);
    }

    private static UiRect Place(UiElement e, UiRect p, float scale)
    {
        if (e.Anchor == Anchor.Stretch)
            return new UiRect(p.X + e.X * scale, p.Y + e.Y * scale, Math.Max(0, p.Width - 2 * e.X * scale), Math.Max(0, p.Height - 2 * e.Y * scale));
        var (ax, ay) = e.Anchor switch
        {
            Anchor.TopLeft => (0f, 0f),
            Anchor.Top => (0.5f, 0f),
            Anchor.TopRight => (1f, 0f),
            Anchor.Left => (0f, 0.5f),
            Anchor.Right => (1f, 0.5f),
            Anchor.BottomLeft => (0f, 1f),
            Anchor.Bottom => (0.5f, 1f),
            Anchor.BottomRight => (1f, 1f),
            _ => (0.5f, 0.5f),
        };
        var w = e.Width * scale;
        var h = e.Height * scale;
        var x = p.X + ax * p.Width + e.X * scale - ax * w;
        var y = p.Y + ay * p.Height + e.Y * scale - ay * h;
        return new UiRect(x, y, w, h);
    }
}
