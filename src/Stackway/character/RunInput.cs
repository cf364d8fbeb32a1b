using Stackway.Engine.Input;
using Stackway.Engine.UI;

namespace Stackway.Character;

/// <summary>What the runner's control reads of a frame's input: a tap, or a press held and let go.</summary>
public interface IRunInput
{
    /// <summary>A tap meant for the game this frame.</summary>
    bool Tapped { get; }
    /// <summary>The pointer or Space is down.</summary>
    bool Held { get; }
    /// <summary>The pointer or Space came up this frame.</summary>
    bool Released { get; }
    /// <summary>Seconds before this frame's read that the tap was made: it is rated where the runner was then.</summary>
    float TapAge => 0;
}

/// <summary>The player's screen and keyboard, as the game sees them.</summary>
public sealed class ScreenInput : IRunInput
{
    public static readonly ScreenInput Shared = new();

    public bool Tapped => UI.GameTaps.Pressed;
    // a press that landed on a button is the button's, not a crouch
    public bool Held => ((GameInput.PointerHeld && !UiEventSystem.LastPressOnUi) || GameInput.GetKey(Key.Space)) && !UI.GameTaps.KitScreenOpen;
    public float TapAge => GameInput.PressAge;
    public bool Released => (GameInput.PointerReleased && !UiEventSystem.LastPressOnUi) || GameInput.GetKeyUp(Key.Space);
}
