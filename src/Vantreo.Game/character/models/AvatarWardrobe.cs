/*
 * Builds the avatar's geometry from simple boxes, cones and cylinders, each hung on a named bone
 * through SkinnedPieceBuilder. AvatarModel.Change calls BuildBodyPart for the bare parts and then
 * runs one preset per outfit slot, chosen by its index in the lists here. A preset pairs a build
 * function with the names of pieces it hides, and Change collects those names and switches the
 * matching renderers off. Sizes follow the bone lengths in AvatarSkeleton, so the two must be
 * changed together.
 */
using System.Numerics;
using Vantreo.Engine;
using static Vantreo.Game.Models.AvatarSkeleton;

namespace Vantreo.Game.Models;

/// <summary>
/// The avatar's bare body parts and the preset lists of every outfit slot for both bodies. Parts are named so
/// presets can hide what they cover ("torso", "arms", "legs", "feet", "hair").
/// </summary>
public static class AvatarWardrobe
{
    /// <summary>
    /// Change compares these names by exact, case-sensitive match with the presets' hide lists, and
    /// AvatarModel.Part throws for a name it does not hold.
    /// </summary>
    public const string HeadPart = "head", TorsoPart = "torso", ArmsPart = "arms", HandsPart = "hands", LegsPart = "legs", FeetPart = "feet";
    public static readonly string[] BodyParts = [HeadPart, TorsoPart, ArmsPart, HandsPart, LegsPart, FeetPart];

    /// <summary>
    /// Colours are written into the meshes because the baked head and body are drawn with one
    /// shared material.
    /// </summary>
    static readonly Color Denim = new(0.2f, 0.28f, 0.45f), Khaki = new(0.62f, 0.55f, 0.4f), Black = new(0.08f, 0.08f, 0.09f);
    static readonly Color White = new(0.92f, 0.92f, 0.9f), Red = new(0.75f, 0.12f, 0.12f), Teal = new(0.1f, 0.5f, 0.5f), Yellow = new(0.95f, 0.75f, 0.15f);
    static readonly Color Leather = new(0.35f, 0.22f, 0.12f), Grey = new(0.45f, 0.45f, 0.48f), Gold = new(0.9f, 0.75f, 0.3f);

    /// <summary>
    /// Must equal the factor k in AvatarSkeleton.Layout, since limb lengths here repeat the bone
    /// offsets there.
    /// </summary>
    static float K(bool female) => female ? 0.95f : 1f;

    /// <summary>A limb segment hanging down from its bone: a tapered six-sided prism.</summary>
    static void Limb(MeshBuilder b, float length, float top, float bottom, Color c) =>
        b.AddCone(new Vector3(0, -length, 0), bottom, top, length, 6, c);

