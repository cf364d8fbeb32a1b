using Stackway.Engine.Input;
using Stackway.Engine.UI;
using Stackway.Platform;

namespace Stackway.UI;

/// <summary>Taps meant for the game: not on an interface element, not under a kit screen, not while the free camera flies.</summary>
public static class GameTaps
{
    public static bool Pressed => GameInput.TapPressed && !UiEventSystem.PressedOnUi && !KitScreenOpen && !DevTools.DevCamera.Active && !PauseView.Paused;

    /// <summary>A full-screen ad or privacy screen is up; Space must not play the level beneath it.</summary>
    public static bool KitScreenOpen => (Orbisk.Kit as IKitScreens)?.CurrentAd is { IsClosed: false } || FlightModeController.ScreenOpen;
}
