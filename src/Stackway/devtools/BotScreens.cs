using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.Finish;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.UI;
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
    /// <summary>The level is over: its end screen is up until one of its buttons goes on.</summary>
    LevelEnd,
    /// <summary>The gift scene.</summary>
    Gift,
    /// <summary>The hotel scene.</summary>
    Hotel,
}

/// <summary>What to do now: a key to press, or a button to click through the pointer.</summary>
public readonly record struct BotAction(Key? Key, Button? Button)
{
    public bool IsNone => Key == null && Button == null;
}

/// <summary>
/// The one place that maps what is on screen to what to press there, outside the run's jumps (the tap
/// planner's). New screens and buttons go here.
/// </summary>
public sealed class BotScreens
{
    /// <summary>Seconds the menu is shown before the bot taps it, as a player would look first.</summary>
    public const double MenuDelay = 0.5;
    /// <summary>Seconds after a level end before pressing on, as a player reads the screen.</summary>
    public const double EndDelay = 0.7;
    /// <summary>Seconds between two presses on a screen that is still up.</summary>
    public const double RetryDelay = 0.5;
    /// <summary>Seconds of a gift that will not open before the bot lets it go.</summary>
    public const double GiftGiveUp = 8;
    /// <summary>Seconds the offline pop-up of a refused start stays before the bot closes it and tries again.</summary>
    public const double OfflineRetryDelay = 5;

    /// <summary>The end screen's buttons, most wanted first: a reward on offer, then the way on.</summary>
    public static readonly string[] EndButtons = { "ApplyRVButton", "CollectRVButton", "NextButton", "RetryButton", "ContinueButton" };
    public static readonly string[] GiftButtons = { "OpenButton", "ContinueButton" };

    private BotScreen _screen = BotScreen.Loading;
    private double _since, _lastPress = double.NegativeInfinity;

    /// <summary>Seconds an end screen or the gift is looked at before a press (longer for a screenshot of it).</summary>
    public double EndWait { get; set; } = EndDelay;

    /// <summary>Take a revive when one is offered and the level has not had one yet.</summary>
    public bool Revives { get; set; }

    public static BotScreen Read()
    {
        if ((Orbisk.Kit as IKitScreens)?.CurrentAd is { IsClosed: false }) return BotScreen.KitScreen;
        // a held interstitial is the kit's: its screen is on the way, the end screen waits behind it
        if (Orbisk.Kit is IKitScreens { HoldingInterstitial: true }) return BotScreen.KitScreen;
        // the offline pop-ups and local ads cover the screen as the kit's do
        if (UI.FlightModeController.ScreenOpen) return BotScreen.KitScreen;
        var sceneName = SceneManager.ActiveScene?.Name;
        if (sceneName == GameScenes.Gift) return SceneLoader.Instance is { IsLoading: true } ? BotScreen.Loading : BotScreen.Gift;
        if (sceneName == GameManager.HotelScene) return SceneLoader.Instance is { IsLoading: true } ? BotScreen.Loading : BotScreen.Hotel;
        var fsm = FSMManager.Instance;
        if (sceneName != GameManager.MainScene || fsm == null || GameManager.Instance == null)
            return BotScreen.Loading;
        return fsm.CurrentPhase switch
        {
            GamePhase.MAIN_MENU => BotScreen.Menu,
            GamePhase.GAME => BotScreen.Run,
            // a revive hides the end screen and brings the menu back; the revived run keeps the end screen's phase
            // the reward screen waiting for the finish to rest is the level's end already
            _ => EndScreenShown() || AutoUnlockView.Instance is { IsDestroyed: false, WaitingForFinish: true } ? BotScreen.LevelEnd
                : MenuView.Instance is { Visible: false } ? BotScreen.Run : BotScreen.Menu,
        };
    }

    private static bool EndScreenShown() =>
        AutoUnlockView.Instance is { Visible: true } || SuccessView.Instance is { Visible: true } || FailureView.Instance is { Visible: true }
        // no end screen at all (a stripped scene): the level end is what there is
        || (AutoUnlockView.Instance == null && SuccessView.Instance == null && FailureView.Instance == null);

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

