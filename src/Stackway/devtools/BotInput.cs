using System.Numerics;
using Stackway.Engine.Input;

namespace Stackway.DevTools;

/// <summary>
/// Sits in front of the host's own input source and adds the bot's key presses and pointer clicks, so
/// the game sees them exactly as it sees a player's: polled at the start of the next frame. A key is
/// pressed and released within one frame; a click moves the pointer, presses on one frame and releases on
/// the next, as a mouse button held for a moment.
/// </summary>
public sealed class BotInput : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly List<Key> _pending = new();
    private float _pressAge;
    private Vector2? _clickAt;
    // 0 idle, 1 press next, 2 release next
    private int _clickStage;
    private Vector2 _dragFrom, _dragTo;
    private int _dragLength, _dragFrames;

    public BotInput(IInputSource? inner) => _inner = inner;

    /// <summary>Puts itself in front of whatever source the host installed.</summary>
    public static BotInput Install()
    {
        if (GameInput.Source is BotInput already) return already;
        var input = new BotInput(GameInput.Source);
        GameInput.Source = input;
        return input;
    }

    /// <summary>Presses and releases <paramref name="key"/> within the next frame, <paramref name="age"/>
    /// seconds before that frame's poll (0: at the poll).</summary>
    public void Press(Key key, float age = 0)
    {
        _pending.Add(key);
        _pressAge = Math.Max(_pressAge, age);
    }

    /// <summary>Moves the pointer to a window pixel, presses there next frame and releases the frame after.</summary>
    public void Click(Vector2 pixel)
    {
        if (Busy) return;
        _clickAt = pixel;
        _clickStage = 1;
    }

    /// <summary>A click or a drag is under way.</summary>
    public bool Busy => _clickStage != 0 || _dragFrames > 0;

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="frames"/> frames, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        if (Busy) return;
        _dragFrom = from;
        _dragTo = to;
        _dragLength = Math.Max(1, frames);
        _dragFrames = _dragLength + 1;
    }

    public void Poll(InputState state)
    {
        _inner?.Poll(state);
        foreach (var k in _pending)
        {
            if (!state.KeysPressed.Contains(k)) state.KeysPressed.Add(k);
            if (!state.KeysReleased.Contains(k)) state.KeysReleased.Add(k);
        }
        if (_pending.Count > 0) state.PressAge = Math.Max(state.PressAge, _pressAge);
        _pending.Clear();
        _pressAge = 0;
        if (_dragFrames > 0)
        {
            // the frame of the press, then one step of the way per frame, the release with the last
            int step = _dragLength + 1 - _dragFrames;
            state.PointerPosition = Vector2.Lerp(_dragFrom, _dragTo, (float)step / _dragLength);
            state.PointerPressed = step == 0;
            state.PointerDown = step < _dragLength;
            state.PointerReleased = step == _dragLength;
            _dragFrames--;
            return;
        }
        if (_clickStage == 0 || _clickAt is not { } at) return;
        // the scripted pointer wins over the real one while it clicks
        state.PointerPosition = at;
        if (_clickStage == 1)
        {
            state.PointerPressed = true;
            state.PointerDown = true;
            _clickStage = 2;
            return;
        }
        state.PointerReleased = true;
        state.PointerDown = false;
        _clickStage = 0;
        _clickAt = null;
    }
}
