namespace Curbside.Engine.Vehicles.Planning;

/// <summary>Which way the wheel is turned along one piece of a Reeds–Shepp path.</summary>
public enum Turn : sbyte
{
    Right = -1,
    Straight = 0,
    Left = 1,
}

/// <summary>
/// A shortest-path candidate between two poses for a car of a given turning radius: up to five
/// pieces, each a full-lock arc or a straight, with signed lengths in metres (negative: reversing).
/// </summary>
public struct ReedsSheppPath
{
    public const int MaxPieces = 5;

    private Piece _p0, _p1, _p2, _p3, _p4;

    public int Count { get; private set; }

    /// <summary>Sum of the pieces' lengths, metres.</summary>
    public float Length { get; private set; }

    /// <summary>Turning radius the pieces were made for, metres.</summary>
    public float Radius { get; init; }

    public readonly record struct Piece(Turn Turn, float Length);

    public readonly Piece this[int index] => index switch
    {
        0 => _p0,
        1 => _p1,
        2 => _p2,
        3 => _p3,
        4 => _p4,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>How many times the direction of travel changes along the path.</summary>
    public readonly int Cusps
    {
        get
        {
            var n = 0;
            var last = 0;
            for (var i = 0; i < Count; i++)
            {
                var l = this[i].Length;
                if (MathF.Abs(l) < 1e-4f)
                    continue;
                var sign = l > 0 ? 1 : -1;
                if (last != 0 && sign != last)
                    n++;
                last = sign;
            }

            return n;
        }
    }

    internal void Add(Turn turn, float length)
    {
        if (MathF.Abs(length) < 1e-5f)
            return;
        var piece = new Piece(turn, length);
        switch (Count)
        {
            case 0: _p0 = piece; break;
            case 1: _p1 = piece; break;
            case 2: _p2 = piece; break;
            case 3: _p3 = piece; break;
            case 4: _p4 = piece; break;
            default: throw new InvalidOperationException("a path has at most five pieces");
        }

        Count++;
        Length += MathF.Abs(length);
    }

    /// <summary>The pose at distance <paramref name="along"/> (0 … <see cref="Length"/>) from <paramref name="start"/>.</summary>
    public readonly Pose2 Sample(in Pose2 start, float along)
    {
        var pose = start;
        for (var i = 0; i < Count; i++)
        {
            var piece = this[i];
            var len = MathF.Abs(piece.Length);
            var take = MathF.Min(len, along);
            pose = pose.Advance(MathF.CopySign(take, piece.Length), (int)piece.Turn / Radius);
            along -= take;
            if (along <= 0f)
                break;
        }

        return pose;
    }

    /// <summary>Where the path ends from <paramref name="start"/>.</summary>
    public readonly Pose2 End(in Pose2 start) => Sample(start, float.MaxValue);
}
