namespace Vantreo.Engine;

/// <summary>
/// Quality level and frame pacing for one runtime; the host reads it every frame so changes apply at once. Each level
/// picks what the frame costs per pixel and per triangle: the sun shadow, multisampling, the scale the 3D view is
/// drawn at (the UI is always drawn at the window's size), whether still lamps are drawn from their light map or
/// per pixel, and how far small things are drawn.
/// </summary>
public sealed class QualitySettings
{
    int level = 2;
    int targetFrameRate = 60;
    float? renderScale;
    int? msaa;

    public static QualitySettings For(Runtime runtime)
    {
        var q = runtime.GetService<QualitySettings>();
        if (q != null) return q;
        q = new QualitySettings();
        runtime.SetService(q);
        return q;
    }

    public const int MaxLevel = 3;

    /// <summary>What one level costs and shows.</summary>
    /// <param name="Shadows">The sun casts its shadow.</param>
    /// <param name="Msaa">Samples per pixel of the 3D view (0 or 1: none).</param>
    /// <param name="RenderScale">The 3D view's size as a fraction of the window's, upscaled to it.</param>
    /// <param name="PixelLamps">Still lamps are lit per pixel too (their light map still gives the pool's base).</param>
    /// <param name="DetailDistance">How far renderers with a draw distance are drawn, as a multiple of it.</param>
    public readonly record struct Preset(bool Shadows, int Msaa, float RenderScale, bool PixelLamps, float DetailDistance);

    /// <summary>Levels 0 (low) to 3 (highest). Software GL pays for every pixel: the low levels draw fewer of them.</summary>
    public static readonly Preset[] Presets =
    [
        new(Shadows: false, Msaa: 0, RenderScale: 0.5f, PixelLamps: false, DetailDistance: 0.6f),
        new(Shadows: false, Msaa: 0, RenderScale: 1f, PixelLamps: false, DetailDistance: 1f),
        new(Shadows: true, Msaa: 2, RenderScale: 1f, PixelLamps: false, DetailDistance: 1.25f),
        new(Shadows: true, Msaa: 4, RenderScale: 1f, PixelLamps: true, DetailDistance: 1.6f),
    ];

    /// <summary>0 (low) … 3 (highest); the sun shadow is drawn from level 2.</summary>
    public int Level
    {
        get => level;
        set
        {
            var clamped = Math.Clamp(value, 0, MaxLevel);
            if (clamped != value) Log.Warning($"Quality level {value} is outside 0..{MaxLevel}; using {clamped}.");
            level = clamped;
        }
    }

    /// <summary>Frames per second the host aims for (30 or 60 in the game); 0 means uncapped.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (value < 0)
            {
                Log.Warning($"Target frame rate {value} refused; keeping {targetFrameRate}.");
                return;
            }
            targetFrameRate = value;
        }
    }

    public bool VSync { get; set; }

    public Preset Current => Presets[level];

    public bool ShadowsEnabled => Current.Shadows;

    /// <summary>The 3D view's scale: the level's, unless one was chosen for the run (<see cref="ChooseRenderScale"/>).</summary>
    public float RenderScale => renderScale ?? Current.RenderScale;

    /// <summary>Samples per pixel of the 3D view: the level's, unless chosen for the run (<see cref="ChooseMsaa"/>).</summary>
    public int Msaa => msaa ?? Current.Msaa;

    public bool PixelLamps => Current.PixelLamps;

    public float DetailDistance => Current.DetailDistance;

    /// <summary>Holds the 3D view's scale for the run whatever the level (measuring, a slow machine); null follows the level again.</summary>
    public void ChooseRenderScale(float? scale)
    {
        if (scale is { } s && !(s >= MinRenderScale && s <= 1f))
        {
            var clamped = float.IsFinite(s) ? Math.Clamp(s, MinRenderScale, 1f) : 1f;
            Log.Warning($"Render scale {s} is outside {MinRenderScale}..1; using {clamped}.");
            s = clamped;
            scale = s;
        }
        renderScale = scale;
    }

    /// <summary>Holds the samples per pixel for the run whatever the level (0, 2, 4 or 8); null follows the level again.</summary>
    public void ChooseMsaa(int? samples)
    {
        if (samples is { } n && n is not (0 or 1 or 2 or 4 or 8))
        {
            var near = n <= 1 ? 0 : n <= 2 ? 2 : n <= 4 ? 4 : 8;
            Log.Warning($"{n} samples per pixel is not offered; using {near}.");
            samples = near;
        }
        msaa = samples;
    }

    public const float MinRenderScale = 0.25f;
}
