namespace Vantreo.Game;

/// <summary>Holder of the manoeuvre a lane link stands for.</summary>
public static class ChangeDirection
{
    /// <summary>The manoeuvre made by taking a link. The numbers are combined bitwise by traffic (blinkers, yielding), so they stay.</summary>
    public enum NewDirection
    {
        Center = 0,
        Left = 1,
        Right = 2,
    }
}
