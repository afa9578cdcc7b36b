/*
 * Holds the built town, shared through the town fixture, to an empty list of validator problems
 * and to set ranges for its junctions, cars, pedestrians, walkways and beach.
 */
using System.Numerics;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

/// <summary>The shipped town: it loads through the builder and the validator clean, and has what the game needs.</summary>
[Collection("town")]
public sealed class TownContentTests(TownFixture town)
{
    [Fact]
    public void Town_loads_without_validator_problems()
    {
        // Up to 40 problems go into the message, so one run shows many of them at once.
        Assert.True(town.World.problems.Count == 0, string.Join("\n", town.World.problems.Take(40)));
    }

    [Fact]
    public void Counts()
    {
        var l = town.Layout;
        var summary = $"lights {l.trafficLights.Select(t => t.junction).Distinct().Count()}, stops {l.stopZones.Select(t => t.junction).Distinct().Count()}, " +
            $"spawners {l.trafficSpawners.Count}, parking {l.parkingSpots.Count}, walk {l.walkNodes.Count}, pedSpawners {l.pedestrianSpawners.Count}, " +
            $"lanes {l.laneNodes.Count}, beach {l.beachSpots.Count}, buildings {l.buildings.Count}, route {l.routeNodes.Count}";
        // A junction can have several lights or stop zones, so distinct junctions are counted, not
        // entries; both ends of a range are allowed.
        Assert.InRange(l.trafficLights.Select(t => t.junction).Distinct().Count(), 2, 3);
        Assert.InRange(l.stopZones.Select(t => t.junction).Distinct().Count(), 6, 10);
        Assert.True(l.trafficSpawners.Count is >= 60 and <= 100, summary);
        Assert.True(l.parkingSpots.Count is >= 60 and <= 120, summary);
        Assert.True(l.walkNodes.Count is >= 200 and <= 400, summary);
        Assert.True(l.pedestrianSpawners.Count is >= 100 and <= 150, summary);
        Assert.InRange(l.beachSpots.Count, 8, 15);
        Assert.Equal(2, l.data.ambient.birdFlocks.Count);
    }
}
