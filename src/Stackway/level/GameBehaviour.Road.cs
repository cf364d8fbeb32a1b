using System.Numerics;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Maths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

public partial class GameBehaviour
{
    // segment triangles never change: one set shared by every segment
    private static readonly int[] SegTop = { 0, 8, 1, 1, 8, 9, 2, 0, 3, 0, 1, 3 };
    private static readonly int[] SegUnder = { 11, 10, 3, 3, 10, 2 };
    private static readonly int[] SegSides = { 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 };
    private static readonly Vector2[] SegUvs = new Vector2[16];

    /// <summary>
    /// Lays the layout's segments, one per pair of neighbouring path vertices, each on its tier, and builds
    /// what stands on each in the order the road was generated (the targets and guides lists follow it).
    /// </summary>
    public void CreateSegmentedRoad(LevelLayout layout)
    {
        var roadContainer = Decor?.RoadContainer;
        var keptMeshes = PathCache.Recent.MeshesOf(path);
        int next = 0;
        foreach (var plan in layout.Segments)
        {
            var seg = roadSegment.Instantiate(roadContainer);
            segmentGO.Add(seg);
            seg.Transform.Rotation = Quaternion.Identity;
            seg.Transform.LocalScale = Vector3.One;
            segmentD.Add(plan.Distance);
            PlaceSegment(seg, plan.Index, plan.Height, plan.Origin, keptMeshes);
            if (layout.HoleFloors) AddHoleFloor(seg, plan.Height);
            if (plan.Piece == null) continue;

            var (target, guide) = BuildPiece(seg, plan);
            // a hole is two targets on one segment
            for (; next < layout.Targets.Count && layout.Targets[next].Segment == plan.Index; next++)
            {
                targets.Add(target!); // only a vanishing segment has none, and it is no target
                guides.Add(guide);
            }
        }
    }

    // A rebuilt level (a retry) lays the same segments again: their meshes are kept with the path.
    private void PlaceSegment(GameObject seg, int i, float h, Vector3 O, Dictionary<(int, float, float), Mesh>? kept)
    {
        var key = (i, h, thickness);
        if (kept == null || !kept.TryGetValue(key, out var mesh))
        {
            mesh = SegmentMesh(i, h, O);
            if (kept != null) kept[key] = mesh;
        }
        seg.Transform.Position = O;
        var r = seg.GetComponent<MeshRenderer>();
        if (r != null) r.Mesh = mesh;
        var col = seg.GetComponent<MeshCollider>();
        if (col != null) col.sharedMesh = mesh;
        // the block stands in for the slab: one box instead of a dozen thin triangles, and nothing passes it
        if (PlaceBlock(seg, i, h) && col != null) col.Enabled = false;
    }

    internal const string RoadBlockName = "Block";
    /// <summary>How deep the collision block under each road segment reaches.</summary>
    private const float RoadBlockDepth = 1f;

    // the block's top is the road's surface, along the segment, as wide as the road
    private bool PlaceBlock(GameObject seg, int i, float h)
    {
        var block = seg.Transform.Find(RoadBlockName)?.GameObject.GetComponent<BoxCollider>();
        if (block == null) return false;
        var P0 = path.LocalPoints[i];
        var P1 = path.LocalPoints[i + 1];
        RoadGeometry.FrameAt(path, i, out var U0, out _);
        RoadGeometry.FrameAt(path, i + 1, out var U1, out _);
        var along = P1 - P0;
        float len = along.Length();
        var up = Vector3.Normalize(U0 + U1);
        if (len < 1e-5f || !float.IsFinite(up.X)) { block.Enabled = false; return false; }
        var top = (P0 + P1) / 2 + Vector3.UnitY * h;
        block.Transform.SetPositionAndRotation(top - up * (RoadBlockDepth / 2), Engine.Maths.MathX.LookRotation(along / len, up));
        block.size = new Vector3(2 * MathF.Abs(roadWidth), RoadBlockDepth, len + 0.02f);
        return true;
    }

    /// <summary>How far the road's end pier reaches into the ground, so no gap shows where it dips.</summary>
    private const float PierSink = 0.3f;

