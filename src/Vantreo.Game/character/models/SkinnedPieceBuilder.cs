using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>
/// Builds a skinned piece from shapes placed at bones: each shape is drawn in its bone's frame (at the bone's bind
/// position, model axes) and its vertices follow that bone.
/// </summary>
public sealed class SkinnedPieceBuilder(Vector3[] bonePositions, string[] boneNames)
{
    readonly MeshBuilder builder = new();
    readonly List<(int First, int End, int Bone)> ranges = new();
    int bone = -1;
    int first;

    public MeshBuilder At(string boneName)
    {
        Close();
        bone = Array.IndexOf(boneNames, boneName);
        if (bone < 0) throw new ArgumentException($"no bone '{boneName}'", nameof(boneName));
        first = builder.VertexCount;
        builder.Push(bonePositions[bone]);
        return builder;
    }

    void Close()
    {
        if (bone < 0) return;
        builder.Pop();
        ranges.Add((first, builder.VertexCount, bone));
        bone = -1;
    }

    public SkinnedMeshData Build(string name)
    {
        Close();
        var mesh = builder.Build(name);
        var weights = new BoneWeight4[mesh.VertexCount];
        foreach (var (f, e, b) in ranges)
            for (var i = f; i < e; i++) weights[i] = BoneWeight4.Single(b);
        var data = new SkinnedMeshData
        {
            Name = name,
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            Colors = mesh.Colors,
            UV = mesh.UV,
            Weights = weights,
            BindPoses = bonePositions.Select(p => Matrix4x4.CreateTranslation(-p)).ToArray(),
            BoneNames = boneNames,
        };
        data.SubMeshes.Add(mesh.GetTriangles(0));
        return data;
    }
}
