using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Models;

/// <summary>
/// The built avatar: its skeleton and animator, the two-hand rig with the steering-wheel proxy and hand targets,
/// the eye point, the bare body parts and one skinned renderer per outfit slot, and the two baked meshes (head and
/// body). <see cref="Change"/> applies a look; <see cref="CombineMesh"/> bakes the visible pieces into two draws.
/// </summary>
public sealed class AvatarModel : Component
{
    public static readonly Material SkinMaterial = new("avatar", ShaderKind.World);

    public Animator animator = null!;
    public TwoHandRig rig = null!;
    /// <summary>Eye point for the first-person camera.</summary>
    public Transform neck = null!;
    /// <summary>Stands in for the steering wheel; the hand targets are its children.</summary>
    public Transform rigSteer = null!;
    public Transform L2D = null!, R2D = null!;
    public Transform[] bones = [];

    public readonly List<(string Name, SkinnedMeshRenderer Renderer)> parts = new();
    public SkinnedMeshRenderer hairM = null!, beardM = null!, accessoryM = null!, hatM = null!, shirtM = null!, pantsM = null!, shoesM = null!;
    public SkinnedMeshRenderer combinedHead = null!, combinedBody = null!;
    /// <summary>The unskinned stand-in drawn far from the camera (walking figures only), and the group that switches to it.</summary>
    public MeshRenderer? farFigure;
    public DetailLevels? detail;

    public AvatarLook look = new();
    bool? builtFemale;

    IEnumerable<SkinnedMeshRenderer> HeadPieces => [Part(AvatarWardrobe.HeadPart), hairM, beardM, accessoryM, hatM];
    IEnumerable<SkinnedMeshRenderer> BodyPieces => [Part(AvatarWardrobe.TorsoPart), Part(AvatarWardrobe.ArmsPart), Part(AvatarWardrobe.HandsPart), Part(AvatarWardrobe.LegsPart), Part(AvatarWardrobe.FeetPart), shirtM, pantsM, shoesM];

    public SkinnedMeshRenderer Part(string name)
    {
        foreach (var (n, r) in parts) if (n == name) return r;
        throw new ArgumentException($"no part '{name}'", nameof(name));
    }

    static int Clamp(int i, int count, int lowest) => Math.Clamp(i, lowest, count - 1);

    /// <summary>Applies a look: body type, one preset per slot (clamped into its list), hidden parts and the hair colour.</summary>
    public void Change(AvatarLook newLook)
    {
        var l = newLook with
        {
            hair = Clamp(newLook.hair, AvatarWardrobe.Hair.Length, 0),
            shirt = Clamp(newLook.shirt, AvatarWardrobe.Shirts.Length, 0),
            pants = Clamp(newLook.pants, AvatarWardrobe.Pants.Length, 0),
            shoes = Clamp(newLook.shoes, AvatarWardrobe.Shoes.Length, 0),
            hat = Clamp(newLook.hat, AvatarWardrobe.Hats.Length, -1),
            accessory = Clamp(newLook.accessory, AvatarWardrobe.Accessories.Length, -1),
            beard = Math.Min(newLook.beard, AvatarWardrobe.Beards.Length - 1),
            skinTone = Clamp(newLook.skinTone, AvatarLook.SkinTones.Length, 0),
        };
        look = l;
        animator.Paused = true;
        combinedHead.Visible = false;
        combinedBody.Visible = false;

        var layout = AvatarSkeleton.Layout(l.isFemale);
        var positions = AvatarSkeleton.ModelPositions(layout);
        var names = layout.Select(b => b.Name).ToArray();
        if (builtFemale != l.isFemale)
        {
            for (var i = 0; i < bones.Length; i++)
            {
                bones[i].LocalPosition = layout[i].LocalPosition;
                bones[i].LocalRotation = Quaternion.Identity;
            }
            animator.SetSkeleton(bones);
            builtFemale = l.isFemale;
        }

        var skin = AvatarLook.SkinTones[l.skinTone];
        foreach (var (name, r) in parts)
        {
            var p = new SkinnedPieceBuilder(positions, names);
            AvatarWardrobe.BuildBodyPart(name, p, l.isFemale, skin);
            r.SharedMesh = p.Build(name);
            r.Bones = bones;
        }

        var hidden = new HashSet<string>(StringComparer.Ordinal);
        Fill(hairM, AvatarWardrobe.Hair, l.hair);
        Fill(beardM, AvatarWardrobe.Beards, l.isFemale ? -1 : l.beard);
        Fill(accessoryM, AvatarWardrobe.Accessories, l.accessory);
        Fill(hatM, AvatarWardrobe.Hats, l.hat);
        Fill(shirtM, AvatarWardrobe.Shirts, l.shirt);
        Fill(pantsM, AvatarWardrobe.Pants, l.pants);
        Fill(shoesM, AvatarWardrobe.Shoes, l.shoes);

        foreach (var (name, r) in parts) r.Visible = !hidden.Contains(name);
        foreach (var r in new[] { hairM, beardM, accessoryM, hatM, shirtM, pantsM, shoesM })
            if (r.SharedMesh != null && hidden.Contains(r.SceneObject.Name)) r.Visible = false;

        SetHairColor(l.hairColor);
        foreach (var r in HeadPieces.Concat(BodyPieces)) r.ClearBlendShapes();
        animator.Paused = false;

        void Fill(SkinnedMeshRenderer slot, OutfitPreset[] presets, int index)
        {
            if (index < 0 || index >= presets.Length)
            {
                slot.SharedMesh = null;
                slot.Visible = false;
                return;
            }
            var p = new SkinnedPieceBuilder(positions, names);
            presets[index].Build(p, l.isFemale);
            slot.SharedMesh = p.Build(presets[index].Name);
            slot.Bones = bones;
            slot.Visible = true;
            foreach (var h in presets[index].Hides) hidden.Add(h);
        }
    }

