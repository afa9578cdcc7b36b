using System.Numerics;

namespace Vantreo.VehiclePhysics.Tests;

/// <summary>
/// Test ground: an endless asphalt plane at height 0 with optional patches of other surfaces and an optional slope
/// rising along +Z from <see cref="SlopeStart"/> at <see cref="SlopeGrade"/> (rise over run).
/// </summary>
sealed class FlatWorld
{
    readonly List<(float minX, float maxX, float minZ, float maxZ, GroundSurface surface)> patches = new();

    public float SlopeStart { get; set; } = float.PositiveInfinity;

    /// <summary>When set, the ground is this body (a platform the wheels stand on).</summary>
    public IVehicleBody? GroundBody { get; set; }
    public float SlopeGrade { get; set; }

    public void AddPatch(float minX, float maxX, float minZ, float maxZ, GroundSurface surface) =>
        patches.Add((minX, maxX, minZ, maxZ, surface));

    public float HeightAt(Vector3 p) => p.Z > SlopeStart ? (p.Z - SlopeStart) * SlopeGrade : 0f;

    Vector3 NormalAt(Vector3 p) => p.Z > SlopeStart ? Vector3.Normalize(new Vector3(0f, 1f, -SlopeGrade)) : Vector3.UnitY;

    /// <summary>The ground's layer.</summary>
    public int Layer { get; set; }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, Vantreo.Engine.LayerMask mask, out GroundHit hit)
    {
        hit = default;
        if (!mask.Contains(Layer)) return false;
        // march to the plane piece under the origin: the ground is height-field, so two planes are enough
        var d = Vector3.Normalize(direction);
        for (var piece = 0; piece < 2; piece++)
        {
            Vector3 n, p0;
            if (piece == 0) { n = Vector3.UnitY; p0 = Vector3.Zero; }
            else
            {
                if (!float.IsFinite(SlopeStart)) break;
                n = Vector3.Normalize(new Vector3(0f, 1f, -SlopeGrade));
                p0 = new Vector3(0f, 0f, SlopeStart);
            }
            var denom = Vector3.Dot(n, d);
            if (denom > -1e-6f) continue;
            var t = Vector3.Dot(p0 - origin, n) / denom;
            if (t < 0f || t > maxDistance) continue;
            var p = origin + d * t;
            var onSlope = p.Z > SlopeStart;
            if ((piece == 1) != onSlope) continue;
            hit.Point = p;
            hit.Normal = NormalAt(p);
            hit.Distance = t;
            hit.Surface = SurfaceAt(p);
            hit.Body = GroundBody;
            return true;
        }
        return false;
    }

    GroundSurface? SurfaceAt(Vector3 p)
    {
        foreach (var patch in patches)
            if (p.X >= patch.minX && p.X <= patch.maxX && p.Z >= patch.minZ && p.Z <= patch.maxZ) return patch.surface;
        return null;
    }
}
