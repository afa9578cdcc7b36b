namespace Vantreo.Engine;

/// <summary>Brightens the graphic towards <see cref="Glow"/> and back, <see cref="Speed"/> pulses per second.</summary>
public sealed class UiPulseMaterial : UiMaterial
{
    public Color Glow { get; set; } = new(1f, 0.85f, 0.2f);
    public float Speed { get; set; } = 1.2f;
    /// <summary>How far towards the glow colour the pulse reaches (0..1).</summary>
    public float Strength { get; set; } = 0.6f;

    public override Color Apply(Color color, float time)
    {
        var t = (0.5f - 0.5f * MathF.Cos(time * Speed * MathF.Tau)) * Math.Clamp(Strength, 0f, 1f);
        var c = Color.Lerp(color, Glow.WithAlpha(color.A), t);
        return c;
    }
}
