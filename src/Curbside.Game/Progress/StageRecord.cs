namespace Curbside.Game.Progress;

/// <summary>The best a player has done on one stage: most stars and shortest time (each on its own).</summary>
public readonly record struct StageRecord(int Stars, double Seconds);
