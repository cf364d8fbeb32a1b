/*
 * Exercises NullRenderBackend, which keeps records and counts of what it was asked to draw, so
 * tests can read them back. Drawing belongs between BeginFrame and EndFrame, with 3D items further
 * enclosed by Begin3D and End3D or passed to Render3D in one call; a render target can be opened
 * without a frame. The tests check culling and draw order, the errors for calls out of order or
 * with bad arguments, and the lifetime of textures and targets. Stats and drawn items stay
 * readable after EndFrame and start over at the next BeginFrame.
 */
using System.Numerics;
using Stackway.Engine.Rendering;

namespace Stackway.Tests.Engine.Rendering;

public class NullRenderBackendTests
{
    /// <summary>
    /// Looks along +z from the origin, so an item's z is its distance in front of the camera,
    /// visible between 0.1 and 100.
    /// </summary>
    private static readonly CameraView Cam = new(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 100f);
    private static readonly Mesh Box = MeshFactory.Box(Vector3.One);

    /// <summary>
    /// The z passed here ends up in World.M43, which lets a test recognise an item in the draw
    /// records.
    /// </summary>
    private static DrawItem At(float x, float y, float z, Material m) => new(Box, 0, m, Matrix4x4.CreateTranslation(x, y, z));

    [Fact]
    public void Culls_what_the_camera_cannot_see_and_draws_glass_last_far_to_near()
    {
        using var gfx = new NullRenderBackend();
        var solid = new Material("solid");
        var glass = new Material("glass", Color.White.WithAlpha(0.5f));
        var items = new[]
        {
            At(0, 0, 5, glass), At(0, 0, 10, solid), At(0, 0, -10, solid), At(0, 0, 20, glass), At(0, 0, 500, solid), At(1, 0, 8, solid),
        };
        gfx.BeginFrame();
        gfx.Render3D(Cam, new RenderSettings(), items);
        gfx.EndFrame();

        var zs = gfx.DrawnItems.Select(d => d.World.M43).ToArray();
        // The items at -10 (behind) and 500 (past the far plane) are culled. Both solids come
        // before the glass, and the glass goes from 20 to 5 although it was submitted the other
        // way round, since blending needs the farther surface drawn first.
        Assert.Equal(new[] { 10f, 8f, 20f, 5f }, zs);
        Assert.Equal(2, gfx.Stats.ItemsCulled);
        Assert.Equal(4, gfx.Stats.ItemsDrawn);
        Assert.Equal(4 * 12, gfx.Stats.Triangles);
    }

    [Fact]
    public void Stats_and_records_start_fresh_each_frame()
    {
        using var gfx = new NullRenderBackend();
        gfx.BeginFrame();
        gfx.DrawText("one", Vector2.Zero, 20, Color.White);
        gfx.FillRect(new ScreenRect(0, 0, 5, 5), Color.Red);
        gfx.EndFrame();
        Assert.Equal(1, gfx.Stats.Texts);
        gfx.BeginFrame();
        gfx.DrawText("two", Vector2.Zero, 20, Color.White);
        // Empty text leaves neither a record nor a count, so the frame still ends with one text.
        gfx.DrawText("", Vector2.Zero, 20, Color.White);
        gfx.EndFrame();
        Assert.Equal(new[] { "two" }, gfx.DrawnTexts);
        Assert.Equal(0, gfx.Stats.Rects);
        Assert.Equal(1, gfx.Stats.Texts);
    }

    /// <summary>
    /// Each action gets a fresh backend with no frame open, and its last call is the one that the
    /// state reached by then forbids.
    /// </summary>
    public static TheoryData<string, Action<IRenderBackend>> OutOfOrder => new()
    {
        { "3D draw outside a view", g => { g.BeginFrame(); g.Draw(At(0, 0, 5, null)); } },
        { "2D inside a view", g => { g.BeginFrame(); g.Begin3D(Cam, new RenderSettings()); g.FillRect(default, Color.Red); } },
        { "end frame inside a view", g => { g.BeginFrame(); g.Begin3D(Cam, new RenderSettings()); g.EndFrame(); } },
        { "draw before any frame", g => g.FillCircle(Vector2.Zero, 3, Color.Red) },
        { "frame twice", g => { g.BeginFrame(); g.BeginFrame(); } },
        { "save between frames", g => g.SaveFramePng("x.png") },
        { "pop with nothing pushed", g => { g.BeginFrame(); g.PopScissor(); } },
        { "nested render targets", g => { var t = g.CreateRenderTarget(8, 8); g.BeginRenderTarget(t, Color.Clear); g.BeginRenderTarget(t, Color.Clear); } },
    };

