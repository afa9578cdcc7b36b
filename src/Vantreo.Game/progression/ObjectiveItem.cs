using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>One row of the objectives panel: the open objective of one type, its progress and its collect button.</summary>
public class ObjectiveItem : Component
{
    public ObjectiveType objectiveType;
    public UiImage? icon, progress;
    public SceneObject? completeIcon, body, fillGO;
    public UiText? descriptionText, rewardText, progressText;
    public KestButton? collectButon;
    /// <summary>Index of the shown objective in the manager's list.</summary>
    public int ID;
    public Action<int>? collectAction;
    public ObjectivesManager? manager;

    /// <summary>The texts as last set (also read when the row has no labels).</summary>
    public string description = "", reward = "", progressLine = "";
    public bool shown;

    float _fill;

    /// <summary>Progress 0..1; 1 lights the collect button.</summary>
    public float fill
    {
        get => _fill;
        set
        {
            _fill = value;
            if (progress != null) progress.FillAmount = value;
            fillGO?.SetActive(value < 1f);
            completeIcon?.SetActive(value >= 1f);
            ButtonActive(value >= 1f);
        }
    }

    public void Collect() => collectAction?.Invoke(ID);

    public void SetTexts(string title, string descriptionLine, string rewardLine, Sprite? sprite)
    {
        description = "<align=center><size=30><b>" + title + "</b>\n\n<size=20><align=left>" + descriptionLine;
        reward = "<align=left>Reward<line-height=0>\n<align=right>" + rewardLine;
        if (descriptionText != null) descriptionText.Text = description;
        if (rewardText != null) rewardText.Text = reward;
        if (icon != null && sprite != null) icon.Sprite = sprite;
    }

    public void UpdateProgress(string text)
    {
        progressLine = text;
        if (progressText != null) progressText.Text = text;
    }

    public void ButtonActive(bool b)
    {
        if (collectButon == null) return;
        collectButon.SceneObject.SetActive(b);
        collectButon.State = b ? KestButtonState.Normal : KestButtonState.Disabled;
    }

    public void Show(bool show)
    {
        shown = show;
        SceneObject.SetActive(show);
    }
}
