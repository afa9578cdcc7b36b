namespace Vantreo.Game;

/// <summary>Holder of a traffic car's driving state.</summary>
public static class AICarState
{
    public enum State
    {
        /// <summary>Driving at up to its maximum speed.</summary>
        Drive = 0,
        /// <summary>Kept for saved scenes; no behaviour uses it.</summary>
        BeCarefull = 1,
        /// <summary>Braking to a standstill and holding.</summary>
        Stop = 2,
        /// <summary>Switched off: no driving, engine silent.</summary>
        Park = 3,
    }
}
