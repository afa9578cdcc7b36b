using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The bonus box hunt of a special event. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class BonusBoxesManager : Component
{
    public bool enabledBoxes;

    public void EnableBoxes() => enabledBoxes = true;
}
