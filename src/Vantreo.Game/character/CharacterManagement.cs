using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The wardrobe screen.</summary>
public class CharacterManagement : Component
{
    public bool IsOpen;

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;
}
