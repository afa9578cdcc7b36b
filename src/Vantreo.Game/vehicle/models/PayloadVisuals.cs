/*
 * Builds job loads as simple meshes from a name, a floor point and a size. The floor point is the
 * centre of the load's base, and boxes, cylinders and spheres are added around it in one
 * MeshBuilder. Some loads scale with the size while others use fixed measures, so a small space
 * does not shrink them all.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>The job loads a vehicle can show, by the names the vehicle content uses for them.</summary>
public static class PayloadVisuals
{
    /// <summary>
    /// Matching is by exact case. A name added here also needs a case in Build, which otherwise
    /// returns null for it.
    /// </summary>
    public static readonly IReadOnlySet<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
        "parcels", "crates", "gravel", "logs", "garbage", "towStraps", "hazardPlates",
    };

    public static readonly Material Material = new("job load", ShaderKind.World);

    static readonly Color Cardboard = new(0.72f, 0.55f, 0.34f);
    static readonly Color Wood = new(0.55f, 0.38f, 0.2f);
    static readonly Color Bark = new(0.36f, 0.25f, 0.16f);
    static readonly Color Stone = new(0.55f, 0.52f, 0.48f);
    static readonly Color Bag = new(0.12f, 0.2f, 0.12f);
    static readonly Color Strap = new(0.95f, 0.75f, 0.1f);
    static readonly Color Hazard = new(1f, 0.45f, 0.05f);

    /// <summary>Builds the named load to fill a space of <paramref name="size"/> standing on <paramref name="floor"/>; null for an unknown name.</summary>
    public static Mesh? Build(string name, Vector3 floor, Vector3 size)
    {
        var b = new MeshBuilder();
        // The seed depends only on the name, so a load comes out the same on each build with the
        // same size.
        var rnd = new Random(name.Length * 7919);
        switch (name)
        {
            case "parcels":
            case "crates":
            {
                var crate = name == "crates";
                var cell = crate ? 0.6f : 0.42f;
                // Counts are rounded down but never below one, so a space smaller than a cell
                // still gets a box. Crates in a space 1.3 wide, 1.3 high and 2 long give nx = 2,
                // nz = 3 and two layers.
                var nx = Math.Max(1, (int)(size.X / cell));
                var nz = Math.Max(1, (int)(size.Z / cell));
                var layers = Math.Clamp((int)(size.Y / cell), 1, 3);
                for (var y = 0; y < layers; y++)
                    for (var x = 0; x < nx; x++)
                        for (var z = 0; z < nz; z++)
                        {
                            // The bottom layer is always complete; higher up about a third of the
                            // boxes are left out, for an uneven top.
                            if (y > 0 && rnd.NextDouble() < 0.35) continue;
                            // Boxes measure 0.85 to 0.97 of a cell, which leaves gaps between
                            // neighbours.
                            var s = cell * (0.85f + 0.12f * (float)rnd.NextDouble());
                            var p = floor + new Vector3((x + 0.5f) * size.X / nx - size.X / 2, y * cell + s / 2, (z + 0.5f) * size.Z / nz - size.Z / 2);
                            b.AddBox(p, new Vector3(s, s * (crate ? 1f : 0.8f), s), crate ? Wood : Cardboard);
                            if (crate) b.AddBox(p + new Vector3(0, 0, s / 2 + 0.005f), new Vector3(s * 0.9f, 0.06f, 0.01f), Bark);
                        }
                break;
            }
            case "gravel":
            {
                // a heap: stacked, shrinking slabs
                for (var i = 0; i < 4; i++)
                {
                    // The slabs shrink to 1, 0.78, 0.56 and 0.34 of the space, and together reach
                    // 0.56 of its height.
                    var k = 1f - i * 0.22f;
                    b.AddBox(floor + new Vector3(0, size.Y * 0.14f * (i + 0.5f), 0), new Vector3(size.X * k, size.Y * 0.14f, size.Z * k), Stone * (0.9f + 0.05f * i));
                }
                break;
            }
            case "logs":
            {
                var r = 0.22f;
                var across = Math.Max(1, (int)(size.X / (2 * r)));
                // Each row has one log fewer than the row below: a width of 2 gives 4, 3 and 2. In
                // a narrow space the upper rows come out empty.
                for (var row = 0; row < 3; row++)
                    for (var i = 0; i < across - row; i++)
                    {
                        // Centres the row, which shifts it half a log against the one below. The
                        // row step of 1.7 r, less than a full diameter, lets the logs settle into
                        // the hollows.
                        var x = (i - (across - row - 1) / 2f) * 2 * r;
                        var c = floor + new Vector3(x, r + row * r * 1.7f, 0);
                        // Cylinders are built along y, so this lays them along z; starting at
                        // -size.Z / 2 centres them on the floor point.
                        b.Push(c, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                        b.AddCylinder(new Vector3(0, -size.Z / 2, 0), r * (0.9f + 0.1f * (float)rnd.NextDouble()), size.Z, 8, Bark);
                        b.Pop();
                    }
                break;
            }
            case "garbage":
                for (var i = 0; i < 6; i++)
                    b.AddSphere(floor + new Vector3(((float)rnd.NextDouble() - 0.5f) * size.X, 0.2f, ((float)rnd.NextDouble() - 0.5f) * size.Z), 0.25f, 6, 4, Bag);
                break;
            case "towStraps":
                // These offsets are fixed and ignore size.
                foreach (var x in new[] { -0.6f, 0.6f })
                    foreach (var z in new[] { -1.2f, 1.2f })
                        b.AddBox(floor + new Vector3(x, 0.03f, z), new Vector3(0.06f, 0.02f, 0.5f), Strap);
                break;
            case "hazardPlates":
                // The plates hang just outside the rear and both sides of the space, so they are
                // not buried in the body that fills it.
                b.AddBox(floor + new Vector3(0, 0, -size.Z / 2 - 0.02f), new Vector3(0.4f, 0.3f, 0.02f), Hazard);
                foreach (var s in new[] { -1f, 1f })
                    b.AddBox(floor + new Vector3(s * (size.X / 2 + 0.02f), 0, 0), new Vector3(0.02f, 0.3f, 0.4f), Hazard);
                break;
            default:
                return null;
        }
        return b.Build("load " + name);
    }
}
