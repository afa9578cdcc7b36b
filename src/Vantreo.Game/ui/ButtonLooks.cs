using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The colours of buttons that carry white text, in every state they can show: normal, pressed (or chosen), disabled,
/// under the pointer and focused from the keyboard. Each keeps the text readable, a contrast of at least
/// <see cref="MinimumContrast"/> to one (the usual bar for text on a coloured ground).
/// </summary>
public static class ButtonLooks
{
    public const float MinimumContrast = 4.5f;
    public static readonly Color TextColor = Color.White;

    public static readonly Color Primary = new(0.13f, 0.40f, 0.78f);
    /// <summary>Held, chosen or lit (the one Enter would press): a deep orange, the same for both ranks.</summary>
    public static readonly Color Lit = new(0.80f, 0.28f, 0f);
    public static readonly Color PrimaryPressed = Lit;
    public static readonly Color Secondary = new(0.32f, 0.34f, 0.38f);
    public static readonly Color SecondaryPressed = Lit;
    public static readonly Color Disabled = new(0.34f, 0.35f, 0.38f);

    /// <summary>Multiplied in while the pointer is over a button: a little darker, so the white text only gains.</summary>
    public static readonly Color HoverTint = new(0.82f, 0.82f, 0.86f);
    /// <summary>Multiplied in while a button is held.</summary>
    public static readonly Color PressedTint = new(0.66f, 0.66f, 0.7f);
    /// <summary>Multiplied in while a button is not interactable.</summary>
    public static readonly Color DisabledTint = new(0.85f, 0.85f, 0.85f);

    public static KestButtonProfile PrimaryProfile() => new() { normalColor = Primary, pressedColor = PrimaryPressed, disabledColor = Disabled };

    public static KestButtonProfile SecondaryProfile() => new() { normalColor = Secondary, pressedColor = SecondaryPressed, disabledColor = Disabled };

    /// <summary>Gives an engine button the tints above.</summary>
    public static void Tint(UiSelectable b)
    {
        b.HighlightedTint = HoverTint;
        b.PressedTint = PressedTint;
        b.DisabledTint = DisabledTint;
    }

    /// <summary>Relative luminance of a colour (its channels taken as sRGB).</summary>
    public static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(Math.Clamp(c.R, 0f, 1f)) + 0.7152f * Lin(Math.Clamp(c.G, 0f, 1f)) + 0.0722f * Lin(Math.Clamp(c.B, 0f, 1f));
    }

    /// <summary>Contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>A colour with alpha laid over an opaque ground.</summary>
    public static Color Over(Color c, Color ground) =>
        new(c.R * c.A + ground.R * (1f - c.A), c.G * c.A + ground.G * (1f - c.A), c.B * c.A + ground.B * (1f - c.A), 1f);
}
