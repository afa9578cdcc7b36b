namespace Vantreo.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>A light source: the sun (directional), lamps (point) or headlights (spot, along the object's forward).</summary>
public sealed class Light : Component
{
    static readonly Action<Light, int> setIndex = static (l, i) => l.listIndex = i;
    internal int listIndex = -1;
    RenderList? list;

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Point and spot lights fade to nothing at this distance.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>
    /// The lamp stays where it is with the same colour while it is on (street lamps): the backend may light the world
    /// with it from a light map made when the set of such lamps changes, instead of per pixel every frame.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>For a still lamp: the height (world y) of the ground it lights; unset, a third of its range below it.</summary>
    public float? GroundHeight { get; set; }

    bool? castsShadows;

    /// <summary>Whether the light draws a shadow; on by default for the sun (the only light that casts on the desktop build).</summary>
    public bool CastsShadows
    {
        get => castsShadows ?? Type == LightType.Directional;
        set => castsShadows = value;
    }

    protected internal override void OnEnable()
    {
        RenderList.Join(ref list, Scene, static l => l.lights, this, ref listIndex, setIndex);
    }

    protected internal override void OnDisable()
    {
        RenderList.Leave(ref list, static l => l.lights, ref listIndex, setIndex);
    }
}
