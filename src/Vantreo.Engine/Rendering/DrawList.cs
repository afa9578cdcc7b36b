using System.Numerics;
using System.Runtime.InteropServices;

namespace Vantreo.Engine;

/// <summary>One sub-mesh to draw with one material at one pose.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 World;

    /// <summary>The renderer's own values, or null (trails).</summary>
    public PropertyBlock? Properties;

    /// <summary>Squared distance from the camera to the nearest point of the world bounds.</summary>
    public float DistanceSq;

    /// <summary>The mesh's bounds in the world (which lamps can reach it).</summary>
    public Bounds WorldBounds;
    public MeshRenderer? Renderer;
    public bool TwoSidedShadow;

    /// <summary>The cells of a big still sub-mesh, of which this item draws <see cref="CellCount"/> from <see cref="Cell"/> on; null: the whole sub-mesh.</summary>
    public MeshClusters? Clusters;
    public int Cell, CellCount;

    // 1 + the renderer's place in the list of renderers awaiting the occlusion test; 0 for none
    internal int pendingIndex;

    /// <summary>The run of the sub-mesh's triangles (in its cell order) this item draws; <paramref name="whole"/> for all of them.</summary>
    public readonly (int First, int Count) Triangles(int whole)
    {
        if (Clusters == null) return (0, whole);
        var cells = Clusters.Cells;
        var first = cells[Cell].FirstTriangle;
        var last = cells[Cell + CellCount - 1];
        return (first, last.FirstTriangle + last.TriangleCount - first);
    }
}

/// <summary>
/// What one camera draws this frame, culled against its view and ordered: opaque items by queue, then material, then
/// near to far (fewer state changes, early depth rejects); transparent items by queue, then far to near. Reused
/// every frame, so building it does not allocate once the lists have grown.
/// </summary>
public sealed class DrawList
{
    public static readonly Material DefaultMaterial = new("Default", ShaderKind.World) { MainColor = new Color(0.8f, 0.8f, 0.8f) };
    public static readonly Material DefaultTrailMaterial = new("Trail", ShaderKind.Transparent);

    // cached delegates: sorting through an IComparer would wrap it in a new delegate every call
    static readonly Comparison<DrawItem> opaqueOrder = OpaqueOrder;
    static readonly Comparison<DrawItem> transparentOrder = TransparentOrder;

    public List<DrawItem> Opaque { get; } = new();
    public List<DrawItem> Transparent { get; } = new();

    /// <summary>Everything that casts a sun shadow near the camera, including shadow-only renderers.</summary>
    public List<DrawItem> ShadowCasters { get; } = new();

    public int CulledCount { get; private set; }

    /// <summary>Shadow casters further than this from the camera are skipped.</summary>
    public float ShadowDistance { get; set; } = 120f;

    /// <summary>Multiplies every renderer's <see cref="MeshRenderer.DrawDistance"/> (the quality's detail distance).</summary>
    public float DetailDistance { get; set; } = 1f;

    /// <summary>Frustum of the camera being gathered (set by <see cref="Append"/>).</summary>
    public Frustum Frustum { get; private set; }

    /// <summary>What new lists start with for <see cref="OcclusionCulling"/> (a switch for comparing runs).</summary>
    public static bool OcclusionByDefault { get; set; } = true;

    /// <summary>
    /// Whether a perspective camera also leaves out what stands wholly behind the scenes' <see cref="Occluder"/>s. Only
    /// the view is culled so: shadow casters stay. Applied by <see cref="Sort"/>, once every scene is appended.
    /// </summary>
    public bool OcclusionCulling { get; set; } = OcclusionByDefault;

    /// <summary>Occluders further than this from the camera are not drawn into the occlusion picture.</summary>
    public float OccluderDistance { get; set; } = 400f;

    /// <summary>
    /// How far a renderer's box is grown to tell whether it is seen (<see cref="MeshRenderer.IsVisible"/>): something
    /// about to come out from behind a building counts as seen a moment early, so what skips work while unseen (posing,
    /// lights) has caught up by the time it shows. What is drawn is tested without it.
    /// </summary>
    public float VisibilityMargin { get; set; } = 2f;

