namespace Vantreo.Game;

/// <summary>Holder of a traffic spawn point's last answer.</summary>
public static class Spawner
{
    public enum State
    {
        Wait = 0,
        Spawn = 1,
        /// <summary>Never set; kept so the numbers stay.</summary>
        Despawn = 2,
    }
}
