using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The town's look over the day, following the game clock: the sun on its arc, the moon while the sun is down, the
/// ambient light, the sky overhead and the fog's reach. Day and night lamps, the light pools and the lit windows are
/// swapped by the <see cref="LightMapSwitch"/> the clock drives. A scene without a game clock gets one of its own.
/// </summary>
public sealed class TownLighting : Component
{
    public Light? sun;
    public Light? moon;
    public GameTimeController? clock;
    public LightMapSwitch? mapSwitch;
    /// <summary>Lamps lit only at night (street lamps); handed to the lighting swap.</summary>
    public List<Light> nightLights = new();
    /// <summary>Light pools and beams shown only at night; handed to the lighting swap.</summary>
    public List<MeshRenderer> lightRays = new();
    /// <summary>Materials whose emission maps glow only at night; handed to the lighting swap.</summary>
    public List<Material> nightGlow = new();
    /// <summary>The hour the lighting starts at when the scene has no saved time of its own.</summary>
    public float hours = 13f;
    public float fogStart = 150f, fogEnd = 900f;
    public ClockFile data = new();

    Gradient skyColor = Gradient.TwoColors(new Color(0.32f, 0.56f, 0.92f), new Color(0.32f, 0.56f, 0.92f));
    Gradient ambientSky = Gradient.TwoColors(new Color(0.4f, 0.48f, 0.62f), new Color(0.4f, 0.48f, 0.62f));
    Gradient ambientEquator = Gradient.TwoColors(new Color(0.36f, 0.36f, 0.35f), new Color(0.36f, 0.36f, 0.35f));
    Gradient ambientGround = Gradient.TwoColors(new Color(0.2f, 0.18f, 0.15f), new Color(0.2f, 0.18f, 0.15f));
    Gradient sunColor = Gradient.TwoColors(new Color(1f, 0.97f, 0.9f), new Color(1f, 0.97f, 0.9f));

    /// <summary>Night lighting, as the clock decides it.</summary>
    public bool IsNight => clock?.IsNight ?? false;

    /// <summary>Builds the sun, the moon and the lighting swap, and joins the scene's clock (or makes one).</summary>
    public void Setup(ClockFile? town = null)
    {
        if (town != null) data = town;
        ReadGradients();
        var settings = RenderSettings.For(Scene);
        if (sun == null)
        {
            // the sun turns about its own x axis; the pivot lays that arc from the east over the south to the west
            var pivot = SceneObject.CreateChild("Sun arc");
            pivot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -35f * MathUtil.Deg2Rad);
            var o = pivot.CreateChild("Sun");
            sun = o.AddComponent<Light>(l => { l.Type = LightType.Directional; l.CastsShadows = true; });
        }
        if (moon == null)
        {
            var o = SceneObject.CreateChild("Moon");
            o.Transform.Rotation = MathUtil.FromEulerDegrees(data.moonElevation, data.moonYaw, 0f);
            moon = o.AddComponent<Light>(l =>
            {
                l.Type = LightType.Directional;
                l.CastsShadows = true;
                l.Color = Color.FromHex(data.moonColor);
                l.Intensity = data.moonIntensity;
            });
        }
        settings.Sun = sun;
        if (mapSwitch == null)
        {
            mapSwitch = SceneObject.AddComponent<LightMapSwitch>(m =>
            {
                m.lightBaked = new BakedLighting();
                m.map = Transform;
                m.originalSkybox = settings.Sky;
            });
        }
        mapSwitch.nightLights.AddRange(nightLights);
        nightLights = mapSwitch.nightLights;
        mapSwitch.lightRays.AddRange(lightRays);
        lightRays = mapSwitch.lightRays;
        mapSwitch.nightGlow.AddRange(nightGlow);
        nightGlow = mapSwitch.nightGlow;
        clock ??= Scene.FindComponent<GameTimeController>(true);
        if (clock == null)
        {
            clock = SceneObject.AddComponent<GameTimeController>();
            clock.Configure(data);
        }
        else if (town != null) clock.Configure(data);
        clock.sun = sun;
        clock.mapSwitch = mapSwitch;
        clock.townLighting = this;
        mapSwitch.state = GlobalLightingStatus.None;
        SetTime(hours);
    }

    void ReadGradients()
    {
        if (data.skyColor.Count > 0) skyColor = ClockCurves.Gradient(data.skyColor);
        if (data.ambientSky.Count > 0) ambientSky = ClockCurves.Gradient(data.ambientSky);
        if (data.ambientEquator.Count > 0) ambientEquator = ClockCurves.Gradient(data.ambientEquator);
        if (data.ambientGround.Count > 0) ambientGround = ClockCurves.Gradient(data.ambientGround);
        if (data.sunColor.Count > 0) sunColor = ClockCurves.Gradient(data.sunColor);
    }

    /// <summary>Sets the clock to an hour of the day (0 … 24) and the fog's reach; the lighting follows at once.</summary>
    public void SetTime(float h)
    {
        hours = ((h % 24f) + 24f) % 24f;
        var settings = RenderSettings.For(Scene);
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;
        clock?.SetDay(hours * 60f);
    }

    /// <summary>The clock's minute: colours for the time of day, the moon while the sun is down.</summary>
    public void Follow(float minutes, bool daytime)
    {
        hours = minutes / 60f;
        var u = minutes / GameTimeController.MinutesPerDay;
        var settings = RenderSettings.For(Scene);
        settings.AmbientSky = ambientSky.Evaluate(u);
        settings.AmbientEquator = ambientEquator.Evaluate(u);
        settings.AmbientGround = ambientGround.Evaluate(u);
        if (sun != null) sun.Color = sunColor.Evaluate(u);
        // the moon lights (and shadows) the town while the sun is gone; the sky draws it where it stands
        moon?.SceneObject.SetActive(!daytime);
        settings.Sun = daytime ? sun : moon;
        if (settings.Sky != null) settings.Sky.MainColor = skyColor.Evaluate(u);
    }
}
