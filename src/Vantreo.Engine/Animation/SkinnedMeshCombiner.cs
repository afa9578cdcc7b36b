/*
 * Merges skinned pieces in one pass, growing shared vertex, bone and triangle lists piece by
 * piece. For each piece it first settles where its bones sit in the joint list, then appends the
 * vertex attributes, and last shifts the triangle indices past the vertices already there. The
 * returned bone array runs parallel to the combined mesh's bind poses and names, so the two
 * results belong together.
 */
using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Bakes several skinned pieces that share a skeleton into one mesh with one sub-mesh (one draw): vertices are
/// appended, every piece's bone indices are remapped onto the joint bone list (each bone transform once, in the
/// order first met), and bind poses come along with their bones.
/// </summary>
public static class SkinnedMeshCombiner
{
    public readonly record struct Piece(SkinnedMeshData Mesh, Transform[] Bones);

    public static (SkinnedMeshData Mesh, Transform[] Bones) Combine(IReadOnlyList<Piece> pieces, string name = "Combined")
    {
        var bones = new List<Transform>();
        var binds = new List<Matrix4x4>();
        var names = new List<string>();
        var index = new Dictionary<Transform, int>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uv = new List<Vector2>();
        var weights = new List<BoneWeight4>();
        var triangles = new List<int>();

        foreach (var (mesh, pieceBones) in pieces)
        {
            // Translates this piece's bone numbers to joint ones. If its bones are hips and head,
            // and the joint list already holds hips at 0 and spine at 1, the map becomes 0, 2.
            var map = new int[mesh.BoneCount];
            for (var b = 0; b < map.Length; b++)
            {
                var t = pieceBones[b];
                // A transform met before keeps the bind pose and name of its first piece; this
                // piece's own bind pose for it is not used.
                if (!index.TryGetValue(t, out var at))
                {
                    at = bones.Count;
                    index[t] = at;
                    bones.Add(t);
                    binds.Add(mesh.BindPoses[b]);
                    names.Add(b < mesh.BoneNames.Length ? mesh.BoneNames[b] : t.SceneObject.Name);
                }
                map[b] = at;
            }
            // Taken before the append, because it is the offset for this piece's triangles: after
            // a 100-vertex piece, index 5 becomes 105.
            var first = vertices.Count;
            var n = mesh.VertexCount;
            vertices.AddRange(mesh.Vertices);
            // Attribute arrays must stay as long as the vertex list, so a piece without matching
            // normals, colours or UVs gets zeros or white; otherwise later pieces would read the
            // wrong entries.
            normals.AddRange(mesh.Normals.Length == n ? mesh.Normals : new Vector3[n]);
            colors.AddRange(mesh.Colors.Length == n ? mesh.Colors : Enumerable.Repeat(Color.White, n));
            uv.AddRange(mesh.UV.Length == n ? mesh.UV : new Vector2[n]);
            // Unused slots are mapped too; their default bone 0 needs a valid entry in the map
            // even at weight 0.
            foreach (var w in mesh.Weights)
                weights.Add(new BoneWeight4
                {
                    Bone0 = map[w.Bone0], Weight0 = w.Weight0,
                    Bone1 = map[w.Bone1], Weight1 = w.Weight1,
                    Bone2 = map[w.Bone2], Weight2 = w.Weight2,
                    Bone3 = map[w.Bone3], Weight3 = w.Weight3,
                });
            foreach (var sub in mesh.SubMeshes)
                foreach (var i in sub) triangles.Add(first + i);
        }

        var combined = new SkinnedMeshData
        {
            Name = name,
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            UV = uv.ToArray(),
            Weights = weights.ToArray(),
            BindPoses = binds.ToArray(),
            BoneNames = names.ToArray(),
        };
        combined.SubMeshes.Add(triangles.ToArray());
        return (combined, bones.ToArray());
    }
}
