namespace Vantreo.Game.Catalogue;

/// <summary>A named set of gear ratios: one reverse ratio and the forward gears from first up.</summary>
public sealed class GearingProfileDefinition
{
    public string key = "";
    public float reverse;
    public float[] forward = [];
}
