using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A mesh in its bind pose with what moves it: per-vertex bone weights, one bind pose per bone (the inverse of the
/// bone's placement in the mesh's frame when the mesh was made), the bone names, and blend shapes.
/// </summary>
public sealed class SkinnedMeshData
{
    public string Name { get; set; } = "Skinned";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public Vector2[] UV { get; set; } = [];
    /// <summary>Triangles per sub-mesh.</summary>
    public List<int[]> SubMeshes { get; } = new();
    public BoneWeight4[] Weights { get; set; } = [];
    public Matrix4x4[] BindPoses { get; set; } = [];
    public string[] BoneNames { get; set; } = [];
    public List<BlendShape> BlendShapes { get; } = new();

    public int VertexCount => Vertices.Length;
    public int BoneCount => BindPoses.Length;

    /// <summary>Finds problems that would break skinning; empty when the data is sound.</summary>
    public IEnumerable<string> Check()
    {
        if (Weights.Length != Vertices.Length) yield return $"{Name}: {Weights.Length} weights for {Vertices.Length} vertices";
        if (Normals.Length != 0 && Normals.Length != Vertices.Length) yield return $"{Name}: normals do not match vertices";
        if (BoneNames.Length != BindPoses.Length) yield return $"{Name}: {BoneNames.Length} bone names for {BindPoses.Length} bind poses";
        for (var i = 0; i < Weights.Length; i++)
        {
            var w = Weights[i];
            if (w.Bone0 >= BoneCount || w.Bone1 >= BoneCount || w.Bone2 >= BoneCount || w.Bone3 >= BoneCount || w.Bone0 < 0)
            {
                yield return $"{Name}: vertex {i} names a bone that does not exist";
                yield break;
            }
        }
        foreach (var s in BlendShapes)
            if (s.DeltaVertices.Length != Vertices.Length) yield return $"{Name}: blend shape '{s.Name}' does not match the vertices";
    }

    /// <summary>A regular mesh for the output of skinning, with the same topology and attributes.</summary>
    public Mesh CreateOutputMesh()
    {
        var m = new Mesh(Name)
        {
            IsDynamic = true,
            Vertices = (Vector3[])Vertices.Clone(),
            Normals = Normals.Length == Vertices.Length ? (Vector3[])Normals.Clone() : new Vector3[Vertices.Length],
            Colors = Colors,
            UV = UV,
        };
        m.SubMeshCountResize(Math.Max(1, SubMeshes.Count));
        for (var i = 0; i < SubMeshes.Count; i++) m.SetTriangles(i, SubMeshes[i]);
        m.RecalculateBounds();
        return m;
    }
}
