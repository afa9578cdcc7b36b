using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The bonus box hunt of a special event.</summary>
public class BonusBoxesManager : Component
{
    public bool enabledBoxes;

    public void EnableBoxes() => enabledBoxes = true;
}
