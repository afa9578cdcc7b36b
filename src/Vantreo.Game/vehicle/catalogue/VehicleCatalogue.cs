using System.Text.Json;
using Vantreo.Engine;

namespace Vantreo.Game.Catalogue;

/// <summary>
/// Every authored vehicle thing the game draws on: the player models, the race opponent pool, traffic and
/// parked models, the two palettes, the rim lists, the upgrade cost curve, gearing profiles, steering wheels
/// and the job trailer. Loaded once from content/vehicles/; anything that fails its checks is logged with the
/// item's name and left out, so the game keeps running with the rest.
/// </summary>
public sealed class VehicleCatalogue
{
    public const string Folder = "content/vehicles/";
    public const string PlayerFolder = Folder + "player/";

    readonly List<string> problems = new();

    public List<VehicleDefinition> vehicles = new();
    public List<BotVehicleEntry> botVehicles = new();
    public List<TrafficModelDefinition> traffic = new();
    public List<ParkedVehicleEntry> parked = new();
    public List<Color> colors = new();
    public List<Color> trafficColors = new();
    public List<RimDefinition> wheels = new();
    public List<RimDefinition> trafficWheels = new();
    public Curve upgradeCostCurve = Curve.Constant(1f);
    public List<GearingProfileDefinition> gearing = new();
    public List<SteeringWheelDefinition> steeringWheels = new();
    public TrailerDefinition? trailer;
    /// <summary>The chase camera's offset per body type: side, height, distance (negative = behind).</summary>
    public Dictionary<VehicleBodyType, System.Numerics.Vector3> chaseCameras = new();

    /// <summary>Every check that failed, each naming its file or item. Empty for good content.</summary>
    public IReadOnlyList<string> Problems => problems;

    public VehicleDefinition? Find(int id)
    {
        foreach (var v in vehicles) if (v.id == id) return v;
        return null;
    }

    public VehicleDefinition? Find(string key)
    {
        foreach (var v in vehicles) if (v.key == key) return v;
        return null;
    }

    public TrafficModelDefinition? FindTraffic(string key)
    {
        foreach (var t in traffic) if (t.key == key) return t;
        return null;
    }

    public GearingProfileDefinition? FindGearing(string key)
    {
        foreach (var g in gearing) if (g.key == key) return g;
        return null;
    }

    public SteeringWheelDefinition? FindSteeringWheel(string key)
    {
        foreach (var s in steeringWheels) if (s.key == key) return s;
        return null;
    }

    /// <summary>The model the player owns in a new game.</summary>
    public VehicleDefinition? StartVehicle
    {
        get
        {
            foreach (var v in vehicles) if (v.ownedInNewGame) return v;
            return null;
        }
    }

    /// <summary>
    /// Gives the scene root its palettes, the upgrade cost curve and the two rim lists (one hidden object per rim
    /// holding its shared mesh, under <paramref name="holder"/>).
    /// </summary>
    public void ApplyTo(GameManager gm, SceneObject holder)
    {
        gm.colors.Clear();
        gm.colors.AddRange(colors);
        gm.trafficColors.Clear();
        gm.trafficColors.AddRange(trafficColors);
        gm.upgradeCostCurve = upgradeCostCurve;
        gm.wheels.Clear();
        gm.trafficWheels.Clear();
        foreach (var (list, into) in new[] { (wheels, gm.wheels), (trafficWheels, gm.trafficWheels) })
            foreach (var rim in list)
            {
                var o = holder.Scene.CreateObject("Rim " + rim.key, holder);
                o.AddComponent<MeshRenderer>(r => { r.Mesh = Models.VehiclePartMeshes.Rim(rim); r.Material = Models.VehicleShading.Rim; r.Enabled = false; });
                into.Add(o.AddComponent<WheelMesh>());
            }
    }

