/*
 * Checks, culls, sorts and counts drawing calls, then passes them to the On... hooks that a
 * subclass turns into pixels. Drawing must lie between BeginFrame and EndFrame or between
 * BeginRenderTarget and EndRenderTarget, and 2D calls are refused while a 3D view is open. Begin3D
 * fixes the camera, frustum and fog distance that Draw tests against; Draw queues transparent
 * items, and opaque ones too while instancing is on. End3D then draws the opaque groups before the
 * transparent queue. The clip stack, the active target and the statistics are shared by all of
 * these calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stackway.Engine.Rendering;

/// <summary>
/// The rules both backends share: frame and 3D-view order, argument checks, culling against the view,
/// the transparent queue and the clip stack. Backends only turn the survivors into pixels.
/// </summary>
public abstract class RenderBackendBase : IRenderBackend
{
    /// <summary>
    /// One shared instance, so items without a material compare equal by reference and can still be
    /// grouped into one instanced call.
    /// </summary>
    private static readonly Material FallbackMaterial = new("default", Color.White);
    /// <summary>
    /// Filled by Draw and emptied by End3D. Distance is squared: it only serves for ordering, and
    /// squaring keeps the order of distances.
    /// </summary>
    private readonly List<(DrawItem Item, float Distance)> _transparent = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly Dictionary<InstanceKey, int> _groupOf = new();
    /// <summary>
    /// A pool that grows and is kept between views, so the transform lists keep their capacity.
    /// Only the first _groupsUsed entries belong to the current flush; later ones hold stale data.
    /// </summary>
    private readonly List<InstanceGroup> _groups = new();
    private int _groupsUsed;
    /// <summary>
    /// Infinity switches fog culling off, since no finite distance reaches it.
    /// </summary>
    private float _fogCullDistance = float.PositiveInfinity;
    /// <summary>
    /// Each entry is already intersected with the ones below it, so the top one alone is the clip
    /// in force.
    /// </summary>
    private readonly Stack<ScreenRect> _scissors = new();
    /// <summary>
    /// Only BeginFrame resets this, so a render target pass drawn between two frames adds to the
    /// numbers of the earlier frame.
    /// </summary>
    private RenderStats _stats;
    private bool _in3D;
    private CameraView _camera;
    private Frustum _frustum;

    public bool InFrame { get; private set; }
    public RenderStats Stats => _stats;
    public RenderTarget? ActiveTarget { get; private set; }

    /// <summary>Off draws everything that is asked for, e.g. to measure the cost of a full scene.</summary>
    public bool CullingEnabled { get; set; } = true;

    /// <summary>
    /// Opaque items that share mesh, sub-mesh and material are drawn in one instanced call at
    /// <see cref="End3D"/> once there are at least <see cref="MinInstances"/> of them in view.
    /// </summary>
    public bool InstancingEnabled { get; set; } = true;
    /// <summary>
    /// FlushOpaque raises values below 2 to 2, so a lone item is drawn through OnDraw whatever is
    /// set here.
    /// </summary>
    public int MinInstances { get; set; } = 2;

    /// <summary>
    /// Skips what lies wholly beyond the fog's end when the fog is the colour of the cleared sky: it
    /// would come out in exactly that colour anyway.
    /// </summary>
    public bool FogCulling { get; set; } = true;

    /// <summary>
    /// Follows the active target, so Begin3D computes the aspect ratio of the surface really drawn
    /// to.
    /// </summary>
    public int Width => ActiveTarget?.Width ?? WindowWidth;
    public int Height => ActiveTarget?.Height ?? WindowHeight;

    protected abstract int WindowWidth { get; }
    protected abstract int WindowHeight { get; }

    public void BeginFrame()
    {
        if (InFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        if (ActiveTarget != null) throw new InvalidOperationException("A render target is still active; call EndRenderTarget first.");
        _stats = default;
        _stats.Frames = 1;
        InFrame = true;
        OnBeginFrame();
    }

    public void EndFrame()
    {
        if (!InFrame) throw new InvalidOperationException("EndFrame called without BeginFrame.");
        if (_in3D) throw new InvalidOperationException("End3D must come before EndFrame.");
        if (ActiveTarget != null) throw new InvalidOperationException("EndRenderTarget must come before EndFrame.");
        while (_scissors.Count > 0) PopScissor();
        // Clips left open have been popped by now, so the backend has been told to clear its clip
        // before it finishes the frame. InFrame stays true until the hook returns.
        OnEndFrame();
        InFrame = false;
    }

    public void Begin3D(in CameraView camera, RenderSettings settings)
    {
        Require2DContext();
        if (_in3D) throw new InvalidOperationException("Begin3D called twice without End3D.");
        ArgumentNullException.ThrowIfNull(settings);
        _in3D = true;
        _camera = camera;
        // The lower bound of 1 avoids dividing by zero when the height is 0. A 540x960 surface
        // gives 0.5625.
        float aspect = Width / (float)Math.Max(1, Height);
        var view = ViewMath.View(camera);
        var projection = ViewMath.Projection(camera.FieldOfView, aspect, camera.Near, camera.Far);
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second; swapping them would give a wrong frustum.
        _frustum = Frustum.FromViewProjection(view * projection);
        // The cull distance stays just past the fog's start even if its end is not: a start of 50
        // with an end of 40 gives 50.001. Turning CullingEnabled off disables this test too.
        _fogCullDistance = FogCulling && CullingEnabled && FogHidesAll(settings)
            ? MathF.Max(settings.FogEnd, settings.FogStart + 0.001f) : float.PositiveInfinity;
        _stats.Views3D++;
        OnBegin3D(camera, settings, view, projection);
    }

    public void Draw(in DrawItem item)
    {
        if (!_in3D) throw new InvalidOperationException("Draw must come between Begin3D and End3D.");
        var mesh = item.Mesh ?? throw new ArgumentException("A draw item needs a mesh.", nameof(item));
        mesh.Validate();
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)item.SubMesh >= (uint)mesh.SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(item), $"Mesh '{mesh.Name}' has no sub-mesh {item.SubMesh}.");
        var material = item.Material ?? FallbackMaterial;
        // An empty sub-mesh leaves before the culling tests, so it counts neither as drawn nor as
        // culled.
        if (mesh.GetIndices(item.SubMesh).Length == 0) return;
        // The box is that of the mesh, not of the sub-mesh, so sub-meshes drawn with the same
        // transform are kept or culled together.
        var world = mesh.Bounds.Transform(item.World);
        if (CullingEnabled && !_frustum.Intersects(world)) { _stats.ItemsCulled++; return; }
        // Measured to the nearest point of the box, so an item goes only when all of its box is
        // past the limit. With a limit of 95, a box spanning 90 to 110 straight ahead is kept.
        if (Nearest(world, _camera.Position) >= _fogCullDistance) { _stats.ItemsCulled++; return; }
        // The material is filled in here, so the queues, the grouping key and OnDraw never meet a
        // null one.
        var drawn = item with { Material = material };
        if (material.IsTransparent)
        {
            // The distance is taken to the centre of the box, so distances of 3 and 5 are stored
            // as 9 and 25.
            _transparent.Add((drawn, Vector3.DistanceSquared(world.Center, _camera.Position)));
            return;
        }
        // The item is only drawn at End3D, so its mesh must stay usable until then. With
        // instancing off it is drawn at once, in call order.
        if (InstancingEnabled) { _opaque.Add(drawn); return; }
        Count(drawn);
        OnDraw(drawn, transparent: false);
    }

    /// <summary>
    /// Draws the batch at once, without culling or sorting, and so ahead of the items Draw has
    /// queued. The caller has to cull the transforms and choose the moment for a transparent
    /// material.
    /// </summary>
    public void DrawInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> transforms)
    {
        if (!_in3D) throw new InvalidOperationException("DrawInstanced must come between Begin3D and End3D.");
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Validate();
        if ((uint)subMesh >= (uint)mesh.SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh '{mesh.Name}' has no sub-mesh {subMesh}.");
        if (transforms.Length == 0 || mesh.GetIndices(subMesh).Length == 0) return;
        _stats.InstancedCalls++;
        _stats.DrawCalls++;
        _stats.InstancesDrawn += transforms.Length;
        // Three indices make a triangle: 36 indices drawn with 100 transforms count as 1200
        // triangles.
        _stats.Triangles += mesh.GetIndices(subMesh).Length / 3 * transforms.Length;
        OnDrawInstanced(mesh, subMesh, material ?? FallbackMaterial, transforms);
    }

    public void End3D()
    {
        if (!_in3D) throw new InvalidOperationException("End3D called without Begin3D.");
        // Opaque items go first, so the transparent ones have something finished to blend over.
        if (_opaque.Count > 0) FlushOpaque();
        if (_transparent.Count > 0)
        {
            // Far to near so nearer glass blends over what is behind it.
            _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            // Reached only when something transparent survived culling, so a backend cannot rely
            // on this hook running in each view.
            OnBeginTransparent();
            foreach (var (item, _) in _transparent) { Count(item); OnDraw(item, transparent: true); }
            _transparent.Clear();
        }
        OnEnd3D();
        _in3D = false;
    }

    public void Render3D(in CameraView camera, RenderSettings settings, IReadOnlyList<DrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Begin3D(camera, settings);
        for (int i = 0; i < items.Count; i++) Draw(items[i]);
        End3D();
    }

    public void DrawTexture(Texture texture, ScreenRect destination, Color tint)
    {
        // Checked here because the texture's size is read before the other overload makes its own
        // checks.
        ArgumentNullException.ThrowIfNull(texture);
        DrawTexture(texture, destination, new ScreenRect(0, 0, texture.Width, texture.Height), tint);
    }

    public void FillRect(ScreenRect rect, Color color) { Require2D(); _stats.Rects++; OnFillRect(rect, color); }

    public void FillRoundedRect(ScreenRect rect, float radius, Color color)
    {
        Require2D();
        _stats.Rects++;
        // The radius is capped at half the shorter side: a 100x40 rect asked for 30 gets 20. The
        // inner Max keeps the upper bound at 0 for a negative size, where Math.Clamp would
        // otherwise throw.
        float max = MathF.Min(rect.Width, rect.Height) * 0.5f;
        OnFillRoundedRect(rect, Math.Clamp(radius, 0, MathF.Max(0, max)), color);
    }

    public void FillCircle(Vector2 center, float radius, Color color) { Require2D(); _stats.Circles++; OnFillCircle(center, radius, color); }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { Require2D(); _stats.Lines++; OnDrawLine(from, to, thickness, color); }

    /// <summary>Counted with the rects: both are flat fills.</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Require2D(); _stats.Rects++; OnFillTriangle(a, b, c, color); }

    public void DrawTexture(Texture texture, ScreenRect destination, ScreenRect source, Color tint, float rotation = 0)
    {
        Require2D();
        CheckOwned(texture);
        _stats.Textures++;
        OnDrawTexture(texture, destination, source, tint, rotation);
    }

    public void DrawText(string text, Vector2 position, float size, Color color, TextOutline outline = default)
    {
        Require2D();
        // Comes after the context check, so a call at the wrong time throws even when there is no
        // text to draw.
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        _stats.Texts++;
        OnDrawText(text, position, size, color, outline);
    }

    public abstract Vector2 MeasureText(string text, float size);

    public int FontGeneration { get; protected set; }
    public abstract bool CanDisplay(string text);

    public void PushScissor(ScreenRect rect)
    {
        Require2D();
        // A nested clip can only narrow the one around it: x from 50 to 150 inside 0 to 100 leaves
        // 50 to 100.
        var clip = _scissors.Count > 0 ? ScreenRect.Intersect(_scissors.Peek(), rect) : rect;
        _scissors.Push(clip);
        OnScissor(clip);
    }

    public void PopScissor()
    {
        if (_scissors.Count == 0) throw new InvalidOperationException("PopScissor without PushScissor.");
        _scissors.Pop();
        // Restores the enclosing clip, or passes null once the last one is gone.
        OnScissor(_scissors.Count > 0 ? _scissors.Peek() : null);
    }

    public ScreenRect? CurrentScissor => _scissors.Count > 0 ? _scissors.Peek() : null;

    public abstract Texture LoadTexture(string path);

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        // Four bytes per pixel without row padding, so a 2x2 texture takes exactly 16.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        var t = new Texture(this, width, height, name ?? "texture");
        OnCreateTexture(t, rgba);
        return t;
    }

    public void Release(Texture? texture)
    {
        if (texture == null || texture.IsReleased) return;
        CheckOwned(texture);
        OnRelease(texture);
        // Set only after the hook succeeds, so a release that throws can be tried again.
        texture.IsReleased = true;
    }

    public RenderTarget CreateRenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        var target = new RenderTarget(new Texture(this, width, height, "render-target"));
        OnCreateRenderTarget(target);
        return target;
    }

    /// <summary>
    /// Works inside a frame or without one, as an active target is enough for the drawing checks.
    /// Scissors must be popped first because the window and the target share one stack.
    /// </summary>
    public void BeginRenderTarget(RenderTarget target, Color clear)
    {
        ArgumentNullException.ThrowIfNull(target);
        CheckOwned(target.Texture);
        if (ActiveTarget != null) throw new InvalidOperationException("Render targets do not nest; call EndRenderTarget first.");
        if (_in3D) throw new InvalidOperationException("End3D must come before BeginRenderTarget.");
        if (_scissors.Count > 0) throw new InvalidOperationException("Pop every scissor before BeginRenderTarget.");
        // Set before the hook, so Width and Height already report the target's size inside it.
        ActiveTarget = target;
        OnBeginRenderTarget(target, clear);
    }

    public void EndRenderTarget()
    {
        if (ActiveTarget == null) throw new InvalidOperationException("EndRenderTarget without BeginRenderTarget.");
        if (_in3D) throw new InvalidOperationException("End3D must come before EndRenderTarget.");
        while (_scissors.Count > 0) PopScissor();
        OnEndRenderTarget(ActiveTarget);
        ActiveTarget = null;
    }

    public void Release(RenderTarget? target)
    {
        if (target == null || target.IsReleased) return;
        CheckOwned(target.Texture);
        if (ActiveTarget == target) throw new InvalidOperationException("Cannot release the active render target.");
        OnRelease(target);
        // Marking the inner texture makes CheckOwned refuse it in later draws and reads.
        target.Texture.IsReleased = true;
    }

    public byte[] ReadPixels(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        CheckOwned(target.Texture);
        if (ActiveTarget == target) throw new InvalidOperationException("End the render target before reading it.");
        var rgba = OnReadPixels(target);
        if (rgba.Length != target.Width * target.Height * 4) throw new InvalidOperationException("The backend read back a picture of the wrong size.");
        return rgba;
    }

    /// <summary>Nothing is drawn here: a clear picture.</summary>
    protected virtual byte[] OnReadPixels(RenderTarget target) => new byte[target.Width * target.Height * 4];

    public bool SaveFramePng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!InFrame) throw new InvalidOperationException("SaveFramePng reads the frame being drawn: call it before EndFrame.");
        if (ActiveTarget != null || _in3D) throw new InvalidOperationException("SaveFramePng needs the window as target, outside a 3D view.");
        return OnSaveFramePng(Path.GetFullPath(path));
    }

    public abstract void Forget(Mesh mesh);

    public virtual int GpuMeshCount => 0;
    public virtual int ForgetUnusedMeshes() => 0;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }

    /// <summary>
    /// These hooks run after the base class has checked the call. The begin hooks find the new
    /// state already set, and the end hooks find the old state not yet cleared.
    /// </summary>
    protected virtual void OnBeginFrame() { }
    protected virtual void OnEndFrame() { }
    protected virtual void OnBegin3D(in CameraView camera, RenderSettings settings, in Matrix4x4 view, in Matrix4x4 projection) { }
    protected virtual void OnBeginTransparent() { }
    protected abstract void OnDraw(in DrawItem item, bool transparent);
    protected abstract void OnDrawInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> transforms);
    protected virtual void OnEnd3D() { }
    protected abstract void OnFillRect(ScreenRect rect, Color color);
    protected abstract void OnFillRoundedRect(ScreenRect rect, float radius, Color color);
    protected abstract void OnFillCircle(Vector2 center, float radius, Color color);
    protected abstract void OnDrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    protected abstract void OnFillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    protected abstract void OnDrawTexture(Texture texture, ScreenRect destination, ScreenRect source, Color tint, float rotation);
    protected abstract void OnDrawText(string text, Vector2 position, float size, Color color, TextOutline outline);
    /// <summary>Null clears the clip.</summary>
    protected abstract void OnScissor(ScreenRect? clip);
    protected abstract void OnCreateTexture(Texture texture, ReadOnlySpan<byte> rgba);
    protected abstract void OnRelease(Texture texture);
    protected abstract void OnCreateRenderTarget(RenderTarget target);
    protected abstract void OnBeginRenderTarget(RenderTarget target, Color clear);
    protected abstract void OnEndRenderTarget(RenderTarget target);
    protected abstract void OnRelease(RenderTarget target);
    protected abstract bool OnSaveFramePng(string fullPath);

    // Groups keep the order of their first item, so a frame draws in much the order it was asked for.
    private void FlushOpaque()
    {
        // Items A, B, A, A with a minimum of 2 become one instanced call for the three A and one
        // plain draw for B: two draw calls, four items drawn.
        _groupsUsed = 0;
        _groupOf.Clear();
        foreach (var item in _opaque)
        {
            var key = new InstanceKey(item.Mesh, item.SubMesh, item.Material);
            if (!_groupOf.TryGetValue(key, out int g))
            {
                g = _groupsUsed++;
                if (g == _groups.Count) _groups.Add(new InstanceGroup());
                _groups[g].First = item;
                // A reused group still holds the transforms of an earlier flush, which would be
                // drawn again without this.
                _groups[g].Transforms.Clear();
                _groupOf[key] = g;
            }
            _groups[g].Transforms.Add(item.World);
        }
        _opaque.Clear();
        int min = Math.Max(2, MinInstances);
        for (int g = 0; g < _groupsUsed; g++)
        {
            var group = _groups[g];
            var first = group.First;
            var transforms = group.Transforms;
            if (transforms.Count < min)
            {
                foreach (var world in transforms)
                {
                    var one = first with { World = world };
                    Count(one);
                    OnDraw(one, transparent: false);
                }
                continue;
            }
            int n = transforms.Count;
            _stats.InstancedCalls++;
            _stats.DrawCalls++;
            _stats.InstancesDrawn += n;
            _stats.ItemsDrawn += n;
            _stats.Triangles += first.Mesh.GetIndices(first.SubMesh).Length / 3 * n;
            // The span looks straight into the pooled list, so that list must not change during
            // the call, and a backend that needs the transforms later has to copy them.
            OnDrawInstanced(first.Mesh, first.SubMesh, first.Material, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transforms));
        }
        _groupsUsed = 0;
    }

    /// <summary>Distance from a point to the nearest point of a box (0 inside).</summary>
    private static float Nearest(in Aabb box, Vector3 p) => Vector3.Distance(p, Vector3.Clamp(p, box.Min, box.Max));

    /// <summary>
    /// All three conditions are needed: if the background were not cleared to the fog's colour,
    /// leaving out a fully fogged item would change the picture.
    /// </summary>
    private static bool FogHidesAll(RenderSettings s)
        => s.FogEnabled && s.ClearBackground && SameRgb(s.FogColor, s.Background);

    /// <summary>
    /// Compares the colours as bytes and ignores alpha.
    /// </summary>
    private static bool SameRgb(Color a, Color b)
    {
        var (ar, ag, ab, _) = a.ToBytes();
        var (br, bg, bb, _) = b.ToBytes();
        return ar == br && ag == bg && ab == bb;
    }

    /// <summary>
    /// Compares by identity: two separate materials with equal values are not batched together.
    /// </summary>
    private readonly record struct InstanceKey(Mesh Mesh, int SubMesh, Material Material)
    {
        public bool Equals(InstanceKey o) => ReferenceEquals(Mesh, o.Mesh) && SubMesh == o.SubMesh && ReferenceEquals(Material, o.Material);
        /// <summary>
        /// Hashes by identity to match Equals, whatever GetHashCode the classes may define.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), SubMesh, RuntimeHelpers.GetHashCode(Material));
    }

    private sealed class InstanceGroup
    {
        /// <summary>
        /// Supplies the mesh, sub-mesh and material for the whole group; its own World is also the
        /// first entry in Transforms.
        /// </summary>
        public DrawItem First;
        public readonly List<Matrix4x4> Transforms = new();
    }

    private void Count(in DrawItem item)
    {
        _stats.ItemsDrawn++;
        _stats.DrawCalls++;
        _stats.Triangles += item.Mesh.GetIndices(item.SubMesh).Length / 3;
    }

    private void Require2DContext()
    {
        if (!InFrame && ActiveTarget == null)
            throw new InvalidOperationException("Drawing needs BeginFrame or BeginRenderTarget first.");
    }

    private void Require2D()
    {
        Require2DContext();
        if (_in3D) throw new InvalidOperationException("2D drawing must come after End3D.");
    }

    /// <summary>
    /// Runs before a texture or target is used or released, so one backend never receives a handle
    /// made by another or one already released.
    /// </summary>
    private void CheckOwned(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Owner != this) throw new ArgumentException("The texture belongs to another backend.", nameof(texture));
        if (texture.IsReleased) throw new ObjectDisposedException(nameof(Texture), $"Texture '{texture.Name}' was released.");
    }
}
