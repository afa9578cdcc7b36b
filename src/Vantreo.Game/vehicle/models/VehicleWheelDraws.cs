using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Models;

/// <summary>
/// Draws a vehicle's wheels in fewer draws. Up close each wheel is one draw of its tyre and rim (and, for a car whose
/// disks never glow, its brake disk) put together as they sit, the very triangles of the parts; the parts stay on the
/// wheel, switched off, holding the meshes and values the draw is made from. In the middle distance each wheel is one
/// draw of a fifth of those triangles, the spokes as flat faces in the rim's pattern. Both spin and steer with the
/// wheel and use the rim's values (the wheel paint). Whatever rim a wheel is given later (traffic's random rims, the
/// garage) both follow: it is checked every frame by reference, nothing is allocated once built.
/// </summary>
public sealed class VehicleWheelDraws : Component
{
    sealed class Wheel
    {
        public MeshRenderer tyre = null!, rim = null!;
        public MeshRenderer? disk;
        public Matrix4x4 rimPlace, diskPlace;
        public MeshRenderer near = null!, middle = null!;
        public Mesh? builtFor;
    }

    readonly List<Wheel> wheels = new();
    float radius, width;
    bool withDisk;

    /// <summary>The near level's wheel draws, in the order of the wheels.</summary>
    public IEnumerable<MeshRenderer> Near => wheels.Select(w => w.near);

    /// <summary>The middle level's wheel draws, in the order of the wheels.</summary>
    public IEnumerable<MeshRenderer> Middle => wheels.Select(w => w.middle);

    /// <summary>The parts the near draws stand for (tyres, rims, the disks put in), switched off.</summary>
    public IEnumerable<MeshRenderer> Parts => wheels.SelectMany(w => w.disk != null ? new[] { w.tyre, w.rim, w.disk } : [w.tyre, w.rim]);

    /// <summary>
    /// Puts a near and a middle draw on each wheel's spinning part. <paramref name="disks"/> (one a wheel) go into the
    /// near draw and are drawn as a plain disk in the middle one; without them the disks stay drawn on their own.
    /// </summary>
    public void Build(IReadOnlyList<MeshRenderer> rims, IReadOnlyList<MeshRenderer>? disks, float tyreRadius, float tyreWidth)
    {
        radius = tyreRadius;
        width = tyreWidth;
        withDisk = disks != null;
        for (var i = 0; i < rims.Count; i++)
        {
            var rim = rims[i];
            var spin = rim.Transform.Parent!;
            var w = new Wheel { rim = rim, tyre = spin.SceneObject.GetComponent<MeshRenderer>()!, disk = disks?[i] };
            w.rimPlace = rim.Transform.LocalMatrix;
            if (w.disk != null && Matrix4x4.Invert(spin.LocalMatrix, out var fromWheel)) w.diskPlace = w.disk.Transform.LocalMatrix * fromWheel;
            w.near = Add(spin.SceneObject, "Wheel draw", rim);
            w.middle = Add(spin.SceneObject, "Middle wheel", rim);
            wheels.Add(w);
            Refresh(w);
            w.tyre.Enabled = false;
            w.rim.Enabled = false;
            if (w.disk != null) w.disk.Enabled = false;
        }
    }

    MeshRenderer Add(SceneObject spin, string name, MeshRenderer rim)
    {
        var r = Scene.CreateObject(name, spin).AddComponent<MeshRenderer>(m => m.Material = VehicleShading.Rim);
        r.ShareProperties(rim);
        return r;
    }

    void Refresh(Wheel w)
    {
        w.builtFor = w.rim.Mesh;
        w.near.Mesh = NearMesh(w);
        w.middle.Mesh = Mesh(VehiclePartMeshes.RimOf(w.rim.Mesh), radius, width, withDisk);
    }

    protected override void OnLateFrame()
    {
        for (var i = 0; i < wheels.Count; i++)
            if (!ReferenceEquals(wheels[i].rim.Mesh, wheels[i].builtFor)) Refresh(wheels[i]);
    }

    static readonly Dictionary<(Mesh, Mesh?, Matrix4x4, Mesh?, Matrix4x4), Mesh> nearMeshes = new();

    static Mesh NearMesh(Wheel w)
    {
        var key = (w.tyre.Mesh!, w.rim.Mesh, w.rimPlace, w.disk?.Mesh, w.diskPlace);
        if (nearMeshes.TryGetValue(key, out var m)) return m;
        var parts = new List<(Mesh, Matrix4x4)> { (w.tyre.Mesh!, Matrix4x4.Identity) };
        if (w.rim.Mesh != null) parts.Add((w.rim.Mesh, w.rimPlace));
        if (w.disk?.Mesh != null) parts.Add((w.disk.Mesh, w.diskPlace));
        m = Merge($"wheel {w.rim.Mesh?.Name}", parts);
        nearMeshes[key] = m;
        return m;
    }

    // one shared key material: every part's sub-meshes land in the one sub-mesh the wheel is drawn with
    static readonly Material?[] oneDraw = [DrawList.DefaultMaterial];

    /// <summary>Meshes placed into one frame as one sub-mesh, every vertex kept (normals carried as the renderer would).</summary>
    static Mesh Merge(string name, List<(Mesh Mesh, Matrix4x4 Place)> parts) =>
        Engine.Mesh.Combine(parts.Select(p => new CombineInstance(p.Mesh, p.Place, oneDraw)).ToList(), out _, name);

    static readonly Dictionary<(string, int, int, bool), Mesh> meshes = new();
    static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    const int Sides = 12;

