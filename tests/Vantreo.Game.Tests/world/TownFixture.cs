using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

/// <summary>The shipped town, built once for the tests that read it (building is the slow part).</summary>
public sealed class TownFixture : IDisposable
{
    public TownFixture()
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost();
        Scene = Host.Runtime.CreateScene("Town");
        World = TownBuilder.BuildNow(Scene);
        Layout = World.layout!;
        Graph = new LaneGraph(World.roadSegment!.roadNode);
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public TownWorld World { get; }
    public TownLayout Layout { get; }
    public LaneGraph Graph { get; }

    public void Dispose() => Host.Dispose();
}

[CollectionDefinition("town")]
public sealed class TownCollection : ICollectionFixture<TownFixture>;
