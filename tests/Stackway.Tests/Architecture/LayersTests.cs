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

    [Theory]
    [InlineData("namespace X.A;\npublic class Alpha { Beta b; }", "namespace X.B;\nusing X.A;\npublic class Beta { }", false)]
    [InlineData("namespace X.A;\nusing X.B;\npublic class Alpha { Beta b; }", "namespace X.B;\nusing X.A;\npublic class Beta { Alpha a; }", true)]
    // a name in a comment, a string or after a dot is no use of the type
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
