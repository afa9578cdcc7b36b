using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The interface's shared helpers: the 0.3 s fade, slide and zoom of every panel, the interface sounds played by name
/// over two flat sources, and the texts of money amounts, balances, percentages, times and rewards.
/// </summary>
public class UiUtilities : Component
{
    public static UiUtilities? Instance;

    public float volume = 0.7f;

    /// <summary>Length in seconds of every fade, slide and zoom.</summary>
    public float duration => Duration;

    public const float Duration = 0.3f;

    /// <summary>The named sounds; the game's own set when not given.</summary>
    public SoundFXContainer? soundFX;

    public AudioSource? FXSource1, FXSource2;

    /// <summary>The name of the last sound asked for.</summary>
    public string? lastSound;

    // numbers are written the same way whatever the machine's language; the separator is always "."
    static readonly NumberFormatInfo Grouped = new()
    {
        NumberGroupSeparator = ".",
        NumberGroupSizes = [3],
        NegativeSign = "-",
    };

    protected override void OnCreate()
    {
        Instance = this;
        soundFX ??= SoundFXContainer.Default;
        FXSource1 ??= AddSource();
        FXSource2 ??= AddSource();
    }

    AudioSource AddSource() => SceneObject.AddComponent<AudioSource>(s =>
    {
        s.Loop = false;
        s.PlayOnEnable = false;
        s.Volume = volume;
        s.SpatialBlend = 0f;
    });

    // ---- sounds ----

    /// <summary>Plays the named interface sound: on the first source unless it is busy, else on the second.
    /// An unknown name plays nothing and leaves both sources as they are.</summary>
    public void PlaySound(string name)
    {
        lastSound = name;
        var clip = GetClip(name);
        if (clip == null) return;
        var source = FXSource1 != null && FXSource1.IsPlaying ? FXSource2 : FXSource1;
        if (source == null) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>The clip registered under <paramref name="name"/>, or null.</summary>
    public AudioClip? GetClip(string name) => soundFX?.PlayFX(name);

    // ---- fades, slides and zooms ----

    /// <summary>Fades a group's opacity over 0.3 s (in: from 0 to 1, out: from 1 to 0), then runs <paramref name="onFinish"/>.</summary>
    public void UiFade(CanvasGroup? group, FadeType type, Action? onFinish = null)
    {
        if (group == null) { onFinish?.Invoke(); return; }
        var (from, to) = type == FadeType.FadeIn ? (0f, 1f) : (1f, 0f);
        StartRoutine(Animate(group, null, from, to, 1f, 1f, default, default, onFinish));
    }

    /// <summary>Slides a panel in from one screen height below (in) or from where it is downwards (out) over 0.3 s.</summary>
    public void UiTransition(UiRect? panel, FadeType type, Action? onFinish = null)
    {
        if (panel == null) { onFinish?.Invoke(); return; }
        var below = new Vector2(0f, -ScreenHeight(panel));
        var (from, to) = type == FadeType.FadeIn ? (below, Vector2.Zero) : (panel.AnchoredPosition, below);
        StartRoutine(Animate(null, panel, 1f, 1f, 1f, 1f, from, to, onFinish, slide: true));
    }

    /// <summary>Zooms and fades a panel together over 0.3 s. The second zoom out shrinks to half and fades out.</summary>
    public void UiZoom(UiRect? panel, CanvasGroup? group, ZoomType type, Action? onFinish)
    {
        var (a0, a1, s0, s1) = type switch
        {
            ZoomType.MainIn => (0f, 1f, 3f, 1f),
            ZoomType.MainOut => (1f, 0f, 1f, 3f),
            ZoomType.SecondIn => (0f, 1f, 0.5f, 1f),
            _ => (1f, 0f, 1f, 0.5f),
        };
        StartRoutine(Animate(group, panel, a0, a1, s0, s1, default, default, onFinish, zoom: panel != null));
    }

    IEnumerator Animate(CanvasGroup? group, UiRect? rect, float a0, float a1, float s0, float s1, Vector2 p0, Vector2 p1,
        Action? onFinish, bool slide = false, bool zoom = false)
    {
        var elapsed = 0f;
        while (elapsed < Duration)
        {
            var k = Math.Clamp(elapsed / Duration, 0f, 1f);
            Apply(group, rect, a0 + (a1 - a0) * k, s0 + (s1 - s0) * k, p0 + (p1 - p0) * k, slide, zoom);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        Apply(group, rect, a1, s1, p1, slide, zoom);
        onFinish?.Invoke();
    }

    static void Apply(CanvasGroup? group, UiRect? rect, float alpha, float scale, Vector2 position, bool slide, bool zoom)
    {
        if (group != null && !group.IsDestroyed) group.Alpha = alpha;
        if (rect == null || rect.IsDestroyed) return;
        if (slide) rect.AnchoredPosition = position;
        if (zoom) rect.Scale = new Vector2(scale, scale);
    }

    /// <summary>One screen height in the canvas units the panel lives in.</summary>
    static float ScreenHeight(UiRect panel)
    {
        var h = panel.Canvas?.Size.Y ?? 0f;
        return h > 0f ? h : 1080f;
    }

    // ---- texts ----

    /// <summary>Minutes and seconds ("{0:00}:{1:00}"); the clock's game minutes give hours and minutes. Negative times show 00:00.</summary>
    public static string StringTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f) time = 0f;
        var minutes = MathF.Floor(time / 60f);
        var seconds = MathF.Floor(time % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>The amount rounded down to a whole number, with "." between groups of three digits (-1500 → "-1.500").</summary>
    public static string ConvertToUnit(float f)
    {
        if (!float.IsFinite(f)) f = 0f;
        var whole = Math.Floor((double)f) + 0.0; // never "-0"
        return whole.ToString("N0", Grouped);
    }

    /// <summary>The balance text, red when zero or below.</summary>
    public static string DisplayMoneyBallance(float money)
    {
        var text = ConvertToUnit(money);
        return money <= 0f ? "<color=red>" + text + "</color>" : text;
    }

    /// <summary>A signed percentage in brackets: green with a plus when above zero, else red.</summary>
    public static string GetPercent(float f)
    {
        if (f == 0f) f = 0f; // never "-0"
        var number = f.ToString(CultureInfo.InvariantCulture);
        return f > 0f ? "(<color=green>+" + number + "%</color>)" : "(<color=red>" + number + "%</color>)";
    }

    /// <summary>The base amount struck through in red, then the doubled amount in gold.</summary>
    public static string GetRewardText(float value) =>
        "<sprite name=money>(<s><color=red>" + ConvertToUnit(value) + "</s></color>)<color=#FFD400>" + ConvertToUnit(value * 2f) + "</color>";
}
