using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A tuning-garage entrance.</summary>
public class GarageTrigger : Component
{
}
