using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The special-event announcement panel.</summary>
public class EventsAndBonusesUI : Component
{
    public bool IsOpen;
    public int checks;

    /// <summary>Announces the running event, if any.</summary>
    public void Check() => checks++;
}
