using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>The builders one vehicle body is drawn into: paint (slot weights in the vertex colour), trim, glass, lamps and interior.</summary>
public sealed class VehicleMeshSet
{
    public readonly MeshBuilder paint = new();
    public readonly MeshBuilder trim = new();
    public readonly MeshBuilder glass = new();
    public readonly LampMeshBuilder lamps = new();
    public readonly MeshBuilder interior = new();
    /// <summary>Flame cones at each exhaust tip, pointing out of the tip (−z).</summary>
    public readonly List<Vector3> exhaustTips = new();
    /// <summary>Where the steering wheel sits and how far it leans back, radians.</summary>
    public Vector3 steeringPosition;
    public float steeringTilt = 0.35f;
    /// <summary>Headlight beam origin.</summary>
    public Vector3 headlightPoint;

    static readonly Quaternion SideOn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);

    /// <summary>Extrudes a side outline given as (z, y) points across the car, centred on x.</summary>
    public static void SideExtrusion(MeshBuilder b, ReadOnlySpan<Vector2> outlineZY, float width, float centerX, Color color)
    {
        // local x of the outline becomes world z and the extrusion depth runs across the car
        b.Push(new Vector3(centerX, 0, 0), SideOn);
        b.AddExtrusion(outlineZY, width, color);
        b.Pop();
    }

    /// <summary>A box between two points in the side plane (a pillar, a strut), of the given thickness across x and depth.</summary>
    public static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickX, float thick, Color color)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 1e-4f) return;
        var dir = d / len;
        var rot = FromTo(Vector3.UnitY, dir);
        b.Push((from + to) / 2, rot);
        b.AddBox(Vector3.Zero, new Vector3(thickX, len, thick), color);
        b.Pop();
    }

    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var c = Vector3.Cross(a, b);
        var d = Vector3.Dot(a, b);
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var q = new Quaternion(c, 1 + d);
        return Quaternion.Normalize(q);
    }
}
