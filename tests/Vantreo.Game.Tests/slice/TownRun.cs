using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Tests.Slice;

/// <summary>One start of the game in the town scene (the scene the game registers as build index 1), on a data folder
/// that outlives it, so a second run can load what the first one saved. <paramref name="changeTown"/> edits the town's
/// data before it is built. Without a saved game the game starts as a new player does, with the tutorial; with
/// <paramref name="tutorialDone"/> it starts as a player who has just finished it (the "tutorial done" start) and the run
/// waits for the load.</summary>
sealed class TownRun : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Scene scene;
    public readonly TownWorld world;
    public readonly GameManager gm;
    public readonly PlayerControlls player;
    public readonly ProgressManager progress;
    public readonly SettingMenu menu;
    public readonly CarSystem startCar;
    public readonly VehicleInfo startCarInfo;
    /// <summary>Warnings and errors logged since the run began.</summary>
    public readonly List<string> problems = new();
    public readonly List<string> infos = new();
    readonly Log.Handler onLog;

    public TownRun(string dataFolder, Action<TownData>? changeTown = null, bool tutorialDone = false)
    {
        Log.ConsoleLevel = LogType.Error;
        onLog = (type, message, _) =>
        {
            if (type >= LogType.Warning) problems.Add($"[{type}] {message}");
            else infos.Add(message);
        };
        Log.MessageLogged += onLog;
        host = new HeadlessHost(1f / 50f, dataPath: dataFolder, keepDataFolder: true);
        Func<TownData> load = changeTown == null ? TownData.Load : () =>
        {
            var data = TownData.Load();
            changeTown(data);
            return data;
        };
        if (tutorialDone) host.Runtime.SetService(new NewGameStart { tutorialDone = true });
        host.Runtime.RegisterScene(1, "town", s => TownScene.Build(s, load));
        scene = host.Runtime.LoadScene(1);
        world = TownWorld.Of(scene)!;
        gm = scene.FindComponent<GameManager>(true)!;
        player = gm.player!;
        progress = gm.progressManager!;
        menu = scene.FindComponent<SettingMenu>(true)!;
        var key = VehicleCatalogue.Load().StartVehicle!.key;
        startCarInfo = scene.FindComponents<VehicleInfo>(true).Single(v => v.SceneObject.GetComponent<SaveableEntity>()!.Id == TownGameSetup.VehicleIdPrefix + key);
        startCar = startCarInfo.carSystem!;
        if (tutorialDone)
        {
            Until("the saved game is loaded", () => progress.loaded);
            player.tutorial = true;
            if (gm.tutorialManager != null) gm.tutorialManager.doTutorial = false;
        }
    }

    /// <summary>The player's vehicle of a catalogue model.</summary>
    public CarSystem Vehicle(string key) => Info(key).carSystem!;

    VehicleInfo Info(string key) =>
        scene.FindComponents<VehicleInfo>(true).Single(v => v.SceneObject.GetComponent<SaveableEntity>()!.Id == TownGameSetup.VehicleIdPrefix + key);

    /// <summary>
    /// Gives the player the vehicle of a catalogue model, out of the store at the parking place nearest the player
    /// (clear of the start vehicle), and seats the player in it through the game's own get-in. Waits for the load first.
    /// </summary>
    public CarSystem GetInto(string key)
    {
        Until("the saved game is loaded", () => progress.loaded);
        var info = Info(key);
        var car = info.carSystem!;
        info.owned = car.owned = true;
        if (!car.SceneObject.ActiveSelf)
        {
            var from = player.Transform.Position;
            var spot = world.parkingSpots
                .Where(p => car == startCar || Vector3.Distance(p.Position, startCar.Transform.Position) > 6f)
                .MinBy(p => Vector3.DistanceSquared(p.Position, from));
            if (spot != null) car.Transform.SetPositionAndRotation(spot.Position + new Vector3(0f, 0.15f, 0f), spot.Rotation);
            car.SceneObject.SetActive(true);
        }
        car.UpdateTuning();
        if (player.condition == Player.Status.InVehicle) gm.EnterExitVehicle();
        host.Frames(1);
        gm.car = car;
        player.canEnterInVehicle = true;
        gm.EnterExitVehicle();
        host.Frames(2);
        if (player.condition != Player.Status.InVehicle || gm.car != car) throw new InvalidOperationException($"the player did not get into '{key}'");
        return car;
    }

    /// <summary>Moves the game clock to a time of day (hours after midnight), and to another day when given.</summary>
    public void JumpClock(float hours, int? day = null)
    {
        var clock = gm.gametime!;
        clock.timeOfTheDay = (hours % 24f + 24f) % 24f * 60f;
        if (day is { } d) clock.day = d;
        host.Frames(1);
    }

    public InputState Input => host.Input;

    public void Step(string name, Action action) => host.Step(name, action);

    public void Until(string name, Func<bool> condition, float timeoutSeconds = 10f) => host.Until(name, condition, timeoutSeconds);

    public void Seconds(float s) => host.Seconds(s);

    /// <summary>Holds a key down for a while.</summary>
    public void Hold(Key key, float seconds)
    {
        Input.SetKey(key, true);
        host.Seconds(seconds);
        Input.SetKey(key, false);
        host.Frames(1);
    }

    /// <summary>Walks the avatar towards a point through its character controller (the walking animation's job in the game).</summary>
    public void WalkTowards(Vector3 target, float seconds, float speed = 3f)
    {
        var walker = player.characterController!;
        var frames = (int)MathF.Ceiling(seconds / host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            var d = target - player.Transform.Position;
            d.Y = 0f;
            if (d.Length() > 0.05f && walker.IsActiveAndEnabled) walker.Move(Vector3.Normalize(d) * MathF.Min(speed * host.FrameTime, d.Length()));
            host.Frames(1);
        }
    }

    /// <summary>Quits the way the window's close does: the quit call reaches every component, then the host ends.</summary>
    public void Quit()
    {
        host.Runtime.Quit();
        host.Run(1);
    }

    public void Dispose()
    {
        Log.MessageLogged -= onLog;
        host.Dispose();
        GameManager.Instance = null;
        UiUtilities.Instance = null;
    }
}
