namespace Vantreo.Engine;

/// <summary>
/// Shader property names resolved to small integer ids once, so per-frame code never looks anything up by name.
/// The well-known names the game and the backend share are resolved here.
/// </summary>
public static class ShaderProperty
{
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> names = new();

    public static int Id(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (ids.TryGetValue(name, out var id)) return id;
        id = names.Count;
        names.Add(name);
        ids[name] = id;
        return id;
    }

    public static string NameOf(int id) => (uint)id < (uint)names.Count ? names[id] : throw new ArgumentOutOfRangeException(nameof(id), $"no shader property has id {id}");

    /// <summary>Ids handed out so far (the backend sizes its per-shader location tables with it).</summary>
    public static int Count => names.Count;

    // vehicle paint and lamps
    public static readonly int MainColor = Id("_Main_color");
    public static readonly int SecondColor = Id("_Second_color");
    public static readonly int ThirdColor = Id("_Third_color");
    public static readonly int GlassColor = Id("_Glass_color");
    public static readonly int WheelsColor = Id("_Wheels");
    public static readonly int LightsIntensity = Id("_Lights_intensity");
    public static readonly int BrakeLightIntensity = Id("_Brake_light_intensity");
    public static readonly int ReverseLightIntensity = Id("_Reverse_light_intensity");
    public static readonly int LeftBlinkerIntensity = Id("_Left_blinker_intensity");
    public static readonly int RightBlinkerIntensity = Id("_Right_blinker_intensity");
    public static readonly int BrakeDiskHeat = Id("_Brake_disk_heat");
    public static readonly int EmergencyColor1 = Id("_Emergency_color_1");
    public static readonly int EmergencyColor2 = Id("_Emergency_color_2");
    public static readonly int EmergencyLightIntensity = Id("_Emergency_light_intensity");
    public static readonly int SemaphoreRed = Id("_Semaphore_red");
    public static readonly int HairColor = Id("_HairColor");

    // globals
    public static readonly int Blink = Id("_Blink");
    public static readonly int TimeScale = Id("_Time_scale");
    public static readonly int IsNight = Id("_Is_night");
    public static readonly int HighQuality = Id("_High_Quality");
    public static readonly int Danger = Id("_Danger");
    public static readonly int PlayerPos = Id("_Player_pos");

    // sky
    public static readonly int AtmosphereThickness = Id("_AtmosphereThickness");
    public static readonly int GroundColor = Id("_GroundColor");
    public static readonly int CloudsTint = Id("_CTint");
    public static readonly int Exposure = Id("_Exposure");
}
