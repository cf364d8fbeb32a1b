using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;

namespace Stackway.Level;

/// <summary>Everything besides the level number, its table entry and the skins that a level is generated from.</summary>
public sealed record LevelConfig
{
    public LevelSwitches Switches { get; init; }
    public float SpeedMultiplier { get; init; } = 1;
    /// <summary>Run speed, the multiplier already in it; the hop cues are placed for a hop at this speed.</summary>
    public float Speed { get; init; } = 4;
    /// <summary>
    /// How far before a stack its jump guide lies. The same distance is kept free of coins and goes
    /// into the hop curve that places the take-off markings.
    /// </summary>
    public float GuideDist { get; init; } = 2;
    /// <summary>
    /// The unit of all stacking: humans stand this far apart, and tier heights and the cost of a
    /// step are worked out from it.
    /// </summary>
    public float BallHeight { get; init; } = 0.34f;
    public bool Tutorial { get; init; }
    public bool GiftActive { get; init; }
    /// <summary>
    /// Compared with a single draw in PlanCoins, and only when GiftActive is set; without it that
    /// draw is not made either.
    /// </summary>
    public float GiftChance { get; init; }
    /// <summary>Chance per segment of a coin pattern; none draws it.</summary>
    public float? CoinFreq { get; init; }
    /// <summary>The environment set's road thickness, when it sets one.</summary>
    public float? EnvThickness { get; init; }
    /// <summary>
    /// Holes get floors only when this and the HoleMaterial switch are both set.
    /// </summary>
    public bool EnvHasHoleMaterial { get; init; }
    /// <summary>Road thickness when neither the table nor the environment set gives one.</summary>
    public float Thickness { get; init; } = 0.1f;
    /// <summary>Characters in the tower the run starts with.</summary>
    public int StartingTower { get; init; } = 1;
    /// <summary>The interactable-object choices this level has reached, if any.</summary>
    public DataUsedAtLevel? Interactables { get; init; }

    /// <summary>
    /// The level table's coin frequency for a level, or none for a level without an entry (then the
    /// frequency is drawn). A seam so tests can give a road any frequency.
    /// </summary>
    public static ref Func<int, float?> LevelCoinFreq => ref LevelCoinFreqSlot.Ref;
    private static readonly GameLocal<Func<int, float?>> LevelCoinFreqSlot = new(() => static level => MyConstants.Entry(level)?.coinFreq);

    /// <summary>The configuration as the game's settings give it for a level of a fresh level builder.</summary>
    public static LevelConfig FromSettings(int level, EnvSet? env)
        => Of(LevelSwitches.From(Configs.LegacyABTests), Configs.GameSettings.SpeedMultiplier(), Configs.Tutorial.active,
            Configs.Gift, LevelCoinFreq(level), env) with { Interactables = InteractableSets.ForLevel(InteractableSets.Default, level) };

    /// <summary>The configuration of a fresh level builder under these settings.</summary>
    public static LevelConfig Of(LevelSwitches switches, float speedMultiplier, bool tutorial, Config.GiftConfig gift, float? coinFreq, EnvSet? env) => new()
    {
        Switches = switches,
        SpeedMultiplier = speedMultiplier,
        Speed = 4f * speedMultiplier,
        Tutorial = tutorial,
        GiftActive = gift.active,
        GiftChance = gift.giftReplaces1CoinProbability,
        CoinFreq = coinFreq,
        EnvThickness = env != null && env.thickness != -1 ? env.thickness : null,
        EnvHasHoleMaterial = env?.holeMaterial != null,
    };
}

/// <summary>
/// Generates a level as a <see cref="LevelLayout"/>: the path, the tiers, the targets, coins, walls and
/// finish, each random number drawn from its own generator in the one fixed order the game has always used.
/// </summary>
public sealed class LevelGenerator
{
    /// <summary>Depth of tier walls and the checkpoint along the path (the level builder's <c>goalLength</c>).</summary>
    internal const float GoalLength = 0.3f;

    private readonly int L;
    /// <summary>
    /// Null for a level without a table entry. Code that must tell the two cases apart reads this
    /// one; code that only needs values reads _spec, which falls back to the default entry.
    /// </summary>
    private readonly LevelSpec? _entry;
    private readonly LevelSpec _spec;
    private readonly LevelConfig _cfg;
    private readonly LevelRules _rules;
    private readonly IReadOnlyList<int> _skins;
    /// <summary>
    /// Shared by the planners in call order; its state after the coins is saved as the layout's
    /// EndState.
    /// </summary>
    private readonly Rng _rng;
    private readonly float _bh;

    private VertexPath _path = null!; // sampled first thing in Run
    /// <summary>
    /// _goalD lies half a ball height short of the path's end.
    /// </summary>
    private float _goalD, _thickness;
    /// <summary>
    /// Parallel lists: past _cutOffD[i] the road stands _cutOffHeight[i] above the path. Heights
    /// are absolute, not per step, and rise by at least one ball height each time. The last pair
    /// belongs to the goal, so the height the road really ends on is the last but one.
    /// </summary>
    private readonly List<float> _cutOffD = new(), _cutOffHeight = new();
    /// <summary>
    /// This list, _targetD, _targetTypes and _tallest grow together in Append, so one index means
    /// the same target in all four.
    /// </summary>
    private readonly List<TargetPlan> _targets = new();
    private readonly List<float> _targetD = new();
    private readonly List<int> _targetTypes = new(), _tallest = new();
    /// <summary>
    /// Path distances of the jump guides that the tutorial points out.
    /// </summary>
    private readonly List<float> _tutorial = new();
    private readonly List<SegmentPlan> _segments = new();
    /// <summary>
    /// Set at the end of Road, so the rollercoaster and the stairs can only be planned after it.
    /// </summary>
    private int _bestHeight;

    private LevelGenerator(int level, LevelSpec? entry, LevelConfig config, IReadOnlyList<int> skins, int seed)
    {
        L = level;
        _entry = entry;
        _spec = entry ?? MyConstants.defaultSpec;
        _cfg = config;
        _rules = LevelRules.For(level, config.Switches.MoreLevels, config.Switches.Linear);
        _skins = skins;
        _rng = new Rng(seed);
        _bh = config.BallHeight;
    }

