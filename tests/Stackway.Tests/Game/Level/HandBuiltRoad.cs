using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

/// <summary>
/// A level builder with a hand-made road: one segment per pair of path vertices (0.5 apart), the
/// target and tier lists filled by the test, no road builder involved. Coins and the gift are plain
/// marker objects, so the tests read what was placed, not how it looks.
/// </summary>
internal sealed class HandBuiltRoad : IDisposable
{
    public const string CoinName = "coin", GiftName = "gift";

    private readonly GameData _dataBefore = GameData.data;
    private readonly bool _rethrowBefore = Runtime.RethrowExceptions;

    public HeadlessHost Host { get; }
    public GameBehaviour GB { get; }
    public LevelManager LM { get; }
    public VertexPath Path => GB.path;
    public float Bh => GB.ballHeight;

    public HandBuiltRoad(int level = 5, BezierPath road = null, int seed = 1)
    {
        Host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        Configs.Reset();
        LevelConfig.LevelCoinFreq = _ => null;

        var go = new GameObject("Level");
        LM = go.AddComponent<LevelManager>();
        GB = go.AddComponent<GameBehaviour>(g => g.Progress = Stackway.Core.Progress.Current);
        GB.Decor = LM;
        GameData.data.level = level;
        GB.UseAssets(LevelTemplates.Create());
        GB.coinPrefab = new Template("TestCoin", () => new GameObject(CoinName));
        GB.giftPrefab = new Template("TestGift", () => new GameObject(GiftName));

        GB.path = VertexPath.Even(road ?? new BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, 20), new Vector3(0, 0, 40) }) { GlobalNormalsAngle = 90 }, 0.5f);
        GB.startD = 0;
        GB.goalD = Path.Length - Bh / 2;
        var pts = Path.LocalPoints;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            // the road builder's segment centre: between the vertices, half a slab down
            var seg = GB.roadSegment.Instantiate((pts[i] + pts[i + 1]) / 2 - Vector3.UnitY * GB.thickness / 2, Quaternion.Identity, LM.RoadContainer);
            GB.segmentGO.Add(seg);
            GB.segmentD.Add(Path.CumulativeLengths[i]);
        }
        Tiers((GB.goalD - Bh, Bh));
        GameRandom.InitState(seed);
    }

    /// <summary>Path distance of segment i's centre, as the placement code reads it.</summary>
    public float SegD(int i) => Path.GetClosestDistanceAlongPath(GB.segmentGO[i].Transform.Position);

    /// <summary>The segment whose centre is nearest to distance d.</summary>
    public int SegAt(float d)
    {
        int best = 0;
        for (int i = 1; i < GB.segmentGO.Count; i++)
            if (MathF.Abs(SegD(i) - d) < MathF.Abs(SegD(best) - d)) best = i;
        return best;
    }

    public void Target(float d, int type, int tallest)
    {
        GB.targetD.Add(d);
        GB.targetTypes.Add(type);
        GB.tallestStack.Add(tallest);
    }

    public void Tiers(params (float d, float height)[] cuts)
    {
        GB.cutOffD.Clear();
        GB.cutOffHeight.Clear();
        foreach (var (d, h) in cuts)
        {
            GB.cutOffD.Add(d);
            GB.cutOffHeight.Add(h);
        }
    }

    /// <summary>Height of the tier a segment at distance d stands on (0 before the first cut-off).</summary>
    public float TierRaise(float d)
    {
        float h = 0;
        for (int k = 0; k < GB.cutOffD.Count && d > GB.cutOffD[k]; k++) h = GB.cutOffHeight[k];
        return h;
    }

    /// <summary>Coin height above the segment centre for slot i of a column, before lifts and tiers.</summary>
    public float Slot(int i) => Bh * 2f / 3f + i * Bh + GB.thickness * 0.5f;

    /// <summary>What CreateCoins placed, grouped by segment: heights above the segment centre, lowest first.</summary>
    public SortedDictionary<int, List<(float h, bool gift)>> PlacedBySegment()
    {
        var by = new SortedDictionary<int, List<(float, bool)>>();
        foreach (var c in LM.CoinsContainer.Children)
        {
            var p = c.Position;
            int seg = Nearest(p);
            var segPos = GB.segmentGO[seg].Transform.Position;
            Assert.True(MathF.Abs(p.X - segPos.X) < 1e-4f && MathF.Abs(p.Z - segPos.Z) < 1e-4f, $"coin off its segment at {p}");
            if (!by.TryGetValue(seg, out var list)) by[seg] = list = new();
            list.Add((p.Y - segPos.Y, c.GameObject.Name == GiftName));
        }
        foreach (var l in by.Values) l.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return by;
    }

    private int Nearest(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < GB.segmentGO.Count; i++)
        {
            var s = GB.segmentGO[i].Transform.Position;
            float d = (s.X - p.X) * (s.X - p.X) + (s.Z - p.Z) * (s.Z - p.Z);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public void Dispose()
    {
        Runtime.Reset();
        Configs.Reset();
        LevelConfig.LevelCoinFreq = _ => null;
        GameData.data = _dataBefore;
        Runtime.RethrowExceptions = _rethrowBefore;
    }
}
