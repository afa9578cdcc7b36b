/*
 * Builds the town scene with the wardrobe screen already open, once for each of three named
 * scenes. Each entry point passes Build a callback that picks the outfit. Build first runs the
 * town's own loading steps, then leaves a starter component in the scene whose action calls Enter,
 * and Enter opens the wardrobe and runs the callback.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The town with the player in the home's wardrobe, in three outfits, for looking at it (screenshots).</summary>
public static class WardrobePreviews
{
    [NamedScene("town-wardrobe")]
    public static IEnumerable<float> Owned(Scene scene) => Build(scene, _ => { });

    [NamedScene("town-wardrobe-outfit")]
    public static IEnumerable<float> Outfit(Scene scene) => Build(scene, w =>
    {
        w.SetHat(1);
        w.SetShirt(2);
        w.SetShose(1);
        w.SetBeard(1);
    });

    [NamedScene("town-wardrobe-female")]
    public static IEnumerable<float> Female(Scene scene) => Build(scene, w =>
    {
        w.SetFemale();
        w.SetHair(2);
        w.SetPants(1);
        w.SetAccessory(1);
        // Moves slider channel 0, the red one on the wardrobe screen, by four steps.
        w.StepSlider(0, 4);
    });

    static IEnumerable<float> Build(Scene scene, Action<CharacterManagement> then)
    {
        // Scales the town's progress so that 1 is left for the last step: a reported 1 becomes
        // 0.95.
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        scene.CreateObject("Preview").AddComponent<TownPanelPreviewStarter>(s =>
        {
            s.GM = gm;
            s.action = g => Enter(scene, g, then);
        });
        yield return 1f;
    }

    static void Enter(Scene scene, GameManager gm, Action<CharacterManagement> then)
    {
        CharacterManagementTrigger? spot = null;
        // Takes the first trigger that is not a bed.
        foreach (var t in scene.FindComponents<CharacterManagementTrigger>(false))
            if (!t.sleepTrigger) { spot = t; break; }
        if (gm.player == null || spot == null) return;
        gm.player.SetMoney(5000);
        // Set by hand before the toggle, so the player need not stand in the zone.
        gm.characterManagementTrigger = spot;
        gm.ToggleCharacterManagement();
        if (gm.characterManagement is { } w) then(w);
    }
}
