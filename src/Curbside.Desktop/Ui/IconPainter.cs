/*
 * Turns an icon name into a fixed series of raylib shapes. Draw fits a square into the given box
 * and makes a Pen for it; the shapes are then given in coordinates from 0 to 1 across that square,
 * with y running down, and the Pen turns them into pixels. Shapes are painted in the order of the
 * calls, so details in the Dark shade must come after the body they sit on. Nothing is kept
 * between calls, but they must be made while raylib is drawing a frame.
 */
using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop.Ui;

/// <summary>Draws the UI's icons from primitives in a square box, so no image files are needed.</summary>
internal static class IconPainter
{
    /// <summary>
    /// Draw does not consult this list: its switch has its own copy of the names, so an icon added
    /// or renamed must change in both places.
    /// </summary>
    public static readonly string[] Names =
    [
        "lock", "coin", "pause", "play", "star", "arrow-left", "arrow-right", "pedal-gas", "pedal-brake", "home",
        "replay", "next", "sound-on", "sound-off", "settings", "close", "check", "car", "clock", "fuel", "pointer",
    ];

    /// <summary>Draws <paramref name="name"/> centred in the box; false for an unknown name (nothing drawn).</summary>
    public static bool Draw(string name, Rectangle box, Color c, float rotation = 0)
    {
        // The shorter side sets the size and the rest is split evenly: a 40 × 20 box gives a
        // 20-pixel square starting 10 pixels in from the left.
        var s = MathF.Min(box.Width, box.Height);
        var o = new Vector2(box.X + (box.Width - s) / 2, box.Y + (box.Height - s) / 2);
        var p = new Pen(o, s, c, rotation * MathF.PI / 180f);
        switch (name)
        {
            case "lock":
                // Ring angles are in degrees, from the right and clockwise on screen, so 180 to
                // 360 is the upper half: the shackle.
                p.Ring(0.5f, 0.44f, 0.15f, 0.24f, 180, 360);
                p.Rect(0.26f, 0.42f, 0.74f, 0.44f);
                p.Round(0.18f, 0.44f, 0.82f, 0.92f, 0.12f);
                // The keyhole goes over the finished body, so it has to follow Round.
                p.Circle(0.5f, 0.62f, 0.07f, Dark(c));
                p.Rect(0.47f, 0.64f, 0.53f, 0.78f, Dark(c));
                break;
            case "coin":
                p.Circle(0.5f, 0.5f, 0.44f);
                p.Ring(0.5f, 0.5f, 0.32f, 0.37f, 0, 360, Dark(c));
                p.Round(0.44f, 0.3f, 0.56f, 0.7f, 0.05f, Dark(c));
                break;
            case "pause":
                p.Round(0.24f, 0.2f, 0.42f, 0.8f, 0.04f);
                p.Round(0.58f, 0.2f, 0.76f, 0.8f, 0.04f);
                break;
            case "play":
                p.Tri(0.3f, 0.18f, 0.3f, 0.82f, 0.82f, 0.5f);
                break;
            case "star":
                Star(p, 0.5f, 0.53f, 0.46f, 0.2f);
                break;
            case "arrow-left":
                p.Tri(0.14f, 0.5f, 0.5f, 0.16f, 0.5f, 0.84f);
                p.Rect(0.46f, 0.38f, 0.86f, 0.62f);
                break;
            case "pointer":
                // Points right at no rotation; only triangles, so it turns whole.
                p.Tri(0.96f, 0.5f, 0.5f, 0.14f, 0.5f, 0.86f);
                p.Tri(0.06f, 0.39f, 0.54f, 0.39f, 0.54f, 0.61f);
                p.Tri(0.06f, 0.39f, 0.54f, 0.61f, 0.06f, 0.61f);
                break;
            case "arrow-right":
                p.Tri(0.86f, 0.5f, 0.5f, 0.16f, 0.5f, 0.84f);
                p.Rect(0.14f, 0.38f, 0.54f, 0.62f);
                break;
            case "pedal-gas":
                p.Round(0.3f, 0.08f, 0.7f, 0.92f, 0.12f);
                // The grooves run from 0.20–0.25 for the first to 0.76–0.81 for the fifth, which
                // keeps them inside the pedal's 0.08–0.92.
                for (var i = 0; i < 5; i++)
                    p.Rect(0.37f, 0.2f + i * 0.14f, 0.63f, 0.25f + i * 0.14f, Dark(c));
                break;
            case "pedal-brake":
                p.Round(0.12f, 0.26f, 0.88f, 0.74f, 0.12f);
                // The last groove spans 0.70–0.78 across, inside the pedal's right edge at 0.88.
                for (var i = 0; i < 4; i++)
                    p.Rect(0.22f + i * 0.16f, 0.36f, 0.3f + i * 0.16f, 0.64f, Dark(c));
                break;
            case "home":
                p.Tri(0.5f, 0.1f, 0.08f, 0.5f, 0.92f, 0.5f);
                p.Rect(0.2f, 0.48f, 0.8f, 0.9f);
                p.Rect(0.42f, 0.62f, 0.58f, 0.9f, Dark(c));
                break;
            case "replay":
                // The arc leaves 75 degrees open on the right, from 345 round to 60. The arrowhead
                // sits on top of the band, whose middle there is at about y = 0.52 - 0.31 = 0.21.
                p.Ring(0.5f, 0.52f, 0.25f, 0.37f, 60, 345);
                p.Tri(0.44f, 0.02f, 0.44f, 0.38f, 0.7f, 0.2f);
                break;
            case "next":
                p.Tri(0.14f, 0.18f, 0.14f, 0.82f, 0.52f, 0.5f);
                p.Tri(0.44f, 0.18f, 0.44f, 0.82f, 0.82f, 0.5f);
                p.Rect(0.8f, 0.18f, 0.9f, 0.82f);
                break;
            case "sound-on":
                Speaker(p);
                // Both waves share the box's centre and cover 50 degrees above and below the
                // horizontal, to the right of the speaker.
                p.Ring(0.5f, 0.5f, 0.2f, 0.27f, -50, 50);
                p.Ring(0.5f, 0.5f, 0.34f, 0.41f, -50, 50);
                break;
            case "sound-off":
                Speaker(p);
                p.Line(0.64f, 0.36f, 0.9f, 0.64f, 0.08f);
                p.Line(0.64f, 0.64f, 0.9f, 0.36f, 0.08f);
                break;
            case "settings":
                // Four bars through the centre make eight teeth.
                for (var i = 0; i < 4; i++)
                    p.RotRect(0.5f, 0.5f, 0.2f, 0.94f, i * 45f);
                // The disc fills the corners between the bars, and the dark one then marks the
                // hole in the hub.
                p.Circle(0.5f, 0.5f, 0.3f);
                p.Circle(0.5f, 0.5f, 0.13f, Dark(c));
                break;
            case "close":
                p.Line(0.2f, 0.2f, 0.8f, 0.8f, 0.14f);
                p.Line(0.2f, 0.8f, 0.8f, 0.2f, 0.14f);
                break;
            case "check":
                p.Line(0.14f, 0.52f, 0.4f, 0.78f, 0.14f);
                p.Line(0.4f, 0.78f, 0.88f, 0.24f, 0.14f);
                break;
            case "car":
                p.Round(0.26f, 0.26f, 0.74f, 0.54f, 0.1f);
                p.Rect(0.32f, 0.32f, 0.48f, 0.48f, Dark(c));
                p.Rect(0.52f, 0.32f, 0.68f, 0.48f, Dark(c));
                // Painted after the windows, so the body covers their lowest strip, from 0.46 to
                // 0.48.
                p.Round(0.06f, 0.46f, 0.94f, 0.74f, 0.1f);
                p.Circle(0.26f, 0.75f, 0.11f, Dark(c));
                p.Circle(0.74f, 0.75f, 0.11f, Dark(c));
                break;
            case "clock":
                p.Circle(0.5f, 0.5f, 0.44f);
                // The smaller dark disc leaves a rim 0.09 wide; the hands are then drawn over it
                // in the icon's own colour.
                p.Circle(0.5f, 0.5f, 0.35f, Dark(c));
                p.Line(0.5f, 0.5f, 0.5f, 0.24f, 0.07f);
                p.Line(0.5f, 0.5f, 0.7f, 0.58f, 0.07f);
                break;
            case "fuel":
                p.Round(0.16f, 0.12f, 0.62f, 0.9f, 0.06f);
                p.Rect(0.24f, 0.2f, 0.54f, 0.42f, Dark(c));
                p.Rect(0.1f, 0.86f, 0.68f, 0.94f);
                p.Line(0.62f, 0.34f, 0.8f, 0.46f, 0.06f);
                p.Line(0.8f, 0.46f, 0.8f, 0.76f, 0.06f);
                p.Line(0.8f, 0.76f, 0.7f, 0.8f, 0.06f);
                break;
            default:
                // Reached before a shape is drawn, so the caller's box stays untouched.
                return false;
        }

        return true;
    }

