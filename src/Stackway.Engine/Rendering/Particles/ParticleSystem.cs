using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Engine.Rendering.Particles;

/// <summary>A value drawn uniformly between two bounds (both included).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float v) => new(v, v);
    public float Pick(Rng rng) => Min == Max ? Min : rng.Range(Min, Max);
}

/// <summary>Where particles are born: anywhere in a box, or along a line (the box's first axis).</summary>
public enum ParticleShape { Box, Edge }

/// <summary>So many particles at once, this many seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Billboard particles: emitted from a box (<see cref="ShapeScale"/> around <see cref="ShapePosition"/>, in
/// the object's axes) at a rate and in bursts, they fly under gravity and drag, and fade and shrink over
/// their life. All live particles of a system are one dynamic mesh of camera-facing quads on the object's
/// own renderer. A system that neither emits nor has live particles is off the frame loop and draws nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const int MinCapacity = 16;
    // a generator of their own: effects must not shift the level's draws from the shared one
    private static ref int _seed => ref _seedSlot.Ref;
    private static readonly GameLocal<int> _seedSlot = new(() => 1);
    /// <summary>16-bit indices: at most this many particles of five vertices each.</summary>
    public const int MaxCapacity = 13000;

    // ---- emission
    /// <summary>Seconds of one emission cycle; a one-shot stops emitting after one cycle.</summary>
    public float Duration = 1f;
    public bool Looping = true;
    public bool PlayOnEnable;
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime;
    public List<ParticleBurst> Bursts = new();
    /// <summary>Size of the emission box (0 is a point) and its centre, in the object's space.</summary>
    public Vector3 ShapeScale = Vector3.Zero;
    public Vector3 ShapePosition = Vector3.Zero;
    /// <summary>Turns the shape about its centre (an upright edge, say).</summary>
    public Quaternion ShapeRotation = Quaternion.Identity;
    public ParticleShape Shape = ParticleShape.Box;
    /// <summary>Main direction of flight in the object's space; <see cref="Spread"/> 0 keeps to it, 1 goes any way.</summary>
    public Vector3 Direction = Vector3.UnitY;
    public float Spread = 0.3f;
    /// <summary>Extra velocity every particle starts with, in world axes (a trail left behind).</summary>
    public Vector3 InheritVelocity = Vector3.Zero;
    /// <summary>Caps the live particles; emission waits while it is reached.</summary>
    public int MaxParticles = 200;

    // ---- particles
    public ParticleRange StartLifetime = new(0.5f, 1f);
    public ParticleRange StartSpeed = new(1f, 2f);
    public ParticleRange StartSize = new(0.1f, 0.15f);
    public ParticleRange StartRotation = new(0f, 360f);
    /// <summary>Degrees per second about the view axis.</summary>
    public ParticleRange AngularSpeed = 0f;
    /// <summary>Picked per particle; between the two colours when <see cref="Palette"/> is empty.</summary>
    public Color StartColor = Color.White;
    public Color StartColorB = Color.White;
    public Color[]? Palette;
    /// <summary>World acceleration (units per second²).</summary>
    public Vector3 Gravity = Vector3.Zero;
    /// <summary>Share of the speed lost per second.</summary>
    public float Drag;
    /// <summary>Size multiplier at birth and at death; linear in between.</summary>
    public float SizeStart = 1f, SizeEnd = 1f;
    /// <summary>Alpha at death (1 at birth), and the share of the life spent fading in.</summary>
    public float AlphaEnd;
    public float FadeIn;
    /// <summary>Particles stay where they were emitted when the object moves (trails); false moves them with it.</summary>
    public bool WorldSpace = true;
    /// <summary>Round soft-edged puffs (a centre and four fading corners) instead of hard quads.</summary>
    public bool Soft;

    /// <summary>Blended and unlit, white: the particles' own colours show as they are.</summary>
    public static readonly Material DefaultMaterial = new("Particles", Color.White) { Unlit = true, Blended = true };

    // ---- state
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private float _cycleTime;
    private double _emitDebt;
    private readonly Rng _rng = new(unchecked(_seed++ * 7919));
    private Material _material = DefaultMaterial;
    private MeshRenderer _renderer = null!; // Awake finds or adds it; only setters called before Awake see null
    private Mesh? _mesh;
    private bool _registered;

    /// <summary>Emitting: played and not stopped, nor past its single cycle.</summary>
    public bool IsPlaying => _emitting;
    /// <summary>Emitting, or particles still in flight.</summary>
    public bool IsAlive => _emitting || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Particles emitted since the object woke, for tests and tuning.</summary>
    public long EmittedTotal { get; private set; }

    /// <summary>The mesh drawn this frame; null until the first particle.</summary>
    public Mesh? Mesh => _mesh;

    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
        public Color Color;
    }

    /// <summary>The live particles (positions in world space, or the object's with <see cref="WorldSpace"/> off).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _renderer.Material = _material;
        _renderer.Enabled = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
        else if (IsAlive) Register();
    }

    // pooled effects are switched off between uses: they come back empty
    protected internal override void OnDisable()
    {
        _emitting = false;
        _count = 0;
        Unregister();
    }

    protected internal override void OnDestroy() => Unregister();

    /// <summary>Starts a new emission cycle where the object stands; live particles carry on.</summary>
    public void Play()
    {
        _emitting = true;
        _cycleTime = 0;
        _emitDebt = 0;
        if (IsActiveAndEnabled) Register();
        // bursts at time 0 leave at once, so an effect shows on the frame it is played
        FireBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; the particles in flight finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear()
    {
        _count = 0;
        if (!_emitting) Unregister();
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var world = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count; i++) Spawn(world, rotation);
        if (IsActiveAndEnabled && _count > 0) Register();
    }

    /// <summary>One frame: emission, motion, deaths, then the mesh. Called by the frame system.</summary>
    internal void Tick(float dt)
    {
        if (dt > 0)
        {
            if (_emitting) Emission(dt);
            Simulate(dt);
        }
        if (!IsAlive) { Unregister(); return; }
        BuildMesh();
    }

    private void Emission(float dt)
    {
        float before = _cycleTime;
        _cycleTime += dt;
        FireBursts(before, MathF.Min(_cycleTime, Duration));
        _emitDebt += RateOverTime * (double)dt;
        int n = (int)_emitDebt;
        if (n > 0)
        {
            _emitDebt -= n;
            var world = Transform.LocalToWorld;
            var rotation = Transform.Rotation;
            for (int i = 0; i < n; i++) Spawn(world, rotation);
        }
        if (_cycleTime >= Duration && Duration > 0)
        {
            if (!Looping) { _emitting = false; return; }
            _cycleTime -= Duration;
            FireBursts(-1f, _cycleTime);
        }
    }

    // bursts whose time falls in (from, to]
    private void FireBursts(float from, float to)
    {
        if (!_emitting || Bursts.Count == 0) return;
        var world = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst.Time > from && burst.Time <= to)
                for (int i = 0; i < burst.Count; i++) Spawn(world, rotation);
        }
    }

    private void Spawn(in Matrix4x4 world, Quaternion rotation)
    {
        if (_count >= Math.Min(MaxParticles, MaxCapacity)) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(MinCapacity, _count * 2), Math.Min(MaxParticles, MaxCapacity)));
        var r = _rng;
        var offset = Shape == ParticleShape.Edge
            ? new Vector3((r.Value - 0.5f) * ShapeScale.X, 0, 0)
            : new Vector3((r.Value - 0.5f) * ShapeScale.X, (r.Value - 0.5f) * ShapeScale.Y, (r.Value - 0.5f) * ShapeScale.Z);
        var local = ShapePosition + (ShapeRotation.IsIdentity ? offset : Vector3.Transform(offset, ShapeRotation));
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        if (Spread > 0)
        {
            var any = RandomUnit(r);
            dir = Vector3.Lerp(dir, any, Math.Clamp(Spread, 0f, 1f));
            dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : any;
        }
        var velocity = dir * StartSpeed.Pick(r);
        Vector3 position;
        if (WorldSpace)
        {
            position = Vector3.Transform(local, world);
            velocity = Vector3.Transform(velocity, rotation) + InheritVelocity;
        }
        else position = local;
        Color color;
        if (Palette is { Length: > 0 }) color = Palette[r.Range(0, Palette.Length)];
        else
        {
            float t = r.Value;
            color = new Color(StartColor.R + (StartColorB.R - StartColor.R) * t, StartColor.G + (StartColorB.G - StartColor.G) * t,
                StartColor.B + (StartColorB.B - StartColor.B) * t, StartColor.A + (StartColorB.A - StartColor.A) * t);
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Life = MathF.Max(0.01f, StartLifetime.Pick(r)),
            Size = StartSize.Pick(r),
            Rotation = StartRotation.Pick(r),
            Spin = AngularSpeed.Pick(r),
            Color = color,
        };
        EmittedTotal++;
    }

    private static Vector3 RandomUnit(Rng r)
    {
        float z = r.Range(-1f, 1f);
        float a = r.Range(0f, MathF.PI * 2f);
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private void Simulate(float dt)
    {
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        var gravity = WorldSpace ? Gravity : Vector3.Transform(Gravity, Quaternion.Inverse(Transform.Rotation));
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // the last takes the dead one's place: order does not matter, holes would
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private int VertsPerParticle => Soft ? 5 : 4;

    private void BuildMesh()
    {
        if (_count == 0) { _renderer.Enabled = false; return; }
        EnsureMesh();
        var cam = Camera.Main;
        Vector3 right = Vector3.UnitX, up = Vector3.UnitY;
        if (cam != null) { right = cam.Transform.Right; up = cam.Transform.Up; }
        var toWorld = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) { _renderer.Enabled = false; return; }
        var verts = _mesh.Vertices;
        var colors = _mesh.Colors!; // EnsureMesh gave the mesh its colours
        int per = VertsPerParticle;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            float half = 0.5f * p.Size * (SizeStart + (SizeEnd - SizeStart) * t);
            float alpha = 1 + (AlphaEnd - 1) * t;
            if (FadeIn > 0 && t < FadeIn) alpha *= t / FadeIn;
            var c = p.Color;
            var color = new Color(c.R, c.G, c.B, c.A * Math.Clamp(alpha, 0f, 1f));
            var centre = WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
            float rad = p.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var r = (right * cos + up * sin) * half;
            var u = (up * cos - right * sin) * half;
            // corners bottom-left, top-left, top-right, bottom-right: clockwise as the camera sees them
            int v = i * per;
            verts[v] = Vector3.Transform(centre - r - u, toLocal);
            verts[v + 1] = Vector3.Transform(centre - r + u, toLocal);
            verts[v + 2] = Vector3.Transform(centre + r + u, toLocal);
            verts[v + 3] = Vector3.Transform(centre + r - u, toLocal);
            var edge = Soft ? color with { A = 0 } : color;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = edge;
            if (Soft)
            {
                verts[v + 4] = Vector3.Transform(centre, toLocal);
                colors[v + 4] = color;
            }
            for (int k = 0; k < per; k++) { min = Vector3.Min(min, verts[v + k]); max = Vector3.Max(max, verts[v + k]); }
        }
        // unused quads fold to a point inside the bounds: nothing to rasterise
        var rest = verts[0];
        for (int v = _count * per; v < verts.Length; v++) { verts[v] = rest; colors[v] = Color.Clear; }
        _mesh.Bounds = new Aabb(min, max);
        _mesh.MarkChanged();
        _renderer.Enabled = true;
    }

    // the mesh grows in powers of two while warming up, then keeps its arrays
    [MemberNotNull(nameof(_mesh))]
    private void EnsureMesh()
    {
        int per = VertsPerParticle;
        if (_mesh != null && _mesh.VertexCount >= _count * per) return;
        int capacity = MinCapacity;
        while (capacity < _count) capacity *= 2;
        _mesh ??= new Mesh(Name + " particles") { Dynamic = true };
        var verts = new Vector3[capacity * per];
        var normals = new Vector3[verts.Length];
        Array.Fill(normals, Vector3.UnitY);
        var indices = new int[capacity * (Soft ? 12 : 6)];
        for (int q = 0; q < capacity; q++)
        {
            int v = q * per;
            if (Soft)
            {
                int c = v + 4, k = q * 12;
                for (int e = 0; e < 4; e++)
                {
                    indices[k + e * 3] = c;
                    indices[k + e * 3 + 1] = v + e;
                    indices[k + e * 3 + 2] = v + (e + 1) % 4;
                }
            }
            else
            {
                int k = q * 6;
                indices[k] = v; indices[k + 1] = v + 1; indices[k + 2] = v + 2;
                indices[k + 3] = v; indices[k + 4] = v + 2; indices[k + 5] = v + 3;
            }
        }
        _mesh.Vertices = verts;
        _mesh.Normals = normals;
        _mesh.Colors = new Color[verts.Length];
        _mesh.SetIndices(0, indices);
        _renderer.Mesh = _mesh;
    }

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        ParticleFrameSystem.Instance.Add(this);
    }

    private void Unregister()
    {
        if (_renderer != null) _renderer.Enabled = false;
        if (!_registered) return;
        _registered = false;
        ParticleFrameSystem.Instance.Remove(this);
    }

    internal void Forget() => _registered = false;
}

/// <summary>Ticks the systems that emit or have particles in flight, after every late update (the camera has moved).</summary>
internal sealed class ParticleFrameSystem : IFrameSystem
{
    public static ParticleFrameSystem Instance => InstanceSlot.Value;
    private static readonly GameLocal<ParticleFrameSystem> InstanceSlot = new(() => new());
    private readonly List<ParticleSystem> _active = new();

    public FramePhase Phase => FramePhase.LateUpdate;
    public int Order => 100;
    public int ActiveCount => _active.Count;

    public void Add(ParticleSystem s)
    {
        Runtime.EnsureSystem(this);
        _active.Add(s);
    }

    public void Remove(ParticleSystem s) => _active.Remove(s);

    public void Tick()
    {
        float dt = Time.DeltaTime;
        // backwards: a system that goes idle removes itself
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count) continue;
            _active[i].Tick(dt);
        }
    }

    public void Reset()
    {
        foreach (var s in _active) s.Forget();
        _active.Clear();
    }
}
