using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The game clock: game minutes since midnight and the day count. Every game minute it moves and dims the sun,
/// colours the fog, sky and clouds and decides between the day and night lighting; each midnight passed counts a
/// day and starts the daily settlement once. Other systems read <see cref="IsNight"/> or listen to
/// <see cref="LightingChanged"/> and <see cref="Midnight"/>.
/// </summary>
public class GameTimeController : Component
{
    public const float MinutesPerDay = 1440f;

    /// <summary>Game minutes since midnight, 0 ≤ t &lt; 1440 after each tick.</summary>
    public float timeOfTheDay = 550f;
    /// <summary>Days played: one more at each midnight.</summary>
    public int day;
    /// <summary>The day on which the player last slept.</summary>
    public int lastSleepDay;
    /// <summary>Real minutes per game day (town data; 1 only when nothing says otherwise).</summary>
    public float dayScaleInRealTimeMinutes = 1f;
    /// <summary>Real seconds per game minute.</summary>
    public float timescale;
    /// <summary>Game minutes by which the night lighting starts before sunset and ends after sunrise.</summary>
    public float offsetLightmapChange = 30f;
    public Light? sun;
    public float sunMaxIntensity = 1.3f;
    public float sunRiseHour = 7f;
    public float sunsetHour = 22f;
    /// <summary>Sun intensity factor over the day (input t / 1440).</summary>
    public Curve lightIntensityCurve = Curve.Constant(1f);
    public bool fog = true;
    /// <summary>Fog colour over the day.</summary>
    public Gradient ambientColor = Gradient.TwoColors(new Color(0.72f, 0.82f, 0.92f), new Color(0.72f, 0.82f, 0.92f));
    /// <summary>Cloud tint over the day.</summary>
    public Gradient cloudsColor = Gradient.TwoColors(Color.White, Color.White);
    public LightMapSwitch? mapSwitch;
    /// <summary>The last curve value.</summary>
    public float intensityEvaluate;
    /// <summary>The town's own look (ambient, sky, sun colour, moon) that follows the clock.</summary>
    public TownLighting? townLighting;

    /// <summary>Daily settlements started so far.</summary>
    public int settlements;

    /// <summary>After each midnight passed, with the minutes already past it.</summary>
    public event Action<float>? Midnight;

    /// <summary>When the lighting changes between day and night.</summary>
    public event Action<GlobalLightingStatus>? LightingChanged;

    float untilTick;
    bool started;
    GlobalLightingStatus ownState;

    /// <summary>The lighting in use: <see cref="GlobalLightingStatus.None"/> until the first tick.</summary>
    public GlobalLightingStatus globalLightingStatus
    {
        get => mapSwitch != null ? mapSwitch.state : ownState;
        set => ApplyState(value);
    }

    /// <summary>Night lighting (also before the first tick: whatever asks for day waits for it).</summary>
    public bool IsNight => globalLightingStatus != GlobalLightingStatus.Day;

    /// <summary>Sunrise and sunset in game minutes.</summary>
    public float SunRise => sunRiseHour * 60f;
    public float Sunset => sunsetHour * 60f;

    /// <summary>Takes the town's values for the clock.</summary>
    public void Configure(ClockFile c)
    {
        dayScaleInRealTimeMinutes = c.dayScaleInRealTimeMinutes;
        offsetLightmapChange = c.offsetLightmapChange;
        sunMaxIntensity = c.sunMaxIntensity;
        sunRiseHour = c.sunRiseHour;
        sunsetHour = c.sunsetHour;
        fog = c.fog;
        if (c.lightIntensityCurve.Count > 0) lightIntensityCurve = ClockCurves.Curve(c.lightIntensityCurve);
        if (c.ambientColor.Count > 0) ambientColor = ClockCurves.Gradient(c.ambientColor);
        if (c.cloudsColor.Count > 0) cloudsColor = ClockCurves.Gradient(c.cloudsColor);
        UpdateTimescale();
    }

    protected override void OnStart()
    {
        var settings = RenderSettings.For(Scene);
        settings.FogEnabled = fog;
        settings.AmbientIntensity = 1f;
        if (sun != null) sun.Color = new Color(0.9f, 0.9f, 1f);
        if (mapSwitch?.originalSkybox != null) settings.Sky = mapSwitch.originalSkybox;
        UpdateTimescale();
        started = true;
        // the first tick at once
        Tick();
        untilTick = timescale;
    }

    protected override void OnFrame()
    {
        if (!started || timescale <= 0f) return;
        untilTick -= Time.DeltaTime;
        // a long frame catches up on the minutes it owes, so a day lasts its real minutes whatever the frame rate
        var guard = 0;
        while (untilTick <= 0f && guard++ < 1440)
        {
            Tick();
            untilTick += timescale;
        }
        if (untilTick <= 0f) untilTick = timescale;
    }

