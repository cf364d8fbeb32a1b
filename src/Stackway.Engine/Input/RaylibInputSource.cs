using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stackway.Engine.Input;

/// <summary>
/// Reads the mouse (or first touch) as the pointer and the mapped keys from raylib, once a frame.
/// Key presses come from raylib's queue, so a key tapped between two frames still counts.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey From, Key To)[] Map = BuildMap();
    private static readonly Dictionary<int, Key> ByCode = Map.ToDictionary(m => (int)m.From, m => m.To);

    private readonly PointerEdges _pointer = new();
    private readonly KeyEdges _keys = new();
    private readonly List<Key> _queued = new();
    private readonly HashSet<Key> _down = new();

    public void Poll(InputState state)
    {
        bool touching = Rl.GetTouchPointCount() > 0;
        state.PointerPosition = touching ? Rl.GetTouchPosition(0) : Rl.GetMousePosition();
        _pointer.Update(state,
            Rl.IsMouseButtonPressed(MouseButton.Left),
            Rl.IsMouseButtonReleased(MouseButton.Left),
            Rl.IsMouseButtonDown(MouseButton.Left) || touching);
        state.Wheel += Rl.GetMouseWheelMove();

        _queued.Clear();
        for (int code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
            if (ByCode.TryGetValue(code, out var k)) _queued.Add(k);
        _down.Clear();
        foreach (var (from, to) in Map)
            if (Rl.IsKeyDown(from)) _down.Add(to);
        _keys.Update(state, _queued, _down);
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
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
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