    /// <summary>
    /// The level <paramref name="level"/> with table entry <paramref name="entry"/> (none: the fallback rules),
    /// road humans drawn from <paramref name="skins"/>, every draw from a generator seeded with <paramref name="seed"/>.
    /// </summary>
    public static LevelLayout Generate(int level, LevelSpec? entry, LevelConfig config, IReadOnlyList<int> skins, int seed)
        => new LevelGenerator(level, entry, config, skins, seed).Run();

    private LevelLayout Run()
    {
        var sw = _cfg.Switches;
        _path = SamplePath(_rng, _entry, sw.Linear, _rules, Vector3.Zero, 10);
        _goalD = _path.Length - _bh * 0.5f;
        float startD = _path.GetClosestDistanceAlongPath(Vector3.Zero);

        _thickness = _cfg.Thickness;
        if (_cfg.EnvThickness is float et) _thickness = et;
        if (_entry != null) _thickness = _entry.thickness;

        bool roller;
        int numTiers;
        if (_entry != null)
        {
            numTiers = _entry.numTiers;
            roller = _entry.hasRoller;
        }
        else
        {
            roller = MyConstants.FallbackHasRoller(L);
            numTiers = roller ? _rng.Range(2, 4) : _rng.Range(1, 4);
        }
        bool holeFloors = sw.HoleMaterial && _cfg.EnvHasHoleMaterial;
        Road(numTiers, roller);

        var coaster = roller ? PlanRoller(_rng, _path, _cutOffD, _cutOffHeight, _goalD, _bestHeight, _bh, new Vector3(-1, 0, 0), RideTower()) : null;

        var positions = new Vector3[_segments.Count];
        for (int i = 0; i < positions.Length; i++) positions[i] = _segments[i].Position;

        var interactables = sw.InteractableObject
            ? PlanInteractables(_rng, _cfg.Interactables, positions, _path, _targetD, _targetTypes, _cutOffD, _cutOffHeight, _bh)
            : new List<InteractablePlan>();

        var coins = PlanCoins(_rng, new CoinRoad(_rules.AllCoinPatterns, _cfg.GiftActive, _cfg.GiftChance, _cfg.CoinFreq,
            startD, _goalD, _path, positions, _cutOffD, _cutOffHeight, _targetD, _targetTypes, _tallest, _cfg.GuideDist, _bh, _thickness));
        int coinCount = 0;
        bool gift = false;
        foreach (var c in coins)
            if (c.Gift) gift = true;
            else coinCount++;

        var walls = new List<WallPlan>();
        var cues = new List<HopCuePlan>();
        var wallTop = Vector3.Zero;
        int wallCount = roller ? _cutOffD.Count - 1 : _cutOffD.Count;
        for (int i = 0; i < wallCount; i++)
        {
            var w = PlanWall(_path, _cutOffD, _cutOffHeight, i);
            walls.Add(w);
            wallTop = w.Top;
            cues.Add(PlanHopCue(_path, _cutOffD, _cutOffHeight, _targetD, _targetTypes, i, _cfg.Speed, _cfg.GuideDist, _cfg.SpeedMultiplier, startD));
        }

        var order = StableOrderByZ(_targets);
        var sortedD = new List<float>(_targetD);
        sortedD.Sort();

        return new LevelLayout
        {
            Level = L,
            Path = _path,
            StartD = startD,
            GoalD = _goalD,
            Thickness = _thickness,
            NumTiers = numTiers,
            HoleFloors = holeFloors,
            Segments = _segments.AsReadOnly(),
            CutOffD = _cutOffD.AsReadOnly(),
            CutOffHeight = _cutOffHeight.AsReadOnly(),
            Targets = _targets.AsReadOnly(),
            TargetOrder = Array.AsReadOnly(order),
            TargetD = sortedD.AsReadOnly(),
            TargetTypes = _targetTypes.AsReadOnly(),
            TallestStack = _tallest.AsReadOnly(),
            TutorialGuides = _tutorial.AsReadOnly(),
            BestHeight = _bestHeight,
            Roller = coaster,
            Interactables = interactables.AsReadOnly(),
            Coins = coins.AsReadOnly(),
            CoinCount = coinCount,
            GiftPlaced = gift,
            Walls = walls.AsReadOnly(),
            HopCues = cues.AsReadOnly(),
            Finish = PlanFinish(roller, wallTop),
            EndState = _rng.Save(),
        };
    }

    // ---- path

    /// <summary>
    /// The main road: a run-up, the start, a short straight, then the entry's number of jittered anchors
    /// forward, ending in a straight approach. Sampled once per set of anchors (a retry reuses it).
    /// </summary>
    internal static VertexPath SamplePath(Rng rng, LevelSpec? entry, bool linear, LevelRules rules, Vector3 startPoint, float runup)
    {
        if (rules.ShortRunUp) runup = 2;

        var forward = Vector3.UnitZ;
        var right = Vector3.UnitX;
        var anchors = new List<Vector3> { startPoint - forward * runup, startPoint, startPoint + forward * 5 };

        int n = entry?.curves ?? 8;
        float m = entry?.curviness ?? 5;
        float length = entry?.pathLength ?? 80;
        if (linear)
        {
            n = 1;
            m = 0;
        }
        for (int i = 0; i < n; i++)
        {
            float a = rng.Range(-m, m);
            float b = rng.Range(-m, m);
            anchors.Add(anchors[^1] + forward * (length / n + a) + right * b);
        }
        return PathCache.Recent.Get(anchors, linear, RoadGeometry.Sample);
    }

    // ---- road

