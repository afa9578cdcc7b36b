namespace Vantreo.Game;

/// <summary>
/// Ground height of the town as a function of (x, z): a flat town level, a beach or a quay falling to the sea bed
/// south of the shore line, and smooth hills. Heights stay within −100 … 200.
/// </summary>
public sealed class TownTerrain
{
    public const float MinHeight = -100f, MaxHeight = 200f;
    readonly TerrainFile file;
    readonly List<float[]> shore;

    public TownTerrain(TerrainFile file)
    {
        this.file = file;
        shore = file.shore.Where(static p => p is { Length: >= 2 }).OrderBy(static p => p[0]).ToList();
    }

    public float SeaLevel => file.seaLevel;
    public float SwimFloor => file.swimFloor;
    public float BaseHeight => file.baseHeight;
    public float CellSize => file.cellSize > 1f ? file.cellSize : 10f;

    /// <summary>The shore's z at a given x (land lies north of it); −∞ without a shore line.</summary>
    public float ShoreZ(float x)
    {
        if (shore.Count == 0) return float.NegativeInfinity;
        if (x <= shore[0][0]) return shore[0][1];
        for (var i = 1; i < shore.Count; i++)
            if (x <= shore[i][0])
            {
                var a = shore[i - 1];
                var b = shore[i];
                var t = (x - a[0]) / MathF.Max(b[0] - a[0], 1e-3f);
                return a[1] + (b[1] - a[1]) * t;
            }
        return shore[^1][1];
    }

    public bool IsQuay(float x) => file.harbours.Any(h => x >= h.minX && x <= h.maxX);

    public float Height(float x, float z)
    {
        var d = z - ShoreZ(x);
        float h;
        if (d >= file.beachWidth || (IsQuay(x) && d >= 0f)) h = file.baseHeight;
        else if (d >= 0f)
        {
            // beach: from half a metre under the water line up to the town level
            var t = d / MathF.Max(file.beachWidth, 1f);
            h = file.seaLevel - 0.5f + (file.baseHeight - file.seaLevel + 0.5f) * (t * t * (3f - 2f * t));
        }
        else
        {
            var start = IsQuay(x) ? file.seaBed : file.seaLevel - 0.5f;
            var t = Math.Clamp(-d / 60f, 0f, 1f);
            h = start + (file.seaBed - start) * t;
        }
        foreach (var hill in file.hills)
        {
            var dx = x - hill.x;
            var dz = z - hill.z;
            var r2 = (dx * dx + dz * dz) / MathF.Max(hill.radius * hill.radius, 1f);
            if (r2 >= 1f) continue;
            var k = 1f - r2;
            h += hill.height * k * k;
        }
        return Math.Clamp(h, MinHeight, MaxHeight);
    }

    /// <summary>Below the sea surface: no ground a car or a parked vehicle could stand on.</summary>
    public bool IsWater(float x, float z) => Height(x, z) < file.seaLevel;
}
