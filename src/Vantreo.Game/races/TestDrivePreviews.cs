using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The town with a test drive running, and with the rewarded video playing, for looking at them (screenshots): a
/// store vehicle lent on the street near the player, the player seated and driving off with the HUD clock counting
/// down; the same with the clock run out (the return dialog); the free-money advertisement once one has loaded.
/// Each waits for the first loading screen to go first.
/// </summary>
public static class TestDrivePreviews
{
    const string LentVehicle = "kestra";

    [NamedScene("town-test-drive")]
    public static IEnumerable<float> Driving(Scene scene) => Build(scene, gm => Lend(scene, gm, null), drive: true);

    [NamedScene("town-test-drive-over")]
    public static IEnumerable<float> Over(Scene scene) => Build(scene, gm => Lend(scene, gm, 2), drive: false);

    [NamedScene("town-ad")]
    public static IEnumerable<float> Advertisement(Scene scene) => Build(scene, gm => gm.StartRoutine(AskForFreeMoney(gm)), drive: false);

    static IEnumerable<float> Build(Scene scene, Action<GameManager> then, bool drive)
    {
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        scene.CreateObject("Preview").AddComponent<TownPanelPreviewStarter>(s =>
        {
            s.GM = gm;
            s.action = then;
            s.drive = drive;
        });
        yield return 1f;
    }

    /// <summary>What the store does after a watched test-drive advertisement, with the shown vehicle on the street.</summary>
    static void Lend(Scene scene, GameManager gm, int? secondsLeft)
    {
        var player = gm.player;
        var world = TownWorld.Of(scene);
        CarSystem? car = null;
        foreach (var v in scene.FindComponents<VehicleInfo>(true))
            if (!v.owned && v.carSystem != null && v.SceneObject.GetComponent<SaveableEntity>()?.Id == TownGameSetup.VehicleIdPrefix + LentVehicle) car = v.carSystem;
        if (player == null || car == null || world == null || gm.testDriveManager == null) return;
        Transform? spot = null;
        var best = float.MaxValue;
        foreach (var p in world.parkingSpots)
        {
            var d = Vector3.DistanceSquared(p.Position, player.Transform.Position);
            if (d > 36f && d < best) { best = d; spot = p; }
        }
        if (spot == null) return;
        car.Transform.SetPositionAndRotation(spot.Position + new Vector3(0f, 0.15f, 0f), spot.Rotation);
        car.SceneObject.SetActive(true);
        car.SetState(VehicleState.None);
        car.UpdateTuning();
        gm.testDriveManager.StartTestDrive(car);
        if (secondsLeft is { } s) gm.testDriveManager.time = s;
        gm.car = car;
        player.canEnterInVehicle = true;
        gm.EnterExitVehicle();
    }

    static IEnumerator AskForFreeMoney(GameManager gm)
    {
        var ads = Ads.Instance;
        if (ads == null) yield break;
        ads.Init();
        while (!ads.RewardedADReady()) yield return null;
        ads.RequestFreeMoney();
    }
}
