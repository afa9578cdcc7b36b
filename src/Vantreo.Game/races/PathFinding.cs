using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Route finding on the minimap; for now only the points where a stuck vehicle is put back.</summary>
public class PathFinding : Component
{
    public List<Transform> resetPoints = new();
}
