using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Finish;
using Stackway.Platform;
using Time = Stackway.Engine.Timing.Time;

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
/// The one place that maps what is on screen to what to press there, outside the run's jumps (the tap
/// planner's). New screens and buttons go here.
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

    /// <summary>
    /// The tower crouches in a rhythm on the long-jump platform and a tap launches it, the harder the deeper
    /// the crouch: tap so the next frame, which reads the tap, shows the deepest crouch.
    /// </summary>
    public static bool LongJumpTapNow(float dt)
    {
        var plat = LongJumpPlat.Instance;
        if (plat == null || plat.stage != LongJumpPlat.Stage.Ready) return false;
        return LongJumpPlat.CrouchAt(plat.ReadyElapsed + dt) >= 1 - dt;
    }

    /// <summary>Looks at the screen; returns it and the key to press now, if any (during the run, only the long-jump tap).</summary>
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
            BotScreen.Run when LongJumpTapNow(Time.DeltaTime > 0 ? Time.DeltaTime : 1f / 60f) => Key.Space,
            _ => null,
        };
        if (key == null || now - _lastPress < RetryDelay) return (screen, null);
        _lastPress = now;
        return (screen, key);
    }
}
