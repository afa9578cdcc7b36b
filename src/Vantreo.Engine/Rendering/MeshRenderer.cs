using System.Numerics;

namespace Vantreo.Engine;

public enum ShadowMode
{
    /// <summary>Seen and casts a shadow.</summary>
    On,
    /// <summary>Seen, casts no shadow.</summary>
    Off,
    /// <summary>Not seen, only casts a shadow (the first-person head).</summary>
    ShadowsOnly,
    /// <summary>Casts from both sides of its faces (thin walls, leaves).</summary>
    TwoSided,
}

/// <summary>Draws a mesh at its object's transform with one material per sub-mesh and its own property block.</summary>
public sealed class MeshRenderer : Component
{
    static readonly Action<MeshRenderer, int> setIndex = static (r, i) => r.listIndex = i;
    internal int listIndex = -1;
    RenderList? list;
    Material?[] materials = [];
    internal bool visibleThisFrame;

    public Mesh? Mesh { get; set; }

    /// <summary>One per sub-mesh; a sub-mesh past the end uses the last one.</summary>
    public Material?[] Materials { get => materials; set => materials = value ?? []; }

    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = [value];
    }

    /// <summary>Values that override the materials' for this renderer only (or shared, see <see cref="ShareProperties"/>).</summary>
    public PropertyBlock Properties { get; private set; } = new();

    /// <summary>
    /// Reads its values from <paramref name="source"/>'s block from now on: a stand-in for another renderer (a simpler
    /// level of detail) then shows whatever is set on it, with nothing copied each frame.
    /// </summary>
    public void ShareProperties(MeshRenderer source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Properties = source.Properties;
    }

    /// <summary>Held back by a <see cref="DetailLevels"/> showing another level: enabled, but neither drawn nor seen.</summary>
    public bool DetailHidden { get; internal set; }

    public ShadowMode ShadowMode { get; set; } = ShadowMode.On;

    /// <summary>
    /// Beyond this distance from the camera (scaled by the quality's detail distance) the renderer is not drawn; small
    /// things far away cost draws and triangles and show a few pixels. 0 draws it as far as the camera sees.
    /// </summary>
    public float DrawDistance { get; set; }
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Whether any camera had it inside its view in the last drawn frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Copies every value of the block into this renderer's own block (values it does not carry stay).</summary>
    public void SetPropertyBlock(PropertyBlock block) => Properties.MergeFrom(block);

    /// <summary>Copies this renderer's values into <paramref name="into"/>.</summary>
    public void GetPropertyBlock(PropertyBlock into) => into.CopyFrom(Properties);

    public Material? MaterialFor(int subMesh) =>
        materials.Length == 0 ? null : materials[Math.Min(subMesh, materials.Length - 1)];

    /// <summary>The mesh bounds in world space (empty without a mesh).</summary>
    public Bounds WorldBounds => Mesh == null ? Bounds.Empty : Mesh.Bounds.Transformed(Transform.WorldMatrix);

    public Matrix4x4 WorldMatrix => Transform.WorldMatrix;

    protected internal override void OnEnable()
    {
        RenderList.Join(ref list, Scene, static l => l.renderers, this, ref listIndex, setIndex);
    }

    protected internal override void OnDisable()
    {
        RenderList.Leave(ref list, static l => l.renderers, ref listIndex, setIndex);
        IsVisible = false;
    }
}
