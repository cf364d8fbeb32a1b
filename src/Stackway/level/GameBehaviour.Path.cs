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
    /// <summary>The object the main path hangs on (the path itself is in world space).</summary>
    public GameObject? pathObject;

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
        {
            tallLine = tallLinePrefab.Instantiate(plan.TallLine.Position, plan.TallLine.Rotation, parent);
            if (tallLine.GetComponent<Finish.TallLineBehaviour>() is { } line) line.Run = Run;
        }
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
            RoadGeometry.FrameAt(road, i, out var U, out var R);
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
}
