using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The bonus box hunt of a special event: once the game is loaded and the tutorial is over, one box at a time appears
/// at a random spot of the town for a while, then the next one is due after the event's spawn time. A HUD line counts
/// down to the next box or the time the current one has left, and says when it is within the reveal distance, where
/// its minimap marker shows. During races and jobs the box is hidden and the line is empty; its time keeps running.
/// </summary>
public class BonusBoxesManager : GameComponent
{
    /// <summary>The first check comes this long after the hunt starts, then one every <see cref="CheckPeriod"/>.</summary>
    public const float FirstCheckDelay = 10f;
    public const float CheckPeriod = 1f;
    /// <summary>The random draw never picks the last spot of the list, so a hunt needs two of them.</summary>
    public const int LeastSpawnPoints = 2;

    public BonusBoxDropType type;
    /// <summary>The player is within the reveal distance of the spawned box.</summary>
    public bool inArea;
    public SceneObject? bonusBoxContainer;
    public List<BonusBox> bonusBoxSpawnPoints = new();
    public float areaOfReveal = 300f;
    public float spawnTime, spawnTimeActive;
    /// <summary>Seconds until the next box.</summary>
    public float timeRamaining;
    /// <summary>Seconds the spawned box has left.</summary>
    public float spawnTimeRamaining;
    public NotificationBox notificationBox = new();
    public BonusBox? currentBox;
    /// <summary>The box's inline sprite for the HUD line.</summary>
    public string icon = "";
    public bool spawned;
    /// <summary>The hunt was started (<see cref="EnableBoxes"/>); it starts once per run.</summary>
    public bool enabledBoxes;
    /// <summary>The hunt runs: the event names a box kind and the check repeats.</summary>
    public bool running;

    protected override void OnStart() => DespawnAll();

    /// <summary>Starts the hunt once the saved game is loaded and no tutorial runs (the scene root calls it after the load).</summary>
    public void EnableBoxes()
    {
        if (enabledBoxes) return;
        enabledBoxes = true;
        StartRoutine(SpawnBoxes());
    }

    IEnumerator SpawnBoxes()
    {
        while ((Game?.tutorialManager?.doTutorial ?? false) || !(Game?.progressManager?.loaded ?? true)) yield return null;
        var events = Game?.gameEventsManager;
        type = events?.GetBonusBox() ?? BonusBoxDropType.None;
        if (type == BonusBoxDropType.None || events == null) yield break;
        if (bonusBoxSpawnPoints.Count < LeastSpawnPoints)
        {
            Log.Warning($"Bonus boxes: the town has {bonusBoxSpawnPoints.Count} spawn point(s), at least {LeastSpawnPoints} are needed; no boxes in this run.");
            yield break;
        }
        if (!HasDrop(type))
        {
            Log.Warning($"Bonus boxes: no {type} box is authored; no boxes in this run.");
            yield break;
        }
        // the remote values were checked as they arrived; these guard values set some other way
        spawnTime = Guarded(events.eventBonusBoxSpawnTime, 600f);
        spawnTimeActive = Guarded(events.eventBonusBoxActiveTime, 300f);
        areaOfReveal = float.IsFinite(events.eventBonusBoxRadius) && events.eventBonusBoxRadius > 0f ? events.eventBonusBoxRadius : 150f;
        icon = IconFor(type);
        spawnTimeRamaining = 0f;
        spawned = false;
        timeRamaining = spawnTime;
        running = true;
        Repeat(Check, FirstCheckDelay, CheckPeriod);
        Game?.uIManager?.textManager?.AddText(notificationBox);
    }

    static float Guarded(float value, float fallback) => float.IsFinite(value) && value >= GameEventsManager.ShortestBoxTime ? value : fallback;

    bool HasDrop(BonusBoxDropType kind)
    {
        foreach (var box in bonusBoxSpawnPoints)
            foreach (var d in box.drops)
                if (d.type == kind) return true;
        return false;
    }

    /// <summary>The inline sprite of a box kind in the HUD line.</summary>
    public static string IconFor(BonusBoxDropType kind) => kind switch
    {
        BonusBoxDropType.Halloween => "<sprite name=halloween_box>",
        BonusBoxDropType.Treasure => "<sprite name=treasure_box>",
        _ => "<sprite name=bonus_box>",
    };

    static bool Busy(PlayerControlls? p) => p != null && p.action is Player.Action.Race or Player.Action.Job;

    /// <summary>The once-a-second step of the hunt: the timers, the HUD line, the marker, the next box.</summary>
    public void Check()
    {
        if (timeRamaining > 0f) timeRamaining = MathF.Max(0f, timeRamaining - 1f);
        if (spawned)
        {
            if (spawnTimeRamaining > 0f) spawnTimeRamaining = MathF.Max(0f, spawnTimeRamaining - 1f);
            if (spawnTimeRamaining <= 0f)
            {
                // the box expired unfound
                spawnTimeRamaining = 0f;
                spawned = false;
                timeRamaining = spawnTime;
                DespawnAll();
                RefreshMap();
            }
        }

        var player = Game?.player;
        var busy = Busy(player);
        string? text = null;
        if (!busy)
        {
            if (spawned && currentBox != null)
            {
                var d = player != null ? Vector3.Distance(currentBox.Transform.Position, player.Transform.Position) : float.MaxValue;
                inArea = d < areaOfReveal;
                text = inArea
                    ? "<b><color=green>The " + icon + " is active for " + UiUtilities.StringTime(spawnTimeRamaining) + "!\nIt's nearby, check the minimap!</b></color>"
                    : "<b>The " + icon + " is active for just " + UiUtilities.StringTime(spawnTimeRamaining) + "!\nSearch it around the map!</b>";
                if (currentBox.active)
                {
                    if (currentBox.IconShown != inArea)
                    {
                        currentBox.ShowIcon(inArea);
                        RefreshMap();
                    }
                }
                else
                {
                    // hidden during an activity and still in time: back where it was
                    currentBox.Spawn(type);
                    currentBox.ShowIcon(inArea);
                    RefreshMap();
                }
            }
            else text = "<b>New " + icon + " in " + UiUtilities.StringTime(timeRamaining) + "!</b>";

            if (timeRamaining < 1f && spawnTimeRamaining == 0f)
            {
                if (spawned) DespawnAll();
                else Spawn();
            }
        }
        if (busy && spawned && currentBox is { active: true }) DespawnAll();
        notificationBox.message = text;
    }

    /// <summary>A new box at a random spot; the last spot of the list is never drawn.</summary>
    void Spawn()
    {
        if (bonusBoxSpawnPoints.Count < LeastSpawnPoints) return;
        var index = Runtime.Random.Range(0, bonusBoxSpawnPoints.Count - 1);
        currentBox = bonusBoxSpawnPoints[index];
        currentBox.Spawn(type);
        spawned = true;
        spawnTimeRamaining = spawnTimeActive;
        // revealed only within the reveal distance
        var player = Game?.player;
        inArea = player != null && Vector3.Distance(currentBox.Transform.Position, player.Transform.Position) < areaOfReveal;
        currentBox.ShowIcon(inArea);
        RefreshMap();
    }

    /// <summary>The spawned box was found: the next one comes a full spawn time later.</summary>
    public void Collected()
    {
        spawnTimeRamaining = 0f;
        timeRamaining = spawnTime;
        spawned = false;
        inArea = false;
    }

    void DespawnAll()
    {
        foreach (var box in bonusBoxSpawnPoints) box?.Despawn();
    }

    void RefreshMap() => Game?.minimap?.GetActiveIcons();
}
