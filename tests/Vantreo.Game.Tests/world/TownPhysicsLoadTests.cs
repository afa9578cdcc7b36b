using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.World;

/// <summary>
/// The town's ground and buildings go into the physics tree at the end of loading rather than on the first frame's
/// raycast. Which of the two happens must not show: traffic drives and settles exactly as it does when the tree is
/// made on the first step.
/// </summary>
public sealed class TownPhysicsLoadTests
{
    sealed class Start : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly Scene scene;
        readonly TrafficManager traffic;

        public Start(bool prepare)
        {
            Log.ConsoleLevel = LogType.Error;
            host = new HeadlessHost(1f / 50f);
            host.Runtime.SetService(new NewGameStart { tutorialDone = true });
            host.Runtime.RegisterScene(1, "town", s => TownScene.Build(s, TownData.Load, null, prepare));
            scene = host.Runtime.LoadScene(1);
            var gm = scene.FindComponent<GameManager>(true)!;
            traffic = gm.trafficManager!;
            traffic.density = Density.High;
            // a camera downtown, where the traffic is thickest
            var viewer = scene.CreateObject("Viewer").Transform;
            viewer.Position = new Vector3(410f, 30f, 993f);
            traffic.viewer = viewer;
            host.Frames(1);
        }

        readonly List<SceneObject> crates = new();

        /// <summary>A tumbling heap of crates dropped on the street by the camera: contacts with the ground and each other every step.</summary>
        public void DropCrates()
        {
            Assert.True(scene.Physics.Raycast(new Vector3(412f, 300f, 993f), -Vector3.UnitY, out var ground, 600f), "no ground under the crates");
            for (var k = 0; k < 8; k++)
            {
                var o = scene.CreateObject($"Crate {k}");
                o.Transform.Position = ground.Point + new Vector3(k % 2 * 0.55f, 0.8f + k * 1.05f, k / 2 % 2 * 0.35f);
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(k * 0.4f, k * 0.15f, 0f);
                o.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
                o.AddComponent<RigidBody>(r => r.Mass = 40f);
                crates.Add(o);
            }
        }

        /// <summary>The traffic's cars and the parked ones (pool members switched off included) and the crates, where they stand.</summary>
        public List<(string name, Vector3 position, Quaternion rotation)> Bodies() =>
            traffic.carContainerList.Select(c => c.SceneObject).Concat(traffic.parkedVehicles.Select(p => p.SceneObject)).Concat(crates)
                .Select(o => (o.Name, o.Transform.Position, o.Transform.Rotation)).ToList();

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Traffic_ends_up_exactly_where_it_does_with_the_tree_made_on_the_first_step()
    {
        using var lazy = new Start(prepare: false);
        using var prepared = new Start(prepare: true);
        lazy.DropCrates();
        prepared.DropCrates();
        var start = prepared.Bodies();
        // 12 s of traffic at high density (cars spawn, drive, brake and meet at junctions) and the crates' fall
        lazy.host.Frames(600);
        prepared.host.Frames(600);

        var a = lazy.Bodies();
        var b = prepared.Bodies();
        Assert.Equal(a.Count, b.Count);
        var moved = 0;
        for (var i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].name, b[i].name);
            Assert.True(a[i].position == b[i].position && a[i].rotation == b[i].rotation,
                $"{a[i].name}: {a[i].position} after a first-step tree, {b[i].position} after a load-time one");
            if (i < start.Count && Vector3.Distance(start[i].position, b[i].position) > 5f) moved++;
        }
        Assert.True(moved >= 3, $"only {moved} cars moved more than 5 m: the traffic did not drive");
        var fallen = b.Where(x => x.name.StartsWith("Crate", StringComparison.Ordinal)).Zip(start.Where(x => x.name.StartsWith("Crate", StringComparison.Ordinal)))
            .Count(p => p.First.position.Y < p.Second.position.Y - 0.5f);
        Assert.True(fallen >= 4, $"only {fallen} crates fell: the heap did not tumble");
    }
}
