using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Models;

/// <summary>
/// Shared meshes for wheels and steering wheels. Each rim and steering wheel is built once per key and size and
/// handed out as the same mesh instance, so a steering wheel's hand placements can be found by its mesh.
/// Rims and tyres face +x (the outside of a right-hand wheel); left wheels are turned half round.
/// </summary>
public static class VehiclePartMeshes
{
    static readonly Dictionary<(string, int), Mesh> rims = new();
    static readonly Dictionary<int, Mesh> tyres = new();
    static readonly Dictionary<int, Mesh> disks = new();
    static readonly Dictionary<string, Mesh> steering = new();
    static readonly Dictionary<Mesh, SteeringWheelDefinition> steeringByMesh = new();
    static readonly Dictionary<Mesh, RimDefinition> rimByMesh = new();

    static int SizeKey(float radius, float width) => (int)MathF.Round(radius * 1000) * 1000 + (int)MathF.Round(width * 1000);

    static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);

    /// <summary>A tyre of the given outer radius and width, centred on the origin, axis along x.</summary>
    public static Mesh Tyre(float radius, float width)
    {
        var k = SizeKey(radius, width);
        if (tyres.TryGetValue(k, out var m)) return m;
        var b = new MeshBuilder();
        b.Push(Vector3.Zero, AlongX);
        b.AddCylinder(new Vector3(0, -width / 2, 0), radius, width, 18, VehicleShading.Rubber, caps: false);
        // sidewalls taper to the rim
        b.AddCone(new Vector3(0, width / 2, 0), radius, radius * 0.64f, 0.001f, 18, VehicleShading.Rubber, caps: false);
        b.AddCone(new Vector3(0, -width / 2, 0), radius * 0.64f, radius, 0.001f, 18, VehicleShading.Rubber, caps: false);
        b.Pop();
        m = b.Build($"tyre {radius:0.00}");
        tyres[k] = m;
        return m;
    }

    /// <summary>Tyre size the shared rim meshes are made for; wheel objects scale them to their own tyre.</summary>
    public const float RimReferenceRadius = 0.5f, RimReferenceWidth = 0.3f;

    /// <summary>The shared rim mesh of a model, made for the reference tyre size (what the garage swaps onto every wheel).</summary>
    public static Mesh Rim(RimDefinition rim) => Rim(rim, RimReferenceRadius, RimReferenceWidth);

    /// <summary>Scale that fits a reference-size rim to a tyre of the given radius and width.</summary>
    public static Vector3 RimScale(float tyreRadius, float width) =>
        new(width / RimReferenceWidth, tyreRadius / RimReferenceRadius, tyreRadius / RimReferenceRadius);

    /// <summary>A rim model sized for a tyre of the given radius and width.</summary>
    public static Mesh Rim(RimDefinition rim, float tyreRadius, float width)
    {
        var k = (rim.key, SizeKey(tyreRadius, width));
        if (rims.TryGetValue(k, out var m)) return m;
        var r = tyreRadius * 0.66f;
        var face = width / 2 - rim.dish - 0.005f;
        var b = new MeshBuilder();
        var white = Color.White;
        var dark = new Color(0.25f, 0.25f, 0.27f);
        // barrel and lip
        b.Push(Vector3.Zero, AlongX);
        b.AddCylinder(new Vector3(0, -width / 2 + 0.01f, 0), r * 0.97f, width - 0.02f, 18, dark, caps: false);
        b.AddCone(new Vector3(0, width / 2 - 0.012f, 0), r, r * 0.9f, 0.014f, 18, white, caps: false);
        // hub and centre cap
        b.AddCylinder(new Vector3(0, face - 0.03f, 0), r * 0.24f, 0.045f, 10, white);
        b.AddCylinder(new Vector3(0, face + 0.01f, 0), r * 0.1f, 0.012f, 8, dark);
        b.Pop();
        var n = Math.Max(2, rim.spokes);
        var sw = rim.spokeWidth * r;
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            switch (rim.style)
            {
                case RimStyle.Spoke:
                    Spoke(b, a, r, sw, face, white);
                    break;
                case RimStyle.Split:
                    Spoke(b, a - 0.09f, r, sw, face, white);
                    Spoke(b, a + 0.09f, r, sw, face, white);
                    break;
                case RimStyle.Mesh:
                    Spoke(b, a, r, sw, face, white, twist: 0.35f);
                    Spoke(b, a, r, sw, face, white, twist: -0.35f);
                    break;
                case RimStyle.Turbine:
                    Spoke(b, a, r, sw, face, white, twist: 0.5f);
                    break;
                case RimStyle.Disc:
                    // vent holes in a flat disc
                    var c = new Vector3(face + 0.004f, MathF.Sin(a) * r * 0.6f, MathF.Cos(a) * r * 0.6f);
                    b.Push(c, AlongX);
                    b.AddCylinder(Vector3.Zero, r * 0.11f, 0.006f, 8, dark);
                    b.Pop();
                    break;
            }
        }
        if (rim.style == RimStyle.Disc)
        {
            b.Push(new Vector3(face - 0.01f, 0, 0), AlongX);
            b.AddCylinder(Vector3.Zero, r * 0.93f, 0.012f, 18, white);
            b.Pop();
        }
        m = VehicleShading.WithRegion(b.Build($"rim {rim.key}"), VehicleRegion.Rims);
        rims[k] = m;
        rimByMesh[m] = rim;
        return m;
    }

    static void Spoke(MeshBuilder b, float angle, float r, float width, float face, Color color, float twist = 0f)
    {
        // a spoke from the hub out to the lip, leaning in towards the barrel
        var len = r * 0.76f;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, twist * 0.3f);
        b.Push(new Vector3(face - 0.012f, 0, 0), rot);
        b.Push(new Vector3(0, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, twist));
        b.AddBox(new Vector3(-0.006f, 0, r * 0.22f + len / 2), new Vector3(0.022f, width, len), color);
        b.Pop();
        b.Pop();
    }

    /// <summary>A brake disk inside a wheel of the given tyre radius.</summary>
    public static Mesh BrakeDisk(float tyreRadius)
    {
        var k = SizeKey(tyreRadius, 0);
        if (disks.TryGetValue(k, out var m)) return m;
        var b = new MeshBuilder();
        b.Push(Vector3.Zero, AlongX);
        b.AddCylinder(new Vector3(0, -0.015f, 0), tyreRadius * 0.52f, 0.03f, 16, VehicleShading.Steel);
        b.AddCylinder(new Vector3(0, -0.02f, 0), tyreRadius * 0.2f, 0.04f, 10, new Color(0.3f, 0.3f, 0.32f));
        b.Pop();
        m = VehicleShading.WithRegion(b.Build("brake disk"), VehicleRegion.BrakeDisk);
        disks[k] = m;
        return m;
    }

    /// <summary>The steering-wheel mesh of a model: a rim in the local xy plane, spokes and a hub; the driver sits on −z.</summary>
    public static Mesh SteeringWheel(SteeringWheelDefinition def)
    {
        if (steering.TryGetValue(def.key, out var m)) return m;
        var b = new MeshBuilder();
        const int segments = 16;
        var col = VehicleShading.Plastic;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / segments;
            var len = MathF.Tau * def.radius / segments * 1.08f;
            b.Push(new Vector3(MathF.Cos(a) * def.radius, MathF.Sin(a) * def.radius, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
            b.AddBox(Vector3.Zero, new Vector3(0.028f, len, 0.03f), col);
            b.Pop();
        }
        for (var i = 0; i < def.spokes; i++)
        {
            var a = -MathF.PI / 2 + MathF.Tau * i / def.spokes + (def.spokes == 2 ? MathF.PI / 2 : 0);
            b.Push(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
            b.AddBox(new Vector3(def.radius / 2, 0, 0.01f), new Vector3(def.radius, 0.035f, 0.018f), col);
            b.Pop();
        }
        b.Push(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        b.AddCylinder(new Vector3(0, -0.03f, 0), 0.055f, 0.05f, 10, col);
        b.Pop();
        m = b.Build($"steering wheel {def.key}");
        steering[def.key] = m;
        steeringByMesh[m] = def;
        return m;
    }

    /// <summary>The steering-wheel model a mesh was built from, for the driver's hand placements.</summary>
    public static SteeringWheelDefinition? SteeringWheelOf(Mesh? mesh) =>
        mesh != null && steeringByMesh.TryGetValue(mesh, out var d) ? d : null;

    /// <summary>The rim model a mesh was built from (a wheel's simpler level draws the same spokes).</summary>
    public static RimDefinition? RimOf(Mesh? mesh) =>
        mesh != null && rimByMesh.TryGetValue(mesh, out var d) ? d : null;
}
