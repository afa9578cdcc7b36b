/*
 * Checks the painted facade windows, first on bare walls built by FacadeWindows.Wall and then on
 * the buildings of the town fixture. Both follow one path: MapOf turns a point on a mesh into its
 * second texture coordinate, and Sample reads the overlay or glow picture there. The assertions
 * are therefore about what shows at a spot on the wall, not about vertices. TownFacadeTests
 * borrows both helpers and finds the walls through their mesh names.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

/// <summary>Windows painted on the walls: the picture, its night glow and where a wall's windows land.</summary>
public sealed class FacadeWindowsTests
{
    static readonly (Texture Overlay, Texture Glow) Picture = FacadeWindows.MakeTextures();

    /// <summary>The second texture coordinate of the mesh at a point on one of its faces; null where no face is.</summary>
    internal static Vector2? MapOf(Mesh mesh, Vector3 p, Vector3? facing = null)
    {
        var v = mesh.Vertices;
        var uv2 = mesh.UV2;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var t = 0; t < tris.Length; t += 3)
            {
                Vector3 a = v[tris[t]], b = v[tris[t + 1]], c = v[tris[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                // The length is twice the triangle's area. The products behind wa and wb carry the
                // same factor, so it cancels out of the weights.
                var area = n.Length();
                // A triangle with no area has no normal, and dividing by its length would give NaN
                // weights.
                if (area < 1e-8f) continue;
                n /= area;
                // With n at unit length this is the distance to the triangle's plane, so callers
                // must pass points that lie practically on the wall.
                if (MathF.Abs(Vector3.Dot(p - a, n)) > 1e-3f) continue;
                if (facing is { } f && Vector3.Dot(n, f) < 0.9f) continue;
                // Barycentric weights: wa is 1 at corner a and 0 along the edge from b to c, and
                // the three add up to 1.
                var wa = Vector3.Dot(Vector3.Cross(c - b, p - b), n) / area;
                var wb = Vector3.Dot(Vector3.Cross(a - c, p - c), n) / area;
                var wc = 1f - wa - wb;
                // The small negative allowance keeps a point on the edge shared by two triangles
                // from slipping between them. The first triangle that fits decides.
                if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f) continue;
                // A mesh without a second coordinate set gives zero, which reads the plain corner
                // of the picture. Null is kept for a point with no face.
                return uv2.Length == 0 ? Vector2.Zero : uv2[tris[t]] * wa + uv2[tris[t + 1]] * wb + uv2[tris[t + 2]] * wc;
            }
        }
        return null;
    }

    internal static Color Sample(Texture t, Vector2 uv)
    {
        int x = (int)MathF.Floor(uv.X * t.Width), y = (int)MathF.Floor(uv.Y * t.Height);
        // The picture repeats in both directions. The second modulo is for negative input: on a
        // width of 8, x = -1 gives -1, then 7, the last column.
        return t.GetPixel(((x % t.Width) + t.Width) % t.Width, ((y % t.Height) + t.Height) % t.Height);
    }

    static Vector2 CellCentre(int column, int row) => new((column + 0.5f) / FacadeWindows.Cells, (row + 0.5f) / FacadeWindows.Cells);

    [Fact]
    public void About_two_windows_in_three_glow_in_a_fixed_pattern_and_the_wall_between_stays_clear()
    {
        // A second build must match pixel for pixel, so the pattern may not change from one run to
        // the next.
        var again = FacadeWindows.MakeTextures();
        Assert.Equal(Picture.Overlay.Pixels, again.Overlay.Pixels);
        Assert.Equal(Picture.Glow.Pixels, again.Glow.Pixels);
        var lit = 0;
        for (var row = 0; row < FacadeWindows.Cells; row++)
            for (var col = 0; col < FacadeWindows.Cells; col++)
            {
                // a little off the middle, clear of the mullion
                var glass = CellCentre(col, row) + new Vector2(0.1f / FacadeWindows.Cells, 0f);
                Assert.True(Sample(Picture.Overlay, glass).A > 0.99f);
                var glow = Sample(Picture.Glow, glass);
                // IsLit and the painted glow must agree cell by cell, because the wall test below
                // predicts lit windows from IsLit alone.
                Assert.Equal(FacadeWindows.IsLit(col, row), glow.R > 0.5f);
                if (glow.R > 0.5f) lit++;
                var wall = new Vector2((col + 0.05f) / FacadeWindows.Cells, (row + 0.5f) / FacadeWindows.Cells);
                Assert.Equal(0f, Sample(Picture.Overlay, wall).A);
                Assert.Equal(0f, Sample(Picture.Glow, wall).R);
            }
        Assert.InRange(lit / (float)(FacadeWindows.Cells * FacadeWindows.Cells), 0.6f, 0.73f);
        // the corner other shapes read is plain wall
        Assert.Equal(0f, Sample(Picture.Overlay, Vector2.Zero).A);
    }

    [Theory]
    [InlineData(12f, 30f, 3, 8)]
    [InlineData(17f, 4f, 4, 1)]
    [InlineData(3.5f, 9f, 1, 2)]
    [InlineData(10f, 3.1f, 2, 0)]
    public void A_wall_is_a_few_quads_whatever_its_windows_and_each_window_lands_on_its_cell(float width, float height, int bays, int storeys)
    {
        // The last case is too low for a single storey, so the window loops below do nothing and
        // just the triangle count and the bare top are checked.
        Assert.Equal(bays, FacadeWindows.Bays(width));
        Assert.Equal(storeys, FacadeWindows.Storeys(height));
        var m = new MeshBuilder();
        // Columns count up from 3 and storeys count down from 14: the ground storey's centre is at
        // 13.5 and the eighth storey's at 6.5.
        var start = (3, 14);
        FacadeWindows.Wall(m, Vector3.Zero, Vector3.UnitZ, width, height, Color.White, start);
        var mesh = m.Build();
        Assert.InRange(mesh.TriangleCount, 2, 4);
        // seen from +Z, the wall's left is +X
        var bay = width / bays;
        for (var k = 0; k < storeys; k++)
            for (var c = 0; c < bays; c++)
            {
                // For a width of 12 with 3 bays of 4, the centres run from x = 4 through 0 to -4.
                var centre = new Vector3(width * 0.5f - (c + 0.5f) * bay, FacadeWindows.Plinth + (k + 0.5f) * FacadeWindows.Storey, 0f);
                // Multiplying a null coordinate stays null, so a point off the wall fails at the
                // NotNull check and not with an exception.
                var uv = MapOf(mesh, centre, Vector3.UnitZ) * FacadeWindows.Cells;
                Assert.NotNull(uv);
                Assert.Equal(start.Item1 + c + 0.5f, uv!.Value.X, 3);
                Assert.Equal(start.Item2 - k - 0.5f, uv.Value.Y, 3);
                var off = new Vector3(0.1f * bay, 0f, 0f);
                var lit = Sample(Picture.Glow, MapOf(mesh, centre + off, Vector3.UnitZ)!.Value).R > 0.5f;
                Assert.Equal(FacadeWindows.IsLit(start, c, k), lit);
            }
        // nothing painted above the top storey
        var roof = MapOf(mesh, new Vector3(0f, height - 0.05f, 0f), Vector3.UnitZ)!.Value;
        Assert.Equal(0f, Sample(Picture.Overlay, roof).A);
    }
}

/// <summary>The windows painted on the shipped town's walls.</summary>
[Collection("town")]
public sealed class TownFacadeTests(TownFixture town)
{
    static readonly (Texture Overlay, Texture Glow) Picture = FacadeWindows.MakeTextures();

    /// <summary>
    /// The name prefix is what ties these tests to the buildings. If it changed, the doorway check
    /// would pass on nothing, while the side window and triangle checks would fail.
    /// </summary>
    IEnumerable<MeshRenderer> Walls() => town.Scene.FindComponents<MeshRenderer>().Where(static r => r.Mesh!.Name.StartsWith("Town building", StringComparison.Ordinal));

    // the painted alpha at a point on a wall facing that way (0: bare wall, or no wall there)
    float PaintAt(Vector3 p, Vector3 facing)
    {
        foreach (var r in Walls())
        {
            // Skips meshes more than 0.2 away (0.04 squared) before the slower triangle search.
            // The point is compared without the renderer's transform, so it must be in the mesh's
            // own space.
            if (r.Mesh!.Bounds.SqrDistance(p) > 0.04f) continue;
            if (FacadeWindowsTests.MapOf(r.Mesh, p, facing) is { } uv) return FacadeWindowsTests.Sample(Picture.Overlay, uv).A;
        }
        return 0f;
    }

    [Fact]
    public void No_window_is_painted_over_a_house_doorway_but_the_house_has_windows()
    {
        var houses = town.Layout.buildings.Where(static b => b.style == "place" && b.wall == "wall_house").ToList();
        Assert.NotEmpty(houses);
        foreach (var h in houses)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, h.yaw * MathF.PI / 180f);
            // Turns a house-local point into a town point, with y counted up from the floor: in a
            // house 6 high, y = 0.4 is 2.6 below the centre.
            Vector3 At(float x, float y, float z) => h.centre + Vector3.Transform(new Vector3(x, -h.size.Y * 0.5f + y, z), yaw);
            var front = Vector3.Transform(-Vector3.UnitZ, yaw);
            // The walls are probed 0.05 outside the house's box. The side window check uses the
            // same offset and needs paint there.
            var face = -h.size.Z * 0.5f - 0.05f;
            foreach (var x in new[] { -0.85f, -0.4f, 0f, 0.4f, 0.85f })
                foreach (var y in new[] { 0.4f, 1.2f, 2.2f })
                    Assert.True(PaintAt(At(x, y, face), front) == 0f, $"{h.name}: window over the doorway at {x}, {y}");
            var side = Vector3.Transform(Vector3.UnitX, yaw);
            var bay = h.size.Z / FacadeWindows.Bays(h.size.Z);
            // 0.6 of a bay is a tenth past the window's middle, which keeps the probe off the
            // mullion.
            var window = At(h.size.X * 0.5f + 0.05f, FacadeWindows.Plinth + 1.7f, -h.size.Z * 0.5f + bay * 0.6f);
            Assert.True(PaintAt(window, side) > 0.9f, $"{h.name} has no window on its side");
        }
    }

    [Fact]
    public void Walls_cost_a_few_dozen_triangles_a_building_whatever_their_windows()
    {
        var triangles = Walls().Sum(static r => r.Mesh!.TriangleCount);
        // This is an average over the whole layout, so one detailed building may exceed 60 if
        // others stay below it.
        Assert.InRange(triangles / (float)town.Layout.buildings.Count, 10f, 60f);
        Assert.DoesNotContain(town.Scene.FindComponents<MeshRenderer>(), static r => r.Mesh!.Name.Contains("windows", StringComparison.Ordinal));
    }
}
