using Curbside.Engine.Vehicles;

namespace Curbside.Game.Sound;

/// <summary>How one kind of car sounds: its engine clip and how far the pitch climbs from idle.</summary>
public readonly record struct EngineVoice(string Clip, float IdlePitch, float PitchRange, bool ReverseBeeper)
{
    public static EngineVoice For(CarStyle style) => style switch
    {
        CarStyle.Sports => new("engine_sports", 1f, 1.6f, false),
        CarStyle.Suv or CarStyle.Pickup => new("engine_suv", 1f, 1.05f, false),
        CarStyle.Truck => new("engine_diesel", 1f, 0.8f, true),
        CarStyle.Van => new("engine_diesel", 1.1f, 0.9f, true),
        _ => new("engine_petrol", 1f, 1.25f, false),
    };
}