    /// <summary>
    /// Shared by both sound icons. It ends at x = 0.52, which leaves the right side for the waves
    /// or the cross.
    /// </summary>
    private static void Speaker(Pen p)
    {
        p.Rect(0.1f, 0.36f, 0.28f, 0.64f);
        p.Tri(0.2f, 0.5f, 0.52f, 0.14f, 0.52f, 0.86f);
    }

    /// <summary>
    /// Builds five points out of two triangles each, all meeting at the centre, because the whole
    /// outline is not convex and cannot be one simple fan from a corner.
    /// </summary>
    private static void Star(Pen p, float cx, float cy, float outer, float inner)
    {
        for (var i = 0; i < 5; i++)
        {
            // The first tip is at -90 degrees, straight up since y runs down; the others follow 72
            // degrees apart. The notches lie 36 degrees to either side, for the first tip at -54
            // and -126.
            var a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
            var a1 = a0 + MathF.PI / 5;
            var a2 = a0 - MathF.PI / 5;
            p.Tri(cx, cy, cx + MathF.Cos(a0) * outer, cy + MathF.Sin(a0) * outer, cx + MathF.Cos(a1) * inner, cy + MathF.Sin(a1) * inner);
            p.Tri(cx, cy, cx + MathF.Cos(a0) * outer, cy + MathF.Sin(a0) * outer, cx + MathF.Cos(a2) * inner, cy + MathF.Sin(a2) * inner);
        }
    }

