using System.Numerics;

namespace Vantreo.Game;

/// <summary>
/// Splits a line of points laid along a road (a few metres apart, each on the ground) into runs that are straight in
/// 3D, so a strip that carries on unbroken (asphalt, edge lines, pavement, kerb) is one quad a run instead of one a
/// step. A run keeps to one key (the batch its first point goes to) and to a longest length, so culling stays fine.
/// </summary>
public static class StraightRuns
{
    /// <summary>How far off the straight line between a run's ends a point may lie and still join the run.</summary>
    public const float Tolerance = 0.002f;

    /// <summary>Pairs of point numbers (first, last), covering every step of <paramref name="points"/> once and in order.</summary>
    public static List<(int First, int Last)> Of(IReadOnlyList<Vector3> points, float maxLength, Func<Vector3, (int, int)> key)
    {
        var runs = new List<(int, int)>();
        var first = 0;
        while (first + 1 < points.Count)
        {
            var last = first + 1;
            while (last + 1 < points.Count && Joins(points, first, last + 1, maxLength, key)) last++;
            runs.Add((first, last));
            first = last;
        }
        return runs;
    }

    static bool Joins(IReadOnlyList<Vector3> points, int first, int last, float maxLength, Func<Vector3, (int, int)> key)
    {
        var a = points[first];
        var b = points[last];
        if (Vector3.Distance(a, b) > maxLength || key(points[last - 1]) != key(a)) return false;
        var along = b - a;
        var len2 = along.LengthSquared();
        if (len2 < 1e-6f) return false;
        for (var i = first + 1; i < last; i++)
        {
            var p = points[i] - a;
            var t = Vector3.Dot(p, along) / len2;
            if (t <= 0f || t >= 1f || Vector3.Distance(p, along * t) > Tolerance) return false;
        }
        return true;
    }
}
