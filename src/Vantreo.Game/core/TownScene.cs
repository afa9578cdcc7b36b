using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game;

/// <summary>
/// The town as played, scene 1. One pipeline, in this order: the town from its data (<see cref="TownBuilder"/>: the
/// world, then its scenery), the game set-up (<see cref="TownGameSetup.Build"/>: the scene root, the player, the
/// camera, the controls and the vehicles), then the place wiring (<see cref="TownGameSetup.AddPlaces"/>), so whatever
/// the game adds can already find the town's doors and ambient objects. <see cref="BuildNow"/> drains the same steps.
/// </summary>
public static class TownScene
{
    [NamedScene("town", BuildIndex = 1)]
    public static IEnumerable<float> Build(Scene scene) => Build(scene, TownData.Load);

    public static IEnumerable<float> Build(Scene scene, TownData? data) => Build(scene, data != null ? () => data : TownData.Load);

    /// <summary>The town from whatever <paramref name="load"/> reads, with the game in it; unreadable data leaves an empty scene.</summary>
    public static IEnumerable<float> Build(Scene scene, Func<TownData> load, VehicleCatalogue? catalogue = null) =>
        Build(scene, load, catalogue, preparePhysics: true);

    /// <summary>
    /// As <see cref="Build(Scene, Func{TownData}, VehicleCatalogue?)"/>; without <paramref name="preparePhysics"/> the
    /// physics world takes the town in on its first query or step instead of at the end of loading (to compare the two).
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, Func<TownData> load, VehicleCatalogue? catalogue, bool preparePhysics)
    {
        string? failure = null;
        TownData Load()
        {
            try { return load(); }
            catch (Exception e) { failure = e.Message; throw; }
        }
        foreach (var p in TownBuilder.Build(scene, Load, viewCamera: false)) yield return p * 0.85f;
        var world = TownWorld.Of(scene);
        if (world == null)
        {
            // without its town the game cannot go on: the player is told which file is at fault
            scene.BeginBuild();
            try
            {
                foreach (var _ in FaultScreen.Build(scene, FaultScreen.BrokenContentTitle,
                             FaultScreen.BrokenContentText(failure ?? "the town's files could not be read"), FaultScreen.BrokenContentExitCode)) { }
            }
            finally { scene.EndBuild(); }
            yield break;
        }
        GameManager gm;
        scene.BeginBuild();
        try { gm = TownGameSetup.Build(scene, world, catalogue); }
        finally { scene.EndBuild(); }
        yield return 0.95f;
        scene.BeginBuild();
        try { TownGameSetup.AddPlaces(world, gm); }
        finally { scene.EndBuild(); }
        if (preparePhysics)
        {
            yield return 0.97f;
            // the town's colliders go into the physics tree now, under the loading screen, not in the first frame's raycast
            scene.Physics.Prepare();
        }
        yield return 1f;
    }

    /// <summary>The town with the game in it, built at once (tests, measuring runs).</summary>
    public static TownWorld BuildNow(Scene scene, TownData? data = null, VehicleCatalogue? catalogue = null)
    {
        data ??= TownData.Load();
        foreach (var _ in Build(scene, () => data, catalogue)) { }
        return TownWorld.Of(scene)!;
    }
}
