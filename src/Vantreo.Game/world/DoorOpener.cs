using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A door, garage door or barrier that opens when the avatar (or, for garage doors and barriers, a vehicle or trailer)
/// comes into its detection box and closes when the box is empty or the avatar has gone. The moving part turns from
/// its resting pose, so it can be built in any orientation.
/// </summary>
public sealed class DoorOpener : Component
{
    public enum Type
    {
        Door = 0,
        GarageDoor = 1,
        Barrier = 2,
    }

    public const float PlayerRange = 30f;
    public const float CheckPeriod = 0.5f, FirstCheck = 1f;

    /// <summary>The moving part.</summary>
    public Transform? door;
    public Type type;
    /// <summary>Plays the garage door's sound.</summary>
    public bool isGarageDoor;
    /// <summary>Opens the other way.</summary>
    public bool inverted;
    public float smoothSpeed = 2f;
    public bool isOpen;
    /// <summary>The scene's switch: a door that may not open stays shut.</summary>
    public bool canOpen = true;
    /// <summary>The detection box in the door's own frame.</summary>
    public Vector3 SensorSize = Vector3.One;
    public Vector3 SensorOffset = Vector3.Zero;
    public AudioSource? audioSource;
    public AudioClip? openClip, closeClip;
    /// <summary>Moves started so far (opening and closing).</summary>
    public int moves;

    readonly List<Collider> found = new();
    Quaternion rest = Quaternion.Identity;
    WaitingRoutine? moving;

    protected override void OnStart()
    {
        if (door != null) rest = door.LocalRotation;
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (type != Type.Barrier)
        {
            var sounds = UiUtilities.Instance;
            if (isGarageDoor) openClip = closeClip = sounds?.GetClip("Door_garage");
            else
            {
                openClip = sounds?.GetClip("Door_open");
                closeClip = sounds?.GetClip("Door_close");
            }
        }
        audioSource ??= SceneObject.AddComponent<AudioSource>(a =>
        {
            a.Volume = 1f;
            a.SpatialBlend = 1f;
            a.Rolloff = AudioRolloff.Linear;
            a.MaxDistance = PlayerRange;
            a.Output = gm.audioMixerGroup;
        });
        Repeat(Check, FirstCheck, CheckPeriod);
    }

    /// <summary>Looks into the box: opens for the first thing that may pass, closes once nothing is left in it.</summary>
    public void Check()
    {
        var player = GameManager.Instance?.player;
        var near = player != null && Vector3.Distance(player.Transform.Position, Transform.Position) < PlayerRange;
        if (!near || !canOpen)
        {
            if (isOpen) Close();
            return;
        }
        found.Clear();
        Scene.Physics.OverlapBox(Transform.TransformPoint(SensorOffset), SensorSize * 0.5f, Transform.Rotation, GameLayers.VehicleSensorMask, QueryTriggers.Ignore, found);
        if (isOpen)
        {
            // anything on the vehicles' layer holds it open, tagged or not
            if (found.Count == 0) Close();
            return;
        }
        foreach (var c in found)
        {
            if (!Qualifies(c)) continue;
            Open(c.Transform.Position);
            return;
        }
    }

    bool Qualifies(Collider c)
    {
        var tag = TagOf(c);
        if (tag == Tags.Player) return true;
        return type != Type.Door && (tag == Tags.Vehicle || tag == Tags.Trailer);
    }

    /// <summary>A vehicle's colliders sit on its parts: the body's tag counts.</summary>
    static string TagOf(Collider c)
    {
        var tag = c.SceneObject.Tag;
        if (tag is Tags.Player or Tags.Vehicle or Tags.Trailer) return tag;
        return c.AttachedRigidBody?.SceneObject.Tag ?? tag;
    }

    /// <summary>The open pose's angle and axis for what opens it from <paramref name="from"/>.</summary>
    public Quaternion OpenRotation(Vector3 from)
    {
        var sign = inverted ? -1f : 1f;
        switch (type)
        {
            case Type.GarageDoor:
                return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * 110f * MathUtil.Deg2Rad);
            case Type.Barrier:
                return Quaternion.CreateFromAxisAngle(Vector3.UnitX, sign * 90f * MathUtil.Deg2Rad);
            default:
                // swing away from whoever comes: the door's front is its +z side
                var local = Transform.InverseTransformPoint(from);
                var side = local.Z >= 0f ? 1f : -1f;
                return Quaternion.CreateFromAxisAngle(Vector3.UnitY, sign * side * 90f * MathUtil.Deg2Rad);
        }
    }

    public void Open(Vector3 from)
    {
        isOpen = true;
        Move(rest * OpenRotation(from), true);
    }

    public void Close()
    {
        isOpen = false;
        Move(rest, false);
    }

    void Move(Quaternion target, bool opening)
    {
        StopRoutine(moving);
        moves++;
        if (opening) PlayClip(openClip);
        moving = door != null ? StartRoutine(Turn(door, target, opening)) : null;
    }

    IEnumerator Turn(Transform part, Quaternion target, bool opening)
    {
        var from = part.LocalRotation;
        var t = 0f;
        // the move ends when the door reaches its target, however slow it is
        while (t < 1f)
        {
            t = MathF.Min(1f, t + Time.DeltaTime * MathF.Max(smoothSpeed, 0.01f));
            part.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(from, target, t));
            yield return null;
        }
        part.LocalRotation = target;
        moving = null;
        if (!opening) PlayClip(closeClip);
    }

    void PlayClip(AudioClip? clip)
    {
        if (audioSource == null || clip == null) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }
}
