using System.Numerics;

namespace Stackway.Engine.Rendering;

/// <summary>A rectangle in pixels, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Size => new(Width, Height);

    /// <summary>Overlap of two rects; empty (zero size) when they do not meet.</summary>
    public static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>Outline drawn around text; width 0 is none.</summary>
public readonly record struct TextOutline(Color Color, float Width)
{
    public static readonly TextOutline None = default;
    public bool IsVisible => Width > 0 && Color.A > 0;
}

/// <summary>What one frame asked for. Both backends fill it, so headless runs can be checked for it.</summary>
public struct RenderStats
{
    public int Frames;
    public int Views3D;
    public int ItemsDrawn;
    public int ItemsCulled;
    public int InstancedCalls;
    public int InstancesDrawn;
    public int Triangles;
    public int Rects;
    public int Circles;
    public int Lines;
    public int Textures;
    public int Texts;
    /// <summary>3D calls handed to the GPU: one per item drawn alone, one per instanced batch.</summary>
    public int DrawCalls;
}

/// <summary>
/// Everything the engine draws goes through this. Per frame: <see cref="BeginFrame"/>, any number of
/// 3D views (<see cref="Begin3D"/> … <see cref="End3D"/>), then 2D in window pixels, then <see cref="EndFrame"/>.
/// Render targets may be filled inside or outside a frame.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Pixel size of what is being drawn into now: the window, or the active render target.</summary>
    int Width { get; }
    int Height { get; }
    bool InFrame { get; }

    /// <summary>Counts for the frame in progress (or the last one, between frames).</summary>
    RenderStats Stats { get; }

    void BeginFrame();
    void EndFrame();

    void Begin3D(in CameraView camera, RenderSettings settings);
    /// <summary>
    /// Opaque items may be held and drawn together with others of the same mesh and material; transparent
    /// ones are held and drawn back to front after all opaque ones, at <see cref="End3D"/>.
    /// </summary>
    void Draw(in DrawItem item);
    void DrawInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> transforms);
    void End3D();

    void Render3D(in CameraView camera, RenderSettings settings, IReadOnlyList<DrawItem> items)
    {
        Begin3D(camera, settings);
        for (int i = 0; i < items.Count; i++) Draw(items[i]);
        End3D();
    }

    void FillRect(ScreenRect rect, Color color);
    void FillRoundedRect(ScreenRect rect, float radius, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    /// <summary>Either winding.</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary><paramref name="rotation"/> is degrees clockwise on screen about the destination's centre.</summary>
    void DrawTexture(Texture texture, ScreenRect destination, ScreenRect source, Color tint, float rotation = 0);
    void DrawTexture(Texture texture, ScreenRect destination, Color tint)
        => DrawTexture(texture, destination, new ScreenRect(0, 0, texture.Width, texture.Height), tint);

    /// <summary>Top-left at position; size is the line height in pixels. Unknown characters draw as '?', never throw.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, TextOutline outline = default);
    Vector2 MeasureText(string text, float size);
    /// <summary>Counts the font's changes, so what was measured with the old one can be measured again.</summary>
    int FontGeneration => 0;
    /// <summary>True when the font has a glyph for every character (so a language can fall back before it shows boxes).</summary>
    bool CanDisplay(string text);

    /// <summary>Clips 2D drawing to the rect, intersected with any clip already pushed.</summary>
    void PushScissor(ScreenRect rect);
    void PopScissor();

    Texture LoadTexture(string path);
    /// <summary>Width × height × 4 bytes, rows top to bottom.</summary>
    Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null);
    void Release(Texture texture);

    RenderTarget CreateRenderTarget(int width, int height);
    void BeginRenderTarget(RenderTarget target, Color clear);
    void EndRenderTarget();
    void Release(RenderTarget target);
    /// <summary>The target's pixels, width × height × 4 bytes RGBA, rows top to bottom.</summary>
    byte[] ReadPixels(RenderTarget target);

    /// <summary>
    /// Writes what has been drawn into the window this frame to a PNG at exactly this path
    /// (call it after the frame's drawing, before <see cref="EndFrame"/>). False when it could not be written.
    /// </summary>
    bool SaveFramePng(string path);

    /// <summary>Frees the GPU copy of a mesh now instead of waiting for it to go unused.</summary>
    void Forget(Mesh mesh);

    /// <summary>Meshes with a GPU copy now (for memory checks).</summary>
    int GpuMeshCount { get; }

    /// <summary>Frees the GPU copy of every mesh the last frame did not draw; returns how many went.</summary>
    int ForgetUnusedMeshes();
}
