namespace Vantreo.Game;

/// <summary>What an objective counts; also the order of the objective rows.</summary>
public enum ObjectiveType
{
    Race = 0,
    DragRace = 1,
    TimeAttack = 2,
    Rally = 3,
    OffRoadRace = 4,
    Drifting = 5,
    DriftingPoints = 6,
    Job = 7,
    Deliveries = 8,
    Checkpoint = 9,
}
