/*
 * Exercises character animation on small hand-built figures: mesh skinning, animator graphs and
 * root motion, a hand rig, and culling of unseen figures. Tests build a scene in a TestWorld, then
 * either call Skin or Solve directly or step the host by frames or seconds, and compare bones,
 * vertices or positions with numbers that can be worked out by hand. When the host drives an
 * animator, the clip poses the bones first, and the rig and the skinned mesh follow from that
 * pose, so expected values assume this order. Classes further down borrow SkinningTests.AssertNear
 * for their vector comparisons.
 */
using System.Numerics;

namespace Vantreo.Engine.Tests.Animation;

public class SkinningTests
{
    // a bar along +y from 0 to 2: the lower half follows bone 0, the upper half bone 1 (its joint at y = 1)
    static SkinnedMeshData Bar(string name = "bar")
    {
        // Two points lie on each side of the joint at y = 1 and none on it, so each vertex follows
        // exactly one bone and its expected place needs no weight blending.
        var v = new[] { new Vector3(0, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), new Vector3(0, 2, 0) };
        // A bind pose takes a vertex from mesh space into its bone's frame: bone 1's shift of −1
        // turns the tip (0, 2, 0) into (0, 1, 0), one unit above the joint. Normals all point
        // along +x so that a turn about z shows in them.
        return new SkinnedMeshData
        {
            Name = name,
            Vertices = v,
            Normals = v.Select(_ => Vector3.UnitX).ToArray(),
            Weights = [BoneWeight4.Single(0), BoneWeight4.Single(0), BoneWeight4.Single(1), BoneWeight4.Single(1)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
            BoneNames = ["lower", "upper"],
            SubMeshes = { new[] { 0, 1, 2, 1, 3, 2 } },
        };
    }

    /// <summary>
    /// The upper bone is a child of the lower one and sits at y = 1, the exact inverse of the
    /// second bind pose; at rest the two cancel and the bar keeps its shape. The returned order
    /// matches the bone order in Bar.
    /// </summary>
    static (Transform Lower, Transform Upper) Bones(Scene scene, SceneObject parent)
    {
        var lower = scene.CreateObject("lower", parent);
        var upper = scene.CreateObject("upper", lower);
        upper.Transform.LocalPosition = new Vector3(0, 1, 0);
        return (lower.Transform, upper.Transform);
    }

    [Fact]
    public void Skinning_moves_vertices_with_their_bones_and_blend_shapes_without_allocating()
    {
        using var w = new TestWorld();
        var root = w.Scene.CreateObject("figure");
        var (lower, upper) = Bones(w.Scene, root);
        var data = Bar();
        // Only vertex 1 has an offset, so at weight 0.5 it alone moves, by half of 0.2 along x.
        data.BlendShapes.Add(new BlendShape("bulge", [Vector3.Zero, new Vector3(0.2f, 0, 0), Vector3.Zero, Vector3.Zero]));
        var skinned = root.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = data;
        skinned.Bones = [lower, upper];
        // Setting the shared mesh also hands the skinned output to a MeshRenderer on the same
        // object, which is what gets drawn.
        Assert.Same(skinned.Output, root.GetComponent<MeshRenderer>()!.Mesh);

        upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // bend the top half over to −x
        skinned.SetBlendShapeWeight(0, 0.5f);
        // This first call takes any one-time buffer allocation, so that only the repeat call below
        // is measured.
        skinned.Skin();
        var before = GC.GetAllocatedBytesForCurrentThread();
        skinned.Skin();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Vertex 3 is (0, 1, 0) in the upper bone's frame; a quarter turn about z makes it (−1, 0,
        // 0), and the joint at y = 1 lifts it to (−1, 1, 0). Vertex 2 starts half as far from the
        // joint and ends at (−0.5, 1, 0).
        var o = skinned.Output!.Vertices;
        AssertNear(new Vector3(0, 0, 0), o[0]);
        AssertNear(new Vector3(0.1f, 0.5f, 0), o[1]);
        AssertNear(new Vector3(-0.5f, 1, 0), o[2]);
        AssertNear(new Vector3(-1, 1, 0), o[3]);
        // The same quarter turn carries the +x normal to +y; the joint's translation must not
        // affect it.
        AssertNear(Vector3.UnitY, skinned.Output.Normals[3]);
        Assert.Equal(0, allocated);
        // the figure itself moved away: vertices stay in its own frame
        root.Transform.Position = new Vector3(10, 0, 0);
        // The bones are children of the root and moved with it, so the result has to be taken
        // relative to the figure or x would come out 10 too large.
        skinned.Skin();
        AssertNear(new Vector3(-1, 1, 0), skinned.Output.Vertices[3]);
    }

    [Fact]
    public void Combining_pieces_remaps_their_bones_onto_one_list_and_draws_once()
    {
        using var w = new TestWorld();
        var root = w.Scene.CreateObject("figure");
        var (lower, upper) = Bones(w.Scene, root);
        var a = Bar("a");
        // the second piece lists the same bones the other way round
        var b = Bar("b");
        // Bind poses, names and weights are all swapped together; changing only some of them would
        // tie vertices to the wrong joint and bend the piece differently.
        b.BindPoses = [b.BindPoses[1], b.BindPoses[0]];
        b.BoneNames = ["upper", "lower"];
        // With two bones, 1 − index exchanges 0 and 1, so the weights 0, 0, 1, 1 become 1, 1, 0,
        // 0.
        b.Weights = b.Weights.Select(x => BoneWeight4.Single(1 - x.Bone0)).ToArray();
        // The shift along z keeps the second piece's vertices apart from the first's in the
        // combined mesh.
        b.Vertices = b.Vertices.Select(v => v + new Vector3(0, 0, 1)).ToArray();

        // Each piece comes with its transforms in its own bone order; that pairing lets the
        // combiner see that index 0 of one piece and index 1 of the other are the same bone.
        var (mesh, bones) = SkinnedMeshCombiner.Combine([new(a, [lower, upper]), new(b, [upper, lower])]);

        Assert.Equal([lower, upper], bones);
        Assert.Equal(["lower", "upper"], mesh.BoneNames);
        Assert.Single(mesh.SubMeshes);
        // Two triangles from each piece, 6 + 6 indices, end up in a single submesh.
        Assert.Equal(12, mesh.SubMeshes[0].Length);
        Assert.Equal(8, mesh.VertexCount);
        Assert.Empty(mesh.Check());
        // The last four entries were 1, 1, 0, 0 in the second piece and now point into the shared
        // list.
        Assert.Equal([0, 0, 1, 1, 0, 0, 1, 1], mesh.Weights.Select(x => x.Bone0));

        var skinned = root.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        skinned.Bones = bones;
        upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        skinned.Skin();
        AssertNear(new Vector3(-1, 1, 0), skinned.Output!.Vertices[3]);
        // Vertex 7 is the second piece's tip (4 + 3). It bends like vertex 3 and keeps its z of 1,
        // which would fail if its weights or bind poses had been remapped wrongly.
        AssertNear(new Vector3(-1, 1, 1), skinned.Output.Vertices[7]);
        Assert.Equal(1, skinned.Output.SubMeshCount);
    }

    /// <summary>
    /// Compares by straight distance, so the tolerance covers the whole vector rather than each
    /// component. Internal because the other test classes here use it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

public class AnimatorTests
{
    /// <summary>
    /// The bone names a clip writes to; r[0] in the clips below is the rotation for this single
    /// entry.
    /// </summary>
    static readonly string[] Arm = ["shoulder"];

    // a clip that turns the shoulder about x by a fixed angle, and one that swings it through a cycle
    static ProceduralClip Hold(string name, float degrees, float speed = 0f) =>
        new(name, 1f, new Vector3(0, 0, speed), Arm, (_, r, _) => r[0] = SkeletonPose.Euler(degrees, 0, 0));

    /// <summary>
    /// The phase p runs from 0 to 1 over the one-second clip, so p = 0.25 gives 90 degrees.
    /// </summary>
    static ProceduralClip Swing() =>
        new("swing", 1f, Vector3.Zero, Arm, (p, r, _) => r[0] = SkeletonPose.Euler(360f * p, 0, 0));

    /// <summary>
    /// Builds a figure with one bone. The skeleton's only transform lines up with the only name in
    /// Arm, so index 0 means the shoulder in both.
    /// </summary>
    static (Animator Animator, Transform Bone) Figure(TestWorld w, AnimatorNode root)
    {
        var o = w.Scene.CreateObject("figure");
        var bone = w.Scene.CreateObject("shoulder", o);
        var animator = o.AddComponent<Animator>();
        animator.SetSkeleton([bone.Transform]);
        animator.Root = root;
        return (animator, bone.Transform);
    }

    static float Pitch(Transform t) => MathUtil.ToEulerDegrees(t.LocalRotation).X;

    /// <summary>
    /// 0.75 lies halfway between the keys 0.5 and 1, so the pitch is halfway between 30 and 60. 2
    /// lies past the last key and is held at the last clip instead of extrapolated.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 30f)]
    [InlineData(0.75f, 45f)]
    [InlineData(1f, 60f)]
    [InlineData(2f, 60f)]
    public void A_float_parameter_blends_between_its_clips(float y, float expectedPitch)
    {
        using var w = new TestWorld();
        var (animator, bone) = Figure(w, new BlendNode1D("Y", (0f, Hold("idle", 0)), (0.5f, Hold("walk", 30)), (1f, Hold("run", 60))));
        animator.SetFloat("Y", y);
        w.Host.Frames(1);
        Assert.Equal(expectedPitch, Pitch(bone), 1);
    }

    [Fact]
    public void A_bool_parameter_cross_fades_and_pause_holds_the_pose()
    {
        using var w = new TestWorld();
        // True selects the first clip (0 degrees), false the second (80 degrees).
        var (animator, bone) = Figure(w, new SwitchNode("onFoot", new ClipNode(Hold("stand", 0)), new ClipNode(Hold("sit", 80)), fadeSeconds: 0.5f));
        animator.SetBool("onFoot", true);
        w.Host.Frames(2);
        Assert.Equal(0f, Pitch(bone), 1);

        animator.SetBool("onFoot", false);
        w.Host.Seconds(0.25f);
        // Halfway through the fade the pitch should be near 40; the wide range leaves the exact
        // curve and frame rounding open.
        Assert.InRange(Pitch(bone), 25f, 55f);
        // Brings the total to 0.65 s, past the 0.5 s fade, so only the second clip is left.
        w.Host.Seconds(0.4f);
        Assert.Equal(80f, Pitch(bone), 1);

        // The parameter changes before the pause, so an animator still running would fade back to
        // 0 within the second; a pitch held at 80 shows that time really stopped.
        animator.SetBool("onFoot", true);
        animator.Paused = true;
        w.Host.Seconds(1f);
        Assert.Equal(80f, Pitch(bone), 1);
        animator.Paused = false;
        // Disabled in the same step as unpausing, with no frame between, so the waiting switch
        // gets no chance to start.
        animator.Enabled = false;
        w.Host.Seconds(1f);
        Assert.Equal(80f, Pitch(bone), 1);
    }

    [Fact]
    public void Speed_scales_clip_time()
    {
        // One frame of 0.125 s at speed 2 advances the one-second clip by 0.25.
        using var w = new TestWorld(frameTime: 0.125f);
        var (animator, bone) = Figure(w, new ClipNode(Swing()));
        animator.speed = 2f;
        w.Host.Frames(1);
        // a quarter of the cycle after one eighth of a second at double speed
        SkinningTests.AssertNear(Vector3.Transform(Vector3.UnitY, SkeletonPose.Euler(90, 0, 0)), Vector3.Transform(Vector3.UnitY, bone.LocalRotation));
    }

    /// <summary>
    /// 1.5 m/s for one second gives 1.5 m, and a figure scaled to 0.9 covers 1.5 × 0.9 = 1.35 m.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 1.5f)]
    [InlineData(true, 0.9f, 1.35f)]
    [InlineData(false, 1f, 0f)]
    public void Root_motion_moves_the_character_only_when_switched_on(bool apply, float scale, float expectedMetres)
    {
        using var w = new TestWorld();
        var (animator, _) = Figure(w, new ClipNode(Hold("walk", 0, speed: 1.5f)));
        animator.applyRootMotion = apply;
        animator.Transform.LocalScale = new Vector3(scale);
        animator.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // facing +x
        w.Host.Seconds(1f);
        Assert.Equal(expectedMetres, animator.Transform.Position.X, 2);
        Assert.Equal(0f, animator.Transform.Position.Z, 3);
        // The step is reported even when it is not applied, so game code can move the figure
        // itself. At scale 1 and 60 frames a second it is 1.5 / 60 = 0.025 m.
        Assert.Equal(1.5f * scale / 60f, animator.DeltaPosition.Length(), 4);
    }
}

public class RootMotionControllerTests
{
    [Fact]
    public void Root_motion_walks_a_character_controller_over_the_ground_and_into_a_wall()
    {
        using var w = new TestWorld();
        var ground = w.Scene.CreateObject("ground");
        // A box one unit thick centred at −0.5 puts the walking surface at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        var wall = w.Scene.CreateObject("wall");
        wall.Transform.Position = new Vector3(0, 1, 3.5f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 2, 1));

        var figure = w.Scene.CreateObject("figure");
        figure.Transform.Position = new Vector3(0, 0.02f, 0);
        // The centre sits at half the height, so the capsule's feet are at the object's origin and
        // its y can be checked directly against the ground.
        figure.AddComponent<CharacterController>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        var bone = w.Scene.CreateObject("shoulder", figure);
        var animator = figure.AddComponent<Animator>();
        animator.SetSkeleton([bone.Transform]);
        // The clip leaves the bone alone and supplies only forward speed, so any movement comes
        // from root motion.
        animator.Root = new ClipNode(new ProceduralClip("walk", 1f, new Vector3(0, 0, 1.5f), ["shoulder"], (_, _, _) => { }));
        animator.applyRootMotion = true;

        w.Host.Seconds(1f);
        Assert.InRange(figure.Transform.Position.Z, 1.3f, 1.6f);
        Assert.InRange(figure.Transform.Position.Y, -0.05f, 0.1f);
        // Four seconds at 1.5 m/s would reach z = 6 unobstructed, far beyond the wall.
        w.Host.Seconds(3f);
        // the wall's near face is at z = 3; the capsule stops a radius short of it
        Assert.InRange(figure.Transform.Position.Z, 2.6f, 2.75f);
    }
}

public class TwoHandRigTests
{
    // an arm hanging down from the shoulder: upper 0.3, lower 0.3, hand
    static (TwoHandRig Rig, Transform Hand, Transform Target) Arm(TestWorld w)
    {
        var body = w.Scene.CreateObject("body");
        var upper = w.Scene.CreateObject("upper", body);
        upper.Transform.LocalPosition = new Vector3(-0.2f, 1.4f, 0);
        var lower = w.Scene.CreateObject("lower", upper);
        // The small z offset keeps the arm from being perfectly straight at rest.
        lower.Transform.LocalPosition = new Vector3(0, -0.3f, 0.01f);
        var hand = w.Scene.CreateObject("hand", lower);
        hand.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        var target = w.Scene.CreateObject("target");
        // About 0.45 from the shoulder, within the arm's 0.6 reach, so the hand can get there by
        // bending alone.
        target.Transform.Position = new Vector3(-0.15f, 1.2f, 0.4f);
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        var rig = body.AddComponent<TwoHandRig>();
        rig.leftUpper = upper.Transform;
        rig.leftLower = lower.Transform;
        rig.leftHand = hand.Transform;
        rig.leftTarget = target.Transform;
        return (rig, hand.Transform, target.Transform);
    }

