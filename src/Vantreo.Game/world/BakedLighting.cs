namespace Vantreo.Game;

/// <summary>
/// The town's day and night lighting sets: what stands in for baked light here, the strength of the ambient light
/// and the sky's exposure. <see cref="LightMapSwitch"/> installs one of them when day turns to night and back; the
/// clock blends the colours through dusk and dawn.
/// </summary>
public sealed class BakedLighting
{
    public Set l2sDay = new("Day", 1f, 1.1f);
    public Set l2sNight = new("Night", 1f, 1f);

    public sealed record Set(string name, float ambientIntensity, float skyExposure);
}
