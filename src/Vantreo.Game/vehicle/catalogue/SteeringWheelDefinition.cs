namespace Vantreo.Game.Catalogue;

/// <summary>A steering-wheel model and the two hand placements on it.</summary>
public sealed class SteeringWheelDefinition
{
    public string key = "";
    public float radius;
    public int spokes;
    public HandPlacement left = new();
    public HandPlacement right = new();
}
