namespace Curbside.Engine.Vehicles;

/// <summary>One wheel's spring: rest length and wheel radius in metres, stiffness in N/m, damping in N·s/m.</summary>
internal readonly record struct WheelSuspension(float Rest, float Radius, float Stiffness, float Damping);
