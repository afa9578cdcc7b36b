using System.Text;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The HUD text block: the messages of the activities now running, then the clock and the balance. The texts are
/// rebuilt only in frames where a message, the clock's minute or the balance changed.
/// </summary>
public class TextManager : GameComponent
{
    public UiText? activityText, moneyAndTimeText;
    public readonly List<NotificationBox> messages = new();
    public UiUtilities? uiUtilities;

    readonly List<string?> shown = new();
    readonly StringBuilder builder = new();
    int shownMinute = int.MinValue, shownMoney = int.MinValue;

    /// <summary>The texts as last built (also kept when the text elements are missing).</summary>
    public string activity = "", moneyAndTime = "";

    protected override void OnStart() => uiUtilities ??= UiUtilities.Instance;

    public void AddText(NotificationBox box) => messages.Add(box);

    public void RemoveText(NotificationBox box) => messages.Remove(box);

    protected override void OnFrame() => Redraw();

    /// <summary>Brings both texts up to date.</summary>
    public void Redraw()
    {
        if (MessagesChanged())
        {
            builder.Clear();
            shown.Clear();
            foreach (var box in messages)
            {
                var m = box?.message;
                shown.Add(m);
                if (string.IsNullOrEmpty(m)) continue;
                builder.Append(m).Append("\n\n");
            }
            activity = builder.ToString();
            if (activityText != null) activityText.Text = activity;
        }

        var gm = Game;
        var minute = (int)MathF.Floor(gm?.gametime?.timeOfTheDay ?? 0f);
        var money = gm?.player?.GetPlayerMoneyAmount() ?? 0;
        if (minute == shownMinute && money == shownMoney) return;
        shownMinute = minute;
        shownMoney = money;
        moneyAndTime = "<size=%50>" + UiUtilities.StringTime(minute) + "\n<size=%25><sprite name=money>" + UiUtilities.DisplayMoneyBallance(money);
        if (moneyAndTimeText != null) moneyAndTimeText.Text = moneyAndTime;
    }

    bool MessagesChanged()
    {
        if (shown.Count != messages.Count) return true;
        for (var i = 0; i < messages.Count; i++)
            if (!string.Equals(shown[i], messages[i]?.message, StringComparison.Ordinal)) return true;
        return false;
    }
}
