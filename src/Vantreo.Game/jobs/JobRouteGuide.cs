using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Leads the minimap's GPS to a job's current checkpoint and switches the route line off again.</summary>
public static class JobRouteGuide
{
    /// <summary>Points the GPS target at <paramref name="target"/> and draws the route line to it.</summary>
    public static void To(GameManager? gm, Transform target)
    {
        var minimap = gm?.minimap;
        if (minimap == null) return;
        minimap.SetGpsTarget(target.SceneObject, target);
        var paths = minimap.pathFinding ?? minimap.GetComponent<PathFinding>();
        if (paths == null) return;
        paths.target = target.SceneObject;
        paths.GetPath();
    }

    /// <summary>Clears the route finder's target and its line.</summary>
    public static void Clear(GameManager? gm)
    {
        var minimap = gm?.minimap;
        var paths = minimap?.pathFinding ?? minimap?.GetComponent<PathFinding>();
        if (paths != null)
        {
            paths.target = null;
            paths.GetPath();
        }
        minimap?.ClearGpsTarget();
    }

    /// <summary>Drops the route (leaving an activity).</summary>
    public static void Reset(GameManager? gm)
    {
        var minimap = gm?.minimap;
        (minimap?.pathFinding ?? minimap?.GetComponent<PathFinding>())?.ResetPath();
    }
}
