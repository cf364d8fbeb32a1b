using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Hotel;

/// <summary>
/// A resident's quiet life in its room: it breathes in the idle pose and now and then waves, looks
/// around, dances a moment or takes a few steps and comes back. Nothing of the road runs for it.
/// </summary>
public sealed class HotelResident : Component
{
    private enum Act { Idle, Wave, Look, Dance, Walk, Leave, Arrive }

    public int Seed;
    /// <summary>Seconds between two little acts, and how far a walk goes from its place.</summary>
    public float MinRest = 2.5f, MaxRest = 6f, WalkReach = 0.12f, WalkSpeed = 0.16f;
    /// <summary>Checking in and out: the pace across the room, the wave before leaving, and the last stretch
    /// by the side wall over which the resident shrinks away (or grows in).</summary>
    public float DoorSpeed = 0.55f, GoodbyeSeconds = 0.7f, DoorFade = 0.14f;

    /// <summary>Whether it is on its way out after a claim; it removes itself at the wall.</summary>
    public bool Leaving => _act == Act.Leave;

    private Ball? _ball;
    private System.Random _rng = null!; // made in Start, before the first Update
    private Act _act;
    private float _timer, _actTime;
    private Vector3 _home, _walkTo;
    private Quaternion _face;
    private float _yaw;

    private float _doorX;
    private Vector3 _scale = Vector3.One;
    private bool _started, _arriving;

    protected override void Start()
    {
        _started = true;
        _ball = GetComponent<Ball>();
        _rng = new System.Random(Seed * 7919 + 13);
        _face = Transform.Rotation;
        _scale = Transform.LocalScale;
        // residents of one room do not all start their acts together
        _timer = Next(0.5f, MaxRest);
        if (_arriving) BeginArrive();
        else
        {
            _home = Transform.Position;
            _ball?.m_Animator?.SetTrigger("idle");
        }
    }

    /// <summary>Walks in from the side wall at <paramref name="doorX"/> (world x) to where it stands now.</summary>
    public void CheckIn(float doorX)
    {
        _doorX = doorX;
        _arriving = true;
        if (_started) BeginArrive();
    }

    private void BeginArrive()
    {
        _arriving = false;
        _home = Transform.Position;
        Transform.Position = new Vector3(_doorX, _home.Y, _home.Z);
        Transform.LocalScale = _scale * 0.01f;
        _act = Act.Arrive;
        _actTime = 0;
        _ball?.m_Animator?.SetTrigger("walk");
    }

    /// <summary>The claim has paid: a wave goodbye, then off through the side wall at <paramref name="doorX"/>.</summary>
    public void CheckOut(float doorX)
    {
        if (!_started) { Destroy(GameObject); return; }
        _doorX = doorX;
        _act = Act.Leave;
        _actTime = 0;
    }

    private float Next(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _actTime += dt;
        switch (_act)
        {
            case Act.Idle:
                _yaw = Approach(_yaw, 0, dt * 3f);
                _timer -= dt;
                if (_timer <= 0) Begin();
                break;
            case Act.Look:
                // a glance to one side and back
                float look = _actTime < 1.6f ? _walkTo.X : 0;
                _yaw = Approach(_yaw, look, dt * 2.5f);
                if (_actTime > 2.4f) Rest();
                break;
            case Act.Wave:
                if (_actTime > 1.8f) Rest();
                break;
            case Act.Dance:
                if (_actTime > 1.8f) Rest("idle");
                break;
            case Act.Leave:
                if (_actTime < GoodbyeSeconds) break;
                if (_actTime - dt < GoodbyeSeconds) _ball?.m_Animator?.SetTrigger("walk");
                if (Door(_doorX, dt)) Destroy(GameObject);
                break;
            case Act.Arrive:
                if (Door(_home.X, dt))
                {
                    Transform.LocalScale = _scale;
                    Rest("idle");
                }
                break;
            case Act.Walk:
                var p = Transform.Position;
                var to = _walkTo - p;
                float step = WalkSpeed * dt;
                float side = MathF.Sign(to.X);
                _yaw = Approach(_yaw, side * MathF.PI / 2, dt * 8f);
                if (MathF.Abs(to.X) <= step) { Transform.Position = _walkTo; Rest("idle"); }
                else Transform.Position = p + new Vector3(side * step, 0, 0);
                break;
        }
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw) * _face;
    }

    // one frame of the walk to or from the wall; true on arrival. Near the wall the body shrinks, as if through a door.
    private bool Door(float toX, float dt)
    {
        var p = Transform.Position;
        float dx = toX - p.X, step = DoorSpeed * dt;
        _yaw = Approach(_yaw, MathF.Sign(dx == 0 ? 1 : dx) * MathF.PI / 2, dt * 10f);
        bool there = MathF.Abs(dx) <= step;
        Transform.Position = there ? new Vector3(toX, p.Y, p.Z) : p + new Vector3(MathF.Sign(dx) * step, 0, 0);
        float fromWall = MathF.Abs(Transform.Position.X - _doorX);
        Transform.LocalScale = _scale * MathF.Max(0.01f, MathF.Min(1, fromWall / DoorFade));
        return there;
    }

    private void Begin()
    {
        _actTime = 0;
        double roll = _rng.NextDouble();
        var body = _ball?.m_Animator;
        if (roll < 0.3) _act = Act.Wave;
        else if (roll < 0.55)
        {
            _act = Act.Look;
            _walkTo = new Vector3(Next(0.5f, 0.9f) * (_rng.Next(2) == 0 ? -1 : 1), 0, 0);
        }
        else if (roll < 0.7)
        {
            _act = Act.Dance;
            body?.SetTrigger("dance");
        }
        else
        {
            _act = Act.Walk;
            // out to one side, or back to its place
            bool away = Vector3.Distance(Transform.Position, _home) < 0.01f;
            _walkTo = away ? _home + new Vector3(WalkReach * (_rng.Next(2) == 0 ? -1 : 1), 0, 0) : _home;
            body?.SetTrigger("walk");
        }
    }

    private void Rest(string? trigger = null)
    {
        _act = Act.Idle;
        _actTime = 0;
        _timer = Next(MinRest, MaxRest);
        if (trigger != null) _ball?.m_Animator?.SetTrigger(trigger);
    }

    private static float Approach(float from, float to, float by) =>
        MathF.Abs(to - from) <= by ? to : from + MathF.Sign(to - from) * by;

    // after the body has been posed for this frame: the wave lifts one arm over the pose
    protected override void LateUpdate()
    {
        bool goodbye = _act == Act.Leave && _actTime < GoodbyeSeconds;
        if (_act != Act.Wave && !goodbye) return;
        var rig = _ball?.Rig;
        if (rig == null || rig.IsBaked || rig.upperArmR == null) return;
        float end = goodbye ? GoodbyeSeconds : 1.8f;
        float lift = MathF.Min(1, _actTime / 0.25f) * MathF.Min(1, MathF.Max(0, (end - _actTime) / 0.25f));
        float swing = MathF.Sin(_actTime * 11f) * 22f;
        rig.upperArmR.LocalRotation = Quaternion.Slerp(rig.upperArmR.LocalRotation, MathX.Euler(0, 0, 155), lift);
        if (rig.lowerArmR != null) rig.lowerArmR.LocalRotation = Quaternion.Slerp(rig.lowerArmR.LocalRotation, MathX.Euler(0, 0, swing), lift);
    }
}