    /// <summary>Reads content/vehicles/ from the content store and checks it; problems go to the log as warnings.</summary>
    public static VehicleCatalogue Load()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in ContentStore.List(Folder))
            if (path.EndsWith(".json", StringComparison.Ordinal))
                files[path] = ContentStore.ReadText(path);
        var catalogue = Parse(files);
        foreach (var p in catalogue.problems) Log.Warning("Vehicle content: " + p);
        return catalogue;
    }

    /// <summary>Builds and checks a catalogue from file texts keyed by their content path. Does not log.</summary>
    public static VehicleCatalogue Parse(IReadOnlyDictionary<string, string> files)
    {
        var c = new VehicleCatalogue();
        foreach (var (path, text) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            if (!path.StartsWith(PlayerFolder, StringComparison.Ordinal)) continue;
            var v = c.Read<VehicleDefinition>(path, text);
            if (v != null) c.vehicles.Add(v);
        }

        if (c.ReadFile<GearingFile>(files, "gearing.json") is { } g) c.gearing.AddRange(g.profiles);
        if (c.ReadFile<SteeringFile>(files, "steering.json") is { } s) c.steeringWheels.AddRange(s.steeringWheels);
        if (c.ReadFile<PaletteFile>(files, "palettes.json") is { } p)
        {
            c.colors.AddRange(p.colors);
            c.trafficColors.AddRange(p.trafficColors);
        }
        if (c.ReadFile<WheelsFile>(files, "wheels.json") is { } w)
        {
            c.wheels.AddRange(w.wheels);
            c.trafficWheels.AddRange(w.trafficWheels);
        }
        if (c.ReadFile<TuningFile>(files, "tuning.json") is { } t && t.upgradeCostCurve.Length > 0)
            c.upgradeCostCurve = new Curve(t.upgradeCostCurve.Select(k => new Keyframe(k.time, k.value, k.inTangent, k.outTangent)).ToArray());
        c.trailer = c.ReadFile<TrailerDefinition>(files, "trailer.json");
        if (c.ReadFile<TrafficFile>(files, "traffic.json") is { } tr)
        {
            c.traffic.AddRange(tr.traffic);
            c.parked.AddRange(tr.parked);
        }
        if (c.ReadFile<BotsFile>(files, "bots.json") is { } b) c.botVehicles.AddRange(b.botVehicles);
        if (c.ReadFile<CamerasFile>(files, "cameras.json") is { } cams) c.ReadChaseCameras(cams);

        CatalogueValidator.Validate(c);
        return c;
    }

    internal void Problem(string message) => problems.Add(message);

    // a vehicle without an offset of its own takes its body type's, so every body gets a camera that shows it whole
    void ReadChaseCameras(CamerasFile file)
    {
        foreach (var (name, offset) in file.chaseCameras)
        {
            if (!Enum.TryParse<VehicleBodyType>(name, false, out var body)) { problems.Add($"{Folder}cameras.json: unknown body type '{name}'"); continue; }
            if (!(offset.Y > 0f && offset.Z < 0f) || !float.IsFinite(offset.X + offset.Y + offset.Z))
            {
                problems.Add($"{Folder}cameras.json: the camera of '{name}' must sit above (height > 0) and behind (distance < 0)");
                continue;
            }
            chaseCameras[body] = offset;
        }
        foreach (var v in vehicles)
        {
            if (v.defaultCameraOffset != System.Numerics.Vector3.Zero) continue;
            if (chaseCameras.TryGetValue(v.body, out var o)) v.defaultCameraOffset = o;
            else problems.Add($"{Folder}cameras.json: no chase camera for the body type '{v.body}' of '{v.key}'");
        }
    }

    T? ReadFile<T>(IReadOnlyDictionary<string, string> files, string name) where T : class
    {
        var path = Folder + name;
        if (!files.TryGetValue(path, out var text))
        {
            problems.Add($"{path}: file is missing");
            return null;
        }
        return Read<T>(path, text);
    }

    T? Read<T>(string path, string text) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, CatalogueJson.Options);
            if (value == null) problems.Add($"{path}: empty file");
            return value;
        }
        catch (JsonException e)
        {
            problems.Add($"{path}: {e.Message}");
            return null;
        }
    }

    sealed class GearingFile { public GearingProfileDefinition[] profiles = []; }
    sealed class SteeringFile { public SteeringWheelDefinition[] steeringWheels = []; }
    sealed class PaletteFile { public Color[] colors = []; public Color[] trafficColors = []; }
    sealed class WheelsFile { public RimDefinition[] wheels = []; public RimDefinition[] trafficWheels = []; }
    sealed class TuningFile { public CurveKey[] upgradeCostCurve = []; }
    sealed class CurveKey { public float time = 0f, value = 0f, inTangent = 0f, outTangent = 0f; }
    sealed class TrafficFile { public TrafficModelDefinition[] traffic = []; public ParkedVehicleEntry[] parked = []; }
    sealed class BotsFile { public BotVehicleEntry[] botVehicles = []; }
    sealed class CamerasFile { public string note = ""; public Dictionary<string, System.Numerics.Vector3> chaseCameras = new(); }
}
