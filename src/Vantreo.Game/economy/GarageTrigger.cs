using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A tuning-garage entrance. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class GarageTrigger : Component
{
}
