namespace Curbside.Game.Sound;

/// <summary>One car's sound this frame: engine loudness and pitch, squeal and ground noise loudness, the reverse beeper.</summary>
public readonly record struct CarLevels(float EngineVolume, float EnginePitch, float SquealVolume, float GroundVolume, bool Reversing);