    /// <summary>A middle wheel of a tyre's size with a rim model (or none: the tyre alone), outside facing +x.</summary>
    public static Mesh Mesh(RimDefinition? rim, float tyreRadius, float tyreWidth, bool withDisk)
    {
        var key = (rim?.key ?? "", (int)MathF.Round(tyreRadius * 1000), (int)MathF.Round(tyreWidth * 1000), withDisk);
        if (meshes.TryGetValue(key, out var m)) return m;
        var b = new MeshBuilder();
        // the tyre as the near one, with fewer sides
        b.Region = (int)VehicleRegion.Plain;
        b.Push(Vector3.Zero, AlongX);
        b.AddCylinder(new Vector3(0, -tyreWidth / 2, 0), tyreRadius, tyreWidth, Sides, VehicleShading.Rubber, caps: false);
        b.AddCone(new Vector3(0, tyreWidth / 2, 0), tyreRadius, tyreRadius * 0.64f, 0.001f, Sides, VehicleShading.Rubber, caps: false);
        b.AddCone(new Vector3(0, -tyreWidth / 2, 0), tyreRadius * 0.64f, tyreRadius, 0.001f, Sides, VehicleShading.Rubber, caps: false);
        b.Pop();
        if (rim != null) Rim(b, rim, tyreRadius, tyreWidth, withDisk);
        m = b.Build($"middle wheel {key.Item1} {tyreRadius:0.00}");
        m.RecalculateBounds();
        meshes[key] = m;
        return m;
    }

    static readonly Color Dark = new(0.25f, 0.25f, 0.27f);

    // the near rim is made at a reference size and scaled onto its tyre: the same measures, scaled here
    static void Rim(MeshBuilder b, RimDefinition rim, float tyreRadius, float tyreWidth, bool withDisk)
    {
        var sx = tyreWidth / VehiclePartMeshes.RimReferenceWidth;
        var sr = tyreRadius / VehiclePartMeshes.RimReferenceRadius;
        var r = VehiclePartMeshes.RimReferenceRadius * 0.66f * sr;
        var half = VehiclePartMeshes.RimReferenceWidth / 2;
        var face = (half - rim.dish - 0.005f) * sx;

        // what shows between the spokes: the barrel's dark inside, from both sides, and the disk in front of it
        b.Region = (int)VehicleRegion.Plain;
        var back = -MathF.Min(0.09f, tyreWidth * 0.4f);
        Disc(b, back, r * 0.97f, Sides, Dark, 1f);
        Disc(b, back - 0.002f, r * 0.97f, Sides, Dark, -1f);
        if (withDisk) Disc(b, -0.045f, tyreRadius * 0.52f, Sides, VehicleShading.Steel, 1f);

        b.Region = (int)VehicleRegion.Rims;
        // lip
        b.Push(Vector3.Zero, AlongX);
        b.AddCone(new Vector3(0, (half - 0.012f) * sx, 0), r, r * 0.9f, 0.014f * sx, Sides, Color.White, caps: false);
        b.Pop();
        // hub and centre cap
        Disc(b, face + 0.015f * sx, r * 0.24f, 8, Color.White, 1f);
        Disc(b, face + 0.022f * sx, r * 0.1f, 6, Dark, 1f);

        var n = Math.Max(2, rim.spokes);
        var sw = rim.spokeWidth * r;
        var front = face - 0.007f * sx;
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            switch (rim.style)
            {
                case RimStyle.Spoke: Spoke(b, a, r, sw, front); break;
                case RimStyle.Split: Spoke(b, a - 0.09f, r, sw, front); Spoke(b, a + 0.09f, r, sw, front); break;
                case RimStyle.Mesh: Spoke(b, a + 0.35f, r, sw, front); Spoke(b, a - 0.35f, r, sw, front); break;
                case RimStyle.Turbine: Spoke(b, a + 0.5f, r, sw, front); break;
                case RimStyle.Disc:
                    var c = Vector3.Transform(new Vector3(0, 0, r * 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, a));
                    Disc(b, face + 0.01f * sx, r * 0.11f, 6, Dark, 1f, c.Y, c.Z);
                    break;
            }
        }
        if (rim.style == RimStyle.Disc) Disc(b, face + 0.002f * sx, r * 0.93f, Sides, Color.White, 1f);
    }

    /// <summary>A spoke's outer face, from the hub out to the lip.</summary>
    static void Spoke(MeshBuilder b, float angle, float r, float width, float x)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        var along = Vector3.Transform(Vector3.UnitZ, turn);
        var across = Vector3.Transform(Vector3.UnitY, turn) * (width / 2);
        var at = new Vector3(x, 0, 0);
        Vector3 p0 = at + along * (r * 0.22f), p1 = at + along * (r * 0.98f);
        b.AddQuadFacing(p0 - across, p0 + across, p1 + across, p1 - across, Vector3.UnitX, Color.White);
    }

    /// <summary>A flat disc across the axis at <paramref name="x"/>, facing +x (<paramref name="facing"/> 1) or −x.</summary>
    static void Disc(MeshBuilder b, float x, float radius, int sides, Color color, float facing, float y = 0f, float z = 0f)
    {
        var centre = new Vector3(x, y, z);
        for (var i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = centre + new Vector3(0, MathF.Sin(a0), MathF.Cos(a0)) * radius;
            var p1 = centre + new Vector3(0, MathF.Sin(a1), MathF.Cos(a1)) * radius;
            b.AddTriangleFacing(centre, p0, p1, new Vector3(facing, 0, 0), color);
        }
    }
}
