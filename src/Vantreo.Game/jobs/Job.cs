namespace Vantreo.Game;

/// <summary>Holder of the job run's and the checkpoints' states.</summary>
public class Job
{
    public enum Status
    {
        Idle = 0,
        Started = 1,
        Complete = 2,
        Failed = 3,
    }

    public enum CheckpointStatus
    {
        Lock = 0,
        Current = 1,
        Complete = 2,
    }
}
