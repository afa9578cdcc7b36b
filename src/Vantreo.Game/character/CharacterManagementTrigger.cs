using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A wardrobe spot or a bed. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class CharacterManagementTrigger : Component
{
    public bool inUse;
    public bool sleepTrigger;
}
