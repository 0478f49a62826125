/*
 * Overrides the first-frame and per-frame callbacks with empty bodies, so neither runs any code,
 * reads state or changes it.
 */
using Curbside.Engine.Scenes;

namespace Curbside.Game.Extras;

/// <summary>A placeholder behaviour that does nothing.</summary>
#pragma warning disable CS8981 // the class keeps the name scenes know it by
public sealed class bla : Component
#pragma warning restore CS8981
{
    protected override void OnFirstFrame()
    {
    }

    protected override void OnUpdate()
    {
    }
}
