using System.Collections;
using Stackway.Character;
using Stackway.Engine.Timing;
using Stackway.Hotel;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Services;
using Stackway.UI;

namespace Stackway.Core;

/// <summary>
/// Owns the flow of one level: play, retry, win, defeat, revive and restart; keeps the progress record in
/// step; stores the won tower; and picks the next scene (level or hotel) and whether an ad comes first.
/// </summary>
public class GameManager : SingletonMB<GameManager>
{
    public const string MainScene = "main";
    public const string HotelScene = "Hotel";
    public const string RestartInterstitialPlacement = "fs_restart";

    public const string CauseObstacleHit = "obstacle_hit";
    public const string CauseFallInHole = "fall_in_hole";
    public const string CauseWallHit = "wall_hit";
    public const string CauseRollerFailed = "roller_failed";

    /// <summary>A hitch longer than this advances the game by this much only.</summary>
    private const float MaximumFrameStep = 0.1f;
    private const float AutoContinueDelay = 1.5f;
    private const int HotelUnlockLevel = 5;

    public static event Action EventOnPlay { add => EventOnPlaySlot.Ref += value; remove => EventOnPlaySlot.Ref -= value; }
    private static readonly GameLocal<Action> EventOnPlaySlot = new();
    public static event Action EventOnRetry { add => EventOnRetrySlot.Ref += value; remove => EventOnRetrySlot.Ref -= value; }
    private static readonly GameLocal<Action> EventOnRetrySlot = new();
    public static event Action EventOnWin { add => EventOnWinSlot.Ref += value; remove => EventOnWinSlot.Ref -= value; }
    internal static readonly GameLocal<Action> EventOnWinSlot = new();
    /// <summary>True when a defeat already happened in this scene.</summary>
    public static event Action<bool> EventOnDefeat { add => EventOnDefeatSlot.Ref += value; remove => EventOnDefeatSlot.Ref -= value; }
    private static readonly GameLocal<Action<bool>> EventOnDefeatSlot = new();
    public static event Action EventOnRevive { add => EventOnReviveSlot.Ref += value; remove => EventOnReviveSlot.Ref -= value; }
    private static readonly GameLocal<Action> EventOnReviveSlot = new();
    public static event Action EventOnRestart { add => EventOnRestartSlot.Ref += value; remove => EventOnRestartSlot.Ref -= value; }
    private static readonly GameLocal<Action> EventOnRestartSlot = new();

    private bool m_HasAlreadyLoose;

    public bool HasAlreadyLoose => m_HasAlreadyLoose;
    /// <summary>The cause of the last win or defeat in this scene; null before either.</summary>
    public string LastCause { get; private set; }
    /// <summary>Whether <see cref="LastCause"/> was a win.</summary>
    public bool LastWon { get; private set; }

    protected override void Awake()
    {
        DetectObstacle.EventOnObstacleHit += OnDefeatObstacleHit;
        Jump.EventOnFallInHole += OnDefeatFallInHole;
        Pause.EventOnWallHit += OnDefeatWallHit;
        Pause.EventOnRollerFail += OnDefeatRollerFail;

        Time.MaximumDeltaTime = MaximumFrameStep;

        // static handlers: the controller outlives this scene and must not hold on to it
        FlightModeController.Instance?.RegisterToInGameDisconnection(static () => Time.TimeScale = 0f, static () => Time.TimeScale = 1f);
    }

    public void OnPlay()
    {
        FlowAnalytics.GameStart();
        Progress.RunStarted();
        if (m_HasAlreadyLoose) EventOnRetrySlot.Value?.Invoke();
        else EventOnPlaySlot.Value?.Invoke();
    }

    public void OnDefeatObstacleHit() => OnDefeat(CauseObstacleHit);
    public void OnDefeatFallInHole() => OnDefeat(CauseFallInHole);
    public void OnDefeatWallHit() => OnDefeat(CauseWallHit);
    public void OnDefeatRollerFail() => OnDefeat(CauseRollerFailed);

    public void OnDefeat(string defeatCause)
    {
        // a won level stays won: whatever the tower meets after the win is not a loss
        if (LastWon) return;
        LastCause = defeatCause;
        LastWon = false;
        FlowAnalytics.GameEnd(false, defeatCause);
        // stored before anyone hears of it: a game closed on the reward screen keeps the defeat
        Progress.LevelLost();
        EventOnDefeatSlot.Value?.Invoke(m_HasAlreadyLoose);
        m_HasAlreadyLoose = true;
    }

