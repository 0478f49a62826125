using System.Globalization;
using Curbside.Engine.Scenes;

namespace Curbside.Game.Extras;

/// <summary>A check of the tweening: logs every value of a 5 s tween from 100 to 200. Moves nothing.</summary>
public sealed class TweenCameraPosRot : Component
{
    protected override void OnFirstFrame() =>
        Runtime.Tweens.Value(100f, 200f, 5f, this).OnUpdate(OnTweenUpdate);

    private void OnTweenUpdate(float value) =>
        Runtime.DebugLog.Write("Val: " + value.ToString(CultureInfo.InvariantCulture));
}
