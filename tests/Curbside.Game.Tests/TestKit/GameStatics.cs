using System.Reflection;
using Curbside.Engine.Scenes;

namespace Curbside.Game.Tests.TestKit;

/// <summary>
/// Puts the game's process-wide statics (single-instance references, counters, hold timers) back
/// to their process-start values. Call it at the start of every test that runs game components.
/// </summary>
public static class GameStatics
{
    private static readonly FieldInfo[] Fields =
    [
        .. typeof(GameInfo).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly),
    ];

    public static void Reset()
    {
        foreach (var field in Fields)
            field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
    }
}
