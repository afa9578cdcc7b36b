using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The built town's index, on the "Town" root object: the game finds every place and point through it.
/// Places are child objects named after their id, and their points are children named after the point
/// ("playerPoint", "spawnPoint", "bed", …); lists of points are numbered children of an object named after the list.
/// </summary>
public sealed class TownWorld : Component
{
    public sealed record SpawnPoint(Transform point, RoadNode? node);

    public TownLayout? layout;
    public AIRoadSegment? roadSegment;
    /// <summary>Lane nodes in layout order.</summary>
    public RoadNode?[] roadNodes = [];
    public List<RoadConnector> connectors = new();
    public List<PedestrianNode> pedestrianNodes = new();
    public List<SpawnPoint> trafficSpawners = new();
    public List<(Transform point, PedestrianNode node)> pedestrianSpawners = new();
    public List<Transform> parkingSpots = new();
    public List<Transform> resetPoints = new();
    public List<System.Numerics.Vector3> routeNodes = new();
    public Dictionary<string, Transform> places = new(StringComparer.Ordinal);
    public Dictionary<string, Transform> jobs = new(StringComparer.Ordinal);
    public Dictionary<string, Transform> races = new(StringComparer.Ordinal);
    public List<Transform> triggerZones = new();
    public List<Transform> lamps = new();
    /// <summary>Traffic lights with their phase group (0 for north–south arms, 1 for east–west); each has a "lamps" renderer and a "stopTrigger".</summary>
    public List<(Transform light, int group)> trafficLights = new();
    public List<Transform> bonusBoxes = new();
    /// <summary>Roadside parts a knock breaks off; a job or race start puts them back.</summary>
    public List<OnHitDetach> breakables = new();
    public List<Transform> speedPads = new();
    /// <summary>Stop-sign and give-way zones at junctions.</summary>
    public List<TrafficSigns> signZones = new();
    public Transform? resetPoint;
    /// <summary>Where pooled objects wait out of sight: the world origin, outside the town.</summary>
    public Transform? carContainer;
    public Texture? mapPicture;
    public System.Numerics.Vector2 mapSize;
    /// <summary>Problems the validator found at load (also logged).</summary>
    public List<string> problems = new();

    public Transform? Place(string id) => places.GetValueOrDefault(id);

    /// <summary>A named point of a place (for example ("house_start", "spawnPoint")); null when the place or point is missing.</summary>
    public Transform? Point(string placeId, string point) => Place(placeId)?.Find(point);

    public static TownWorld? Of(Scene scene) => scene.FindComponent<TownWorld>(true);
}
