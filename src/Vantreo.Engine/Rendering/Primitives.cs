using System.Numerics;

namespace Vantreo.Engine;

/// <summary>Ready-made unit shapes (centred on the origin unless said otherwise).</summary>
public static class Primitives
{
    public static Mesh Cube(Color? color = null) => new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, color).Build("Cube");

    /// <summary>A 1×1 plane facing +Y.</summary>
    public static Mesh Plane(float size = 1f, int subdivisions = 1, Color? color = null) =>
        new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(size, size), subdivisions, color).Build("Plane");

    /// <summary>A 1×1 quad in the XY plane facing −Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(Color? color = null) =>
        new MeshBuilder().AddQuad(new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0), color).Build("Quad");

    public static Mesh Sphere(int segments = 16, int rings = 10, Color? color = null) =>
        new MeshBuilder { Flat = false }.AddSphere(Vector3.Zero, 0.5f, segments, rings, color).Build("Sphere");

    /// <summary>Radius 0.5, height 1, centred.</summary>
    public static Mesh Cylinder(int segments = 16, Color? color = null) =>
        new MeshBuilder { Flat = false }.AddCylinder(new Vector3(0, -0.5f, 0), 0.5f, 1f, segments, color).Build("Cylinder");
}
