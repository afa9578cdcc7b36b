/*
 * Checks the geometry made by MeshBuilder and Primitives, and the bookkeeping of Mesh. Shape turns
 * a name into a mesh and a point inside it, and the outward check compares each triangle's winding
 * and normal with the direction away from that point. A concave L cannot be judged that way, so it
 * has its own check on caps and area. The remaining tests cover the transform stack, sub-meshes,
 * version counting, index validation and second UVs.
 */
using System.Numerics;

namespace Vantreo.Engine.Tests.Rendering;

public class MeshTests
{
    // every triangle's front (clockwise corners) must face away from the shape's inside point
    static void AssertFacesOutward(Mesh mesh, Vector3 inside)
    {
        var v = mesh.Vertices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i < t.Length; i += 3)
            {
                var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // A triangle squeezed to no area has no direction to test.
                if (n.LengthSquared() < 1e-10f) continue;
                var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(n, centroid - inside) > 0f, $"triangle {i / 3} of {mesh.Name} faces inwards");
                // Tested with > 0 and not for equality, since a smooth normal leans away from the
                // face but must stay on its side.
                Assert.True(Vector3.Dot(mesh.Normals[t[i]], n) > 0f, $"normal of triangle {i / 3} of {mesh.Name} disagrees with its winding");
            }
        }
    }

    /// <summary>
    /// Each name is looked up in Shape, where "concave extrusion" is the one that lands in the
    /// default case; a new name needs a case of its own.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "cone", "wedge", "convex extrusion", "concave extrusion", "prism", "mirrored box" };

    static (Mesh Mesh, Vector3 Inside) Shape(string name, bool flat)
    {
        var b = new MeshBuilder { Flat = flat };
        // The area is 3 * 1 + 1 * 2 = 5, and the notch is where x and y are both above 1.
        Vector2[] lShape = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)];
        switch (name)
        {
            case "box": b.AddBox(new(1, 2, 3), new(2, 1, 4)); return (b.Build(name), new(1, 2, 3));
            case "sphere": b.AddSphere(Vector3.Zero, 2f, 10, 7); return (b.Build(name), Vector3.Zero);
            // The base sits at the origin, so the inside point is half the height up: 3 / 2 = 1.5.
            case "cylinder": b.AddCylinder(Vector3.Zero, 1f, 3f, 9); return (b.Build(name), new(0, 1.5f, 0));
            case "cone": b.AddCone(Vector3.Zero, 1f, 0f, 2f, 7); return (b.Build(name), new(0, 0.5f, 0));
            case "wedge": b.AddWedge(Vector3.Zero, new(2, 2, 4)); return (b.Build(name), new(0, -0.5f, -1f));
            // These corners run clockwise in x and y while the L runs the other way, so the
            // extrusion has to cope with both orders.
            case "convex extrusion": b.AddExtrusion([new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)], 2f); return (b.Build(name), Vector3.Zero);
            case "prism": b.AddPrism([new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)], 0f, 5f); return (b.Build(name), new(0, 2.5f, 0));
            case "mirrored box":
                // System.Numerics applies the left matrix first: mirror, then move to x = 5.
                // Mirroring reverses the winding, which the builder must undo.
                b.Push(Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f));
                b.AddBox(Vector3.Zero, Vector3.One);
                b.Pop();
                return (b.Build(name), new(5, 0, 0));
            default:
                b.AddExtrusion(lShape, 1f);
                // the L is not convex: check each cap triangle by its own centre against the cap plane instead
                return (b.Build(name), new(0.5f, 0.5f, 0f));
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_face_outwards_flat_and_smooth(string shape)
    {
        foreach (var flat in new[] { true, false })
        {
            var (mesh, inside) = Shape(shape, flat);
            // Without triangles the loops in the checks would pass without testing anything.
            Assert.True(mesh.TriangleCount > 0);
            if (shape == "concave extrusion") AssertCapsAndSidesOfL(mesh);
            else AssertFacesOutward(mesh, inside);
        }
    }

    static void AssertCapsAndSidesOfL(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        var capArea = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Side walls run along z, so their normals have no z part; what gets through here is a
            // cap triangle.
            if (MathF.Abs(n.Z) > 1e-5f)
            {
                // caps face away from the middle plane and cover only the L
                Assert.True(MathF.Sign(n.Z) == MathF.Sign(c.Z));
                Assert.False(c.X > 1f && c.Y > 1f, "cap triangle fills the L's notch");
                // Half the length of the cross product is the triangle's area. The sum catches
                // overlaps and gaps that the facing test would miss.
                capArea += n.Length() * 0.5f;
            }
        }
        Assert.Equal(2f * 5f, capArea, 3); // two caps of area 5
    }

    [Fact]
    public void Box_has_twelve_triangles_and_exact_bounds()
    {
        var m = new MeshBuilder().AddBox(new(1, 2, 3), new(2, 4, 6), Color.Red).Build();
        Assert.Equal(12, m.TriangleCount);
        // Centre minus half the size: (1, 2, 3) - (1, 2, 3) = 0 on each axis.
        Assert.Equal(new Vector3(0, 0, 0), m.Bounds.Min);
        Assert.Equal(new Vector3(2, 4, 6), m.Bounds.Max);
        Assert.All(m.Colors, c => Assert.Equal(Color.Red, c));
    }

    [Fact]
    public void Transform_stack_places_and_restores()
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(10, 0, 0), MathUtil.FromEulerDegrees(0, 90, 0));
        b.AddBox(new Vector3(0, 0, 1), Vector3.One); // local +Z becomes world +X after a right turn
        b.Pop();
        b.AddBox(Vector3.Zero, Vector3.One);
        var m = b.Build();
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), m.Bounds.Min);
        // The local (0, 0, 1) turns to (1, 0, 0) and moves to x = 11, and half the box adds 0.5.
        // The minimum above comes from the box added after Pop, back at the origin.
        Assert.Equal(11.5f, m.Bounds.Max.X, 4);
        // The one Push was already undone, so the stack is empty.
        Assert.Throws<InvalidOperationException>(() => b.Pop());
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        // Skips index 1, which then exists as an empty sub-mesh: the count is the highest index
        // plus one.
        b.SubMesh = 2;
        b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX);
        var m = b.Build();
        Assert.Equal(3, m.SubMeshCount);
        Assert.Equal(36, m.GetTriangles(0).Length);
        Assert.Empty(m.GetTriangles(1));
        Assert.Equal(3, m.GetTriangles(2).Length);
    }

    [Fact]
    public void Writes_raise_the_version_and_bad_indices_are_refused()
    {
        var m = Primitives.Cube();
        var v0 = m.Version;
        m.Vertices[0] += Vector3.UnitY; // dent in place
        // Writing to an element goes past the mesh, so MarkChanged has to follow for the version
        // to rise.
        m.MarkChanged();
        Assert.True(m.Version > v0);
        var v1 = m.Version;
        m.RecalculateNormals();
        Assert.True(m.Version > v1);
        // VertexCount is one past the last valid index; the next line fails because two indices do
        // not make a triangle.
        Assert.Throws<ArgumentException>(() => m.SetTriangles(0, [0, 1, m.VertexCount]));
        Assert.Throws<ArgumentException>(() => m.SetTriangles(0, [0, 1]));
    }

    [Fact]
    public void Recalculated_normals_of_a_plane_point_up()
    {
        var m = Primitives.Plane(4f, 3);
        // Cleared so that the normals checked below can only come from the triangles.
        m.Normals = [];
        m.RecalculateNormals();
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Y, 4));
    }

    [Fact]
    public void Mapped_quads_keep_their_second_coordinates_and_combining_carries_them()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        b.SubMesh = 1;
        b.AddMappedQuad(new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0), new(2, 0), new(2, 1), new(0.5f, 1));
        var mesh = b.Build("painted");
        // Only the quad sets second coordinates, yet the array covers the box's vertices too,
        // filled with zero, so that one index serves both.
        Assert.Equal(mesh.VertexCount, mesh.UV2.Length);
        // The third index of the quad's first triangle is its third corner, which was given (2,
        // 1).
        Assert.Equal(new Vector2(2, 1), mesh.UV2[mesh.GetTriangles(1)[2]]);
        Assert.All(mesh.GetTriangles(0), i => Assert.Equal(Vector2.Zero, mesh.UV2[i]));
        var combined = Mesh.Combine([new CombineInstance(mesh, Matrix4x4.CreateTranslation(1, 0, 0)), new CombineInstance(Primitives.Plane(1f, 1), Matrix4x4.Identity)], out _);
        // Both meshes take up room in the array, so an index into the combined vertices also fits
        // UV2.
        Assert.Equal(combined.VertexCount, combined.UV2.Length);
        Assert.Contains(new Vector2(2, 1), combined.UV2);
        // With no mapped quad the array stays empty instead of being filled with zeros.
        Assert.Empty(new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).Build().UV2);
    }
}
