namespace Vantreo.Game;

/// <summary>Holder of the kinds of junction sign zones.</summary>
public static class TrafficSign
{
    public enum Type
    {
        /// <summary>Every car stops, then goes when the way is clear.</summary>
        StopSign = 0,
        /// <summary>A plain junction: turning cars give way, nobody stops otherwise.</summary>
        ChangeDirection = 1,
    }
}
