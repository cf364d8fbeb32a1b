using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stackway.Engine.Input;

/// <summary>What the input source asks of the window library each frame; tests stand in for it.</summary>
internal interface IRawInput
{
    int TouchCount { get; }
    Vector2 TouchPosition { get; }
    Vector2 MousePosition { get; }
    bool ButtonPressed { get; }
    bool ButtonReleased { get; }
    bool ButtonDown { get; }
    float Wheel { get; }
    /// <summary>Left-button presses and releases the window library reported since the last frame.</summary>
    (int Presses, int Releases) TakeButtonEvents();
    /// <summary>The next key code in raylib's press queue, 0 when it is empty.</summary>
    int NextKeyPressed();
    bool KeyDown(KeyboardKey key);
    /// <summary>A monotonic clock in seconds.</summary>
    double Now { get; }
}

/// <summary>The controllers as the window library sees them; tests stand in for it.</summary>
internal interface IRawPad
{
    bool Available(int pad);
    string Name(int pad);
    bool Down(int pad, GamepadButton button);
    float Axis(int pad, GamepadAxis axis);
    void Vibrate(int pad, float left, float right, float seconds);
}

internal sealed class RaylibRawPad : IRawPad
{
    public bool Available(int pad) => Rl.IsGamepadAvailable(pad);
    public string Name(int pad) => Rl.GetGamepadName_(pad) ?? "";
    public bool Down(int pad, GamepadButton button) => Rl.IsGamepadButtonDown(pad, button);
    public float Axis(int pad, GamepadAxis axis) => Rl.GetGamepadAxisMovement(pad, axis);
    public void Vibrate(int pad, float left, float right, float seconds) => Rl.SetGamepadVibration(pad, left, right, seconds);
}

internal sealed class RaylibRawInput : IRawInput
{
    public int TouchCount => Rl.GetTouchPointCount();
    public Vector2 TouchPosition => Rl.GetTouchPosition(0);
    public Vector2 MousePosition => Rl.GetMousePosition();
    public bool ButtonPressed => Rl.IsMouseButtonPressed(MouseButton.Left);
    public bool ButtonReleased => Rl.IsMouseButtonReleased(MouseButton.Left);
    public bool ButtonDown => Rl.IsMouseButtonDown(MouseButton.Left);
    public float Wheel => Rl.GetMouseWheelMove();
    public (int Presses, int Releases) TakeButtonEvents() => ButtonEvents.Take();
    public int NextKeyPressed() => Rl.GetKeyPressed();
    public bool KeyDown(KeyboardKey key) => Rl.IsKeyDown(key);
    public double Now => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}

