/*
 * Builds the objectives screen in code and refreshes it on opening. Build creates the title and
 * one row per ObjectiveType, wires each collect button to its row, and registers rows, title and
 * panel with the manager, which from then on writes the texts and progress. The rows start without
 * an objective: their ID and collect action are bound by the manager's UpdateObjectives, which
 * OnOpened calls. Build should run once per manager, because a second run would append rows whose
 * positions match no type.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The objectives screen: a title and one row per objective type, refreshed whenever it opens.</summary>
public class ObjectivesPanel : MenuPanel
{
    public ObjectivesManager? manager;

    protected override void OnOpened()
    {
        // Refresh first: Resetlayout divides the ready count by the open count, and
        // UpdateObjectives sets both.
        manager?.UpdateObjectives();
        manager?.Resetlayout();
    }

    /// <summary>Builds the screen on the panels canvas and hands it to the manager and the UI manager.</summary>
    public static ObjectivesPanel Build(SceneObject canvas, UIManager ui, ObjectivesManager manager)
    {
        var panel = UiPanels.Screen<ObjectivesPanel>(canvas, "Objectives screen", new Vector2(1700f, 980f), p => p.manager = manager);
        var body = panel.mainPanelRectTransform!.SceneObject;
        var top = UiPanels.Rect(body, "Title", new Vector2(0.5f, 1f), new Vector2(1200f, 150f), new Vector2(0f, -20f), new Vector2(0.5f, 1f));
        manager.title = UiPanels.Text(top.SceneObject, "Text", "", 60f);
        UiPanels.LabelButton(body, "Close", "CLOSE", new Vector2(1f, 1f), new Vector2(220f, 80f), new Vector2(-140f, -70f), panel.Close, true);
        var types = Enum.GetValues<ObjectiveType>();
        for (var k = 0; k < types.Length; k++)
        {
            var column = k % 2;
            var line = k / 2;
            var rect = UiPanels.Rect(body, "Row " + types[k], new Vector2(0.5f, 1f), new Vector2(820f, 150f),
                new Vector2(column == 0 ? -420f : 420f, -175f - line * 160f));
            UiPanels.Image(rect, new Color(1f, 1f, 1f, 0.06f));
            var row = rect.SceneObject.AddComponent<ObjectiveItem>();
            row.objectiveType = types[k];
            row.body = rect.SceneObject;
            // description on the left, reward, progress and the collect button in a column on the right
            var text = UiPanels.Rect(rect.SceneObject, "Description", new Vector2(0f, 0.5f), new Vector2(520f, 140f), new Vector2(20f, 0f));
            row.descriptionText = UiPanels.Text(text.SceneObject, "Text", "", 15f, TextAlign.Left);
            var reward = UiPanels.Rect(rect.SceneObject, "Reward", new Vector2(1f, 1f), new Vector2(250f, 60f), new Vector2(-20f, -15f));
            row.rewardText = UiPanels.Text(reward.SceneObject, "Text", "", 20f, TextAlign.Left);
            var bar = UiPanels.Rect(rect.SceneObject, "Bar", new Vector2(1f, 0f), new Vector2(250f, 44f), new Vector2(-20f, 20f));
            UiPanels.Image(bar, new Color(0f, 0f, 0f, 0.5f));
            var fill = UiPanels.Rect(bar.SceneObject, "Fill", new Vector2(0.5f, 0.5f), new Vector2(250f, 44f));
            // The whole bar, not just its fill, is what the row hides at full progress; the
            // collect button then appears in the same corner.
            row.fillGO = bar.SceneObject;
            row.progress = UiPanels.Image(fill, new Color(0.87f, 0f, 0.19f, 1f));
            row.progress.Type = UiImageType.Filled;
            row.progress.FillMethod = UiFillMethod.Horizontal;
            row.progress.FillAmount = 0f;
            // the count sits on the bar
            var count = UiPanels.Rect(rect.SceneObject, "Progress", new Vector2(1f, 0f), new Vector2(250f, 44f), new Vector2(-20f, 20f));
            row.progressText = UiPanels.Text(count.SceneObject, "Text", "", 22f);
            // Declared inside the loop, so each button's lambda captures its own row. The row's ID
            // is read at the click, which lets one button serve each objective of the chain in
            // turn.
            var row1 = row;
            row.collectButon = UiPanels.LabelButton(rect.SceneObject, "Collect", "COLLECT", new Vector2(1f, 0f), new Vector2(250f, 60f), new Vector2(-20f, 15f), () => row1.Collect(), false, 30f);
            row.collectButon.SceneObject.SetActive(false);
            // Added in enum order, and the enum runs from 0 without gaps, so a row's index equals
            // its type's value, as the manager's lookups require.
            manager.objectivesContainer.Add(row);
        }
        // Until this is set, the manager still announces ready objectives but queues no screen to
        // open.
        manager.panel = panel;
        panel.mainPanel?.SetActive(false);
        ui.objectivesPanel = panel;
        return panel;
    }
}
