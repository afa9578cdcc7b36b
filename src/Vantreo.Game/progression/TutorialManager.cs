using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The first-run tutorial. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class TutorialManager : Component
{
    /// <summary>True while the tutorial runs.</summary>
    public bool doTutorial;
    /// <summary>The current step, 0 to 16.</summary>
    public int step;
}
