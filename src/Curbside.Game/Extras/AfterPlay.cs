using Curbside.Engine.Scenes;

namespace Curbside.Game.Extras;

/// <summary>A marker behaviour with no methods.</summary>
public sealed class AfterPlay : Component
{
}
