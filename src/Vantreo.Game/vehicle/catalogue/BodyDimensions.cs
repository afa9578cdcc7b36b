namespace Vantreo.Game.Catalogue;

/// <summary>Outer size of a body in metres (length along z, width along x, height along y).</summary>
public sealed class BodyDimensions
{
    public float length;
    public float width;
    public float height;
}
