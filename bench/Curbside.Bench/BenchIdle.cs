using Curbside.Engine.Scenes;

namespace Curbside.Bench;

/// <summary>A component on the same objects with no every-frame hook, for the frame that lacks them.</summary>
internal sealed class BenchIdle : Component;
