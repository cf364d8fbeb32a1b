/*
 * Checks how environment sets are read from JSON and how the sets shipped with the game behave in
 * a built level. Single texts go through EnvSetLoader.Parse, temporary folders through LoadFolder
 * and LoadAll, and the shipped sets through LoadAll without a path and then through a level
 * manager. xUnit makes a new instance of the class for each test case, so the log list and the
 * temporary folder start empty. The constructor begins capturing log entries, and the tests judge
 * a load as clean or faulty by what the Warnings property finds among them.
 */
using System.Numerics;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Paths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Tests.Engine.Paths;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Level;

public sealed class EnvSetLoaderTests : IDisposable
{
    /// <summary>
    /// Held for the effect of EnterNew and not read again. As a field initializer it runs before
    /// the constructor body, so the game instance is entered before log capture begins.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly TempFolder _tmp = new();
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;

    public EnvSetLoaderTests() => _capture = Log.Capture(_log);

    /// <summary>
    /// xUnit calls this after a test whether it passed or failed. The capture ends first, so
    /// nothing logged while the folder is removed lands in this test's list.
    /// </summary>
    public void Dispose()
    {
        _capture.Dispose();
        _tmp.Dispose();
    }

    /// <summary>
    /// Takes a copy under the lock. Where is lazy, so ToList has to run inside the lock too, or the
    /// list could change while it is being read.
    /// </summary>
    private List<LogEntry> Warnings { get { lock (_log) return _log.Where(e => e.Level >= LogLevel.Warning).ToList(); } }

    [Fact]
    public void EveryFieldOfASetAndItsEntriesIsRead()
    {
        // The first entry spells out its fields, while the second has just a prefab and so shows
        // the defaults. The comma after the last entry is deliberate, as the parser must accept
        // it.
        const string json = """
        {
          "name": "Shore", "targetLevel": -1, "minLevel": 3, "maxLevel": 7, "thickness": 0.4,
          "overrideSky": true, "skys": ["#102030", "#FFFFFF"],
          "overrideGround": true, "groundDepth": 0.25, "groundMats": [{"color": "#00FF00"}, {"color": "#008000", "unlit": true}],
          "segmentMaterial": {"color": "#AABBCC", "textureScale": [2, 3]},
          "holeMaterial": {"color": "#0000FF"}, "holeOffset": [0, -0.1, 0.5],
          "obstacles": "Crate", "bigObstacles": "CrateBig",
          // comments and trailing commas are allowed, so sets can be annotated
          "envEntries": [
            {"prefab": "PalmTree", "useDespawner": false, "noOverlap": false, "symmetry": false, "intervalDistance": 7,
             "intervalOffset": 1.5, "startOffset": 4, "awayFromPath": 3, "velocity": 0.2, "height": 0.1, "scale": 1.3,
             "extra": {"useRandomScale": true, "minScaleMultiplicator": 0.7, "maxScaleMultiplicator": 1.4,
                       "useRandomRotation": true, "maxRotationX": 5, "maxRotationY": 90, "maxRotationZ": 6}},
            {"prefab": "Bush"},
          ]
        }
        """;
        // The second argument is the fallback name. The text has its own "name", so "Shore" must
        // win over "file".
        var s = EnvSetLoader.Parse(json, "file");

        Assert.Equal(("Shore", -1, 3, 7, 0.4f), (s.name, s.targetLevel, s.minLevel, s.maxLevel, s.thickness));
        Assert.True(s.overrideSky);
        // A colour string is read as red, green and blue byte pairs, so "#102030" equals the
        // packed number 0x102030.
        Assert.Equal(new[] { Color.FromHex(0x102030), Color.White }, s.skys);
        Assert.True(s.overrideGround);
        Assert.Equal(0.25f, s.groundDepth);
        Assert.Equal(new[] { Color.FromHex(0x00FF00), Color.FromHex(0x008000) }, s.groundMats.Select(m => m.Color));
        Assert.Equal(new[] { false, true }, s.groundMats.Select(m => m.Unlit));
        Assert.Equal(Color.FromHex(0xAABBCC), s.segmentMaterial.Color);
        Assert.Equal(new Vector2(2, 3), s.segmentMaterial.TextureScale);
        Assert.Equal(Color.FromHex(0x0000FF), s.holeMaterial.Color);
        Assert.Equal(new Vector3(0, -0.1f, 0.5f), s.holeOffset);
        // Same rather than Equal: a name must resolve to the very template object that
        // DecorTemplates.Find returns, not to a lookalike.
        Assert.Same(DecorTemplates.Find("Crate"), s.obstacles);
        Assert.Same(DecorTemplates.Find("CrateBig"), s.bigObstacles);

        Assert.Equal(2, s.envEntries.Count);
        var e = s.envEntries[0];
        Assert.Same(DecorTemplates.Find("PalmTree"), e.prefab);
        Assert.Equal((false, false, false), (e.useDespawner, e.noOverlap, e.symmetry));
        Assert.Equal((7f, 1.5f, 4f, 3f, 0.2f, 0.1f, 1.3f), (e.intervalDistance, e.intervalOffset, e.startOffset, e.awayFromPath, e.velocity, e.height, e.scale));
        var x = e.extra;
        Assert.Equal((true, 0.7f, 1.4f), (x._UseRandomScale, x._MinScaleMultiplicator, x._MaxScaleMultiplicator));
        Assert.Equal((true, 5f, 90f, 6f), (x._UseRandomRotation, x._MaxRotationX, x._MaxRotationY, x._MaxRotationZ));

        // what a file leaves out keeps the defaults of a new entry
        var d = s.envEntries[1];
        // The defaults are compared with a new entry instead of literals, so changing a default in
        // EnvEntry does not break this test. The random-scale values below are pinned as numbers
        // and would.
        var fresh = new EnvEntry();
        Assert.Equal((fresh.useDespawner, fresh.noOverlap, fresh.symmetry), (d.useDespawner, d.noOverlap, d.symmetry));
        Assert.Equal((fresh.intervalDistance, fresh.intervalOffset, fresh.startOffset, fresh.awayFromPath, fresh.velocity, fresh.height, fresh.scale),
            (d.intervalDistance, d.intervalOffset, d.startOffset, d.awayFromPath, d.velocity, d.height, d.scale));
        Assert.Equal((false, 0.9f, 1.1f, false), (d.extra._UseRandomScale, d.extra._MinScaleMultiplicator, d.extra._MaxScaleMultiplicator, d.extra._UseRandomRotation));
    }