    public static void BuildBodyPart(string part, SkinnedPieceBuilder p, bool female, Color skin)
    {
        var k = K(female);
        // A name without a case adds no geometry and raises no error.
        switch (part)
        {
            case HeadPart:
                // At 0.11 * k the neck is slightly longer than the 0.1 * k step from Neck to Head,
                // so it reaches into the head and leaves no gap.
                p.At(Neck).AddCylinder(new Vector3(0, 0, 0), 0.055f, 0.11f * k, 6, skin);
                var h = p.At(Head);
                h.AddBox(new Vector3(0, 0.11f * k, 0.01f), new Vector3(0.19f, 0.23f, 0.21f) * k, skin);
                h.AddWedge(new Vector3(0, 0.1f * k, 0.125f * k), new Vector3(0.04f, 0.06f, 0.04f), skin);
                // The eyes sit half sunk in the face: on the male body the head's front is at z =
                // 0.115 and the eyes end at 0.118, so they stand out by 0.003.
                h.AddBox(new Vector3(-0.045f, 0.14f * k, 0.113f * k), new Vector3(0.03f, 0.02f, 0.01f), Black);
                h.AddBox(new Vector3(0.045f, 0.14f * k, 0.113f * k), new Vector3(0.03f, 0.02f, 0.01f), Black);
                h.AddBox(new Vector3(0, 0.05f * k, 0.113f * k), new Vector3(0.06f, 0.012f, 0.01f), new Color(0.55f, 0.3f, 0.28f));
                h.AddBox(new Vector3(-0.1f * k, 0.11f * k, 0), new Vector3(0.02f, 0.06f, 0.04f), skin);
                h.AddBox(new Vector3(0.1f * k, 0.11f * k, 0), new Vector3(0.02f, 0.06f, 0.04f), skin);
                break;
            case TorsoPart:
                p.At(Hips).AddBox(new Vector3(0, 0, 0), new Vector3(female ? 0.33f : 0.31f, 0.16f, 0.19f) * k, skin);
                p.At(Spine).AddBox(new Vector3(0, 0.11f * k, 0), new Vector3(female ? 0.27f : 0.3f, 0.22f, 0.18f) * k, skin);
                p.At(Chest).AddBox(new Vector3(0, 0.12f * k, 0), new Vector3(female ? 0.32f : 0.4f, 0.26f, 0.21f) * k, skin);
                break;
            case ArmsPart:
                foreach (var (u, l) in new[] { (LeftUpperArm, LeftLowerArm), (RightUpperArm, RightLowerArm) })
                {
                    // The length equals the bone offset to the elbow, and the lower end's radius
                    // of 0.045 matches the top of the forearm, so the two segments meet flush.
                    Limb(p.At(u), 0.29f * k, 0.055f, 0.045f, skin);
                    Limb(p.At(l), 0.26f * k, 0.045f, 0.036f, skin);
                }
                break;
            case HandsPart:
                foreach (var hand in new[] { LeftHand, RightHand })
                    p.At(hand).AddBox(new Vector3(0, -0.05f, 0.005f), new Vector3(0.045f, 0.1f, 0.08f) * k, skin);
                break;
            case LegsPart:
                foreach (var (u, l) in new[] { (LeftUpperLeg, LeftLowerLeg), (RightUpperLeg, RightLowerLeg) })
                {
                    Limb(p.At(u), 0.44f * k, 0.085f, 0.062f, skin);
                    Limb(p.At(l), 0.43f * k, 0.06f, 0.045f, skin);
                }
                break;
            case FeetPart:
                // The foot reaches further forward than back from the ankle. On the male body its
                // underside is 0.08 below the bone, which is the ankle's height, so it rests at y
                // = 0.
                foreach (var f in new[] { LeftFoot, RightFoot })
                    p.At(f).AddBox(new Vector3(0, -0.045f, 0.05f), new Vector3(0.09f, 0.07f, 0.22f) * k, skin);
                break;
        }
    }

    // ---- outfit presets; builders get the piece builder and whether the body is female

    static void Sleeves(SkinnedPieceBuilder p, bool f, Color c, bool longSleeves)
    {
        var k = K(f);
        foreach (var (u, l) in new[] { (LeftUpperArm, LeftLowerArm), (RightUpperArm, RightLowerArm) })
        {
            // Sleeves are wider than the bare arm (0.065 against 0.055 at the shoulder), because a
            // short sleeve leaves the arm visible and must enclose it.
            Limb(p.At(u), (longSleeves ? 0.29f : 0.15f) * k, 0.065f, 0.056f, c);
            if (longSleeves) Limb(p.At(l), 0.24f * k, 0.054f, 0.044f, c);
        }
    }

    /// <summary>
    /// length alters the hip box only. Its centre and height both grow, so at 1.2 the male hem
    /// drops from 0.045 to 0.054 below the Hips bone.
    /// </summary>
    static void Top(SkinnedPieceBuilder p, bool f, Color c, float length = 1f)
    {
        var k = K(f);
        p.At(Hips).AddBox(new Vector3(0, 0.02f * length, 0), new Vector3(f ? 0.345f : 0.325f, 0.13f * length, 0.205f) * k, c);
        p.At(Spine).AddBox(new Vector3(0, 0.11f * k, 0), new Vector3(f ? 0.285f : 0.315f, 0.23f, 0.195f) * k, c);
        p.At(Chest).AddBox(new Vector3(0, 0.115f * k, 0), new Vector3(f ? 0.335f : 0.415f, 0.25f, 0.225f) * k, c);
    }

