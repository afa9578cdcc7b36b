using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A picture cut from a texture: <see cref="Rect"/> in texture pixels (origin top-left), a pivot (0..1, origin
/// bottom-left) and a border in pixels (left, bottom, right, top) for nine-slice drawing.
/// A sprite without a texture draws as plain colour.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, Rect rect, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite FromTexture(Texture texture, Vector4 border = default) =>
        new(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), null, border);

    public string Name { get; }
    public Texture? Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    /// <summary>Left, bottom, right, top border in pixels.</summary>
    public Vector4 Border { get; }

    public float Width => Rect.Width;
    public float Height => Rect.Height;
    public float Aspect => Rect.Height > 0f ? Rect.Width / Rect.Height : 1f;

    /// <summary>Texture coordinates (0..1) of the rectangle's corners: min is top-left.</summary>
    public Rect UvRect => Texture == null
        ? new Rect(0, 0, 1, 1)
        : new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public override string ToString() => Name;
}
