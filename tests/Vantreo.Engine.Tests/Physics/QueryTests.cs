/*
 * Checks what the physics world answers to raycasts, sphere casts and overlap tests, and that
 * those answers keep up when colliders are moved or rebuilt. Each test builds its own
 * PhysicsScene, places shapes at round coordinates and compares hits with distances worked out
 * from the shapes' faces. Some tests query straight after creating colliders, without a step;
 * others step first so that bodies move or changed transforms are taken in. Queries return whether
 * or how many they hit and hand details back through an out value or a caller's list.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Physics;

public class QueryTests
{
    const int RoadLayer = 8, PropLayer = 9;

    [Fact]
    public void Raycast_hits_the_nearest_collider_on_the_masked_layers()
    {
        using var w = new PhysicsScene();
        // Box sizes are full extents, so the near faces lie at z = 5 - 0.1 = 4.9 for the sign and
        // 10 - 0.5 = 9.5 for the wall.
        w.StaticBox("Sign", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f), PropLayer);
        w.StaticBox("Wall", new Vector3(0, 0, 10), new Vector3(2, 2, 1), RoadLayer);

        Assert.True(w.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, QueryTriggers.Ignore, out var first));
        Assert.Equal("Sign", first.SceneObject.Name);
        Assert.InRange(first.Distance, 4.89f, 4.91f);

        // The direction is three units long on purpose of the check: distance must still come out
        // in metres, 9.5, and not in multiples of the direction, about 3.17. The mask leaves out
        // the nearer sign.
        Assert.True(w.World.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, 100f, LayerMask.Of(RoadLayer), QueryTriggers.Ignore, out var road));
        Assert.Equal("Wall", road.SceneObject.Name);
        Assert.InRange(road.Distance, 9.49f, 9.51f);
        Assert.True(Vector3.Distance(road.Normal, -Vector3.UnitZ) < 1e-3f);
        Assert.True(Vector3.Distance(road.Point, new Vector3(0, 0, 9.5f)) < 1e-3f);

        // The wall's face at 9.5 lies beyond the 8 m reach, and the sign within reach is on
        // another layer, so nothing may be found.
        Assert.False(w.World.Raycast(Vector3.Zero, Vector3.UnitZ, 8f, LayerMask.Of(RoadLayer), QueryTriggers.Ignore, out _));
        Assert.False(w.World.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, LayerMask.Everything, QueryTriggers.Ignore, out _));
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked()
    {
        using var w = new PhysicsScene();
        w.TriggerBox("Zone", new Vector3(0, 0, 5), Vector3.One);
        // The zone is the only collider, so the same ray run twice differs in nothing but the
        // trigger setting.
        Assert.False(w.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        Assert.True(w.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, QueryTriggers.Collide, out var hit));
        Assert.Equal("Zone", hit.SceneObject.Name);
    }

    [Fact]
    public void Raycast_can_ignore_its_own_body_and_raycast_all_lists_every_hit_in_order()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4), 1000f);
        w.Steps(1);
        // Car.Position is the box's centre, and an offset of 0.8 and 1.5 stays within its half
        // sizes of 1 and 2. The ray therefore starts inside the car, and without an ignored body
        // it reports the car itself.
        var wheelTop = car.Position + new Vector3(0.8f, 0, 1.5f);
        Assert.True(w.World.Raycast(wheelTop, -Vector3.UnitY, 5f, LayerMask.Everything, QueryTriggers.Ignore, null, out var own));
        Assert.Same(car, own.RigidBody);
        // Passing the car as the ignored body lets the ray leave its box and reach the ground,
        // which carries no rigid body, hence the null below.
        Assert.True(w.World.Raycast(wheelTop, -Vector3.UnitY, 5f, LayerMask.Everything, QueryTriggers.Ignore, car, out var road));
        Assert.Equal("Ground", road.SceneObject.Name);
        Assert.Null(road.RigidBody);

        var hits = new List<RaycastHit>();
        // Started from above at y = 10, the ray meets the car's top first and the ground after it,
        // so the list must run from near to far.
        var n = w.World.RaycastAll(new Vector3(0.8f, 10, 1.5f), -Vector3.UnitY, 20f, LayerMask.Everything, QueryTriggers.Ignore, hits);
        Assert.Equal(2, n);
        Assert.Equal("Car", hits[0].SceneObject.Name);
        Assert.Equal("Ground", hits[1].SceneObject.Name);
    }

    [Fact]
    public void Sphere_cast_hits_a_thin_pole_a_ray_slips_past()
    {
        using var w = new PhysicsScene();
        // The pole covers x from 0.25 to 0.35. A ray along x = 0 misses it, a sphere of radius 0.5
        // reaches it and one of radius 0.1 does not.
        w.StaticBox("Pole", new Vector3(0.3f, 0, 6), new Vector3(0.1f, 4, 0.1f));
        Assert.False(w.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        Assert.True(w.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f, LayerMask.Everything, QueryTriggers.Ignore, out var hit));
        Assert.Equal("Pole", hit.SceneObject.Name);
        // Distance is how far the sphere's centre travels. It touches the pole's near edge at x
        // 0.25, z 5.95 when the centre is at 5.95 - sqrt(0.5² - 0.25²), about 5.52. The normal
        // then leans sideways, near (-0.5, 0, -0.87), so only its Z sign and a modest size are
        // asked for.
        Assert.InRange(hit.Distance, 5.4f, 5.95f);
        Assert.True(hit.Normal.Z < -0.3f, $"normal should face the caster, got {hit.Normal}");
        Assert.False(w.World.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, 20f, LayerMask.Everything, QueryTriggers.Ignore, out _));
    }

    [Fact]
    public void Overlap_box_respects_its_rotation_and_overlap_sphere_its_radius()
    {
        using var w = new PhysicsScene();
        w.StaticBox("Left", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        w.StaticBox("Front", new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 0.5f));
        var found = new List<Collider>();
        // a long thin box along X catches Left; turned a quarter about Y it catches Front instead
        Assert.Equal(1, w.World.OverlapBox(Vector3.Zero, new Vector3(3.2f, 0.2f, 0.2f), Quaternion.Identity, LayerMask.Everything, QueryTriggers.Ignore, found));
        // The box argument holds half extents: 3.2 reaches past Left's near face at x = -2.75,
        // while half of that would stop at 1.6.
        Assert.Equal("Left", found[0].Name);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.Equal(1, w.World.OverlapBox(Vector3.Zero, new Vector3(3.2f, 0.2f, 0.2f), turned, LayerMask.Everything, QueryTriggers.Ignore, found));
        // The same list is passed again, and its first entry is now Front, so a query replaces
        // what the list held before.
        Assert.Equal("Front", found[0].Name);
        // Both boxes have their nearest face 2.75 from the origin, so radius 2.5 finds neither and
        // 2.9 finds both.
        Assert.Equal(0, w.World.OverlapSphere(Vector3.Zero, 2.5f, LayerMask.Everything, QueryTriggers.Ignore, found));
        Assert.Equal(2, w.World.OverlapSphere(Vector3.Zero, 2.9f, LayerMask.Everything, QueryTriggers.Ignore, found));
    }

    [Fact]
    public void Static_mesh_terrain_is_hit_by_rays_and_holds_a_body()
    {
        using var w = new PhysicsScene();
        const int n = 60; // 60×60 cells, 7200 triangles, a gentle wave
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
                verts[z * (n + 1) + x] = new Vector3(x - n / 2f, 0.3f * MathF.Sin(x * 0.3f), z - n / 2f);
        var tris = new List<int>();
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                // Corners a and b lie along X, c and d one row further along Z. Both triangles
                // wind so that their normals point up; in the first, (c - a) × (b - a) is +Y.
                // Swapping two indices would turn the face down.
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        var terrain = w.Scene.CreateObject("Terrain");
        var mesh = terrain.AddComponent<MeshCollider>(m => m.SetMesh(verts, tris.ToArray()));
        var ball = w.Scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0.5f, 3, 0.5f);
        ball.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        var rb = ball.AddComponent<RigidBody>(r => r.Mass = 5f);

        Assert.True(w.World.Raycast(new Vector3(2, 10, 3), -Vector3.UnitY, 20f, LayerMask.Everything, QueryTriggers.Ignore, out var hit));
        Assert.Same(mesh, hit.Collider);
        // The grid is shifted by 30, so x = 2 is column 32, and the wave there is 0.3 × sin(9.6),
        // about -0.05.
        Assert.InRange(hit.Point.Y, 0.3f * MathF.Sin(32 * 0.3f) - 0.05f, 0.3f * MathF.Sin(32 * 0.3f) + 0.05f);
        w.Steps(150);
        // The ball may roll along the wave, so the range covers rest heights from a trough, near
        // -0.3 + 0.5 = 0.2, to a crest, near 0.8.
        Assert.True(rb.Position.Y > 0f && rb.Position.Y < 1.2f, $"ball should rest on the terrain, at {rb.Position}");
        Assert.Equal(n * n * 2, mesh.TriangleCount);
    }

    [Fact]
    public void Child_collider_moved_under_its_body_moves_the_shape()
    {
        using var w = new PhysicsScene();
        var car = w.Scene.CreateObject("Car");
        car.AddComponent<RigidBody>(r => { r.UseGravity = false; r.Mass = 1000f; });
        var boom = car.CreateChild("Boom", new Vector3(0, 0, 2));
        boom.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
        w.Steps(2);
        Assert.True(w.World.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, 10f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        // Only the child's transform changes and nothing is called on the body; the step that
        // follows has to carry the shape over.
        boom.Transform.LocalPosition = new Vector3(0, 0, -2);
        w.Steps(1);
        Assert.False(w.World.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, 10f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        Assert.True(w.World.Raycast(new Vector3(0, 5, -2), -Vector3.UnitY, 10f, LayerMask.Everything, QueryTriggers.Ignore, out var hit));
        // The collider sits on Boom, yet the hit names the body on its parent.
        Assert.Same(car, hit.RigidBody!.SceneObject);
        Assert.True(car.Transform.Position.Length() < 0.01f, $"the body itself stays put, at {car.Transform.Position}");
    }

    [Fact]
    public void Mesh_rebuild_after_a_dent_moves_the_surface()
    {
        using var w = new PhysicsScene();
        var o = w.Scene.CreateObject("Panel");
        var verts = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1) };
        var mesh = o.AddComponent<MeshCollider>(m => m.SetMesh(verts, [0, 2, 1, 1, 2, 3]));
        Assert.True(w.World.Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, 10f, LayerMask.Everything, QueryTriggers.Ignore, out var before));
        // The vertices are lowered in the very array given to SetMesh, and SetMesh is not called
        // again. Rebuild must pick the edit up from there, and the next ray must see it without a
        // step: 5.5 m instead of 5.
        for (var i = 0; i < verts.Length; i++) verts[i].Y = -0.5f;
        mesh.Rebuild();
        Assert.True(w.World.Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, 10f, LayerMask.Everything, QueryTriggers.Ignore, out var after));
        Assert.InRange(after.Distance - before.Distance, 0.49f, 0.51f);
    }

    [Fact]
    public void Static_collider_moved_by_game_code_is_found_at_its_new_place_and_holds_bodies_there()
    {
        using var w = new PhysicsScene();
        var slab = w.StaticBox("Slab", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        w.Steps(2);
        // The slab has already been through two steps as a still collider, so this move tests that
        // its old place is cleared as well as the new one filled.
        slab.Transform.Position = new Vector3(20, -0.5f, 0);
        var crate = w.DynamicBox("Crate", new Vector3(20, 2, 0), Vector3.One);
        w.Steps(80);
        Assert.False(w.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        // At x = 21 the ray passes beside the crate, which ends at 20.5, and still lands on the
        // slab, which reaches 22.
        Assert.True(w.World.Raycast(new Vector3(21, 5, 0), -Vector3.UnitY, 10f, LayerMask.Everything, QueryTriggers.Ignore, out var hit));
        Assert.Same(slab, hit.SceneObject);
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Bad_query_input_finds_nothing_instead_of_failing()
    {
        using var w = new PhysicsScene();
        w.Ground();
        // A zero direction, a NaN origin and a negative length each give a plain false without an
        // exception. Infinite length is valid and still finds the ground.
        Assert.False(w.World.Raycast(Vector3.UnitY, Vector3.Zero, 10f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        Assert.False(w.World.Raycast(new Vector3(float.NaN, 1, 0), -Vector3.UnitY, 10f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        Assert.False(w.World.Raycast(Vector3.UnitY, -Vector3.UnitY, -1f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        Assert.True(w.World.Raycast(Vector3.UnitY, -Vector3.UnitY, float.PositiveInfinity, LayerMask.Everything, QueryTriggers.Ignore, out _));
    }
}
