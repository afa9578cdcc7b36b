using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>One outfit selector of the wardrobe screen: its title and the previous / next buttons.</summary>
public sealed class UISelection
{
    public UiText? title;
    public KestButton? previous, next;
    public SceneObject? row;

    /// <summary>Shows or hides the whole row (the beard on a female body).</summary>
    public void Show(bool shown)
    {
        if (row != null && row.ActiveSelf != shown) row.SetActive(shown);
    }

    /// <summary>The title with the chosen piece, the buttons disabled at either end of the list.</summary>
    public void Show(string name, int index, int lowest, int count)
    {
        if (title != null) title.Text = name + "\n<size=22>" + (index < 0 ? "NONE" : (index + 1) + " / " + count);
        if (previous != null) previous.State = index <= lowest ? KestButtonState.Disabled : KestButtonState.Normal;
        if (next != null) next.State = index >= count - 1 ? KestButtonState.Disabled : KestButtonState.Normal;
    }
}
