namespace Curbside.Engine.Ads;

/// <summary>A banner's size in UI reference units.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The usual phone banner, 320 × 50.</summary>
    public static BannerSize Standard => new(320, 50);
}
