using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The special-event announcement panel. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class EventsAndBonusesUI : Component
{
    public bool IsOpen;
    public int checks;

    /// <summary>Announces the running event, if any.</summary>
    public void Check() => checks++;
}
