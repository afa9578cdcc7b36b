using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Physics;

/// <summary>
/// A scene's still meshes taken into the tree while it is being built (<see cref="PhysicsWorld.Prepare"/>) rather than
/// on its first step: the world must come out the same, and what was taken in early is not made again.
/// </summary>
public class PrepareTests
{
    /// <summary>Bumpy ground of 2 m cells, faces up.</summary>
    static (Vector3[] verts, int[] tris) Grid(int n)
    {
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
                verts[z * (n + 1) + x] = new Vector3(x * 2f - n, 0.15f * ((x * 7 + z * 3) % 4), z * 2f - n);
        var tris = new List<int>();
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var i = z * (n + 1) + x;
                tris.AddRange([i, i + n + 1, i + n + 2, i, i + n + 2, i + 1]);
            }
        return (verts, tris.ToArray());
    }

    sealed record Outcome(List<(Vector3 position, Quaternion rotation)> crates, bool meshKept, bool cratesWaited);

    /// <summary>A tumbling heap of crates dropped on mesh ground beside a wall and a trigger zone, all made while the scene builds.</summary>
    static Outcome Run(bool prepare)
    {
        using var ps = new PhysicsScene();
        var (verts, tris) = Grid(40);
        ps.Scene.BeginBuild();
        var ground = ps.Scene.CreateObject("Ground").AddComponent<MeshCollider>(m => m.SetMesh(verts, tris));
        ps.StaticBox("Wall", new Vector3(1.5f, 1f, 0f), new Vector3(0.5f, 2f, 6f));
        ps.TriggerBox("Zone", new Vector3(-3f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var crates = new List<RigidBody>();
        for (var k = 0; k < 8; k++)
        {
            var o = ps.Scene.CreateObject($"Crate {k}");
            o.Transform.Position = new Vector3(k % 2 * 0.55f, 0.9f + k * 1.05f, k / 2 % 2 * 0.35f);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(k * 0.4f, k * 0.15f, 0f);
            // sized once on its object, as a scene's builder does, so it is queued before the scene starts
            o.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 0.9f);
            crates.Add(o.AddComponent<RigidBody>(r => r.Mass = 40f));
        }
        object? firstShape = null;
        var waited = true;
        if (prepare)
        {
            ps.World.Prepare();
            firstShape = ground.shapes.Count > 0 ? ground.shapes[0] : null;
            // a collider whose body is switched on with the scene waits for it rather than standing still until then
            waited = crates.All(c => c.SceneObject.GetComponent<BoxCollider>()! is { body: null, staticBody: null });
        }
        ps.Scene.EndBuild();
        ps.Steps(150);
        var kept = !prepare || (firstShape != null && ground.shapes.Count > 0 && ReferenceEquals(ground.shapes[0], firstShape));
        return new Outcome(crates.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToList(), kept, waited);
    }

    [Fact]
    public void A_world_prepared_while_building_comes_out_as_one_taken_in_on_its_first_step()
    {
        var lazy = Run(prepare: false);
        var prepared = Run(prepare: true);
        Assert.True(prepared.meshKept, "the mesh taken in while building was made again when the scene started");
        Assert.True(prepared.cratesWaited, "a crate's collider was made still before its rigid body was switched on");
        Assert.True(lazy.crates[7].position.Y < 4f, $"the top crate stands at {lazy.crates[7].position.Y:0.00} m: the heap did not fall");
        for (var k = 0; k < lazy.crates.Count; k++)
            Assert.True(lazy.crates[k] == prepared.crates[k],
                $"crate {k}: {lazy.crates[k].position} taken in on the first step, {prepared.crates[k].position} prepared while building");
    }
}
