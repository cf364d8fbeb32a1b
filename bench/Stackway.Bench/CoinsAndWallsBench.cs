/*
 * Places coins, interactable objects and walls on a hand-made level, so that only the placement is
 * timed. Setup fills one GameBehaviour with a seeded path, its bare segments, targets and
 * cut-offs, and both benchmarks read that shared state. CoinsObjectsAndWalls also changes it, so
 * it destroys what it made before returning, and each round starts from the same road. Cleanup
 * puts back the static settings that Setup replaced.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Bench;

/// <summary>
/// Coins, interactable objects and tier walls on the longest road (120 units, 12 curves, about 240
/// segments, three tiers, a target every 5 units), without the road builder. They run in the level's
/// start-up frame, so together they should stay well under a millisecond.
/// </summary>
[MemoryDiagnoser]
public class CoinsAndWallsBench
{
    private HeadlessHost _host;
    private GameBehaviour _gb;
    private LevelManager _lm;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var go = new GameObject("Level");
        _lm = go.AddComponent<LevelManager>();
        _gb = go.AddComponent<GameBehaviour>();
        _gb.UseAssets(LevelTemplates.Create());
        GameData.data.level = 40;
        Configs.LegacyABTests = new LegacyABTestsConfig { InteractableObject = true };
        LevelConfig.LevelCoinFreq = _ => 0.05f;
        var slower = new Template("Slower", () => new GameObject("Slower"));
        _gb.m_DataUsedAtLevel = new[]
        {
            new DataUsedAtLevel
            {
                m_InteractableObjectDatas =
                {
                    new InteractableObjectData
                    {
                        _InteractableObjectParameters =
                        {
                            new InteractableObjectParameters { _InteractableObject = slower, _Ratio = 1 },
                            new InteractableObjectParameters { _Ratio = 20 },
                        },
                    },
                },
            },
        };

        var rng = new Rng(40);
        // The path starts 10 units behind the origin. Each further anchor lies 5 to 15 units ahead
        // of the last in Z and up to 5 to either side; the fixed seed repeats the same bends on
        // every run.
        var anchors = new List<Vector3> { new(0, 0, -10), Vector3.Zero, new(0, 0, 5) };
        for (int i = 0; i < 12; i++)
            anchors.Add(anchors[^1] + new Vector3(rng.Range(-5f, 5f), 0, 10 + rng.Range(-5f, 5f)));
        _gb.path = VertexPath.Even(new BezierPath(anchors) { GlobalNormalsAngle = 90 }, 0.5f);
        _gb.goalD = _gb.path.Length - _gb.ballHeight / 2;
        _gb.startD = _gb.path.GetClosestDistanceAlongPath(Vector3.Zero);
        var pts = _gb.path.LocalPoints;
        // One segment for each pair of neighbouring points, placed at their midpoint, hence one
        // fewer than the points.
        for (int i = 0; i < pts.Length - 1; i++)
            _gb.segmentGO.Add(_gb.roadSegment.Instantiate((pts[i] + pts[i + 1]) / 2, Quaternion.Identity, _lm.RoadContainer));

        float bh = _gb.ballHeight;
        int reach = 1;
        for (float d = 15; d < _gb.goalD - 5; d += 5)
        {
            // Read before this target is added: even indices are type 0 and raise the reach by 2,
            // odd ones keep it. The tallest stacks therefore run 3, 3, 5, 5, 7 and so on.
            bool human = _gb.targetD.Count % 2 == 0;
            if (human) reach += 2;
            _gb.targetD.Add(d);
            _gb.targetTypes.Add(human ? 0 : 1);
            _gb.tallestStack.Add(reach);
        }
        float third = (_gb.goalD - _gb.startD) / 3;
        // Distances and heights are parallel lists, one entry a tier. With a start at 10 and a
        // goal at 130, the walls stand at 50, 90 and one ball height before 130.
        _gb.cutOffD.AddRange(new[] { _gb.startD + third, _gb.startD + 2 * third, _gb.goalD - bh });
        _gb.cutOffHeight.AddRange(new[] { 2 * bh, 4 * bh, 5 * bh });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Reset();
        Configs.Reset();
        LevelConfig.LevelCoinFreq = _ => null;
    }

    /// <summary>What the placement reads most: the path distance of every segment centre.</summary>
    [Benchmark]
    public float SegmentDistances()
    {
        float sum = 0;
        foreach (var s in _gb.segmentGO) sum += _gb.path.GetClosestDistanceAlongPath(s.Transform.Position);
        return sum;
    }

    [Benchmark]
    public int CoinsObjectsAndWalls()
    {
        // The same seed every round, so the random draws repeat and rounds stay comparable.
        GameRandom.InitState(40 * 123);
        _gb.CreateInteractableObject();
        _gb.CreateCoins();
        for (int i = 0; i < _gb.cutOffD.Count; i++) _gb.constructCheckpoint(i);
        // Counted before the clean-up below empties the wall list.
        int made = _gb.coinCount + _gb.wallList.Count;

        // back to the bare road for the next round
        foreach (var c in _lm.CoinsContainer.Children.ToArray()) GameObject.DestroyImmediate(c.GameObject);
        foreach (var c in _lm.CheckpointsContainer.Children.ToArray()) GameObject.DestroyImmediate(c.GameObject);
        // The segments stay, since the next round needs them; only what was attached to them goes.
        foreach (var s in _gb.segmentGO)
            foreach (var c in s.Transform.Children.ToArray()) GameObject.DestroyImmediate(c.GameObject);
        _gb.wallList.Clear();
        return made;
    }
}
