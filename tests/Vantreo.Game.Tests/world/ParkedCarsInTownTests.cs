using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.World;

/// <summary>Parked cars in the real town keep out of the store entrances: the houses' garages (their parking places,
/// open or not), the store's zone and the utility garage's forecourt.</summary>
public sealed class ParkedCarsInTownTests
{
    const float NearEntrance = 60f;

    [Fact]
    public void No_parked_car_stands_in_a_store_entrance_while_the_player_walks_past_each_one_and_the_streets_still_get_theirs()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-parked-entrances");
        try
        {
            using var run = new TownRun(folder, tutorialDone: true);
            run.Until("loaded", () => run.progress.loaded, 5f);
            var traffic = run.gm.trafficManager!;
            var entrances = run.scene.FindComponents<VehicleSelectorTrigger>(true)
                .Select(e => (e, box: e.SceneObject.GetComponent<BoxCollider>()!)).Where(z => z.box != null).ToList();
            Assert.True(entrances.Count(z => z.e.SceneObject.Name == "garage") >= 2, "the town has fewer than two house garages");
            var seen = 0;
            var beside = run.scene.CreateObject("Beside the entrance").Transform;
            foreach (var (entrance, zone) in entrances)
            {
                // only the parking places round this entrance are on, so the pool has a car to spare for each of them
                var at = entrance.Transform.Position;
                foreach (var spot in traffic.parkedVehicleSpawners)
                    spot.SceneObject.SetActive(Vector3.Distance(spot.Transform.Position, at) < NearEntrance);
                // the player stands beside the zone, not in it: an avatar in the spot keeps a car out anyway
                beside.SetPositionAndRotation(at + entrance.Transform.Right * (zone.Size.X * 0.5f + 4f), entrance.Transform.Rotation);
                run.Step("walk up to " + entrance.Transform.Parent!.SceneObject.Name, () => run.gm.player!.Teleport(beside, true));
                run.Seconds(TrafficManager.CycleSeconds * 1.5f);
                foreach (var car in traffic.parkedVehicles.Where(p => p.SceneObject.ActiveSelf))
                {
                    seen++;
                    foreach (var (other, box) in entrances)
                        Assert.False(Inside(car.Transform.Position, other.Transform, box),
                            $"{car.SceneObject.Name} stands in {other.Transform.Parent!.SceneObject.Name}'s {other.SceneObject.Name} at {car.Transform.Position}");
                }
            }
            Assert.True(seen >= entrances.Count, $"hardly any parked car came out ({seen} sightings at {entrances.Count} entrances)");
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    /// <summary>The car's middle within the zone, grown by a metre all round (a car that only noses in counts).</summary>
    static bool Inside(Vector3 at, Transform zone, BoxCollider box)
    {
        var local = zone.InverseTransformPoint(at) - box.Center;
        var half = box.Size * 0.5f + Vector3.One;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y + 1f && MathF.Abs(local.Z) < half.Z;
    }
}
