using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Poses a skeleton every frame from a blend graph driven by bool and float parameters. With
/// <see cref="applyRootMotion"/> the clips' root velocity moves the character (through its character controller when
/// it has one, else its transform); either way the frame's movement is in <see cref="DeltaPosition"/>. Rigs such as
/// <see cref="TwoHandRig"/> run right after the pose is written.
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
        root?.Bind(boneNames);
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
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i].LocalRotation = bindRotations[i] * pose.Rotations[i];
            bones[i].LocalPosition = bindPositions[i] + pose.Offsets[i];
        }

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

        foreach (var rig in rigs)
            if (rig.IsActiveAndEnabled) rig.Solve();
    }
}
