using System.Numerics;

namespace Stackway.Engine.Input;

/// <summary>Keys the game reads. Backends map their own codes onto these.</summary>
public enum Key
{
    None, Space, Escape, Enter, Backspace, Tab, Left, Right, Up, Down,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, PageUp, PageDown, Pause,
}

/// <summary>
/// What the input source reports for one frame. Pointer coordinates are window pixels, y down.
/// Pressed/released are edge flags for this frame only; a press and release in the same frame
/// sets both, so a quick tap is never lost.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerPressed;
    public bool PointerReleased;
    public float Wheel;
    /// <summary>
    /// Seconds between this frame's first press (pointer or key) and the poll that reported it: a press
    /// counts at the moment it was made, not at the frame that read it. 0 for a press at the poll.
    /// </summary>
    public float PressAge;
    public readonly HashSet<Key> KeysDown = new();
    public readonly List<Key> KeysPressed = new();
    public readonly List<Key> KeysReleased = new();
    /// <summary>A controller is plugged in; the first one found is the one read.</summary>
    public bool PadConnected;
    public string? PadName;
    public readonly HashSet<PadButton> PadDown = new();
    /// <summary>Buttons pressed since the last frame, even if already let go.</summary>
    public readonly List<PadButton> PadPressed = new();
    /// <summary>The left stick, each axis -1 to 1, y down.</summary>
    public Vector2 PadStick;

    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        PressAge = 0;
        KeysPressed.Clear();
        KeysReleased.Clear();
        PadPressed.Clear();
    }
}

/// <summary>Fills the frame's input. The window host polls Raylib; tests inject taps and drags.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame after <see cref="InputState.BeginFrame"/>.</summary>
    void Poll(InputState state);
}