    public void OnWin(string winCause)
    {
        // one level, one win: a finish that ends again (or a development win during it) moves nothing on
        if (LastWon) return;
        LastCause = winCause;
        LastWon = true;
        FlowAnalytics.GameEnd(true, winCause);
        // the win is stored before anyone hears of it: a game closed on the reward screen starts the next level
        Progress.LevelWon();
        // subscribed now so it runs among this very event's subscribers, after the counter moved on
        if (Configs.LegacyABTests.AutoFS) EventOnWin += OnAutoContinue;
        EventOnWinSlot.Value?.Invoke();
    }

    private void OnAutoContinue()
    {
        var chain = GameBehaviour.Instance?.theChain;
        if ((chain != null && chain.Count > 0) || GameData.data.level % 5 == 4)
            SuccessView.Instance?.ManualContinue();
        else
            StartRoutine(ContinueAfterDelay());
    }

    private static IEnumerator ContinueAfterDelay()
    {
        // the success screen may run with time stopped; this delay must still end
        double until = Time.UnscaledTime + AutoContinueDelay;
        yield return new WaitUntil(() => Time.UnscaledTime >= until - 1e-9);
        SuccessView.Instance?.OnContinueButton();
    }

    /// <summary>Stores the won tower for the next level; -1 keeps up to the configured maximum.</summary>
    public void SaveChain(int saveAmount)
    {
        var level = GameBehaviour.Instance;
        if (level.isChainSavedForCurrentLevel) return;

        var humans = new List<int>();
        GameData.data.humans = humans;
        var chain = level.theChain;
        int n = chain.Count;
        if (saveAmount == -1) saveAmount = Math.Min(n, Configs.GameSettings.maximum_saved_chars);

        // a request for more characters than the tower holds keeps the whole tower
        int first = saveAmount == -1 ? 0 : Math.Max(0, n - saveAmount);
        if (n - first >= 2)
        {
            for (int i = first; i < n; i++)
            {
                int id = chain[i].id;
                humans.Insert(0, id switch { 100 => -1, 101 => -2, 102 => -3, _ => id });
            }
        }
        level.isChainSavedForCurrentLevel = true;
    }

    public void OnRevive()
    {
        var level = GameBehaviour.Instance;
        level.reviveCount++;
        var ragdolls = LevelManager.Instance.RagdollsContainer;
        var runner = level.theBall != null ? level.theBall.GameObject : null;
        for (int i = ragdolls.ChildCount - 1; i >= 0; i--)
        {
            var child = ragdolls.GetChild(i).GameObject;
            if (child != runner) Destroy(child);
        }
        EventOnReviveSlot.Value?.Invoke();
    }

    public void OnRestart(bool won)
    {
        EventOnRestartSlot.Value?.Invoke();
        Progress.Save(SavePoint.LevelLeft);

        if (Configs.LegacyABTests.LessAds && GameData.data.level <= 0)
        {
            if (HotelCondition(won)) GoToHotel();
            else SceneLoader.Instance.LoadScene(MainScene, false);
            return;
        }

        bool hotel = HotelCondition(won);
        if (!hotel) SceneLoader.Instance.LoadScene(MainScene, false);
        // in the hotel case the next scene is loaded only from here; the kit calls this exactly once.
        // Otherwise the level scene is already loading, or up: an ad that ends after it does nothing,
        // even if the hotel's timer ran out meanwhile
        Orbisk.ShowInterstitial(RestartInterstitialPlacement, false, () =>
        {
            if (hotel && HotelCondition(won)) GoToHotel();
        });
    }

    // level is the already incremented counter after a win
    public static bool HotelCondition(bool won)
    {
        if (!Configs.LegacyABTests.Hotel || !won) return false;
        var hotel = HotelPeopleSaver.Instance;
        if (hotel == null) return false;
        return hotel.GetRatioTimer() >= 1f || (GameData.data.level >= HotelUnlockLevel && !hotel.IsUnlocked());
    }

    public static void GoToHotel()
    {
        HotelPeopleSaver.Instance.UnlockHotel();
        SceneLoader.Instance.LoadScene(HotelScene, false);
    }

    protected override void OnDestroySpecific()
    {
        DetectObstacle.EventOnObstacleHit -= OnDefeatObstacleHit;
        Jump.EventOnFallInHole -= OnDefeatFallInHole;
        Pause.EventOnWallHit -= OnDefeatWallHit;
        Pause.EventOnRollerFail -= OnDefeatRollerFail;

        EventOnPlaySlot.Value = null;
        EventOnRetrySlot.Value = null;
        EventOnWinSlot.Value = null;
        EventOnDefeatSlot.Value = null;
        EventOnReviveSlot.Value = null;
        EventOnRestartSlot.Value = null;
    }
}
