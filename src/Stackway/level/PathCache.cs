using System.Numerics;
using Stackway.Engine.Paths;
using Stackway.Engine.Rendering;

namespace Stackway.Level;

/// <summary>
/// Sampled paths by their exact anchors and sampling, with the segment meshes built along each. Neither
/// a sampled path nor a segment mesh is changed after it is made, so later builds may share them.
/// </summary>
internal sealed class PathCache(int capacity)
{
    // A retry rebuilds the same level: its path comes from the same anchors, so keep the last few samplings.
    private static readonly GameLocal<PathCache> RecentSlot = new(() => new(4));

    /// <summary>The game's kept samplings: the generator samples through it, the builder keeps its meshes in it.</summary>
    internal static PathCache Recent => RecentSlot.Value;

    private readonly List<(Vector3[] anchors, bool even, VertexPath path, Dictionary<(int, float, float), Mesh> meshes)> _entries = new();

    // generators may run on several threads at once (tools, tests); the scene's mesh lists stay on its own
    private readonly Lock _lock = new();

    /// <summary>Drops the kept samplings, so the next build samples its path afresh (benchmarks of a first build).</summary>
    public void Clear()
    {
        lock (_lock) _entries.Clear();
    }

    /// <summary>The segment meshes kept with a path, or none when the path is not kept.</summary>
    public Dictionary<(int, float, float), Mesh>? MeshesOf(VertexPath path)
    {
        lock (_lock)
            foreach (var e in _entries)
                if (ReferenceEquals(e.path, path)) return e.meshes;
        return null;
    }

    public VertexPath Get(List<Vector3> anchors, bool even, Func<List<Vector3>, bool, VertexPath> sample)
    {
        lock (_lock)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.even == even && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(anchors).SequenceEqual(e.anchors)) return e.path;
            }
        }
        var path = sample(anchors, even);
        lock (_lock)
        {
            if (_entries.Count == capacity) _entries.RemoveAt(0);
            _entries.Add((anchors.ToArray(), even, path, new()));
        }
        return path;
    }
}
