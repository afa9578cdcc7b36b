using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>
/// A gift box event in the town, set by the desktop's remote settings file: the announcement comes up after the
/// load, a box appears at one of the town's spots, and the player walking into it is paid once.
/// </summary>
public sealed class BonusBoxTownTests : IDisposable
{
    readonly string folder = DataFolder.CreateThrowaway("vantreo-boxes");
    readonly TownRun run;

    public BonusBoxTownTests()
    {
        var config = Path.Combine(folder, "remote.json");
        File.WriteAllText(config, """
            { "Game_Config": { "finishDate": "31.12", "eventBonusBox": "Gift", "eventBonusBoxSpawnTime": 1,
              "eventBonusBoxActiveTime": 300, "eventBonusBoxRadius": 80 } }
            """);
        File.WriteAllText(Path.Combine(folder, StoredSettings.FileName), FileRemoteConfigService.PathSetting + "=" + config + "\n");
        run = new TownRun(folder, tutorialDone: true);
        run.Until("the loading screen has gone", () => !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
    }

    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_event_is_announced_and_a_box_found_in_the_street_pays_once()
    {
        var ui = run.gm.uIManager!;
        var boxes = run.gm.bonusBoxesManager!;
        Assert.True(boxes.bonusBoxSpawnPoints.Count >= BonusBoxesManager.LeastSpawnPoints);
        Assert.All(boxes.bonusBoxSpawnPoints, b => Assert.Equal(BonusBoxList.Kinds, b.drops.Select(d => d.type).Order()));

        run.Until("the event is announced", () => ui.eventsAndBonusesUI!.IsOpen, 15f);
        Assert.Contains("Gift boxes", ui.eventsAndBonusesUI!.description!.Text);
        ui.eventsAndBonusesUI.ClosePanel();
        run.Until("a box is out", () => boxes.spawned, 20f);
        var box = boxes.currentBox!;
        Assert.Single(boxes.bonusBoxSpawnPoints, b => b.active);
        Assert.Contains(box.minimapIcon!, run.gm.minimap!.mapIcons);

        // the player arrives on foot a few steps away and walks in
        var money = run.player.GetPlayerMoneyAmount();
        var reward = (int)(2 * box.currentDrop!.reward);
        run.Step("put the player by the box", () => run.player.Transform.Position = box.Transform.Position + new Vector3(4f, 0.3f, 0f));
        run.Seconds(1.5f);
        Assert.Contains("It's nearby, check the minimap!", run.gm.uIManager!.textManager!.activity);
        Assert.True(box.IconShown);
        Assert.Contains(box.minimapIcon!, run.gm.minimap.activeMapIcons);
        run.WalkTowards(box.Transform.Position, 3f);
        Assert.Equal(money + reward, run.player.GetPlayerMoneyAmount());
        Assert.False(box.active);
        run.WalkTowards(box.Transform.Position + new Vector3(0f, 0f, 1f), 1f);
        Assert.Equal(money + reward, run.player.GetPlayerMoneyAmount());
        // the event's spawn time is a second: the next box is soon out
        run.Until("the next box is out", () => boxes.spawned, 5f);
    }
}
