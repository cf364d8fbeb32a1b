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
    /// <summary>What one run of the road builder keeps between segments.</summary>
    private sealed class RoadState
    {
        public int placed;
        public int reachable = 1;
        public float lastTarget;
        public float lastStep;
        public float nextBoundary;
        public int prevTier;
        public float prevSegment;
        public int pendingHoles;
        public int vanishing;
        public bool holeAllowed;
        public int customIdx;
        public int stackIdx;
        public int initialTower;
        // this segment
        public int tier;
        public float h;
        public float a;
        public GameObject seg;
        public bool openedPair, secondOfPair;
    }

    // segment triangles never change: one set shared by every segment
    private static readonly int[] SegTop = { 0, 8, 1, 1, 8, 9, 2, 0, 3, 0, 1, 3 };
    private static readonly int[] SegUnder = { 11, 10, 3, 3, 10, 2 };
    private static readonly int[] SegSides = { 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 };
    private static readonly Vector2[] SegUvs = new Vector2[16];

    /// <summary>
    /// Cuts the path into one segment per pair of neighbouring vertices, raises later segments onto
    /// <paramref name="numLevels"/> tiers and places the targets.
    /// </summary>
    public void CreateSegmentedRoad(int numLevels)
    {
        int L = Level;
        var entry = MyConstants.SpecFor(L);
        float difficulty = MyConstants.Difficulty(L);
        var legacy = Configs.LegacyABTests;
        var lm = LevelManager.Instance;
        var env = lm?.GetCurrentEnvSet(L);
        bool holeFloors = legacy.HoleMaterial && env?.holeMaterial != null;
        var roadContainer = lm?.RoadContainer;

        var st = new RoadState
        {
            lastTarget = entry.targetsCloseToWall ? 5 : 10,
            nextBoundary = path.Length / numLevels,
            initialTower = theChain.Count,
        };
        int N = path.NumPoints;
        var cum = path.CumulativeLengths;
        var keptMeshes = s_RecentPaths.MeshesOf(path);

        for (int i = 0; i <= N - 2; i++)
        {
            float d = difficulty * st.placed;
            var seg = roadSegment.Instantiate(roadContainer);
            segmentGO.Add(seg);
            seg.Transform.Rotation = Quaternion.Identity;
            seg.Transform.LocalScale = Vector3.One;

            int b = numLevels * i / N;
            if (legacy.MoreLevels && L == 13) b = Math.Max(0, (int)MathF.Floor(numLevels * (i - 5) / (float)N));
            if (L == 8 && i > 14) b += 1;

            float J = cum[i];
            segmentD.Add(J);

            if (b > 0 && b != st.prevTier)
            {
                float p = cutOffHeight.Count > 0 ? cutOffHeight[^1] : 0;
                float required = L == 8 && b > 1 ? 0
                    : MathF.Floor(d) * ballHeight + ballHeight * st.initialTower + (entry.mustPerfect && b >= 2 ? ballHeight * (b - 1) : 0);
                float height = MathF.Max(required, p + ballHeight);
                cutOffHeight.Add(height);
                float step = height - p;
                cutOffD.Add(J - ballHeight);
                st.nextBoundary = path.Length * (L == 8 ? b : b + 1) / numLevels;
                st.reachable -= StepCost(step, ballHeight);
                st.lastStep = J;
            }

            float h = b >= 1 ? cutOffHeight[b - 1] : 0;
            PlaceSegment(seg, i, h, keptMeshes);

            if (holeFloors) AddHoleFloor(seg, h);

            float s = entry.targetFreq;
            if (L == 10 || L >= 12) s = GameRandom.Range(4.5f, 7f);

            float a = ClosestDistanceNear(seg.Transform.Position, i);
            float sinceStep = a - st.lastStep;
            bool nearWall = entry.targetsCloseToWall && a - st.lastTarget > 3 && sinceStep > 3 && sinceStep < 6 && a < goalD - 4;
            bool regular = st.pendingHoles > 0 || st.vanishing > 0
                || (a - st.lastTarget > s && sinceStep > 10 && a < st.nextBoundary - 4);

            if (nearWall || regular)
            {
                st.tier = b;
                st.h = h;
                st.a = a;
                st.seg = seg;
                st.openedPair = st.secondOfPair = false;
                int remembered = st.pendingHoles;
                int c = ChooseCode(entry, L, st);
                if (st.openedPair) c = 2;
                else if (remembered >= 1)
                {
                    st.pendingHoles--;
                    c = 2;
                    st.secondOfPair = true;
                }
                if (st.vanishing > 0)
                {
                    st.vanishing--;
                    BuildVanishing(st);
                }
                else BuildTarget(c, L, entry, legacy, st);
            }
            st.holeAllowed = false;
            st.prevTier = b;
            st.prevSegment = J;
        }

        float last = cutOffHeight.Count > 0 ? cutOffHeight[^1] : 0;
        float finalD = difficulty * st.placed;
        float need = L == 8 ? 0 : MathF.Floor(finalD) * ballHeight + ballHeight * st.initialTower;
        cutOffHeight.Add(MathF.Max(last + ballHeight, need));
        cutOffD.Add(goalD - ballHeight);
        bestHeight = (int)MathF.Floor(st.placed + st.initialTower + 0.1f);
    }

    /// <summary>
    /// Characters a tier step of <paramref name="step"/> costs the tower: one per character height beyond the
    /// first (a tower climbs one height for free). The allowance absorbs float error in summed heights.
    /// </summary>
    internal static int StepCost(float step, float ballHeight) => (int)MathF.Floor((step + 0.01f) / ballHeight) - 1;

    /// <summary>
    /// The path distance closest to a point that lies by polyline segment <paramref name="near"/>: the same
    /// projection as the path's own search, over a few segments either side instead of the whole road
    /// (a segment's centre is nearest its own piece of the path; the whole search made building quadratic).
    /// </summary>
    private float ClosestDistanceNear(Vector3 point, int near)
    {
        const int window = 2;
        var pts = path.LocalPoints;
        var cum = path.CumulativeLengths;
        int n = pts.Length;
        int from = Math.Max(0, near - window), to = Math.Min(n - 2, near + window);
        float best = float.MaxValue, bestD = 0;
        for (int i = from; i <= to; i++)
        {
            var a = pts[i];
            var ab = pts[i + 1] - a;
            float len2 = ab.LengthSquared();
            float f = len2 > 0 ? Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            float dist2 = Vector3.DistanceSquared(point, a + ab * f);
            if (dist2 < best)
            {
                best = dist2;
                bestD = cum[i] + f * (cum[i + 1] - cum[i]);
            }
        }
        return bestD;
    }

    // A rebuilt level (a retry) lays the same segments again: their meshes are kept with the path.
    private void PlaceSegment(GameObject seg, int i, float h, Dictionary<(int, float, float), Mesh> kept)
    {
        FrameAt(path, i, out var U0, out _);
        FrameAt(path, i + 1, out var U1, out _);
        var O = (path.LocalPoints[i] + path.LocalPoints[i + 1]) / 2 - (U0 + U1) / 2 * thickness / 2;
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
        FrameAt(path, i, out var U0, out _);
        FrameAt(path, i + 1, out var U1, out _);
        var along = P1 - P0;
        float len = along.Length();
        var up = Vector3.Normalize(U0 + U1);
        if (len < 1e-5f || !float.IsFinite(up.X)) { block.Enabled = false; return false; }
        var top = (P0 + P1) / 2 + Vector3.UnitY * h;
        block.Transform.SetPositionAndRotation(top - up * (RoadBlockDepth / 2), Engine.Maths.MathX.LookRotation(along / len, up));
        block.size = new Vector3(2 * MathF.Abs(roadWidth), RoadBlockDepth, len + 0.02f);
        return true;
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
        FrameAt(path, i, out var U0, out var R0);
        FrameAt(path, i + 1, out var U1, out var R1);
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

    /// <summary>The placement code of the next target, drawing in the level's order.</summary>
    private int ChooseCode(LevelSpec entry, int L, RoadState st)
    {
        switch (entry.pattern)
        {
            case LevelPattern.HumanOnly:
                return 1;
            case LevelPattern.Custom:
            {
                var codes = entry.customPattern;
                int c = codes[st.customIdx];
                if (st.customIdx < codes.Length - 1) st.customIdx++;
                return c;
            }
        }
        int T = targets.Count;
        switch (L)
        {
            case 2:
            case 3:
            case 4:
                return T % 2 == 0 ? 1 : 0;
            case 6:
                return st.tier != 0 ? 2 : 1;
            case 7:
            {
                int r = GameRandom.Range(0, 4);
                return r < 3 ? r : 4;
            }
            case 8:
                if (T % 4 == 1)
                {
                    st.pendingHoles = 1;
                    st.openedPair = true;
                    return 2;
                }
                return 1;
            case 11:
                if (st.vanishing > 0) return 0;
                if (GameRandom.Range(0, 2) == 1)
                {
                    st.vanishing = 0;
                    return 1;
                }
                StartVanishing(st);
                return 3;
        }
        if (st.vanishing > 0) return 0;
        int v = GameRandom.Range(0, 3);
        if (Configs.LegacyABTests.MoreLevels && GameRandom.Value < 0.25f) v = GameRandom.Range(0, 6);
        if (GameRandom.Value < 0.25f) v = GameRandom.Range(0, 5);
        switch (v)
        {
            case 0:
                StartVanishing(st);
                return 3;
            case 1: return 1;
            case 2: return 2;
            case 3: return 0;
            case 4: return 7;
            default: return 5;
        }
    }

    private static void StartVanishing(RoadState st)
    {
        st.vanishing = GameRandom.Range(5, 10);
        st.holeAllowed = true;
    }

    private void BuildTarget(int c, int L, LevelSpec entry, Config.LegacyABTestsConfig legacy, RoadState st)
    {
        switch (c)
        {
            case 1: BuildStack(L, entry, legacy, st); break;
            case 2:
            case 3: BuildHole(st, !st.secondOfPair); break;
            case 4: BuildBolt(st, 4); break;
            case 5: BuildBoltAndFoam(st); break;
            case 6: BuildFoam(st); break;
            case 7:
            case 9: BuildSpecial(L, st, c == 9 ? 1 : 0); break;
            case 8: BuildObstacle(st, big: true); break;
            default: BuildObstacle(st, big: false); break;
        }
    }

    private void Append(Target t, float d, GameObject guide, int code, RoadState st)
    {
        targets.Add(t);
        targetD.Add(d);
        guides.Add(guide);
        targetTypes.Add(code);
        tallestStack.Add(st.reachable);
    }

    private Vector3 PathUp(float d) => Vector3.Transform(Vector3.UnitY, path.GetRotationAtDistance(d));

    private void BuildObstacle(RoadState st, bool big)
    {
        float a = st.a;
        var rot = path.GetRotationAtDistance(a);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var pos = path.GetPointAtDistance(a) + Vector3.UnitY * st.h + up * ballHeight * (big ? 1f : 0.5f);
        var go = obsPrefab[big ? 1 : 0].Instantiate(pos, rot, LevelManager.Instance?.ObstaclesContainer);
        go.Transform.LocalScale = new Vector3(2 * roadWidth, big ? 2 * ballHeight : ballHeight, 0.15f);
        go.Name = "Obstacles";
        var t = go.GetComponent<Target>();
        t.Init(ETargetType.OBSTACLE);
        Append(t, a, null, 1, st);
        (big ? bigObstaclesList : obstaclesList).Add(go);
        st.lastTarget = a;
    }

    private GameObject PlaceGuide(Template template, float g, float h, Transform parent)
    {
        var rot = path.GetRotationAtDistance(g);
        var pos = path.GetPointAtDistance(g) + Vector3.UnitY * h + PathUp(g) * 0.01f;
        var guide = template.Instantiate(pos, rot * MathX.Euler(90, 0, 0), parent);
        guide.Transform.LocalScale *= Configs.GameSettings.SpeedMultiplier();
        return guide;
    }

    private void BuildStack(int L, LevelSpec entry, Config.LegacyABTestsConfig legacy, RoadState st)
    {
        float a = st.a;
        int q = GameRandom.Range(1, 4);
        if (legacy.MoreLevels && L >= 31) q = GameRandom.Range(1, 6);
        int n;
        if (entry.fixedStack >= 1) n = entry.fixedStack;
        else if (entry.stackPattern is { Length: > 0 } sp) n = sp[st.stackIdx++ % sp.Length];
        else n = q;

        float g = a - guideDist;
        var lm = LevelManager.Instance;
        var template = legacy.NewJump ? newGuidPrefab[n - 1] : guidePrefab[Math.Min(n - 1, 2)];
        var guide = PlaceGuide(template, g, st.h, lm?.CheckpointsContainer);
        if (legacy.NewJump)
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

        var skins = Skins();
        var rot = path.GetRotationAtDistance(a);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var basePos = path.GetPointAtDistance(a) + Vector3.UnitY * st.h;
        Ball below = null;
        for (int j = 0; j < n; j++)
        {
            int id = skins[GameRandom.Range(0, skins.Count)];
            var template2 = id < 0 ? specialBallPrefabs[-id - 1] : ballPrefabs[id];
            var ball = template2.Instantiate(basePos + up * ballHeight * j, rot, lm?.HumansContainer).GetComponent<Ball>();
            StandStill(ball);
            ball.next = below;
            below = ball;
            st.placed++;
        }

        var top = below.GetComponent<Target>();
        top.Init(ETargetType.HUMAN);
        st.reachable += n;
        Append(top, a, guide, 0, st);
        if (L == 0 && Configs.Tutorial.active) tutorialGuidesPositionsD.Add(g);
        st.lastTarget = a;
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

    private void BuildSpecial(int L, RoadState st, int which)
    {
        float a = st.a;
        float g = a - guideDist;
        var guide = PlaceGuide(guidePrefab[0], g, st.h, null);
        var ball = specialBallPrefabs[which].Instantiate(path.GetPointAtDistance(a) + Vector3.UnitY * st.h,
            path.GetRotationAtDistance(a), LevelManager.Instance?.HumansContainer).GetComponent<Ball>();
        StandStill(ball);
        var t = ball.GetComponent<Target>();
        t.Init(ETargetType.HUMAN);
        st.reachable += 1;
        Append(t, a, guide, 0, st);
        st.placed += 2;
        if (L == 0) tutorialGuidesPositionsD.Add(g);
        st.lastTarget = a;
    }

    private void BuildHole(RoadState st, bool withStart)
    {
        var seg = st.seg;
        var r = seg.GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
        SetSolid(seg, false);
        seg.Transform.Position += Vector3.UnitY * st.h;
        var t = seg.GetComponent<Target>();
        t.Init(ETargetType.HOLE);
        float a = st.a;
        if (withStart) Append(t, (st.prevSegment + a) / 2, null, 2, st);
        Append(t, a + (a - st.prevSegment) / 2 - ballHeight / 2, null, 3, st);
        st.lastTarget = a;
    }

    private void BuildVanishing(RoadState st)
    {
        if (st.vanishing > 0 && (!st.holeAllowed || GameRandom.Range(0, 2) == 1))
        {
            var anim = st.seg.GetComponent<Animator>();
            if (anim != null) anim.Enabled = true;
            st.seg.Transform.LocalScale = Vector3.Zero;
            st.lastTarget = st.a;
            return;
        }
        BuildHole(st, withStart: true);
    }

    private void BuildBolt(RoadState st, int code)
    {
        float a = st.a;
        var pos = path.GetPointAtDistance(a) + Vector3.UnitY * (st.placed + 2 + st.tier) * ballHeight;
        var go = boltPrefab.Instantiate(pos, Quaternion.Identity, LevelManager.Instance?.CheckpointsContainer);
        var t = go.GetComponent<Target>();
        t.Init(ETargetType.BOLT);
        Append(t, a, null, code, st);
        st.lastTarget = a;
    }

    private int FoamMax(RoadState st) => st.reachable < 7 ? 6 : st.reachable;

    private void PlaceFoam(float d, float h, int m)
    {
        var pos = path.GetPointAtDistance(d) + Vector3.UnitY * h + Vector3.UnitY * 0.2f * m;
        float turn = GameRandom.Range(-20f, 20f);
        foamPrefab.Instantiate(pos, MathX.Euler(0, turn, 0),
            LevelManager.Instance?.CoinsContainer);
    }

    private void BuildBoltAndFoam(RoadState st)
    {
        BuildBolt(st, 5);
        int M = FoamMax(st);
        float a = st.a, r = a;
        for (int k = 0; k < GameRandom.Range(1, 4);)
        {
            k++;
            r = a + GameRandom.Range(3.8f, 4.2f) * k;
            for (int m = 0; m < GameRandom.Range(3, M); m++) PlaceFoam(r, st.h, m);
        }
        st.lastTarget = r;
    }

    private void BuildFoam(RoadState st)
    {
        int M = FoamMax(st);
        for (int m = 0; m < GameRandom.Range(1, M); m++) PlaceFoam(st.a, st.h, m);
        var t = st.seg.GetComponent<Target>();
        t.Init(ETargetType.FOAM);
        Append(t, st.a, null, 6, st);
        st.lastTarget = st.a;
    }
}
