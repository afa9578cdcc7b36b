using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The first-run tutorial.</summary>
public class TutorialManager : Component
{
    /// <summary>True while the tutorial runs.</summary>
    public bool doTutorial;
    /// <summary>The current step, 0 to 16.</summary>
    public int step;
}