    [Fact]
    public void AMinimalSetHasTheDefaultsOfANewSetAndTakesTheFileName()
    {
        // With no "name" in the text, the set takes the second argument as its name.
        var s = EnvSetLoader.Parse("{}", "plain");
        var fresh = new EnvSet();
        Assert.Equal("plain", s.name);
        Assert.Equal((fresh.thickness, fresh.targetLevel, fresh.overrideSky, fresh.overrideGround), (s.thickness, s.targetLevel, s.overrideSky, s.overrideGround));
        Assert.Null(s.obstacles);
        Assert.Null(s.segmentMaterial);
        Assert.Empty(s.envEntries);
    }

    /// <summary>
    /// Each row is one faulty file and a piece of text its warning must contain, usually the field
    /// or value at fault. Some rows are valid JSON that breaks a rule between fields, such as
    /// minLevel 9 above maxLevel 3, or overrideSky without any skys. A targetLevel of 0 is refused
    /// because targets count from 1, with -1 for a set that has none.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": ", "")] // cut short
    [InlineData("[]", "")]
    [InlineData("null", "empty")]
    [InlineData("{ \"skys\": [\"#12345\"] }", "#12345")]
    [InlineData("{ \"skys\": [\"red\"] }", "red")]
    [InlineData("{ \"groundMats\": [{ \"colour\": \"#FFFFFF\" }] }", "colour")] // misspelt field
    [InlineData("{ \"obstacles\": \"Boulder\" }", "Boulder")]
    [InlineData("{ \"envEntries\": [{ \"prefab\": \"Tree\" }] }", "Tree")]
    [InlineData("{ \"envEntries\": [{ \"startOffset\": 3 }] }", "prefab")]
    [InlineData("{ \"envEntries\": [null] }", "envEntries[0]")] // a null in a list
    [InlineData("{ \"groundMats\": [null] }", "ground0")]
    [InlineData("{ \"skys\": [null] }", "skys")]
    [InlineData("{ \"envEntries\": [{ \"prefab\": \"Bush\", \"intervalDistance\": 0 }] }", "intervalDistance")]
    [InlineData("{ \"minLevel\": 9, \"maxLevel\": 3 }", "minLevel")]
    [InlineData("{ \"targetLevel\": 0 }", "targetLevel")]
    [InlineData("{ \"overrideSky\": true }", "skys")]
    [InlineData("{ \"holeOffset\": [1, 2] }", "holeOffset")]
    [InlineData("{ \"minLevel\": \"three\" }", "")]
    public void ABadFileIsSkippedWithOneWarningNamingItAndTheOthersStillLoad(string content, string reason)
    {
        // The files are written out of name order, and the bad one sorts between the good ones.
        // The result must therefore follow the file names, and loading must carry on past a
        // failure.
        File.WriteAllText(_tmp.File("b-bad.json"), content);
        File.WriteAllText(_tmp.File("c-second.json"), "{ \"name\": \"Second\" }");
        File.WriteAllText(_tmp.File("a-first.json"), "{ \"name\": \"First\" }");
        // Without the .json ending this file must be passed over silently; a warning about it
        // would break the single-warning check below.
        File.WriteAllText(_tmp.File("notes.txt"), "not a set");

        var sets = EnvSetLoader.LoadFolder(_tmp.Path);

        Assert.Equal(new[] { "First", "Second" }, sets.Select(s => s.name));
        var w = Assert.Single(Warnings);
        Assert.Contains("\"b-bad.json\"", w.Message);
        Assert.Contains(reason, w.Message);
    }