    /// <summary>What one run of the road builder keeps between segments.</summary>
    private sealed class RoadState
    {
        /// <summary>
        /// Characters set on the road so far; a special one counts as 2. Scaled by the difficulty
        /// it gives the height of the next tier.
        /// </summary>
        public int placed;
        /// <summary>
        /// The tallest tower the player can have at this point: stacks add to it and each step up
        /// takes its cost away.
        /// </summary>
        public int reachable = 1;
        /// <summary>
        /// Where the last target stands; the spacing to the next one is measured from here.
        /// </summary>
        public float lastTarget;
        /// <summary>
        /// Start distance of the segment where the road last rose, 0 before the first step.
        /// </summary>
        public float lastStep;
        /// <summary>
        /// Where the next step is expected; regular targets stop 4 units before it.
        /// </summary>
        public float nextBoundary;
        public int prevTier;
        /// <summary>
        /// Start distance of the previous segment, which BuildHole uses to widen a gap beyond its
        /// own segment.
        /// </summary>
        public float prevSegment;
        /// <summary>
        /// Holes still owed to a pair; while it is above 0 the next segment is taken whatever the
        /// spacing.
        /// </summary>
        public int pendingHoles;
        /// <summary>
        /// Segments left in the current vanishing run, counted down once for each.
        /// </summary>
        public int vanishing;
        /// <summary>
        /// True only on the segment that starts a vanishing run, since Road clears it after every
        /// segment.
        /// </summary>
        public bool holeAllowed;
        public int customIdx;
        public int stackIdx;
        public int initialTower;
        // this segment
        public int index;
        public int tier;
        public float h;
        public float a;
        public Vector3 position;
        public SegmentMark mark;
        public RoadPiece? piece;
        /// <summary>
        /// openedPair marks the first hole of a pair and secondOfPair the one after it; both are
        /// reset for each target segment.
        /// </summary>
        public bool openedPair, secondOfPair;
    }

    /// <summary>
    /// Cuts the path into one segment per pair of neighbouring vertices, raises later segments onto
    /// <paramref name="numLevels"/> tiers and places the targets.
    /// </summary>
    private void Road(int numLevels, bool roller)
    {
        float difficulty = MyConstants.Difficulty(_entry, L);
        var st = new RoadState
        {
            lastTarget = _spec.targetsCloseToWall ? 5 : 10,
            nextBoundary = _path.Length / numLevels,
            initialTower = _cfg.StartingTower,
        };
        int N = _path.NumPoints;
        var cum = _path.CumulativeLengths;

        for (int i = 0; i <= N - 2; i++)
        {
            float d = difficulty * st.placed;

            int b = numLevels * i / N;
            if (_rules.LateTiers) b = Math.Max(0, (int)MathF.Floor(numLevels * (i - 5) / (float)N));
            if (_rules.EarlyFirstStep && i > 14) b += 1;

            float J = cum[i];

            if (b > 0 && b != st.prevTier)
            {
                float p = _cutOffHeight.Count > 0 ? _cutOffHeight[^1] : 0;
                float required = _rules.FreeUpperTiers && b > 1 ? 0
                    : MathF.Floor(d) * _bh + _bh * st.initialTower + (_spec.mustPerfect && b >= 2 ? _bh * (b - 1) : 0);
                float height = Climbable(MathF.Max(required, p + _bh), p, J - _bh);
                _cutOffHeight.Add(height);
                float step = height - p;
                _cutOffD.Add(J - _bh);
                // a road raised early is already on the tier the even split would number one lower
                st.nextBoundary = _path.Length * (_rules.EarlyFirstStep ? b : b + 1) / numLevels;
                st.reachable -= RoadGeometry.StepCost(step, _bh);
                st.lastStep = J;
            }

            float h = b >= 1 ? _cutOffHeight[b - 1] : 0;
            var origin = SegmentOrigin(_path, i, _thickness);

            float s = _spec.targetFreq;
            if (_rules.DrawnSpacing) s = _rng.Range(4.5f, 7f);

            float a = ClosestDistanceNear(_path, origin, i);
            float sinceStep = a - st.lastStep;
            bool nearWall = _spec.targetsCloseToWall && a - st.lastTarget > 3 && sinceStep > 3 && sinceStep < 6 && a < _goalD - 4;
            bool regular = st.pendingHoles > 0 || st.vanishing > 0
                || (a - st.lastTarget > s && sinceStep > 10 && a < st.nextBoundary - 4);

            st.index = i;
            st.position = origin;
            st.mark = SegmentMark.None;
            st.piece = null;
            if (nearWall || regular)
            {
                st.tier = b;
                st.h = h;
                st.a = a;
                st.openedPair = st.secondOfPair = false;
                int remembered = st.pendingHoles;
                var c = ChooseCode(st);
                if (st.openedPair) c = PlacementCode.Hole;
                else if (remembered >= 1)
                {
                    st.pendingHoles--;
                    c = PlacementCode.Hole;
                    st.secondOfPair = true;
                }
                if (st.vanishing > 0)
                {
                    st.vanishing--;
                    BuildVanishing(st);
                }
                else BuildTarget(c, st);
            }
            _segments.Add(new SegmentPlan(i, J, b, h, origin) { Position = st.position, Mark = st.mark, Piece = st.piece });
            st.holeAllowed = false;
            st.prevTier = b;
            st.prevSegment = J;
        }

        float last = _cutOffHeight.Count > 0 ? _cutOffHeight[^1] : 0;
        float finalD = difficulty * st.placed;
        float need = _rules.FreeUpperTiers ? 0 : MathF.Floor(finalD) * _bh + _bh * st.initialTower;
        float final = MathF.Max(last + _bh, need);
        // the ride counts the tower instead of trimming it
        if (!roller) final = Climbable(final, last, _goalD - _bh);
        _cutOffHeight.Add(final);
        _cutOffD.Add(_goalD - _bh);
        _bestHeight = (int)MathF.Floor(st.placed + st.initialTower + 0.1f);
    }

    /// <summary>
    /// The wall at <paramref name="cut"/> no higher than the tower a perfect player brings there gets over:
    /// the difficulty asks for the characters placed, but specials stand two tall and count one, a rated
    /// jump may keep only part of a stack, and holes just before a wall can leave no hop to meet it. Where
    /// the tower needs that hop, those holes go back to road; where it is still short, the wall comes down
    /// to what it can climb. A wall the tower gets over stays as the difficulty asks.
    /// </summary>
    private float Climbable(float height, float below, float cut)
    {
        var tower = LevelCheck.TowerAt(_targets, _segments, _cutOffD, _cutOffHeight, cut, _cfg);
        if (tower == null) return height;
        float lift = LevelCheck.Lift(tower, LevelCheck.Holes(_targets), cut, _cfg);
        float most = LevelCheck.HighestStep(tower, lift, _bh);
        if (height - below <= most) return height;
        while (most < _bh && FillLastHoleBefore(cut))
        {
            lift = LevelCheck.Lift(tower, LevelCheck.Holes(_targets), cut, _cfg);
            most = LevelCheck.HighestStep(tower, lift, _bh);
        }
        if (height - below <= most) return height;
        int n = (int)MathF.Floor(most / _bh);
        return n >= 1 ? below + n * _bh : height;
    }

