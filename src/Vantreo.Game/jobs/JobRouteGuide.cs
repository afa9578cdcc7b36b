using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Leads the minimap's GPS to a job's current checkpoint and switches the route line off again.</summary>
public static class JobRouteGuide
{
    public static void To(GameManager? gm, Transform target)
    {
    }

    public static void Clear(GameManager? gm)
    {
    }
}
