/*
 * Checks that instancing, culling and static batching change how a frame is submitted but not what
 * it shows. Frames go to a NullRenderBackend, whose DrawnItems are turned into sorted text
 * triangles, so two frames can be compared as lists however their geometry was grouped. One set of
 * tests hands DrawItems straight to Render3D; the other builds a scene, lets it settle for some
 * frames and draws it through SceneRenderer with and without batching. The batching switch and the
 * batches are static members of SceneRenderer, so a test that turns the switch off must turn it on
 * again.
 */
using System.Numerics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Engine.Rendering;

/// <summary>What a frame puts on screen, as world-space triangles with their normals and material.</summary>
internal static class DrawnGeometry
{
    /// <summary>
    /// Writes each triangle as one line of text and sorts the lines, so neither the number of draw
    /// calls nor their order affects the result. Duplicates stay in the list, so a triangle drawn
    /// twice makes it differ from a frame that drew it once.
    /// </summary>
    public static List<string> Triangles(IEnumerable<DrawItem> items)
    {
        var list = new List<string>();
        foreach (var item in items)
        {
            var mesh = item.Mesh;
            var normals = mesh.Normals ?? mesh.ComputeNormals();
            // Normals go through the inverse transpose, since an uneven scale applied directly
            // would tilt them off the surface. With a scale of (1, 2, 1), a normal along (1, 1, 0)
            // becomes (1, 0.5, 0) before it is normalised.
            Matrix4x4.Invert(item.World, out var inv);
            var nxf = Matrix4x4.Transpose(inv);
            var idx = mesh.GetIndices(item.SubMesh);
            for (int i = 0; i < idx.Length; i += 3)
            {
                var corners = new string[3];
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[i + k];
                    var p = Vector3.Transform(mesh.Vertices[v], item.World);
                    var n = Vector3.Normalize(Vector3.TransformNormal(normals[v], nxf));
                    // A mesh with no vertex colours is written as white.
                    corners[k] = $"{R(p.X)},{R(p.Y)},{R(p.Z)}/{R(n.X)},{R(n.Y)},{R(n.Z)}/{mesh.Colors?[v].ToHex() ?? "#FFFFFF"}";
                }
                // winding matters (it decides the front), so only rotate the corners, never reorder them
                int first = Array.IndexOf(corners, corners.Min(StringComparer.Ordinal));
                // Starting at the ordinally smallest corner makes a triangle read alike whichever
                // index its mesh lists first: B C A and C A B both become A B C. The reversed C B
                // A becomes A C B and stays different.
                list.Add($"{item.Material.Name}: {corners[first]} {corners[(first + 1) % 3]} {corners[(first + 2) % 3]}");
            }
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>
    /// Three decimals absorb small float differences between two routes to the same point. A value
    /// such as -0.0004 rounds to negative zero and prints as "-0.000", which would not match
    /// "0.000", hence the replacement.
    /// </summary>
    private static string R(float f) => MathF.Round(f, 3).ToString("F3", System.Globalization.CultureInfo.InvariantCulture).Replace("-0.000", "0.000");
}

public class InstancingAndFogCullingTests
{
    private static readonly CameraView Cam = new(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 200f);
    private static readonly Mesh Box = MeshFactory.Box(Vector3.One);

    /// <summary>
    /// Items share one mesh and sub-mesh, so they differ only in material and place.
    /// CreateTranslation puts z in M43, which the tests read back as depth.
    /// </summary>
    private static DrawItem At(float x, float z, Material m) => new(Box, 0, m, Matrix4x4.CreateTranslation(x, 0, z));

    [Fact]
    public void Shared_items_go_out_in_one_call_each_drawn_once_with_glass_still_last()
    {
        using var gfx = new NullRenderBackend();
        var a = new Material("a");
        var b = new Material("b");
        var glass = new Material("glass", Color.White.WithAlpha(0.5f));
        var items = new[]
        {
            At(0, 5, a), At(1, 6, glass), At(0, 7, a), At(0, 8, b), At(0, -5, a), At(-1, 9, a), At(0, 3, glass), At(1, 12, a), At(0, 14, a),
        };
        gfx.BeginFrame();
        gfx.Render3D(Cam, new RenderSettings(), items);
        gfx.EndFrame();

        // The camera looks along +Z from the origin, so only the item at z = -5 drops out. Eight
        // of nine remain: five of a, one of b and two of glass.
        var visible = items.Where(i => i.World.M43 > 0).ToList();
        Assert.Equal(DrawnGeometry.Triangles(visible), DrawnGeometry.Triangles(gfx.DrawnItems));
        Assert.Equal(1, gfx.Stats.InstancedCalls);
        Assert.Equal(5, gfx.Stats.InstancesDrawn);
        Assert.Equal(visible.Count, gfx.Stats.ItemsDrawn);
        Assert.Equal(new[] { "glass", "glass" }, gfx.DrawnItems.TakeLast(2).Select(d => d.Material.Name));
        Assert.Equal(6f, gfx.DrawnItems[^2].World.M43); // far glass before near glass

        // below the threshold each draws on its own, in the order asked
        gfx.MinInstances = 6;
        gfx.BeginFrame();
        gfx.Render3D(Cam, new RenderSettings(), items);
        gfx.EndFrame();
        // The five visible items of a fall short of the six now required, so nothing is instanced,
        // yet the triangles must stay the same.
        Assert.Equal(0, gfx.Stats.InstancedCalls);
        Assert.Equal(DrawnGeometry.Triangles(visible), DrawnGeometry.Triangles(gfx.DrawnItems));
    }

