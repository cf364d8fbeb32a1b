using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

public partial class GameBehaviour
{
    /// <summary>Spacing of the vertices of a sampled path; one road segment joins two of them.</summary>
    internal const float VertexSpacing = 0.5f;

    /// <summary>The object the main path hangs on (the path itself is in world space).</summary>
    public GameObject pathObject;

    /// <summary>
    /// The main road of the current level, drawn from the shared generator: a run-up, the start, a short
    /// straight, then <c>curves</c> jittered anchors forward, ending in a straight approach.
    /// </summary>
    public VertexPath generatePath(Vector3 startPoint, float runup)
    {
        int L = Level;
        bool linear = Configs.LegacyABTests.Linear;
        var rules = LevelRules.For(L, Configs.LegacyABTests.MoreLevels, linear);
        var drawn = LevelGenerator.SamplePath(GameRandom.Shared, MyConstants.Entry(L), linear, rules, startPoint, runup);
        pathObject = new GameObject("thepath");
        return drawn;
    }

    // A retry rebuilds the same level: its path comes from the same anchors, so keep the last few samplings.
    private static PathCache s_RecentPaths => s_RecentPathsSlot.Value;
    private static readonly GameLocal<PathCache> s_RecentPathsSlot = new(() => new(4));

    internal static PathCache RecentPaths => s_RecentPaths;

    /// <summary>Drops the kept samplings, so the next build samples its path afresh (benchmarks of a first build).</summary>
    internal static void ForgetPaths() => s_RecentPaths.Clear();

    /// <summary>
    /// Sampled paths by their exact anchors and sampling, with the segment meshes built along each. Neither
    /// a sampled path nor a segment mesh is changed after it is made, so later builds may share them.
    /// </summary>
    internal sealed class PathCache(int capacity)
    {
        private readonly List<(Vector3[] anchors, bool even, VertexPath path, Dictionary<(int, float, float), Mesh> meshes)> _entries = new();

        // generators may run on several threads at once (tools, tests); the scene's mesh lists stay on its own
        private readonly Lock _lock = new();

        public void Clear()
        {
            lock (_lock) _entries.Clear();
        }

        /// <summary>The segment meshes kept with a path, or none when the path is not kept.</summary>
        public Dictionary<(int, float, float), Mesh> MeshesOf(VertexPath path)
        {
            lock (_lock)
                foreach (var e in _entries)
                    if (ReferenceEquals(e.path, path)) return e.meshes;
            return null;
        }

        public VertexPath Get(List<Vector3> anchors, bool even, Func<List<Vector3>, bool, VertexPath> sample)
        {
            lock (_lock)
            {
                for (int i = 0; i < _entries.Count; i++)
                {
                    var e = _entries[i];
                    if (e.even == even && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(anchors).SequenceEqual(e.anchors)) return e.path;
                }
            }
            var path = sample(anchors, even);
            lock (_lock)
            {
                if (_entries.Count == capacity) _entries.RemoveAt(0);
                _entries.Add((anchors.ToArray(), even, path, new()));
            }
            return path;
        }
    }

    // Every stretch, bent or straight, gets a vertex about every half unit: one segment per pair of them.
    internal static VertexPath SampleCurved(BezierPath bezier) => VertexPath.ByBend(bezier, 0, VertexSpacing, VertexSpacing);

    internal static BezierPath MakeBezier(List<Vector3> anchors)
    {
        var bezier = new BezierPath(anchors, false, PathSpace.XYZ, ControlMode.Aligned);
        // straight approach to the end
        bezier.SetPoint(bezier.NumPoints - 2, anchors[^1] - Vector3.UnitZ * 3);
        bezier.GlobalNormalsAngle = 90;
        return bezier;
    }

    /// <summary>
    /// The rollercoaster, drawn from the shared generator: it starts at the last cut-off on the last tier and
    /// wanders up and down from there. Also works out how many boxes the train needs and lays them out.
    /// </summary>
    public VertexPath generateRollerPath(Vector3 offset, Transform parent)
    {
        var plan = LevelGenerator.PlanRoller(GameRandom.Shared, path, cutOffD, cutOffHeight, goalD, bestHeight, ballHeight, offset);
        PlaceRoller(plan, parent);
        return plan.Path;
    }

