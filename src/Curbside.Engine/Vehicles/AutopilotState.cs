namespace Curbside.Engine.Vehicles;

public enum AutopilotState
{
    Waiting,
    Driving,
    Arrived,
    Stuck,

    /// <summary>No way into the bay could be planned.</summary>
    NoPath,
}
