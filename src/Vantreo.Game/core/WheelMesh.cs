using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A rim model offered in the tuning garage; its object's renderer holds the rim mesh.</summary>
public class WheelMesh : Component
{
    public Texture? icon;

    public Mesh? mesh => GetComponent<MeshRenderer>()?.Mesh;
}
