/*
 * Paints one frame of the interface from the engine's draw list. Draw goes through the list in
 * order, so later elements cover earlier ones, and hands each to the method for its type with a
 * rectangle in window pixels and its combined opacity. Before that it sets _scale, which those
 * methods read for corners, lines and text. Wrapped label lines are cached in _wraps, which
 * DropGoneLabels tidies when the active scene changes. Text goes through FontCache and icons
 * through IconPainter, while TextLines breaks text by the same rules without drawing.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Curbside.Engine.Ui.Image;
using UiColor = Curbside.Engine.Ui.Color;

namespace Curbside.Desktop.Ui;

/// <summary>Draws the engine's UI model (panels, buttons, labels, images, bars) scaled to the window.</summary>
internal sealed class UiRenderer
{
    /// <summary>Line pitch of labels, in text heights.</summary>
    public const float LineSpacing = 1.18f;

    private readonly FontCache _fonts;
    /// <summary>
    /// An entry is reused while the label's text, width, pixel size and wrap flag stay the same;
    /// Lines does the check.
    /// </summary>
    private readonly Dictionary<TextLabel, WrapCache> _wraps = [];
    // The entries of a scene's labels serve the next scene's, so a label first shown mid-drive allocates nothing.
    private readonly Stack<WrapCache> _spareWraps = new();
    /// <summary>
    /// This list and the next are scratch space for DropGoneLabels, empty between calls and kept as
    /// fields so their storage is reused.
    /// </summary>
    private readonly List<TextLabel> _gone = [];
    private readonly List<TextLabel> _sceneLabels = [];
    private Engine.Scenes.Scene? _lastScene;
    /// <summary>
    /// Pixels per reference unit for the element being drawn: the window's factor times the
    /// element's own shrink. It holds the last element's value until Draw sets it again, so a
    /// drawing method must not be called ahead of that.
    /// </summary>
    private float _scale = 1f;

    public UiRenderer(FontCache fonts) => _fonts = fonts;

    public void Draw(GameRuntime runtime, UiScale scale)
    {
        var factor = scale.Factor;
        // Comes before the loop so that entries from the old scene are free to be reused by the
        // labels drawn below.
        DropGoneLabels(runtime.Scenes.Active);
        var ui = runtime.Ui;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var alpha = Opacity(e);
            // About one step of an 8-bit alpha (1/255 is 0.0039), so what is skipped could hardly
            // be seen.
            if (alpha <= 0.004f)
                continue;
            // The rectangle takes the window's factor alone; the element's own scale goes into
            // _scale and not in here.
            var r = ui.RectOf(e);
            var rect = new Rectangle(r.X * factor, r.Y * factor, r.Width * factor, r.Height * factor);
            // Text, corners and lines of a box shrunk to fit are drawn at its size.
            _scale = factor * ui.ScaleOf(e);
            switch (e)
            {
                case Panel p:
                    DrawPanel(p, rect, alpha);
                    break;
                case Button b:
                    DrawButton(b, rect, alpha);
                    break;
                case HoldButton h:
                    DrawHoldButton(h, rect, alpha);
                    break;
                case TextLabel t:
                    DrawLabel(t, rect, alpha);
                    break;
                case Image img:
                    DrawImage(img, rect, alpha);
                    break;
                case ProgressBar bar:
                    DrawBar(bar, rect, alpha);
                    break;
            }
        }

        // A backstop only: labels whose text changes every frame make one entry each, not more.
        if (_wraps.Count > 1024)
            _wraps.Clear();
    }

    // The wrapped lines of a label go with its scene; labels that survive loads keep theirs.
    private void DropGoneLabels(Engine.Scenes.Scene? active)
    {
        // In most frames the scene is the same object and the work ends with this comparison.
        if (ReferenceEquals(active, _lastScene))
            return;
        _lastScene = active;
        foreach (var label in _wraps.Keys)
        {
            // A label that outlived the load keeps its entry and its wrapped lines.
            if (!label.SceneObject.IsAlive)
                _gone.Add(label);
        }

        foreach (var label in _gone)
        {
            if (_wraps.Remove(label, out var cache))
            {
                // Lets go of the old text and makes the next comparison in Lines fail, so a new
                // owner cannot be given the previous label's lines.
                cache.Text = null;
                _spareWraps.Push(cache);
            }
        }

        _gone.Clear();

        // Every label of the new scene gets its entry now, shown yet or not, so one first shown
        // mid-drive (a sensor's reading, a hint) allocates nothing.
        if (active is null)
            return;
        foreach (var root in active.Roots)
            root.GetComponentsInChildren(_sceneLabels);
        foreach (var label in _sceneLabels)
        {
            // Prepared entries have no text yet; Lines fills them when the label is first drawn.
            if (!_wraps.ContainsKey(label))
                _wraps[label] = _spareWraps.TryPop(out var spare) ? spare : new WrapCache();
        }

        _sceneLabels.Clear();
    }

    /// <summary>
    /// Multiplies the element's opacity by that of the elements above it, so fading a holder fades
    /// its contents: 0.5 inside a holder at 0.5 gives 0.25. Clamping each factor first keeps one
    /// above 1 from making up for a faded parent.
    /// </summary>
    private static float Opacity(UiElement e)
    {
        var alpha = Math.Clamp(e.Opacity, 0, 1);
        for (var o = e.SceneObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiElement>() is { } parent)
                alpha *= Math.Clamp(parent.Opacity, 0, 1);
        }

        return alpha;
    }

    private void DrawPanel(Panel p, Rectangle rect, float alpha)
    {
        var radius = p.CornerRadius * _scale;
        if (p.Shadow)
        {
            // Stacks three faint boxes grown by 9, 6 and 3 units. Where all overlap, near the
            // panel, the shadow is darkest (about 0.29 with normal blending), and it thins out
            // towards the edge. The offset of 2 across and 6 down puts it below the panel.
            for (var i = 3; i >= 1; i--)
            {
                var grow = i * 3f * _scale;
                var shadow = new Rectangle(rect.X - grow + 2 * _scale, rect.Y - grow + 6 * _scale, rect.Width + 2 * grow, rect.Height + 2 * grow);
                Rounded(shadow, radius + grow, new Color(0, 0, 0, (int)(28 * alpha)));
            }
        }

        // Face and border are tested apart, so a see-through panel can still show its outline.
        if (p.Color.A > 0)
            Rounded(rect, radius, With(p.Color, alpha));
        if (p.BorderWidth > 0 && p.BorderColor.A > 0)
        {
            var bw = p.BorderWidth * _scale;
            Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(rect, radius), 10, bw, With(p.BorderColor, alpha));
        }
    }

    /// <summary>How far a hovered button's face is lightened towards white.</summary>
    internal const float HoverLift = 0.12f;

    private void DrawButton(Button b, Rectangle rect, float alpha)
    {
        var color = b.Color;
        // This look wins over pressed and hovered. A button that merely looks unavailable can
        // still be interactable, so the checks below for the pushed-in face and the outline use
        // Interactable instead.
        var unavailable = !b.Interactable || b.LooksUnavailable;
        if (unavailable)
            color = Mix(color, new UiColor(140, 146, 154, color.A), 0.8f) with { A = (byte)(color.A * 0.75f) };
        else if (b.Pressed)
            color = Shade(color, -0.2f);
        else if (b.Hovered)
            color = Shade(color, HoverLift);
        var radius = b.CornerRadius * _scale;
        var lip = 4f * _scale;
        var face = rect;
        // A pressed face drops 3 of the lip's 4 units and the lip is left out, so the button looks
        // pushed in. Otherwise the darker lip is drawn first and the face covers all but its lower
        // edge.
        if (b.Pressed && b.Interactable)
        {
            face.Y += lip * 0.75f;
        }
        else if (color.A > 0)
        {
            var under = rect with { Y = rect.Y + lip };
            Rounded(under, radius, With(Shade(color, -0.3f), alpha));
        }

        if (color.A > 0)
            Rounded(face, radius, With(color, alpha));
        if (b.Hovered && b.Interactable && !b.Pressed)
            Raylib.DrawRectangleRoundedLinesEx(face, Roundness(face, radius), 10, 2f * _scale, new Color(255, 255, 255, (int)(110 * alpha)));
        if (b.Focused)
        {
            // A ring clear of the button, in white over a dark edge, reads on light and dark faces alike.
            var gap = 5f * _scale;
            // The extra lip in the height lets the ring enclose the button's lower edge too.
            var ring = new Rectangle(face.X - gap, face.Y - gap, face.Width + 2 * gap, face.Height + 2 * gap + lip);
            // The wide dark line must come first: the narrower white one then covers its middle
            // and leaves a dark edge on both sides.
            Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, radius + gap), 10, 5f * _scale, new Color(10, 14, 22, (int)(200 * alpha)));
            Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, radius + gap), 10, 3f * _scale, new Color(255, 255, 255, (int)(255 * alpha)));
        }

        var textColor = With(unavailable ? Mix(b.TextColor, new UiColor(60, 66, 76, b.TextColor.A), 0.5f) : b.TextColor, alpha * (unavailable ? 0.8f : 1f));
        // Uses the face and not the full box, so icon and text move down with a pressed button.
        ContentRow(b.Icon, b.Text, b.FontSize, face, textColor, bold: true);
    }

    private void DrawHoldButton(HoldButton h, Rectangle rect, float alpha)
    {
        var pressed = h.Held || h.ShownHeld;
        // The sum is capped before the cast, because a byte would wrap: 200 + 70 would come out as
        // 14 instead of 255.
        var color = pressed ? h.Color with { A = (byte)Math.Min(255, h.Color.A + 70) } : h.Color;
        Rounded(rect, h.CornerRadius * _scale, With(color, alpha));
        if (pressed)
            Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(rect, h.CornerRadius * _scale), 10, 3f * _scale, new Color(255, 255, 255, (int)(200 * alpha)));
        ContentRow(h.Icon, h.Text, 22, rect, new Color(255, 255, 255, (int)(235 * alpha)), bold: true);
    }

    // Icon and text centred together in the box; an icon alone fills about half of it.
    private void ContentRow(string icon, string text, float fontSize, Rectangle box, Color color, bool bold)
    {
        var hasIcon = icon.Length > 0;
        var hasText = text.Length > 0;
        if (!hasIcon && !hasText)
            return;
        // Beside text the icon follows the font size but stays within 55% of the box height: with
        // a 60-pixel box, font size 20 and scale 1 it is min(33, 25) = 25.
        var iconSize = hasText ? Math.Min(box.Height * 0.55f, fontSize * 1.25f * _scale) : Math.Min(box.Width, box.Height) * 0.56f;
        var px = FontCache.PixelSizeFor(fontSize, _scale);
        var textSize = hasText ? _fonts.Measure(text, bold, px) : Vector2.Zero;
        var gap = hasIcon && hasText ? 0.35f * px : 0;
        // Parts that are absent count as zero, so one sum centres all three cases. In a 200-pixel
        // box, a 25-pixel icon, a gap of 7 and 80 pixels of text make 112, so the row starts 44
        // pixels in.
        var total = (hasIcon ? iconSize : 0) + gap + textSize.X;
        var x = box.X + (box.Width - total) / 2;
        if (hasIcon)
        {
            IconPainter.Draw(icon, new Rectangle(x, box.Y + (box.Height - iconSize) / 2, iconSize, iconSize), color);
            x += iconSize + gap;
        }

        if (hasText)
            _fonts.Draw(text, new Vector2(MathF.Round(x), MathF.Round(box.Y + (box.Height - textSize.Y) / 2)), bold, px, color);
    }

    private void DrawLabel(TextLabel t, Rectangle rect, float alpha)
    {
        if (t.Text.Length == 0)
            return;
        var px = FontCache.PixelSizeFor(t.FontSize, _scale);
        var lines = Lines(t, px, rect.Width);
        var lineHeight = px * LineSpacing;
        // The last line gets no extra spacing: three lines at 20 pixels take 3 × 23.6 - 3.6 =
        // 67.2. Text taller than its box sticks out equally above and below.
        var totalHeight = TextHeight(lines.Count, px);
        var y = rect.Y + (rect.Height - totalHeight) / 2;
        var color = With(t.Color, alpha);
        // The label's own backing comes first; without one, text on a panel gets none and text
        // elsewhere gets FloatingPlate. The default colour has alpha 0, which skips the plate.
        var backing = t.Backing.A > 0 ? t.Backing : OnPanel(t) ? default : FloatingPlate;
        if (backing.A > 0)
        {
            var widest = 0f;
            foreach (var line in lines)
                widest = MathF.Max(widest, _fonts.Measure(line, t.Bold, px).X);
            var padX = 0.6f * px;
            var padY = 0.25f * px;
            // The plate is as wide as the longest line and follows the label's alignment, so it
            // hugs the text and not the whole box.
            var left = t.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - widest,
                _ => rect.X + (rect.Width - widest) / 2,
            };
            var plate = new Rectangle(left - padX, y - padY, widest + 2 * padX, totalHeight + 2 * padY);
            Rounded(plate, MathF.Min(plate.Height / 2, 12 * _scale), With(backing, alpha));
        }

        // Light text gets a soft shadow so it reads over a bright 3D scene.
        var luminance = (0.3f * t.Color.R + 0.59f * t.Color.G + 0.11f * t.Color.B) / 255f;
        // White scores 1 and gets a shadow; a mid grey of 128 scores about 0.5 and gets none.
        var shadow = luminance > 0.6f ? new Color(0, 0, 0, (int)(90 * alpha)) : default;
        foreach (var line in lines)
        {
            var w = _fonts.Measure(line, t.Bold, px).X;
            var x = t.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            // Rounding applies to the drawn position while y stays exact, so errors do not add up:
            // steps of 17.7 land at 0, 18 and 35.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow.A > 0)
                _fonts.Draw(line, pos + new Vector2(0, MathF.Max(1, 2 * _scale)), t.Bold, px, shadow);
            _fonts.Draw(line, pos, t.Bold, px, color);
            y += lineHeight;
        }
    }

    private static readonly UiColor FloatingPlate = new(14, 21, 32, 200);

    // Text straight on the 3D view, with no panel anywhere under it.
    private static bool OnPanel(TextLabel t)
    {
        // Starts at the parent and goes up to the root; a Panel at any height counts, whatever its
        // colour.
        for (var o = t.SceneObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Panel>() is not null)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Returns the cache's own list, which is cleared and refilled when the label changes, so
    /// callers should read it at once and not alter or keep it.
    /// </summary>
    private List<string> Lines(TextLabel t, float px, float width)
    {
        if (!_wraps.TryGetValue(t, out var cache))
            _wraps[t] = cache = _spareWraps.TryPop(out var spare) ? spare : new WrapCache();
        else if (cache.Text == t.Text && cache.Width == width && cache.Px == px && cache.Wrap == t.Wrap)
            return cache.Lines;
        // Each label keeps one entry and one list, so a clock or a count-up changing its text
        // every frame allocates nothing here.
        cache.Text = t.Text;
        cache.Width = width;
        cache.Px = px;
        cache.Wrap = t.Wrap;
        // AddLines appends, so the old lines have to go first. Clearing keeps the list's capacity.
        cache.Lines.Clear();
        AddLines(_fonts, t, px, width, cache.Lines);
        return cache.Lines;
    }

    private void DrawImage(Image img, Rectangle rect, float alpha)
    {
        var color = With(img.Color, alpha);
        switch (img.Shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case ImageShape.RoundedRectangle:
                Rounded(rect, img.CornerRadius * _scale, color);
                break;
            case ImageShape.Circle:
                // The circle is centred and takes its diameter from the shorter side, so it does
                // not stretch with the box.
                Raylib.DrawCircleV(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), Math.Min(rect.Width, rect.Height) / 2, color);
                break;
            case ImageShape.Icon:
                // Rotation is used for icons alone, in degrees. An unknown icon name draws
                // nothing, as the result is not checked.
                IconPainter.Draw(img.Icon, rect, color, img.Rotation);
                break;
        }
    }

    private void DrawBar(ProgressBar bar, Rectangle rect, float alpha)
    {
        var radius = bar.CornerRadius * _scale;
        Rounded(rect, radius, With(bar.BackColor, alpha));
        // Math.Clamp would let NaN through, so NaN and the infinities are shown as an empty bar.
        var value = float.IsFinite(bar.Value) ? Math.Clamp(bar.Value, 0, 1) : 0;
        if (value <= 0)
            return;
        // The margin is 3 units but no more than a sixth of the height, so a thin bar keeps a
        // visible fill: 12 pixels high at scale 1 gives 2. The fill's radius shrinks by the same
        // margin to run parallel to the outer corner.
        var inset = Math.Min(3f * _scale, rect.Height / 6);
        var inner = new Rectangle(rect.X + inset, rect.Y + inset, (rect.Width - 2 * inset) * value, rect.Height - 2 * inset);
        Rounded(inner, Math.Max(0, radius - inset), With(bar.FillColor, alpha));
    }

    private static void Rounded(Rectangle rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0)
            return;
        // A radius of half a pixel or less would not show, so a plain rectangle does.
        if (radius <= 0.5f)
            Raylib.DrawRectangleRec(rect, color);
        else
            Raylib.DrawRectangleRounded(rect, Roundness(rect, radius), 10, color);
    }

    /// <summary>
    /// Converts a radius to raylib's share of half the shorter side: 12 on a 200 × 48 box gives
    /// 0.5. The result stops at 1, a pill shape, and the floor of 1 avoids dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle rect, float radius) => Math.Clamp(2 * radius / Math.Max(1, Math.Min(rect.Width, rect.Height)), 0, 1);

    private static Color With(UiColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    /// <summary>
    /// A positive amount moves the channels towards white, a negative one towards black: 100
    /// becomes 118 at 0.12 and 80 at -0.2. The amount must lie between -1 and 1 for the results to
    /// fit a byte.
    /// </summary>
    internal static UiColor Shade(UiColor c, float amount) => amount >= 0
        ? new UiColor((byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A)
        : new UiColor((byte)(c.R * (1 + amount)), (byte)(c.G * (1 + amount)), (byte)(c.B * (1 + amount)), c.A);

    /// <summary>
    /// Moves from a towards b by t, but keeps a's alpha and ignores b's.
    /// </summary>
    private static UiColor Mix(UiColor a, UiColor b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    /// <summary>The lines a label is drawn in: its paragraphs, each wrapped at the box width when the label wraps.</summary>
    public static List<string> TextLines(FontCache fonts, TextLabel t, float px, float width)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        ArgumentNullException.ThrowIfNull(t);
        // Builds a new list per call and leaves the cache alone. Sharing AddLines with the drawing
        // code keeps a measured line count equal to the drawn one for the same size and width.
        var lines = new List<string>();
        AddLines(fonts, t, px, width, lines);
        return lines;
    }

    private static void AddLines(FontCache fonts, TextLabel t, float px, float width, List<string> lines)
    {
        // One line as it stands: no pieces to cut.
        if (!t.Wrap && !t.Text.Contains('\n'))
        {
            lines.Add(t.Text);
            return;
        }

        // An empty paragraph still yields one empty line, so blank lines in the text keep their
        // height.
        foreach (var paragraph in t.Text.Split('\n'))
        {
            if (!t.Wrap)
            {
                lines.Add(paragraph);
                continue;
            }

            var wrapped = Wrapped(fonts, paragraph, t.Bold, px, width);
            if (t.Balanced && wrapped.Count > 1)
            {
                // The narrowest width that still takes as many lines evens them out.
                var (low, high) = (width / wrapped.Count, width);
                // Twelve halvings narrow the range to 1/4096 of its start: for two lines at 400
                // pixels, from 200 to about 0.05.
                for (var i = 0; i < 12; i++)
                {
                    var mid = (low + high) / 2;
                    if (Wrapped(fonts, paragraph, t.Bold, px, mid).Count > wrapped.Count)
                        low = mid;
                    else
                        high = mid;
                }

                // Of the two bounds, high is the one known to keep the line count; low may need an
                // extra line.
                wrapped = Wrapped(fonts, paragraph, t.Bold, px, high);
            }

            lines.AddRange(wrapped);
        }
    }

    private static List<string> Wrapped(FontCache fonts, string paragraph, bool bold, float px, float width)
    {
        var lines = new List<string>();
        var current = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            // A word goes to the next line only if something already stands on this one, so a word
            // wider than the box gets a line of its own and sticks out instead of being cut.
            if (current.Length > 0 && fonts.Measure(candidate, bold, px).X > width)
            {
                lines.Add(current);
                current = word;
            }
            else
            {
                current = candidate;
            }
        }

        // The last line has no following word to push it out, so it is added here. Even an empty
        // paragraph therefore returns one line.
        lines.Add(current);
        return lines;
    }

    /// <summary>Height of <paramref name="lines"/> lines of <paramref name="px"/> text as labels draw them.</summary>
    public static float TextHeight(int lines, float px) => lines * px * LineSpacing - (px * LineSpacing - px);

    private sealed class WrapCache
    {
        /// <summary>
        /// Null until Lines first fills the entry, and again once it is put among the spares; a
        /// label's text differs from null, so such an entry is wrapped afresh.
        /// </summary>
        public string? Text;
        public float Width;
        public float Px;
        public bool Wrap;
        // Room for a few lines from the start: an entry made for a label not yet shown is ready for it.
        public readonly List<string> Lines = new(4);
    }
}
