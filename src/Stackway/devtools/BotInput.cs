using Stackway.Engine.Input;

namespace Stackway.DevTools;

/// <summary>
/// Sits in front of the host's own input source and adds the bot's key presses, so the game sees them
/// exactly as it sees a player's: polled at the start of the next frame, press and release together.
/// </summary>
public sealed class BotInput : IInputSource
{
    private readonly IInputSource _inner;
    private readonly List<Key> _pending = new();

    public BotInput(IInputSource inner) => _inner = inner;

    /// <summary>Puts itself in front of whatever source the host installed.</summary>
    public static BotInput Install()
    {
        if (GameInput.Source is BotInput already) return already;
        var input = new BotInput(GameInput.Source);
        GameInput.Source = input;
        return input;
    }

    /// <summary>Presses and releases <paramref name="key"/> within the next frame.</summary>
    public void Press(Key key) => _pending.Add(key);

    public void Poll(InputState state)
    {
        _inner?.Poll(state);
        foreach (var k in _pending)
        {
            if (!state.KeysPressed.Contains(k)) state.KeysPressed.Add(k);
            if (!state.KeysReleased.Contains(k)) state.KeysReleased.Add(k);
        }
        _pending.Clear();
    }
}