    /// <summary>
    /// A pier under the road's last stretch, from the slab down into the ground, flush with the road's end:
    /// the views of the ride look back at it, and a slab ending over the grass would float there.
    /// It only looks: the road's blocks stay the road's collision.
    /// </summary>
    internal GameObject? GroundRoadEnd(float height, Transform parent)
    {
        int n = path.NumPoints;
        if (n < 2) return null;
        var end = path.LocalPoints[n - 1];
        var along = end - path.LocalPoints[n - 2];
        along.Y = 0;
        if (along.LengthSquared() < 1e-10f) return null;
        along = Vector3.Normalize(along);
        float bottom = end.Y + height - thickness;
        float foot = (Decor?.GroundHeight() ?? 0f) - PierSink;
        if (bottom - foot < 1e-3f) return null;
        float w = 2 * MathF.Abs(roadWidth), len = MathF.Min(1f, path.Length);
        var pier = new GameObject("RoadEndPier", parent);
        // a hair under the slab's sides, so their edges stay the road's
        var at = end - along * (len / 2);
        pier.Transform.SetPositionAndRotation(new Vector3(at.X, (foot + bottom) / 2 + 0.005f, at.Z), MathX.LookRotation(along, Vector3.UnitY));
        pier.Transform.LocalScale = new Vector3(w * 0.98f, bottom - foot + 0.01f, len - 0.01f);
        var r = pier.AddComponent<MeshRenderer>();
        r.Mesh = Stackway.Level.Looks.MeshCache.Get("road-end-pier", b => b.AddBox(Vector3.Zero, Vector3.One, Color.White));
        r.Materials = new[] { roadMat };
        pier.AddComponent<SegmentMaterials>();
        return pier;
    }

    /// <summary>Whether the segment collides: its block where it has one (the slab's own collider is then off), else its slab.</summary>
    internal static bool IsSolid(GameObject seg)
    {
        var block = seg.Transform.Find(RoadBlockName)?.GameObject.GetComponent<BoxCollider>();
        return block != null ? block.Enabled : seg.GetComponent<MeshCollider>() is { Enabled: true };
    }

    /// <summary>Turns the segment's collision (the block under it, or its slab where it has none) on or off.</summary>
    private static void SetSolid(GameObject seg, bool on)
    {
        var col = seg.GetComponent<MeshCollider>();
        var block = seg.Transform.Find(RoadBlockName)?.GameObject.GetComponent<BoxCollider>();
        if (col != null) col.Enabled = on && block == null;
        if (block != null) block.Enabled = on;
    }

    private Mesh SegmentMesh(int i, float h, Vector3 O)
    {
        var P0 = path.LocalPoints[i];
        var P1 = path.LocalPoints[i + 1];
        RoadGeometry.FrameAt(path, i, out var U0, out var R0);
        RoadGeometry.FrameAt(path, i + 1, out var U1, out var R1);
        float w = MathF.Abs(roadWidth), t = thickness;
        var lift = Vector3.UnitY * h;

        var v = new Vector3[16];
        v[0] = P0 - R0 * w + lift;
        v[1] = P0 + R0 * w + lift;
        v[2] = v[0] - U0 * t;
        v[3] = v[1] - U0 * t;
        v[8] = P1 - R1 * w + lift;
        v[9] = P1 + R1 * w + lift;
        v[10] = v[8] - U1 * t;
        v[11] = v[9] - U1 * t;
        for (int k = 0; k < 4; k++)
        {
            v[4 + k] = v[k];
            v[12 + k] = v[8 + k];
        }
        for (int k = 0; k < 16; k++) v[k] -= O;

        var n = new Vector3[16];
        n[0] = n[1] = U0;
        n[2] = n[3] = -U0;
        n[4] = n[6] = -R0;
        n[5] = n[7] = R0;
        n[8] = n[9] = U1;
        n[10] = n[11] = -U1;
        n[12] = n[14] = -R1;
        n[13] = n[15] = R1;

        var mesh = new Mesh("RoadSegment") { Vertices = v, Normals = n, Uvs = SegUvs, SubMeshCount = 3 };
        mesh.SetIndices(0, SegTop);
        mesh.SetIndices(1, SegUnder);
        mesh.SetIndices(2, SegSides);
        return mesh;
    }

    // A wider copy of the segment one tier lower, seen through holes in the environment's hole material.
    private void AddHoleFloor(GameObject seg, float h)
    {
        var copy = roadSegment.Instantiate(seg.Transform.Position, seg.Transform.Rotation);
        copy.Name = "HoleSegment";
        copy.Transform.LocalScale = new Vector3(2.5f, 1, 2.5f);
        copy.Transform.Position -= Vector3.UnitY * h;
        var r = copy.GetComponent<MeshRenderer>();
        if (r != null)
        {
            r.Mesh = seg.GetComponent<MeshRenderer>()?.Mesh;
            r.Enabled = true;
        }
        SetSolid(copy, false);
        HoleList.Add(copy);
    }

