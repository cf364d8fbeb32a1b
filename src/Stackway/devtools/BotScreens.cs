using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Platform;

namespace Stackway.DevTools;

/// <summary>What the automatic player sees.</summary>
public enum BotScreen
{
    /// <summary>Start-up or a scene on its way: nothing to press.</summary>
    Loading,
    /// <summary>A full-screen ad or privacy screen of the kit.</summary>
    KitScreen,
    /// <summary>The level waits for a tap to play.</summary>
    Menu,
    /// <summary>The level runs; the planner decides the taps.</summary>
    Run,
    /// <summary>The level is over: its result is shown until a tap goes on.</summary>
    LevelEnd,
}

/// <summary>
/// The one place that maps what is on screen to what to press there, outside the run itself. New
/// screens and buttons go here.
/// </summary>
public sealed class BotScreens
{
    /// <summary>Seconds the menu is shown before the bot taps it, as a player would look first.</summary>
    public const double MenuDelay = 0.5;
    /// <summary>Seconds after a level end before tapping on: the end screen ignores taps for its first 0.6 s.</summary>
    public const double EndDelay = 0.7;
    /// <summary>Seconds between two presses on a screen that is still up.</summary>
    public const double RetryDelay = 0.5;

    private BotScreen _screen = BotScreen.Loading;
    private double _since, _lastPress = double.NegativeInfinity;

    public BotScreen Current => _screen;

    public static BotScreen Read()
    {
        if ((Orbisk.Kit as IKitScreens)?.CurrentAd is { IsClosed: false }) return BotScreen.KitScreen;
        var fsm = FSMManager.Instance;
        if (SceneManager.ActiveScene?.Name != GameManager.MainScene || fsm == null || GameManager.Instance == null)
            return BotScreen.Loading;
        return fsm.CurrentPhase switch
        {
            GamePhase.MAIN_MENU => BotScreen.Menu,
            GamePhase.GAME => BotScreen.Run,
            _ => BotScreen.LevelEnd,
        };
    }

    /// <summary>Looks at the screen; returns it and the key to press now, if any (never during the run).</summary>
    public (BotScreen Screen, Key? Press) Look(double now)
    {
        var screen = Read();
        if (screen != _screen)
        {
            _screen = screen;
            _since = now;
            _lastPress = double.NegativeInfinity;
        }
        Key? key = screen switch
        {
            // a rewarded video is watched to its end so its reward is earned; an interstitial closes only then anyway
            BotScreen.KitScreen when (Orbisk.Kit as IKitScreens)?.CurrentAd is { CanClose: true } ad
                && (ad.CountdownDone || ad.Kind == AdKind.PrivacySettings) => Key.Enter,
            BotScreen.Menu when now - _since >= MenuDelay => Key.Space,
            BotScreen.LevelEnd when now - _since >= EndDelay => Key.Space,
            _ => null,
        };
        if (key == null || now - _lastPress < RetryDelay) return (screen, null);
        _lastPress = now;
        return (screen, key);
    }
}
