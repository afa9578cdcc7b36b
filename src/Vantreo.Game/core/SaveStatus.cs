namespace Vantreo.Game;

/// <summary>What the save system is doing.</summary>
public enum SaveStatus
{
    Idle = 0,
    Load = 1,
    Save = 2,
}
