namespace Vantreo.Game;

/// <summary>Traffic density setting.</summary>
public enum Density
{
    Low = 0,
    Medium = 1,
    High = 2,
}
