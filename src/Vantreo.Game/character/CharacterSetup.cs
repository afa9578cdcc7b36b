using Vantreo.Engine;
using Vantreo.Game.Models;

namespace Vantreo.Game;

/// <summary>
/// The avatar's look: one preset index per outfit slot, the body type and the hair colour. <see cref="Change"/>
/// applies it to the avatar model (when there is one) and <see cref="CombineMesh"/> bakes it.
/// </summary>
public class CharacterSetup : Component
{
    public int hair, shirt, pants, shoes;
    public int beard = -1, accessory = -1, hat = -1;
    public bool isFemale;
    public Color hairColor = new(0.1f, 0.1f, 0.1f, 1f);

    public int combines;
    public bool headHidden;

    AvatarModel? model;

    AvatarModel? Model => model ??= SceneObject.GetComponent<AvatarModel>();

    public static int HairCount => AvatarWardrobe.Hair.Length;
    public static int BeardCount => AvatarWardrobe.Beards.Length;
    public static int AccessoryCount => AvatarWardrobe.Accessories.Length;
    public static int HatCount => AvatarWardrobe.Hats.Length;
    public static int ShirtCount => AvatarWardrobe.Shirts.Length;
    public static int PantsCount => AvatarWardrobe.Pants.Length;
    public static int ShoesCount => AvatarWardrobe.Shoes.Length;

    /// <summary>Clamps every index into its list (beard, accessory and hat may be −1, nothing worn) and applies the look.</summary>
    public void Change()
    {
        hair = Math.Clamp(hair, 0, HairCount - 1);
        shirt = Math.Clamp(shirt, 0, ShirtCount - 1);
        pants = Math.Clamp(pants, 0, PantsCount - 1);
        shoes = Math.Clamp(shoes, 0, ShoesCount - 1);
        // the beard is clamped like the others, so a stored or stepped index past the list cannot stick
        beard = Math.Clamp(beard, -1, BeardCount - 1);
        accessory = Math.Clamp(accessory, -1, AccessoryCount - 1);
        hat = Math.Clamp(hat, -1, HatCount - 1);
        var m = Model;
        if (m == null) return;
        m.Change(m.look with
        {
            isFemale = isFemale,
            hair = hair, beard = beard, accessory = accessory, hat = hat, shirt = shirt, pants = pants, shoes = shoes,
            hairColor = hairColor,
        });
    }

    /// <summary>Only the hair colour changed: tints without rebuilding the pieces.</summary>
    public void SetHairColor(Color c)
    {
        hairColor = c;
        Model?.SetHairColor(c);
    }

    /// <summary>All seven indices to 0, then applied.</summary>
    public void ResetCloths()
    {
        hair = beard = accessory = hat = shirt = pants = shoes = 0;
        Change();
    }

    /// <summary>Rebuilds the avatar's combined mesh.</summary>
    public void CombineMesh()
    {
        combines++;
        Model?.CombineMesh();
    }

    /// <summary>Hides the head for the first-person camera.</summary>
    public void HideHead(bool hide)
    {
        headHidden = hide;
        Model?.HideHead(hide);
    }

    /// <summary>Takes the look from the saved record and applies it.</summary>
    public void Apply(PlayerStatistics s)
    {
        (hair, beard, accessory, hat, shirt, pants, shoes) = (s.hair, s.beard, s.accessory, s.hat, s.shirt, s.pants, s.shoes);
        isFemale = s.isFemale;
        hairColor = s.hairColor;
        Change();
    }

    /// <summary>Writes the look into the saved record.</summary>
    public void Store(PlayerStatistics s)
    {
        (s.hair, s.beard, s.accessory, s.hat, s.shirt, s.pants, s.shoes) = (hair, beard, accessory, hat, shirt, pants, shoes);
        s.isFemale = isFemale;
        s.hairColor = hairColor;
    }
}