    /// <summary>
    /// The box reaches 0.5 from its centre. In a 540 by 960 view with a 60 degree vertical field,
    /// half the width at depth 20 is 20 * tan 30° * 0.5625, about 6.5, so x = -6.4 stays and x = -8
    /// goes. With fog ending at 110, a box centred at 110.4 starts at 109.9 and stays; one centred
    /// at 111 starts at 110.5 and goes.
    /// </summary>
    public static TheoryData<string, float, float, Action<RenderSettings>, bool> Views => new()
    {
        // what, x, z, settings change, drawn
        { "in front", 0, 20, null, true },
        { "just inside the left edge", -6.4f, 20, null, true },
        { "outside the left edge", -8f, 20, null, false },
        { "behind", 0, -20, null, false },
        { "reaching into the fog's end", 0, 110.4f, null, true },
        { "wholly past the fog's end", 0, 111f, null, false },
        { "past the fog's end, fog off", 0, 111f, s => s.FogEnabled = false, true },
        { "past the fog's end, fog unlike the sky", 0, 111f, s => s.FogColor = Color.Red, true },
        { "past the fog's end, drawn over something", 0, 111f, s => s.ClearBackground = false, true },
        { "past the far plane, fog off", 0, 201f, s => s.FogEnabled = false, false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Culling_keeps_what_is_in_view_and_what_the_fog_does_not_hide(string what, float x, float z, Action<RenderSettings> change, bool drawn)
    {
        using var gfx = new NullRenderBackend(540, 960);
        var settings = new RenderSettings { FogStart = 40, FogEnd = 110 };
        // Fog can stand in for an item only where the fully fogged item would look just like the
        // background. Rows that switch fog off, recolour it or keep the old background break that
        // condition, so the item must be drawn.
        change?.Invoke(settings);
        gfx.BeginFrame();
        gfx.Render3D(Cam, settings, new[] { At(x, z, new Material("m")) });
        gfx.EndFrame();
        Assert.True(drawn == (gfx.DrawnItems.Count == 1), what);
        Assert.Equal(drawn ? 0 : 1, gfx.Stats.ItemsCulled);
    }
}

public class StaticBatchTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so EnterNew runs before Build creates
    /// any object.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Fills all slots of all road segments, so a difference in material does not keep them apart
    /// when merging.
    /// </summary>
    private readonly Material _road = new("road");

    /// <summary>A camera above the road's start looking along it, some segments, a moving character and a half-glass sign.</summary>
    public sealed class Level
    {
        public HeadlessHost Host;
        public List<MeshRenderer> Segments = new();
        public MeshRenderer Walker;
        public MeshRenderer Sign;
        // culling off: a merged cell is culled as a whole, so only what is submitted can be compared
        public NullRenderBackend Gfx = new() { CullingEnabled = false };
    }

    private Level Build()
    {
        var level = new Level { Host = new HeadlessHost() };
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6, -8);
        cam.Transform.Rotation = MathX.Euler(25, 0, 0);
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("seg" + i);
            go.Transform.Position = new Vector3(MathF.Sin(i * 0.2f) * 3, 0, i * 5);
            go.Transform.Rotation = MathX.Euler(0, i * 3, 0);
            go.Transform.LocalScale = new Vector3(1, 1 + (i % 3) * 0.5f, 1); // uneven scale: normals must follow the inverse transpose
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Segment(i);
            // Each segment gets its own array, so a test that writes one slot changes that segment
            // alone.
            r.Materials = new[] { _road, _road, _road };
            r.IsStatic = true;
            level.Segments.Add(r);
        }
        var walker = new GameObject("walker");
        level.Walker = walker.AddComponent<MeshRenderer>();
        level.Walker.Mesh = MeshFactory.Box(new Vector3(0.5f, 1, 0.5f));
        level.Walker.Material = new Material("skin");
        var sign = new GameObject("sign");
        sign.Transform.Position = new Vector3(3, 1, 12);
        level.Sign = sign.AddComponent<MeshRenderer>();
        level.Sign.Mesh = Segment(99);
        level.Sign.Materials = new[] { new Material("post"), new Material("glass", Color.White.WithAlpha(0.4f)) };
        level.Sign.IsStatic = true;
        return level;
    }

