namespace Curbside.Desktop.Rendering;

/// <summary>A rectangle of texels in the sun's depth map, ends exclusive; empty when it holds none.</summary>
internal readonly record struct ShadowRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly ShadowRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => IsEmpty ? 0 : X1 - X0;

    public int Height => IsEmpty ? 0 : Y1 - Y0;

    public ShadowRect Union(ShadowRect other)
    {
        if (IsEmpty)
            return other;
        if (other.IsEmpty)
            return this;
        return new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }

    public bool Overlaps(ShadowRect other) =>
        !IsEmpty && !other.IsEmpty && X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    /// <summary>Grown by <paramref name="margin"/> texels on every side and cut to a map of <paramref name="size"/>.</summary>
    public ShadowRect Grown(int margin, int size)
    {
        if (IsEmpty)
            return Empty;
        var r = new ShadowRect(Math.Max(0, X0 - margin), Math.Max(0, Y0 - margin), Math.Min(size, X1 + margin), Math.Min(size, Y1 + margin));
        return r.IsEmpty ? Empty : r;
    }
}
