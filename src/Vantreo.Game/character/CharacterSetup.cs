using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Applies the avatar's look and bakes it into meshes.</summary>
public class CharacterSetup : Component
{
    public int combines;
    public bool headHidden;

    /// <summary>Rebuilds the avatar's combined mesh.</summary>
    public void CombineMesh() => combines++;

    /// <summary>Hides the head for the first-person camera.</summary>
    public void HideHead(bool hide) => headHidden = hide;
}