    // in the order they always came: the tall line, the path's holder, the boxes, the confetti
    private void PlaceRoller(RollerPlan plan, Transform parent)
    {
        rollerReq = plan.RollerReq;
        if (!Configs.LegacyABTests.NewRollercoaster && tallLinePrefab != null)
            tallLine = tallLinePrefab.Instantiate(plan.TallLine.Position, plan.TallLine.Rotation, parent);
        _ = new GameObject("rollerPath", parent);
        boxChain = new List<GameObject>();
        confettis = new List<GameObject>();
        if (boxPrefab != null)
            foreach (var b in plan.Boxes) boxChain.Add(boxPrefab.Instantiate(b.Position, b.Rotation, parent));
        if (confettiStream != null)
            foreach (var c in plan.Confetti) confettis.Add(confettiStream.Instantiate(c, Quaternion.Identity, parent));
    }

    private static readonly int[] TopMap = { 0, 8, 1, 1, 8, 9 };
    private static readonly int[] SideMap = { 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 };

    /// <summary>
    /// One continuous slab along a sampled path (the rollercoaster's track), with collision, and a track
    /// piece at every vertex when asked. Sub-meshes: top, underside, sides.
    /// </summary>
    public GameObject CreateRoadMesh(VertexPath road, float width, float roadThickness, bool hasTracks, Transform parent)
    {
        var holder = new GameObject("Road Mesh Holder");
        if (parent != null) holder.Transform.SetParent(parent, false);
        holder.Transform.Rotation = Quaternion.Identity;
        holder.Transform.Position = Vector3.Zero;
        holder.Transform.LocalScale = Vector3.One;

        var renderer = holder.GetComponent<MeshRenderer>() ?? holder.AddComponent<MeshRenderer>();
        var collider = holder.GetComponent<MeshCollider>() ?? holder.AddComponent<MeshCollider>();
        renderer.Materials = new[] { grassDecorMat, grassDecorMat, grassDecorMat };

        int N = road.NumPoints, V = 8 * N;
        bool closed = road.IsClosedLoop;
        int tris = 2 * (N - 1) + (closed ? 2 : 0);
        var verts = new Vector3[V];
        var uvs = new Vector2[V];
        var normals = new Vector3[V];
        var top = new int[3 * tris];
        var under = new int[3 * tris];
        var sides = new int[6 * tris];
        float w = MathF.Abs(width), t = roadThickness;

        for (int i = 0; i < N; i++)
        {
            var P = road.LocalPoints[i];
            FrameAt(road, i, out var U, out var R);
            if (hasTracks && track != null) track.Instantiate(P, Quaternion.Identity, parent);

            int o = 8 * i;
            verts[o] = P - R * w - U * t / 2;
            verts[o + 1] = P + R * w - U * t / 2;
            verts[o + 2] = P - R * w - U * t;
            verts[o + 3] = P + R * w - U * t;
            for (int c = 0; c < 4; c++) verts[o + 4 + c] = verts[o + c];
            uvs[o] = new Vector2(0, road.Times[i]);
            uvs[o + 1] = new Vector2(1, road.Times[i]);
            normals[o] = normals[o + 1] = U;
            normals[o + 2] = normals[o + 3] = -U;
            normals[o + 4] = normals[o + 6] = -R;
            normals[o + 5] = normals[o + 7] = R;

            if (i < N - 1 || closed)
            {
                for (int j = 0; j < 6; j++)
                {
                    top[6 * i + j] = (o + TopMap[j]) % V;
                    under[6 * i + j] = (o + TopMap[5 - j] + 2) % V;
                }
                for (int j = 0; j < 12; j++) sides[12 * i + j] = (o + SideMap[j]) % V;
            }
        }

        var mesh = new Mesh("Road Mesh") { Vertices = verts, Uvs = uvs, Normals = normals, SubMeshCount = 3 };
        mesh.SetIndices(0, top);
        mesh.SetIndices(1, under);
        mesh.SetIndices(2, sides);
        mesh.RecalculateBounds();
        renderer.Mesh = mesh;
        collider.sharedMesh = mesh;
        return holder;
    }

    /// <summary>Up and right of the road at a vertex: the fixed up in full 3D, else from the path's own frame.</summary>
    internal static void FrameAt(VertexPath p, int i, out Vector3 up, out Vector3 right)
    {
        if (p.Space == PathSpace.XYZ)
        {
            up = p.Up;
            right = Vector3.Cross(up, p.LocalTangents[i]);
        }
        else
        {
            up = Vector3.Cross(p.LocalTangents[i], p.LocalNormals[i]);
            right = p.LocalNormals[i];
        }
    }
}
