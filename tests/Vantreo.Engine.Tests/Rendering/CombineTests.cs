/*
 * Checks how Mesh.Combine joins several placed meshes into one, using boxes whose triangle counts
 * are known. A test builds its sources, wraps them in CombineInstance with a transform, combines
 * them and reads back counts, bounds, colours, normals or UVs. The expected numbers rest on a box
 * having 12 triangles and on parts being laid down in list order.
 */
using System.Numerics;

namespace Vantreo.Engine.Tests.Rendering;

public class CombineTests
{
    // a part number as a surface variant would shade it by
    const int Headlight = 5;

    [Fact]
    public void Groups_sub_meshes_by_material_and_moves_vertices()
    {
        var wall = new Material("wall");
        var roof = new Material("roof");
        var house = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One);
        house.SubMesh = 1;
        house.AddBox(new Vector3(0, 1, 0), new Vector3(1, 0.2f, 1));
        var houseMesh = house.Build("house");
        var shed = Primitives.Cube();

        var parts = new List<CombineInstance>();
        for (var i = 0; i < 5; i++)
            parts.Add(new CombineInstance(houseMesh, Matrix4x4.CreateTranslation(i * 10, 0, 0), [wall, roof]));
        // The shed comes last and lies apart in z, so it sets Bounds.Min.Z (-20 - 0.5), while the
        // house at i = 4 sets Bounds.Max.X (40 + 0.5).
        parts.Add(new CombineInstance(shed, Matrix4x4.CreateTranslation(0, 0, -20), [wall], Tint: new Color(0.5f, 0.5f, 0.5f)));

        var combined = Mesh.Combine(parts, out var mats);

        // Materials come out in the order they are first met, and a material's place here is its
        // sub-mesh index: 0 holds the walls of 5 houses plus the shed, 1 holds the 5 roofs.
        Assert.Equal(new Material?[] { wall, roof }, mats);
        Assert.Equal(5 * houseMesh.VertexCount + shed.VertexCount, combined.VertexCount);
        Assert.Equal(5 * 12 + 12, combined.GetTriangles(0).Length / 3);
        Assert.Equal(5 * 12, combined.GetTriangles(1).Length / 3);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -20.5f), combined.Bounds.Min);
        Assert.Equal(40.5f, combined.Bounds.Max.X, 4);
        // the shed's tint reached its vertices only
        Assert.Equal(0.5f, combined.Colors[^1].R, 4);
        Assert.Equal(1f, combined.Colors[0].R, 4);
    }

    [Fact]
    public void Without_materials_groups_by_sub_mesh_index()
    {
        var b = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One);
        b.SubMesh = 1;
        b.AddBox(Vector3.Zero, Vector3.One);
        var m = b.Build();
        var combined = Mesh.Combine([new(m, Matrix4x4.Identity), new(m, Matrix4x4.CreateTranslation(3, 0, 0))], out var mats);
        Assert.Equal(2, combined.SubMeshCount);
        Assert.Equal(2, mats.Length);
        Assert.Equal(24, combined.GetTriangles(1).Length / 3);
    }

    [Fact]
    public void Large_towns_use_indices_past_sixteen_bits()
    {
        var cube = Primitives.Cube();
        // 65535 / 3000 is just under 22, so the cube needs at least 22 vertices for the total to
        // pass the 16-bit limit.
        var parts = Enumerable.Range(0, 3000).Select(i => new CombineInstance(cube, Matrix4x4.CreateTranslation(i, 0, 0))).ToList();
        var combined = Mesh.Combine(parts, out _);
        Assert.True(combined.VertexCount > 65535);
        var tris = combined.GetTriangles(0);
        Assert.Equal(combined.VertexCount - 1, tris.Max());
        // the last cube's corners really are the last cube's
        Assert.Equal(2999f, combined.Vertices[tris[^1]].X, 0.6f);
    }

    [Fact]
    public void A_mirroring_transform_keeps_faces_outward()
    {
        var cube = Primitives.Cube();
        // A scale of -1 on one axis turns the winding inside out, so the combine has to reverse
        // the corner order for faces to point outwards again.
        var combined = Mesh.Combine([new(cube, Matrix4x4.CreateScale(-1, 1, 1))], out _);
        var v = combined.Vertices;
        var t = combined.GetTriangles(0);
        for (var i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The cube is centred on the origin, so a triangle's centre doubles as its outward
            // direction.
            var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(n, c) > 0f);
            Assert.True(Vector3.Dot(combined.Normals[t[i]], c) > 0f);
        }
    }

    [Fact]
    public void Part_tags_survive_building_and_batching()
    {
        var b = new MeshBuilder();
        b.Region = Headlight;
        b.AddBox(Vector3.Zero, Vector3.One);
        b.Region = null;
        b.AddBox(new Vector3(2, 0, 0), Vector3.One);
        var car = b.Build();
        var combined = Mesh.Combine([new(car, Matrix4x4.CreateTranslation(0, 0, 5))], out _);
        // The tag travels in UV.X, and 5 is exact as a float, so == is enough. 36 is 12 triangles
        // times 3 corners: the box shares no vertices between triangles.
        var tagged = combined.Vertices.Select((v, i) => (v, combined.UV[i].X)).Where(p => p.X == Headlight).ToList();
        Assert.Equal(36, tagged.Count);
        // The untagged box spans x from 1.5 to 2.5 and the combine moves the car along z, so x
        // alone tells the two boxes apart.
        Assert.All(tagged, p => Assert.InRange(p.v.X, -0.5f, 0.5f));
        var copy = new MeshBuilder().AddMesh(car).Build();
        Assert.Equal(36, copy.UV.Count(u => u.X == Headlight));
    }
}
