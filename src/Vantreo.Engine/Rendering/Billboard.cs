using System.Numerics;

namespace Vantreo.Engine;

/// <summary>A world-space sprite that always faces the camera: place markers, lamp glows.</summary>
public sealed class Billboard : Component
{
    static readonly Action<Billboard, int> setIndex = static (b, i) => b.listIndex = i;
    internal int listIndex = -1;
    RenderList? list;

    public Texture? Texture { get; set; }

    /// <summary>The part of <see cref="Texture"/> drawn, in texture coordinates (min is top-left): the whole texture by default, a sprite's <see cref="Sprite.UvRect"/> for one cell of an atlas.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
    public Color Color { get; set; } = Color.White;

    /// <summary>World units (width, height).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>World-space offset from the object's position.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Turns only about the vertical axis (signs, trees) instead of facing the camera fully.</summary>
    public bool UprightOnly { get; set; }

    /// <summary>Draws over the world (markers seen through buildings).</summary>
    public bool AlwaysOnTop { get; set; }
    public bool Additive { get; set; }

    public Vector3 WorldPosition => Transform.Position + Offset;

    protected internal override void OnEnable()
    {
        RenderList.Join(ref list, Scene, static l => l.billboards, this, ref listIndex, setIndex);
    }

    protected internal override void OnDisable()
    {
        RenderList.Leave(ref list, static l => l.billboards, ref listIndex, setIndex);
    }
}
