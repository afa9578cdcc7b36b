using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The GPS beside the minimap: the shortest drive from the player to <see cref="target"/> along the lanes in their
/// direction of travel, searched again every <see cref="RefreshPeriod"/> seconds and drawn as the minimap's route line
/// until the target is reached, cleared or cannot be reached. Also holds the points a stuck vehicle is put back at.
/// </summary>
public class PathFinding : GameComponent
{
    public const float RefreshPeriod = 0.5f;
    /// <summary>Closer than this to the route's end, the target counts as reached.</summary>
    public const float ArriveDistance = 20f;

    /// <summary>The route line on the minimap.</summary>
    public UiLineRenderer? gps;
    /// <summary>Draws the lane nodes on the map (debugging).</summary>
    public bool showNodes;
    public List<Transform> resetPoints = new();
    /// <summary>The positions the route runs through (the lane nodes).</summary>
    public List<Vector3> nodes = new();
    /// <summary>The current route, from the target end towards the player.</summary>
    public readonly List<Vector3> path = new();
    public SceneObject? target;
    public Minimap? minimap;
    public bool hasPath;
    /// <summary>The lane network searched; built from the town's lanes at start when not given.</summary>
    public RouteGraph? graph;

    RepeatingTimer? refresh;
    Vector2[] linePoints = new Vector2[64];

    /// <summary>Searches made since the scene started (for tests and the measuring run).</summary>
    public int Searches { get; private set; }

    protected override void OnStart()
    {
        minimap ??= GetComponent<Minimap>();
        if (graph == null && TownWorld.Of(Scene) is { } world)
        {
            graph = RouteGraph.FromRoadNodes(world.roadNodes);
            if (world.layout?.terrain is { } terrain) graph.isLand = p => !terrain.IsWater(p.X, p.Z);
        }
        if (graph != null && nodes.Count == 0) nodes.AddRange(graph.positions);
        if (gps != null && !hasPath) gps.Enabled = false;
    }

    /// <summary>Starts following the route to <see cref="target"/>; without a player or a target the line is hidden.</summary>
    public void GetPath()
    {
        refresh?.Cancel();
        refresh = null;
        if (Player() == null || !TargetAlive())
        {
            HideLine();
            hasPath = false;
            return;
        }
        hasPath = true;
        if (!UpdatePath()) return;
        refresh = Repeat(Refresh, RefreshPeriod, RefreshPeriod);
    }

    /// <summary>Drops the target and the route (an activity was left, or the player cancelled it).</summary>
    public void ResetPath()
    {
        refresh?.Cancel();
        refresh = null;
        target = null;
        path.Clear();
        hasPath = false;
        HideLine();
    }

    void Refresh() => UpdatePath();

    /// <summary>One search from where the player is now; false when the route ended (reached, unreachable or no target).</summary>
    bool UpdatePath()
    {
        var from = PlayerPosition(out var heading);
        if (from == null || !TargetAlive())
        {
            Drop();
            return false;
        }
        Searches++;
        var found = graph != null && graph.Find(from.Value, heading, target!.Transform.Position, path);
        if (!found || path.Count < 2 || Flat(from.Value, path[0]) <= ArriveDistance)
        {
            Drop();
            return false;
        }
        DrawLine();
        return true;
    }

    /// <summary>Maps the route onto the minimap at its current zoom (also called when the map changes size).</summary>
    public void DrawLine()
    {
        if (gps == null || path.Count < 2) return;
        var zoom = minimap?.zoom ?? 1f;
        if (linePoints.Length < path.Count) linePoints = new Vector2[Math.Max(path.Count, linePoints.Length * 2)];
        for (var i = 0; i < path.Count; i++) linePoints[i] = new Vector2(path[i].X * zoom, path[i].Z * zoom);
        gps.SetPoints(new ReadOnlySpan<Vector2>(linePoints, 0, path.Count));
        gps.Enabled = true;
    }

    // the route ended: the line, the target and the map's selection go
    void Drop()
    {
        refresh?.Cancel();
        refresh = null;
        path.Clear();
        target = null;
        hasPath = false;
        HideLine();
        minimap?.ClearGpsTarget();
    }

    void HideLine()
    {
        if (gps == null) return;
        gps.Points.Clear();
        gps.Points.Add(Vector2.Zero);
        gps.Enabled = false;
    }

    bool TargetAlive() => target != null && !target.IsDestroyed;

    PlayerControlls? Player()
    {
        var gm = Game;
        var p = gm?.player;
        return p == null || p.IsDestroyed ? null : p;
    }

    /// <summary>The driven vehicle's position and heading, or the avatar's (walkers may go either way along a lane).</summary>
    Vector3? PlayerPosition(out Vector3 heading)
    {
        heading = Vector3.Zero;
        var p = Player();
        if (p == null) return null;
        var gm = Game;
        if (p.condition == Vantreo.Game.Player.Status.InVehicle && gm?.car is { IsDestroyed: false } car)
        {
            heading = car.Transform.Forward;
            return car.Transform.Position;
        }
        return p.Transform.Position;
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
