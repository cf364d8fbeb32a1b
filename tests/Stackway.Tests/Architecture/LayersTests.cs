using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Architecture;

/// <summary>The folders of the engine build on each other in layers; a new use the wrong way round fails here.</summary>
public class LayersTests
{
    [Fact]
    public void TheEnginesFoldersFormLayers()
    {
        var layers = FolderLayers.Read(Path.Combine(FolderLayers.RepoRoot(), "src", "Stackway.Engine"));
        var cycles = layers.Cycles();
        Assert.True(cycles.Count == 0, "The engine's folders use each other in a circle:\n" + string.Join("\n", cycles.Select(layers.Describe)));
        // the instance machinery is the bottom layer
        Assert.Empty(layers.Uses["Base"]);
    }

    [Fact]
    public void TheGamesLowerFoldersUseNothingAboveThem()
    {
        var layers = FolderLayers.Read(Path.Combine(FolderLayers.RepoRoot(), "src", "Stackway"));
        // bottom up: each may use only the ones listed before it
        string[] order = { "config", "core", "platform", "services" };
        for (int i = 0; i < order.Length; i++)
        {
            var above = layers.Uses[order[i]].Where(kv => !order.Take(i).Contains(kv.Key)).ToList();
            Assert.True(above.Count == 0, $"{order[i]}/ uses what sits above it:\n" +
                string.Join("\n", above.Select(kv => $"  {kv.Key}: {string.Join(", ", kv.Value.Take(6))}")));
        }
    }

    [Theory]
    [InlineData("namespace X.A;\npublic class Alpha { Beta b; }", "namespace X.B;\nusing X.A;\npublic class Beta { }", false)]
    [InlineData("namespace X.A;\nusing X.B;\npublic class Alpha { Beta b; }", "namespace X.B;\nusing X.A;\npublic class Beta { Alpha a; }", true)]
    // a name qualified by its namespace is a use; a name in a comment, a string or after an object is not
    [InlineData("namespace X.A;\npublic class Alpha { object b = B.Beta.Make(); }", "namespace X.B;\nusing X.A;\npublic class Beta { Alpha a; }", true)]
    [InlineData("namespace X.A;\nusing X.B;\npublic class Alpha { // Beta\n string s = \"Beta\"; int n = Q.Beta; }", "namespace X.B;\nusing X.A;\npublic class Beta { Alpha a; }", false)]
    public void ACircleBetweenTwoFoldersIsFound(string a, string b, bool circle)
    {
        using var tmp = new TempFolder();
        Directory.CreateDirectory(tmp.File("A"));
        Directory.CreateDirectory(tmp.File("B"));
        File.WriteAllText(Path.Combine(tmp.File("A"), "Alpha.cs"), a);
        File.WriteAllText(Path.Combine(tmp.File("B"), "Beta.cs"), b);
        var cycles = FolderLayers.Read(tmp.Path).Cycles();
        Assert.Equal(circle, cycles.Count == 1 && cycles[0].SequenceEqual(new[] { "A", "B" }));
        Assert.Equal(circle, cycles.Count > 0);
    }
}
