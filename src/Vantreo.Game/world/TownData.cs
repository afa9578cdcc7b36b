using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantreo.Game;

/// <summary>
/// The town as authored in content/town/*.json. Large regular parts (lanes, kerbs, pavements, parking rows, lamps,
/// the pedestrian graph, route points) are not listed here: <see cref="TownLayout"/> expands them from the streets.
/// </summary>
public sealed class TownData
{
    public const string Folder = "content/town/";

    public RoadsFile roads = new();
    public TerrainFile terrain = new();
    public PlacesFile places = new();
    public JobsFile jobs = new();
    public RacesFile races = new();
    public AmbientFile ambient = new();
    public RoadsideFile roadside = new();
    public BlocksFile blocks = new();
    public ListsFile lists = new();
    public ViewsFile views = new();
    public ClockFile clock = new();

    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads every town file through the content store. A missing or malformed file throws with its name.</summary>
    public static TownData Load() => Load(static path => Engine.ContentStore.ReadText(path));

    public static TownData Load(Func<string, string> read) => new()
    {
        roads = Read<RoadsFile>(read, "roads.json"),
        terrain = Read<TerrainFile>(read, "terrain.json"),
        places = Read<PlacesFile>(read, "places.json"),
        jobs = Read<JobsFile>(read, "jobs.json"),
        races = Read<RacesFile>(read, "races.json"),
        ambient = Read<AmbientFile>(read, "ambient.json"),
        roadside = Read<RoadsideFile>(read, "roadside.json"),
        blocks = Read<BlocksFile>(read, "blocks.json"),
        lists = Read<ListsFile>(read, "lists.json"),
        views = Read<ViewsFile>(read, "views.json"),
        clock = Read<ClockFile>(read, "clock.json"),
    };

