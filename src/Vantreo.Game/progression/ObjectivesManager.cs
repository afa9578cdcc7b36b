/*
 * Keeps the objective list, works out which objective of each type is open, and pays out when one
 * is collected. UpdateObjectives is the hub: it repairs the active flags, binds the open
 * objectives to the rows, then measures progress and announces what has become ready. A row's
 * collect button comes back through CompleteObjective, which pays, opens the next objective, saves
 * and refreshes again. Rows are found by position, so objectivesContainer must stay in
 * ObjectiveType order, and a row's ID is only valid for the list order of the latest refresh.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The objective chains on the player's lifetime counters: one open objective per type, measured from the counter's
/// value when it opened; collecting pays twice the base reward and opens the next of the same type.
/// </summary>
public class ObjectivesManager : GameComponent
{
    public const string CompletedNotice = "A new objective was completed!";
    public const string UnlockedNotice = "A new objective was unlocked!";
    public const string CollectReason = "Objective reward.";

    public List<Objective> objectives = new();
    /// <summary>
    /// Rebuilt from the objective flags on each refresh, so changes made to it directly are lost.
    /// </summary>
    public List<Objective> activeObjectives = new();
    public KestButton? objectiveButton;
    public UiImage? icon;
    public Sprite? none, complete;
    public UiText? title;
    /// <summary>One row per objective type, in type order.</summary>
    public List<ObjectiveItem> objectivesContainer = new();
    /// <summary>The objectives panel, queued when an objective becomes ready.</summary>
    public MenuPanel? panel;

    public int objectivesCompleted;
    /// <summary>
    /// Open objectives whose target is reached but whose reward is still waiting, unlike
    /// objectivesCompleted, which counts the collected ones.
    /// </summary>
    public int _currentObjectivesCompleted;
    /// <summary>
    /// The ready count already announced; a refresh notifies only when the current count rises
    /// above it.
    /// </summary>
    public int _lastCall;
    public bool objectiveUnlocked;
    public string titleText = "";
    /// <summary>The horizontal position of the rows' view (0 or 1).</summary>
    public float scrollPosition;

    public void UpdateObjectives()
    {
        // The flags must be settled first, since CreateObjectives picks the open objectives by
        // them and the loop below skips the rows it leaves hidden.
        CheckForFalseNull();
        CreateObjectives();
        _currentObjectivesCompleted = 0;
        var player = Game?.player;
        foreach (var row in objectivesContainer)
        {
            if (row.ID < 0 || row.ID >= objectives.Count || !row.shown) continue;
            var o = objectives[row.ID];
            if (o.complete) { _currentObjectivesCompleted++; row.Show(false); continue; }
            if (!o.active && !o.first) { row.Show(false); continue; }
            var target = o.targetValue;
            // Progress counts from the opening of the objective: with a start value of 12, a
            // target of 5 and a counter of 15, v is 3 and the fill 0.6. At a counter of 20, v is
            // 8, shown as 5 with a fill of 1. ObjectiveList.Parse admits only targets above 0,
            // which keeps the division below valid.
            var v = ObjectiveTexts.Counter(player, o.type) - o.startValue;
            row.UpdateProgress(UiUtilities.ConvertToUnit(Math.Clamp(v, 0, target)) + "/" + UiUtilities.ConvertToUnit(target));
            row.fill = Math.Clamp((float)v / target, 0f, 1f);
            if (row.fill >= 1f) _currentObjectivesCompleted++;
        }
        objectiveUnlocked = _currentObjectivesCompleted > 0;
        if (objectiveUnlocked && _currentObjectivesCompleted > _lastCall)
        {
            Game?.uIManager?.popNotification?.AddNotification(none, CompletedNotice);
            _lastCall = _currentObjectivesCompleted;
            if (panel != null) Game?.uIManager?.AddToQueue(OpenPanel);
        }
        if (icon != null) icon.Sprite = objectiveUnlocked ? complete : none;
        titleText = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "<size=100><b><i>OBJECTIVES\n</i><size=50%><color=#DD0031>{0}</color>/{1} completed", objectivesCompleted, objectives.Count);
        if (title != null) title.Text = titleText;
    }

    /// <summary>
    /// Runs when the UI queue reaches it, by which time the player may have opened the screen,
    /// hence the check.
    /// </summary>
    void OpenPanel()
    {
        if (panel != null && !panel.IsOpen) panel.Open();
    }

    /// <summary>The collect action of a row.</summary>
    public void CompleteObjective(int id)
    {
        if (id < 0 || id >= objectives.Count) return;
        var o = objectives[id];
        // a row collected twice in one frame would pay twice
        if (o.complete) return;
        UiUtilities.Instance?.PlaySound("Click");
        objectivesCompleted++;
        o.complete = true;
        o.active = false;
        o.first = false;
        var amount = 2f * o.reward;
        Game?.player?.AddMoney(amount);
        // The cast drops any fraction from the notice only; the player is paid the full amount.
        Game?.uIManager?.MoneyNotification((int)amount, CollectReason);
        // the next one opens before the save, so a restart never measures it from 0 against the lifetime counter
        GetTheNextObjective(o);
        Game?.progressManager?.SaveGame();
        UpdateObjectives();
        // Keeps the announced count in step with the collected reward. With two ready and
        // _lastCall at 2, collecting one leaves 1 ready and _lastCall at 1, so the next to become
        // ready makes 2 and is announced.
        if (_lastCall > 0) _lastCall--;
    }

    public void ShowButton(bool show) => objectiveButton?.SceneObject.SetActive(show);

    public void Resetlayout()
    {
        var active = activeObjectives.Count;
        // Integer division, so the result is 1 only when the ready count reaches the open count: 3
        // of 10 gives 0, 10 of 10 gives 1.
        scrollPosition = active == 0 ? 0f : _currentObjectivesCompleted / active;
    }

    /// <summary>
    /// Rederives the active flags along each type's chain, in list order, from what is complete. It
    /// leaves startValue alone; only GetTheNextObjective stamps that.
    /// </summary>
    void CheckForFalseNull()
    {
        foreach (var type in Enum.GetValues<ObjectiveType>())
        {
            Objective? prev = null;
            foreach (var cur in objectives)
            {
                if (cur.type != type) continue;
                if (prev != null)
                {
                    if (prev.active && prev.complete) prev.active = false;
                    // Open when the one before it is collected, or when marked first, and not yet
                    // collected itself. In a chain of collected, open, waiting, the second becomes
                    // active and the third does not.
                    cur.active = prev.complete && !cur.complete ? true : cur.first && !cur.complete;
                }
                prev = cur;
            }
        }
    }

    void CreateObjectives()
    {
        foreach (var row in objectivesContainer) row.Show(false);
        activeObjectives.Clear();
        objectivesCompleted = 0;
        for (var i = 0; i < objectives.Count; i++)
        {
            var o = objectives[i];
            // The id is the list index, which CompleteObjective uses to look the objective up
            // again.
            o.id = i;
            if (o.active || (o.first && !o.complete)) activeObjectives.Add(o);
            if (o.complete) objectivesCompleted++;
        }
        for (var k = 0; k < objectivesContainer.Count; k++)
        {
            var row = objectivesContainer[k];
            // The row's position decides its type, overriding whatever was set when it was built.
            row.objectiveType = (ObjectiveType)k;
            foreach (var o in activeObjectives)
            {
                if ((int)o.type != k || o.complete) continue;
                row.Show(true);
                row.manager = this;
                row.ID = o.id;
                row.collectAction = CompleteObjective;
                var (prefix, suffix, description) = ObjectiveTexts.For(o.type);
                row.SetTexts(prefix + UiUtilities.ConvertToUnit(o.targetValue) + suffix, description, UiUtilities.GetRewardText(o.reward), null);
            }
        }
    }

    void GetTheNextObjective(Objective old)
    {
        // The objective just collected must already be marked complete, or this search would find
        // it again. List order decides which one follows.
        foreach (var o in objectives)
        {
            if (o.type != old.type || o.complete) continue;
            o.startValue = ObjectiveTexts.Counter(Game?.player, o.type);
            o.active = true;
            break;
        }
        Game?.uIManager?.popNotification?.AddNotification(complete, UnlockedNotice);
    }

    /// <summary>The row of a type (tests and the panel read it).</summary>
    public ObjectiveItem? Row(ObjectiveType type) => (int)type < objectivesContainer.Count ? objectivesContainer[(int)type] : null;
}
