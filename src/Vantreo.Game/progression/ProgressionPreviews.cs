using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The town with a progression screen up, for looking at it (screenshots): the objectives, the daily rewards, the
/// announcement of a running event, and the player standing by a gift box in the street (the event's first box
/// comes about 15 s after the load). Each waits for the first loading screen to go first.
/// </summary>
public static class ProgressionPreviews
{
    [NamedScene("town-objectives")]
    public static IEnumerable<float> Objectives(Scene scene) => Build(scene, null, gm =>
    {
        gm.uIManager?.ToggleMenu();
        gm.uIManager?.ToggleObjectives();
    });

    [NamedScene("town-daily-rewards")]
    public static IEnumerable<float> DailyRewards(Scene scene) => Build(scene, null, gm =>
    {
        gm.uIManager?.ToggleMenu();
        gm.uIManager?.ToggleDailyRewards();
    });

    /// <summary>An event with a discount, a bonus and gift boxes: its announcement opens by itself after the load.</summary>
    [NamedScene("town-events")]
    public static IEnumerable<float> Events(Scene scene) => Build(scene, SampleEvent, null);

    [NamedScene("town-bonus-box")]
    public static IEnumerable<float> BonusBox(Scene scene) => BoxInTheStreet(scene, "Gift");

    [NamedScene("town-treasure-box")]
    public static IEnumerable<float> TreasureBox(Scene scene) => BoxInTheStreet(scene, "Treasure");

    [NamedScene("town-halloween-box")]
    public static IEnumerable<float> HalloweenBox(Scene scene) => BoxInTheStreet(scene, "Halloween");

    static IEnumerable<float> BoxInTheStreet(Scene scene, string kind) => Build(scene, e =>
    {
        SampleEvent(e);
        e.eventBonusBox = kind;
        // no announcement in the way of the box
        e.vehicleDiscount = e.eventBonus = "";
        e.eventBonusBoxSpawnTime = 1f;
    }, gm => gm.uIManager?.eventsAndBonusesUI?.Close(), standByBox: true);

    static void SampleEvent(GameEventsManager e)
    {
        e.finishDate = "31.12.2026";
        e.vehicleDiscount = "All";
        e.vehicleDiscountValue = 20f;
        e.eventBonus = "Jobs";
        e.eventBonusValue = 25f;
        e.eventBonusBox = "Gift";
        e.eventBonusBoxRadius = 300f;
    }

    static IEnumerable<float> Build(Scene scene, Action<GameEventsManager>? configure, Action<GameManager>? then, bool standByBox = false)
    {
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        configure?.Invoke(gm.gameEventsManager);
        scene.CreateObject("Preview").AddComponent<TownPanelPreviewStarter>(s =>
        {
            s.GM = gm;
            s.action = then;
        });
        if (standByBox) scene.CreateObject("Box preview").AddComponent<BonusBoxPreview>(b => b.GM = gm);
        yield return 1f;
    }
}

/// <summary>Puts the player a few steps from the first bonus box as soon as it is out, looking at it.</summary>
public class BonusBoxPreview : GameComponent
{
    public const float Distance = 4.5f;
    public const float TurnAway = 0.6f;
    bool done;

    protected override void OnFrame()
    {
        var gm = Game;
        var box = gm?.bonusBoxesManager?.currentBox;
        if (done || gm?.player == null || box == null || !box.active) return;
        done = true;
        var from = box.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, -Distance), box.Transform.Rotation);
        var look = box.Transform.Position - from;
        var spot = SceneObject.CreateChild("Spot");
        spot.Transform.Position = from;
        // turned a little away, so the avatar in front of the camera does not hide the box
        spot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(look.X, look.Z) + TurnAway);
        gm.player.Teleport(spot.Transform, true);
        gm.cameraController?.ResetCameraRotation();
    }
}