    static T Read<T>(Func<string, string> read, string name) where T : new()
    {
        var path = Folder + name;
        try
        {
            return JsonSerializer.Deserialize<T>(read(path), Json) ?? throw new InvalidDataException($"{path} is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }
}

/// <summary>A point in the town: either a world position (x, z, optional y above the ground) or a place on a street.</summary>
public sealed class TownPoint
{
    public float? x, z;
    /// <summary>Height above the ground (or absolute when <see cref="absolute"/>).</summary>
    public float y;
    public bool absolute;
    public float yaw;
    /// <summary>A street id: the point lies on that street at <see cref="at"/> metres from its first junction.</summary>
    public string? street;
    public float at;
    /// <summary>"right" (the lane driving away from the street's first junction), "left" (the other lane), "centre", "kerbRight", "kerbLeft".</summary>
    public string side = "right";
    /// <summary>Extra sideways shift, metres to the right of the street direction.</summary>
    public float offset;

    public override string ToString() => street != null ? $"{street}@{at}" : $"({x}, {z})";
}

public sealed class RoadsFile
{
    public float[] mapSize = [1400, 1400];
    public float laneWidth = 3.5f;
    public float pavementWidth = 3f;
    public float kerbHeight = 0.15f;
    public float parkingWidth = 2.5f;
    public float nodeSpacing = 18f;
    public float routeSpacing = 18f;
    public float resetSpacing = 60f;
    public float pedestrianSpacing = 60f;
    public int pedestrianSpawnerEvery = 6;
    public TownPoint resetPoint = new();
    public TownPoint startStreet = new();
    public List<Junction> junctions = new();
    public List<Street> streets = new();
    public List<Walkway> walkways = new();
    /// <summary>Where traffic is densest: west of maxX and north of minZ.</summary>
    public DenseZone denseZone = new();
}

public sealed class DenseZone
{
    public float maxX = 700f;
    public float minZ = 820f;
}

public sealed class Junction
{
    public string id = "";
    public float x, z;
    /// <summary>"none", "stop", "lights", "bend" or "end" (a dead end where cars turn round).</summary>
    public string kind = "none";
}

public sealed class Street
{
    public string id = "";
    /// <summary>Junction ids in driving order; each neighbouring pair is one piece of road.</summary>
    public List<string> path = new();
    public int lanes = 1;
    public bool pavement = true;
    /// <summary>"both", "left", "right" or "none".</summary>
    public string parking = "none";
    public float parkingEvery = 30f;
    public float lampEvery = 40f;
    /// <summary>Distance between traffic spawners along the street, 0 for none.</summary>
    public float spawnerEvery = 0f;
    /// <summary>"town", "industrial", "coast", "hill" (colours and props).</summary>
    public string style = "town";
}

/// <summary>A footpath outside the streets (the beach promenade): its ends may be marked as deliberate dead ends.</summary>
public sealed class Walkway
{
    public string id = "";
    public List<float[]> points = new();
    public bool deadEndStart, deadEndFinish;
    /// <summary>Indices of points joined to the nearest pavement node.</summary>
    public List<int> joins = new();
}

public sealed class TerrainFile
{
    public float baseHeight = 2f;
    public float seaLevel = 0f;
    public float seaBed = -8f;
    public float swimFloor = -1.6f;
    public float cellSize = 10f;
    /// <summary>Shore line as (x, z) points from west to east: land lies north of it.</summary>
    public List<float[]> shore = new();
    public float beachWidth = 70f;
    public List<Hill> hills = new();
    public List<Harbour> harbours = new();
}

public sealed class Hill
{
    public string id = "";
    public float x, z, radius, height;
}

/// <summary>A stretch of quay: from the shore to the water the ground drops at once instead of a beach.</summary>
public sealed class Harbour
{
    public float minX, maxX;
}

public sealed class Zone
{
    public float[] size = [8, 4, 8];
    public TownPoint at = new();
}

/// <summary>Every place: a trigger zone, its floating marker, its map icon and the points of its kind.</summary>
public sealed class Place
{
    public string id = "";
    public string name = "";
    /// <summary>"vehicleStore", "utilityGarage", "tuningGarage", "gasStation", "house", "property".</summary>
    public string kind = "";
    public Zone zone = new();
    public TownPoint marker = new();
    public TownPoint icon = new();
    public Dictionary<string, TownPoint> points = new();
    public Dictionary<string, List<TownPoint>> pointLists = new();
    public int price;
    public bool owned;
    public int classAllowed;
    public int propertyType;
    public List<Zone> interiors = new();
    public List<Door> doors = new();
    /// <summary>The place's own building (width, depth, height), standing <see cref="forecourt"/> metres beyond its zone.</summary>
    public float[] building = [];
    public float forecourt;
}

public sealed class Door
{
    public string id = "";
    /// <summary>"door", "garageDoor" or "barrier".</summary>
    public string type = "door";
    public TownPoint at = new();
    public bool inverted;
}

public sealed class PlacesFile
{
    public List<Place> places = new();
}

public sealed class JobsFile
{
    public List<JobEntry> jobs = new();
}

public sealed class JobEntry
{
    public string id = "";
    /// <summary>An activity name: "Courier", "Aggregate", "Wood", "Fuel", "Tow", "Resupply", "Waste".</summary>
    public string kind = "";
    public TownPoint trigger = new();
    public TownPoint spawn = new();
    public List<List<TownPoint>> routes = new();
    /// <summary>Routes only the tutorial uses (after the others in the job's route list).</summary>
    public List<List<TownPoint>> tutorialRoutes = new();
}

public sealed class RacesFile
{
    public List<Race> races = new();
}

public sealed class Race
{
    public string id = "";
    /// <summary>"Race", "DragRace", "TimeAttack", "Rally", "OffRoadRace", "Drifting".</summary>
    public string kind = "";
    public TownPoint trigger = new();
    /// <summary>The track's centre line as (x, z) points; a closed track ends where it starts.</summary>
    public List<float[]> track = new();
    public bool closed;
    public int laps = 1;
    public float checkpointEvery = 150f;
    /// <summary>Built as its own road surface (off-road, rally, drag strip); otherwise the track follows streets.</summary>
    public bool ownSurface;
    public float width = 8f;
}

public sealed class AmbientFile
{
    public List<Door> doors = new();
    public List<Flock> birdFlocks = new();
    public Clouds clouds = new();
    public List<TownPoint> beachSpots = new();
    public List<TownPoint> windmills = new();
    public List<TownPoint> boats = new();
    public TownPoint helicopterPad = new();
    public List<TownPoint> bonusBoxes = new();
    public List<TownPoint> trees = new();
    public List<float[]> forests = new();
    /// <summary>Work-site props: "tank", "logs", "gravel", "containers", "crane", "scrap".</summary>
    public List<Prop> props = new();
    /// <summary>Harbour piers: [x, z where it leaves the quay, length out to sea (southward), width].</summary>
    public List<float[]> piers = new();
}

/// <summary>Things by the road that react to a car: breakables that get knocked off and boost pads.</summary>
public sealed class RoadsideFile
{
    public List<Prop> breakables = new();
    public List<TownPoint> speedPads = new();
}

public sealed class Prop
{
    public string kind = "";
    public TownPoint at = new();
    public int count = 1;
}

public sealed class Flock
{
    public string id = "";
    public List<float[]> points = new();
}

public sealed class Clouds
{
    public float[] area = [1400, 180, 1400];
    public float[] dir = [2, 0, 1];
    public float[] scaleMinMax = [20, 60];
    public int count = 14;
}

/// <summary>A rectangle of buildings filled from a seed: its style sets the heights and colours.</summary>
public sealed class Block
{
    public string id = "";
    public float minX, minZ, maxX, maxZ;
    /// <summary>"downtown", "residential", "industrial", "harbour", "park".</summary>
    public string style = "downtown";
    public float minHeight = 6, maxHeight = 20;
    public int seed;
}

public sealed class BlocksFile
{
    public float setback = 1.5f;
    public List<Block> blocks = new();
}

public sealed class ListsFile
{
    public List<string> tips = new();
    public List<string> pictures = new();
}

/// <summary>Named camera viewpoints for looking at the town (screenshots, the debug tools).</summary>
public sealed class ViewsFile
{
    public List<View> views = new();
}

public sealed class View
{
    public string name = "";
    public float[] position = [0, 50, 0];
    public float[] lookAt = [0, 0, 100];
    /// <summary>How far the fog lets one see from this view; 0 keeps the town's own.</summary>
    public float fogEnd;
}
