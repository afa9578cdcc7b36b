using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>Collects lamp shapes and stamps each one's kind into uv.x of its vertices when the mesh is built.</summary>
public sealed class LampMeshBuilder
{
    readonly List<(int First, int End, VehicleRegion Kind)> ranges = new();

    public MeshBuilder Builder { get; } = new();

    public bool IsEmpty => Builder.VertexCount == 0;

    public void Box(VehicleRegion kind, Vector3 center, Vector3 size, Color? color = null)
    {
        var first = Builder.VertexCount;
        Builder.AddBox(center, size, color ?? VehicleShading.LampColor(kind));
        ranges.Add((first, Builder.VertexCount, kind));
    }

    /// <summary>A round lamp facing along ±z (a headlamp or tail lamp disc).</summary>
    public void Disc(VehicleRegion kind, Vector3 center, float radius, float depth, bool facingForward, Color? color = null)
    {
        var first = Builder.VertexCount;
        Builder.Push(center, Quaternion.CreateFromAxisAngle(Vector3.UnitX, facingForward ? MathF.PI / 2 : -MathF.PI / 2));
        Builder.AddCylinder(new Vector3(0, -depth / 2, 0), radius, depth, 10, color ?? VehicleShading.LampColor(kind));
        Builder.Pop();
        ranges.Add((first, Builder.VertexCount, kind));
    }

    public Mesh Build(string name)
    {
        var mesh = Builder.Build(name);
        var uv = new Vector2[mesh.VertexCount];
        foreach (var (first, end, kind) in ranges)
            for (var i = first; i < end && i < uv.Length; i++) uv[i] = new Vector2((float)kind, 0f);
        mesh.UV = uv;
        return mesh;
    }
}