    [Fact]
    public void BothFoldersLoadInOrderAndAMissingOneIsEmpty()
    {
        // Sorting by folder or by file name would put NewEnvironment/a.json first. Expecting "Old"
        // before "New" shows that the loader itself puts Vantrel ahead.
        Directory.CreateDirectory(Path.Combine(_tmp.Path, "EnvSets", "Vantrel"));
        Directory.CreateDirectory(Path.Combine(_tmp.Path, "EnvSets", "NewEnvironment"));
        File.WriteAllText(Path.Combine(_tmp.Path, "EnvSets", "NewEnvironment", "a.json"), "{ \"name\": \"New\" }");
        File.WriteAllText(Path.Combine(_tmp.Path, "EnvSets", "Vantrel", "z.json"), "{ \"name\": \"Old\" }");
        Assert.Equal(new[] { "Old", "New" }, EnvSetLoader.LoadAll(_tmp.Path).Select(s => s.name));
        // A missing root gives an empty list and, as the next check shows, no warning.
        Assert.Empty(EnvSetLoader.LoadAll(Path.Combine(_tmp.Path, "nowhere")));
        Assert.Empty(Warnings);
    }

    // ---- the sets the game ships

    [Fact]
    public void TheShippedSetsLoadCleanlyAndCoverEveryLevelOnce()
    {
        var sets = EnvSetLoader.LoadAll();
        Assert.Empty(Warnings);
        // Sets with targetLevel -1 share the repeating cycle of levels; the others are tied to one
        // level.
        var cyclic = sets.Where(s => s.targetLevel == -1).ToList();
        Assert.True(cyclic.Count >= 5);
        // Ranges start at 0 and include both ends, so the cycle is one longer than the highest
        // maxLevel: a top value of 19 gives 20 steps.
        int max = sets.Max(s => s.maxLevel) + 1;
        // Single fails on none as well as on two, so this rules out both gaps and overlaps between
        // the ranges.
        for (int v = 0; v < max; v++)
            Assert.Single(cyclic, s => s.minLevel <= v && v <= s.maxLevel);
        Assert.Equal(sets.Count, sets.Select(s => s.name).Distinct().Count());
        foreach (var s in sets)
        {
            Assert.True(s.overrideSky && s.skys.Count > 0, s.name);
            Assert.True(s.overrideGround && s.groundMats.Count > 0, s.name);
            // the road material is shared by the whole process: a set without one would keep the last set's
            Assert.True(s.segmentMaterial != null, s.name);
            Assert.NotEmpty(s.envEntries);
        }
    }

    [Fact]
    public void EveryShippedSetDressesALevelWithinTheDrawingBudget()
    {
        using var f = new EnvFixture();
        var sets = EnvSetLoader.LoadAll();
        int max = sets.Max(s => s.maxLevel) + 1;
        // One road serves all the sets, so differences in the counts below come from the set and
        // its level, not from the path.
        var road = VertexPath.ByBend(PathFixtures.Road(7), 0, 0.5f);
        foreach (var set in sets)
        {
            // a level of the set's range that no targeted set claims
            int level = set.targetLevel > 0
                ? set.targetLevel - 1
                : Enumerable.Range(set.minLevel, set.maxLevel - set.minLevel + 1).Select(v => (v - 1 + max) % max)
                    .First(l => !sets.Any(t => t.targetLevel == l + 1));
            var lm = f.Manager(level, sets.ToArray());
            // Confirms the level arithmetic above before anything is built; otherwise the counts
            // could be measured on another set.
            Assert.Same(set, lm.GetCurrentEnvSet(level));
            lm.ConstructEnv(level, road);
            f.Host.Frame();
            // Destroyed objects can still be listed as children, so they are left out of the
            // count.
            int placed = lm.BGContainer.Children.Where(c => c.GameObject.Name.StartsWith("LevelContainer__"))
                .Sum(c => c.Children.Count(t => !t.GameObject.IsDestroyed));
            Assert.InRange(placed, 100, 260);
            // nothing stands on the road itself
            foreach (var r in lm.BGContainer.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.GameObject == lm.m_Ground) continue;
                // Measures from the middle of the drawn bounds to the nearest road point, on the
                // ground plane alone. Height is ignored, so an object hanging above the road would
                // fail too.
                var c = r.Bounds.Center;
                var onRoad = road.GetPointAtDistance(road.GetClosestDistanceAlongPath(c));
                Assert.True(Vector2.Distance(new(c.X, c.Z), new(onRoad.X, onRoad.Z)) > 0.8f, $"{set.name}: {r.Name} at {c}");
            }
            // Both roots are removed before the next set is built, so its objects do not pile up
            // on those of this one.
            GameObject.DestroyImmediate(lm.GameplayContainer.GameObject);
            GameObject.DestroyImmediate(lm.GameObject);
        }
    }
}
