/*
 * Checks what LevelManager builds around a road: which EnvSet a level gets, the rows of
 * decorations, the models that replace obstacle and wall blocks, the road materials and the
 * ground. Tests fill the level's lists and the sets first, then have the fixture wake a manager,
 * which already makes the ground, and call ConstructEnv for the rest. Destructions and component
 * starts wait for a frame, so tests that depend on them call Host.Frame before looking. On the
 * straight road along +z, distance along the road equals z; random draws are pinned through
 * GameRandom or allowed for in the expected ranges.
 */
using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public sealed class EnvironmentTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Its Dispose restores LevelManager.PathHeightAt, Configs and the random state, so tests may
    /// change these without cleaning up.
    /// </summary>
    private readonly EnvFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// With target left at -1 the set is chosen by its range, both ends included.
    /// </summary>
    private static EnvSet Set(string name, int min = 0, int max = 0, int target = -1, params EnvEntry[] entries)
        => new() { name = name, minLevel = min, maxLevel = max, targetLevel = target, envEntries = entries.ToList() };

    // ---- which set a level gets

    [Theory]
    [InlineData(5, "Target6")]
    [InlineData(4, "Low")] // v = 5
    [InlineData(6, "Low")] // the targeted set serves counter 5 only
    [InlineData(9, "High")] // v = 10
    [InlineData(28, "High")] // v = 29
    [InlineData(29, "Low")] // v = 0
    [InlineData(30, "Low")] // v = 1
    [InlineData(35, "Low")] // v = 6 does not make the targeted set match
    public void TargetedSetsServeOneLevelAndRangesCoverTheRestCyclically(int level, string expected)
    {
        // The counter is v = (level + 1) % 30, so level 29 gives 0 and level 35 gives 6. A target
        // is compared with level + 1 before wrapping: level 5 matches 6, level 35 is 36 and does
        // not. Target6 stands first with the default range 0 to 0, yet level 29 goes to Low, so
        // the range of a targeted set is not used.
        var lm = _f.Manager(99, Set("Target6", target: 6), Set("Low", 0, 9), Set("High", 10, 29));
        Assert.Equal(30, lm.m_MaxLevelValue);
        Assert.Equal(expected, lm.GetCurrentEnvSet(level).name);
    }

    [Fact]
    public void TheFirstMatchingSetWinsAndAGapGivesNone()
    {
        // Level 5 has v = 6, which fits both Low's range and the target. The order in the list
        // decides, so a targeted set has to stand before the range it cuts into.
        var lm = _f.Manager(99, Set("Low", 0, 9), Set("Target6", target: 6), Set("High", 20, 29));
        Assert.Equal("Low", lm.GetCurrentEnvSet(5).name);
        Assert.Null(lm.GetCurrentEnvSet(12)); // v = 13 lies between the ranges
    }

    // ---- rows along the road

    [Theory]
    [InlineData(80f, 0f, true, new[] { 13f, 33, 53, 73 })]
    [InlineData(60f, 0f, true, new[] { 13f, 33, 53 })] // the road ends before 73
    [InlineData(80f, 3f, false, new[] { 16f, 36, 56, 76 })]
    public void RowsStartAtTheOffsetAndStepUntilTheRoadEnds(float length, float intervalOffset, bool symmetry, float[] rows)
    {
        // Rows lie at 13 + intervalOffset + 20 per step, each shifted by up to 1 along the road.
        // The lengths leave more than that margin, so the count does not hang on the draws: 73 + 1
        // is still short of 80, and 73 - 1 is beyond 60.
        var e = EnvFixture.Entry(EnvFixture.Cube("Tree", new Vector3(0.5f, 1, 0.5f)));
        e.intervalOffset = intervalOffset;
        e.symmetry = symmetry;
        var lm = _f.Manager(5, Set("S", 0, 29, -1, e));
        lm.ConstructEnv(5, EnvFixture.Straight(length));

        var placed = EnvFixture.Placed(lm, "Tree");
        // The road runs along +z, so negative x is its left side, the one that is filled when
        // symmetry is off.
        var left = placed.Where(g => g.Transform.Position.X < 0).OrderBy(g => g.Transform.Position.Z).ToList();
        var right = placed.Where(g => g.Transform.Position.X > 0).OrderBy(g => g.Transform.Position.Z).ToList();
        Assert.Equal(rows.Length, left.Count);
        Assert.Equal(symmetry ? rows.Length : 0, right.Count);
        for (int i = 0; i < rows.Length; i++)
        {
            var p = left[i].Transform.Position;
            // 1 for the row's jitter and a thousandth for rounding. This entry has no jitter
            // across the road, so x is checked against the plain distance of 2.
            Assert.InRange(p.Z, rows[i] - 1.001f, rows[i] + 1.001f);
            Assert.Equal(-2f, p.X, 3);
            if (symmetry) Assert.Equal(2f, right[i].Transform.Position.X, 3);
        }
    }

    [Fact]
    public void RowsStopAt500OnALongerRoad()
    {
        // The sixth row would be near 513: the road could still hold it, but rows end at 500.
        var lm = _f.Manager(5, Set("S", 0, 29, -1, EnvFixture.Entry(EnvFixture.Cube("Tree", Vector3.One), 13, 100)));
        lm.ConstructEnv(5, EnvFixture.Straight(700));
        var zs = EnvFixture.Placed(lm, "Tree").Select(g => g.Transform.Position.Z).ToList();
        Assert.Equal(10, zs.Count); // 13, 113, 213, 313, 413 on both sides
        Assert.True(zs.Max() < 415);
    }

    [Fact]
    public void AnEntryWithoutAPositiveIntervalIsSkippedWithAWarningInsteadOfRunningForever()
    {
        // A step of 0 would never reach the end of the road. Next follows in the list to show that
        // skipping one entry does not end the work on the others.
        var stuck = EnvFixture.Entry(EnvFixture.Cube("Stuck", Vector3.One), interval: 0);
        var next = EnvFixture.Entry(EnvFixture.Cube("Next", Vector3.One));
        var lm = _f.Manager(5, Set("S", 0, 29, -1, stuck, next));
        lm.ConstructEnv(5, EnvFixture.Straight(40));
        Assert.Empty(EnvFixture.Placed(lm, "Stuck"));
        Assert.Equal(4, EnvFixture.Placed(lm, "Next").Count); // rows near 13 and 33, both sides
        Assert.Contains(_f.Warnings, w => w.Message.Contains("\"Stuck\""));
    }

    [Fact]
    public void ARowJitteredBeforeTheStartStaysAtTheStart()
    {
        // Row 0 with a jitter of -1 lands before the road and must be clamped to 0. The next row,
        // near 100, is past the end, so one object per side is the whole result.
        var lm = _f.Manager(5, Set("S", 0, 29, -1, EnvFixture.Entry(EnvFixture.Cube("Fence", Vector3.One), start: 0, interval: 100)));
        GameRandom.Shared.Restore(new Rng.State(0, 0, 0, 0)); // every draw gives its lowest value: x = -1
        lm.ConstructEnv(5, EnvFixture.Straight(80));
        var placed = EnvFixture.Placed(lm, "Fence");
        Assert.Equal(2, placed.Count);
        Assert.All(placed, g => Assert.Equal(0f, g.Transform.Position.Z, 3));
    }

    [Fact]
    public void EveryDrawComesInTheWrittenOrder()
    {
        var e = EnvFixture.Entry(EnvFixture.Cube("Tree", new Vector3(0.5f, 1, 0.5f)), start: 4, interval: 9, away: 3);
        e.velocity = 0.1f;
        e.height = 0.25f;
        e.scale = 2f;
        e.extra = new EnvEntryExtra
        {
            _UseRandomScale = true, _MinScaleMultiplicator = 0.5f, _MaxScaleMultiplicator = 1.5f,
            _UseRandomRotation = true, _MaxRotationX = 20, _MaxRotationY = 180, _MaxRotationZ = 10,
        };
        var lm = _f.Manager(5, Set("S", 0, 29, -1, e));
        // Seeded after the manager has woken, directly before the build, so both generators start
        // level at the first draw of ConstructEnv.
        GameRandom.InitState(42);
        lm.ConstructEnv(5, EnvFixture.Straight(40));

        // Replays the build with a second generator of the same seed. A new, dropped or reordered
        // draw in ConstructEnv shifts the values that follow and changes what a seed produces, so
        // this loop has to change in step with it.
        var r = new Rng(42);
        var placed = EnvFixture.Placed(lm, "Tree");
        int n = 0;
        for (float d = 4; d < 500; d += 9)
        {
            // One jitter per row, shared by both sides. It is drawn before the check against the
            // road's end, so the row that ends the loop still uses up a draw, which the final
            // state comparison needs.
            float x = d + r.Range(-1f, 1f);
            if (x >= 40) break;
            // Left comes before right, and each side draws its own values: sideways shift, size,
            // then the three angles.
            foreach (int side in new[] { -1, 1 })
            {
                float w = r.Range(-1f, 1f);
                float s = r.Range(0.5f, 1.5f);
                float rx = r.Range(-20f, 20f), ry = r.Range(-180f, 180f), rz = r.Range(-10f, 10f);
                var t = placed[n++].Transform;
                // A positive shift leads away from the road on either side: w = 0.5 gives -3.5 on
                // the left and 3.5 on the right.
                Assert.Equal(side * (3 + w), t.Position.X, 3);
                Assert.Equal(0.25f, t.Position.Y, 4); // no ground: height 0 plus the entry's height
                Assert.Equal(x, t.Position.Z, 3);
                Assert.Equal(2f * s, t.LocalScale.X, 4);
                Assert.True(MathX.Angle(MathX.Euler(rx, ry, rz), t.Rotation) < 0.05f, $"row at {x}, side {side}");
            }
        }
        Assert.Equal(n, placed.Count);
        Assert.Equal(r.Save(), GameRandom.Shared.Save()); // nothing else drew
    }

    [Fact]
    public void ScenerySitsOnTheGroundAndTurnsWithTheRoadAndItsTemplate()
    {
        // The template has a turn of its own, which must be combined with the road's direction
        // rather than replaced by it: 90° and 30° give 120° below.
        var turned = new Template("Turned", () =>
        {
            var go = EnvFixture.Cube("Turned", Vector3.One).Instantiate();
            go.Transform.LocalRotation = MathX.Euler(0, 30, 0);
            return go;
        });
        var set = Set("S", 0, 29, -1, EnvFixture.Entry(turned, start: 10, interval: 100));
        set.envEntries[0].height = 0.1f;
        set.overrideGround = true;
        set.groundMats.Add(new Material("G"));
        set.groundDepth = 0.5f;
        var lm = _f.Manager(3, set); // level 3 sinks its ground by 0.3 before the set sinks it further
        // a road turned 90° to the right: forward is +x, so the left side is +z
        var path = VertexPath.Even(new BezierPath(new[] { Vector3.Zero, new Vector3(5, 0, 0), new Vector3(30, 0, 0) }) { GlobalNormalsAngle = 90 }, 0.5f);
        lm.ConstructEnv(3, path);

        var placed = EnvFixture.Placed(lm, "Turned");
        Assert.Equal(2, placed.Count);
        var l = placed[0].Transform;
        // 0.3 from the level plus 0.5 from the set's groundDepth, on top of the sink that keeps
        // the ground under the road.
        Assert.Equal(-lm.m_GroundSink - 0.8f, lm.GroundHeight(), 4);
        Assert.Equal(lm.GroundHeight() + 0.1f, l.Position.Y, 4);
        Assert.Equal(2f, l.Position.Z, 3);
        Assert.True(MathX.Angle(MathX.Euler(0, 90 + 30, 0), l.Rotation) < 0.05f);
        Assert.Equal(-2f, placed[1].Transform.Position.Z, 3);
    }

    // ---- overlap and billboards

    [Theory]
    [InlineData(0f, 1.25f)]
    [InlineData(2f, 1.75f)]
    [InlineData(4f, 2.25f)]
    [InlineData(10f, 2.25f)]
    public void BillboardsGrowWithTheRoadHeightUpToALimit(float roadHeight, float k)
    {
        float asked = -1;
        LevelManager.PathHeightAt = x => { asked = x; return roadHeight; };
        var e = EnvFixture.Entry(EnvFixture.Billboard(new Vector3(2, 2, 0.2f)), start: 10, interval: 100, away: 3);
        e.symmetry = false;
        e.height = 0.2f;
        var lm = _f.Manager(5, Set("S", 0, 29, -1, e));
        lm.ConstructEnv(5, EnvFixture.Straight(40));

        var b = Assert.Single(EnvFixture.Placed(lm, "InGameAdPlacement_Test"));
        Assert.InRange(asked, 9f, 11f);
        Assert.Equal(asked, b.Transform.Position.Z, 3);
        // k = 1.25 + roadHeight / 4 fits the cases up to height 4, such as 2 giving 1.75; beyond
        // that it stays at 2.25.
        Assert.Equal(new Vector3(k), b.Transform.LocalScale);
        // The distance from the road grows with the scale, 3 * 1.75 = 5.25, so a larger board
        // keeps its near edge clear of the road. The entry's height is not scaled.
        Assert.Equal(-3f * k, b.Transform.Position.X, 3);
        Assert.Equal(0.2f, b.Transform.Position.Y, 4);
        Assert.False(b.GetComponent<BoxCollider>().Enabled);
        Assert.Equal(LevelManager.EnvironmentTag, b.Tag);
    }

    [Fact]
    public void ADecorationTouchingAnEarlierOneOrABillboardIsRemoved()
    {
        LevelManager.PathHeightAt = _ => 2f; // billboard scale 1.75: its box spans x -7 … -3.5
        EnvEntry E(Template t, float away, bool noOverlap)
        {
            var e = EnvFixture.Entry(t, start: 10, interval: 100, away: away);
            e.symmetry = false;
            e.noOverlap = noOverlap;
            return e;
        }
        // long in z, so the ±1 row jitter of each entry cannot pull them apart
        var set = Set("S", 0, 29, -1,
            E(EnvFixture.Billboard(new Vector3(2, 2, 0.2f)), 3, true),
            E(EnvFixture.Cube("Big", new Vector3(2, 2, 6)), 10, true), // x -11 … -9: clear of the billboard
            E(EnvFixture.Cube("Overlapping", new Vector3(1, 1, 6)), 11.45f, true), // x -11.95 … -10.95
            E(EnvFixture.Cube("Apart", new Vector3(1, 1, 6)), 12.6f, true), // x -13.1 … -12.1
            E(EnvFixture.Cube("ByTheAd", new Vector3(1, 1, 6)), 4.5f, true),
            E(EnvFixture.Cube("Fence", new Vector3(1, 1, 6)), 20, false),
            E(EnvFixture.Cube("OverTheFence", new Vector3(1, 1, 6)), 20, true)); // fences reserve nothing
        var lm = _f.Manager(5, set);
        lm.ConstructEnv(5, EnvFixture.Straight(40));
        _f.Host.Frame();

        Assert.Single(EnvFixture.Placed(lm, "Big"));
        // Big reaches to x -11 and Overlapping to -10.95 on its near side: 0.05 in common is
        // enough to be removed. The earlier entry stays, so the order of entries is their
        // priority.
        Assert.Empty(EnvFixture.Placed(lm, "Overlapping"));
        Assert.Single(EnvFixture.Placed(lm, "Apart"));
        Assert.Empty(EnvFixture.Placed(lm, "ByTheAd"));
        Assert.Single(EnvFixture.Placed(lm, "Fence"));
        Assert.Single(EnvFixture.Placed(lm, "OverTheFence"));
    }

    [Fact]
    public void AHiddenPartStillCountsAsTouching()
    {
        var hidden = new Template("Hidden", () =>
        {
            var go = new GameObject("Hidden");
            var part = EnvFixture.Cube("Part", new Vector3(1, 1, 6)).Instantiate(go.Transform);
            part.Transform.LocalPosition = new Vector3(1.5f, 0, 0); // reaches into the block at x -2
            // With the root at x -3.5 the part spans -2.5 … -1.5, within the block's -3 … -1. The
            // root has no mesh, so the inactive part alone must cause the removal.
            part.SetActive(false);
            return go;
        });
        EnvEntry E(Template t, float away) { var e = EnvFixture.Entry(t, 10, 100, away); e.symmetry = false; e.noOverlap = true; return e; }
        var lm = _f.Manager(5, Set("S", 0, 29, -1, E(EnvFixture.Cube("Block", new Vector3(2, 2, 6)), 2), E(hidden, 3.5f)));
        lm.ConstructEnv(5, EnvFixture.Straight(40));
        _f.Host.Frame();
        Assert.Empty(EnvFixture.Placed(lm, "Hidden"));
    }

    [Theory]
    [InlineData(1f, true)] // sharing a face
    [InlineData(0.5f, true)]
    [InlineData(1.01f, false)]
    public void BoxesSharingAFaceTouch(float gap, bool touching)
    {
        // At gap 1 both boxes have the plane x = 1, and the comparison includes it; 1.01 leaves
        // them apart. The result must not depend on the order of the arguments.
        var a = new Aabb(Vector3.Zero, Vector3.One);
        var b = new Aabb(new Vector3(gap, 0, 0), new Vector3(gap + 1, 1, 1));
        Assert.Equal(touching, LevelManager.Touches(a, b));
        Assert.Equal(touching, LevelManager.Touches(b, a));
    }

    // ---- obstacle and wall models

    private static readonly Template Broken = EnvFixture.Cube("Broken", Vector3.One);

    private static Template Model(string name, float height) => new(name, () =>
    {
        var go = EnvFixture.Cube(name, new Vector3(0.6f, height, 0.2f)).Instantiate();
        go.AddComponent<OnBreakWall>().m_BreakWallPrefab = Broken;
        return go;
    });

    [Theory]
    [InlineData(2.5f, 2)] // a tie goes to the even count
    [InlineData(3.5f, 4)]
    [InlineData(2.6f, 3)]
    [InlineData(1f, 1)]
    [InlineData(6f, 6)]
    public void ATierWallBecomesAStackOfModelsOnePerCharacter(float characters, int models)
    {
        // The wall's height is given in characters and its foot lies at y 1. The number of models
        // is that height divided by ballHeight, rounded with ties to even: 2.5 gives 2, 3.5 gives
        // 4.
        float h = characters * _f.Level.ballHeight;
        var wall = _f.Block("NewWall", new Vector3(0, 1 + h / 2, 20), new Vector3(1, h, 0.3f), breakable: false);
        wall.Transform.Rotation = MathX.Euler(0, 15, 0);
        _f.Level.wallList.Add(wall);
        var set = Set("S", 0, 29);
        set.obstacles = Model("Bale", 0.34f);
        var lm = _f.Manager(5, set);
        lm.ConstructEnv(5, EnvFixture.Straight(40));

        var holder = lm.ObstaclesContainer.Find("BigWall");
        Assert.NotNull(holder);
        // The holder sits at the wall's centre while the models inside count from its foot, hence
        // 1 + 0.34 * k in world space below.
        Assert.Equal(wall.Transform.Position, holder.Position);
        Assert.False(wall.GetComponent<MeshRenderer>().Enabled);
        Assert.Equal(models, holder.ChildCount);
        for (int k = 0; k < models; k++)
        {
            var t = holder.GetChild(k);
            Assert.Equal("Bale", t.GameObject.Name);
            Assert.Equal(1 + 0.34f * k, t.Position.Y, 4);
            Assert.True(MathX.Angle(wall.Transform.Rotation, t.Rotation) < 0.01f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no big model: big obstacles keep their block
    public void ObstacleModelsStandAtTheFootOfTheirBlockAndBecomeItsBreakableLook(bool bigModel)
    {
        var rot = MathX.Euler(0, 30, 0);
        // Blocks are placed by their centre: 0.67 - 0.34 / 2 and 0.84 - 0.68 / 2 both put the foot
        // at 0.5, where the models have their origin.
        var small = _f.Block("Obstacles", new Vector3(1, 0.67f, 10), new Vector3(0.6f, 0.34f, 0.15f));
        small.Transform.Rotation = rot;
        var big = _f.Block("Obstacles", new Vector3(1, 0.84f, 15), new Vector3(0.6f, 0.68f, 0.15f));
        var plain = _f.Block("Obstacles", new Vector3(1, 0.67f, 20), new Vector3(0.6f, 0.34f, 0.15f), breakable: false);
        _f.Level.obstaclesList.AddRange(new[] { small, plain });
        _f.Level.bigObstaclesList.Add(big);
        var set = Set("S", 0, 29);
        set.obstacles = Model("Bale", 0.34f);
        if (bigModel) set.bigObstacles = Model("BaleBig", 0.68f);
        var lm = _f.Manager(5, set);
        lm.ConstructEnv(5, EnvFixture.Straight(40));

        var s = small.GetComponent<OnBreakWall>();
        Assert.False(small.GetComponent<MeshRenderer>().Enabled);
        Assert.Equal("Bale", s.m_EnvWall.Name);
        Assert.Equal(lm.ObstaclesContainer, s.m_EnvWall.Transform.Parent);
        Near(new Vector3(1, 0.5f, 10), s.m_EnvWall.Transform.Position);
        Assert.True(MathX.Angle(rot, s.m_EnvWall.Transform.Rotation) < 0.01f);
        // Taken over from the model's own OnBreakWall, so the broken pieces belong to the look
        // that is shown.
        Assert.Same(Broken, s.m_BreakWallPrefab);
        Assert.True(s.IsInitialised);
        Assert.False(plain.GetComponent<MeshRenderer>().Enabled);

        var b = big.GetComponent<OnBreakWall>();
        Assert.True(b.IsInitialised);
        if (bigModel)
        {
            Assert.Equal("BaleBig", b.m_EnvWall.Name);
            Near(new Vector3(1, 0.5f, 15), b.m_EnvWall.Transform.Position);
            Assert.False(big.GetComponent<MeshRenderer>().Enabled);
        }
        else
        {
            // Without a model the block is its own look: it stays visible and gets no break
            // prefab, but is initialised all the same.
            Assert.Same(big, b.m_EnvWall);
            Assert.True(big.GetComponent<MeshRenderer>().Enabled);
            Assert.Null(b.m_BreakWallPrefab);
        }
    }

    [Fact]
    public void WithoutASetObstaclesKeepTheirBlocksAndNothingIsBuilt()
    {
        var small = _f.Block("Obstacles", new Vector3(0, 0.67f, 10), new Vector3(0.6f, 0.34f, 0.15f));
        var wall = _f.Block("NewWall", new Vector3(0, 1, 20), new Vector3(1, 1.02f, 0.3f), breakable: false);
        _f.Level.obstaclesList.Add(small);
        _f.Level.wallList.Add(wall);
        // Level 5 has v = 6, outside 20 to 29, so no set applies although one with a model and
        // trees exists.
        var set = Set("Far", 20, 29, -1, EnvFixture.Entry(EnvFixture.Cube("Tree", Vector3.One)));
        set.obstacles = Model("Bale", 0.34f);
        var lm = _f.Manager(5, set);
        GameRandom.InitState(3);
        lm.ConstructEnv(5, EnvFixture.Straight(40));

        Assert.True(small.GetComponent<MeshRenderer>().Enabled);
        Assert.True(wall.GetComponent<MeshRenderer>().Enabled);
        Assert.Null(small.GetComponent<OnBreakWall>().m_EnvWall);
        Assert.False(small.GetComponent<OnBreakWall>().IsInitialised);
        Assert.Equal(0, lm.ObstaclesContainer.ChildCount);
        Assert.Equal(0, lm.BGContainer.ChildCount);
        Assert.Equal(new Rng(3).Save(), GameRandom.Shared.Save());
    }

    // ---- road and hole materials

    private static GameObject Segment(Material own)
    {
        var go = new GameObject("RoadSegment");
        // Three slots with one material, so restyling must replace them all and not just the
        // first.
        go.AddComponent<MeshRenderer>().Materials = new[] { own, own, own };
        go.AddComponent<SegmentMaterials>();
        return go;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSetRestylesTheRoadAndWithTheSwitchTheHoleFloors(bool holeSwitch)
    {
        Configs.LegacyABTests.HoleMaterial = holeSwitch;
        var road = new Material("Road");
        var set = Set("S", 0, 29);
        set.segmentMaterial = new Material("SetRoad");
        set.holeMaterial = new Material("SetHole");
        set.holeOffset = new Vector3(0, -0.1f, 0);
        var segs = new[] { Segment(road), Segment(road) };
        var hole = Segment(road);
        hole.Transform.Position = new Vector3(0, -1, 4);
        _f.Level.segmentGO.AddRange(segs);
        _f.Level.HoleList.Add(hole);
        var lm = _f.Manager(5, set);
        lm.ConstructEnv(5, EnvFixture.Straight(40));
        _f.Host.Frame(); // the segments start after the level is built
        // Made after the set was applied: on starting it has to pick up the set's road material,
        // which SegmentMaterials.Current holds.
        var later = Segment(road);
        _f.Host.Frame();

        foreach (var s in segs.Append(later))
            Assert.All(s.GetComponent<MeshRenderer>().Materials, m => Assert.Same(set.segmentMaterial, m));
        var holeMats = hole.GetComponent<MeshRenderer>().Materials;
        // With the switch off, hole floors are treated like road: they take the road material and
        // ignore holeOffset. With it on, they move from -1 to -1.1.
        Assert.All(holeMats, m => Assert.Same(holeSwitch ? set.holeMaterial : set.segmentMaterial, m));
        Near(holeSwitch ? new Vector3(0, -1.1f, 4) : new Vector3(0, -1, 4), hole.Transform.Position);
        Assert.Same(set.segmentMaterial, SegmentMaterials.Current);
    }

    // ---- ground

    [Theory]
    [InlineData(0, true, 0f, "GroundFresh")]
    [InlineData(1, false, 0f, "GroundFresh")]
    [InlineData(2, false, 0f, "GroundMeadow")]
    [InlineData(3, false, -0.3f, "GroundMeadow")]
    [InlineData(9, true, 0f, "GroundDeep")]
    public void LevelsWithGroundGetItInTheirRangesMaterial(int level, bool collides, float y, string material)
    {
        var lm = _f.Manager(level);
        Assert.NotNull(lm.m_Ground);
        Assert.Equal(lm.BGContainer, lm.m_Ground.Transform.Parent);
        Assert.Equal(y - lm.m_GroundSink, lm.GroundHeight(), 4);
        Assert.Equal(material, lm.m_Ground.GetComponent<MeshRenderer>().Material.Name);
        Assert.All(lm.m_Ground.GetComponentsInChildren<Collider>(true), c => Assert.Equal(collides, c.Enabled));
    }

    [Theory]
    [InlineData(0f, 0f)] // a flat plane at the road's height
    [InlineData(0.4f, 0f)] // a slab centred on it, its top above the road
    [InlineData(0.1f, -1f)] // a slab that starts below
    public void TheGroundSurfaceEndsJustUnderTheRoadWhateverTheTemplate(float thickness, float y)
    {
        // The three surfaces lie at 0, 0.2 and -0.95, which is y plus half the thickness. The
        // manager has to place the template by its real top, since going by the origin would let
        // the thick slab cover the road.
        var ground = new Template("Ground", () =>
        {
            var go = new GameObject("Ground");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = thickness > 0 ? MeshFactory.Box(new Vector3(50, thickness, 50)) : MeshFactory.Plane(new Vector2(50, 50), Color.White);
            r.Material = new Material("G");
            go.Transform.Position = new Vector3(0, y, 0);
            return go;
        });
        var e = EnvFixture.Entry(EnvFixture.Cube("Tree", Vector3.One), start: 10, interval: 100);
        // The template is swapped before the manager wakes, because the ground is made at that
        // point.
        var lm = _f.Manager(0, m => m.m_GroundPrefab = ground, Set("S", 0, 29, -1, e));
        Assert.Equal(-lm.m_GroundSink, lm.GroundHeight(), 4);
        Assert.True(lm.m_GroundSink > 0);
        lm.ConstructEnv(0, EnvFixture.Straight(40));
        Assert.All(EnvFixture.Placed(lm, "Tree"), t => Assert.Equal(-lm.m_GroundSink, t.Transform.Position.Y, 4));
    }

    /// <summary>
    /// Several tests above use level 5 for this reason: scenery there stands at height 0 plus the
    /// entry's height.
    /// </summary>
    [Fact]
    public void ALevelWithoutGroundGetsNone() => Assert.Null(_f.Manager(5).m_Ground);

    [Theory]
    [InlineData(5, -0.5f)] // the set brings a ground the level had not
    [InlineData(3, -0.8f)] // the set sinks the level's own ground further
    public void ASetOverridingTheGroundPicksOneOfItsMaterialsAndSinksIt(int level, float y)
    {
        var set = Set("S", 0, 29);
        set.overrideGround = true;
        set.groundDepth = 0.5f;
        set.groundMats.AddRange(new[] { new Material("A"), new Material("B"), new Material("C") });
        // Seeded before the manager is made, since it picks the material while waking. The pick is
        // the first draw, and Range(0, 3) leaves 3 out, giving the indices 0 to 2.
        GameRandom.InitState(11);
        var lm = _f.Manager(level, set);

        var pick = set.groundMats[new Rng(11).Range(0, 3)];
        Assert.Same(pick, lm.m_Ground.GetComponent<MeshRenderer>().Material);
        Assert.Equal(y - lm.m_GroundSink, lm.GroundHeight(), 4);
        Assert.Equal("S", lm.currentEnvName);
    }

    [Fact]
    public void AnOverrideWithoutMaterialsLeavesTheLevelWithoutGround()
    {
        // With groundMats empty there is nothing to pick, so the result is no ground rather than a
        // failed draw.
        var set = Set("S", 0, 29);
        set.overrideGround = true;
        set.groundDepth = 0.5f;
        Assert.Null(_f.Manager(5, set).m_Ground);
    }

    // ---- marking scenery meshes

    [Fact]
    public void MarkingTagsTheFirstMeshDownEachBranchAndBoxesIt()
    {
        var root = new GameObject("Root");
        var withMesh = EnvFixture.Cube("Trunk", new Vector3(1, 3, 1)).Instantiate(root.Transform);
        var below = EnvFixture.Cube("Leaf", Vector3.One).Instantiate(withMesh.Transform);
        var group = new GameObject("Group", root.Transform);
        var deep = EnvFixture.Cube("Stone", new Vector3(2, 1, 2)).Instantiate(group.Transform);
        var lm = _f.Manager(5);

        // The walk goes down until it meets a mesh and stops there: Trunk and Stone are marked,
        // Leaf below Trunk is not, and Root and Group are just passed through.
        lm.RecursiveCheckMesh(root);

        Assert.Equal(GameObject.Untagged, root.Tag);
        Assert.Equal(GameObject.Untagged, group.Tag);
        Assert.Equal(GameObject.Untagged, below.Tag);
        Assert.Null(below.GetComponent<BoxCollider>());
        foreach (var (go, size) in new[] { (withMesh, new Vector3(1, 3, 1)), (deep, new Vector3(2, 1, 2)) })
        {
            Assert.Equal(LevelManager.EnvironmentTag, go.Tag);
            var box = go.GetComponent<BoxCollider>();
            Assert.Equal(size, box.size);
            // The box follows the mesh bounds, and these meshes stand on their origin: Trunk's
            // centre is at 1.5, Stone's at 0.5.
            Assert.Equal(new Vector3(0, size.Y / 2, 0), box.center);
        }
    }
}