    /// <summary>
    /// AvatarLook stores indexes into these lists, so reordering or inserting entries changes
    /// existing looks; new ones belong at the end. A shirt hides the torso it replaces, but hides
    /// the arms only when its sleeves cover them.
    /// </summary>
    public static readonly OutfitPreset[] Shirts =
    [
        new("t-shirt", (p, f) => { Top(p, f, White); Sleeves(p, f, White, false); }, TorsoPart),
        new("long sleeve", (p, f) => { Top(p, f, Red); Sleeves(p, f, Red, true); }, TorsoPart, ArmsPart),
        new("vest", (p, f) => Top(p, f, Teal), TorsoPart),
        new("hoodie", (p, f) =>
        {
            Top(p, f, Grey, 1.2f);
            Sleeves(p, f, Grey, true);
            // The hood hangs on Chest, so it stays on the back when the head turns.
            p.At(Chest).AddBox(new Vector3(0, 0.24f * K(f), -0.1f), new Vector3(0.26f, 0.1f, 0.1f), Grey);
        }, TorsoPart, ArmsPart),
    ];

    /// <summary>
    /// upper and lower are fractions of the leg segments. Shorts use 0.6 and 0: the thigh piece is
    /// 0.264 long on the male body and the shin piece is left out.
    /// </summary>
    static void Trousers(SkinnedPieceBuilder p, bool f, Color c, float upper, float lower)
    {
        var k = K(f);
        p.At(Hips).AddBox(new Vector3(0, -0.03f, 0), new Vector3(f ? 0.345f : 0.325f, 0.11f, 0.205f) * k, c);
        foreach (var (u, l) in new[] { (LeftUpperLeg, LeftLowerLeg), (RightUpperLeg, RightLowerLeg) })
        {
            Limb(p.At(u), 0.44f * k * upper, 0.095f, 0.072f, c);
            if (lower > 0) Limb(p.At(l), 0.42f * k * lower, 0.07f, 0.056f, c);
        }
    }

    /// <summary>
    /// Shorts and skirt hide nothing, because the bare legs show below them. The skirt is bound to
    /// Hips alone and does not bend with the legs.
    /// </summary>
    public static readonly OutfitPreset[] Pants =
    [
        new("jeans", (p, f) => Trousers(p, f, Denim, 1f, 1f), LegsPart),
        new("shorts", (p, f) => Trousers(p, f, Khaki, 0.6f, 0f)),
        new("skirt", (p, f) => p.At(Hips).AddCone(new Vector3(0, -0.32f * K(f), 0), 0.24f, 0.18f, 0.32f, 8, Black)),
        new("joggers", (p, f) => Trousers(p, f, Black, 1f, 1f), LegsPart),
    ];

    static void Shoe(SkinnedPieceBuilder p, bool f, Color c, float height)
    {
        var k = K(f);
        foreach (var foot in new[] { LeftFoot, RightFoot })
        {
            var b = p.At(foot);
            // Raising the centre by half of height while the box grows by height sends the extra
            // upwards. For male boots (0.1) the centre goes from -0.085 to -0.035 and the box from
            // 0.085 to 0.185, so the bottom stays put.
            b.AddBox(new Vector3(0, -0.05f + height / 2 - 0.035f, 0.05f), new Vector3(0.105f, 0.085f + height, 0.245f) * k, c);
            b.AddBox(new Vector3(0, -0.083f, 0.05f), new Vector3(0.11f, 0.02f, 0.25f) * k, White);
        }
    }

    public static readonly OutfitPreset[] Shoes =
    [
        new("sneakers", (p, f) => Shoe(p, f, Red, 0f), FeetPart),
        new("boots", (p, f) => Shoe(p, f, Leather, 0.1f), FeetPart),
        new("sandals", (p, f) =>
        {
            // Only a sole is added and no part is hidden, so the bare foot remains visible on it.
            foreach (var foot in new[] { LeftFoot, RightFoot })
                p.At(foot).AddBox(new Vector3(0, -0.078f, 0.05f), new Vector3(0.1f, 0.02f, 0.24f) * K(f), Leather);
        }),
    ];

