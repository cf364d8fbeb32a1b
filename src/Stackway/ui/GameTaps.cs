using Stackway.Engine.Input;
using Stackway.Engine.UI;
using Stackway.Platform;

namespace Stackway.UI;

/// <summary>Taps meant for the game: not on an interface element, not a key that presses a button, not under a kit screen, not while the free camera flies.</summary>
public static class GameTaps
{
    public static bool Pressed => GameInput.TapPressed && !UiEventSystem.PressedOnUi && !KitScreenOpen && !DevTools.DevCamera.Active && !PauseView.Paused
        && !UiFocus.TakesSubmit;

    /// <summary>A full-screen ad or privacy screen is up; Space must not play the level beneath it.</summary>
    /// <summary>The keys belong to what is drawn over the interface: a kit screen, or the free camera's flight.</summary>
    public static bool KeysElsewhere() => KitScreenOpen || DevTools.DevCamera.Active;

    public static bool KitScreenOpen => (Orbisk.Kit as IKitScreens)?.CurrentAd is { IsClosed: false } || FlightModeController.ScreenOpen;
}
