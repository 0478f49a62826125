using Curbside.Desktop.Rendering.Gpu;

namespace Curbside.Desktop.Rendering;

/// <summary>Where a draw of the shadow pass lands in the sun's map.</summary>
internal interface IShadowFootprint
{
    ShadowRect Footprint(in CasterDraw draw);
}

/// <summary>
/// Keeps the sun's map from one frame to the next. Clearing and refilling the whole map was about
/// a fifth of a frame on the software rasterizer, and the lit pass waited for it; standing things
/// cast the same shadow every frame, so only what moved (where it was and where it is now) is drawn
/// again, and a frame where nothing moved draws no shadows at all.
/// </summary>
internal sealed class ShadowCache
{
    private List<CasterDraw> _before = new(64);
    private List<CasterDraw> _now = new(64);
    private bool _valid;
    private int _rebuilds = -1;

    /// <summary>Starts a frame: the list the moving casters of this frame are recorded into.</summary>
    public List<CasterDraw> BeginFrame()
    {
        (_before, _now) = (_now, _before);
        _now.Clear();
        return _now;
    }

    /// <summary>What the map holds is no longer known (it was drawn another way, or not at all).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// What of the map is to be drawn again this frame: null for all of it, an empty rectangle
    /// for nothing. <paramref name="rebuilds"/> counts the rebuilds of the standing geometry.
    /// </summary>
    public ShadowRect? Plan<TFootprint>(bool mapMoved, int rebuilds, TFootprint map)
        where TFootprint : IShadowFootprint
    {
        if (mapMoved || !_valid || rebuilds != _rebuilds)
        {
            _valid = true;
            _rebuilds = rebuilds;
            return null;
        }

        return Changed(_before, _now, map);
    }

    /// <summary>The texels under every draw that differs between the two frames, before and now.</summary>
    public static ShadowRect Changed<TFootprint>(List<CasterDraw> before, List<CasterDraw> now, TFootprint map)
        where TFootprint : IShadowFootprint
    {
        var dirty = ShadowRect.Empty;
        if (before.Count != now.Count)
        {
            foreach (var d in before)
                dirty = dirty.Union(map.Footprint(d));
            foreach (var d in now)
                dirty = dirty.Union(map.Footprint(d));
            return dirty;
        }

        for (var i = 0; i < now.Count; i++)
        {
            if (before[i] != now[i])
                dirty = dirty.Union(map.Footprint(before[i])).Union(map.Footprint(now[i]));
        }

        return dirty;
    }
}
