using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The line drawn on the road during a race: the opponents' route in the world. Each racing frame
/// <see cref="ComputeLine"/> sets the two global shader values the line's look reads: "_Danger" rises before a sharp
/// corner taken too fast, and "_Player_pos" is where the line fades out, 20 m ahead of the car towards the next
/// checkpoint. Also builds smooth lines from placed points (authoring).
/// </summary>
public class RaceLineDrawer : Component
{
    /// <summary>How far ahead of the car, towards the checkpoint, the line starts to show.</summary>
    public const float LookAhead = 20f;
    /// <summary>Above this speed a corner checkpoint closer than half the speed warns.</summary>
    public const float WarnSpeed = 100f;

    public List<Transform> points = new();
    public List<Vector3> offsetForPoints = new();
    public LineRenderer? lineRenderer;
    /// <summary>Tangent length of the smooth line.</summary>
    public float z = 5f;
    /// <summary>Spacing of the smooth line's samples.</summary>
    public float pointsDistance = 10f;
    public float rayHeight = 100f;
    public int numberOfPoints = 100;
    /// <summary>The smoothed corner warning, 0..1.</summary>
    public float danger;
    /// <summary>Ground layers the smooth line is laid on.</summary>
    public LayerMask layerMask = LayerMask.Everything;

    static readonly Vector3[] zero = [Vector3.Zero, Vector3.Zero];
    Vector3[] buffer = [];

    /// <summary>A race line on <paramref name="o"/>: a flat ribbon in the race-line look, empty and hidden.</summary>
    public static RaceLineDrawer AddTo(SceneObject o, Color color, float width = 1.2f)
    {
        var line = o.GetComponent<LineRenderer>() ?? o.AddComponent<LineRenderer>(l =>
        {
            l.Width = width;
            l.StartColor = l.EndColor = color;
            l.FlatOnGround = true;
            l.RaceLineStyle = true;
        });
        return o.AddComponent<RaceLineDrawer>(d => d.lineRenderer = line);
    }

    protected override void OnStart()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer != null && lineRenderer.PositionCount == 0) ClearAll();
    }

    /// <summary>Shows the positions as the line.</summary>
    public void SetPath(IReadOnlyList<Vector3> path)
    {
        SetLine(path);
        if (lineRenderer != null) lineRenderer.Enabled = true;
    }

    /// <summary>The positions become the line's points; the line is not switched on.</summary>
    public void SetLine(IReadOnlyList<Vector3> path)
    {
        if (lineRenderer == null) return;
        if (buffer.Length < path.Count) buffer = new Vector3[path.Count];
        for (var i = 0; i < path.Count; i++) buffer[i] = path[i];
        lineRenderer.SetPositions(new ReadOnlySpan<Vector3>(buffer, 0, path.Count));
    }

    /// <summary>Two zero points and the line off (at creation and at the race result).</summary>
    public void ClearAll()
    {
        if (lineRenderer == null) return;
        lineRenderer.SetPositions(zero);
        lineRenderer.Enabled = false;
    }

    /// <summary>Whether a checkpoint marks a corner: turned to an odd multiple of 45 degrees.</summary>
    public static bool IsCorner(Transform checkpoint)
    {
        var yaw = (int)Math.Round(checkpoint.LocalEulerAngles.Y, MidpointRounding.ToEven);
        return yaw % 45 == 0 && yaw % 90 != 0;
    }

    /// <summary>
    /// Every racing frame, with the next checkpoint, the car's speed, its distance to that checkpoint and the car's
    /// front point: the corner warning eases towards its target and the line's fade point moves with the car.
    /// </summary>
    public void ComputeLine(Transform checkpoint, float speed, float distance, Vector3 player)
    {
        var target = IsCorner(checkpoint) && speed > WarnSpeed && speed * 0.5f > distance ? 1f : 0f;
        danger += (target - danger) * Math.Clamp(2f * Time.DeltaTime, 0f, 1f);
        ShaderGlobals.SetFloat(ShaderProperty.Danger, danger);
        var at = checkpoint.Position;
        ShaderGlobals.SetVector(ShaderProperty.PlayerPos, new Vector4(FadePoint(at, player), 0f));
    }

    /// <summary>
    /// The point <see cref="LookAhead"/> ahead of the car on the straight line to the checkpoint, or the checkpoint
    /// itself when the car is closer than that (also when it stands right on it, where the share would be 0 / 0).
    /// </summary>
    public static Vector3 FadePoint(Vector3 checkpoint, Vector3 player)
    {
        var e = Vector3.Distance(player, checkpoint);
        var f = e > 1e-4f ? Math.Clamp(MathF.Max(e - LookAhead, 0f) / e, 0f, 1f) : 0f;
        return checkpoint + f * (player - checkpoint);
    }

    /// <summary>Authoring: a smooth line through <paramref name="at"/> (their forward axes are the tangents), laid on the ground.</summary>
    public List<Vector3> GetPath(List<Transform> at, List<Vector3> offsets)
    {
        points = at;
        offsetForPoints = offsets;
        var length = 0f;
        for (var i = 0; i + 1 < points.Count; i++) length += Vector3.Distance(points[i].Position, points[i + 1].Position);
        numberOfPoints = pointsDistance > 0f ? (int)(length / pointsDistance) : 0;
        var samples = new List<Vector3>();
        if (points.Count < 2 || offsetForPoints.Count < points.Count || numberOfPoints < 2) return samples;
        for (var k = 0; k < numberOfPoints; k++) samples.Add(CalculateBezierPoint(k / (float)(numberOfPoints - 1)));
        if (lineRenderer != null) lineRenderer.SetPositions(samples.ToArray());
        return samples;
    }

    /// <summary>The smooth line at t (0..1 over all the points), projected onto the ground.</summary>
    public Vector3 CalculateBezierPoint(float t)
    {
        var m = points.Count;
        var u = t * (m - 1);
        var j = Math.Clamp((int)MathF.Floor(u), 0, m - 2);
        var p0 = offsetForPoints[j];
        var p1 = p0 + points[j].Forward * z;
        var p3 = offsetForPoints[j + 1];
        var p2 = p3 - points[j + 1].Forward * z;
        var s = u - j;
        var r = 1f - s;
        var p = r * r * r * p0 + 3f * r * r * s * p1 + 3f * r * s * s * p2 + s * s * s * p3;
        if (Scene.Physics.Raycast(p + Vector3.UnitY * rayHeight, -Vector3.UnitY, 2f * rayHeight, layerMask, QueryTriggers.Ignore, out var hit))
            p.Y = hit.Point.Y + 0.1f;
        return p;
    }
}