    /// <summary>Three sub-meshes, each segment its own mesh.</summary>
    private static Mesh Segment(int seed)
    {
        // Even seeds give a road 2 wide and odd seeds 3, so neighbouring segments differ in shape
        // as well as in mesh instance.
        float w = 2 + seed % 2;
        var b = new MeshBuilder();
        b.UseSubMesh(0).AddBox(new Vector3(w, 0.1f, 5), Color.White, Matrix4x4.Identity);
        b.UseSubMesh(1).AddBox(new Vector3(0.1f, 0.5f, 5), Color.Grey, Matrix4x4.CreateTranslation(-w / 2, 0, 0));
        // a slanted marker, so an uneven scale bends its normals
        b.UseSubMesh(2).AddCone(0.3f, 0.6f, Color.FromHex(0x3366CC), Matrix4x4.CreateTranslation(w / 2, 0, 0));
        return b.ToMesh("segment" + seed);
    }

    /// <summary>One frame, then what it drew, compared with what the same frame draws with batching off.</summary>
    private static (List<string> Batched, List<string> Plain) Frame(Level level)
    {
        // Only this first draw advances the host. The plain pass then draws the same moment again,
        // so any difference comes from batching and not from the scene having moved on.
        Draw(level);
        var batched = DrawnGeometry.Triangles(level.Gfx.DrawnItems);
        using var plain = new NullRenderBackend { InstancingEnabled = false, CullingEnabled = false };
        // The switch is static, so without the finally block a failing draw would leave batching
        // off for later tests.
        SceneRenderer.StaticBatching = false;
        try
        {
            plain.BeginFrame();
            SceneRenderer.DrawMainCamera(plain);
            plain.EndFrame();
        }
        finally { SceneRenderer.StaticBatching = true; }
        return (batched, DrawnGeometry.Triangles(plain.DrawnItems));
    }

    private static void Draw(Level level)
    {
        level.Host.Frame();
        level.Gfx.BeginFrame();
        SceneRenderer.DrawMainCamera(level.Gfx);
        level.Gfx.EndFrame();
    }

    private static void Settle(Level level)
    {
        // The bound is inclusive, giving SettleFrames + 1 draws. Tests rely on resting static
        // renderers being merged by the Frame that follows.
        for (int i = 0; i <= StaticBatches.SettleFrames; i++) Draw(level);
    }

    [Fact]
    public void Settled_static_renderers_merge_and_the_frame_draws_every_triangle_once()
    {
        var level = Build();
        var (first, plainFirst) = Frame(level);
        Assert.Equal(plainFirst, first);
        // Nothing has rested long enough after a single frame, so the segments are still drawn one
        // by one.
        Assert.False(SceneRenderer.StaticBatches.IsBatched(level.Segments[0]));

        Settle(level);
        var (batched, plain) = Frame(level);
        Assert.Equal(plain, batched);
        Assert.All(level.Segments, s => Assert.True(SceneRenderer.StaticBatches.IsBatched(s)));
        Assert.True(SceneRenderer.StaticBatches.BatchCount < level.Segments.Count / 2, $"{SceneRenderer.StaticBatches.BatchCount} batches");
        // merged ground goes first, so what stands on it wins where depths tie
        var meshes = level.Gfx.DrawnItems.Select(d => d.Mesh).ToList();
        Assert.True(meshes.IndexOf(level.Walker.Mesh) > meshes.FindLastIndex(m => m.Name.StartsWith("static:")));
        // the sign's glass stays out of the merge so it is still sorted with the other glass
        // (two of its three sub-meshes: the last material repeats)
        var glass = level.Gfx.DrawnItems.TakeLast(2).ToList();
        Assert.All(glass, g => Assert.Same(level.Sign.Mesh, g.Mesh));
        Assert.Equal(new[] { 1, 2 }, glass.Select(g => g.SubMesh).Order());
        // Counting over the whole frame also rules out a further glass item elsewhere, such as a
        // merged copy.
        Assert.Equal(2, level.Gfx.DrawnItems.Count(d => d.Material.Name == "glass"));
    }