    /// <summary>Turns the last hole before <paramref name="cut"/> back into road; false when there is none.</summary>
    private bool FillLastHoleBefore(float cut)
    {
        int seg = -1;
        float best = float.NegativeInfinity;
        foreach (var t in _targets)
            if (t.Code == TargetCode.HoleEnd && t.Distance < cut && t.Distance > best)
            {
                best = t.Distance;
                seg = t.Segment;
            }
        if (seg < 0) return false;
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            if (_targets[i].Segment != seg) continue;
            _targets.RemoveAt(i);
            _targetD.RemoveAt(i);
            _targetTypes.RemoveAt(i);
            _tallest.RemoveAt(i);
        }
        var plain = _segments[seg];
        _segments[seg] = plain with { Position = plain.Origin, Mark = SegmentMark.None, Piece = null };
        return true;
    }

    /// <summary>The characters a perfect player brings to the ride: every cut-off but the last is a wall.</summary>
    private int? RideTower()
    {
        int walls = _cutOffD.Count - 1;
        if (walls < 0) return null;
        float ride = _cutOffD[^1];
        return LevelCheck.TowerAt(_targets, _segments, _cutOffD.GetRange(0, walls), _cutOffHeight.GetRange(0, walls), ride, _cfg)?.Count;
    }

    /// <summary>Where segment <paramref name="i"/> stands: between its vertices, half a slab down.</summary>
    internal static Vector3 SegmentOrigin(VertexPath path, int i, float thickness)
    {
        RoadGeometry.FrameAt(path, i, out var U0, out _);
        RoadGeometry.FrameAt(path, i + 1, out var U1, out _);
        return (path.LocalPoints[i] + path.LocalPoints[i + 1]) / 2 - (U0 + U1) / 2 * thickness / 2;
    }

    /// <summary>
    /// The path distance closest to a point that lies by polyline segment <paramref name="near"/>: the same
    /// projection as the path's own search, over a few segments either side instead of the whole road
    /// (a segment's centre is nearest its own piece of the path; the whole search made building quadratic).
    /// </summary>
    internal static float ClosestDistanceNear(VertexPath path, Vector3 point, int near)
    {
        const int window = 2;
        var pts = path.LocalPoints;
        var cum = path.CumulativeLengths;
        int n = pts.Length;
        // Clamped to the existing pieces, so the first and last segments search a smaller window.
        int from = Math.Max(0, near - window), to = Math.Min(n - 2, near + window);
        float best = float.MaxValue, bestD = 0;
        for (int i = from; i <= to; i++)
        {
            var a = pts[i];
            var ab = pts[i + 1] - a;
            float len2 = ab.LengthSquared();
            // The projection is clamped to the piece; a piece of zero length counts as its first
            // point instead of dividing by zero.
            float f = len2 > 0 ? Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            float dist2 = Vector3.DistanceSquared(point, a + ab * f);
            // Strictly less, so at a shared vertex the earlier piece wins.
            if (dist2 < best)
            {
                best = dist2;
                bestD = cum[i] + f * (cum[i + 1] - cum[i]);
            }
        }
        return bestD;
    }

    /// <summary>The placement code of the next target, drawing in the level's order.</summary>
    private PlacementCode ChooseCode(RoadState st)
    {
        switch (_spec.pattern)
        {
            case LevelPattern.HumanOnly:
                return PlacementCode.Stack;
            case LevelPattern.Custom:
            {
                var codes = _spec.customPattern!; // a custom entry always carries its codes
                int c = codes[st.customIdx];
                if (st.customIdx < codes.Length - 1) st.customIdx++;
                return (PlacementCode)c;
            }
        }
        int T = _targets.Count;
        switch (_rules.Targets)
        {
            case TargetRule.StackThenObstacle:
                return T % 2 == 0 ? PlacementCode.Stack : PlacementCode.Obstacle;
            case TargetRule.HolesAboveFirstTier:
                return st.tier != 0 ? PlacementCode.Hole : PlacementCode.Stack;
            case TargetRule.DrawnWithoutVanishing:
            {
                int r = _rng.Range(0, 4);
                return r < 3 ? (PlacementCode)r : PlacementCode.Bolt;
            }
            case TargetRule.HolePairs:
                if (T % 4 == 1)
                {
                    st.pendingHoles = 1;
                    st.openedPair = true;
                    return PlacementCode.Hole;
                }
                return PlacementCode.Stack;
            case TargetRule.StackOrVanishing:
                if (st.vanishing > 0) return PlacementCode.Obstacle;
                if (_rng.Range(0, 2) == 1)
                {
                    st.vanishing = 0;
                    return PlacementCode.Stack;
                }
                StartVanishing(st);
                return PlacementCode.VanishingRun;
        }
        if (st.vanishing > 0) return PlacementCode.Obstacle;
        int v = _rng.Range(0, 3);
        if (_cfg.Switches.MoreLevels && _rng.Value < 0.25f) v = _rng.Range(0, 6);
        if (_rng.Value < 0.25f) v = _rng.Range(0, 5);
        switch (v)
        {
            case 0:
                StartVanishing(st);
                return PlacementCode.VanishingRun;
            case 1: return PlacementCode.Stack;
            case 2: return PlacementCode.Hole;
            case 3: return PlacementCode.Obstacle;
            case 4: return PlacementCode.Special;
            default: return PlacementCode.BoltAndFoam;
        }
    }

    /// <summary>
    /// A run lasts 5 to 9 segments including the current one; holeAllowed lets this first segment
    /// become a hole itself.
    /// </summary>
    private void StartVanishing(RoadState st)
    {
        st.vanishing = _rng.Range(5, 10);
        st.holeAllowed = true;
    }

    /// <summary>
    /// The second hole of a pair gets no start entry, since it extends the gap already opened.
    /// VanishingRun gets here only from a custom pattern, where no run is started, and is then a
    /// plain hole. Codes not listed become small obstacles.
    /// </summary>
    private void BuildTarget(PlacementCode c, RoadState st)
    {
        switch (c)
        {
            case PlacementCode.Stack: BuildStack(st); break;
            case PlacementCode.Hole:
            case PlacementCode.VanishingRun: BuildHole(st, !st.secondOfPair); break;
            case PlacementCode.Bolt: BuildBolt(st, TargetCode.Bolt); break;
            case PlacementCode.BoltAndFoam: BuildBoltAndFoam(st); break;
            case PlacementCode.Foam: BuildFoam(st); break;
            case PlacementCode.Special:
            case PlacementCode.SecondSpecial: BuildSpecial(st, c == PlacementCode.SecondSpecial ? 1 : 0); break;
            case PlacementCode.BigObstacle: BuildObstacle(st, big: true); break;
            default: BuildObstacle(st, big: false); break;
        }
    }

    /// <summary>
    /// The only writer of the four target lists, which keeps their indices aligned. It records
    /// st.reachable as it is now, so a caller that adds characters must raise it first.
    /// </summary>
    private void Append(TargetCode code, ETargetType type, float d, float z, int stackHeight, RoadState st)
    {
        _targets.Add(new TargetPlan(code, type, d, st.reachable, st.index, z, stackHeight));
        _targetD.Add(d);
        _targetTypes.Add((int)code);
        _tallest.Add(st.reachable);
    }

    /// <summary>
    /// The path's own up direction, which leans with the road, unlike the world up used for tier
    /// heights.
    /// </summary>
    private Vector3 PathUp(float d) => Vector3.Transform(Vector3.UnitY, _path.GetRotationAtDistance(d));

    /// <summary>
    /// The centre is raised by half a ball height, or a whole one for the big kind, so the obstacle
    /// stands on the road. Both kinds are recorded under the same target code.
    /// </summary>
    private void BuildObstacle(RoadState st, bool big)
    {
        float a = st.a;
        var rot = _path.GetRotationAtDistance(a);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var pos = _path.GetPointAtDistance(a) + Vector3.UnitY * st.h + up * _bh * (big ? 1f : 0.5f);
        st.piece = new RoadPiece(big ? PieceKind.BigObstacle : PieceKind.Obstacle) { Spot = new Spot(pos, rot) };
        Append(TargetCode.Obstacle, ETargetType.OBSTACLE, a, pos.Z, 0, st);
        st.lastTarget = a;
    }

    /// <summary>
    /// A quarter turn about X lays the guide flat, and 0.01 along the path's up keeps it just clear
    /// of the road surface.
    /// </summary>
    private Spot GuidePose(float g, float h)
    {
        var rot = _path.GetRotationAtDistance(g);
        var pos = _path.GetPointAtDistance(g) + Vector3.UnitY * h + PathUp(g) * 0.01f;
        return new Spot(pos, rot * MathX.Euler(90, 0, 0));
    }

    private void BuildStack(RoadState st)
    {
        float a = st.a;
        // Drawn even when a fixed size or a pattern decides, and drawn again for tall stacks, so
        // the size's source does not shift the sequence. The result is 1 to 3, or 1 to 5 for tall
        // stacks.
        int q = _rng.Range(1, 4);
        if (_rules.TallStacks) q = _rng.Range(1, 6);
        int n;
        // A fixed size comes first, then the pattern, which starts over at its end (1, 3 gives 1,
        // 3, 1, 3), then the drawn size. A pattern entry must be at least 1, because the top human
        // is read below.
        if (_spec.fixedStack >= 1) n = _spec.fixedStack;
        else if (_spec.stackPattern is { Length: > 0 } sp) n = sp[st.stackIdx++ % sp.Length];
        else n = q;

        // The guide uses the stack's own tier height. That fits because targets stand more than 3
        // units past a step, further than the default guide distance of 2.
        float g = a - _cfg.GuideDist;
        var guide = GuidePose(g, st.h);

        var rot = _path.GetRotationAtDistance(a);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var basePos = _path.GetPointAtDistance(a) + Vector3.UnitY * st.h;
        var humans = new RoadHuman[n];
        for (int j = 0; j < n; j++)
        {
            // One draw per human, from the bottom up; the skin list must not be empty.
            int id = _skins[_rng.Range(0, _skins.Count)];
            humans[j] = new RoadHuman(id, new Spot(basePos + up * _bh * j, rot));
            st.placed++;
        }

        // Raised before Append, so the recorded height includes this stack.
        st.reachable += n;
        st.piece = new RoadPiece(PieceKind.Stack) { Spot = humans[^1].Spot, Guide = guide, GuideSize = n, Humans = humans };
        Append(TargetCode.Human, ETargetType.HUMAN, a, humans[^1].Spot.Position.Z, n, st);
        if (_rules.TutorialLevel && _cfg.Tutorial) _tutorial.Add(g);
        st.lastTarget = a;
    }

    /// <summary>
    /// Recorded as a human stack of height 1. It raises the reachable tower by 1 but the placed
    /// count by 2, so it weighs more in later tier heights and in the best height. Nothing is drawn
    /// here.
    /// </summary>
    private void BuildSpecial(RoadState st, int which)
    {
        float a = st.a;
        float g = a - _cfg.GuideDist;
        var guide = GuidePose(g, st.h);
        var pose = new Spot(_path.GetPointAtDistance(a) + Vector3.UnitY * st.h, _path.GetRotationAtDistance(a));
        st.reachable += 1;
        st.piece = new RoadPiece(PieceKind.Special) { Spot = pose, Guide = guide, Which = which };
        Append(TargetCode.Human, ETargetType.HUMAN, a, pose.Position.Z, 1, st);
        st.placed += 2;
        if (_rules.TutorialLevel) _tutorial.Add(g);
        st.lastTarget = a;
    }

    private void BuildHole(RoadState st, bool withStart)
    {
        // the segment goes up to its tier, unseen and not solid: the gap is where it was
        st.position += Vector3.UnitY * st.h;
        st.mark = SegmentMark.Hole;
        st.piece = new RoadPiece(PieceKind.Hole) { Spot = new Spot(st.position, Quaternion.Identity) };
        float a = st.a, z = st.position.Z;
        // The gap reaches a little beyond its own segment. With segments 1 long, the previous one
        // starting at 10 and this centre at 11.5, it starts at 10.75 and ends at 11.5 + 0.75 -
        // 0.17 = 12.08. Both entries share one Z, which is why the ordering by Z has to be stable.
        if (withStart) Append(TargetCode.HoleStart, ETargetType.HOLE, (st.prevSegment + a) / 2, z, 0, st);
        Append(TargetCode.HoleEnd, ETargetType.HOLE, a + (a - st.prevSegment) / 2 - _bh / 2, z, 0, st);
        st.lastTarget = a;
    }

    private void BuildVanishing(RoadState st)
    {
        // The caller has already counted this segment, so 0 means the last of the run, which
        // becomes a hole. The first is a hole half the time, and those between always vanish. The
        // short circuits matter: only the first segment draws. A run of 5 thus gives one drawn
        // segment, three vanishing ones and a hole.
        if (st.vanishing > 0 && (!st.holeAllowed || _rng.Range(0, 2) == 1))
        {
            st.mark = SegmentMark.Vanishing;
            st.piece = new RoadPiece(PieceKind.Vanishing) { Spot = new Spot(st.position, Quaternion.Identity) };
            st.lastTarget = st.a;
            return;
        }
        BuildHole(st, withStart: true);
    }

    /// <summary>
    /// The height grows with the characters placed and the tier, not with the tier's real height: 4
    /// placed on tier 1 gives 7 ball heights, or 2.38, above the path.
    /// </summary>
    private Vector3 BoltPosition(RoadState st) => _path.GetPointAtDistance(st.a) + Vector3.UnitY * (st.placed + 2 + st.tier) * _bh;

    private void BuildBolt(RoadState st, TargetCode code)
    {
        var pos = BoltPosition(st);
        st.piece = new RoadPiece(PieceKind.Bolt) { Spot = new Spot(pos, Quaternion.Identity) };
        Append(code, ETargetType.BOLT, st.a, pos.Z, 0, st);
        st.lastTarget = st.a;
    }

    /// <summary>
    /// An exclusive upper bound for the foam draws, never below 6: a reachable tower of 3 gives 6,
    /// one of 9 gives 9.
    /// </summary>
    private int FoamMax(RoadState st) => st.reachable < 7 ? 6 : st.reachable;

    /// <summary>
    /// Foams of one column are 0.2 apart, and each draws its own value between -20 and 20.
    /// </summary>
    private FoamPlan Foam(float d, float h, int m)
    {
        var pos = _path.GetPointAtDistance(d) + Vector3.UnitY * h + Vector3.UnitY * 0.2f * m;
        return new FoamPlan(pos, _rng.Range(-20f, 20f));
    }

    private void BuildBoltAndFoam(RoadState st)
    {
        BuildBolt(st, TargetCode.BoltWithFoam);
        // BuildBolt has set the piece and added the only target entry; the foam columns are
        // attached to that piece and get no entries.
        var bolt = st.piece!; // the bolt just placed
        var foams = new List<FoamPlan>();
        int M = FoamMax(st);
        float a = st.a, r = a;
        // the loop bounds are drawn anew at every test: the order of draws depends on it
        for (int k = 0; k < _rng.Range(1, 4);)
        {
            k++;
            // Columns follow the bolt at about 4, 8 and 12 units; the drawn spacing is multiplied
            // by the column number, not added up.
            r = a + _rng.Range(3.8f, 4.2f) * k;
            // The bound is at least 3, so each column holds at least three foams and at most M -
            // 1.
            for (int m = 0; m < _rng.Range(3, M); m++) foams.Add(Foam(r, st.h, m));
        }
        st.piece = bolt with { Kind = PieceKind.BoltAndFoam, Foams = foams };
        // The spacing to the next target counts from the last foam column, not from the bolt.
        st.lastTarget = r;
    }

    private void BuildFoam(RoadState st)
    {
        var foams = new List<FoamPlan>();
        int M = FoamMax(st);
        // Redrawn at every test as well; the bound is at least 1, so there is always one foam.
        for (int m = 0; m < _rng.Range(1, M); m++) foams.Add(Foam(st.a, st.h, m));
        st.piece = new RoadPiece(PieceKind.Foam) { Spot = new Spot(st.position, Quaternion.Identity), Foams = foams };
        Append(TargetCode.Foam, ETargetType.FOAM, st.a, st.position.Z, 0, st);
        st.lastTarget = st.a;
    }

    // stable, so the two entries of a hole keep their order
    private static int[] StableOrderByZ(IReadOnlyList<TargetPlan> targets)
    {
        // An insertion sort over indices. Targets are placed along a road that mostly runs towards
        // +Z, so the list is nearly sorted and few entries move.
        var order = new int[targets.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        for (int i = 1; i < order.Length; i++)
        {
            int t = order[i];
            float z = targets[t].SortZ;
            int j = i - 1;
            // Strictly greater, so entries with equal Z are not swapped.
            while (j >= 0 && targets[order[j]].SortZ > z)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = t;
        }
        return order;
    }

    // ---- rollercoaster

    /// <summary>
    /// The rollercoaster: it starts at the last cut-off on the last tier and wanders up and down from there.
    /// Also works out how many boxes the train needs and where they stand.
    /// </summary>
    internal static RollerPlan PlanRoller(Rng rng, VertexPath path, IReadOnlyList<float> cutOffD, IReadOnlyList<float> cutOffHeight,
        float goalD, int bestHeight, float ballHeight, Vector3 offset, int? canGive = null)
    {
        float lastCut = cutOffD.Count > 0 ? cutOffD[^1] : goalD;
        var P = path.GetPointAtDistance(lastCut);
        float H = cutOffHeight.Count >= 2 ? cutOffHeight[^2] : 0;
        var up = Vector3.UnitY;
        var A = P + up * H;

        int rollerReq = bestHeight - 1;
        int k = (int)MathF.Floor(H / ballHeight + 0.1f);
        if (rollerReq - k <= 0) rollerReq = k + 1;
        // no more boxes than the characters a perfect player can bring (specials count two in the best height)
        if (canGive is int most && most >= 1 && rollerReq - k > most) rollerReq = k + most;
        var tallLine = new Spot(P + up * ballHeight * rollerReq, path.GetRotationAtDistance(lastCut));
        rollerReq -= k;

        var forward = Vector3.UnitZ;
        var right = Vector3.UnitX;
        var anchors = new List<Vector3> { A - forward * 2, A, A + forward * 5 };
        for (int i = 0; i < 5; i++)
        {
            float f = rng.Range(-5f, 5f);
            float r = rng.Range(-5f, 5f);
            float u = rng.Range(-5f, 5f);
            var next = anchors[^1] + forward * (10 + f) + right * r + up * u;
            if (next.Y < 1) next.Y = 1;
            anchors.Add(next);
        }
        for (int i = 0; i < anchors.Count; i++) anchors[i] += offset;

        var roller = RoadGeometry.SampleCurved(RoadGeometry.MakeBezier(anchors));

        float d = roller.GetClosestDistanceAlongPath(A);
        var boxes = new Spot[Math.Max(0, rollerReq)];
        for (int i = 0; i < rollerReq; i++)
        {
            boxes[i] = new Spot(roller.GetPointAtDistance(d), roller.GetRotationAtDistance(d));
            d += 0.4f;
        }
        var end = roller.GetPointAtDistance(d + 0.6f);
        var confetti = new[] { end - Vector3.UnitX * 0.4f, end + Vector3.UnitX * 0.4f };
        return new RollerPlan(roller, rollerReq, tallLine, boxes, confetti);
    }

    // ---- interactable objects, coins

    /// <summary>Interactable objects on the road from segment 10 on, one weighted draw per segment.</summary>
    internal static List<InteractablePlan> PlanInteractables(Rng rng, DataUsedAtLevel? data, IReadOnlyList<Vector3> segments, VertexPath path,
        IReadOnlyList<float> targetD, IReadOnlyList<int> targetTypes, IReadOnlyList<float> cutOffD, IReadOnlyList<float> cutOffHeight, float ballHeight)
    {
        var plans = new List<InteractablePlan>();
        // Returns before any draw, so a level without interactables leaves the sequence untouched.
        if (data == null) return plans;
        var set = data.PickSet(rng);
        if (set == null) return plans;
        if (segments.Count <= 10) return plans;

        int t = 0, k = 0;
        var up = Vector3.UnitY;
        for (int s = 10; s < segments.Count; s++)
        {
            // Picked before any test, so each segment visited takes its pick even when nothing is
            // placed on it.
            var obj = set.Pick(rng);
            float a = path.GetClosestDistanceAlongPath(segments[s]);

            int lift = 0;
            if (t < targetD.Count)
            {
                if (a > targetD[t] + 0.05f)
                {
                    t++;
                    // Nothing is placed beyond the last target. A road without targets skips this
                    // block and is filled to its end.
                    if (t >= targetD.Count) break;
                }
                // Within 0.05 of an obstacle the object is lifted by three ball heights to clear
                // it.
                if (targetTypes[t] == (int)TargetCode.Obstacle && a >= targetD[t] - 0.05f) lift = 3;
            }
            // past the final cut-off the road keeps the last height
            if (k < cutOffD.Count && a > cutOffD[k]) k++;
            float raise = k > 0 ? cutOffHeight[k - 1] : 0f;

            // Checked only after the target and tier cursors have moved, so an empty pick does not
            // leave them behind.
            if (obj == null) continue;
            plans.Add(new InteractablePlan(s, obj, new Spot(path.GetPointAtDistance(a) + up * (lift * ballHeight + raise), path.GetRotationAtDistance(a))));
        }
        return plans;
    }

    /// <summary>What the coin rows are laid along: the road as built and the lists of its targets and tiers.</summary>
    internal readonly record struct CoinRoad(
        bool AllPatterns, bool GiftActive, float GiftChance, float? CoinFreq, float StartD, float GoalD, VertexPath Path,
        IReadOnlyList<Vector3> Segments, IReadOnlyList<float> CutOffD, IReadOnlyList<float> CutOffHeight,
        IReadOnlyList<float> TargetD, IReadOnlyList<int> TargetTypes, IReadOnlyList<int> TallestStack,
        float GuideDist, float BallHeight, float Thickness);

    /// <summary>Rows and columns of coins along the road, one of them possibly replaced by the gift.</summary>
    internal static List<CoinPlan> PlanCoins(Rng rng, in CoinRoad r)
    {
        var coins = new List<CoinPlan>();
        float bh = r.BallHeight;
        var targetD = r.TargetD;
        var targetTypes = r.TargetTypes;
        var cutOffD = r.CutOffD;

        bool giftPending = false;
        if (r.GiftActive) giftPending = rng.Value <= r.GiftChance;

        float p = r.CoinFreq ?? rng.Range(0.01f, 0.05f);
        int patternCount = r.AllPatterns ? 4 : 2;

        float firstCoinD = r.StartD + (r.GoalD - r.StartD) * 0.1f;
        int n = 0, length = -1;
        var pattern = CoinPattern.Stack;
        int t = 0, k = 0;
        var up = Vector3.UnitY;

        foreach (var segPos in r.Segments)
        {
            float e = r.Path.GetClosestDistanceAlongPath(segPos);
            if (e < firstCoinD) continue;

            if (k >= cutOffD.Count) break;
            if (e > cutOffD[k]) k++;

            int lift = 0;
            if (t < targetD.Count)
            {
                if (e > targetD[t] + 0.05f)
                {
                    t++;
                    if (t >= targetD.Count) break;
                }
                // keep the approach to a stack clear: the jump there is what counts
                if (targetTypes[t] == (int)TargetCode.Human && e >= targetD[t] - r.GuideDist)
                {
                    n = 0;
                    continue;
                }
                if (targetTypes[t] == (int)TargetCode.Obstacle && e >= targetD[t] - 0.05f) lift = 3;
            }

            if (n == 0)
            {
                if (!(rng.Value < p)) continue;
                pattern = (CoinPattern)rng.Range(0, patternCount);
                if (pattern == CoinPattern.Stack) n = 1;
                else
                {
                    length = rng.Range(3, 7);
                    n = length;
                }
            }

            var basePos = segPos + up * (lift * bh) + up * (k > 0 ? r.CutOffHeight[k - 1] : 0f);
            // as tall as the tower the player can have here
            int reach = t > 0 ? r.TallestStack[t - 1] : 1;
            if (pattern == CoinPattern.Stack)
            {
                int giftSlot = giftPending ? rng.Range(0, reach - 1) : -1;
                for (int i = 0; i < reach; i++)
                    coins.Add(new CoinPlan(basePos + up * (bh * 2f / 3f + i * bh + r.Thickness * 0.5f), i == giftSlot));
            }
            else
            {
                float q = n / (float)(length - 1);
                float extra = pattern switch
                {
                    CoinPattern.Up => bh * (reach - 1) * Math.Clamp(1f - q, 0f, 1f),
                    CoinPattern.Down => bh * (reach - 1) * Math.Clamp(q, 0f, 1f),
                    _ => 0f,
                };
                coins.Add(new CoinPlan(basePos + up * (bh * 2f / 3f + extra + r.Thickness * 0.5f), giftPending));
            }
            giftPending = false;
            n--;
        }
        return coins;
    }

    // ---- walls, hop cues, finish

    /// <summary>The wall of tier step i, or the checkpoint at the last cut-off, and where its top is.</summary>
    internal static WallPlan PlanWall(VertexPath path, IReadOnlyList<float> cutOffD, IReadOnlyList<float> cutOffHeight, int i)
    {
        // The front face stands half a wall depth past the cut-off, but never beyond the path's
        // end.
        float d = MathF.Min(cutOffD[i] + GoalLength / 2f, path.Length);
        float below = i > 0 ? cutOffHeight[i - 1] : 0f;
        // Stop, not the default loop: a distance clamped onto the end must not wrap to the start
        var basePos = path.GetPointAtDistance(d, EndOfPathInstruction.Stop) + Vector3.UnitY * below;
        float step = cutOffHeight[i] - below;
        var rotation = path.GetRotationAtDistance(d, EndOfPathInstruction.Stop);
        var pathUp = Vector3.Transform(Vector3.UnitY, rotation);
        var pathForward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The pose is the wall's centre: half the step up and half the depth forward from the foot
        // of its front face.
        var pose = new Spot(basePos + pathUp * (step / 2f + 0.01f) + pathForward * (GoalLength / 2f), rotation);
        // The returned top is measured straight up in world space, so it lies cutOffHeight[i]
        // above the path.
        return new WallPlan(pose, step, i == cutOffD.Count - 1, basePos + Vector3.UnitY * step);
    }

    /// <summary>
    /// The hop cue of wall <paramref name="i"/>: arrows up its face, and a marking on the road where a hop
    /// whose top meets the wall takes off (none over a hole, where no hop can start).
    /// </summary>
    internal static HopCuePlan PlanHopCue(VertexPath path, IReadOnlyList<float> cutOffD, IReadOnlyList<float> cutOffHeight,
        IReadOnlyList<float> targetD, IReadOnlyList<int> targetTypes, int i, float speed, float guideDist, float speedMultiplier, float startD)
    {
        float below = i > 0 ? cutOffHeight[i - 1] : 0f;
        float cut = MathF.Min(cutOffD[i] + GoalLength / 2f, path.Length);
        var rotation = path.GetRotationAtDistance(cut, EndOfPathInstruction.Stop);
        // The arrows sit 0.005 in front of the wall, so that they do not coincide with its face.
        var face = path.GetPointAtDistance(cut, EndOfPathInstruction.Stop) + Vector3.UnitY * below
                   - Vector3.Transform(Vector3.UnitZ, rotation) * 0.005f;
        var arrows = new Spot(face, rotation);

        var hop = Character.HopCurve.Ordinary(speed, guideDist, speedMultiplier);
        // The take-off point lies before the cut-off by the distance a hop covers until its peak.
        float g = cutOffD[i] - hop.PeakLead;
        // A take-off at or before the start, or over a gap, leaves only the arrows.
        if (g <= startD || OverHole(targetD, targetTypes, g)) return new HopCuePlan(arrows, null);
        // A long hop may begin before the previous step, where the road is still one tier lower.
        // For wall 2 with cut-offs at 30 and 33, a take-off at 29 uses the height of step 0. For
        // the first wall, negative infinity always selects path level.
        float h = g > (i > 0 ? cutOffD[i - 1] : float.NegativeInfinity) ? below : (i > 1 ? cutOffHeight[i - 2] : 0f);
        var pos = path.GetPointAtDistance(g) + Vector3.UnitY * h + Vector3.Transform(Vector3.UnitY, path.GetRotationAtDistance(g)) * 0.012f;
        return new HopCuePlan(arrows, new Spot(pos, path.GetRotationAtDistance(g) * MathX.Euler(90, 0, 0)));
    }

    /// <summary>
    /// Relies on placement order: a hole start is directly followed by its end, so entries t and t
    /// + 1 bound the gap. A margin of 0.3 on both sides keeps the marking off the edges.
    /// </summary>
    private static bool OverHole(IReadOnlyList<float> targetD, IReadOnlyList<int> targetTypes, float d)
    {
        for (int t = 0; t + 1 < targetD.Count; t++)
            if (targetTypes[t] == (int)TargetCode.HoleStart && d >= targetD[t] - 0.3f && d <= targetD[t + 1] + 0.3f) return true;
        return false;
    }

    private FinishPlan PlanFinish(bool roller, Vector3 wallTop)
    {
        float? stepWidth = _cfg.Switches.EndControl ? 0.8f : null;
        if (roller)
        {
            var goal = _path.GetPointAtDistance(_goalD);
            if (_cutOffHeight.Count >= 2) goal += Vector3.UnitY * _cutOffHeight[^2];
            return new FinishPlan(FinishKind.Rollercoaster, goal) { StairsStepWidth = stepWidth };
        }
        var goalPosition = wallTop + _path.GetDirectionAtDistance(_goalD) * GoalLength;
        if (_rules.EndsOnStairs)
            return new FinishPlan(FinishKind.Stairs, goalPosition)
            {
                StairsSteps = RoadGeometry.StairsStepCount(_bestHeight, _cutOffHeight, _bh),
                StairsStepWidth = stepWidth,
            };
        return new FinishPlan(FinishKind.LongJump, goalPosition) { LongJumpPosition = wallTop, StairsStepWidth = stepWidth };
    }
}
