using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.World;

/// <summary>
/// Traffic, parked cars and pedestrians round a moving camera allocate nothing per frame: driving, stopping, sensing,
/// lamps, walking and the spawn cycle's checks (the day run measured 0 bytes over about 1,900 frames). Set aside (and counted) are the frames in which the physics world
/// builds or drops a body or begins a contact, which it does when a pool member is switched on or off or two things
/// first touch, and frames in which a car took a dent (a car's first dent builds its dentable body once).
/// </summary>
public sealed class TrafficAllocationTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // a loop round the downtown blocks, 30 m up, at a car's pace: cars and pedestrians keep spawning ahead and returning behind
    static readonly Vector2[] Tour = [new(285, 993), new(410, 993), new(535, 993), new(535, 1126), new(410, 1126), new(285, 1126)];

    static Vector3 TourPoint(float t)
    {
        var total = 0f;
        for (var i = 0; i < Tour.Length; i++) total += Vector2.Distance(Tour[i], Tour[(i + 1) % Tour.Length]);
        var s = t * 10f % total;
        for (var i = 0; i < Tour.Length; i++)
        {
            var a = Tour[i];
            var b = Tour[(i + 1) % Tour.Length];
            var len = Vector2.Distance(a, b);
            if (s <= len)
            {
                var p = Vector2.Lerp(a, b, s / len);
                return new Vector3(p.X, 30f, p.Y);
            }
            s -= len;
        }
        return new Vector3(Tour[0].X, 30f, Tour[0].Y);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Traffic_and_pedestrians_round_a_moving_camera_allocate_nothing_per_frame(bool night)
    {
        using var street = new TrafficStreet(spawners: true);
        var run = street.run;
        var m = street.manager;
        run.Until("the game is loaded", () => run.progress.loaded, 5f);
        run.gm.gametime!.SetDay(night ? 23 * 60f : 12 * 60f);
        run.gm.allowAIHeadlights = true;
        m.density = Density.High;

        var pool = m.carContainerList.Select(c => c.SceneObject).Concat(m.pedestrians.Select(p => p.SceneObject))
            .Concat(m.parkedVehicles.Select(p => p.SceneObject)).ToArray();
        var damage = m.carContainerList.Select(c => c.vehicleDamage).OfType<VehicleDamage>().ToArray();
        var physics = run.scene.Physics;
        var was = new bool[pool.Length];
        var t = 0f;
        var builtLast = false;
        long bytes = 0, asideBytes = 0;
        int allocating = 0, changes = 0, aside = 0, measured = 0, maxCars = 0, maxPedestrians = 0, cycles = 0;

        void Tour(float seconds, bool measure)
        {
            var frames = (int)(seconds / run.host.FrameTime);
            for (var i = 0; i < frames; i++)
            {
                t += run.host.FrameTime;
                street.viewer.Position = TourPoint(t);
                var dents = 0;
                for (var k = 0; k < damage.Length; k++) dents += damage[k].dents;
                var builds = physics.BuildCount;
                var cycle = m.cycles;
                var before = GC.GetAllocatedBytesForCurrentThread();
                run.host.Frames(1);
                var spent = GC.GetAllocatedBytesForCurrentThread() - before;
                for (var k = 0; k < damage.Length; k++) dents -= damage[k].dents;
                for (var k = 0; k < pool.Length; k++)
                {
                    var on = pool[k].ActiveSelf;
                    if (on != was[k] && measure) changes++;
                    was[k] = on;
                }
                if (!measure) continue;
                maxCars = Math.Max(maxCars, m.vehiclesInArea);
                maxPedestrians = Math.Max(maxPedestrians, m.pedestrianInArea);
                var built = physics.BuildCount != builds;
                var settling = builtLast;
                builtLast = built;
                // a body built or dropped is settled by the solver in the next step too
                if (dents != 0 || built || settling)
                {
                    aside++;
                    asideBytes += spent;
                    continue;
                }
                if (m.cycles != cycle) cycles++;
                if (spent > 0) allocating++;
                measured++;
                bytes += spent;
            }
        }

        // the clock stands still while measuring: the HUD's clock text is made anew each game minute, which is not traffic
        Tour(30f, false);
        // every pool car has driven once (a car's first drive sets up its wheels' ground bookkeeping), as in a long game
        for (var k = 0; k < m.carContainerList.Count; k++)
        {
            var car = m.carContainerList[k];
            if (car.SceneObject.ActiveSelf) continue;
            street.Place(street.NodeNear(new Vector3(410f, 2f, 1000f), Vector3.UnitZ), k);
            run.host.Frames(20);
            m.DespawnMe(car.SceneObject);
        }
        run.gm.gametime.Enabled = false;
        Tour(40f, true);
        output.WriteLine($"{measured} frames ({cycles} with a spawn cycle), up to {maxCars} cars and {maxPedestrians} pedestrians, "
            + $"{changes} spawns and returns: {allocating} frames allocated, {bytes} bytes in all; {aside} frames set aside ({asideBytes} bytes)");
        Assert.True(maxCars >= 8, $"only {maxCars} cars about: too little was measured");
        Assert.True(maxPedestrians >= 3, $"only {maxPedestrians} pedestrians about");
        Assert.True(changes >= 10, $"only {changes} spawns and returns: the pools were hardly used");
        Assert.True(cycles >= 3, $"only {cycles} spawn cycles among the measured frames");
        Assert.True(aside < measured / 5, $"{aside} of {measured + aside} frames were set aside: too little was measured");
        // a one-off in the runtime (a method compiled anew, say) may show in a frame or two; anything traffic does
        // per frame or per car would show in most of them
        Assert.True(allocating <= measured / 100, $"{allocating} of {measured} frames allocated ({bytes} bytes in all)");
    }
}
