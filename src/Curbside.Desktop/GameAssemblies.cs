using System.Reflection;

namespace Curbside.Desktop;

/// <summary>The assemblies whose components scene files may name.</summary>
internal static class GameAssemblies
{
    public static readonly Assembly[] All =
    [
        typeof(Engine.GameRuntime).Assembly,
        typeof(Game.GameInfo).Assembly,
    ];
}
