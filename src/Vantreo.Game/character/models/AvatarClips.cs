/*
 * Defines the avatar's motions as functions of the cycle phase p, and the graphs that choose
 * between them. A clip writes bone rotations in degrees into r and position offsets into o, both
 * indexed by the bone constants, and carries a root velocity for avatars that use root motion. The
 * clips are static and shared, while the graph methods build new nodes on each call, so avatars do
 * not share blend state.
 */
using System.Numerics;
using Vantreo.Engine;
using static Vantreo.Game.Models.AvatarSkeleton;

namespace Vantreo.Game.Models;

/// <summary>
/// The avatar's motions, computed from the cycle phase, and the blend graphs that pick between them:
/// the player's ("onFoot", "Swim", "Y", "X", "Swim blend"), a pedestrian's ("walk"), a beach-goer's ("pos") and a seated driver's.
/// </summary>
public static class AvatarClips
{
    /// <summary>Root-motion speeds at scale 1, metres per second.</summary>
    public const float WalkSpeed = 1.5f, RunSpeed = 4.5f, BackSpeed = 1.1f, SideSpeed = 1.3f, SwimSpeed = 1.2f;

    /// <summary>
    /// The order must match the index constants below, since the poses write by index. The array
    /// must also stay above the clips: static initialisers run in textual order, and the clips read
    /// it when they are created.
    /// </summary>
    static readonly string[] Bones =
    [
        Hips, Spine, Chest, Neck, Head, LeftUpperArm, LeftLowerArm, RightUpperArm, RightLowerArm,
        LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    ];
    const int H = 0, Sp = 1, Ch = 2, Nk = 3, Hd = 4, LUA = 5, LLA = 6, RUA = 7, RLA = 8, LUL = 9, LLL = 10, LF = 11, RUL = 12, RLL = 13, RF = 14;

    /// <summary>
    /// Angles are in degrees. On thighs and upper arms a negative x swings the limb forward, as in
    /// the driving pose.
    /// </summary>
    static Quaternion E(float x, float y = 0, float z = 0) => SkeletonPose.Euler(x, y, z);

    static ProceduralClip Clip(string name, float duration, Vector3 root, ProceduralClip.PoseFunction f) => new(name, duration, root, Bones, f);

    /// <summary>A stride: legs swing by <paramref name="swing"/>, knees bend up to <paramref name="knee"/>, arms counter-swing.</summary>
    static ProceduralClip.PoseFunction Stride(float swing, float knee, float arm, float elbow, float lean, float bob, float direction = 1f)
    {
        // Walk as an example: at p = 0.25 the sine is 1 and the cosine 0, so the left thigh is 24
        // degrees forward, the right 24 back, and both knees are at 5.
        return (p, r, o) =>
        {
            // A direction of -1 flips the sine and keeps the cosine, which runs the same stride
            // backwards.
            var a = MathF.Tau * p * direction;
            var s = MathF.Sin(a);
            var c = MathF.Cos(a);
            r[LUL] = E(-swing * s);
            r[RUL] = E(swing * s);
            // The left knee bends while the cosine is positive, which in a forward stride is when
            // that leg travels from back to front. At p = 0 a walk gives 5 + 40 = 45 degrees on
            // the left and 5 on the right.
            r[LLL] = E(5 + knee * MathF.Max(0, c));
            r[RLL] = E(5 + knee * MathF.Max(0, -c));
            r[LF] = E(-10 * MathF.Max(0, c));
            r[RF] = E(-10 * MathF.Max(0, -c));
            r[LUA] = E(arm * s, 0, -4);
            r[RUA] = E(-arm * s, 0, 4);
            r[LLA] = E(-elbow);
            r[RLA] = E(-elbow);
            r[Sp] = E(lean, 6 * s);
            // The neck takes back half of the spine's lean.
            r[Nk] = E(-lean * 0.5f);
            // The hips move between -bob and 0: highest as the legs pass each other, lowest at
            // full stride, twice per cycle.
            o[H] = new Vector3(0, bob * MathF.Abs(c) - bob, 0);
        };
    }