    [Fact]
    public void Merged_cells_are_culled_whole_yet_keep_everything_in_view()
    {
        var level = Build();
        Settle(level);
        using var culled = new NullRenderBackend();
        culled.BeginFrame();
        SceneRenderer.DrawMainCamera(culled);
        culled.EndFrame();
        using var plain = new NullRenderBackend { InstancingEnabled = false };
        SceneRenderer.StaticBatching = false;
        try
        {
            plain.BeginFrame();
            SceneRenderer.DrawMainCamera(plain);
            plain.EndFrame();
        }
        finally { SceneRenderer.StaticBatching = true; }

        var drawn = DrawnGeometry.Triangles(culled.DrawnItems);
        var inView = DrawnGeometry.Triangles(plain.DrawnItems);
        // Both passes must have culled something, or the comparison below would say nothing about
        // culling.
        Assert.True(plain.Stats.ItemsCulled > 0 && culled.Stats.ItemsCulled > 0, "the far road should be culled");
        // The check runs one way because a merged cell that is partly in view also brings
        // triangles from outside it. Remove takes out one copy at a time, so a triangle needed
        // twice must have been drawn twice.
        foreach (var t in inView) Assert.True(drawn.Remove(t), $"missing in view: {t}");
    }

    /// <summary>
    /// Each row alters segment 3 of a settled level. Writing a material slot calls no setter on the
    /// renderer, so that change has to be noticed from the array's contents. The single glass
    /// material repeats over all three sub-meshes.
    /// </summary>
    public static TheoryData<string, Action<Level>> Changes => new()
    {
        { "moved", l => l.Segments[3].Transform.Position += new Vector3(0, -2, 0) },
        { "disabled", l => l.Segments[3].Enabled = false },
        { "deactivated", l => l.Segments[3].GameObject.SetActive(false) },
        { "destroyed", l => GameObject.Destroy(l.Segments[3].GameObject) },
        { "mesh edited in place", l => { l.Segments[3].Mesh.Vertices[0] += Vector3.UnitY; l.Segments[3].Mesh.MarkChanged(); } },
        { "mesh swapped", l => l.Segments[3].Mesh = MeshFactory.Box(Vector3.One) },
        { "material slot edited in place", l => l.Segments[3].Materials[1] = new Material("hole") },
        { "material turned to glass", l => l.Segments[3].Materials = new[] { new Material("fade", Color.White.WithAlpha(0.5f)) } },
        { "no longer static", l => l.Segments[3].IsStatic = false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_static_renderer_that_changes_leaves_its_batch_cleanly(string what, Action<Level> change)
    {
        var level = Build();
        Settle(level);
        Frame(level);
        var seg = level.Segments[3];
        Assert.True(SceneRenderer.StaticBatches.IsBatched(seg), what);

        change(level);
        // The very first frame after the change must be right: no stale triangles from the old
        // batch, and the segment already out of it, while its neighbour stays merged.
        var (batched, plain) = Frame(level);
        Assert.False(SceneRenderer.StaticBatches.IsBatched(seg), what);
        Assert.Equal(plain, batched);
        Assert.True(SceneRenderer.StaticBatches.IsBatched(level.Segments[4]), what);

        Settle(level);
        (batched, plain) = Frame(level);
        // Only the picture is compared here, since whether the segment can merge again depends on
        // the change: a moved one may, a destroyed one cannot.
        Assert.Equal(plain, batched);
    }

    [Fact]
    public void Something_that_keeps_moving_draws_on_its_own_and_rejoins_once_it_rests()
    {
        var level = Build();
        Settle(level);
        Frame(level);
        var seg = level.Segments[2];
        int rebuilds = SceneRenderer.StaticBatches.Rebuilds;
        // Segment 2 was built with scale (1, 2, 1), so even i = 0, which sets (1, 1, 1), is a
        // change. Running for three times the settle period shows that continued movement keeps it
        // from rejoining.
        for (int i = 0; i < 3 * StaticBatches.SettleFrames; i++)
        {
            seg.Transform.LocalScale = Vector3.One * (1 + i * 0.01f); // popping up
            var (batched, plain) = Frame(level);
            Assert.Equal(plain, batched);
            Assert.False(SceneRenderer.StaticBatches.IsBatched(seg));
        }
        Assert.Equal(1, SceneRenderer.StaticBatches.Rebuilds - rebuilds); // left once, not once a frame
        Settle(level);
        Frame(level);
        Assert.True(SceneRenderer.StaticBatches.IsBatched(seg));
    }

    [Fact]
    public void A_reset_runtime_starts_without_batches()
    {
        var level = Build();
        Settle(level);
        Frame(level);
        // Confirms there are members to lose, so the zeros below are the work of Reset.
        Assert.True(SceneRenderer.StaticBatches.MemberCount > 0);
        Runtime.Reset();
        Assert.Equal(0, SceneRenderer.StaticBatches.MemberCount);
        Assert.Equal(0, SceneRenderer.StaticBatches.BatchCount);
    }
}
