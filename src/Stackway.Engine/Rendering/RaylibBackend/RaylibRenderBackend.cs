/*
 * Carries out the drawing hooks of the render base class through raylib and owns the GPU objects
 * they need: mesh copies, textures, render targets, two shaders and a font. A mesh is uploaded the
 * first time it is drawn, kept in one cache for plain and another for instanced drawing, and
 * dropped when it goes unused or is forgotten. OnBegin3D and OnEnd3D bracket the mesh draws and
 * hand raylib's 2D state back afterwards, while shapes, text and textures go straight to raylib's
 * 2D functions. The font comes from a merged atlas for another language, an atlas prepared on a
 * worker, a direct load or raylib's built-in font, in that order of preference. Everything but the
 * font preparation touches the GL context, so it belongs on the thread that owns the window.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stackway.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Stackway.Engine.Rendering.RaylibBackend;

/// <summary>
/// Draws through Raylib into the open window. Needs a live GL context: create it after
/// <see cref="RaylibWindow.Open"/> and dispose it before the window closes.
/// </summary>
public sealed unsafe class RaylibRenderBackend : RenderBackendBase
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// Pixel size at which glyphs are rasterised. Text of other sizes is scaled from this one
    /// atlas.
    /// </summary>
    private const int FontBaseSize = 64;
    // raylib's own padding between glyphs in a font atlas
    private const int GlyphPadding = 4;
    // Meshes not drawn for this many frames lose their GPU copy (run-time meshes come and go).
    private const int EvictAfterFrames = 600;

    /// <summary>
    /// The two programs share the fragment source but not their uniforms, so scene and material
    /// values have to be set on each.
    /// </summary>
    private readonly LitShader _plain;
    private readonly LitShader _instanced;
    /// <summary>
    /// Stands in for a missing texture, and is put back into both materials before they are
    /// unloaded.
    /// </summary>
    private readonly Texture2D _white;
    /// <summary>
    /// Keyed by object identity: two meshes with equal contents still get a copy each.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A mesh drawn both ways is uploaded twice, and each copy ages and is evicted on its own.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _instancedMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _textures = new();
    private readonly HashSet<RenderTarget> _targets = new();
    /// <summary>
    /// Scratch space for transposed instance transforms, reused between draws. Entries past the
    /// current count are leftovers from earlier ones.
    /// </summary>
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[64];
    /// <summary>
    /// Written by OnBegin3D and read back by OnEnd3D. There is one slot per matrix, so 3D passes
    /// cannot be nested.
    /// </summary>
    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelView;
    private Font _font;
    /// <summary>
    /// True while _font was made here and must be unloaded here. The built-in font belongs to
    /// raylib and is never unloaded by this class.
    /// </summary>
    private bool _fontIsTtf;
    private HashSet<int> _glyphs = null!; // LoadFont, run by the constructor, sets it
    /// <summary>
    /// Counts begun frames. Mesh copies are stamped with it, and their age is the difference to the
    /// current value.
    /// </summary>
    private long _frame;
    private bool _disposed;

    public RaylibRenderBackend()
    {
        // Compiling shaders and uploading the font both need the GL context, so this check comes
        // before either.
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("Open the window before creating the Raylib render backend.");
        _plain = new LitShader(Shaders.Vertex, Shaders.Fragment, instanced: false);
        _instanced = new LitShader(Shaders.VertexInstanced, Shaders.Fragment, instanced: true);
        // Read before anything is drawn, while the map still holds the default material's own
        // texture; LitShader.Use overwrites that slot.
        _white = _plain.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        LoadFont();
    }

    /// <summary>Path of the TrueType font in use, or null for raylib's built-in one.</summary>
    public string? FontPath { get; private set; }

    protected override int WindowWidth => Rl.GetScreenWidth();
    protected override int WindowHeight => Rl.GetScreenHeight();

    protected override void OnBeginFrame()
    {
        _frame++;
        Rl.BeginDrawing();
        Rl.ClearBackground(new RlColor(0, 0, 0, 255));
    }

    protected override void OnEndFrame()
    {
        Rl.EndDrawing();
        // Checking only every 120th frame means an idle mesh goes 601 to 720 frames after its last
        // draw: one last used in frame 119 leaves in frame 720 (age 601), one last used in frame
        // 120 has age 600 there and stays until 840.
        if (_frame % 120 == 0) Evict();
    }

    protected override void OnBegin3D(in CameraView camera, RenderSettings settings, in Matrix4x4 view, in Matrix4x4 projection)
    {
        // Shapes queued so far must be drawn with the old matrices, so the batch is flushed before
        // they change.
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        // raylib keeps matrices in the transposed layout of System.Numerics.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Clears colour and depth together. With the setting off, both keep what was drawn before.
        // A depth clear only works while depth writing is on, which OnEnd3D sees to after a
        // transparent pass.
        if (settings.ClearBackground) Rl.ClearBackground(ToRl(settings.Background));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The view mirror leaves our front faces clockwise on screen, which OpenGL calls back faces.
        Rlgl.SetCullFace(ViewMath.FrontFacesClockwiseOnScreen ? CullFront : CullBack);
        // Uniforms belong to a program, so both get the scene, whichever of them the pass ends up
        // using.
        _plain.SetScene(settings, camera.Position);
        _instanced.SetScene(settings, camera.Position);
    }

    /// <summary>
    /// Depth testing stays on, so solid things still hide transparent ones, but transparent
    /// surfaces no longer write depth and cannot cut out others drawn after them.
    /// </summary>
    protected override void OnBeginTransparent() => Rlgl.DisableDepthMask();

    protected override void OnEnd3D()
    {
        Rlgl.DrawRenderBatchActive();
        // Undoes OnBeginTransparent, then puts culling, depth testing and matrices back to what 2D
        // drawing expects.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
    }

    protected override void OnDraw(in DrawItem item, bool transparent)
    {
        // Gpu uploads or refreshes the mesh if needed. Parts has one entry per sub-mesh, so the
        // sub-mesh number indexes it directly.
        var part = Gpu(_meshes, item.Mesh).Parts[item.SubMesh];
        // An empty sub-mesh is kept as a default part with no vertices and no buffers, so there is
        // nothing to draw.
        if (part.VertexCount == 0) return;
        _plain.Use(item.Material, TextureOf(item.Material));
        Rl.DrawMesh(part, _plain.Material, Matrix4x4.Transpose(item.World));
    }

    protected override void OnDrawInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> transforms)
    {
        var part = Gpu(_instancedMeshes, mesh).Parts[subMesh];
        if (part.VertexCount == 0) return;
        // Grows to at least double, so rising counts do not reallocate each time: from 64, a need
        // for 100 gives 128 and a need for 300 gives 300. The old contents are not copied, as the
        // next line refills what is used.
        if (_instanceBuffer.Length < transforms.Length) _instanceBuffer = new Matrix4x4[Math.Max(transforms.Length, _instanceBuffer.Length * 2)];
        for (int i = 0; i < transforms.Length; i++) _instanceBuffer[i] = Matrix4x4.Transpose(transforms[i]);
        _instanced.Use(material, TextureOf(material));
        // The buffer stays pinned while raylib reads it, and the count passed is that of the
        // transforms, not the buffer's length.
        fixed (Matrix4x4* p = _instanceBuffer) Rl.DrawMeshInstanced(part, _instanced.Material, p, transforms.Length);
    }

    protected override void OnFillRect(ScreenRect rect, Color color)
        => Rl.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRl(color));

    protected override void OnFillRoundedRect(ScreenRect rect, float radius, Color color)
    {
        float shortSide = MathF.Min(rect.Width, rect.Height);
        // Guards the division below, and a rectangle without area has nothing to fill.
        if (shortSide <= 0) return;
        // raylib's roundness is the corner radius over half the short side; 0 segments lets it pick.
        Rl.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), radius * 2f / shortSide, 0, ToRl(color));
    }

    protected override void OnFillCircle(Vector2 center, float radius, Color color) => Rl.DrawCircleV(center, radius, ToRl(color));

    protected override void OnDrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Rl.DrawLineEx(from, to, thickness, ToRl(color));

    protected override void OnFillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib draws counter-clockwise triangles only (as seen with y down)
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y down, a positive cross product means clockwise on screen: (0,0), (10,0), (0,10)
        // gives 100, so b and c are swapped. Callers may pass either winding.
        if (cross > 0) Rl.DrawTriangle(a, c, b, ToRl(color));
        else Rl.DrawTriangle(a, b, c, ToRl(color));
    }

    protected override void OnDrawTexture(Texture texture, ScreenRect destination, ScreenRect source, Color tint, float rotation)
    {
        // For a render target the source rectangle is measured from the other end and given a
        // negative height, which raylib takes as a flip. In a target 100 high, the top 30 rows (y
        // 0, height 30) become y 70, height -30.
        var native = NativeOf(texture);
        // Render targets are stored bottom-up.
        var src = native.BottomUp
            ? new Rectangle(source.X, native.Texture.Height - source.Y - source.Height, source.Width, -source.Height)
            : new Rectangle(source.X, source.Y, source.Width, source.Height);
        if (rotation == 0)
        {
            Rl.DrawTexturePro(native.Texture, src, new Rectangle(destination.X, destination.Y, destination.Width, destination.Height),
                Vector2.Zero, 0f, ToRl(tint));
            return;
        }
        // raylib rotates about the origin given inside the destination, placed at the destination's position
        var half = destination.Size * 0.5f;
        // The position moves to the centre and the origin is half the size, so the picture turns
        // about its middle. A destination of (10, 20) sized 40 by 20 is passed as (30, 30) with
        // origin (20, 10).
        Rl.DrawTexturePro(native.Texture, src, new Rectangle(destination.X + half.X, destination.Y + half.Y, destination.Width, destination.Height),
            half, rotation, ToRl(tint));
    }

    protected override void OnDrawText(string text, Vector2 position, float size, Color color, TextOutline outline)
    {
        float spacing = Spacing(size);
        // Line spacing is global state in raylib, so it is set again before each draw. MeasureText
        // uses the same formula, and the two must stay equal for measured and drawn text to agree.
        Rl.SetTextLineSpacing((int)MathF.Round(size * NullRenderBackend.LineGap));
        if (outline.IsVisible)
        {
            // The text's alpha multiplies the outline's, so both fade together: 0.8 on a text at
            // 0.5 gives 0.4.
            var oc = ToRl(outline.Color.WithAlpha(outline.Color.A * color.A));
            // 0.7071 is about 1/√2, which puts the diagonal copies at the same distance as the
            // straight ones: a width of 2 gives offsets of about 1.41 on each axis.
            float w = outline.Width, d = w * 0.7071f;
            ReadOnlySpan<Vector2> ring = stackalloc Vector2[] { new(-w, 0), new(w, 0), new(0, -w), new(0, w), new(-d, -d), new(d, -d), new(-d, d), new(d, d) };
            // The eight shifted copies go first so that the text itself lands on top. Outlined
            // text therefore costs nine draws.
            foreach (var o in ring) Rl.DrawTextEx(_font, text, position + o, size, spacing, oc);
        }
        Rl.DrawTextEx(_font, text, position, size, spacing, ToRl(color));
    }

    public override Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        Rl.SetTextLineSpacing((int)MathF.Round(size * NullRenderBackend.LineGap));
        return Rl.MeasureTextEx(_font, text, size, Spacing(size));
    }

    public override bool CanDisplay(string text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        // Walks whole code points, so a surrogate pair is looked up once as one character. Line
        // breaks and tabs are layout, not glyphs, and do not count as missing.
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == '\n' || c == '\r' || c == '\t') continue;
            if (!_glyphs.Contains(c)) return false;
        }
        return true;
    }

    protected override void OnScissor(ScreenRect? clip)
    {
        if (clip is not { } r) { Rl.EndScissorMode(); return; }
        // Rounds outwards so partly covered pixels stay visible: a left edge of 10.6 and a right
        // edge of 20.2 give x 10 and width 21 - 10 = 11. An inverted rectangle is clamped to size
        // 0. A null clip turns clipping off.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Rl.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.Right) - x), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y));
    }

    public override Texture LoadTexture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path)) throw new FileNotFoundException("Texture file not found.", path);
        var image = Rl.LoadImage(path);
        if (!Rl.IsImageValid(image)) throw new InvalidDataException($"Could not decode image '{path}'.");
        try
        {
            var tex = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
            var t = new Texture(this, tex.Width, tex.Height, Path.GetFileName(path)) { Native = new NativeTexture(tex, false) };
            // Being in this set is what makes the backend count the texture and free it on release
            // or disposal.
            _textures.Add(t);
            return t;
        }
        finally { Rl.UnloadImage(image); }
    }

    protected override void OnCreateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* data = rgba)
        {
            // This image only points at the caller's pinned bytes, so it must not be passed to
            // UnloadImage. Raylib reads four bytes per pixel from it: a 2 by 2 texture needs 16.
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
            texture.Native = new NativeTexture(tex, false);
        }
        _textures.Add(texture);
    }

    protected override void OnRelease(Texture texture)
    {
        // Remove answers true only once, so a second release does nothing. A render target's
        // texture is not in the set either, since it goes with its target.
        if (_textures.Remove(texture)) Rl.UnloadTexture(NativeOf(texture).Texture);
    }

    protected override void OnCreateRenderTarget(RenderTarget target)
    {
        var rt = Rl.LoadRenderTexture(target.Width, target.Height);
        if (!Rl.IsRenderTextureValid(rt)) throw new InvalidOperationException($"Could not create a {target.Width}x{target.Height} render target.");
        Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        target.Native = rt;
        // Wraps the target's colour texture so it can be drawn like any other, marked bottom-up
        // for OnDrawTexture. It is left out of _textures because unloading the target frees it.
        target.Texture.Native = new NativeTexture(rt.Texture, true);
        _targets.Add(target);
    }

    protected override void OnBeginRenderTarget(RenderTarget target, Color clear)
    {
        Rl.BeginTextureMode(NativeOf(target));
        Rl.ClearBackground(ToRl(clear));
    }

    protected override void OnEndRenderTarget(RenderTarget target) => Rl.EndTextureMode();

    protected override void OnRelease(RenderTarget target)
    {
        if (_targets.Remove(target)) Rl.UnloadRenderTexture(NativeOf(target));
    }

    protected override bool OnSaveFramePng(string fullPath)
    {
        // Shapes still waiting in the batch are not on the screen yet and would be absent from the
        // picture.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try { return WritePng(image, fullPath); }
        finally { Rl.UnloadImage(image); }
    }

    protected override byte[] OnReadPixels(RenderTarget target)
    {
        var image = Rl.LoadImageFromTexture(NativeOf(target).Texture);
        try
        {
            // render textures come out upside down
            Rl.ImageFlipVertical(ref image);
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // The size relies on the conversion to four bytes per pixel just above: 16 by 8 pixels
            // give 512 bytes. The result starts with the top row and is a managed copy, because
            // the image is freed on the way out.
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return rgba;
        }
        finally { Rl.UnloadImage(image); }
    }

    /// <summary>
    /// A mesh drawn both plain and instanced counts twice.
    /// </summary>
    public override int GpuMeshCount => _meshes.Count + _instancedMeshes.Count;

    /// <summary>What this backend holds on the GPU now.</summary>
    public GpuResources Resources
    {
        get
        {
            int buffers = 0;
            foreach (var g in _meshes.Values) buffers += g.LiveParts;
            foreach (var g in _instancedMeshes.Values) buffers += g.LiveParts;
            // The font atlas is added only when it was made here; the 2 stands for the plain and
            // the instanced shader.
            return new GpuResources(_textures.Count + (_fontIsTtf ? 1 : 0), GpuMeshCount, buffers, 2, _targets.Count);
        }
    }

    /// <summary>
    /// An allowed age of 0 drops the copies not used in the current frame number. Called after
    /// frame 50 has ended, it keeps what frame 50 drew. The result counts copies, not distinct
    /// meshes.
    /// </summary>
    public override int ForgetUnusedMeshes() => EvictFrom(_meshes, 0) + EvictFrom(_instancedMeshes, 0);

    public override void Forget(Mesh mesh)
    {
        if (mesh == null) return;
        // Only the GPU copies go. Drawing the mesh again simply uploads it anew.
        if (_meshes.Remove(mesh, out var a)) a.Unload();
        if (_instancedMeshes.Remove(mesh, out var b)) b.Unload();
    }

    protected override void Dispose(bool disposing)
    {
        if (_disposed) return;
        _disposed = true;
        if (!Rl.IsWindowReady()) return; // the context is gone and took everything with it
        foreach (var g in _meshes.Values) g.Unload();
        foreach (var g in _instancedMeshes.Values) g.Unload();
        _meshes.Clear();
        _instancedMeshes.Clear();
        foreach (var t in _textures) Rl.UnloadTexture(NativeOf(t).Texture);
        foreach (var t in _targets) Rl.UnloadRenderTexture(NativeOf(t));
        _textures.Clear();
        _targets.Clear();
        if (_fontIsTtf) Rl.UnloadFont(_font);
        _plain.Dispose(_white);
        _instanced.Dispose(_white);
    }

    // Cheaper than re-uploading every frame and safe for meshes that are dropped without Forget.
    private void Evict()
    {
        EvictFrom(_meshes, EvictAfterFrames);
        EvictFrom(_instancedMeshes, EvictAfterFrames);
    }

    private int EvictFrom(Dictionary<Mesh, GpuMesh> cache, int afterFrames)
    {
        // Stale meshes are gathered first and removed after the walk. The list is created on the
        // first hit, so a pass that finds nothing allocates none.
        List<Mesh>? stale = null;
        foreach (var (mesh, gpu) in cache)
            if (_frame - gpu.LastUsed > afterFrames) (stale ??= new List<Mesh>()).Add(mesh);
        if (stale == null) return 0;
        foreach (var m in stale) { cache[m].Unload(); cache.Remove(m); }
        return stale.Count;
    }

    private GpuMesh Gpu(Dictionary<Mesh, GpuMesh> cache, Mesh mesh)
    {
        // Three outcomes: the versions match and the copy is reused; a dynamic mesh is refreshed
        // in place; or the old buffers are freed and the mesh is uploaded again under the same
        // key. Each one stamps LastUsed, which keeps the copy from being evicted.
        if (cache.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version || gpu.TryRefresh(mesh)) { gpu.LastUsed = _frame; return gpu; }
            gpu.Unload();
        }
        gpu = mesh.Dynamic && mesh.SubMeshCount == 1 ? GpuMesh.UploadDynamic(mesh) : GpuMesh.Upload(mesh);
        gpu.LastUsed = _frame;
        cache[mesh] = gpu;
        return gpu;
    }

    private Texture2D TextureOf(Material material)
    {
        var t = material.Texture;
        // Without a texture, or with one that is released or belongs to another backend, the white
        // texture is used, so drawing goes on and never touches a handle this backend does not
        // hold.
        if (t == null || t.IsReleased || t.Owner != this) return _white;
        return NativeOf(t).Texture;
    }

    /// <summary>The font made again for what <see cref="FontLocator"/> asks for now: the player chose another language.</summary>
    public void ReloadFont()
    {
        FontGeneration++;
        if (_fontIsTtf) Rl.UnloadFont(_font);
        // LoadFont falls back to the built-in font only while this is false. Left true, a failed
        // load would keep the font that was just unloaded.
        _fontIsTtf = false;
        LoadFont();
    }

    private void LoadFont()
    {
        FontPath = null;
        if (FontLocator.ExtraCodepoints.Count > 0 && TryLoadWideFont()) return;
        var path = FontLocator.FindSansBold();
        if (path != null)
        {
            var cps = FontLocator.DefaultCodepoints();
            // The prepared atlas is tried first because it only needs uploading. If there is none
            // or it does not match, the same font is rasterised here.
            if (TakePrepared(path, cps, out var font, out var glyphs) || TryLoadTtf(path, cps, out font, out glyphs)) Use(font, glyphs, path);
            else Log.Warning("Could not load the system font; using the built-in font.");
        }
        else Log.Warning("No system TrueType font found; using the built-in font.");
        // Only Use sets the flag, so this catches every way of ending up without a loaded font.
        if (!_fontIsTtf)
        {
            _font = Rl.GetFontDefault();
            _glyphs = GlyphsOf(_font);
        }
    }

    /// <summary>
    /// The default font's glyphs with the requested characters it lacks taken from a font for the requested
    /// language (such fonts often have no Latin letters of their own), in one atlas.
    /// </summary>
    private bool TryLoadWideFont()
    {
        var basePath = FontLocator.FindSansBold();
        // Space and control characters are left out, so a font is not rejected for lacking them.
        var extra = FontLocator.ExtraCodepoints.Where(c => c > 0x20).ToArray();
        int tries = 0;
        foreach (var widePath in FontLocator.FindForLanguage(FontLocator.LanguageHint))
        {
            // Skipping the default font happens before the count, so it does not use up one of the
            // four tries.
            if (widePath == basePath) continue;
            // each try rasterises a large atlas; a few candidates are plenty
            if (++tries > 4) break;
            if (TryLoadMerged(basePath, widePath, extra, out var font, out var glyphs))
            {
                Use(font, glyphs, widePath);
                return true;
            }
        }
        Log.Warning($"No font with the glyphs of \"{FontLocator.LanguageHint}\" found; using the default font.");
        return false;
    }

    private static bool TryLoadMerged(string? basePath, string widePath, int[] extra, out Font font, [NotNullWhen(true)] out HashSet<int>? glyphs)
    {
        font = default;
        glyphs = null;
        var wanted = FontLocator.RequestedCodepoints();
        var kept = new List<GlyphInfo>(wanted.Length);
        var rest = new List<int>();
        // The default font supplies what it can, and rest collects what it lacks. If there is no
        // default font or it cannot be read, everything is asked of the wide font.
        if (basePath == null || !RasteriseInto(basePath, wanted, kept, rest)) { kept.Clear(); rest = new List<int>(wanted); }
        var have = new HashSet<int>(kept.Select(g => g.Value));
        if (rest.Count > 0) RasteriseInto(widePath, rest.ToArray(), kept, missing: null);
        foreach (var g in kept) have.Add(g.Value);
        // The font is accepted only if each extra character and all printable ASCII (0x21 to 0x7E)
        // are covered. Other requested characters may be missing; CanDisplay then reports them.
        bool complete = extra.All(have.Contains);
        for (int c = 0x21; c <= 0x7E && complete; c++) complete = have.Contains(c);
        if (!complete || kept.Count == 0)
        {
            // No Font owns these images yet, so they have to be freed one by one.
            foreach (var g in kept) Rl.UnloadImage(g.Image);
            return false;
        }

        // raylib frees a font's glyph array and images itself, so they live in its heap
        var array = (GlyphInfo*)Rl.MemAlloc((uint)(kept.Count * sizeof(GlyphInfo)));
        for (int i = 0; i < kept.Count; i++) array[i] = kept[i];
        Rectangle* recs;
        // Also allocates the rectangles that say where each glyph sits in the atlas. They match
        // the glyph array by position, so neither may be reordered alone.
        var atlas = Rl.GenImageFontAtlas(array, &recs, kept.Count, FontBaseSize, GlyphPadding, 0);
        var texture = Rl.LoadTextureFromImage(atlas);
        Rl.UnloadImage(atlas);
        font = new Font { BaseSize = FontBaseSize, GlyphCount = kept.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = array };
        if (texture.Id == 0)
        {
            // From here the font owns array, images and rectangles, and unloading it frees all of
            // them.
            Rl.UnloadFont(font);
            return false;
        }
        glyphs = GlyphsOf(font);
        return true;
    }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> from a font file: the glyphs it has go to
    /// <paramref name="kept"/>, the code points it lacks to <paramref name="missing"/>.
    /// </summary>
    private static bool RasteriseInto(string path, int[] codepoints, List<GlyphInfo> kept, List<int>? missing)
    {
        byte[] data;
        // An unreadable file is an ordinary failure: the caller moves on to another source.
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        GlyphInfo* loaded;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            loaded = Rl.LoadFontData(d, data.Length, FontBaseSize, c, codepoints.Length, FontType.Default);
        if (loaded == null) return false;
        var found = new HashSet<int>();
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = loaded[i];
            // A glyph counts as present if it has pixels, moves the pen or is the space. A
            // repeated code point is kept once. The images of rejected glyphs are freed here, as
            // nothing else refers to them.
            if ((g.Image.Width > 0 || g.AdvanceX > 0 || g.Value == ' ') && found.Add(g.Value)) kept.Add(g);
            else Rl.UnloadImage(g.Image);
        }
        Rl.MemFree(loaded); // the images now belong to the kept glyphs
        // by value, not by slot: the order of the glyphs is raylib's business
        missing?.AddRange(codepoints.Where(c => !found.Contains(c)));
        return true;
    }

    // the default font rasterised on a worker while the window opens: the constructor only uploads its atlas
    private sealed class PreparedFont
    {
        public string Path = "";
        public int[] Codepoints = Array.Empty<int>();
        /// <summary>
        /// Glyphs, Recs and Atlas point into raylib's heap, which the garbage collector does not
        /// free. TakePrepared either passes them to a Font or releases them.
        /// </summary>
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }

    /// <summary>
    /// Handed from PrepareFont to the first backend that loads its default font, and cleared when
    /// taken.
    /// </summary>
    private static Task<PreparedFont?>? _preparedFont;

    /// <summary>
    /// Starts rasterising the default font on a worker thread, so the window's first frame does not wait
    /// for it (a sixth of a second here). Call before the window opens; the backend takes it if it matches.
    /// </summary>
    public static void PrepareFont()
    {
        if (FontLocator.ExtraCodepoints.Count > 0) return; // a merged font for another language: made as before
        var path = FontLocator.FindSansBold();
        if (path == null) return;
        var cps = FontLocator.DefaultCodepoints();
        // The path and code points are settled on the calling thread; the worker only reads the
        // file and rasterises.
        _preparedFont = Task.Run(() => Rasterise(path, cps));
    }

    // CPU work only (no GL): safe off the main thread
    private static PreparedFont? Rasterise(string path, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Rl.LoadFontData(d, data.Length, FontBaseSize, c, codepoints.Length, FontType.Default);
        // A null result makes TakePrepared answer false, and the font is then loaded directly.
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontBaseSize, GlyphPadding, 0);
        return new PreparedFont { Path = path, Codepoints = codepoints, Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    private static bool TakePrepared(string path, int[] codepoints, out Font font, [NotNullWhen(true)] out HashSet<int>? glyphs)
    {
        font = default;
        glyphs = null;
        var task = _preparedFont;
        // Cleared before use, so a later load cannot pick up the same native pointers again.
        _preparedFont = null;
        // Waits for the worker if it is still busy. Without a started task this is null.
        var p = task?.Result;
        if (p == null) return false;
        // The code points must agree in order as well as in content. An atlas without width counts
        // as a failed preparation.
        if (p.Path != path || !p.Codepoints.AsSpan().SequenceEqual(codepoints) || p.Atlas.Width == 0)
        {
            // asked for another font meanwhile: this one goes (the font owns glyphs and their images)
            if (p.Atlas.Width > 0) Rl.UnloadImage(p.Atlas);
            // This Font exists only to let raylib free the glyphs, their images and the
            // rectangles; it has no texture.
            Rl.UnloadFont(new Font { GlyphCount = p.Codepoints.Length, Glyphs = p.Glyphs, Recs = p.Recs });
            return false;
        }
        // The upload needs the GL context, which is why it happens here and not on the worker.
        var texture = Rl.LoadTextureFromImage(p.Atlas);
        Rl.UnloadImage(p.Atlas);
        font = new Font { BaseSize = FontBaseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Texture = texture, Recs = p.Recs, Glyphs = p.Glyphs };
        if (texture.Id == 0)
        {
            Rl.UnloadFont(font);
            return false;
        }
        glyphs = GlyphsOf(font);
        return true;
    }

    private static bool TryLoadTtf(string path, int[] codepoints, out Font font, [NotNullWhen(true)] out HashSet<int>? glyphs)
    {
        font = Rl.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        glyphs = null;
        if (!Rl.IsFontValid(font) || font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            if (Rl.IsFontValid(font)) Rl.UnloadFont(font);
            return false;
        }
        // Taken from what was loaded rather than from the request, because the file may lack some
        // of the code points.
        glyphs = GlyphsOf(font);
        return true;
    }

    private void Use(Font font, HashSet<int> glyphs, string path)
    {
        // Mipmaps keep small interface text from shimmering when the big atlas is scaled down.
        Rl.GenTextureMipmaps(ref font.Texture);
        // Trilinear filtering blends between mipmap levels, so they must exist first. The font is
        // stored only afterwards, because generating them updates its texture record.
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _font = font;
        _fontIsTtf = true;
        _glyphs = glyphs;
        FontPath = path;
    }

    /// <summary>
    /// Builds the set CanDisplay looks in, for loaded and built-in fonts alike. Glyphs and
    /// rectangles are parallel arrays of GlyphCount entries.
    /// </summary>
    private static HashSet<int> GlyphsOf(Font font)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            // A code point the font file lacks comes back as an empty glyph.
            if (r.Width > 0 || g.AdvanceX > 0 || g.Value == ' ') set.Add(g.Value);
        }
        return set;
    }

    /// <summary>
    /// A TrueType font brings its own advances. The built-in one needs a gap that grows with the
    /// text: size 20 gives 2 pixels.
    /// </summary>
    private float Spacing(float size) => _fontIsTtf ? 0f : size / 10f;

    private static bool WritePng(Image image, string fullPath)
    {
        int size = 0;
        byte* data;
        // The extension selects the encoder and is passed as a C string, hence the closing zero
        // byte.
        fixed (byte* type = ".png\0"u8) data = Rl.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null || size <= 0)
        {
            Log.Warning("Could not encode the frame as PNG.");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Temp file and rename, so a reader never sees half a picture.
            var tmp = fullPath + ".tmp";
            // The using block closes the file before the move, since an open file cannot be
            // renamed on every platform.
            using (var f = File.Create(tmp)) f.Write(new ReadOnlySpan<byte>(data, size));
            File.Move(tmp, fullPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write the frame PNG: {e.Message}");
            return false;
        }
        finally { Rl.MemFree(data); }
    }

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// BottomUp is true only for the texture of a render target; OnDrawTexture flips its source
    /// rectangle accordingly.
    /// </summary>
    private sealed record NativeTexture(Texture2D Texture, bool BottomUp);

    // CheckOwned has made sure these were created here, so the handles are there
    private static NativeTexture NativeOf(Texture t)
        => t.Native as NativeTexture ?? throw new InvalidOperationException($"Texture \"{t.Name}\" has no GPU copy.");

    private static RenderTexture2D NativeOf(RenderTarget t)
        => t.Native is RenderTexture2D rt ? rt : throw new InvalidOperationException("The render target has no GPU copy.");

    private sealed class GpuMesh
    {
        /// <summary>
        /// The mesh version these buffers were filled from. A difference to Mesh.Version tells Gpu
        /// that they are out of date.
        /// </summary>
        public int Version;
        public long LastUsed;
        /// <summary>
        /// One entry per sub-mesh, in the same order.
        /// </summary>
        public required RlMesh[] Parts;

        public static GpuMesh Upload(Mesh mesh)
        {
            // Computed once for the whole mesh and shared by its parts, which pick out the
            // vertices they use.
            var normals = mesh.Normals ?? mesh.ComputeNormals();
            var parts = new RlMesh[mesh.SubMeshCount];
            for (int s = 0; s < parts.Length; s++) parts[s] = UploadPart(mesh, mesh.GetIndices(s), normals);
            return new GpuMesh { Version = mesh.Version, Parts = parts };
        }

        // Each sub-mesh gets its own vertex set so 16-bit indices go far; past 65535 it draws unindexed.
        private static RlMesh UploadPart(Mesh mesh, int[] indices, Vector3[] normals)
        {
            if (indices.Length == 0) return default;
            // Maps a mesh vertex to its place in this part, in order of first use. Indices 7, 9,
            // 4, 4, 9, 2 give the vertices 7, 9, 4, 2 and the new indices 0, 1, 2, 2, 1, 3.
            var remap = new int[mesh.VertexCount];
            Array.Fill(remap, -1);
            var used = new List<int>();
            foreach (int i in indices)
                if (remap[i] < 0) { remap[i] = used.Count; used.Add(i); }
            bool indexed = used.Count <= ushort.MaxValue;
            // Unindexed, each index gets a vertex of its own, repeats included, so three in a row
            // form a triangle without an index buffer.
            var order = indexed ? used : new List<int>(indices);
            var rm = new RlMesh(order.Count, indices.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocColors();
            rm.AllocTexCoords();
            var pos = rm.VerticesAs<Vector3>();
            var nrm = rm.NormalsAs<Vector3>();
            var col = rm.ColorsAs<RlColor>();
            var uv = rm.TexCoordsAs<Vector2>();
            var colors = mesh.Colors;
            var uvs = mesh.Uvs;
            for (int k = 0; k < order.Count; k++)
            {
                int v = order[k];
                pos[k] = mesh.Vertices[v];
                nrm[k] = normals[v];
                col[k] = colors != null ? ToRl(colors[v]) : new RlColor(255, 255, 255, 255);
                uv[k] = uvs != null ? uvs[v] : Vector2.Zero;
            }
            if (indexed)
            {
                rm.AllocIndices();
                var idx = rm.IndicesAs<ushort>();
                for (int k = 0; k < indices.Length; k++) idx[k] = (ushort)remap[indices[k]];
            }
            Rl.UploadMesh(ref rm, false);
            return rm;
        }

        // dynamic meshes: one part holding every vertex in order, so positions and colours copy straight over
        private Vector3[]? _vertices;
        /// <summary>
        /// These are the mesh's own arrays, kept to notice when one has been replaced. They stay
        /// null on copies made by Upload, which TryRefresh therefore refuses.
        /// </summary>
        private int[]? _indices;

        public static GpuMesh UploadDynamic(Mesh mesh)
        {
            var indices = mesh.GetIndices(0);
            int count = mesh.VertexCount;
            // Too many vertices for 16-bit indices, or no triangles: the mesh is handled like a
            // static one and uploaded whole at each new version.
            if (count > ushort.MaxValue || indices.Length == 0) return Upload(mesh);
            var rm = new RlMesh(count, indices.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocColors();
            rm.AllocTexCoords();
            rm.AllocIndices();
            var normals = mesh.Normals ?? mesh.ComputeNormals();
            var nrm = rm.NormalsAs<Vector3>();
            var uv = rm.TexCoordsAs<Vector2>();
            for (int k = 0; k < count; k++)
            {
                // Normals and texture coordinates are written only here; TryRefresh leaves them as
                // they were uploaded.
                nrm[k] = normals[k];
                uv[k] = mesh.Uvs != null ? mesh.Uvs[k] : Vector2.Zero;
            }
            var idx = rm.IndicesAs<ushort>();
            for (int k = 0; k < indices.Length; k++) idx[k] = (ushort)indices[k];
            // Has to come before the upload, which sends whatever the arrays hold at that moment.
            CopyDynamic(mesh, ref rm);
            Rl.UploadMesh(ref rm, true);
            return new GpuMesh { Version = mesh.Version, Parts = new[] { rm }, _vertices = mesh.Vertices, _indices = indices };
        }

        /// <summary>Refreshes a dynamic mesh's positions and colours in place; false when it must be uploaded anew.</summary>
        public bool TryRefresh(Mesh mesh)
        {
            // Contents may change in place, but a replaced vertex or index array, another sub-mesh
            // count or a mesh no longer dynamic means the buffers may not fit, so it is uploaded
            // again.
            if (!mesh.Dynamic || _vertices == null || !ReferenceEquals(_vertices, mesh.Vertices)
                || mesh.SubMeshCount != 1 || !ReferenceEquals(_indices, mesh.GetIndices(0))) return false;
            // A reference into the array, not a copy of the struct.
            ref var rm = ref Parts[0];
            CopyDynamic(mesh, ref rm);
            // The second argument is raylib's number for the vertex buffer: 0 holds positions and
            // 3 colours. Sizes are in bytes, so 100 vertices send 1200 and 400.
            Rl.UpdateMeshBuffer(rm, 0, rm.Vertices, rm.VertexCount * sizeof(Vector3), 0);
            Rl.UpdateMeshBuffer(rm, 3, rm.Colors, rm.VertexCount * 4, 0);
            // Without this the next draw would see a stale version and send the same data again.
            Version = mesh.Version;
            return true;
        }

        private static void CopyDynamic(Mesh mesh, ref RlMesh rm)
        {
            var pos = rm.VerticesAs<Vector3>();
            var col = rm.ColorsAs<RlColor>();
            var colors = mesh.Colors;
            mesh.Vertices.AsSpan().CopyTo(pos);
            // White is written when the mesh has no colours, so colours it had at an earlier
            // refresh do not linger.
            for (int k = 0; k < pos.Length; k++) col[k] = colors != null ? ToRl(colors[k]) : new RlColor(255, 255, 255, 255);
        }

        public int LiveParts
        {
            get
            {
                int n = 0;
                foreach (var p in Parts) if (p.VertexCount > 0) n++;
                return n;
            }
        }

        public void Unload()
        {
            foreach (var p in Parts)
                if (p.VertexCount > 0) Rl.UnloadMesh(p);
            // Emptied so that a second call frees nothing twice.
            Parts = Array.Empty<RlMesh>();
        }
    }

    /// <summary>One compiled lit shader, its material and the uniform slots we set ourselves.</summary>
    private sealed class LitShader
    {
        /// <summary>
        /// The struct points to its texture maps, so the copy handed to a draw call sees what Use
        /// has just written.
        /// </summary>
        public RlMaterial Material;
        private readonly Shader _shader;
        private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams, _unlit, _texTransform;
        /// <summary>
        /// NaN equals nothing, itself included, so the first Use is certain to send both values.
        /// </summary>
        private Vector4 _lastTexTransform = new(float.NaN);
        private float _lastUnlit = float.NaN;

        public LitShader(string vs, string fs, bool instanced)
        {
            _shader = Rl.LoadShaderFromMemory(vs, fs);
            if (!Rl.IsShaderValid(_shader)) throw new InvalidOperationException("The lit shader did not compile.");
            // In an instanced draw raylib looks in the model matrix slot for the attribute that
            // carries each instance's transform.
            if (instanced)
                _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(_shader, "instanceTransform");
            _lightDir = Rl.GetShaderLocation(_shader, "lightDir");
            _lightColor = Rl.GetShaderLocation(_shader, "lightColor");
            _ambient = Rl.GetShaderLocation(_shader, "ambientColor");
            _viewPos = Rl.GetShaderLocation(_shader, "viewPos");
            _fogColor = Rl.GetShaderLocation(_shader, "fogColor");
            _fogParams = Rl.GetShaderLocation(_shader, "fogParams");
            _unlit = Rl.GetShaderLocation(_shader, "unlit");
            _texTransform = Rl.GetShaderLocation(_shader, "texTransform");
            Material = Rl.LoadMaterialDefault();
            // The material now holds the shader, and unloading it frees both.
            Material.Shader = _shader;
        }

        public void SetScene(RenderSettings s, Vector3 eye)
        {
            // Normalising a zero vector would give NaN, so a direction of practically no length
            // becomes straight down.
            var dir = s.LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(s.LightDirection) : -Vector3.UnitY;
            var lc = s.LightColor;
            float k = s.LightIntensity;
            Set(_lightDir, dir);
            // Intensity is multiplied in here and may push a channel past 1: (1, 0.5, 0.5) at 2
            // becomes (2, 1, 1).
            Set(_lightColor, new Vector3(lc.R * k, lc.G * k, lc.B * k));
            Set(_ambient, new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B));
            Set(_viewPos, eye);
            Set(_fogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
            // The third component is the fog switch, 1 for on and 0 for off.
            Set(_fogParams, new Vector3(s.FogStart, s.FogEnd, s.FogEnabled ? 1f : 0f));
        }

        public void Use(Material m, Texture2D texture)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            var tt = new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y);
            // Uniforms keep their value between draws, so runs of materials with the same settings
            // skip the call. That holds only as long as nothing else writes these two.
            if (tt != _lastTexTransform)
            {
                Rl.SetShaderValue(_shader, _texTransform, tt, ShaderUniformDataType.Vec4);
                _lastTexTransform = tt;
            }
            float unlit = m.Unlit ? 1f : 0f;
            if (unlit != _lastUnlit)
            {
                Rl.SetShaderValue(_shader, _unlit, unlit, ShaderUniformDataType.Float);
                _lastUnlit = unlit;
            }
        }

        public void Dispose(Texture2D white)
        {
            // UnloadMaterial also unloads the shader and any non-default texture left in the maps.
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            Rl.UnloadMaterial(Material);
        }

        private void Set(int loc, Vector3 v)
        {
            // A negative location means the compiled shader has no such uniform, so there is
            // nothing to set.
            if (loc >= 0) Rl.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
        }
    }
}
