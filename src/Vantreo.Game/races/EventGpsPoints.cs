using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Authoring aid placed along an event's course: the GPS points it stands for.</summary>
public class EventGpsPoints : Component
{
    /// <summary>Only the object's own position; otherwise a point behind it and one to its left.</summary>
    public bool single;

    public List<Vector3> GetPoints()
    {
        var t = Transform;
        if (single) return [t.Position];
        return [t.Position - t.Forward * 10f, t.Position - t.Right * (10f * t.LocalScale.X)];
    }
}
