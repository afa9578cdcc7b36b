using System.Numerics;

namespace Vantreo.Game.Catalogue;

/// <summary>The shared job trailer: its size, wheels, the kingpin that couples to a fifth wheel and the loads it carries.</summary>
public sealed class TrailerDefinition
{
    public string key = "";
    public string name = "";
    public float mass;
    public BodyDimensions dimensions = new();
    public Vector3 kingpin;
    public float wheelRadius;
    public Vector3[] wheels = [];
    public PayloadDefinition[] payload = [];
}
