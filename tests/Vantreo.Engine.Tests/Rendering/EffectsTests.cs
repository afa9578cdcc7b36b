/*
 * Checks the moving effects: particles, skid trails and lines. Particle tests advance a TestWorld
 * by a fixed step and compare counts and sizes with rate, distance and age; trail tests add points
 * and inspect the mesh that results. The race line test also reads ShaderGlobals, which is shared
 * state, so it sets its values and removes them again.
 */
using System.Numerics;

namespace Vantreo.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps others in this collection
/// from seeing the globals set below.
/// </summary>
[Collection("shader globals")]
public class EffectsTests
{
    [Fact]
    public void Particles_emit_by_time_and_die_of_age()
    {
        using var w = new TestWorld(0.05f);
        var ps = w.Add<ParticleSystem>("smoke");
        ps.RateOverTime = 20f;
        ps.Lifetime = 0.5f;
        w.Host.Seconds(0.4f);
        // 20 a second for 0.4 s is 8, with some slack for where frames fall; none has yet reached
        // the lifetime of 0.5 s.
        Assert.InRange(ps.ParticleCount, 6, 9);
        ps.Stop();
        // Longer than a lifetime, so even a particle born just before Stop has died.
        w.Host.Seconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_emit_by_distance_along_the_path()
    {
        using var w = new TestWorld(0.05f);
        var ps = w.Add<ParticleSystem>("tyre");
        ps.RateOverTime = 0f;
        ps.RateOverDistance = 2f;
        ps.Lifetime = 10f;
        ps.StartSpeed = 0f;
        // Gives the system a frame at its starting point, so the first metre is measured from
        // there.
        w.Host.Frames(1);
        for (var i = 1; i <= 10; i++)
        {
            ps.Transform.Position = new Vector3(i, 0, 0);
            w.Host.Frames(1);
        }
        // 10 m at 2 per metre; at 0.05 s a frame none comes near its 10 s lifetime.
        Assert.Equal(20, ps.ParticleCount);
        // spread along the way, not bunched at the end
        Assert.True(ps.Particles.ToArray().Min(p => p.Position.X) < 1.1f);
    }

    [Fact]
    public void Particle_pool_caps_and_sizes_grow_over_life()
    {
        using var w = new TestWorld(0.1f);
        var ps = w.Add<ParticleSystem>("nitro");
        ps.MaxParticles = 16;
        ps.RateOverTime = 0f;
        ps.StartSize = 1f;
        ps.EndSize = 3f;
        ps.Lifetime = 1f;
        ps.Emit(40);
        Assert.Equal(16, ps.ParticleCount);
        w.Host.Seconds(0.5f);
        // Halfway through life the size is 1 + (3 - 1) * 0.5 = 2. The slack of 0.2 equals the
        // growth in one 0.1 s frame.
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Size, 1.8f, 2.2f));
    }

    [Fact]
    public void Skid_marks_stay_inside_their_triangle_budget()
    {
        using var w = new TestWorld();
        var trail = w.Add<TrailMesh>("skid");
        trail.MaxTriangles = 20;
        for (var i = 0; i < 100; i++) trail.AddPoint(new Vector3(0, 0, i), Vector3.UnitY, 0.25f);
        // A piece is 2 triangles on 4 vertices, so the budget holds 10 pieces and 40 vertices. The
        // 100 points make 99 pieces, and the oldest give way to the newest.
        Assert.Equal(20, trail.TriangleCount);
        Assert.Equal(40, trail.Mesh!.VertexCount);
        // newest piece reached the last point
        Assert.Contains(trail.Mesh.Vertices, v => MathF.Abs(v.Z - 99f) < 1e-4f);
    }

    [Fact]
    public void A_break_starts_a_new_strip_without_a_bridge()
    {
        using var w = new TestWorld();
        var trail = w.Add<TrailMesh>("skid");
        trail.AddPoint(new Vector3(0, 0, 0), Vector3.UnitY, 0.25f);
        trail.AddPoint(new Vector3(0, 0, 1), Vector3.UnitY, 0.25f);
        trail.Break();
        // The first point after a break has no partner yet, so the piece count stays at 1.
        trail.AddPoint(new Vector3(0, 0, 10), Vector3.UnitY, 0.25f);
        Assert.Equal(1, trail.PieceCount);
        trail.AddPoint(new Vector3(0, 0, 10.05f), Vector3.UnitY, 0.25f); // too short, skipped
        Assert.Equal(1, trail.PieceCount);
        // Joins up with z = 10, since the skipped point did not count.
        trail.AddPoint(new Vector3(0, 0, 11), Vector3.UnitY, 0.25f);
        Assert.Equal(2, trail.PieceCount);
        var v = trail.Mesh!.Vertices;
        var t = trail.Mesh.GetTriangles(0);
        var n = Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]);
        Assert.True(n.Y > 0f, "skid marks must face up");
    }

    [Fact]
    public void Line_points_and_colours()
    {
        using var w = new TestWorld();
        var line = w.Add<LineRenderer>("race line");
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        line.SetPositions([Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0)]);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(Color.Blue, line.ColorAt(2));
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), line.WorldPosition(1));
        // Valid indices are 0 to 2; SetPosition does not lengthen the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
        Assert.Single(RenderList.For(w.Scene).Lines);
    }

    [Fact]
    public void Race_line_warns_with_danger_and_fades_near_the_player_point()
    {
        using var w = new TestWorld();
        var line = w.Add<LineRenderer>("race line");
        line.RaceLineStyle = true;
        line.StartColor = line.EndColor = new Color(0f, 1f, 0f, 1f);
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 6), new Vector3(0, 0, 50)]);
        try
        {
            ShaderGlobals.SetFloat(ShaderProperty.Danger, 0f);
            ShaderGlobals.SetVector(ShaderProperty.PlayerPos, new Vector4(0, 0, 0, 0));
            // The points lie 0, 6 and 50 m from the player point, giving alpha 0, one half and
            // full.
            Assert.Equal(0f, line.DrawColorAt(0).A, 4);
            Assert.Equal(0.5f, line.DrawColorAt(1).A, 3);
            Assert.Equal(new Color(0f, 1f, 0f, 1f), line.DrawColorAt(2));
            ShaderGlobals.SetFloat(ShaderProperty.Danger, 1f);
            Assert.Equal(line.WarningColor.R, line.DrawColorAt(2).R, 4);
            Assert.Equal(line.WarningColor.G, line.DrawColorAt(2).G, 4);
        }
        finally
        {
            // The values outlive the test, so they are removed even when an assertion throws.
            ShaderGlobals.Values.Remove(ShaderProperty.Danger);
            ShaderGlobals.Values.Remove(ShaderProperty.PlayerPos);
        }
    }
}
