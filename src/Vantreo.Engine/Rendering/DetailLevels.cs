using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Draws one of several levels of detail of an object, picked by its distance to the nearest perspective camera (as a
/// 60° view would see it: a narrower view counts as nearer, so the size on screen decides): level 0 up close, the
/// next one past <see cref="AddLevel"/>'s distance, and so on. Distances are scaled by the
/// quality's detail distance, and a switch waits for the distance to pass the threshold by <see cref="Hysteresis"/>
/// (a fraction of it) so an object standing near it does not flicker. The renderers of the levels not shown stay
/// enabled but are not drawn (<see cref="MeshRenderer.DetailHidden"/>) and skinned renderers among them are not skinned.
/// Runs after the cameras have moved; nothing is allocated per frame.
/// </summary>
[FrameOrder(1000)]
public sealed class DetailLevels : Component
{
    MeshRenderer[][] levels = [];
    float[] distances = [];
    QualitySettings? quality;
    int current = -1;

    /// <summary>How far past a threshold (as a fraction of it) the distance must go before the level changes; 0.1 by default.</summary>
    public float Hysteresis { get; set; } = 0.1f;

    /// <summary>The level drawn (−1 before the first pick).</summary>
    public int CurrentLevel => current;

    public int LevelCount => levels.Length;

    /// <summary>The renderers of a level.</summary>
    public IReadOnlyList<MeshRenderer> Level(int index) => levels[index];

    /// <summary>Where a level gives way to the next one, before the quality's scale (infinity for the last).</summary>
    public float Threshold(int index) => index < distances.Length ? distances[index] : float.PositiveInfinity;

    /// <summary>The distance from the nearest perspective camera at the last pick, as a 60° view sees it (infinity without one).</summary>
    public float LastDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>
    /// Adds the next level: its renderers are drawn from the previous level's distance out to
    /// <paramref name="until"/> (at the default quality; the last level's is ignored). A renderer may belong to several
    /// levels; it is drawn while any of them is the current one.
    /// </summary>
    public void AddLevel(float until, params MeshRenderer[] renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        if (levels.Length > 0 && !(until > distances[^1]) && !float.IsPositiveInfinity(until))
            throw new ArgumentOutOfRangeException(nameof(until), until, "levels run from near to far");
        Array.Resize(ref levels, levels.Length + 1);
        levels[^1] = (MeshRenderer[])renderers.Clone();
        Array.Resize(ref distances, distances.Length + 1);
        distances[^1] = until;
        if (current >= 0) Show(current, force: true);
    }

    /// <summary>Picks the level for <paramref name="distance"/> from the current one, with the hysteresis.</summary>
    public int LevelFor(float distance)
    {
        var scale = Scale;
        var level = current < 0 ? 0 : current;
        var h = Math.Max(Hysteresis, 0f);
        if (current < 0)
        {
            // a first pick has nothing to hold on to
            while (level < levels.Length - 1 && distance > distances[level] * scale) level++;
            return level;
        }
        while (level < levels.Length - 1 && distance > distances[level] * scale * (1f + h)) level++;
        while (level > 0 && distance < distances[level - 1] * scale * (1f - h)) level--;
        return level;
    }

    /// <summary>Picks the level for the cameras where they are now (as every frame does).</summary>
    public void Refresh()
    {
        if (levels.Length == 0) return;
        LastDistance = NearestCamera();
        if (HeldLevel is { } held)
        {
            Show(Math.Clamp(held, 0, levels.Length - 1), force: false);
            return;
        }
        // with no camera to measure from, keep what is shown (the nearest level at first)
        var level = float.IsPositiveInfinity(LastDistance) ? Math.Max(current, 0) : LevelFor(LastDistance);
        if (level != current) Show(level, force: false);
    }

    /// <summary>Holds one level whatever the distance (a preview, a picture); null picks by distance again.</summary>
    public int? HeldLevel { get; set; }

    float Scale
    {
        get
        {
            if (quality == null && sceneObject != null && !IsDestroyed) quality = QualitySettings.For(Runtime);
            var s = quality?.DetailDistance ?? 1f;
            return s > 0f ? s : 1f;
        }
    }

    float NearestCamera()
    {
        var at = Transform.Position;
        var best = float.PositiveInfinity;
        best = MathF.Min(best, Nearest(RenderList.For(Scene).Cameras, at));
        var persistent = Runtime.Persistent;
        if (persistent != Scene) best = MathF.Min(best, Nearest(RenderList.For(persistent).Cameras, at));
        return best;
    }

    static readonly float Tan30 = MathF.Tan(MathF.PI / 6f);

    static float Nearest(IReadOnlyList<Camera> cameras, Vector3 at)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            // a top-down map or other orthographic view shows everything at one size
            if (c.Orthographic) continue;
            // a narrow view shows a thing as big as a wide one nearer would: distances are as a 60° view sees them
            var fov = Math.Clamp(c.FieldOfView, 1f, 170f) * (MathF.PI / 360f);
            best = MathF.Min(best, Vector3.Distance(c.Transform.Position, at) * MathF.Tan(fov) / Tan30);
        }
        return best;
    }

    void Show(int level, bool force)
    {
        if (level == current && !force) return;
        for (var l = 0; l < levels.Length; l++)
        {
            if (l == level) continue;
            var rs = levels[l];
            for (var i = 0; i < rs.Length; i++) rs[i].DetailHidden = true;
        }
        var shown = levels[level];
        for (var i = 0; i < shown.Length; i++)
        {
            var r = shown[i];
            if (!r.DetailHidden) continue;
            r.DetailHidden = false;
            // its mesh was left at the pose it had when it went out of view
            if (r.sceneObject != null && r.GetComponent<SkinnedMeshRenderer>() is { } skinned && skinned.IsActiveAndEnabled) skinned.Skin();
        }
        current = level;
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnLateFrame() => Refresh();
}
