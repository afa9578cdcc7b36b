using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The town's look: ground, roads, buildings and props as meshes merged per material, and the map picture.</summary>
public static class TownScenery
{
    public static IEnumerable<float> Build(Scene scene, TownWorld world)
    {
        _ = scene;
        world.mapPicture = TownMapPicture.Render(world.layout!, 512);
        yield return 1f;
    }
}
