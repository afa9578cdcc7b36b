using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>An opponent driver. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class RacingAIVehicle : Component
{
    /// <summary>Raises the corner speed.</summary>
    public float corneringAggression = 1f;
    /// <summary>Nitrous may be used now.</summary>
    public bool hasNos;
    /// <summary>The opponent's vehicle.</summary>
    public CarSystem? car;
}
