namespace Vantreo.Game;

/// <summary>
/// The game clock's town values (content/town/clock.json): how long a day lasts, sunrise and sunset, when the night
/// lighting starts, and the colours and light over the day. Keys are at hours 0 … 24.
/// </summary>
public sealed class ClockFile
{
    /// <summary>Real minutes a game day lasts.</summary>
    public float dayScaleInRealTimeMinutes = 24f;
    /// <summary>Game minutes by which the night lighting starts before sunset and ends after sunrise.</summary>
    public float offsetLightmapChange = 30f;
    public float sunMaxIntensity = 1.3f;
    public float sunRiseHour = 7f, sunsetHour = 22f;
    public bool fog = true;
    /// <summary>Sun intensity factor over the day.</summary>
    public List<HourValue> lightIntensityCurve = new();
    /// <summary>Fog (and horizon) colour over the day.</summary>
    public List<HourColour> ambientColor = new();
    /// <summary>Cloud tint over the day.</summary>
    public List<HourColour> cloudsColor = new();
    /// <summary>The town's look following the clock: sky overhead, the ambient hemisphere and the sun's colour.</summary>
    public List<HourColour> skyColor = new(), ambientSky = new(), ambientEquator = new(), ambientGround = new(), sunColor = new();
    /// <summary>The moon: a dim light from a fixed direction while the sun is down.</summary>
    public string moonColor = "#3a4a6e";
    public float moonIntensity = 0.6f, moonElevation = 38f, moonYaw = 200f;
    /// <summary>Lamp light: the street lamps' point lights and the glow pools they throw on the road.</summary>
    public string lampColor = "#ffd9a0";
    public float lampIntensity = 1.6f, lampRange = 16f, poolRadius = 7f;
    public string poolColor = "#7a5a30";
}

public sealed class HourValue
{
    public float hour;
    public float value;
}

public sealed class HourColour
{
    public float hour;
    public string colour = "#ffffff";
}
