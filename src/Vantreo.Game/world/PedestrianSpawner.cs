using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A pedestrian spawn point on the walkway graph. Inside the pedestrian ring, with the camera not moving away fast, it
/// offers a pedestrian at its first check and then at every third one.
/// </summary>
public sealed class PedestrianSpawner : Component
{
    public bool inAreaOfThePlayer;
    public bool spawned;
    public PedestrianNode? node;
    public GameManager? GM;
    public TrafficManager? manager;
    public float distance = float.NaN;
    public int callCount;

    /// <summary>Whether a pedestrian may be spawned here now.</summary>
    public bool Check()
    {
        callCount++;
        var cam = manager?.Viewer;
        var previous = distance;
        distance = cam != null ? Vector3.Distance(Transform.Position, cam.Position) : float.PositiveInfinity;
        if (float.IsNaN(previous)) previous = distance;
        var min = manager?.minPedestriansSpawnDistance ?? 70f;
        var max = manager?.maxPedestriansSpawnDistance ?? 100f;
        inAreaOfThePlayer = distance > min && distance < max && distance <= previous + TrafficSpawner.MovingAway;
        if (!inAreaOfThePlayer)
        {
            spawned = false;
            if (callCount > 2) callCount = 0;
            return false;
        }
        if (callCount <= 2) return !spawned;
        callCount = 0;
        spawned = false;
        return true;
    }
}