    [Fact]
    public void At_full_weight_the_hand_lands_on_its_target()
    {
        using var w = new TestWorld();
        var (rig, hand, target) = Arm(w);
        rig.weight = 1f;
        rig.Solve();
        SkinningTests.AssertNear(target.Position, hand.Position);
        Assert.True(MathUtil.Angle(target.Rotation, hand.Rotation) < 0.5f);
        // the elbow bends, it does not stretch the bones
        var lower = hand.Parent!;
        Assert.Equal(0.3f, Vector3.Distance(lower.Position, hand.Position), 3);
    }

    [Fact]
    public void Weight_blends_from_the_animated_hand_to_the_target()
    {
        using var w = new TestWorld();
        var (rig, hand, target) = Arm(w);
        // Read before any solve, as the rig writes to the bones and this position could not be
        // recovered afterwards.
        var animated = hand.Position;
        rig.weight = 0f;
        // At weight 0 the pose stays untouched, which also means the next solve starts from the
        // same animated arm.
        rig.Solve();
        SkinningTests.AssertNear(animated, hand.Position);
        rig.weight = 0.5f;
        rig.Solve();
        SkinningTests.AssertNear(Vector3.Lerp(animated, target.Position, 0.5f), hand.Position, 0.01f);
    }

    [Fact]
    public void An_animator_runs_the_rig_after_posing()
    {
        using var w = new TestWorld();
        var (rig, hand, target) = Arm(w);
        var animator = rig.SceneObject.AddComponent<Animator>();
        var upper = rig.leftUpper!;
        animator.SetSkeleton([upper]);
        // The clip turns the upper arm anew as its phase advances. Had the rig run before it, that
        // turn would swing the hand off the target again.
        animator.Root = new ClipNode(new ProceduralClip("wave", 1f, Vector3.Zero, ["upper"], (p, r, _) => r[0] = SkeletonPose.Euler(0, 0, 90 * p)));
        rig.weight = 1f;
        w.Host.Frames(10);
        SkinningTests.AssertNear(target.Position, hand.Position);
    }
}

public class AnimatorCullingTests
{
    static readonly string[] Arm = ["shoulder"];

