/*
 * Defines the avatar's skeleton as plain data for a male and a female body. Layout gives the bones
 * with parent-relative offsets, and ModelPositions adds these up into positions in the model's
 * frame. AvatarModel.Change uses both: it moves the live bones by index when the body type
 * changes, and passes positions and names to the piece builders. Both bodies share one bone order,
 * so the same bone array serves either.
 */
using System.Numerics;

namespace Vantreo.Game.Models;

/// <summary>The avatar's bones, their parents and bind positions (metres, standing on the origin, facing +z, left is −x).</summary>
public static class AvatarSkeleton
{
    /// <summary>
    /// The wardrobe picks the bone a shape hangs on by these names.
    /// </summary>
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm", LeftLowerArm = "LeftLowerArm", LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm", RightLowerArm = "RightLowerArm", RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg", LeftLowerLeg = "LeftLowerLeg", LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg", RightLowerLeg = "RightLowerLeg", RightFoot = "RightFoot";

    /// <summary>
    /// Parent is an index into the layout array, with -1 for the root.
    /// </summary>
    public readonly record struct Bone(string Name, int Parent, Vector3 LocalPosition);

    /// <summary>Bones in parent-first order; positions are relative to the parent.</summary>
    public static Bone[] Layout(bool female)
    {
        // k scales the vertical offsets only, while shoulder and hip are half-widths set per body.
        // AvatarWardrobe.K must return the same factor, or limbs no longer end at their joints.
        var k = female ? 0.95f : 1f;
        var shoulder = female ? 0.17f : 0.195f;
        var hip = female ? 0.1f : 0.095f;
        // Parent numbers are positions in this list, so inserting a bone shifts the numbers after
        // it.
        return
        [
            new(Hips, -1, new Vector3(0, 1.0f * k, 0)),
            new(Spine, 0, new Vector3(0, 0.1f * k, 0)),
            new(Chest, 1, new Vector3(0, 0.22f * k, 0)),
            new(Neck, 2, new Vector3(0, 0.24f * k, 0)),
            new(Head, 3, new Vector3(0, 0.1f * k, 0)),
            new(LeftUpperArm, 2, new Vector3(-shoulder, 0.19f * k, 0)),
            new(LeftLowerArm, 5, new Vector3(0, -0.29f * k, 0)),
            new(LeftHand, 6, new Vector3(0, -0.26f * k, 0)),
            new(RightUpperArm, 2, new Vector3(shoulder, 0.19f * k, 0)),
            new(RightLowerArm, 8, new Vector3(0, -0.29f * k, 0)),
            new(RightHand, 9, new Vector3(0, -0.26f * k, 0)),
            new(LeftUpperLeg, 0, new Vector3(-hip, -0.05f * k, 0)),
            new(LeftLowerLeg, 11, new Vector3(0, -0.44f * k, 0)),
            new(LeftFoot, 12, new Vector3(0, -0.43f * k, 0)),
            new(RightUpperLeg, 0, new Vector3(hip, -0.05f * k, 0)),
            new(RightLowerLeg, 14, new Vector3(0, -0.44f * k, 0)),
            new(RightFoot, 15, new Vector3(0, -0.43f * k, 0)),
        ];
    }

    /// <summary>Each bone's bind position in the model's frame.</summary>
    public static Vector3[] ModelPositions(Bone[] layout)
    {
        var p = new Vector3[layout.Length];
        // Plain addition is enough because the bind pose has no rotations, and parent-first order
        // means the parent's sum is ready. Male LeftFoot: y = 1.0 - 0.05 - 0.44 - 0.43 = 0.08.
        for (var i = 0; i < layout.Length; i++)
            p[i] = layout[i].Parent < 0 ? layout[i].LocalPosition : p[layout[i].Parent] + layout[i].LocalPosition;
        return p;
    }
}
