/*
 * Assembles an avatar in one pass: bones, eye point, mesh pieces, animator and hand rig, with the
 * references collected on an AvatarModel. The order matters, because the animator and the rig need
 * the finished bone array and the look is applied last, once its slots exist. The role picks the
 * animation graph and root motion; the look picks the skeleton layout.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>What an avatar is for: it decides the animator's graph and whether root motion moves it.</summary>
public enum AvatarRole
{
    Player,
    Pedestrian,
    BeachGoer,
    SeatedDriver,
}

/// <summary>Builds a skinned avatar with its skeleton, animator, hand rig, eye point, body parts and outfit slots.</summary>
public static class AvatarBuilder
{
    public static AvatarModel Build(Scene scene, AvatarLook look, AvatarRole role = AvatarRole.Player, SceneObject? parent = null, string name = "Avatar")
    {
        var root = scene.CreateObject(name, parent);
        var layout = AvatarSkeleton.Layout(look.isFemale);
        var bones = new Transform[layout.Length];
        // A bone's parent is read from the array being filled, so the layout must list parents
        // before their children. A negative parent index hangs the bone on the avatar's root.
        for (var i = 0; i < layout.Length; i++)
        {
            var b = scene.CreateObject(layout[i].Name, layout[i].Parent < 0 ? root : bones[layout[i].Parent].SceneObject);
            b.Transform.LocalPosition = layout[i].LocalPosition;
            bones[i] = b.Transform;
        }

        var model = root.AddComponent<AvatarModel>();
        model.bones = bones;
        // The eye point is a child of the head bone and follows its motion. A layout without that
        // bone name would give index -1 and throw here.
        var eyes = scene.CreateObject("EyePoint", bones[Array.FindIndex(layout, b => b.Name == AvatarSkeleton.Head)].SceneObject);
        eyes.Transform.LocalPosition = new Vector3(0, 0.14f, 0.09f);
        // The model's neck field holds this eye point, not the neck bone.
        model.neck = eyes.Transform;

        var mesh = scene.CreateObject("Mesh", root);
        // Creates an empty skinned renderer under the mesh object with the shared skin material;
        // no mesh is assigned here.
        SkinnedMeshRenderer Piece(string n)
        {
            var o = scene.CreateObject(n, mesh);
            var r = o.AddComponent<SkinnedMeshRenderer>();
            r.Material = AvatarModel.SkinMaterial;
            return r;
        }
        foreach (var part in AvatarWardrobe.BodyParts) model.parts.Add((part, Piece(part)));
        model.hairM = Piece("hair");
        model.beardM = Piece("beard");
        model.accessoryM = Piece("accessory");
        model.hatM = Piece("hat");
        model.shirtM = Piece("shirt");
        model.pantsM = Piece("pants");
        model.shoesM = Piece("shoes");
        model.combinedHead = Piece("combinedHead");
        model.combinedBody = Piece("combinedBody");
        // The combined renderers start hidden, so the separate pieces are what shows until the
        // model is combined.
        model.combinedHead.Visible = false;
        model.combinedBody.Visible = false;

        var animator = root.AddComponent<Animator>();
        model.animator = animator;
        animator.SetSkeleton(bones);
        animator.Root = role switch
        {
            AvatarRole.Pedestrian => AvatarClips.Pedestrian(),
            AvatarRole.BeachGoer => AvatarClips.BeachGoer(),
            AvatarRole.SeatedDriver => AvatarClips.SeatedDriver(),
            _ => AvatarClips.Player(),
        };
        // Only the player is moved by its clips' root velocity; for the other roles the clips just
        // pose the body.
        animator.applyRootMotion = role == AvatarRole.Player;
        // Without this the player's graph would start on its other branch, sitting at the wheel.
        if (role == AvatarRole.Player) animator.SetBool("onFoot", true);

        var steer = scene.CreateObject("RigSteer", root);
        model.rigSteer = steer.Transform;
        // The two hand targets hang under RigSteer, so moving or turning that object carries both
        // along.
        model.L2D = scene.CreateObject("L2D", steer).Transform;
        model.R2D = scene.CreateObject("R2D", steer).Transform;
        var rig = root.AddComponent<TwoHandRig>();
        Transform B(string n) => bones[Array.FindIndex(layout, b => b.Name == n)];
        rig.leftUpper = B(AvatarSkeleton.LeftUpperArm);
        rig.leftLower = B(AvatarSkeleton.LeftLowerArm);
        rig.leftHand = B(AvatarSkeleton.LeftHand);
        rig.rightUpper = B(AvatarSkeleton.RightUpperArm);
        rig.rightLower = B(AvatarSkeleton.RightLowerArm);
        rig.rightHand = B(AvatarSkeleton.RightHand);
        rig.leftTarget = model.L2D;
        rig.rightTarget = model.R2D;
        model.rig = rig;

        // Last, because the look is applied to the parts and slot renderers assigned above.
        model.Change(look);
        return model;
    }
}
