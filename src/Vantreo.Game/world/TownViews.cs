using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Puts the scene's camera at one of the town's named viewpoints and sets the time of day (for <c>--view</c> and <c>--time</c>).</summary>
public static class TownViews
{
    /// <summary>The names of the town's viewpoints, in the order the town lists them (none outside the town).</summary>
    public static IReadOnlyList<string> Names(Scene scene) =>
        TownWorld.Of(scene)?.layout?.data.views.views.Select(static v => v.name).ToArray() ?? [];

    /// <summary>
    /// Moves the camera (made when the scene has none) to the named view. Unknown names are logged and change nothing.
    /// A game being started restores its saved quality (far plane, fog) a moment later: the view is applied again after it.
    /// </summary>
    public static bool Apply(Scene scene, string name)
    {
        if (!Place(scene, name)) return false;
        if (scene.FindComponent<ProgressManager>(true) is { loaded: false } progress)
            progress.StartRoutine(KeepView(scene, progress, name));
        return true;
    }

    static IEnumerator KeepView(Scene scene, ProgressManager progress, string name)
    {
        yield return Wait.Until(() => progress.loaded);
        Place(scene, name);
    }

    static bool Place(Scene scene, string name)
    {
        var world = TownWorld.Of(scene);
        var view = world?.layout?.data.views.views.FirstOrDefault(v => string.Equals(v.name, name, StringComparison.OrdinalIgnoreCase));
        if (view == null || view.position.Length != 3 || view.lookAt.Length != 3)
        {
            Log.Warning($"Town view '{name}' is not defined; known views: {string.Join(", ", world?.layout?.data.views.views.Select(static v => v.name) ?? [])}");
            return false;
        }
        var camera = scene.FindComponent<Camera>() ?? scene.CreateObject("View camera").AddComponent<Camera>(c => c.FarPlane = 2500f);
        // a viewpoint holds still: the game camera stops following the player
        if (camera.GetComponent<CameraController>() is { } follow) follow.Enabled = false;
        camera.Transform.Position = new Vector3(view.position[0], view.position[1], view.position[2]);
        camera.Transform.LookAt(new Vector3(view.lookAt[0], view.lookAt[1], view.lookAt[2]));
        if (view.fogEnd > 0f && scene.FindComponent<TownLighting>(true) is { } lighting)
        {
            lighting.fogEnd = view.fogEnd;
            lighting.fogStart = view.fogEnd * 0.6f;
            camera.FarPlane = MathF.Max(camera.FarPlane, view.fogEnd + 100f);
            lighting.SetTime(lighting.hours);
        }
        return true;
    }

    /// <summary>Sets the town's clock from "HH:MM" (or hours as a number). A malformed time is logged and changes nothing.</summary>
    public static bool SetTime(Scene scene, string time)
    {
        var lighting = scene.FindComponent<TownLighting>(true);
        if (lighting == null || !TryParseTime(time, out var hours))
        {
            Log.Warning($"Cannot set the town's time to '{time}'");
            return false;
        }
        lighting.SetTime(hours);
        // a game being started restores its saved time a moment later: the time asked for wins
        if (lighting.clock is { } clock && scene.FindComponent<ProgressManager>(true) is { loaded: false } progress)
            clock.StartRoutine(KeepTime(clock, progress, hours * 60f));
        return true;
    }

    static IEnumerator KeepTime(GameTimeController clock, ProgressManager progress, float minutes)
    {
        yield return Wait.Until(() => progress.loaded);
        clock.SetDay(minutes);
    }

    /// <summary>Sets the traffic density ("low", "medium" or "high") as the settings would; an unknown name is logged and changes nothing.</summary>
    public static bool SetTraffic(Scene scene, string density)
    {
        var choice = density.ToLowerInvariant() switch { "low" => 0, "medium" => 1, "high" => 2, _ => -1 };
        var menu = scene.FindComponent<SettingMenu>(true);
        if (choice < 0 || menu == null)
        {
            Log.Warning($"Cannot set the traffic to '{density}'; it takes low, medium or high");
            return false;
        }
        menu.Quietly(() => menu.Traffic(choice));
        // the saved settings come in as the game loads: the density asked for wins
        if (scene.FindComponent<ProgressManager>(true) is { loaded: false } progress)
            progress.StartRoutine(KeepTraffic(menu, progress, choice));
        return true;
    }

    static IEnumerator KeepTraffic(SettingMenu menu, ProgressManager progress, int choice)
    {
        yield return Wait.Until(() => progress.loaded);
        menu.Quietly(() => menu.Traffic(choice));
    }

    /// <summary>Sets the graphics quality (0 … 3) as the settings would; outside the town it is logged and changes nothing.</summary>
    public static bool SetQuality(Scene scene, int level)
    {
        var menu = scene.FindComponent<SettingMenu>(true);
        if (menu == null || level is < 0 or > QualitySettings.MaxLevel)
        {
            Log.Warning($"Cannot set the quality to {level}; it takes 0 to {QualitySettings.MaxLevel} in the town");
            return false;
        }
        menu.Quietly(() => menu.Quality(level));
        // the saved settings come in as the game loads: the quality asked for wins
        if (scene.FindComponent<ProgressManager>(true) is { loaded: false } progress)
            progress.StartRoutine(KeepQuality(menu, progress, level));
        return true;
    }

    static IEnumerator KeepQuality(SettingMenu menu, ProgressManager progress, int level)
    {
        yield return Wait.Until(() => progress.loaded);
        menu.Quietly(() => menu.Quality(level));
    }

    public static bool TryParseTime(string text, out float hours)
    {
        hours = 0;
        var parts = text.Split(':');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m)
            && h is >= 0 and < 24 && m is >= 0 and < 60)
        {
            hours = h + m / 60f;
            return true;
        }
        if (parts.Length == 1 && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0f && f < 24f)
        {
            hours = f;
            return true;
        }
        return false;
    }
}
