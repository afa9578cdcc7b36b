/*
 * Draws the town's road graph, walkways, spawners and trigger zones as coloured line segments. A
 * key press flips the view; switching it on empties the line list, refills it from the TownWorld
 * on the same object and bakes it into one mesh. The lines are therefore a snapshot: changes in
 * the town show only after the view is switched off and on again. Switching it off clears the list
 * and hides the mesh object, which is kept for the next time.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The town's debug view, off by default: the lane graph (green straight on, yellow left, cyan right, with arrowheads;
/// red where a node has no way on), the walkway graph, spawners and trigger zones, as line segments for the renderer.
/// </summary>
public sealed class TownDebugView : Component
{
    public readonly record struct Line(Vector3 from, Vector3 to, Color color);

    /// <summary>The key that shows and hides the view.</summary>
    public const Key ToggleKey = Key.F3;

    public bool visible;
    public readonly List<Line> lines = new();
    MeshRenderer? overlay;

    public void Toggle() => SetVisible(!visible);

    /// <summary>
    /// Calling this with true while the view is already on rebuilds the lines, which serves as a
    /// refresh.
    /// </summary>
    public void SetVisible(bool on)
    {
        visible = on;
        lines.Clear();
        if (on) Collect();
        ShowOverlay(on);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(ToggleKey)) Toggle();
    }

    /// <summary>Draws the collected lines as thin unlit ribbons, built once per toggle.</summary>
    void ShowOverlay(bool on)
    {
        if (!on)
        {
            overlay?.SceneObject.SetActive(false);
            return;
        }
        if (overlay == null)
        {
            var o = SceneObject.CreateChild("Debug view");
            // The lines hold world positions, so the overlay is detached from this component's
            // object; otherwise that object's transform would shift them.
            o.Transform.SetParent(null, false);
            overlay = o.AddComponent<MeshRenderer>();
            overlay.Material = new Material("Debug lines", ShaderKind.Unlit) { DoubleSided = true };
            overlay.ShadowMode = ShadowMode.Off;
        }
        var b = new MeshBuilder { Flat = false };
        foreach (var l in lines)
        {
            var d = l.to - l.from;
            // A segment without length has no direction, and normalising it would give NaN
            // corners.
            if (d.LengthSquared() < 1e-8f) continue;
            // The cross product with the up axis gives a level sideways vector, so each ribbon
            // lies flat and is 0.24 m wide. For a vertical line it is near zero, hence the switch
            // to the X axis.
            var side = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(d));
            if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
            side = Vector3.Normalize(side) * 0.12f;
            b.AddQuad(l.from - side, l.from + side, l.to + side, l.to - side, l.color);
        }
        overlay.Mesh = b.Build("Town debug lines");
        overlay.SceneObject.SetActive(true);
    }

    static readonly Color Walk = new(1f, 0.55f, 0.1f), Spawner = Color.Magenta, Zone = new(1f, 1f, 1f, 0.8f), PedSpawn = new(0.6f, 0.3f, 1f);

    void Collect()
    {
        var world = GetComponent<TownWorld>();
        // Without a built road graph the list stays empty and the overlay gets an empty mesh.
        if (world?.roadSegment == null) return;
        var up = new Vector3(0, 0.3f, 0);
        foreach (var n in world.roadSegment.roadNode)
        {
            var a = n.Transform.Position + up;
            if (n.connectedNodes.Count == 0) Cross(a, 0.5f, Color.Red);
            foreach (var s in n.connectedNodes)
            {
                if (s?.roadNode == null) continue;
                var b = s.roadNode.Transform.Position + up;
                var c = s.direction switch { ChangeDirection.NewDirection.Left => Color.Yellow, ChangeDirection.NewDirection.Right => Color.Cyan, _ => Color.Green };
                lines.Add(new Line(a, b, c));
                var mid = (a + b) * 0.5f;
                var d = b - a;
                if (d.LengthSquared() < 1e-6f) continue;
                d = Vector3.Normalize(d);
                foreach (var side in new[] { 45f, -45f })
                {
                    // The backward unit vector is turned 45° to either side, giving two 1 m
                    // strokes that meet at the link's midpoint and show its direction.
                    var back = Vector3.Transform(-d, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 180f));
                    lines.Add(new Line(mid, mid + back, c));
                }
            }
        }
        foreach (var n in world.pedestrianNodes)
            foreach (var m in n.connectedNodes) lines.Add(new Line(n.Transform.Position + up, m.Transform.Position + up, Walk));
        foreach (var s in world.trafficSpawners) Cross(s.point.Position + up, 2f, Spawner);
        foreach (var (p, _) in world.pedestrianSpawners) Cross(p.Position + up, 1f, PedSpawn);
        foreach (var z in world.triggerZones)
        {
            var box = z.SceneObject.GetComponent<BoxCollider>();
            if (box == null) { Cross(z.Position + up, 1.5f, Zone); continue; }
            var h = box.Size * 0.5f;
            // Maps corner signs of -1 or 1 to a world position through the zone's own transform,
            // so turned zones are drawn turned. Only the bottom and top outlines are drawn.
            Vector3 P(float x, float y, float zz) => z.TransformPoint(box.Center + new Vector3(x * h.X, y * h.Y, zz * h.Z));
            foreach (var y in new[] { -1f, 1f })
            {
                lines.Add(new Line(P(-1, y, -1), P(1, y, -1), Zone));
                lines.Add(new Line(P(1, y, -1), P(1, y, 1), Zone));
                lines.Add(new Line(P(1, y, 1), P(-1, y, 1), Zone));
                lines.Add(new Line(P(-1, y, 1), P(-1, y, -1), Zone));
            }
        }
    }

    /// <summary>
    /// Adds two level lines crossing at p, each reaching r metres to both sides, so 2r long.
    /// </summary>
    void Cross(Vector3 p, float r, Color c)
    {
        lines.Add(new Line(p - new Vector3(r, 0, 0), p + new Vector3(r, 0, 0), c));
        lines.Add(new Line(p - new Vector3(0, 0, r), p + new Vector3(0, 0, r), c));
    }
}