    public static readonly ProceduralClip Idle = Clip("idle", 3.2f, Vector3.Zero, (p, r, o) =>
    {
        var b = MathF.Sin(MathF.Tau * p);
        r[Ch] = E(1.5f * b);
        r[LUA] = E(2 * b, 0, -6);
        r[RUA] = E(2 * b, 0, 6);
        r[LLA] = E(-10);
        r[RLA] = E(-10);
        // Half a sine wave: 0 at both ends of the cycle and 8 degrees in the middle, so the head
        // turns to one side only.
        r[Hd] = E(0, 8 * MathF.Sin(MathF.Tau * p * 0.5f));
    });

    /// <summary>
    /// Speed times duration is the ground covered per cycle, here 1.5 × 1.05 = 1.575 m. Changing
    /// the speed, duration or swing alone makes the feet slide.
    /// </summary>
    public static readonly ProceduralClip Walk = Clip("walk", 1.05f, new Vector3(0, 0, WalkSpeed), Stride(24, 40, 22, 15, 2, 0.025f));
    public static readonly ProceduralClip Run = Clip("run", 0.68f, new Vector3(0, 0, RunSpeed), Stride(44, 85, 45, 80, 9, 0.05f));
    public static readonly ProceduralClip WalkBack = Clip("walk back", 1.1f, new Vector3(0, 0, -BackSpeed), Stride(18, 30, 14, 15, -2, 0.02f, direction: -1f));

    /// <summary>
    /// The sign only sets the direction of the root velocity; the pose is the same for left and
    /// right.
    /// </summary>
    static ProceduralClip Side(string name, float sign) => Clip(name, 0.9f, new Vector3(sign * SideSpeed, 0, 0), (p, r, o) =>
    {
        var s = MathF.Sin(MathF.Tau * p);
        // Both thighs roll the same way, while the knees below bend in turn, one in each half of
        // the cycle.
        r[LUL] = E(0, 0, -14 * s);
        r[RUL] = E(0, 0, -14 * s);
        r[LLL] = E(5 + 20 * MathF.Max(0, s));
        r[RLL] = E(5 + 20 * MathF.Max(0, -s));
        r[LUA] = E(0, 0, -8);
        r[RUA] = E(0, 0, 8);
        r[LLA] = E(-15);
        r[RLA] = E(-15);
        o[H] = new Vector3(0, -0.015f * MathF.Abs(s), 0);
    });

    public static readonly ProceduralClip WalkLeft = Side("walk left", -1f);
    public static readonly ProceduralClip WalkRight = Side("walk right", 1f);

    /// <summary>Upright in deep water, sculling with the arms.</summary>
    public static readonly ProceduralClip Tread = Clip("tread water", 1.6f, Vector3.Zero, (p, r, o) =>
    {
        var s = MathF.Sin(MathF.Tau * p);
        // The arms mirror each other, held out between 55 and 85 degrees.
        r[LUA] = E(-20, 0, -70 + 15 * s);
        r[RUA] = E(-20, 0, 70 - 15 * s);
        r[LLA] = E(-30);
        r[RLA] = E(-30);
        r[LUL] = E(-20 * s);
        r[RUL] = E(20 * s);
        r[LLL] = E(30);
        r[RLL] = E(30);
        o[H] = new Vector3(0, -0.55f, 0);
    });

    /// <summary>Front crawl: the body lies forward, arms windmill, legs flutter.</summary>
    public static readonly ProceduralClip Crawl = Clip("swim", 1.3f, new Vector3(0, 0, SwimSpeed), (p, r, o) =>
    {
        var a = 360f * p;
        r[H] = E(80);
        r[LUA] = E(-a);
        // Half a turn behind the left arm, so the arms alternate; each makes one full circle per
        // cycle.
        r[RUA] = E(-a - 180);
        r[LLA] = E(-15);
        r[RLA] = E(-15);
        // Three leg kicks for one turn of the arms.
        var k = MathF.Sin(MathF.Tau * p * 3);
        r[LUL] = E(12 * k);
        r[RUL] = E(-12 * k);
        // Bends the head back against the 80 degree pitch of the body.
        r[Nk] = E(-45);
        o[H] = new Vector3(0, -0.75f, 0);
    });