    // swings the shoulder through a turn a second and walks forward at 1 m/s
    static ProceduralClip Walk() =>
        new("walk", 1f, new Vector3(0, 0, 1f), Arm, (p, r, _) => r[0] = SkeletonPose.Euler(360f * p, 0, 0));

    sealed class Figure
    {
        public Animator Animator = null!;
        public Transform Bone = null!;
        public SkinnedMeshRenderer Skin = null!;
    }

    /// <summary>
    /// The skin sits on a child while the animator sits on the figure, so culling has to find the
    /// renderer below it. All vertices follow the one bone, and any change of pose shows in the two
    /// that are off the joint.
    /// </summary>
    static Figure Make(TestWorld w, string name, bool cull)
    {
        var o = w.Scene.CreateObject(name);
        var bone = w.Scene.CreateObject("shoulder", o).Transform;
        var skin = o.CreateChild("skin").AddComponent<SkinnedMeshRenderer>();
        var data = new SkinnedMeshData
        {
            Vertices = [Vector3.Zero, new Vector3(0, 1, 0), new Vector3(0, 1, 1)],
            Weights = [new BoneWeight4 { Bone0 = 0, Weight0 = 1 }, new BoneWeight4 { Bone0 = 0, Weight0 = 1 }, new BoneWeight4 { Bone0 = 0, Weight0 = 1 }],
            BindPoses = [Matrix4x4.Identity],
        };
        data.SubMeshes.Add([0, 1, 2]);
        skin.SharedMesh = data;
        skin.Bones = [bone];
        var animator = o.AddComponent<Animator>();
        animator.SetSkeleton([bone]);
        animator.Root = new ClipNode(Walk());
        animator.CullWhenUnseen = cull;
        return new Figure { Animator = animator, Bone = bone, Skin = skin };
    }