    [Theory]
    [MemberData(nameof(OutOfOrder))]
    public void Calls_out_of_order_fail_loudly(string what, Action<IRenderBackend> act)
    {
        using var gfx = new NullRenderBackend();
        // Assert.Throws wants the exact type, so a derived exception such as
        // ObjectDisposedException would fail here.
        var e = Assert.Throws<InvalidOperationException>(() => act(gfx));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void Bad_draw_arguments_are_rejected_before_reaching_a_backend()
    {
        using var gfx = new NullRenderBackend();
        gfx.BeginFrame();
        gfx.Begin3D(Cam, new RenderSettings());
        // The box has a single sub-mesh, so 1 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => gfx.Draw(new DrawItem(Box, 1, null, Matrix4x4.Identity)));
        var broken = MeshFactory.Box(Vector3.One);
        broken.Colors = new Color[1];
        Assert.Throws<InvalidOperationException>(() => gfx.Draw(new DrawItem(broken, 0, null, Matrix4x4.Identity)));
        Assert.Throws<ArgumentOutOfRangeException>(() => gfx.DrawInstanced(Box, 2, null, new[] { Matrix4x4.Identity }));
        // The rejected calls above leave the view usable and add nothing to the stats: only this
        // call counts, as one call with two instances.
        gfx.DrawInstanced(Box, 0, null, new[] { Matrix4x4.Identity, Matrix4x4.Identity });
        gfx.End3D();
        gfx.EndFrame();
        Assert.Equal(2, gfx.Stats.InstancesDrawn);
        Assert.Equal(1, gfx.Stats.InstancedCalls);
    }

    [Fact]
    public void Scissors_nest_by_intersection_and_frames_end_unclipped()
    {
        using var gfx = new NullRenderBackend();
        gfx.BeginFrame();
        gfx.PushScissor(new ScreenRect(0, 0, 100, 100));
        gfx.PushScissor(new ScreenRect(50, 80, 100, 100));
        // The second rectangle spans x 50 to 150 and y 80 to 180; cut to the first one's 100 x
        // 100, that leaves 50 x 20.
        Assert.Equal(new ScreenRect(50, 80, 50, 20), gfx.CurrentScissor);
        gfx.PushScissor(new ScreenRect(200, 200, 10, 10));
        // Rectangles that do not overlap give a width of zero, not a negative one.
        Assert.Equal(0f, gfx.CurrentScissor.Value.Width);
        gfx.PopScissor();
        Assert.Equal(new ScreenRect(50, 80, 50, 20), gfx.CurrentScissor);
        // Two scissors are still pushed at this point, and EndFrame drops them without an error.
        gfx.EndFrame();
        Assert.Null(gfx.CurrentScissor);
    }

    [Fact]
    public void Text_measures_by_longest_line_and_reports_missing_glyphs()
    {
        using var gfx = new NullRenderBackend();
        Assert.Equal(new Vector2(4 * 20 * NullRenderBackend.CharAdvance, 20), gfx.MeasureText("Größ", 20));
        var two = gfx.MeasureText("ab\nlonger", 10);
        Assert.Equal(6 * 10 * NullRenderBackend.CharAdvance, two.X, 4);
        // Two lines of height 10 plus one gap; the gap is counted between lines, not after the
        // last one.
        Assert.Equal(2 * 10 + 10 * NullRenderBackend.LineGap, two.Y, 4);
        Assert.Equal(Vector2.Zero, gfx.MeasureText(null, 10));
        // One missing glyph is enough to make a whole string undisplayable.
        gfx.MarkGlyphMissing('語');
        Assert.True(gfx.CanDisplay("Привет"));
        Assert.False(gfx.CanDisplay("日本語"));
    }

    [Fact]
    public void Textures_check_size_ownership_and_release_once()
    {
        using var gfx = new NullRenderBackend();
        using var other = new NullRenderBackend();
        // 2 x 2 pixels at four bytes each need 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => gfx.CreateTexture(2, 2, new byte[15]));
        var t = gfx.CreateTexture(2, 2, new byte[16], "dot");
        Assert.Equal(1, gfx.LiveTextures);
        // The frame is open so that the foreign texture is the only thing wrong with the draw.
        other.BeginFrame();
        Assert.Throws<ArgumentException>(() => other.DrawTexture(t, new ScreenRect(0, 0, 2, 2), Color.White));
        other.EndFrame();
        gfx.Release(t);
        // A second release does nothing; the live count stays at 0 and does not go negative.
        gfx.Release(t);
        Assert.Equal(0, gfx.LiveTextures);
        gfx.BeginFrame();
        Assert.Throws<ObjectDisposedException>(() => gfx.DrawTexture(t, new ScreenRect(0, 0, 2, 2), Color.White));
        gfx.EndFrame();
    }

    [Fact]
    public void LoadTexture_reads_the_png_size_and_refuses_missing_files()
    {
        using var gfx = new NullRenderBackend();
        var dir = Directory.CreateTempSubdirectory("stackway-tex-");
        try
        {
            var path = Path.Combine(dir.FullName, "skin.png");
            // PNG signature, chunk length 13, IHDR, then width and height as big-endian integers:
            // 0, 0, 1, 0 is 256. No pixel data follows, so the size has to come from the header
            // alone.
            var head = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 0, 64 };
            File.WriteAllBytes(path, head);
            var t = gfx.LoadTexture(path);
            Assert.Equal((256, 64), (t.Width, t.Height));
            Assert.Throws<FileNotFoundException>(() => gfx.LoadTexture(Path.Combine(dir.FullName, "none.png")));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Render_targets_change_the_drawing_size_until_they_end()
    {
        using var gfx = new NullRenderBackend(540, 960);
        var icon = gfx.CreateRenderTarget(128, 64);
        gfx.BeginRenderTarget(icon, Color.Clear);
        Assert.Equal((128, 64), (gfx.Width, gfx.Height));
        gfx.Render3D(Cam, new RenderSettings(), new[] { At(0, 0, 5, null) });
        // A target cannot be released while it is being drawn to; EndRenderTarget has to come
        // first.
        Assert.Throws<InvalidOperationException>(() => gfx.Release(icon));
        gfx.EndRenderTarget();
        Assert.Equal((540, 960), (gfx.Width, gfx.Height));
        gfx.Release(icon);
        Assert.Equal(0, gfx.LiveRenderTargets);
    }
}
