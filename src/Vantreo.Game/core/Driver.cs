using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The seated figure in computer-driven vehicles: a different look each time it appears.</summary>
public class Driver : Component
{
    public MeshRenderer? filter;
    public List<Mesh> meshes = new();

    protected override void OnEnable()
    {
        if (filter == null || meshes.Count == 0) return;
        filter.Mesh = meshes[Runtime.Random.Range(0, meshes.Count)];
    }
}