    /// <summary>
    /// Visibility is published after each host frame, so the test must keep this order for the
    /// animator to have a current answer to act on.
    /// </summary>
    static void Frames(TestWorld w, int n)
    {
        var draw = new DrawList();
        for (var i = 0; i < n; i++)
        {
            w.Host.Frames(1);
            // what the window's drawing publishes after each frame
            draw.UpdateVisibility(w.Scene);
        }
    }

    /// <summary>
    /// Both the bone directions and the skinned vertices are compared, as a bone could be up to
    /// date while its mesh is stale. Vertices are in the figure's own frame, so the two figures may
    /// stand in different places.
    /// </summary>
    static void SamePose(Figure expected, Figure actual)
    {
        SkinningTests.AssertNear(Vector3.Transform(Vector3.UnitY, expected.Bone.LocalRotation), Vector3.Transform(Vector3.UnitY, actual.Bone.LocalRotation));
        for (var i = 0; i < 3; i++) SkinningTests.AssertNear(expected.Skin.Output!.Vertices[i], actual.Skin.Output!.Vertices[i]);
    }

    [Fact]
    public void An_unseen_figure_is_neither_posed_nor_skinned_but_walks_on_and_is_seen_in_the_pose_of_now()
    {
        using var w = new TestWorld(frameTime: 0.05f);
        // a new game's quality: no sun shadow
        QualitySettings.For(w.Runtime).Level = 1;
        w.Add<Camera>("cam");
        // This one is never culled and serves as the reference for the pose at the current time.
        var seen = Make(w, "seen", cull: false);
        var culled = Make(w, "culled", cull: true);
        seen.Animator.Transform.Position = new Vector3(0, 0, 10f);
        culled.Animator.Transform.Position = new Vector3(0, 0, 10f);
        Frames(w, 3);
        Assert.False(culled.Animator.BonesCulled);
        SamePose(seen, culled);

        // behind the camera: the clock and root motion run on, the bones and the mesh stay as they were
        culled.Animator.Transform.Position = new Vector3(0, 0, -10f);
        // Gives the culling time to take effect before the snapshot is taken.
        Frames(w, 2);
        var bone = culled.Bone.LocalRotation;
        // Skinning rewrites its output in place, so without a copy the later comparison would hold
        // the array against itself.
        var mesh = (Vector3[])culled.Skin.Output!.Vertices.Clone();
        Frames(w, 3);
        Assert.True(culled.Animator.BonesCulled);
        Assert.Equal(bone, culled.Bone.LocalRotation);
        Assert.Equal(mesh, culled.Skin.Output.Vertices);
        // Walking at 1 m/s for a 0.05 s frame still reports a 0.05 m step.
        Assert.Equal(0.05f, culled.Animator.DeltaPosition.Length(), 4);

        // back in view: from the first frame it is seen it is posed and skinned as the one that was never culled
        culled.Animator.Transform.Position = new Vector3(0, 0, 10f);
        // The clip turns 18 degrees a frame, so a pose left over from before the culling would
        // show up clearly.
        Frames(w, 2);
        Assert.False(culled.Animator.BonesCulled);
        SamePose(seen, culled);

        // with the sun's shadow on, a figure out of view may still throw its shadow into it: it is posed
        QualitySettings.For(w.Runtime).Level = 2;
        culled.Animator.Transform.Position = new Vector3(0, 0, -10f);
        Frames(w, 3);
        Assert.False(culled.Animator.BonesCulled);
        SamePose(seen, culled);
    }

