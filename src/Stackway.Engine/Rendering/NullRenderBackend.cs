using System.Buffers.Binary;
using System.Numerics;

namespace Stackway.Engine.Rendering;

/// <summary>
/// Draws nothing and remembers what it was asked to draw, for the headless host and tests.
/// Text is measured with fixed advances so layouts come out the same on every machine.
/// </summary>
public sealed class NullRenderBackend : RenderBackendBase
{
    /// <summary>Advance of one character as a share of the text size.</summary>
    public const float CharAdvance = 0.55f;
    /// <summary>Gap between lines as a share of the text size.</summary>
    public const float LineGap = 0.15f;

    private readonly HashSet<int> _missingGlyphs = new();

    public NullRenderBackend(int width = 540, int height = 960)
    {
        WindowSize = (width, height);
    }

    public (int Width, int Height) WindowSize { get; set; }

    /// <summary>Items drawn this frame (after culling), in order; an instanced call adds one item per instance.</summary>
    public List<DrawItem> DrawnItems { get; } = new();
    /// <summary>Text drawn this frame, in order.</summary>
    public List<string> DrawnTexts { get; } = new();
    /// <summary>Paths passed to <see cref="IRenderBackend.SaveFramePng"/>; nothing is written.</summary>
    public List<string> SavedFrames { get; } = new();
    public int LiveTextures { get; private set; }
    public int LiveRenderTargets { get; private set; }

    /// <summary>Lets tests act as a font that lacks some characters.</summary>
    public void MarkGlyphMissing(int codepoint) => _missingGlyphs.Add(codepoint);

    protected override int WindowWidth => WindowSize.Width;
    protected override int WindowHeight => WindowSize.Height;

    protected override void OnBeginFrame()
    {
        DrawnItems.Clear();
        DrawnTexts.Clear();
    }

    protected override void OnDraw(in DrawItem item, bool transparent) => DrawnItems.Add(item);

    protected override void OnDrawInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> transforms)
    {
        foreach (var world in transforms) DrawnItems.Add(new DrawItem(mesh, subMesh, material, world));
    }

    protected override void OnFillRect(ScreenRect rect, Color color) { }
    protected override void OnFillRoundedRect(ScreenRect rect, float radius, Color color) { }
    protected override void OnFillCircle(Vector2 center, float radius, Color color) { }
    protected override void OnDrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    protected override void OnFillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    protected override void OnDrawTexture(Texture texture, ScreenRect destination, ScreenRect source, Color tint, float rotation) { }
    protected override void OnDrawText(string text, Vector2 position, float size, Color color, TextOutline outline) => DrawnTexts.Add(text);
    protected override void OnScissor(ScreenRect? clip) { }

    public override Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        int lines = 1, longest = 0, current = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { lines++; current = 0; continue; }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * size * CharAdvance, lines * size + (lines - 1) * size * LineGap);
    }

    public override bool CanDisplay(string text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var rune in text.EnumerateRunes())
            if (_missingGlyphs.Contains(rune.Value)) return false;
        return true;
    }

    public override Texture LoadTexture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path)) throw new FileNotFoundException("Texture file not found.", path);
        // Read the PNG header for the size so layouts that depend on it behave as in the window.
        var (w, h) = ReadPngSize(path);
        LiveTextures++;
        return new Texture(this, w, h, Path.GetFileName(path));
    }

    protected override void OnCreateTexture(Texture texture, ReadOnlySpan<byte> rgba) => LiveTextures++;
    protected override void OnRelease(Texture texture) => LiveTextures--;
    protected override void OnCreateRenderTarget(RenderTarget target) => LiveRenderTargets++;
    protected override void OnBeginRenderTarget(RenderTarget target, Color clear) { }
    protected override void OnEndRenderTarget(RenderTarget target) { }
    protected override void OnRelease(RenderTarget target) => LiveRenderTargets--;

    protected override bool OnSaveFramePng(string fullPath)
    {
        SavedFrames.Add(fullPath);
        return true;
    }

    public override void Forget(Mesh mesh) { }

    private static (int, int) ReadPngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = File.OpenRead(path);
        if (f.Read(head) == 24 && head[0] == 0x89 && head[1] == (byte)'P' && head[12] == (byte)'I' && head[13] == (byte)'H')
            return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
        return (1, 1);
    }
}
