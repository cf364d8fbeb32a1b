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
    /// The main road: a run-up, the start, a short straight, then <c>curves</c> jittered anchors forward,
    /// ending in a straight approach.
    /// </summary>
    public VertexPath generatePath(Vector3 startPoint, float runup)
    {
        int L = Level;
        var legacy = Configs.LegacyABTests;
        if (L % 5 == 4 || (L == 8 && legacy.Linear)) runup = 2;

        var forward = Vector3.UnitZ;
        var right = Vector3.UnitX;
        var anchors = new List<Vector3> { startPoint - forward * runup, startPoint, startPoint + forward * 5 };

        var entry = MyConstants.Entry(L);
        int n = entry?.curves ?? 8;
        float m = entry?.curviness ?? 5;
        float length = entry?.pathLength ?? 80;
        if (legacy.Linear)
        {
            n = 1;
            m = 0;
        }
        for (int i = 0; i < n; i++)
        {
            float a = GameRandom.Range(-m, m);
            float b = GameRandom.Range(-m, m);
            anchors.Add(anchors[^1] + forward * (length / n + a) + right * b);
        }

        pathObject = new GameObject("thepath");
        return s_RecentPaths.Get(anchors, legacy.Linear,
            static (list, linear) => linear ? VertexPath.Even(MakeBezier(list), VertexSpacing) : SampleCurved(MakeBezier(list)));
    }

    // A retry rebuilds the same level: its path comes from the same anchors, so keep the last few samplings.
    private static PathCache s_RecentPaths => s_RecentPathsSlot.Value;
    private static readonly GameLocal<PathCache> s_RecentPathsSlot = new(() => new(4));

    /// <summary>Drops the kept samplings, so the next build samples its path afresh (benchmarks of a first build).</summary>
    internal static void ForgetPaths() => s_RecentPaths.Clear();

    /// <summary>
    /// Sampled paths by their exact anchors and sampling, with the segment meshes built along each. Neither
    /// a sampled path nor a segment mesh is changed after it is made, so later builds may share them.
    /// </summary>
    internal sealed class PathCache(int capacity)
    {
        private readonly List<(Vector3[] anchors, bool even, VertexPath path, Dictionary<(int, float, float), Mesh> meshes)> _entries = new();

        public void Clear() => _entries.Clear();

        /// <summary>The segment meshes kept with a path, or none when the path is not kept.</summary>
        public Dictionary<(int, float, float), Mesh> MeshesOf(VertexPath path)
        {
            foreach (var e in _entries)
                if (ReferenceEquals(e.path, path)) return e.meshes;
            return null;
        }

        public VertexPath Get(List<Vector3> anchors, bool even, Func<List<Vector3>, bool, VertexPath> sample)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.even == even && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(anchors).SequenceEqual(e.anchors)) return e.path;
            }
            var path = sample(anchors, even);
            if (_entries.Count == capacity) _entries.RemoveAt(0);
            _entries.Add((anchors.ToArray(), even, path, new()));
            return path;
        }
    }

    // Every stretch, bent or straight, gets a vertex about every half unit: one segment per pair of them.
    private static VertexPath SampleCurved(BezierPath bezier) => VertexPath.ByBend(bezier, 0, VertexSpacing, VertexSpacing);

    private static BezierPath MakeBezier(List<Vector3> anchors)
    {
        var bezier = new BezierPath(anchors, false, PathSpace.XYZ, ControlMode.Aligned);
        // straight approach to the end
        bezier.SetPoint(bezier.NumPoints - 2, anchors[^1] - Vector3.UnitZ * 3);
        bezier.GlobalNormalsAngle = 90;
        return bezier;
    }

    /// <summary>
    /// The rollercoaster: it starts at the last cut-off on the last tier and wanders up and down from there.
    /// Also works out how many boxes the train needs and lays them out.
    /// </summary>
    public VertexPath generateRollerPath(Vector3 offset, Transform parent)
    {
        float lastCut = cutOffD.Count > 0 ? cutOffD[^1] : goalD;
        var P = path.GetPointAtDistance(lastCut);
        float H = cutOffHeight.Count >= 2 ? cutOffHeight[^2] : 0;
        var up = Vector3.UnitY;
        var A = P + up * H;

        rollerReq = bestHeight - 1;
        int k = (int)MathF.Floor(H / ballHeight + 0.1f);
        if (rollerReq - k <= 0) rollerReq = k + 1;
        if (!Configs.LegacyABTests.NewRollercoaster && tallLinePrefab != null)
            tallLine = tallLinePrefab.Instantiate(P + up * ballHeight * rollerReq, path.GetRotationAtDistance(lastCut), parent);
        rollerReq -= k;

        var forward = Vector3.UnitZ;
        var right = Vector3.UnitX;
        var anchors = new List<Vector3> { A - forward * 2, A, A + forward * 5 };
        for (int i = 0; i < 5; i++)
        {
            float f = GameRandom.Range(-5f, 5f);
            float r = GameRandom.Range(-5f, 5f);
            float u = GameRandom.Range(-5f, 5f);
            var next = anchors[^1] + forward * (10 + f) + right * r + up * u;
            if (next.Y < 1) next.Y = 1;
            anchors.Add(next);
        }
        for (int i = 0; i < anchors.Count; i++) anchors[i] += offset;

        var roller = SampleCurved(MakeBezier(anchors));
        new GameObject("rollerPath", parent);

        float d = roller.GetClosestDistanceAlongPath(A);
        boxChain = new List<GameObject>();
        confettis = new List<GameObject>();
        for (int i = 0; i < rollerReq; i++)
        {
            if (boxPrefab != null)
                boxChain.Add(boxPrefab.Instantiate(roller.GetPointAtDistance(d), roller.GetRotationAtDistance(d), parent));
            d += 0.4f;
        }
        if (confettiStream != null)
        {
            var end = roller.GetPointAtDistance(d + 0.6f);
            confettis.Add(confettiStream.Instantiate(end - Vector3.UnitX * 0.4f, Quaternion.Identity, parent));
            confettis.Add(confettiStream.Instantiate(end + Vector3.UnitX * 0.4f, Quaternion.Identity, parent));
        }
        return roller;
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
    private static void FrameAt(VertexPath p, int i, out Vector3 up, out Vector3 right)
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