    /// <summary>
    /// Change ends by calling SetHairColor, which overwrites the vertex colours of hair and beard.
    /// The white here does not last, and a style cannot have two colours.
    /// </summary>
    public static readonly OutfitPreset[] Hair =
    [
        new("short", (p, f) => p.At(Head).AddBox(new Vector3(0, 0.2f * K(f), -0.005f), new Vector3(0.205f, 0.07f, 0.225f) * K(f), Color.White)),
        new("long", (p, f) =>
        {
            var b = p.At(Head);
            b.AddBox(new Vector3(0, 0.2f * K(f), -0.005f), new Vector3(0.21f, 0.08f, 0.23f) * K(f), Color.White);
            // The back panel moves rigidly with Head, although it hangs below that bone.
            b.AddBox(new Vector3(0, 0.05f, -0.09f), new Vector3(0.21f, 0.28f, 0.06f) * K(f), Color.White);
        }),
        new("bun", (p, f) =>
        {
            var b = p.At(Head);
            b.AddBox(new Vector3(0, 0.2f * K(f), -0.005f), new Vector3(0.205f, 0.07f, 0.225f) * K(f), Color.White);
            b.AddSphere(new Vector3(0, 0.23f * K(f), -0.11f), 0.06f, 6, 4, Color.White);
        }),
        new("buzz", (p, f) => p.At(Head).AddBox(new Vector3(0, 0.185f * K(f), -0.01f), new Vector3(0.198f, 0.04f, 0.218f) * K(f), Color.White)),
    ];

    /// <summary>
    /// Change passes -1 for a female look, so beards are built for the male body, where K is 1, and
    /// their sizes need no scaling.
    /// </summary>
    public static readonly OutfitPreset[] Beards =
    [
        new("stubble", (p, f) => p.At(Head).AddBox(new Vector3(0, 0.03f, 0.07f), new Vector3(0.17f, 0.06f, 0.09f), Color.White)),
        new("full", (p, f) => p.At(Head).AddBox(new Vector3(0, 0.02f, 0.075f), new Vector3(0.19f, 0.1f, 0.1f), Color.White)),
        new("goatee", (p, f) => p.At(Head).AddBox(new Vector3(0, 0.01f, 0.11f), new Vector3(0.05f, 0.06f, 0.03f), Color.White)),
    ];

    /// <summary>
    /// The chain follows Chest, yet CombineMesh bakes it with the head pieces like the glasses. On
    /// the male body its front at z = 0.115 clears the shirt's 0.1125.
    /// </summary>
    public static readonly OutfitPreset[] Accessories =
    [
        new("glasses", (p, f) => p.At(Head).AddBox(new Vector3(0, 0.14f * K(f), 0.12f * K(f)), new Vector3(0.17f, 0.04f, 0.01f), Black)),
        new("sunglasses", (p, f) => p.At(Head).AddBox(new Vector3(0, 0.14f * K(f), 0.12f * K(f)), new Vector3(0.18f, 0.05f, 0.015f), new Color(0.05f, 0.05f, 0.1f))),
        new("chain", (p, f) => p.At(Chest).AddBox(new Vector3(0, 0.2f * K(f), 0.11f * K(f)), new Vector3(0.12f, 0.02f, 0.01f), Gold)),
    ];

    /// <summary>
    /// The beanie's "hair" is no body part: Change matches it against the slot renderers' object
    /// names, and the whole hairstyle disappears, including a long back panel.
    /// </summary>
    public static readonly OutfitPreset[] Hats =
    [
        new("cap", (p, f) =>
        {
            var b = p.At(Head);
            // Slightly larger than the short hair's box (0.215 against 0.205 wide), so that hair
            // stays inside the cap's sides.
            b.AddBox(new Vector3(0, 0.215f * K(f), 0), new Vector3(0.215f, 0.07f, 0.235f) * K(f), Red);
            b.AddBox(new Vector3(0, 0.19f * K(f), 0.15f), new Vector3(0.18f, 0.015f, 0.1f), Red);
        }),
        new("beanie", (p, f) => p.At(Head).AddBox(new Vector3(0, 0.22f * K(f), -0.005f), new Vector3(0.22f, 0.1f, 0.24f) * K(f), Yellow), "hair"),
        new("sun hat", (p, f) =>
        {
            var b = p.At(Head);
            b.AddCylinder(new Vector3(0, 0.19f * K(f), 0), 0.22f, 0.015f, 10, Khaki);
            // The crown starts 0.2 * K(f) up, just below the brim's upper face (0.205 on the male
            // body), so no gap shows between them.
            b.AddCylinder(new Vector3(0, 0.2f * K(f), 0), 0.12f, 0.08f, 8, Khaki);
        }),
    ];
}
