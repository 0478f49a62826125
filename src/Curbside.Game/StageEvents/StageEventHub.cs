using System.Runtime.CompilerServices;
using Curbside.Engine;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>
/// What the scripted stage events did, as they do it: the hook for sound and other listeners, and the
/// source of the "stage_event" lines of the event log. One per running game.
/// </summary>
public sealed class StageEventHub
{
    private static readonly ConditionalWeakTable<GameRuntime, StageEventHub> Hubs = new();

    /// <summary>Raised with the component that acted and what it did ("doors_closed", "barrier_open", …).</summary>
    public event Action<Component, string>? Raised;

    public static StageEventHub For(GameRuntime runtime) => Hubs.GetValue(runtime, static _ => new StageEventHub());

    /// <summary>Tells the event log and the listeners; never throws into the handler that acted.</summary>
    internal static void Raise(Component source, string action)
    {
        if (source.SceneObject.Scene?.Runtime is not { } runtime)
            return;
        var events = runtime.Events;
        if (events.IsEnabled)
            events.Emit("stage_event", new { source = source.GetType().Name, action });
        if (Hubs.TryGetValue(runtime, out var hub) && hub.Raised is { } raised)
        {
            try
            {
                raised(source, action);
            }
            catch (Exception e)
            {
                runtime.Platform.Log($"stage event listener failed on {action} ({e.GetType().Name}: {e.Message}); the game goes on");
            }
        }
    }
}
