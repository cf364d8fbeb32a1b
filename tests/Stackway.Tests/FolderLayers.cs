#nullable enable
using System.Text.RegularExpressions;

namespace Stackway.Tests;

/// <summary>
/// Which folder of a source tree uses which other folder's types, read from the source text: a top-level
/// type declared in folder B counts as used by a file in folder A when its name appears there (outside
/// comments and strings; after a dot only when the word before it is a namespace's last part) and the
/// file can see B's namespace. Good enough to keep layers
/// honest without a compiler; a name declared in two visible places is left out.
/// </summary>
public sealed partial class FolderLayers
{
    private static readonly string[] GlobalUsings = { "Stackway.Engine.Hosting", "Stackway.Engine.Base" };

    /// <summary>Folder → the folders it uses → the file:type pairs behind that use.</summary>
    public Dictionary<string, Dictionary<string, SortedSet<string>>> Uses { get; } = new();

    public static FolderLayers Read(string root)
    {
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                        && !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        var owners = new Dictionary<string, List<(string Folder, string Ns)>>();
        var read = new List<(string Path, string Folder, string Text, HashSet<string> Sees)>();
        foreach (var path in files)
        {
            string text = Comments().Replace(File.ReadAllText(path), " ");
            string ns = Namespace().Match(text) is { Success: true } m ? m.Groups[1].Value : "";
            var sees = new HashSet<string>(GlobalUsings);
            foreach (Match u in Using().Matches(text)) sees.Add(u.Groups[1].Value);
            var parts = ns.Split('.');
            for (int i = 1; i <= parts.Length; i++) sees.Add(string.Join('.', parts.Take(i)));
            string folder = FolderOf(root, path);
            read.Add((path, folder, text, sees));
            foreach (Match d in Declaration().Matches(text))
            {
                if (!owners.TryGetValue(d.Groups[1].Value, out var list)) owners[d.Groups[1].Value] = list = new();
                list.Add((folder, ns));
            }
        }
        // a namespace's last part before a dot qualifies the name after it (Shop.ShopView, Core.GameData)
        var byLastPart = owners.Values.SelectMany(l => l).Select(o => o.Ns).Distinct()
            .GroupBy(ns => ns[(ns.LastIndexOf('.') + 1)..]).ToDictionary(g => g.Key, g => g.ToHashSet());
        var layers = new FolderLayers();
        foreach (var (path, folder, text, sees) in read)
        {
            if (!layers.Uses.ContainsKey(folder)) layers.Uses[folder] = new();
            foreach (Match w in Name().Matches(text))
            {
                string name = w.Groups[2].Value;
                HashSet<string>? qualifier = null;
                if (w.Groups[1].Success)
                {
                    // Type.Member: the word before the dot is the name, the one after it a member
                    if (!byLastPart.TryGetValue(w.Groups[1].Value, out qualifier)) name = w.Groups[1].Value;
                }
                if (!owners.TryGetValue(name, out var list)) continue;
                var visible = list.Where(o => qualifier != null ? qualifier.Contains(o.Ns) : sees.Contains(o.Ns))
                    .Select(o => o.Folder).Distinct().ToList();
                if (visible.Count != 1 || visible[0] == folder) continue;
                var to = layers.Uses[folder];
                if (!to.TryGetValue(visible[0], out var why)) to[visible[0]] = why = new();
                why.Add($"{Path.GetFileName(path)}:{name}");
            }
        }
        return layers;
    }

    /// <summary>Groups of folders that reach each other (each a cycle), largest first.</summary>
    public List<List<string>> Cycles()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var found = new List<List<string>>();
        int next = 0;
        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Uses.TryGetValue(v, out var to) ? to.Keys : Enumerable.Empty<string>())
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) found.Add(group.OrderBy(s => s, StringComparer.Ordinal).ToList());
        }
        foreach (var v in Uses.Keys.OrderBy(s => s, StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        return found.OrderByDescending(g => g.Count).ToList();
    }

    /// <summary>The uses between the folders of one cycle, for a failure message.</summary>
    public string Describe(IReadOnlyCollection<string> group) => string.Join("\n", group.SelectMany(a =>
        Uses[a].Where(kv => group.Contains(kv.Key)).Select(kv => $"  {a} -> {kv.Key}: {string.Join(", ", kv.Value.Take(6))}")));

    /// <summary>The folder holding the solution, found upwards from the test assembly.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stackway.sln"))) return dir.FullName;
        throw new InvalidOperationException("No Stackway.sln above " + AppContext.BaseDirectory);
    }

    private static string FolderOf(string root, string path)
    {
        var rel = Path.GetRelativePath(root, path).Split(Path.DirectorySeparatorChar);
        return rel.Length > 1 ? rel[0] : ".";
    }

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@?""(?:\\.|[^""\\])*""", RegexOptions.Singleline)]
    private static partial Regex Comments();
    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();
    [GeneratedRegex(@"^using\s+(?:static\s+)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Using();
    // top-level types of file-scoped namespaces start at the line's start
    [GeneratedRegex(@"^(?:(?:public|internal|static|sealed|abstract|partial|readonly|unsafe|file|ref)\s+)*(?:class|struct|enum|interface|record(?:\s+struct|\s+class)?|delegate\s+\S+)\s+([A-Z]\w*)", RegexOptions.Multiline)]
    private static partial Regex Declaration();
    // a name, with the word before it when it follows a dot (a namespace part or an object)
    [GeneratedRegex(@"(?:(?<![.\w])(\w+)\.)?(?<![\w])(?<!\.\w+\.)([A-Z]\w*)\b")]
    private static partial Regex Name();
}
