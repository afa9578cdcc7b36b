using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A pedestrian from the pool: walks the walkway graph node to node a little to the right of the line, never turning
/// back unless at a dead end, stands while a car, the player or a vehicle is in its trigger, and hands itself back to
/// the <see cref="TrafficManager"/> when farther than 100 from the camera. It moves kinematically: a straight step
/// and a turn each frame.
/// </summary>
public sealed class PedestrianAI : Component
{
    public const float WalkSpeed = 1.5f;
    public const float KeepRight = 0.3f;
    public const float ReturnCheckEvery = 2.5f;
    static readonly int WalkId = AnimatorParameter.Id("walk");

    public PedestrianState state;
    public float turnSpeed = 0.07f;
    public float playerDistance;
    public PedestrianNode? currentNode, nextNode, previousNode;
    public TrafficManager? trafficManager;
    /// <summary>Placed by hand for testing: stands and is never returned to the pool.</summary>
    public bool test;
    /// <summary>Something is in the way.</summary>
    public bool wait;
    public Animator? animator;
    /// <summary>The trigger in front of the pedestrian.</summary>
    public Collider? sensor;

    int inTheWay;
    bool walking;

    public int InTheWay => inTheWay;

    protected override void OnStart()
    {
        turnSpeed = 0.07f;
        if (animator != null)
        {
            animator.speed = 1f;
            animator.applyRootMotion = false;
        }
        Repeat(ReturnCheck, ReturnCheckEvery, ReturnCheckEvery);
    }

    /// <summary>Places and switches on the pedestrian at <paramref name="n"/>.</summary>
    public void SpawnHere(PedestrianNode n)
    {
        Transform.Position = n.Transform.Position + Vector3.UnitY * 0.1f;
        SceneObject.SetActive(true);
        currentNode = n;
        previousNode = n;
        nextNode = ChooseNext();
    }

    /// <summary>The first neighbour that is not the node just left; the node left only at a dead end; none without links.</summary>
    PedestrianNode? ChooseNext()
    {
        var links = currentNode?.connectedNodes;
        if (links == null || links.Count == 0) return null;
        if (links.Count == 1) return links[0];
        for (var i = 0; i < links.Count; i++)
            if (links[i] != previousNode) return links[i];
        return links[0];
    }

    void SetWalk(bool on)
    {
        if (walking == on) return;
        walking = on;
        animator?.SetBool(WalkId, on);
    }

    protected override void OnFrame()
    {
        if (state == PedestrianState.Stop)
        {
            SetWalk(false);
            return;
        }
        SetWalk(!wait && currentNode != null);
        if (test || currentNode == null) return;

        var pos = Transform.Position;
        if (Vector3.Distance(pos, currentNode.Transform.Position) < 1f)
        {
            var next = ChooseNext();
            if (next == null)
            {
                // no way on: stand where it is
                SetWalk(false);
                return;
            }
            previousNode = currentNode;
            currentNode = next;
            nextNode = next;
        }
        var from = previousNode!.Transform.Position;
        var to = currentNode.Transform.Position;

        // look-ahead point on the segment, one unit nearer its end than the pedestrian
        var seg = from - to;
        var len = seg.Length();
        var ahead = len > 0.001f ? to + seg / len * Math.Clamp(Vector3.Distance(pos, to) - 1f, 0f, len) : to;

        var right = Transform.Right;
        var face = to + right * KeepRight - pos;
        face.Y = 0f;
        if (face.LengthSquared() > 1e-6f)
        {
            var look = MathUtil.LookRotation(Vector3.Normalize(face), Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, turnSpeed);
        }
        var target = ahead + Vector3.UnitY * 0.15f + right * KeepRight;
        var step = wait ? 0f : WalkSpeed * Time.DeltaTime;
        var move = target - pos;
        var dist = move.Length();
        if (dist > 1e-5f) Transform.Position = pos + move * MathF.Min(step / dist, 1f);
    }

    void ReturnCheck()
    {
        if (test || trafficManager == null) return;
        var cam = trafficManager.Viewer;
        if (cam == null) return;
        playerDistance = Vector3.Distance(cam.Position, Transform.Position);
        if (playerDistance > trafficManager.maxPedestriansSpawnDistance && SceneObject.ActiveSelf) trafficManager.DespawnMePedestrain(SceneObject);
    }

    static bool Blocks(TriggerContact c) => c.CompareTag(Tags.Car) || c.CompareTag(Tags.Player) || c.CompareTag(Tags.Vehicle);

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (contact.Self != sensor || !Blocks(contact)) return;
        inTheWay++;
        wait = true;
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (contact.Self != sensor || !Blocks(contact)) return;
        // waits while anything is still there, not only until the first one leaves
        inTheWay = Math.Max(inTheWay - 1, 0);
        wait = inTheWay > 0;
    }

    protected override void OnDisable()
    {
        currentNode = nextNode = previousNode = null;
        wait = false;
        inTheWay = 0;
        walking = false;
        animator?.SetBool(WalkId, false);
    }
}
