/*
 * Drives one simulated car through a fixed script and records its sound as a single WAV file. Run
 * sets throttle or brakes and then calls the local Frames function for a number of seconds. Each
 * step there lets an optional callback change the inputs, advances the host by one frame and
 * renders just that frame's length of sound, so audio and motion stay in time.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;
using Vantreo.Game.Catalogue;

namespace Vantreo.Bench;

/// <summary>
/// Renders what a game car sounds like to WAV: the turbocharged Vela, fully upgraded, pulled flat out through the
/// gears on flat ground and lifted on boost (the flutter), then idling with the horn and a few blinker ticks.
/// </summary>
static class GameCarSoundRender
{
    const int Rate = 22050;
    const float Step = 0.02f;

    [MeasuringRun("vehicle-sound")]
    static int Run(string[] args)
    {
        Log.ConsoleLevel = LogType.Error;
        var folder = args.Length > 0 ? args[0] : Path.Combine(Root(), "docs", "engine-sound");
        Directory.CreateDirectory(folder);
        var catalogue = VehicleCatalogue.Load();
        using var host = new HeadlessHost(frameTime: Step);
        var scene = host.Runtime.CreateScene("flat ground");
        scene.BeginBuild();
        var ground = scene.CreateObject("Ground");
        ground.Tag = Tags.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 3000f));
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        var car = PlayerVehicleAssembly.Build(scene, catalogue.Find("vela")!, catalogue, gm);
        // The ground runs from Z = -1500 to 1500, so the car starts 100 m from one end with 2,900
        // m ahead of it.
        car.Transform.Position = new Vector3(0f, 0.15f, -1400f);
        scene.EndBuild();
        // The engine and turbo levels are set first, since UpdateTuning works from them.
        car.turboUpgrade = car.engineUpgrade = 3;
        car.UpdateTuning();
        var cc = car.carController!;
        var sound = cc.sound;
        var samples = new List<float>();
        // 22050 × 0.02 = 441 samples, the sound of one frame.
        var block = new float[(int)(Rate * Step)];
        void Frames(float seconds, Action<float>? each = null)
        {
            for (var t = 0f; t < seconds; t += Step)
            {
                each?.Invoke(t);
                host.Frames(1);
                sound.Render(block, Rate);
                samples.AddRange(block);
            }
        }
        cc.engine.Start();
        Frames(1.5f);
        // Read before the pull, so the closing line counts only the flutters that come after this
        // point.
        var flutters = car.intakeSound!.flutters;
        cc.input.Throttle = 1f;
        Frames(9f);
        cc.input.Throttle = 0f;
        Frames(2.5f);
        cc.input.Brakes = 1f;
        Frames(4f);
        cc.input.Brakes = 0f;
        Frames(3f, t =>
        {
            cc.input.Horn = t < 0.8f;
            if (t > 1f && (t * 2f) % 1f < Step) sound.PlayBlinkerTick();
        });
        var path = Path.Combine(folder, "game-turbo-car-shifts-flutter-horn-blinker.wav");
        File.WriteAllBytes(path, AudioClip.EncodeWav(samples.ToArray(), Rate));
        Console.WriteLine($"{path}: {samples.Count / (float)Rate:0.0} s, {car.intakeSound.flutters - flutters} flutters, top gear {cc.transmission.Gear}");
        GameManager.Instance = null;
        return 0;
    }

    static string Root()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantreo.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
