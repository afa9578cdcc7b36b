using System.Numerics;

namespace Vantreo.Engine;

/// <summary>A ribbon through a list of points, facing the camera: the race line, the route guide.</summary>
public sealed class LineRenderer : Component
{
    static readonly Action<LineRenderer, int> setIndex = static (l, i) => l.listIndex = i;
    internal int listIndex = -1;
    RenderList? list;
    Vector3[] positions = [];
    int count;

    public float Width { get; set; } = 0.5f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points are in world space; otherwise they move with the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Lays the ribbon flat on the ground (normal +Y) instead of turning it to the camera.</summary>
    public bool FlatOnGround { get; set; }

    /// <summary>Blend additively (glowing lines) instead of by alpha.</summary>
    public bool Additive { get; set; }
    public Material? Material { get; set; }

    /// <summary>
    /// Race-line look: the colour turns towards <see cref="WarningColor"/> as the global "_Danger" rises, and the
    /// line fades out within <see cref="PlayerFadeDistance"/> of the global "_Player_pos".
    /// </summary>
    public bool RaceLineStyle { get; set; }
    public Color WarningColor { get; set; } = new(1f, 0.1f, 0.05f, 1f);
    public float PlayerFadeDistance { get; set; } = 12f;

    /// <summary>The colour drawn at a point: <see cref="ColorAt"/> plus the race-line warning and fade.</summary>
    public Color DrawColorAt(int index)
    {
        var c = ColorAt(index);
        if (!RaceLineStyle) return c;
        var danger = Math.Clamp(ShaderGlobals.GetFloat(ShaderProperty.Danger), 0f, 1f);
        c = Color.Lerp(c, WarningColor.WithAlpha(c.A), danger);
        if (PlayerFadeDistance > 0f && ShaderGlobals.Values.Has(ShaderProperty.PlayerPos))
        {
            var p = ShaderGlobals.GetVector(ShaderProperty.PlayerPos);
            var d = Vector3.Distance(WorldPosition(index), new Vector3(p.X, p.Y, p.Z));
            c = c.WithAlpha(c.A * Math.Clamp(d / PlayerFadeDistance, 0f, 1f));
        }
        return c;
    }

    /// <summary>Raised whenever the points change.</summary>
    public int Version { get; private set; }

    public int PositionCount => count;
    public ReadOnlySpan<Vector3> Positions => new(positions, 0, count);

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (positions.Length < points.Length) positions = new Vector3[points.Length];
        points.CopyTo(positions);
        count = points.Length;
        Version++;
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"line has {count} points");
        positions[index] = p;
        Version++;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)count ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index), $"line has {count} points");

    public void Clear()
    {
        count = 0;
        Version++;
    }

    /// <summary>A point in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    public Color ColorAt(int index)
    {
        var segments = Loop ? count : count - 1;
        return segments <= 0 ? StartColor : Color.Lerp(StartColor, EndColor, (float)index / segments);
    }

    protected internal override void OnEnable()
    {
        RenderList.Join(ref list, Scene, static l => l.lines, this, ref listIndex, setIndex);
    }

    protected internal override void OnDisable()
    {
        RenderList.Leave(ref list, static l => l.lines, ref listIndex, setIndex);
    }
}
