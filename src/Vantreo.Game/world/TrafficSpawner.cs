using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A traffic spawn point: a box zone on a lane. It may spawn while nothing is in the box and the camera is inside the
/// traffic spawn ring without moving away from it fast. Occupants are counted, so one of two cars leaving does not
/// free the box.
/// </summary>
public sealed class TrafficSpawner : Component
{
    /// <summary>How far the camera may move away from the spawner between two checks.</summary>
    public const float MovingAway = 5f;

    public Spawner.State state;
    public bool triggerFree = true;
    public bool inAreaOfThePlayer;
    public BoxCollider? coll;
    public RoadNode? node;
    public GameManager? GM;
    public TrafficManager? manager;
    public float distance = float.NaN;
    public Transform? t;
    public Transform? point;

    int occupants;
    // a car just placed is in the box before the next trigger pass counts it
    float reservedUntil = float.NegativeInfinity;

    public int Occupants => occupants;

    protected override void OnCreate()
    {
        coll ??= GetComponent<BoxCollider>();
        t ??= Transform;
        point ??= Transform;
    }

    /// <summary>Measures the camera distance and decides <see cref="state"/>.</summary>
    public void Check()
    {
        var at = (t ?? Transform).Position;
        var cam = manager?.Viewer;
        var previous = distance;
        distance = cam != null ? Vector3.Distance(at, cam.Position) : float.PositiveInfinity;
        if (float.IsNaN(previous)) previous = distance;
        var min = manager?.minTrafficSpawnDistance ?? 100f;
        var max = manager?.maxTrafficSpawnDistance ?? 150f;
        inAreaOfThePlayer = distance > min && distance < max && distance <= previous + MovingAway;
        triggerFree = occupants == 0 && Time.Time >= reservedUntil;
        state = (manager?.spawn ?? false) && triggerFree && inAreaOfThePlayer ? Spawner.State.Spawn : Spawner.State.Wait;
    }

    /// <summary>Places <paramref name="ai"/> here, ready to drive on from <see cref="node"/>, and switches it on.</summary>
    public void SpawnVehicles(AIVehicle ai)
    {
        state = Spawner.State.Wait;
        var p = point ?? Transform;
        ai.Transform.SetPositionAndRotation(p.Position + Vector3.UnitY * 0.1f, p.Rotation);
        ai.ResetAI();
        ai.SetDefaultPoints(node, p.Position);
        ai.SceneObject.SetActive(true);
        if (ai.body != null)
        {
            ai.body.Velocity = Vector3.Zero;
            ai.body.AngularVelocity = Vector3.Zero;
        }
        triggerFree = false;
        reservedUntil = Time.Time + 0.5f;
    }

    /// <summary>Forgets every occupant (the clear-all after a race, when nothing of traffic is left in any box).</summary>
    internal void MarkFree()
    {
        triggerFree = true;
        reservedUntil = float.NegativeInfinity;
    }

    static bool Occupies(TriggerContact c) => c.CompareTag(Tags.Car) || c.CompareTag(Tags.Player) || c.CompareTag(Tags.Vehicle);

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (contact.Self != coll || !Occupies(contact)) return;
        occupants++;
        triggerFree = false;
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (contact.Self != coll || !Occupies(contact)) return;
        occupants = Math.Max(occupants - 1, 0);
        triggerFree = occupants == 0;
    }
}