    void UpdateTimescale()
    {
        if (!float.IsFinite(dayScaleInRealTimeMinutes) || dayScaleInRealTimeMinutes <= 0f)
        {
            Log.Warning($"Game clock: a day of {dayScaleInRealTimeMinutes} real minutes cannot pass; using 1.");
            dayScaleInRealTimeMinutes = 1f;
        }
        timescale = dayScaleInRealTimeMinutes * 60f / MinutesPerDay;
    }

    /// <summary>One game minute.</summary>
    public void Tick()
    {
        timeOfTheDay += 1f;
        PassMidnights();
        ApplyLighting();
    }

    /// <summary>Sets the time of day (a save being restored, the command line). It is wrapped into the day without
    /// counting days; the lighting follows at once.</summary>
    public void SetDay(float t)
    {
        timeOfTheDay = Wrap(t);
        ApplyLighting();
    }

    /// <summary>Sleeping: the clock jumps ahead, counting each midnight it passes (and its settlement) at once, so a
    /// save straight after the sleep keeps the day.</summary>
    public void Sleep(float minutes)
    {
        lastSleepDay = day;
        if (float.IsFinite(minutes) && minutes > 0f) timeOfTheDay += minutes;
        PassMidnights();
        ApplyLighting();
    }

    /// <summary>Brings the time back into the day: one day and one settlement per midnight passed.</summary>
    void PassMidnights()
    {
        if (!float.IsFinite(timeOfTheDay)) timeOfTheDay = 0f;
        if (timeOfTheDay < MinutesPerDay) return;
        var days = (int)MathF.Floor(timeOfTheDay / MinutesPerDay);
        timeOfTheDay = Wrap(timeOfTheDay);
        for (var i = 0; i < days; i++)
        {
            day++;
            StartDailySettlement(timeOfTheDay);
        }
    }

    /// <summary>
    /// The daily settlement of a midnight, with the minutes already past it: the rent of let houses is paid from here
    /// (the houses' settlement routine is started from this call).
    /// </summary>
    public void StartDailySettlement(float minutesPastMidnight)
    {
        settlements++;
        Midnight?.Invoke(minutesPastMidnight);
    }

    public static float Wrap(float t) => float.IsFinite(t) ? t - MinutesPerDay * MathF.Floor(t / MinutesPerDay) : 0f;

    /// <summary>Daytime: strictly between sunrise and sunset.</summary>
    public bool IsDaytime(float t) => t > SunRise && t < Sunset;

    /// <summary>Day lighting from sunrise + offset to sunset − offset, both included; night otherwise.</summary>
    public GlobalLightingStatus LightingAt(float t) =>
        t < SunRise + offsetLightmapChange || t > Sunset - offsetLightmapChange ? GlobalLightingStatus.Night : GlobalLightingStatus.Day;

    /// <summary>The sun's angle about its x axis, degrees: 0 → 180 from sunrise to sunset, 180 → 360 through the night.</summary>
    public float SunAngle(float t)
    {
        float r = SunRise, s = Sunset;
        if (IsDaytime(t)) return 180f * (t - r) / (s - r);
        var elapsed = PositiveModulo(t - s);
        var span = PositiveModulo(r - s);
        var f = span > 0f ? MathF.Min(elapsed / span, 1f) : 1f;
        return 180f + 180f * f;
    }

    static float PositiveModulo(float v)
    {
        v %= MinutesPerDay;
        return v < 0f ? v + MinutesPerDay : v;
    }

    /// <summary>The sun, fog, sky and lighting set for the current time (the tick after its minute).</summary>
    void ApplyLighting()
    {
        var t = timeOfTheDay;
        var u = t / MinutesPerDay;
        var e = lightIntensityCurve.Evaluate(u);
        intensityEvaluate = e;
        var light = Math.Clamp(e, 0f, 1f);
        if (sun != null)
        {
            sun.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SunAngle(t) * MathUtil.Deg2Rad);
            sun.Intensity = light * sunMaxIntensity;
        }
        ApplyState(LightingAt(t));
        var settings = RenderSettings.For(Scene);
        var fogColour = ambientColor.Evaluate(u);
        settings.FogColor = fogColour;
        sun?.SceneObject.SetActive(IsDaytime(t));
        if (settings.Sky != null)
        {
            settings.Sky.SetFloat(ShaderProperty.AtmosphereThickness, 1f - 0.4f * light);
            settings.Sky.SetColor(ShaderProperty.GroundColor, fogColour);
            settings.Sky.SetColor(ShaderProperty.CloudsTint, cloudsColor.Evaluate(u));
        }
        townLighting?.Follow(t, IsDaytime(t));
    }

    void ApplyState(GlobalLightingStatus state)
    {
        if (globalLightingStatus == state) return;
        if (mapSwitch != null)
        {
            mapSwitch.state = state;
            mapSwitch.SwitchMap();
        }
        else ownState = state;
        LightingChanged?.Invoke(state);
    }
}
