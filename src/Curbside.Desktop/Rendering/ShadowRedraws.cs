namespace Curbside.Desktop.Rendering;

/// <summary>Frames that drew the sun's map whole, in part or not at all, and the texels of the parts.</summary>
internal sealed class ShadowRedraws
{
    public int Whole { get; private set; }

    public int Parts { get; private set; }

    public int None { get; private set; }

    public long PartTexels { get; private set; }

    public void Count(ShadowRect? part)
    {
        if (part is not { } r)
            Whole++;
        else if (r.IsEmpty)
            None++;
        else
        {
            Parts++;
            PartTexels += (long)r.Width * r.Height;
        }
    }

    public void Reset() => (Whole, Parts, None, PartTexels) = (0, 0, 0, 0);

    public override string ToString() =>
        $"{Whole} whole, {Parts} in part (mean {(Parts > 0 ? PartTexels / Parts : 0)} texels), {None} not at all";
}