    /// <summary>Tints hair and beard; the colour also goes to "_HairColor" on the hair, beard and head renderers.</summary>
    public void SetHairColor(Color c)
    {
        look = look with { hairColor = c };
        foreach (var r in new[] { hairM, beardM })
            if (r.SharedMesh is { } m)
            {
                Array.Fill(m.Colors, c);
                if (r.Output != null) r.Output.Colors = m.Colors;
            }
        foreach (var r in new[] { hairM, beardM, Part(AvatarWardrobe.HeadPart), combinedHead })
            r.Renderer?.Properties.SetColor(GameShaderProperty.HairColor, c);
    }

    /// <summary>Bakes the visible head pieces into <see cref="combinedHead"/> and the body pieces into <see cref="combinedBody"/>, one draw each.</summary>
    public void CombineMesh()
    {
        Bake(HeadPieces, combinedHead, "head");
        Bake(BodyPieces, combinedBody, "body");
        combinedHead.Renderer?.Properties.SetColor(GameShaderProperty.HairColor, look.hairColor);
        if (farFigure != null) farFigure.Mesh = BuildFarFigure();
    }

    /// <summary>
    /// Past <paramref name="distance"/> from the camera (at the default quality) the figure is drawn as its one-draw
    /// stand-in and the baked pieces are no longer skinned. For standing and walking figures: the stand-in stands.
    /// </summary>
    public void AddFarFigure(float distance)
    {
        if (farFigure == null)
        {
            var o = Scene.CreateObject("Far figure", SceneObject);
            farFigure = o.AddComponent<MeshRenderer>(r => r.Material = SkinMaterial);
            detail = SceneObject.AddComponent<DetailLevels>();
            detail.AddLevel(distance, [.. new[] { combinedHead.Renderer, combinedBody.Renderer }.OfType<MeshRenderer>()]);
            detail.AddLevel(float.PositiveInfinity, farFigure);
        }
        farFigure.Mesh = BuildFarFigure();
    }

    /// <summary>
    /// As <see cref="AddFarFigure"/> for a figure holding one of two poses by the animator's bool
    /// <paramref name="pose"/> (a beach-goer sitting or lying): its stand-in is made from each pose as skinned, and the
    /// one of the pose it is in is drawn. Nobody reads such a figure's bones, so out of sight they are not posed.
    /// </summary>
    public void AddPosedFarFigure(float distance, string pose)
    {
        AddFarFigure(distance);
        var id = AnimatorParameter.Id(pose);
        var was = animator.GetBool(id);
        Mesh Posed(bool value)
        {
            animator.SetBool(id, value);
            animator.Step(0f);
            combinedHead.Skin();
            combinedBody.Skin();
            return AvatarFarModel.BuildPosed("far figure " + pose, [.. new[] { combinedHead.Output, combinedBody.Output }.OfType<Mesh>()]);
        }
        var whenFalse = Posed(false);
        var whenTrue = Posed(true);
        animator.SetBool(id, was);
        animator.Step(0f);
        animator.CullWhenUnseen = true;
        SceneObject.AddComponent<PosedFarFigure>(p =>
        {
            p.animator = animator;
            p.figure = farFigure!;
            p.parameter = id;
            p.whenFalse = whenFalse;
            p.whenTrue = whenTrue;
        });
    }

