using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The game's pictures: PNG files under "assets/pictures/" in the content store, read by the engine's decoder
/// (<see cref="Texture.Load"/>). A missing or unreadable picture gives null and a warning in the log.
/// </summary>
public static class PictureFile
{
    public const string Folder = "assets/pictures/";

    /// <summary>The picture "assets/pictures/NAME.png" as a sprite, or null.</summary>
    public static Sprite? LoadSprite(string name)
    {
        var texture = Texture.Load(Folder + name + ".png");
        return texture == null ? null : Sprite.FromTexture(texture);
    }
}
