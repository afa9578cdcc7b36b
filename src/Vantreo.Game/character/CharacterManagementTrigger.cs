using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A wardrobe spot or a bed.</summary>
public class CharacterManagementTrigger : Component
{
    public bool inUse;
    public bool sleepTrigger;
}
