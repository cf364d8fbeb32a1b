using System.Numerics;

namespace Stackway.Engine.Input;

/// <summary>Controller buttons the game reads, by position (A is the bottom face button, Cross on some pads).</summary>
public enum PadButton { A, B, X, Y, Start, Select, Up, Down, Left, Right, LeftShoulder, RightShoulder }

/// <summary>
/// Turns the frame's controller state into the keys the screens already read, so every screen that
/// answers the keyboard answers the pad too: A is Space (the tap, and the focused button), B is Esc,
/// Start is Pause, the D-pad and the left stick are the arrow keys. A stick direction counts once
/// when it is pushed past <see cref="StickOn"/> and again only after it comes back under
/// <see cref="StickOff"/>, so a resting stick that drifts does not move the focus.
/// </summary>
internal sealed class PadKeys
{
    public const float StickOn = 0.6f, StickOff = 0.35f;

    private readonly HashSet<Key> _wasDown = new();
    private readonly HashSet<Key> _down = new();
    private Key _stick;

    public static Key KeyOf(PadButton b) => b switch
    {
        PadButton.A => Key.Space,
        PadButton.B => Key.Escape,
        PadButton.Start => Key.Pause,
        PadButton.Up => Key.Up,
        PadButton.Down => Key.Down,
        PadButton.Left => Key.Left,
        PadButton.Right => Key.Right,
        _ => Key.None,
    };

    /// <summary>The stick's direction as an arrow key, with the dead zone's hysteresis; y is down.</summary>
    public static Key StickKey(Vector2 v, Key held)
    {
        float reach = MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y));
        if (held != Key.None && reach >= StickOff && Dominant(v) == held) return held;
        return reach >= StickOn ? Dominant(v) : Key.None;
    }

    private static Key Dominant(Vector2 v) =>
        MathF.Abs(v.X) >= MathF.Abs(v.Y) ? v.X < 0 ? Key.Left : Key.Right : v.Y < 0 ? Key.Up : Key.Down;

    public void Apply(InputState s)
    {
        _down.Clear();
        if (s.PadConnected)
        {
            foreach (var b in s.PadDown)
                if (KeyOf(b) is var k and not Key.None) _down.Add(k);
            _stick = StickKey(s.PadStick, _stick);
            if (_stick != Key.None) _down.Add(_stick);
        }
        else _stick = Key.None;

        // a press and release inside one frame still presses
        foreach (var b in s.PadPressed)
            if (KeyOf(b) is var k and not Key.None)
            {
                AddOnce(s.KeysPressed, k);
                if (!_down.Contains(k)) AddOnce(s.KeysReleased, k);
            }
        foreach (var k in _down)
        {
            if (!_wasDown.Contains(k)) AddOnce(s.KeysPressed, k);
            s.KeysDown.Add(k);
        }
        // a pad pulled out while a button is held lets go of it
        foreach (var k in _wasDown)
            if (!_down.Contains(k)) AddOnce(s.KeysReleased, k);
        _wasDown.Clear();
        _wasDown.UnionWith(_down);
    }

    private static void AddOnce(List<Key> list, Key k)
    {
        if (!list.Contains(k)) list.Add(k);
    }
}

/// <summary>A source that can rumble the controller it reads.</summary>
public interface IRumble
{
    /// <summary>Both motors at 0–1 for <paramref name="seconds"/>.</summary>
    void Rumble(float left, float right, float seconds);
}
