using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Skins a <see cref="SkinnedMeshData"/> on the CPU once per frame (after animation) into a regular dynamic mesh on a
/// <see cref="MeshRenderer"/> of the same object, so it is drawn like any other mesh. Vertices end up in this object's
/// local frame. Blend shapes are applied before skinning. Nothing is allocated per frame.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    SkinnedMeshData? sharedMesh;
    Mesh? output;
    Matrix4x4[] skin = [];
    float[] blendWeights = [];
    /// <summary>The animator posing these bones when it culls unseen figures (set by it).</summary>
    internal Animator? driver;

    /// <summary>One transform per bone of the mesh, in the mesh's bone order.</summary>
    public Transform[] Bones { get; set; } = [];

    public MeshRenderer? Renderer { get; private set; }

    public SkinnedMeshData? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            output = value?.CreateOutputMesh();
            skin = new Matrix4x4[value?.BoneCount ?? 0];
            blendWeights = new float[value?.BlendShapes.Count ?? 0];
            EnsureRenderer();
            if (Renderer != null) Renderer.Mesh = output;
        }
    }

    /// <summary>The skinned result that the renderer draws.</summary>
    public Mesh? Output => output;

    public Material? Material
    {
        get => Renderer?.Material;
        set { EnsureRenderer(); Renderer!.Material = value; }
    }

    /// <summary>
    /// Shows or hides the piece: switches this component and its renderer together, so a hidden piece is never drawn
    /// unskinned, even when it is hidden while its scene is still being built.
    /// </summary>
    public bool Visible
    {
        get => Enabled;
        set
        {
            Enabled = value;
            EnsureRenderer();
            if (Renderer != null) Renderer.Enabled = value;
        }
    }

    public int BlendShapeCount => blendWeights.Length;

    /// <summary>Weight of a blend shape, 0 to 1.</summary>
    public void SetBlendShapeWeight(int index, float weight) => blendWeights[index] = weight;

    public float GetBlendShapeWeight(int index) => blendWeights[index];

    public void ClearBlendShapes() => Array.Clear(blendWeights);

    void EnsureRenderer()
    {
        if (Renderer != null || !HasObject) return;
        Renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        Renderer.Mesh = output;
    }

    bool HasObject => !IsDestroyed && sceneObject != null;

    protected internal override void OnCreate()
    {
        EnsureRenderer();
    }

    protected internal override void OnEnable()
    {
        if (Renderer != null) Renderer.Enabled = true;
    }

    protected internal override void OnDisable()
    {
        if (Renderer != null) Renderer.Enabled = false;
    }

    protected internal override void OnLateFrame()
    {
        // another level of detail is drawn instead: its group skins this one again when it comes back
        if (Renderer is { DetailHidden: true }) return;
        // out of every view last frame, in a crowd that is not posed while unseen: skinned again once it is seen
        if (driver != null && Renderer != null && driver.Unseen(Renderer)) return;
        Skin();
    }

    /// <summary>Writes the current bone placements into the output mesh.</summary>
    public void Skin()
    {
        var data = sharedMesh;
        if (data == null || output == null || Bones.Length < data.BoneCount) return;
        driver?.CatchUp();
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal)) return;
        for (var b = 0; b < skin.Length; b++)
            skin[b] = data.BindPoses[b] * Bones[b].WorldMatrix * toLocal;

        var src = data.Vertices;
        var srcN = data.Normals;
        var dst = output.Vertices;
        var dstN = output.Normals;
        var hasN = srcN.Length == src.Length && dstN.Length == src.Length;
        var shapes = data.BlendShapes;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < src.Length; i++)
        {
            var p = src[i];
            var n = hasN ? srcN[i] : Vector3.Zero;
            for (var s = 0; s < blendWeights.Length; s++)
            {
                var w = blendWeights[s];
                if (w == 0f) continue;
                p += shapes[s].DeltaVertices[i] * w;
                if (hasN) n += shapes[s].DeltaNormals[i] * w;
            }
            var bw = data.Weights[i];
            var q = Vector3.Transform(p, skin[bw.Bone0]) * bw.Weight0;
            var qn = hasN ? Vector3.TransformNormal(n, skin[bw.Bone0]) * bw.Weight0 : Vector3.Zero;
            if (bw.Weight1 > 0f) { q += Vector3.Transform(p, skin[bw.Bone1]) * bw.Weight1; if (hasN) qn += Vector3.TransformNormal(n, skin[bw.Bone1]) * bw.Weight1; }
            if (bw.Weight2 > 0f) { q += Vector3.Transform(p, skin[bw.Bone2]) * bw.Weight2; if (hasN) qn += Vector3.TransformNormal(n, skin[bw.Bone2]) * bw.Weight2; }
            if (bw.Weight3 > 0f) { q += Vector3.Transform(p, skin[bw.Bone3]) * bw.Weight3; if (hasN) qn += Vector3.TransformNormal(n, skin[bw.Bone3]) * bw.Weight3; }
            dst[i] = q;
            if (hasN) dstN[i] = qn.LengthSquared() > 1e-12f ? Vector3.Normalize(qn) : qn;
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        if (src.Length > 0) output.Bounds = new Bounds(min, max);
        output.MarkChanged();
    }
}
