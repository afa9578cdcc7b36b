using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>
/// A look for the avatar: body type, a preset index per outfit slot (−1 for none in beard, accessory and hat),
/// the hair colour and a skin tone.
/// </summary>
public sealed record AvatarLook
{
    public bool isFemale;
    public int hair, shirt, pants, shoes;
    public int beard = -1, accessory = -1, hat = -1;
    public Color hairColor = new(0.25f, 0.16f, 0.1f);
    public int skinTone;

    public static readonly Color[] SkinTones =
    [
        new(0.94f, 0.78f, 0.66f), new(0.85f, 0.66f, 0.5f), new(0.66f, 0.47f, 0.33f), new(0.45f, 0.3f, 0.2f),
    ];

    /// <summary>Looks for pedestrians, beach-goers and opponents' drivers.</summary>
    public static readonly AvatarLook[] Townsfolk =
    [
        new() { hair = 0, shirt = 0, pants = 0, shoes = 0, beard = 0, hairColor = new Color(0.1f, 0.08f, 0.06f), skinTone = 1 },
        new() { isFemale = true, hair = 1, shirt = 2, pants = 2, shoes = 2, accessory = 1, hairColor = new Color(0.85f, 0.7f, 0.35f), skinTone = 0 },
        new() { hair = 3, shirt = 3, pants = 1, shoes = 1, hat = 0, hairColor = new Color(0.05f, 0.05f, 0.05f), skinTone = 3 },
        new() { isFemale = true, hair = 2, shirt = 1, pants = 0, shoes = 0, hat = 1, hairColor = new Color(0.45f, 0.15f, 0.08f), skinTone = 2 },
        new() { hair = 1, shirt = 2, pants = 1, shoes = 2, accessory = 0, beard = 1, hairColor = new Color(0.55f, 0.55f, 0.55f), skinTone = 0 },
        new() { isFemale = true, hair = 0, shirt = 3, pants = 1, shoes = 1, accessory = 2, hairColor = new Color(0.12f, 0.08f, 0.05f), skinTone = 3 },
    ];
}
