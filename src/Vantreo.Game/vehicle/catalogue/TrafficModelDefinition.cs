namespace Vantreo.Game.Catalogue;

/// <summary>A car model that traffic and the parked pool use.</summary>
public sealed class TrafficModelDefinition
{
    public string key = "";
    public string name = "";
    public VehicleBodyType body;
    public BodyDimensions dimensions = new();
    public float wheelRadius;
    public float wheelbase;
    public float track;
    /// <summary>Cruising speed, displayed units.</summary>
    public float maxSpeed;
    public float mass;
    /// <summary>Sound clip name of the engine loop.</summary>
    public string engineSound = "";
}
