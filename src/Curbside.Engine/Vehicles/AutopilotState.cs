namespace Curbside.Engine.Vehicles;

public enum AutopilotState
{
    Waiting,
    Driving,
    Arrived,
    Stuck,
}