    /// <summary>Builds one segment's piece; returns its target and the guide before it, if any.</summary>
    private (Target? target, GameObject? guide) BuildPiece(GameObject seg, SegmentPlan plan)
    {
        var piece = plan.Piece!; // the caller skips bare segments
        var lm = Decor;
        switch (piece.Kind)
        {
            case PieceKind.Obstacle:
            case PieceKind.BigObstacle:
            {
                bool big = piece.Kind == PieceKind.BigObstacle;
                var go = obsPrefab[big ? 1 : 0].Instantiate(piece.Spot.Position, piece.Spot.Rotation, lm?.ObstaclesContainer);
                go.Transform.LocalScale = new Vector3(2 * roadWidth, big ? 2 * ballHeight : ballHeight, 0.15f);
                go.Name = "Obstacles";
                var t = go.GetComponent<Target>()!; // the road's templates carry their target
                t.Init(ETargetType.OBSTACLE);
                (big ? bigObstaclesList : obstaclesList).Add(go);
                return (t, null);
            }
            case PieceKind.Stack:
                return BuildStack(piece, lm);
            case PieceKind.Special:
            {
                var guide = PlaceGuide(guidePrefab[0], piece.Guide!.Value, null);
                var ball = specialBallPrefabs[piece.Which].Instantiate(piece.Spot.Position, piece.Spot.Rotation, lm?.HumansContainer).GetComponent<Ball>()!;
                StandStill(ball);
                var t = ball.GetComponent<Target>()!;
                t.Init(ETargetType.HUMAN);
                return (t, guide);
            }
            case PieceKind.Hole:
            {
                var r = seg.GetComponent<MeshRenderer>();
                if (r != null) r.Enabled = false;
                SetSolid(seg, false);
                seg.Transform.Position = plan.Position;
                var t = seg.GetComponent<Target>()!;
                t.Init(ETargetType.HOLE);
                return (t, null);
            }
            case PieceKind.Vanishing:
            {
                var anim = seg.GetComponent<Animator>();
                if (anim != null) anim.Enabled = true;
                seg.Transform.LocalScale = Vector3.Zero;
                return (null, null);
            }
            case PieceKind.Bolt:
            case PieceKind.BoltAndFoam:
            {
                var go = PlacePickup(boltPrefab, piece.Spot.Position, Quaternion.Identity, lm?.CheckpointsContainer);
                var t = go.GetComponent<Target>()!;
                t.Init(ETargetType.BOLT);
                PlaceFoams(piece, lm);
                return (t, null);
            }
            default:
            {
                PlaceFoams(piece, lm);
                var t = seg.GetComponent<Target>()!;
                t.Init(ETargetType.FOAM);
                return (t, null);
            }
        }
    }

    private GameObject PlaceGuide(Template template, Spot pose, Transform? parent)
    {
        var guide = template.Instantiate(pose.Position, pose.Rotation, parent);
        guide.Transform.LocalScale *= Configs.GameSettings.SpeedMultiplier();
        return guide;
    }

    private (Target, GameObject) BuildStack(RoadPiece piece, LevelManager? lm)
    {
        int n = piece.GuideSize;
        bool newJump = Configs.LegacyABTests.NewJump;
        var template = newJump ? newGuidPrefab[n - 1] : guidePrefab[Math.Min(n - 1, 2)];
        var guide = PlaceGuide(template, piece.Guide!.Value, lm?.CheckpointsContainer);
        if (newJump)
        {
            var jg = guide.GetComponent<GuideBehaviour>();
            if (jg != null)
                foreach (var step in jg.guideSteps)
                {
                    var tr = step.TransformStep;
                    if (tr == null) continue;
                    var onPath = path.GetPointAtDistance(path.GetClosestDistanceAlongPath(tr.Position));
                    tr.Position = new Vector3(onPath.X, tr.Position.Y, onPath.Z);
                }
        }

        Ball? below = null;
        foreach (var human in piece.Humans)
        {
            var template2 = human.Id < 0 ? specialBallPrefabs[-human.Id - 1] : ballPrefabs[human.Id];
            var ball = template2.Instantiate(human.Spot.Position, human.Spot.Rotation, lm?.HumansContainer).GetComponent<Ball>()!;
            StandStill(ball);
            ball.next = below;
            below = ball;
        }

        // a stack has at least one human: the generator stands its spot on the top one
        var top = below!.GetComponent<Target>()!;
        top.Init(ETargetType.HUMAN);
        return (top, guide);
    }

    // Road humans stand still unless the crowd is instanced; their bodies stay out of the physics.
    private void StandStill(Ball ball)
    {
        if (!UseInstancing())
        {
            if (ball.m_ParentAnimator != null) ball.m_ParentAnimator.Enabled = false;
            if (ball.m_Animator != null) ball.m_Animator.Enabled = false;
        }
        if (ball.pelvis != null) MyUtils.DisableChildRBs(ball.pelvis.GameObject);
    }

    private void PlaceFoams(RoadPiece piece, LevelManager? lm)
    {
        foreach (var f in piece.Foams)
            PlacePickup(foamPrefab, f.Position, MathX.Euler(0, f.Turn, 0), lm?.CoinsContainer);
    }
}
