using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The town with the player on foot in the home's garage entrance and money to spend, for playing the vehicle
/// store by keys and mouse (the window tests) and looking at it (screenshots); "town-store" goes in as well.</summary>
public static class VehicleStorePreviews
{
    public const int Money = 100000;

    [NamedScene("town-store-entrance")]
    public static IEnumerable<float> Entrance(Scene scene) => Build(scene, false);

    [NamedScene("town-store")]
    public static IEnumerable<float> Inside(Scene scene) => Build(scene, true);

    static IEnumerable<float> Build(Scene scene, bool enter)
    {
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        scene.CreateObject("Preview").AddComponent<TownPanelPreviewStarter>(s =>
        {
            s.GM = gm;
            s.action = g => Stand(scene, g, enter);
        });
        yield return 1f;
    }

    static void Stand(Scene scene, GameManager gm, bool enter)
    {
        var player = gm.player;
        VehicleSelectorTrigger? home = null;
        foreach (var h in scene.FindComponents<HouseTrigger>(false))
            if (h.home && h.owned) home = h.Transform.Parent?.SceneObject.GetComponentInChildren<VehicleSelectorTrigger>(false);
        if (player == null || home == null) return;
        player.SetMoney(Money);
        // beside the parked car, inside the garage's zone
        var at = scene.CreateObject("Preview stand");
        at.Transform.SetPositionAndRotation(home.Transform.Position + home.Transform.Right * 2f, home.Transform.Rotation);
        player.Teleport(at.Transform, true);
        if (enter) gm.inputManager?.Delay(() => gm.EnterVehicleSelection(), 0.5f);
    }
}
