using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A flock flying round its flight points (the children of <see cref="container"/>) in order, flapping as it goes.
/// A flock needs two points to fly between; with fewer it stays where it is.
/// </summary>
public sealed class BirdsController : Component
{
    public const float Speed = 10f, ReachDistance = 10f, TurnPerFrame = 0.005f;
    /// <summary>How fast the wings' scale changes, per second; the flap stays within (0, 1] so the mesh never turns inside out.</summary>
    public const float FlapSpeed = 5f, FlapLow = 0.1f;

    public Transform? container;
    /// <summary>The part that flaps (its local y scale).</summary>
    public Transform? wings;
    public readonly List<Vector3> points = new();
    public int current, last;

    protected override void OnStart()
    {
        points.Clear();
        if (container != null)
            foreach (var child in container.Children) points.Add(child.Position);
        if (points.Count < 2)
        {
            if (points.Count > 0 || container != null) Log.Warning($"Birds '{Name}' need at least two flight points, they have {points.Count}; they stay put.");
            Enabled = false;
            return;
        }
        current = Runtime.Random.Range(0, points.Count);
        last = (current + points.Count - 1) % points.Count;
        Transform.Position = points[current];
        Next();
        if (wings != null) StartRoutine(Flap(wings));
    }

    void Next()
    {
        last = current;
        current = (current + 1) % points.Count;
    }

    protected override void OnFrame()
    {
        var p = Transform.Position;
        if (Vector3.Distance(p, points[current]) < ReachDistance) Next();
        var target = AheadOnSegment(points[last], points[current], p);
        var d = target - p;
        var len = d.Length();
        if (len > 1e-4f) Transform.Position = p + d / len * MathF.Min(Speed * Time.DeltaTime, len);
        var look = points[current] - Transform.Position;
        if (look.LengthSquared() > 1e-4f)
        {
            var want = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, TurnPerFrame);
        }
    }

    /// <summary>The point on the segment a → b that lies one unit nearer to b than the flock's own projection.</summary>
    public static Vector3 AheadOnSegment(Vector3 a, Vector3 b, Vector3 at)
    {
        var ab = b - a;
        var len = ab.Length();
        if (len < 1e-4f) return b;
        var dir = ab / len;
        var along = Math.Clamp(Vector3.Dot(at - a, dir) + 1f, 0f, len);
        return a + dir * along;
    }

    IEnumerator Flap(Transform part)
    {
        var down = true;
        while (true)
        {
            var s = part.LocalScale;
            var y = s.Y + (down ? -1f : 1f) * FlapSpeed * Time.DeltaTime;
            if (y <= FlapLow) { y = FlapLow; down = false; }
            else if (y >= 1f) { y = 1f; down = true; }
            part.LocalScale = s with { Y = y };
            yield return null;
        }
    }
}
