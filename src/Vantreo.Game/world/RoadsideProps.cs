/*
 * Places breakable props and boost pads from the roadside data into an already filled TownWorld.
 * Build asks the town layout to turn each entry into a pose, creates the objects under one
 * "Roadside" child and lists them in world.breakables and world.speedPads. Meshes are generated in
 * code: one for each breakable kind in use and one for the pads, shared by the props that need
 * them. Breakable splits a prop into a fixed holder and a loose physics part, so the sizes in
 * PartMesh, the collider and the lift above the ground have to agree.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Builds what stands by the road and reacts to a car: signs, bins and fence panels that a hard knock breaks off
/// their base (they tumble until the next job or race puts them back), and boost pads on the road.
/// </summary>
public static class RoadsideProps
{
    /// <summary>Kinds of breakable: size of the loose part, its mass and its colour.</summary>
    static readonly Dictionary<string, (Vector3 size, float mass, Color color)> Kinds = new()
    {
        ["sign"] = (new Vector3(0.08f, 2.6f, 0.08f), 25f, new Color(0.62f, 0.64f, 0.68f)),
        ["bin"] = (new Vector3(0.55f, 0.95f, 0.55f), 15f, new Color(0.16f, 0.42f, 0.22f)),
        ["fence"] = (new Vector3(2.4f, 1.0f, 0.08f), 20f, new Color(0.78f, 0.74f, 0.66f)),
    };

    static readonly Material Props = new("Roadside props");
    static readonly Material Pads = new("Boost pads", ShaderKind.Emissive);

    /// <summary>Names every kind a breakable may have (for the validator).</summary>
    public static IEnumerable<string> BreakableKinds => Kinds.Keys;

    /// <summary>
    /// Bad entries are skipped one by one and the rest still gets built. Names carry the entry's
    /// position in the data, so a skipped entry leaves a gap: with entry 1 unknown, "sign 0" is
    /// followed by "bin 2".
    /// </summary>
    public static void Build(TownWorld world, RoadsideFile data)
    {
        var layout = world.layout;
        if (layout == null) return;
        var root = world.SceneObject.CreateChild("Roadside");
        var meshes = new Dictionary<string, Mesh>();
        for (var i = 0; i < data.breakables.Count; i++)
        {
            var b = data.breakables[i];
            if (!Kinds.TryGetValue(b.kind, out var kind))
            {
                Log.Error($"Town data: roadside breakable {i} has unknown kind '{b.kind}'; left out.");
                continue;
            }
            var pose = layout.Resolve(b.at, $"roadside breakable {i}");
            // A pose exactly at the origin counts as no place found. The origin lies outside the
            // town, so no real spot is lost by this.
            if (pose.position == Vector3.Zero) continue;
            if (!meshes.TryGetValue(b.kind, out var mesh)) meshes[b.kind] = mesh = PartMesh(b.kind, kind.size, kind.color);
            world.breakables.Add(Breakable(root, $"{b.kind} {i}", pose, kind.size, kind.mass, mesh));
        }
        var padMesh = PadMesh();
        for (var i = 0; i < data.speedPads.Count; i++)
        {
            var pose = layout.Resolve(data.speedPads[i], $"speed pad {i}");
            if (pose.position == Vector3.Zero) continue;
            var o = root.CreateChild($"Speed pad {i}");
            o.Transform.Position = pose.position;
            // Yaw is in degrees about the vertical: 0 leaves the arrows pointing along +z, 90
            // turns them to +x.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.yaw * MathF.PI / 180f);
            o.Layer = GameLayers.Trigger;
            // The box covers the same 3.2 × 2.4 m as the slab in PadMesh and reaches from the
            // ground to 1.2 m, so change both together.
            o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3.2f, 1.2f, 2.4f); c.Center = new Vector3(0f, 0.6f, 0f); });
            o.AddComponent<SpeedPlate>();
            var visual = o.CreateChild("Arrows");
            visual.AddComponent<MeshRenderer>(r => { r.Mesh = padMesh; r.Material = Pads; r.ShadowMode = ShadowMode.Off; });
            world.speedPads.Add(o.Transform);
        }
    }

    /// <summary>
    /// The holder stays at the pose while its "Part" child carries collider, body and mesh.
    /// OnHitDetach sits on the holder and gets both.
    /// </summary>
    static OnHitDetach Breakable(SceneObject root, string name, Pose pose, Vector3 size, float mass, Mesh mesh)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.yaw * MathF.PI / 180f);
        var holder = root.CreateChild(name);
        holder.Transform.Position = pose.position;
        holder.Transform.Rotation = rotation;
        var part = holder.CreateChild("Part");
        part.Layer = GameLayers.Breakable;
        // The part's origin is its middle, so it is raised by half its height plus 2 cm: a 2.6 m
        // sign sits at 1.32 m.
        part.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f + 0.02f, 0f);
        part.AddComponent<BoxCollider>(c => c.Size = size);
        var body = part.AddComponent<RigidBody>(r => r.Mass = mass);
        // knock-over props are small: past a street or two they are not worth their draw
        part.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Props; r.DrawDistance = 150f; });
        return holder.AddComponent<OnHitDetach>(d => { d.body = body; d.parent = holder; });
    }

    /// <summary>
    /// Shapes are built round the part's middle, from -size.Y/2 to +size.Y/2, to match the
    /// collider.
    /// </summary>
    static Mesh PartMesh(string kind, Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case "sign":
                b.AddBox(Vector3.Zero, size, color);
                // The plate's top is flush with the post's (1.0 + 0.3 = 1.3 m above the middle).
                // The white bar's face at z = -0.073 stands 8 mm proud of the plate's at -0.065,
                // so the two do not flicker.
                b.AddBox(new Vector3(0f, size.Y * 0.5f - 0.3f, -0.05f), new Vector3(0.6f, 0.6f, 0.03f), new Color(0.1f, 0.32f, 0.75f));
                b.AddBox(new Vector3(0f, size.Y * 0.5f - 0.3f, -0.068f), new Vector3(0.46f, 0.1f, 0.01f), Color.White);
                break;
            case "bin":
                b.AddCylinder(new Vector3(0f, -size.Y * 0.5f, 0f), size.X * 0.5f, size.Y, 12, color);
                b.AddCylinder(new Vector3(0f, size.Y * 0.5f, 0f), size.X * 0.54f, 0.05f, 12, new Color(0.1f, 0.1f, 0.1f));
                break;
            // Draws the fence, and would also draw any new entry in Kinds that has no case of its
            // own.
            default:
                // Runs for x = -1 and 1 only: posts at ±1.15 m, whose outer faces end at the
                // panel's ±1.2 m.
                for (var x = -1; x <= 1; x += 2)
                    b.AddBox(new Vector3(x * (size.X * 0.5f - 0.05f), 0f, 0f), new Vector3(0.1f, size.Y, 0.1f), color);
                b.AddBox(new Vector3(0f, size.Y * 0.3f, 0f), new Vector3(size.X, 0.12f, 0.05f), color);
                b.AddBox(new Vector3(0f, -size.Y * 0.1f, 0f), new Vector3(size.X, 0.12f, 0.05f), color);
                break;
        }
        return b.Build(kind);
    }

    static Mesh PadMesh()
    {
        var b = new MeshBuilder();
        // The slab's top is at 0.035 m; the chevrons lie 1 cm above it so they do not fight for
        // depth.
        b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(3.2f, 0.03f, 2.4f), new Color(0.05f, 0.35f, 0.5f));
        // three chevrons pointing along +z
        for (var i = 0; i < 3; i++)
        {
            // Chevrons sit at z = -0.7, 0 and 0.7; with tails 0.25 behind and tips 0.3 ahead they
            // span -0.95 to 1.0, inside the slab's ±1.2.
            var z = -0.7f + i * 0.7f;
            var c = new Color(0.2f, 0.95f, 1f);
            Vector3 l = new(-1.1f, 0.045f, z - 0.25f), tip = new(0f, 0.045f, z + 0.3f), mid = new(0f, 0.045f, z), r = new(1.1f, 0.045f, z - 0.25f);
            // both windings, so the chevrons show whichever way the builder faces them
            b.AddTriangle(l, tip, mid, c).AddTriangle(l, mid, tip, c);
            b.AddTriangle(mid, tip, r, c).AddTriangle(mid, r, tip, c);
        }
        return b.Build("boost pad");
    }
}
