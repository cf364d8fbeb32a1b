using System.Numerics;

namespace Stackway.Engine.Input;

/// <summary>The frame's pointer and keys, polled once per frame by the host from its input source.</summary>
public static class GameInput
{
    private static ref Vector2 _lastPointer => ref _lastPointerSlot.Ref;
    private static readonly GameLocal<Vector2> _lastPointerSlot = new();
    private static ref bool _hasLast => ref _hasLastSlot.Ref;
    private static readonly GameLocal<bool> _hasLastSlot = new();

    public static InputState State { get => StateSlot.Value; private set => StateSlot.Value = value; }
    private static readonly GameLocal<InputState> StateSlot = new(() => new());
    public static IInputSource? Source { get => SourceSlot.Value; set => SourceSlot.Value = value; }
    private static readonly GameLocal<IInputSource?> SourceSlot = new();

    public static bool PointerPressed => State.PointerPressed;
    public static bool PointerHeld => State.PointerDown;
    public static bool PointerReleased => State.PointerReleased;
    /// <summary>Window pixels, y down.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;
    /// <summary>Pointer motion since the last frame in window pixels, y down.</summary>
    public static Vector2 PointerDelta { get => PointerDeltaSlot.Value; private set => PointerDeltaSlot.Value = value; }
    private static readonly GameLocal<Vector2> PointerDeltaSlot = new();
    /// <summary>Upward pointer motion this frame as a fraction of the window height.</summary>
    public static float VerticalMotion { get => VerticalMotionSlot.Value; private set => VerticalMotionSlot.Value = value; }
    private static readonly GameLocal<float> VerticalMotionSlot = new();
    public static float Wheel => State.Wheel;
    /// <summary>Window height in pixels, set by the host, for resolution-independent motion.</summary>
    public static float ScreenHeight { get => ScreenHeightSlot.Value; set => ScreenHeightSlot.Value = value; }
    private static readonly GameLocal<float> ScreenHeightSlot = new(() => 960);

    public static bool GetKey(Key k) => State.KeysDown.Contains(k);
    public static bool GetKeyDown(Key k) => State.KeysPressed.Contains(k);
    public static bool GetKeyUp(Key k) => State.KeysReleased.Contains(k);
    public static bool AnyKeyDown => State.KeysPressed.Count > 0;

    /// <summary>How long before this frame's poll its press was made (see <see cref="InputState.PressAge"/>).</summary>
    public static float PressAge => State.PressAge;

    /// <summary>A tap this frame: a pointer press or the Space key (which a controller's A presses too).</summary>
    public static bool TapPressed => State.PointerPressed || State.KeysPressed.Contains(Key.Space);

    /// <summary>The controller's button was pressed this frame (most screens read its key instead).</summary>
    public static bool PadPressed(PadButton b) => State.PadConnected && State.PadPressed.Contains(b);

    /// <summary>A controller is plugged in this frame.</summary>
    public static bool PadConnected => State.PadConnected;

    /// <summary>Rumbles the controller, when there is one and the source can.</summary>
    public static void Rumble(float left, float right, float seconds)
    {
        if (State.PadConnected && Source is IRumble r) r.Rumble(left, right, seconds);
    }

    private static PadKeys Pad => PadSlot.Value;
    private static readonly GameLocal<PadKeys> PadSlot = new(() => new());

    public static void Poll()
    {
        State.BeginFrame();
        Source?.Poll(State);
        Pad.Apply(State);
        var p = State.PointerPosition;
        PointerDelta = _hasLast ? p - _lastPointer : Vector2.Zero;
        VerticalMotion = ScreenHeight > 0 ? -PointerDelta.Y / ScreenHeight : 0;
        _lastPointer = p;
        _hasLast = true;
    }

    internal static void Reset()
    {
        State = new InputState();
        Source = null;
        PadSlot.Value = new PadKeys();
        _hasLast = false;
        PointerDelta = Vector2.Zero;
        VerticalMotion = 0;
    }
}

/// <summary>An input source driven by code: tests and the bot queue taps, drags and keys frame by frame.</summary>
public sealed class ScriptedInput : IInputSource, IRumble
{
    private readonly Queue<Action<InputState>> _next = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private bool _pad;
    private string? _padName;
    private Vector2 _stick;
    private bool _down;
    private Vector2 _pos;

    public Vector2 Position => _pos;

    /// <summary>Press and release at <paramref name="at"/> within the next frame, <paramref name="age"/> seconds before its poll.</summary>
    public void Tap(Vector2 at, float age = 0)
    {
        _next.Enqueue(s => { _pos = at; s.PointerPressed = true; s.PointerReleased = true; s.PressAge = age; });
    }

    public void Tap() => Tap(_pos);

    public void PointerDown(Vector2 at) => _next.Enqueue(s => { _pos = at; _down = true; s.PointerPressed = true; });
    public void MoveTo(Vector2 at) => _next.Enqueue(_ => _pos = at);
    public void PointerUp() => _next.Enqueue(s => { _down = false; s.PointerReleased = true; });

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="frames"/> steps, release at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        PointerDown(from);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            MoveTo(p);
        }
        PointerUp();
    }

    public void PressKey(Key k, float age = 0) => _next.Enqueue(s => { s.KeysPressed.Add(k); s.KeysReleased.Add(k); s.PressAge = age; });
    public void HoldKey(Key k) => _next.Enqueue(s => { _held.Add(k); s.KeysPressed.Add(k); });
    public void ReleaseKey(Key k) => _next.Enqueue(s => { _held.Remove(k); s.KeysReleased.Add(k); });

    /// <summary>A controller is plugged in (or pulled out) from the next frame on; pulling it out lets go of it.</summary>
    public void ConnectPad(string name = "Scripted pad") => _next.Enqueue(_ => { _pad = true; _padName = name; });
    public void DisconnectPad() => _next.Enqueue(_ => { _pad = false; _padName = null; _padHeld.Clear(); _stick = Vector2.Zero; });
    public void PressPad(PadButton b) => _next.Enqueue(s => { if (_pad) s.PadPressed.Add(b); });
    public void HoldPad(PadButton b) => _next.Enqueue(s => { if (!_pad) return; _padHeld.Add(b); s.PadPressed.Add(b); });
    public void ReleasePad(PadButton b) => _next.Enqueue(_ => _padHeld.Remove(b));
    /// <summary>The left stick from the next frame on (y down).</summary>
    public void Stick(Vector2 v) => _next.Enqueue(_ => _stick = _pad ? v : Vector2.Zero);
    /// <summary>One empty frame.</summary>
    public void Wait() => _next.Enqueue(_ => { });

    /// <summary>The rumbles asked for, oldest first.</summary>
    public readonly List<(float Left, float Right, float Seconds)> Rumbles = new();
    public void Rumble(float left, float right, float seconds) => Rumbles.Add((left, right, seconds));

    public bool Idle => _next.Count == 0;

    public void Poll(InputState state)
    {
        if (_next.Count > 0) _next.Dequeue()(state);
        state.PointerPosition = _pos;
        state.PointerDown = _down;
        state.KeysDown.Clear();
        foreach (var k in _held) state.KeysDown.Add(k);
        state.PadConnected = _pad;
        state.PadName = _padName;
        state.PadDown.Clear();
        state.PadDown.UnionWith(_padHeld);
        state.PadStick = _stick;
    }
}
