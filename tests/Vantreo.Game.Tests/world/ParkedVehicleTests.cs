/*
 * Runs the traffic manager's parking in a street and moves the player about to see cars placed
 * near him and taken away once he is far off. One long test goes from home to the farthest parking
 * place and back, and later stages compare with what earlier ones recorded, so the order of its
 * steps matters. The manager gets just over two seconds after a move before the result is checked.
 * The Value helper reads a car's blinker strength from its property block.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.World;

/// <summary>Parked cars in the game's town, placed and taken away around the player.</summary>
public sealed class ParkedVehicleTests
{
    static float Value(PropertyBlock block, int id)
    {
        for (var i = 0; i < block.Count; i++)
            if (block.IdAt(i) == id) return block.ValueAt(i).X;
        // NaN equals neither 0 nor 1, so a blinker property that is missing from the block fails
        // both the tow case and the ordinary one.
        return float.NaN;
    }

    [Fact]
    public void Parked_cars_line_the_streets_round_the_player_and_come_back_repainted()
    {
        using var street = new TrafficStreet();
        var m = street.manager;
        var player = street.run.player.Transform;
        // the saved game is loaded (and the player put at home) a second after the start
        street.run.Until("the game is loaded", () => street.run.progress.loaded, 5f);
        street.Seconds(0.2f);
        var places = m.parkedVehicleSpawners;
        // the player's own car stands in one of the places that stay on, the player beside it
        var taken = places.Where(p => p.SceneObject.ActiveSelf).OrderBy(p => p.Transform.Position.X).ElementAt(places.Count / 8);
        var own = street.run.startCar;
        own.Transform.SetPositionAndRotation(taken.Transform.Position + Vector3.UnitY * 0.3f, taken.Transform.Rotation);
        if (own.vehicle.body is { } ownBody) ownBody.Velocity = Vector3.Zero;
        var home = taken.Transform.Position + taken.Transform.Right * 4f + Vector3.UnitY * 0.1f;
        player.Position = home;
        street.Seconds(2.1f);

        // Half the places, rounded up, are switched off: of 7 places 4 would be off and 3 on.
        Assert.Equal((places.Count + 1) / 2, places.Count(p => !p.SceneObject.ActiveSelf));
        var placed = places.Where(p => p.pv != null).ToList();
        Assert.NotEmpty(placed);
        Assert.Equal(placed.Count, m.parkedVehiclesInArea);
        Assert.All(placed, p =>
        {
            Assert.True(p.SceneObject.ActiveSelf);
            Assert.True(Vector3.Distance(p.Transform.Position, home) < m.maxTrafficSpawnDistance);
            Assert.Contains(p.pv!.mainColor, street.run.gm.trafficColors);
            var blink = p.pv.isForTow ? 1f : 0f;
            Assert.Equal(blink, Value(p.pv.m, GameShaderProperty.LeftBlinkerIntensity));
            Assert.Equal(blink, Value(p.pv.m, GameShaderProperty.RightBlinkerIntensity));
        });
        Assert.Null(taken.pv);
        // A dot product beyond 0.9 either way means within about 26 degrees of the place's own
        // direction or of its opposite, so cars must be found parked both ways round.
        Assert.Contains(placed, p => Vector3.Dot(p.pv!.Transform.Forward, p.Transform.Forward) < -0.9f);
        Assert.Contains(placed, p => Vector3.Dot(p.pv!.Transform.Forward, p.Transform.Forward) > 0.9f);
        var before = placed.ToDictionary(p => p, p => p.pv!.mainColor);

        var far = places.MaxBy(p => Vector3.Distance(p.Transform.Position, home))!.Transform.Position;
        player.Position = far + Vector3.UnitY * 0.1f;
        street.Seconds(2.1f);
        Assert.All(placed, p => Assert.Null(p.pv));

        player.Position = home;
        street.Seconds(2.1f);
        var again = places.Where(p => p.pv != null).ToList();
        Assert.Equal(placed.Count, again.Count);
        // One changed colour is enough, because a place may be given the same colour twice.
        Assert.Contains(again, p => before.TryGetValue(p, out var c) && c != p.pv!.mainColor);
        Assert.Equal(again.Count, m.parkedVehiclesInArea);
    }
}
