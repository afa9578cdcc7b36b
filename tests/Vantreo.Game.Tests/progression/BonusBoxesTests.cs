/*
 * Plays the bonus box hunt in simulated time with short timers, and checks its boxes, HUD line,
 * map marker, payout and drop list. Hunt builds a UI scene with a player, a box manager and a row
 * of spots, and writes the event settings before the manager is created. A test then calls
 * EnableBoxes, directly or through FirstBox, and moves time on with Seconds or Until. The cycle it
 * follows is a countdown, one box out until it is collected or its time ends, then the next
 * countdown. The last two tests need no scene and work on BonusBoxList directly.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Ui;

namespace Vantreo.Game.Tests.Progression;

/// <summary>The bonus box hunt on a row of spots 100 m apart, the player standing at the first.</summary>
sealed class Hunt : IDisposable
{
    public readonly UiScene w;
    public readonly BonusBoxesManager boxes;
    public readonly PlayerControlls player;
    public readonly List<BonusBox> spots;
    public readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate; the log event is shared
    /// and outlives this scene.
    /// </summary>
    readonly Log.Handler onLog;

    /// <summary>
    /// Times are in seconds, and radius is the distance at which a box reveals its marker. With
    /// tutorial true the hunt is held back until the test clears the flag.
    /// </summary>
    public Hunt(string kind = "Gift", int spots = 3, float spawnTime = 20f, float activeTime = 30f, float radius = 50f, bool tutorial = false)
    {
        onLog = (type, message, _) => { if (type == LogType.Warning) warnings.Add(message); };
        // Subscribed before anything is built, so warnings raised while the scene is set up are
        // caught too.
        Log.MessageLogged += onLog;
        w = new UiScene();
        var gm = w.gm!;
        var e = gm.gameEventsManager;
        e.eventBonusBox = kind;
        e.eventBonusBoxSpawnTime = spawnTime;
        e.eventBonusBoxActiveTime = activeTime;
        e.eventBonusBoxRadius = radius;
        if (w.tutorial != null) w.tutorial.doTutorial = tutorial;
        w.scene.BeginBuild();
        player = w.scene.CreateObject("Player").AddComponent<PlayerControlls>(p => p.GM = gm);
        player.SceneObject.Tag = Tags.Player;
        gm.player = player;
        boxes = w.scene.CreateObject("Boxes").AddComponent<BonusBoxesManager>(b => b.GM = gm);
        gm.bonusBoxesManager = boxes;
        var holder = w.scene.CreateObject("Spots");
        // Spot i lies at x = 100 * (i + 1), so three spots are at 100, 200 and 300. From the
        // origin the nearest is 100 m away, outside the default radius of 50.
        var points = Enumerable.Range(0, spots).Select(i => holder.CreateChild("Spot " + i, new Vector3(100f * (i + 1), 0f, 0f)).Transform).ToList();
        TownBonusBoxes.AddSpots(boxes, gm, points, BonusBoxList.Load(), gm.minimap);
        w.scene.EndBuild();
        this.spots = boxes.bonusBoxSpawnPoints;
        w.Frames(1);
    }

    public string? Line => boxes.notificationBox.message;

    /// <summary>
    /// Read afresh from the spots at each use, so it follows boxes as they come and go.
    /// </summary>
    public IEnumerable<BonusBox> Shown => spots.Where(s => s.active);

    /// <summary>Starts the hunt and waits for the first box.</summary>
    public BonusBox FirstBox()
    {
        // The limit of 200 s leaves ample room for the default 20 s spawn time and the wait of
        // about ten seconds before the first countdown.
        boxes.EnableBoxes();
        w.Until("a box is out", () => boxes.spawned, 200f);
        return boxes.currentBox!;
    }

    public void Dispose()
    {
        Log.MessageLogged -= onLog;
        w.Dispose();
    }
}

public sealed class BonusBoxesTests
{
    const string Gift = "<sprite name=bonus_box>";

    [Theory]
    [InlineData("None")]
    [InlineData("")]
    [InlineData("gift")]
    [InlineData("Candy")]
    public void Without_a_box_kind_no_box_and_no_hud_line_appear(string kind)
    {
        // The 40 s below are far more than the starting wait plus this 1 s spawn time, so an empty
        // map means the kind was refused. Kinds match by exact case: "gift" counts as no kind,
        // like "Candy".
        using var h = new Hunt(kind, spawnTime: 1f);
        h.boxes.EnableBoxes();
        h.w.Seconds(40f);
        Assert.False(h.boxes.running);
        Assert.Empty(h.Shown);
        Assert.True(string.IsNullOrEmpty(h.Line));
        Assert.DoesNotContain(h.boxes.notificationBox, h.w.texts.messages);
    }

    [Fact]
    public void A_box_comes_on_its_timer_and_its_marker_shows_only_within_the_reveal_distance()
    {
        using var h = new Hunt(spawnTime: 20f, activeTime: 30f, radius: 50f);
        h.boxes.EnableBoxes();
        // The countdown begins about ten seconds after EnableBoxes, so at 10.5 s the line has just
        // dropped to 19 of 20. At 27.5 s, after the next wait, the box is still not due.
        h.w.Seconds(10.5f);
        Assert.Equal("<b>New " + Gift + " in 00:19!</b>", h.Line);
        Assert.Contains(h.boxes.notificationBox, h.w.texts.messages);
        Assert.Contains("New " + Gift + " in", h.w.texts.activity);
        h.w.Seconds(17f);
        Assert.False(h.boxes.spawned);

        var box = h.FirstBox();
        Assert.Single(h.Shown);
        // The last spot is left out of the choice, so with three spots the box is at the first or
        // second.
        Assert.NotEqual(h.spots[^1], box);
        Assert.Equal(BonusBoxDropType.Gift, box.currentDrop!.type);
        Assert.True(box.currentDrop.go!.ActiveSelf);
        Assert.All(box.drops.Where(d => d.type != BonusBoxDropType.Gift), d => Assert.False(d.go!.ActiveSelf));
        h.w.Seconds(1.5f);
        Assert.Equal("<b>The " + Gift + " is active for just 00:29!\nSearch it around the map!</b>", h.Line);
        Assert.False(box.IconShown);

        // 40 m from the box is inside the radius of 50, so the line turns green and the marker
        // appears. Back at the origin the box is at least 100 m off and the marker goes again.
        h.player.Transform.Position = box.Transform.Position + new Vector3(0f, 0f, 40f);
        h.w.Seconds(1f);
        Assert.Equal("<b><color=green>The " + Gift + " is active for 00:28!\nIt's nearby, check the minimap!</b></color>", h.Line);
        Assert.True(box.IconShown);
        Assert.Same(box.minimapIcon!.reference, box.minimapIcon.At!.SceneObject);

        h.player.Transform.Position = Vector3.Zero;
        h.w.Seconds(1f);
        Assert.False(box.IconShown);
    }

    [Fact]
    public void A_box_found_pays_once_and_the_next_comes_a_full_spawn_time_later()
    {
        using var h = new Hunt(spawnTime: 20f, activeTime: 300f);
        var box = h.FirstBox();
        h.w.Seconds(0.5f);
        var before = h.player.GetPlayerMoneyAmount();
        var drop = box.currentDrop!;
        // Later waits are measured from this moment, because the wait for the notice takes a
        // varying time.
        var found = h.w.Now;
        box.Collect();
        // The second call must add nothing: the player gets twice the drop's reward one time.
        box.Collect();
        Assert.Equal(before + (int)(2 * drop.reward), h.player.GetPlayerMoneyAmount());
        Assert.False(box.active);
        Assert.False(box.currentDrop!.go!.ActiveSelf);
        // found with almost all its 300 s to go: the next one waits the whole 20 s, no more
        h.w.Seconds(1f);
        Assert.Equal("<b>New " + Gift + " in 00:19!</b>", h.Line);
        h.w.Until("the notice shows", () => h.w.pop.shownText != null, 5f);
        Assert.EndsWith("\n" + drop.name + " content.", h.w.pop.shownText);
        // Brings the clock to 19.2 s after the find, however long the notice took. No box may be
        // out yet; one second later, at 20.2 s, the next one is.
        h.w.Seconds(found + 19.2f - h.w.Now);
        Assert.Empty(h.Shown);
        h.w.Seconds(1f);
        Assert.Single(h.Shown);
        Assert.Equal(before + (int)(2 * drop.reward), h.player.GetPlayerMoneyAmount());
    }

    [Fact]
    public void An_unfound_box_goes_when_its_time_is_up_and_the_next_follows_its_timer()
    {
        using var h = new Hunt(spawnTime: 10f, activeTime: 5f);
        h.FirstBox();
        // With 5 s active and a 10 s countdown the box is there at 4.5 s and gone at 5.5 s. The
        // next is due at about 15 s, so it is missing at 14.5 s and present at 16 s.
        h.w.Seconds(4.5f);
        Assert.Single(h.Shown);
        h.w.Seconds(1f);
        Assert.Empty(h.Shown);
        Assert.False(h.boxes.spawned);
        Assert.Equal("<b>New " + Gift + " in 00:10!</b>", h.Line);
        h.w.Seconds(9f);
        Assert.Empty(h.Shown);
        h.w.Seconds(1.5f);
        Assert.Single(h.Shown);
    }

    [Theory]
    [InlineData(Player.Action.Job)]
    [InlineData(Player.Action.Race)]
    public void During_an_activity_the_box_hides_with_its_line_and_comes_back_while_time_is_left(Player.Action activity)
    {
        using var h = new Hunt(activeTime: 30f);
        var box = h.FirstBox();
        h.player.action = activity;
        h.w.Seconds(5f);
        Assert.Empty(h.Shown);
        Assert.True(string.IsNullOrEmpty(h.Line));
        // The box is hidden but still counts as spawned, and its time runs on. After 6 of its 30 s
        // about 24 are left, which is why the line is matched on "00:2".
        Assert.True(h.boxes.spawned);
        h.player.action = Player.Action.None;
        h.w.Seconds(1f);
        Assert.Same(box, Assert.Single(h.Shown));
        Assert.Contains("is active for just 00:2", h.Line);

        // an activity outlasting the box: nothing comes back, the next box is on its way
        h.player.action = activity;
        // These 30 s exceed the roughly 24 s the box had left, so it expires while hidden and the
        // line returns with the countdown to the next.
        h.w.Seconds(30f);
        h.player.action = Player.Action.None;
        h.w.Seconds(1f);
        Assert.Empty(h.Shown);
        Assert.StartsWith("<b>New ", h.Line);
    }

    [Fact]
    public void A_list_of_five_spots_only_ever_uses_the_first_four()
    {
        // One second of countdown and one of showing give many boxes in 150 samples, enough to
        // meet each of the four usable spots.
        using var h = new Hunt(spots: 5, spawnTime: 1f, activeTime: 1f);
        var used = new HashSet<int>();
        h.boxes.EnableBoxes();
        for (var i = 0; i < 150; i++)
        {
            h.w.Seconds(1f);
            if (h.boxes.spawned) used.Add(h.spots.IndexOf(h.boxes.currentBox!));
            Assert.True(h.Shown.Count() <= 1);
        }
        Assert.Equal([0, 1, 2, 3], used.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_spots_give_no_boxes_and_say_so(int spots)
    {
        // As the last spot is left out of the choice, a single spot would leave nothing to choose
        // from. The hunt does not start and logs a warning.
        using var h = new Hunt(spots: spots, spawnTime: 1f);
        h.boxes.EnableBoxes();
        h.w.Seconds(20f);
        Assert.False(h.boxes.running);
        Assert.Empty(h.Shown);
        Assert.Contains(h.warnings, m => m.StartsWith("Bonus boxes:") && m.Contains("at least 2"));
    }

    [Fact]
    public void The_hunt_waits_for_the_tutorial_and_the_load()
    {
        using var h = new Hunt(spawnTime: 1f, tutorial: true);
        // Two conditions hold the hunt back, and they are lifted one at a time: ending the
        // tutorial is not enough while the progress is not loaded.
        h.w.progress.loaded = false;
        h.boxes.EnableBoxes();
        h.w.Seconds(20f);
        Assert.False(h.boxes.running);
        h.w.tutorial!.doTutorial = false;
        h.w.Seconds(20f);
        Assert.False(h.boxes.running);
        h.w.progress.loaded = true;
        // Covers the starting wait of about ten seconds and the 1 s spawn time.
        h.w.Seconds(12f);
        Assert.True(h.boxes.running);
        Assert.Single(h.Shown);
    }

    /// <summary>
    /// A bad entry is dropped with a logged error and does not throw. A reward of 0 is accepted and
    /// -1 is not, a blank name is refused, kinds match by exact case, and a repeated kind keeps one
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "drops": [ { "type": "Gift", "name": "Gift box", "reward": 10 }, { "type": "Treasure", "name": "Chest", "reward": 20 }, { "type": "Halloween", "name": "Pumpkin", "reward": 0 } ] }""", 3, null)]
    [InlineData("""{ "drops": [ { "type": "Gift", "name": "Gift box", "reward": 10 }, { "type": "Gift", "name": "Again", "reward": 20 } ] }""", 1, "listed twice")]
    [InlineData("""{ "drops": [ { "type": "None", "name": "Nothing", "reward": 10 } ] }""", 0, "unknown box kind 'None'")]
    [InlineData("""{ "drops": [ { "type": "gift", "name": "Gift box", "reward": 10 } ] }""", 0, "unknown box kind 'gift'")]
    [InlineData("""{ "drops": [ { "type": "Treasure", "name": " ", "reward": 10 } ] }""", 0, "has no name")]
    [InlineData("""{ "drops": [ { "type": "Treasure", "name": "Chest", "reward": -1 } ] }""", 0, "no valid reward")]
    public void The_drops_are_checked_by_kind(string json, int kept, string? complaint)
    {
        var errors = new List<string>();
        void Capture(LogType type, string message, string _) { if (type == LogType.Error) errors.Add(message); }
        Log.MessageLogged += Capture;
        try
        {
            Assert.Equal(kept, BonusBoxList.Parse(json).Count);
            if (complaint != null) Assert.Contains(errors, m => m.Contains(complaint));
            else Assert.Empty(errors);
        }
        finally { Log.MessageLogged -= Capture; }
    }

    [Fact]
    public void The_authored_drops_cover_every_kind()
    {
        var drops = BonusBoxList.Load();
        // The sorted kinds must equal the whole list, so a missing kind fails as well as a doubled
        // one.
        Assert.Equal(BonusBoxList.Kinds, drops.Select(d => BonusBoxList.Kind(d.type)).Order());
        Assert.All(drops, d => Assert.True(d.reward > 0f));
    }
}
