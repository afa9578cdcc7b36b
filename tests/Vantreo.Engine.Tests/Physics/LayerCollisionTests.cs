/*
 * Checks the table that says which pairs of layers collide, for rigid bodies and for character
 * controllers. One test switches off a single pair, lets objects of several layers fall on the
 * same floor and compares who is held; later it changes the rule again while a crate rests there.
 * The other shows that layer numbers outside the range change nothing.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Physics;

/// <summary>Which layers collide: a floor that holds people up and lets cars sink through.</summary>
public class LayerCollisionTests
{
    const int Car = 3, Floor = 4;

    static CharacterController Walker(PhysicsScene w, Vector3 feet, int layer)
    {
        var o = w.Scene.CreateObject("Walker" + layer);
        o.Layer = layer;
        o.Transform.Position = feet + new Vector3(0, 1f, 0);
        return o.AddComponent<CharacterController>(c => { c.Radius = 0.3f; c.Height = 2f; });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_floor_on_a_layer_cars_do_not_collide_with_lets_a_car_through_and_holds_the_rest(bool meshFloor)
    {
        using var w = new PhysicsScene();
        if (meshFloor)
        {
            var floor = w.Scene.CreateObject("Floor");
            floor.Layer = Floor;
            // Two triangles over a 20 m square, wound so that their normals point up.
            floor.AddComponent<MeshCollider>(m => m.SetMesh(
                [new(-10, 0, -10), new(10, 0, -10), new(-10, 0, 10), new(10, 0, 10)], [0, 2, 1, 1, 2, 3]));
        }
        else w.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), Floor);
        w.World.SetLayerCollision(Car, Floor, false);
        // Set as (Car, Floor) and read as (Floor, Car): the rule has no order, and other pairs
        // keep colliding.
        Assert.False(w.World.GetLayerCollision(Floor, Car));
        Assert.True(w.World.GetLayerCollision(Car, Car));
        Assert.True(w.World.GetLayerCollision(0, Floor));

        var car = w.DynamicBox("Car", new Vector3(-3, 1, 0), new Vector3(2, 1, 4), 1000f);
        // The layer is changed after the body was made, and the rule has to apply all the same.
        car.SceneObject.Layer = Car;
        var crate = w.DynamicBox("Crate", new Vector3(3, 1, 0), Vector3.One, 20f);
        var person = Walker(w, new Vector3(0, 0.02f, 3), 0);
        var carDriver = Walker(w, new Vector3(0, 0.02f, -3), Car);
        var swimmer = Walker(w, new Vector3(3, 0.02f, 3), Car);
        // Adds the floor back for this one controller, although its layer's rule says no.
        swimmer.AlsoCollidesWith = LayerMask.Of(Floor);
        // Each controller is asked to go 6 m down in all, so one that isn't held ends far below
        // the -3 m checked for.
        for (var i = 0; i < 60; i++)
        {
            person.Move(new Vector3(0, -0.1f, 0));
            carDriver.Move(new Vector3(0, -0.1f, 0));
            swimmer.Move(new Vector3(0, -0.1f, 0));
            w.Steps(1);
        }

        Assert.True(car.Position.Y < -3f, $"the car should sink through the floor, at {car.Position}");
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
        Assert.InRange(person.Transform.Position.Y - 1f, -0.01f, 0.06f);
        Assert.True(person.IsGrounded);
        Assert.True(carDriver.Transform.Position.Y < -3f, $"a controller on the car layer falls through too, at {carDriver.Transform.Position}");
        Assert.True(swimmer.IsGrounded, "a controller told to also collide with the floor's layer stands on it");
        Assert.InRange(swimmer.Transform.Position.Y - 1f, -0.01f, 0.06f);
        // queries go by their own masks
        Assert.True(w.World.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, 10f, LayerMask.Of(Floor), QueryTriggers.Ignore, out var hit));
        Assert.Equal("Floor", hit.SceneObject.Name);

        // a rule turned off later lets go of what already rests there
        w.World.SetLayerCollision(0, Floor, false);
        // The crate was at rest, so the changed rule has to set it falling without a push; 0.8 s
        // is about 3 m.
        w.Steps(40);
        Assert.True(crate.Position.Y < -1f, $"the crate should drop once its layer stops colliding, at {crate.Position}");
        w.World.SetLayerCollision(0, Floor, true);
        Assert.True(w.World.GetLayerCollision(Floor, 0));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Rules_for_layers_outside_the_range_are_refused(int a, int b)
    {
        using var w = new PhysicsScene();
        w.World.SetLayerCollision(a, b, false);
        Assert.False(w.World.GetLayerCollision(a, b));
        // In C# 1 << 32 equals 1, so an unchecked 32 could land on layer 0. Every rule of layer 0
        // must still be on.
        for (var l = 0; l < LayerMask.LayerCount; l++) Assert.True(w.World.GetLayerCollision(0, l));
    }
}
