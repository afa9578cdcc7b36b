using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Poses a skeleton every frame from a blend graph driven by bool and float parameters. With
/// <see cref="applyRootMotion"/> the clips' root velocity moves the character (through its character controller when
/// it has one, else its transform); either way the frame's movement is in <see cref="DeltaPosition"/>. Rigs such as
/// <see cref="TwoHandRig"/> run right after the pose is written. With <see cref="CullWhenUnseen"/> a figure nobody
/// sees writes no bones.
/// </summary>
public sealed class Animator : Component
{
    Transform[] bones = [];
    string[] boneNames = [];
    Quaternion[] bindRotations = [];
    Vector3[] bindPositions = [];
    float[] values = new float[16];
    SkeletonPose pose = new(0);
    AnimatorNode? root;
    internal readonly List<TwoHandRig> rigs = new();
    SkinnedMeshRenderer[] skinned = [];
    bool cull, bonesBehind;
    QualitySettings? quality;

    /// <summary>Playback rate; 1 is authored speed.</summary>
    public float speed = 1f;
    /// <summary>Move the character by the clips' root motion.</summary>
    public bool applyRootMotion;

    /// <summary>Holds the pose and time where they are.</summary>
    public bool Paused { get; set; }

    /// <summary>World movement the root motion asked for in the last frame (whether or not it was applied).</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>World velocity of the root motion in the last frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// While none of the skinned renderers under it is drawn (another level of detail shown, out of reach, or out of
    /// every view in the last frame) the clock, the parameters and the root motion run on but no bone is written and
    /// no rig solved; the bones take the current pose the moment one of them is skinned again. For crowds: leave it
    /// off where something reads the bones (an eye point, a hand on a wheel seen from inside).
    /// </summary>
    public bool CullWhenUnseen
    {
        get => cull;
        set
        {
            cull = value;
            FindSkinned();
            if (!value) CatchUp();
        }
    }

    /// <summary>The bones lag the pose: nothing under the animator was drawn when it last stepped.</summary>
    public bool BonesCulled => bonesBehind;

    public IReadOnlyList<Transform> Bones => bones;
    public SkeletonPose CurrentPose => pose;

    /// <summary>Sets the bones to pose; their current local placement is taken as the bind pose.</summary>
    public void SetSkeleton(Transform[] skeleton)
    {
        bones = skeleton;
        boneNames = skeleton.Select(b => b.SceneObject.Name).ToArray();
        bindRotations = skeleton.Select(b => b.LocalRotation).ToArray();
        bindPositions = skeleton.Select(b => b.LocalPosition).ToArray();
        pose = new SkeletonPose(skeleton.Length);
        bonesBehind = false;
        root?.Bind(boneNames);
        FindSkinned();
    }

    void FindSkinned()
    {
        if (IsDestroyed || sceneObject == null) return;
        foreach (var s in skinned) if (s.driver == this) s.driver = null;
        skinned = cull ? SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>(true) : [];
        foreach (var s in skinned) s.driver = this;
    }

    /// <summary>Whether anything it poses was drawn in the last frame (or may cast a shadow into a view).</summary>
    bool AnyDrawn()
    {
        for (var i = 0; i < skinned.Length; i++)
        {
            var s = skinned[i];
            if (s.IsActiveAndEnabled && s.Renderer is { IsActiveAndEnabled: true, DetailHidden: false } r && !Unseen(r)) return true;
        }
        return false;
    }

    /// <summary>Whether a renderer it poses may go unskinned: culling, and out of every view in the last frame.</summary>
    internal bool Unseen(MeshRenderer r)
    {
        if (!cull || r.IsVisible) return false;
        quality ??= QualitySettings.For(Runtime);
        // a shadow's reach is not published: a caster out of view may still throw its shadow into one
        return !(quality.ShadowsEnabled && r.ShadowMode != ShadowMode.Off);
    }

    /// <summary>Writes the pose into the bones if they lag it (a renderer is about to be skinned).</summary>
    internal void CatchUp()
    {
        if (bonesBehind) WritePose();
    }

    void WritePose()
    {
        bonesBehind = false;
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i].LocalRotation = bindRotations[i] * pose.Rotations[i];
            bones[i].LocalPosition = bindPositions[i] + pose.Offsets[i];
        }
        foreach (var rig in rigs)
            if (rig.IsActiveAndEnabled) rig.Solve();
    }

    public AnimatorNode? Root
    {
        get => root;
        set
        {
            root = value;
            root?.Bind(boneNames);
        }
    }

    public int BoneIndex(string name) => Array.IndexOf(boneNames, name);

    float[] Values(int id)
    {
        if (id >= values.Length) Array.Resize(ref values, Math.Max(id + 1, values.Length * 2));
        return values;
    }

    public void SetFloat(int id, float value) => Values(id)[id] = value;
    public void SetFloat(string name, float value) => SetFloat(AnimatorParameter.Id(name), value);
    public float GetFloat(int id) => id < values.Length ? values[id] : 0f;
    public float GetFloat(string name) => GetFloat(AnimatorParameter.Id(name));
    public void SetBool(int id, bool value) => SetFloat(id, value ? 1f : 0f);
    public void SetBool(string name, bool value) => SetBool(AnimatorParameter.Id(name), value);
    public bool GetBool(int id) => GetFloat(id) > 0.5f;
    public bool GetBool(string name) => GetBool(AnimatorParameter.Id(name));

    protected internal override void OnEnable()
    {
        // rigs added before the animator run after it from now on
        foreach (var rig in SceneObject.GetComponents<TwoHandRig>())
        {
            rig.animator = this;
            if (!rigs.Contains(rig)) rigs.Add(rig);
        }
    }

    protected internal override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>Advances the graph by <paramref name="dt"/> seconds (times <see cref="speed"/>), poses the bones and applies root motion.</summary>
    public void Step(float dt)
    {
        DeltaPosition = Vector3.Zero;
        Velocity = Vector3.Zero;
        if (Paused || root == null) return;
        var t = dt * speed;
        root.Advance(this, t);
        root.Evaluate(this, pose);
        if (cull && !AnyDrawn()) bonesBehind = true;
        else WritePose();

        // root velocity is authored for the character at scale 1 and playback speed 1
        var scale = Transform.LossyScale.Z;
        Velocity = Vector3.Transform(pose.RootVelocity * scale * speed, Transform.Rotation);
        DeltaPosition = Velocity * dt;
        if (applyRootMotion && DeltaPosition != Vector3.Zero)
        {
            var controller = GetComponent<CharacterController>();
            if (controller is { IsActiveAndEnabled: true }) controller.SimpleMove(Velocity);
            else Transform.Position += DeltaPosition;
        }
    }
}