    [Fact]
    public void A_figure_hidden_by_its_levels_of_detail_comes_back_in_the_pose_of_now()
    {
        using var w = new TestWorld(frameTime: 0.05f);
        w.Add<Camera>("cam");
        var seen = Make(w, "seen", cull: false);
        var culled = Make(w, "culled", cull: true);
        var stand = culled.Animator.SceneObject.CreateChild("stand").AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Cube());
        var levels = culled.Animator.SceneObject.AddComponent<DetailLevels>();
        // The skin is drawn up to 20 units and the cube beyond that. At 40 the figure is still in
        // front of the camera, and only its level of detail hides the skin.
        levels.AddLevel(20f, culled.Skin.Renderer!);
        levels.AddLevel(float.PositiveInfinity, stand);
        seen.Animator.Transform.Position = new Vector3(0, 0, 10f);
        culled.Animator.Transform.Position = new Vector3(0, 0, 40f);
        Frames(w, 4);
        Assert.True(culled.Animator.BonesCulled);
        var mesh = (Vector3[])culled.Skin.Output!.Vertices.Clone();
        Frames(w, 2);
        Assert.Equal(mesh, culled.Skin.Output.Vertices);

        culled.Animator.Transform.Position = new Vector3(0, 0, 10f);
        // A single frame must be enough: the first picture that shows the skin again has to have
        // the current pose.
        Frames(w, 1);
        Assert.False(culled.Skin.Renderer!.DetailHidden);
        SamePose(seen, culled);
    }
}
