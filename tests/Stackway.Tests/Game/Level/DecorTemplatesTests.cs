/*
 * Checks the decorations that DecorTemplates hands out by name: where they stand, which meshes and
 * materials they share and which components they carry. The tests look a template up with Find,
 * instantiate it and inspect the resulting object, without building a level. EnvFixture supplies
 * the runtime for these objects and puts the shared state back when the test is disposed.
 */
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

public sealed class DecorTemplatesTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Must come after the game instance, because field initializers run in order and EnvFixture
    /// saves and replaces GameData.data and other shared state as it is built.
    /// </summary>
    private readonly EnvFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        // One test row per known name, so a newly added template is covered without a change here.
        foreach (var n in DecorTemplates.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryKindStandsOnTheGroundAndSharesOneMeshAcrossInstances(string name)
    {
        var t = DecorTemplates.Find(name);
        var a = t.Instantiate();
        var b = t.Instantiate();
        Assert.Equal(name, a.Name);
        // particles make their meshes when they first play
        static MeshRenderer[] Solids(GameObject go) => go.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.GetComponent<Stackway.Engine.Rendering.Particles.ParticleSystem>() == null).ToArray();
        var ra = Solids(a);
        var rb = Solids(b);
        Assert.NotEmpty(ra);
        for (int i = 0; i < ra.Length; i++)
        {
            // Compared by index, so both instances must list their renderers in the same order;
            // Same demands one mesh object, not two equal ones.
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
            Assert.True(ra[i].Mesh.TriangleCount > 0);
            Assert.All(ra[i].Materials, Assert.NotNull);
        }
        // The lowest point of all solid parts counts, so a crown may hang high as long as some
        // part reaches the ground.
        float bottom = ra.Min(r => r.Bounds.Min.Y);
        Assert.InRange(bottom, -0.1f, 0.05f); // bushes and rocks may sink in a little, nothing floats
    }

    [Fact]
    public void FindKnowsOnlyItsOwnNames()
    {
        Assert.Null(DecorTemplates.Find("Nonexistent"));
        Assert.Null(DecorTemplates.Find(""));
        Assert.Null(DecorTemplates.Find(null));
        Assert.Null(DecorTemplates.Find("treeround")); // names are exact
    }

    [Fact]
    public void BuildingsTakeTheLevelsBuildingColour()
    {
        foreach (var name in new[] { "BuildingTower", "BuildingHouse", "BuildingShop" })
        {
            var r = DecorTemplates.Find(name).Instantiate().GetComponent<MeshRenderer>();
            // Checked by reference: a copy of the same colour would fail, as later changes to the
            // shared material would not reach it.
            Assert.Same(LevelTemplates.Shared.buildingMat, r.Materials[0]);
            Assert.Equal(2, r.Mesh.SubMeshCount);
        }
    }

    [Fact]
    public void TheBillboardIsNamedForAdsAndItsBoxWaitsSwitchedOff()
    {
        var names = DecorTemplates.Names.Where(n => n.Contains("InGameAdPlacement")).ToList();
        Assert.NotEmpty(names);
        foreach (var n in names)
        {
            var go = DecorTemplates.Find(n).Instantiate();
            var box = go.GetComponent<BoxCollider>();
            Assert.False(box.Enabled);
            var bounds = go.GetComponent<MeshRenderer>().Mesh.Bounds;
            Assert.Equal(bounds.Size, box.size);
        }
    }

    [Theory]
    [InlineData("HayBale", 1)]
    [InlineData("HayBaleBig", 2)]
    [InlineData("Crate", 1)]
    [InlineData("CrateBig", 2)]
    [InlineData("IceBlock", 1)]
    [InlineData("IceBlockBig", 2)]
    [InlineData("Barrier", 1)]
    [InlineData("BarrierBig", 2)]
    [InlineData("SandstoneBlock", 1)]
    [InlineData("SandstoneBlockBig", 2)]
    public void ObstacleModelsAreCharactersHighAndCarryTheirBrokenCopy(string name, int characters)
    {
        var go = DecorTemplates.Find(name).Instantiate();
        var size = go.GetComponent<MeshRenderer>().Mesh.Bounds.Size;
        // One character is 0.34 high, so a HayBale must measure 0.32 to 0.36 and a HayBaleBig 0.66
        // to 0.70.
        Assert.InRange(size.Y, characters * 0.34f - 0.02f, characters * 0.34f + 0.02f);
        Assert.InRange(size.X, 0.6f, 0.8f); // covers the road's width

        var broken = go.GetComponent<OnBreakWall>().m_BreakWallPrefab;
        Assert.Equal(name + "_Broken", broken.Name);
        var pieces = broken.Instantiate().GetComponentsInChildren<Rigidbody>();
        Assert.True(pieces.Length >= 3);
        Assert.All(pieces, p =>
        {
            Assert.True(p.isKinematic);
            Assert.NotNull(p.GetComponent<MeshRenderer>());
        });
    }
}