    /// <summary>Past <paramref name="distance"/> nothing of the figure is drawn or skinned (a driver inside a car drawn as its stand-in).</summary>
    public void HideFar(float distance)
    {
        if (detail != null) return;
        // hidden, nothing is posed either
        animator.CullWhenUnseen = true;
        detail = SceneObject.AddComponent<DetailLevels>();
        detail.AddLevel(distance, [.. new[] { combinedHead.Renderer, combinedBody.Renderer }.OfType<MeshRenderer>()]);
        detail.AddLevel(float.PositiveInfinity);
    }

    Mesh BuildFarFigure() =>
        AvatarFarModel.Build("far figure", [.. new[] { combinedHead.SharedMesh, combinedBody.SharedMesh }.OfType<SkinnedMeshData>()]);

    static void Bake(IEnumerable<SkinnedMeshRenderer> pieces, SkinnedMeshRenderer into, string name)
    {
        var list = new List<SkinnedMeshCombiner.Piece>();
        foreach (var p in pieces)
        {
            if (!p.Enabled || p.SharedMesh == null) continue;
            list.Add(new SkinnedMeshCombiner.Piece(p.SharedMesh, p.Bones));
            p.Visible = false;
        }
        var (mesh, bones) = SkinnedMeshCombiner.Combine(list, name);
        into.SharedMesh = mesh;
        into.Bones = bones;
        into.Material = SkinMaterial;
        into.Visible = true;
    }

    /// <summary>The baked head only casts its shadow (first-person view) or is drawn normally.</summary>
    public void HideHead(bool hide)
    {
        if (combinedHead.Renderer is { } r) r.ShadowMode = hide ? ShadowMode.ShadowsOnly : ShadowMode.TwoSided;
    }

    /// <summary>Puts both hands on a steering wheel built by the vehicle models; root motion stops while driving.</summary>
    public void HoldSteeringWheel(MeshRenderer wheel)
    {
        rig.weight = 1f;
        var t = wheel.Transform;
        rigSteer.SetPositionAndRotation(t.Position, t.Rotation);
        rigSteer.LocalScale = t.LocalScale;
        if (VehiclePartMeshes.SteeringWheelOf(wheel.Mesh) is { } def)
        {
            Place(L2D, def.left);
            Place(R2D, def.right);
        }
        animator.applyRootMotion = false;
    }

    public void ReleaseSteeringWheel()
    {
        rig.weight = 0f;
        animator.applyRootMotion = true;
    }

    /// <summary>
    /// Hands the avatar's animator, rig, steering-wheel proxy, hand targets and eye point to the player component, with
    /// one hand-placement entry per steering-wheel model (its two placements ride on the proxy).
    /// </summary>
    public void ApplyTo(PlayerControlls player, VehicleCatalogue catalogue)
    {
        player.animator = animator;
        player.rig = rig;
        player.rigSteer = rigSteer;
        player.L2D = L2D;
        player.R2D = R2D;
        player.neck = neck;
        player.SteeringMeshes.Clear();
        foreach (var def in catalogue.steeringWheels)
        {
            var l = Scene.CreateObject(def.key + " L", rigSteer.SceneObject).Transform;
            var r = Scene.CreateObject(def.key + " R", rigSteer.SceneObject).Transform;
            Place(l, def.left);
            Place(r, def.right);
            player.SteeringMeshes.Add(new PlayerControlls.SteeringMesh { mesh = VehiclePartMeshes.SteeringWheel(def), L = l, R = r });
        }
    }

    static void Place(Transform hand, HandPlacement at)
    {
        hand.LocalPosition = at.position;
        hand.LocalRotation = MathUtil.FromEulerDegrees(at.rotation);
    }
}
