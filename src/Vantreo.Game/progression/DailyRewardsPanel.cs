/*
 * Builds the daily rewards screen in code and wires it to a DailyRewards, which holds the state
 * and does the drawing. Build creates the gift buttons and mission widgets, stores the ones that
 * change in the DailyRewards fields, then hides the screen and hands it to the UI manager. From
 * then on each opening calls UpdateItems, which fills in labels, progress and button states.
 * Clicks go back to DailyRewards through Claim and CollectMissionReward.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The daily rewards screen: the eight gift items in a row and the daily mission below, refreshed on opening.</summary>
public class DailyRewardsPanel : MenuPanel
{
    public DailyRewards? manager;

    /// <summary>
    /// Needed because mission progress is counted without touching the widgets; without this the
    /// screen could show an old count.
    /// </summary>
    protected override void OnOpened() => manager?.UpdateItems();

    /// <summary>
    /// Meant to run once per DailyRewards: the items are appended to its list, so a second call
    /// would leave sixteen.
    /// </summary>
    public static DailyRewardsPanel Build(SceneObject canvas, UIManager ui, DailyRewards daily)
    {
        var panel = UiPanels.Screen<DailyRewardsPanel>(canvas, "Daily rewards screen", new Vector2(1700f, 900f), p => p.manager = daily);
        var body = panel.mainPanelRectTransform!.SceneObject;
        var top = UiPanels.Rect(body, "Title", new Vector2(0.5f, 1f), new Vector2(1200f, 110f), new Vector2(0f, -20f), new Vector2(0.5f, 1f));
        UiPanels.Text(top.SceneObject, "Text", "<b><i>DAILY GIFT</i></b>", 70f);
        UiPanels.LabelButton(body, "Close", "CLOSE", new Vector2(1f, 1f), new Vector2(220f, 80f), new Vector2(-140f, -70f), panel.Close, true);
        for (var i = 0; i < 8; i++)
        {
            // a rectangle of its own over the body, so the button lays out against the panel
            var item = UiPanels.Stretched(body, "Day " + (i + 1)).SceneObject.AddComponent<DailyRewardItem>();
            item.id = i;
            item.manager = daily;
            var it = item;
            // Buttons 200 wide at steps of 205 leave gaps of 5, and x runs from -717.5 to 717.5,
            // so the row is centred. A change to the width or the number of items needs a new
            // start value.
            item.button = UiPanels.LabelButton(item.SceneObject, "Button", "", new Vector2(0.5f, 1f), new Vector2(200f, 220f),
                new Vector2(-717.5f + i * 205f, -180f), () => it.Claim(), i == 7);
            // If no label is found content stays null, and SetContent then only stores the text.
            item.content = item.button.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UiText>();
            // "Everyday" in its large size is about as wide as the button: one line, never broken
            if (item.content != null) item.content.Wrap = false;
            daily.dailyRewardItems.Add(item);
        }
        var mission = UiPanels.Rect(body, "Mission", new Vector2(0.5f, 0f), new Vector2(1500f, 380f), new Vector2(0f, 50f));
        UiPanels.Image(mission, new Color(1f, 1f, 1f, 0.06f));
        var heading = UiPanels.Rect(mission.SceneObject, "Heading", new Vector2(0.5f, 1f), new Vector2(1400f, 70f), new Vector2(0f, -45f));
        UiPanels.Text(heading.SceneObject, "Text", "<b><i>DAILY MISSION</i></b>", 45f);
        var text = UiPanels.Rect(mission.SceneObject, "Description", new Vector2(0.5f, 0.5f), new Vector2(1400f, 120f), new Vector2(0f, 20f));
        daily.missionDescription = UiPanels.Text(text.SceneObject, "Text", "", 30f);
        var bar = UiPanels.Rect(mission.SceneObject, "Bar", new Vector2(0.5f, 0f), new Vector2(800f, 50f), new Vector2(-250f, 70f));
        UiPanels.Image(bar, new Color(0f, 0f, 0f, 0.5f));
        var fill = UiPanels.Rect(bar.SceneObject, "Fill", new Vector2(0.5f, 0.5f), new Vector2(800f, 50f));
        daily.progressFill = UiPanels.Image(fill, new Color(0.87f, 0f, 0.19f, 1f));
        // FillAmount drives the bar, which starts empty until the first UpdateItems sets the share
        // done.
        daily.progressFill.Type = UiImageType.Filled;
        daily.progressFill.FillMethod = UiFillMethod.Horizontal;
        daily.progressFill.FillAmount = 0f;
        daily.progress = UiPanels.Text(bar.SceneObject, "Progress", "", 28f);
        daily.collect = UiPanels.LabelButton(mission.SceneObject, "Collect", "COLLECT", new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(450f, 70f), daily.CollectMissionReward);
        // DailyRewards queues and opens the screen through this reference; while it is null,
        // QueuePanel does nothing.
        daily.panel = panel;
        panel.mainPanel?.SetActive(false);
        ui.dailyRewardsPanel = panel;
        return panel;
    }
}
