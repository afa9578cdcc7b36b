namespace Vantreo.Engine;

/// <summary>Quality level and frame pacing for one runtime; the host reads it every frame so changes apply at once.</summary>
public sealed class QualitySettings
{
    int level = 2;
    int targetFrameRate = 60;

    public static QualitySettings For(Runtime runtime)
    {
        var q = runtime.GetService<QualitySettings>();
        if (q != null) return q;
        q = new QualitySettings();
        runtime.SetService(q);
        return q;
    }

    public const int MaxLevel = 3;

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
    public bool ShadowsEnabled => level >= 2;
}