    /// <summary>Renderers in view but hidden behind occluders (also counted in <see cref="CulledCount"/>).</summary>
    public int OccludedCount { get; private set; }

    /// <summary>Cells of big sub-meshes hidden behind occluders (also counted in <see cref="CulledCells"/>).</summary>
    public int OccludedCells { get; private set; }

    /// <summary>The occlusion picture of the last camera appended.</summary>
    public OcclusionBuffer Occlusion { get; } = new();

    // renderers the frustum kept, seen only if the occluders leave them so
    readonly List<Pending> pending = new();

    struct Pending(MeshRenderer renderer, Bounds bounds)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Bounds Bounds = bounds;
        /// <summary>Hidden even grown by the margin: neither drawn nor seen.</summary>
        public bool Hidden;
        /// <summary>Seen (within the margin) but its own box hidden, once tested: 0 untested, 1 drawn, 2 not drawn.</summary>
        public byte Drawn;
    }

    readonly List<DrawItem> kept = new();
    Camera? occlusionCamera;
    bool occluding;
    Vector3 eye;

    public void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        ShadowCasters.Clear();
        CulledCount = 0;
        CulledCells = 0;
        OccludedCount = 0;
        OccludedCells = 0;
        // anything left undecided (appended but never sorted) counts as seen
        for (var i = 0; i < pending.Count; i++) pending[i].Renderer.visibleThisFrame = true;
        pending.Clear();
        occlusionCamera = null;
        occluding = false;
    }

    /// <summary>Fills the list for <paramref name="camera"/> from the scene's renderers and trails.</summary>
    public void Build(RenderList list, Camera camera)
    {
        Clear();
        Append(list, camera);
        Sort();
    }

    /// <summary>Orders what <see cref="Append"/> gathered.</summary>
    public void Sort()
    {
        Occlude();
        Opaque.Sort(opaqueOrder);
        Transparent.Sort(transparentOrder);
    }

    /// <summary>Adds one scene's visible items (a camera kept across scenes sees both); call <see cref="Sort"/> after.</summary>
    public void Append(RenderList list, Camera camera)
    {
        var frustum = camera.GetFrustum();
        Frustum = frustum;
        eye = camera.Transform.Position;
        BeginOcclusion(list, camera, frustum);
        var mask = camera.CullingMask;
        var shadowSq = ShadowDistance * ShadowDistance;
        var renderers = list.renderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var mr = renderers[r];
            var mesh = mr.Mesh;
            if (mesh == null || mesh.VertexCount == 0 || mr.DetailHidden) continue;
            if (!mask.Contains(mr.SceneObject.Layer)) continue;
            var world = mr.Transform.WorldMatrix;
            var bounds = mesh.Bounds.Transformed(world);
            var distSq = bounds.SqrDistance(eye);
            if (mr.DrawDistance > 0f)
            {
                var reach = mr.DrawDistance * DetailDistance;
                if (distSq > reach * reach)
                {
                    if (mr.ShadowMode != ShadowMode.ShadowsOnly) CulledCount++;
                    continue;
                }
            }
            var castsShadow = mr.ShadowMode != ShadowMode.Off && distSq <= shadowSq;
            var seen = mr.ShadowMode != ShadowMode.ShadowsOnly && frustum.Intersects(bounds);
            var pendingIndex = 0;
            if (seen)
            {
                if (occluding)
                {
                    pending.Add(new Pending(mr, bounds));
                    pendingIndex = pending.Count;
                }
                else mr.visibleThisFrame = true;
            }
            else if (mr.ShadowMode != ShadowMode.ShadowsOnly) CulledCount++;
            if (!seen && !castsShadow) continue;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.GetTriangles(s).Length == 0) continue;
                var mat = mr.MaterialFor(s) ?? DefaultMaterial;
                var item = new DrawItem
                {
                    Mesh = mesh, SubMesh = s, Material = mat, World = world, Properties = mr.Properties,
                    DistanceSq = distSq, WorldBounds = bounds, Renderer = mr, TwoSidedShadow = mr.ShadowMode == ShadowMode.TwoSided,
                    pendingIndex = pendingIndex,
                };
                var shadowed = castsShadow && !mat.IsTransparent && mat.Kind != ShaderKind.Sky;
                if (MeshClusters.For(mesh, s) is { } clusters)
                {
                    var reach = mr.DrawDistance > 0f ? mr.DrawDistance * DetailDistance : float.PositiveInfinity;
                    AppendCells(item, clusters, seen, shadowed, frustum, eye, shadowSq, reach * reach);
                    continue;
                }
                if (seen) (mat.IsTransparent ? Transparent : Opaque).Add(item);
                if (shadowed) ShadowCasters.Add(item);
            }
        }
        var trails = list.trails;
        for (var t = 0; t < trails.Count; t++)
        {
            var tr = trails[t];
            var mesh = tr.Mesh;
            if (mesh == null || tr.PieceCount == 0 || !mask.Contains(tr.SceneObject.Layer)) continue;
            if (!frustum.Intersects(mesh.Bounds)) { CulledCount++; continue; }
            Transparent.Add(new DrawItem
            {
                Mesh = mesh, SubMesh = 0, Material = tr.Material ?? DefaultTrailMaterial, World = Matrix4x4.Identity,
                DistanceSq = mesh.Bounds.SqrDistance(eye), WorldBounds = mesh.Bounds,
            });
        }
    }

    /// <summary>Cells of a big sub-mesh culled one by one against the view and the shadow's reach.</summary>
    public int CulledCells { get; private set; }

    // cells next to each other in the cell order that are both kept make one item (one draw of a run of triangles)
    // a renderer's draw distance holds per cell too: a merged block's far cells go while its near ones stay
    void AppendCells(DrawItem item, MeshClusters clusters, bool seen, bool shadowed, in Frustum frustum, Vector3 eye, float shadowSq, float reachSq)
    {
        var cells = clusters.Cells;
        var list = item.Material.IsTransparent ? Transparent : Opaque;
        item.Clusters = clusters;
        DrawItem view = default, shadow = default;
        bool viewOpen = false, shadowOpen = false;
        for (var c = 0; c < cells.Length; c++)
        {
            var box = cells[c].Bounds.Transformed(item.World);
            var distSq = box.SqrDistance(eye);
            var near = distSq <= reachSq;
            var inView = near && seen && frustum.Intersects(box);
            var casts = near && shadowed && distSq <= shadowSq;
            if (!inView) CulledCells++;
            Extend(ref view, ref viewOpen, inView, list, item, c, box, distSq);
            Extend(ref shadow, ref shadowOpen, casts, ShadowCasters, item, c, box, distSq);
        }
        if (viewOpen) list.Add(view);
        if (shadowOpen) ShadowCasters.Add(shadow);
    }

    static void Extend(ref DrawItem run, ref bool open, bool keep, List<DrawItem> into, in DrawItem item, int cell, in Bounds box, float distSq)
    {
        if (!keep)
        {
            if (open) into.Add(run);
            open = false;
            return;
        }
        if (!open)
        {
            run = item;
            run.Cell = cell;
            run.CellCount = 1;
            run.WorldBounds = box;
            run.DistanceSq = distSq;
            open = true;
            return;
        }
        run.CellCount++;
        run.WorldBounds = run.WorldBounds.Encapsulate(box);
        run.DistanceSq = MathF.Min(run.DistanceSq, distSq);
    }

    // the first scene appended for a camera clears the picture; each scene draws its own occluders into it
    void BeginOcclusion(RenderList list, Camera camera, in Frustum frustum)
    {
        if (occlusionCamera != camera)
        {
            // a second camera without a Clear between: its items cannot share the first one's picture
            var first = occlusionCamera == null;
            occlusionCamera = camera;
            occluding = first && OcclusionCulling && Occlusion.Begin(camera);
        }
        if (!occluding || list.Scene.TryGetService<OccluderSet>() is not { } set) return;
        var reachSq = OccluderDistance * OccluderDistance;
        var items = set.items;
        for (var i = 0; i < items.Count; i++)
        {
            var o = items[i];
            if (!camera.CullingMask.Contains(o.SceneObject.Layer)) continue;
            var world = o.Transform.WorldMatrix;
            var box = new Bounds(o.Center - o.Size * 0.5f, o.Center + o.Size * 0.5f).Transformed(world);
            if (box.SqrDistance(eye) > reachSq || !frustum.Intersects(box)) continue;
            Occlusion.Draw(world, o.Center, o.Size);
        }
    }

    // drops what the occluders hide: whole items, or the hidden cells out of a run (splitting it)
    void Occlude()
    {
        var on = occluding && Occlusion.OccluderCount > 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            var grow = new Vector3(VisibilityMargin);
            if (on && Occlusion.IsHidden(new Bounds(p.Bounds.Min - grow, p.Bounds.Max + grow)))
            {
                p.Hidden = true;
                pending[i] = p;
                OccludedCount++;
                CulledCount++;
            }
            else p.Renderer.visibleThisFrame = true;
        }
        if (on)
        {
            Filter(Opaque);
            Filter(Transparent);
        }
        pending.Clear();
        occluding = false;
    }

    void Filter(List<DrawItem> list)
    {
        kept.Clear();
        splitAny = false;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.Renderer == null || item.Material.Kind == ShaderKind.Sky || item.pendingIndex == 0) { kept.Add(item); continue; }
            // the renderer's own box holds all of its sub-meshes and cells
            ref var p = ref CollectionsMarshal.AsSpan(pending)[item.pendingIndex - 1];
            if (item.Clusters != null)
            {
                if (p.Hidden) { OccludedCells += item.CellCount; CulledCells += item.CellCount; splitAny = true; }
                else FilterCells(item);
                continue;
            }
            if (!p.Hidden && p.Drawn == 0)
            {
                p.Drawn = Occlusion.IsHidden(p.Bounds) ? (byte)2 : (byte)1;
                if (p.Drawn == 2) { OccludedCount++; CulledCount++; }
            }
            if (!p.Hidden && p.Drawn == 1) kept.Add(item);
        }
        if (kept.Count == list.Count && !splitAny) { kept.Clear(); return; }
        list.Clear();
        list.AddRange(kept);
        kept.Clear();
    }

    bool splitAny;

    void FilterCells(in DrawItem item)
    {
        var cells = item.Clusters!.Cells;
        DrawItem run = default;
        var open = false;
        for (var c = item.Cell; c < item.Cell + item.CellCount; c++)
        {
            var box = cells[c].Bounds.Transformed(item.World);
            var hidden = Occlusion.IsHidden(box);
            if (hidden) { OccludedCells++; CulledCells++; splitAny = true; }
            Extend(ref run, ref open, !hidden, kept, item, c, box, box.SqrDistance(eye));
        }
        if (open) kept.Add(run);
    }

    /// <summary>
    /// Culls the scene against each of its cameras and publishes <see cref="MeshRenderer.IsVisible"/>, as a drawn
    /// frame would. For headless runs, where nothing is drawn; the desktop backend does this while drawing.
    /// </summary>
    public void UpdateVisibility(Scene scene)
    {
        var list = RenderList.For(scene);
        BeginVisibility(list);
        var cams = list.cameras;
        for (var i = 0; i < cams.Count; i++)
        {
            Clear();
            Append(list, cams[i]);
            Occlude();
        }
        Clear();
        EndVisibility(list);
    }

    /// <summary>Call before building the frame's lists: visibility is then gathered afresh.</summary>
    public static void BeginVisibility(RenderList list)
    {
        foreach (var r in list.renderers) r.visibleThisFrame = false;
    }

    /// <summary>Call after every camera is built: publishes <see cref="MeshRenderer.IsVisible"/>.</summary>
    public static void EndVisibility(RenderList list)
    {
        foreach (var r in list.renderers) r.IsVisible = r.visibleThisFrame;
    }

    static int OpaqueOrder(DrawItem a, DrawItem b)
    {
        var q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (q != 0) return q;
        var m = a.Material.Id.CompareTo(b.Material.Id);
        if (m != 0) return m;
        return a.DistanceSq.CompareTo(b.DistanceSq);
    }

    static int TransparentOrder(DrawItem a, DrawItem b)
    {
        var q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (q != 0) return q;
        return b.DistanceSq.CompareTo(a.DistanceSq);
    }
}