    /// <summary>
    /// The button of that name a player could press now: active, interactable, visible through its canvas
    /// groups, with a spot that is the top-most thing under the pointer (a button partly covered by
    /// another is pressed where it shows).
    /// </summary>
    public static Button? FindButton(string name)
    {
        Button? best = null;
        int bestOrder = int.MinValue;
        foreach (var b in Runtime.FindObjectsOfType<Button>())
        {
            if (b.Name != name || !b.IsInteractable() || VisibleAlpha(b.GameObject) <= 0) continue;
            if (PressPoint(b) == null) continue;
            int order = RectTransform.Of(b.GameObject).Canvas?.SortOrder ?? 0;
            if (best == null || order > bestOrder) (best, bestOrder) = (b, order);
        }
        return best;
    }

    /// <summary>The window pixel a click on the button goes to: its centre, or the first uncovered spot of a grid over it.</summary>
    public static Vector2 CentreOf(Button b) => PressPoint(b) ?? RectTransform.Of(b.GameObject).ScreenRect.Center;

    private static Vector2? PressPoint(Button b)
    {
        var r = RectTransform.Of(b.GameObject).ScreenRect;
        if (Hits(b, r.Center)) return r.Center;
        const int n = 5;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(r.X + r.Width * (x + 0.5f) / n, r.Y + r.Height * (y + 0.5f) / n);
                if (Hits(b, p)) return p;
            }
        return null;
    }

    private static bool Hits(Button b, Vector2 pixel)
    {
        var hit = UiEventSystem.Raycast(pixel);
        return hit != null && IsWithin(hit.Transform, b.Transform);
    }

    private static float VisibleAlpha(GameObject go)
    {
        float alpha = 1;
        for (var t = go.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is CanvasGroup { Enabled: true, IsDestroyed: false } g) alpha *= g.Alpha;
        return alpha;
    }

    private static bool IsWithin(Transform? t, Transform ancestor)
    {
        for (; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    private static Button? First(IEnumerable<string> names)
    {
        foreach (var n in names)
            if (FindButton(n) is { } b) return b;
        return null;
    }

    /// <summary>Looks at the screen; returns it and what to press now, if anything (during the run, only the long-jump tap).</summary>
    public (BotScreen Screen, BotAction Press) Look(double now)
    {
        var screen = Read();
        if (screen != _screen)
        {
            _screen = screen;
            _since = now;
            _lastPress = double.NegativeInfinity;
        }
        var action = screen switch
        {
            // a rewarded video is watched to its end so its reward is earned; an interstitial closes only then anyway
            BotScreen.KitScreen when (Orbisk.Kit as IKitScreens)?.CurrentAd is { CanClose: true } ad
                && (ad.CountdownDone || ad.Kind == AdKind.PrivacySettings) => new BotAction(Key.Enter, null),
            BotScreen.KitScreen when FindButton(OfflineScreens.AdCloseButtonName) is { } adClose => new BotAction(null, adClose),
            // the in-game pop-up has no button: the bot waits for the connection like a player
            BotScreen.KitScreen when now - _since >= OfflineRetryDelay && FindButton(OfflineScreens.PopupCloseButtonName) is { } retry
                => new BotAction(null, retry),
            BotScreen.Menu when now - _since >= MenuDelay && FindButton("PlayButton") is { } play => new BotAction(null, play),
            BotScreen.LevelEnd when now - _since >= EndWait => new BotAction(null, EndChoice()),
            BotScreen.Gift when now - _since >= EndWait => new BotAction(null,
                First(GiftButtons) ?? (now - _since >= GiftGiveUp ? FindButton("LoseItButton") : null)),
            BotScreen.Run when LongJumpTapNow(Time.DeltaTime > 0 ? Time.DeltaTime : 1f / 60f) => new BotAction(Key.Space, null),
            _ => default,
        };
        if (action.IsNone || now - _lastPress < RetryDelay) return (screen, default);
        _lastPress = now;
        return (screen, action);
    }

    private Button? EndChoice()
    {
        if (Revives && GameBehaviour.Instance is { Run.reviveCount: 0 } && FindButton("ReviveButton") is { } revive) return revive;
        return First(EndButtons);
    }
}