    /// <summary>Sitting at the wheel: thighs forward, shins down, arms reaching forward (the hand rig puts the hands on the rim).</summary>
    public static readonly ProceduralClip Drive = Clip("drive", 4f, Vector3.Zero, (p, r, o) =>
    {
        // The phase is not used, so the pose is still.
        r[Sp] = E(-4);
        r[LUL] = E(-85, 0, -4);
        r[RUL] = E(-85, 0, 4);
        r[LLL] = E(70);
        r[RLL] = E(70);
        r[LF] = E(-10);
        r[RF] = E(-10);
        r[LUA] = E(-45, 0, -8);
        r[RUA] = E(-45, 0, 8);
        r[LLA] = E(-45);
        r[RLA] = E(-45);
        o[H] = new Vector3(0, -0.93f, 0.05f);
    });

    public static readonly ProceduralClip SitOnSand = Clip("sit on sand", 5f, Vector3.Zero, (p, r, o) =>
    {
        r[Sp] = E(-12);
        r[LUL] = E(-80, 0, -8);
        r[RUL] = E(-80, 0, 8);
        r[LLL] = E(25);
        r[RLL] = E(25);
        r[LUA] = E(35, 0, -15);
        r[RUA] = E(35, 0, 15);
        // The slow turn of the head is the only movement in this clip.
        r[Hd] = E(0, 10 * MathF.Sin(MathF.Tau * p));
        o[H] = new Vector3(0, -0.88f, 0);
    });

    public static readonly ProceduralClip LieOnSand = Clip("lie on sand", 6f, Vector3.Zero, (p, r, o) =>
    {
        // Pitches the body the opposite way from the crawl, so the figure lies on its back.
        r[H] = E(-90);
        r[LUA] = E(0, 0, -10);
        r[RUA] = E(0, 0, 10);
        r[Ch] = E(1.5f * MathF.Sin(MathF.Tau * p));
        r[Nk] = E(15);
        o[H] = new Vector3(0, -0.86f, 0);
    });

    /// <summary>The player's graph: on foot walking (forward/back by "Y", sideways by "X") or swimming ("Swim blend"), else sitting at the wheel.</summary>
    public static AnimatorNode Player() =>
        new SwitchNode("onFoot",
            new SwitchNode("Swim",
                new BlendNode1D("Swim blend", (0f, Tread), (1f, Crawl)),
                new BlendNode2D("X", "Y",
                    (new Vector2(0, 0), Idle), (new Vector2(0, 0.5f), Walk), (new Vector2(0, 1f), Run), (new Vector2(0, -0.5f), WalkBack),
                    (new Vector2(-0.5f, 0), WalkLeft), (new Vector2(0.5f, 0), WalkRight)),
                fadeSeconds: 0.4f),
            new ClipNode(Drive),
            fadeSeconds: 0.2f);

    /// <summary>
    /// The first node plays while the parameter is true, so a pedestrian with "walk" unset stands
    /// idle.
    /// </summary>
    public static AnimatorNode Pedestrian() => new SwitchNode("walk", new ClipNode(Walk), new ClipNode(Idle), fadeSeconds: 0.3f);

    /// <summary>
    /// Sits while "pos" is true and lies down otherwise. A fade of zero makes the change a cut,
    /// with no blend between the two poses.
    /// </summary>
    public static AnimatorNode BeachGoer() => new SwitchNode("pos", new ClipNode(SitOnSand), new ClipNode(LieOnSand), fadeSeconds: 0f);

    /// <summary>
    /// A single clip with no parameter to set; it shares the driving pose with the player.
    /// </summary>
    public static AnimatorNode SeatedDriver() => new ClipNode(Drive);
}
