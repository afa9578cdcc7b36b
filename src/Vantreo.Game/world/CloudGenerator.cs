using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Clouds drifting over the town: each pooled cloud gets a size and a place in the area around the generator and
/// drifts with the wind; one that leaves the area on any side comes back in on the opposite side.
/// </summary>
public sealed class CloudGenerator : Component
{
    /// <summary>Extent along x, height, extent along z.</summary>
    public Vector3 area = new(1400f, 180f, 1400f);
    /// <summary>Drift velocity, units per second.</summary>
    public Vector3 dir = new(2f, 0f, 1f);
    public Vector2 scaleMinMax = new(20f, 60f);
    public List<Transform> cloudPool = new();

    protected override void OnStart()
    {
        var centre = Transform.Position;
        var random = Runtime.Random;
        foreach (var cloud in cloudPool)
        {
            cloud.SceneObject.SetActive(true);
            var s = random.Range(scaleMinMax.X, scaleMinMax.Y);
            cloud.LocalScale = new Vector3(s);
            var x = centre.X + random.Range(-area.X * 0.5f, area.X * 0.5f);
            var z = centre.Z + random.Range(-area.Z * 0.5f, area.Z * 0.5f);
            var y = centre.Y + area.Y * (1f + 0.5f * Noise.Perlin(x / s, z / s));
            cloud.Position = new Vector3(x, y, z);
        }
    }

    protected override void OnFrame()
    {
        var step = dir * Time.DeltaTime;
        var centre = Transform.Position;
        foreach (var cloud in cloudPool) cloud.Position = Wrap(cloud.Position + step, centre, area);
    }

    /// <summary>Brings a point that left the area around <paramref name="centre"/> back in from the opposite side, on both axes.</summary>
    public static Vector3 Wrap(Vector3 p, Vector3 centre, Vector3 area)
    {
        p.X = WrapAxis(p.X, centre.X, area.X);
        p.Z = WrapAxis(p.Z, centre.Z, area.Z);
        return p;
    }

    static float WrapAxis(float v, float centre, float extent)
    {
        if (extent <= 0f) return v;
        var half = extent * 0.5f;
        var local = v - centre + half;
        local -= extent * MathF.Floor(local / extent);
        return local - half + centre;
    }
}