/// <summary>
/// Reads the mouse (or first touch) as the pointer and the mapped keys from raylib, once a frame.
/// Key presses come from raylib's queue and button clicks from the window library's events
/// (<see cref="ButtonEvents"/>), so a key or button tapped between two frames still counts.
/// Neither carries the moment of the press: the window library hands over a frame's events together,
/// just before this poll, so a press is taken to have come half way between this poll and the last.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IRumble
{
    /// <summary>How many controller slots are looked at for the first one plugged in.</summary>
    public const int PadSlots = 4;
    private static readonly (GamepadButton From, PadButton To)[] PadMap =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    };

    private static readonly (KeyboardKey From, Key To)[] Map = BuildMap();
    private static readonly Dictionary<int, Key> ByCode = Map.ToDictionary(m => (int)m.From, m => m.To);

    private readonly IRawInput _raw;
    private readonly PointerEdges _pointer = new();
    private readonly KeyEdges _keys = new();
    private readonly List<Key> _queued = new();
    private readonly HashSet<Key> _down = new();
    private double _lastPoll = double.NaN;

    /// <summary>The longest a press is dated back: after a hitch the frame's middle says little.</summary>
    public const float MaxPressAge = 0.05f;

    private readonly IRawPad? _pads;
    private int _pad = -1;
    private readonly HashSet<PadButton> _padWasDown = new();

    public RaylibInputSource() : this(new RaylibRawInput(), new RaylibRawPad()) { }

    internal RaylibInputSource(IRawInput raw, IRawPad? pads = null)
    {
        _raw = raw;
        _pads = pads;
    }

    public void Rumble(float left, float right, float seconds)
    {
        if (_pad >= 0) _pads?.Vibrate(_pad, Math.Clamp(left, 0, 1), Math.Clamp(right, 0, 1), seconds);
    }

    // the first controller plugged in; one pulled out hands over to the next, or to none
    private void PollPad(InputState state)
    {
        if (_pads == null) return;
        if (_pad < 0 || !_pads.Available(_pad))
        {
            int was = _pad;
            _pad = -1;
            for (int i = 0; i < PadSlots && _pad < 0; i++)
                if (_pads.Available(i)) _pad = i;
            if (_pad != was)
            {
                _padWasDown.Clear();
                if (_pad >= 0) Diagnostics.Log.Info($"Controller connected: {_pads.Name(_pad)}");
                else Diagnostics.Log.Info("Controller disconnected");
            }
        }
        state.PadConnected = _pad >= 0;
        state.PadName = _pad >= 0 ? _pads.Name(_pad) : null;
        state.PadDown.Clear();
        state.PadStick = Vector2.Zero;
        if (_pad < 0) return;
        foreach (var (from, to) in PadMap)
            if (_pads.Down(_pad, from)) state.PadDown.Add(to);
        foreach (var b in state.PadDown)
            if (!_padWasDown.Contains(b)) state.PadPressed.Add(b);
        _padWasDown.Clear();
        _padWasDown.UnionWith(state.PadDown);
        state.PadStick = new Vector2(_pads.Axis(_pad, GamepadAxis.LeftX), _pads.Axis(_pad, GamepadAxis.LeftY));
    }

    public void Poll(InputState state)
    {
        bool touching = _raw.TouchCount > 0;
        state.PointerPosition = touching ? _raw.TouchPosition : _raw.MousePosition;
        var (presses, releases) = _raw.TakeButtonEvents();
        _pointer.Update(state,
            _raw.ButtonPressed || presses > 0,
            _raw.ButtonReleased || releases > 0,
            _raw.ButtonDown || touching);
        state.Wheel += _raw.Wheel;

        _queued.Clear();
        for (int code = _raw.NextKeyPressed(); code != 0; code = _raw.NextKeyPressed())
            if (ByCode.TryGetValue(code, out var k)) _queued.Add(k);
        _down.Clear();
        foreach (var (from, to) in Map)
            if (_raw.KeyDown(from)) _down.Add(to);
        _keys.Update(state, _queued, _down);
        PollPad(state);

        double now = _raw.Now;
        // a controller's press is dated like a key's: it came some time since the last poll
        if ((state.PointerPressed || state.KeysPressed.Count > 0 || state.PadPressed.Count > 0) && !double.IsNaN(_lastPoll))
            state.PressAge = (float)Math.Clamp((now - _lastPoll) / 2, 0, MaxPressAge);
        _lastPoll = now;
    }

    private static (KeyboardKey, Key)[] BuildMap()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Pause, Key.Pause),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }
}

/// <summary>
/// Turns per-frame button flags into consistent edges: a press and release seen in one frame are
/// both reported, and a release is never reported for a press the game did not see.
/// </summary>
internal sealed class PointerEdges
{
    private bool _down;

    public void Update(InputState state, bool pressed, bool released, bool down)
    {
        bool wasDown = _down;
        bool pressEvent = pressed || (down && !wasDown);
        bool releaseEvent = released || (wasDown && !down);
        if (pressEvent && !wasDown) state.PointerPressed = true;
        if (releaseEvent && !down)
        {
            state.PointerReleased = true;
            // A release with no press seen: the whole tap fell inside one frame.
            if (!wasDown) state.PointerPressed = true;
        }
        state.PointerDown = down;
        _down = down;
    }
}

/// <summary>Key edges from raylib's press queue plus the held set; a queued key that is already up is a tap.</summary>
internal sealed class KeyEdges
{
    private readonly HashSet<Key> _wasDown = new();

    public void Update(InputState state, IReadOnlyList<Key> queued, IReadOnlySet<Key> down)
    {
        foreach (var k in queued)
            if (!state.KeysPressed.Contains(k)) state.KeysPressed.Add(k);
        foreach (var k in down)
            if (!_wasDown.Contains(k) && !state.KeysPressed.Contains(k)) state.KeysPressed.Add(k);
        foreach (var k in _wasDown)
            if (!down.Contains(k)) state.KeysReleased.Add(k);
        foreach (var k in queued)
            if (!down.Contains(k) && !state.KeysReleased.Contains(k)) state.KeysReleased.Add(k);
        state.KeysDown.Clear();
        foreach (var k in down) state.KeysDown.Add(k);
        _wasDown.Clear();
        foreach (var k in down) _wasDown.Add(k);
    }
}
