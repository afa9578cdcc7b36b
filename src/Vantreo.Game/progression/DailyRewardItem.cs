using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>One day of the daily gift panel; claiming asks the daily rewards for its day.</summary>
public class DailyRewardItem : Component
{
    public KestButton? button;
    public UiText? content;
    public int id;
    public DailyRewards? manager;
    /// <summary>The text as last set.</summary>
    public string text = "";

    public void Claim() => manager?.Get(id);

    public void SetContent(string value)
    {
        text = value;
        if (content != null) content.Text = value;
    }
}
