namespace Curbside.Engine.Platform;

/// <summary>The outcome of taking a save.</summary>
/// <param name="Lock">The lock when this game owns the save.</param>
/// <param name="Owner">The process id of the game that owns it instead ("unknown" when it cannot be told).</param>
/// <param name="Problem">Why no lock could be made at all (the save's folder cannot be written).</param>
public readonly record struct SaveLockResult(SaveLock? Lock, string? Owner, string? Problem);