    /// <summary>
    /// Keeps 35% of each colour channel (200 becomes 70) and leaves alpha as it is, so the details
    /// fade together with the icon.
    /// </summary>
    private static Color Dark(Color c) => new((byte)(c.R * 0.35f), (byte)(c.G * 0.35f), (byte)(c.B * 0.35f), c.A);

    /// <summary>Draws in unit coordinates of the icon box.</summary>
    private readonly struct Pen(Vector2 origin, float size, Color color, float turn = 0)
    {
        /// <summary>
        /// Worked out once per pen, as P needs them for each point. With no turn they are 1 and 0,
        /// and P just scales and shifts.
        /// </summary>
        private readonly float _cos = MathF.Cos(turn);
        private readonly float _sin = MathF.Sin(turn);

        // Turned about the box's centre; a turn only ever goes with the triangle-only pointer.
        private Vector2 P(float x, float y)
        {
            // Offsets are taken from the centre so that the turn leaves it in place. With y down a
            // positive turn is clockwise: at 90 degrees the pointer's tip goes from (0.96, 0.5) to
            // (0.5, 0.96).
            var dx = x - 0.5f;
            var dy = y - 0.5f;
            return origin + new Vector2(0.5f + dx * _cos - dy * _sin, 0.5f + dx * _sin + dy * _cos) * size;
        }

        /// <summary>
        /// P moves the corner but the sides stay upright, so the shape is right only without a
        /// turn. Round has the same limit.
        /// </summary>
        public void Rect(float x0, float y0, float x1, float y1, Color? c = null) =>
            Raylib.DrawRectangleRec(new Rectangle(P(x0, y0), (x1 - x0) * size, (y1 - y0) * size), c ?? color);

        public void Round(float x0, float y0, float x1, float y1, float r, Color? c = null)
        {
            // raylib takes the rounding as a share of half the shorter side, not as a radius. For
            // the lock's body at size 100, a radius of 12 on 64 × 48 gives 24 / 48 = 0.5. The
            // floor of 0.001 avoids dividing by zero.
            var w = (x1 - x0) * size;
            var h = (y1 - y0) * size;
            Raylib.DrawRectangleRounded(new Rectangle(P(x0, y0), w, h), Math.Min(1f, 2 * r * size / Math.Max(1e-3f, Math.Min(w, h))), 6, c ?? color);
        }

        public void Circle(float x, float y, float r, Color? c = null) => Raylib.DrawCircleV(P(x, y), r * size, c ?? color);

        public void Ring(float x, float y, float inner, float outer, float from, float to, Color? c = null) =>
            Raylib.DrawRing(P(x, y), inner * size, outer * size, from, to, 32, c ?? color);

        public void Line(float x0, float y0, float x1, float y1, float thick) =>
            Raylib.DrawLineEx(P(x0, y0), P(x1, y1), thick * size, color);

        /// <summary>
        /// The origin is half the size, which puts the rectangle's middle on the given point and
        /// turns it about that middle. The pen's own turn is not added to the angle.
        /// </summary>
        public void RotRect(float cx, float cy, float w, float h, float degrees) =>
            Raylib.DrawRectanglePro(new Rectangle(P(cx, cy), w * size, h * size), new Vector2(w * size / 2, h * size / 2), degrees, color);

        public void Tri(float x0, float y0, float x1, float y1, float x2, float y2)
        {
            var a = P(x0, y0);
            var b = P(x1, y1);
            var d = P(x2, y2);
            // raylib wants the corners counter-clockwise on screen (y down).
            var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            // A positive cross product means clockwise on screen, which raylib would cull. The
            // left arrow's head gives about +0.24 and is swapped; the right arrow's gives -0.24
            // and stays. Callers can therefore list corners in either order.
            if (cross > 0)
                (b, d) = (d, b);
            Raylib.DrawTriangle(a, b, d, color);
        }
    }
}
