using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Stackway.Engine.Timing;

namespace Stackway.Core;

/// <summary>
/// Owns the flow of one level: play, retry, win, defeat, revive and restart; keeps the progress record in
/// step; stores the won tower; and picks the next scene (level or hotel) and whether an ad comes first.
/// The level scene hands it the scene loader, the hotel's store and the publisher's services as it is
/// added, and the level once that is built; it knows them only by what it asks of them.
/// </summary>
public class GameManager : SingletonMB<GameManager>
{
    public const string MainScene = SceneNames.Main;
    public const string HotelScene = SceneNames.Hotel;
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
    private static readonly GameLocal<Action?> EventOnPlaySlot = new();
    public static event Action EventOnRetry { add => EventOnRetrySlot.Ref += value; remove => EventOnRetrySlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnRetrySlot = new();
    public static event Action EventOnWin { add => EventOnWinSlot.Ref += value; remove => EventOnWinSlot.Ref -= value; }
    internal static readonly GameLocal<Action?> EventOnWinSlot = new();
    /// <summary>True when a defeat already happened in this scene.</summary>
    public static event Action<bool> EventOnDefeat { add => EventOnDefeatSlot.Ref += value; remove => EventOnDefeatSlot.Ref -= value; }
    private static readonly GameLocal<Action<bool>?> EventOnDefeatSlot = new();
    public static event Action EventOnRevive { add => EventOnReviveSlot.Ref += value; remove => EventOnReviveSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnReviveSlot = new();
    public static event Action EventOnRestart { add => EventOnRestartSlot.Ref += value; remove => EventOnRestartSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnRestartSlot = new();

    private bool m_HasAlreadyLoose;

    /// <summary>Every scene change goes through it.</summary>
    public SceneLoader Loader { get; set; } = null!;
    /// <summary>The game's progress; the scene hands it over before the wake-up.</summary>
    public Progress Progress { get; set; } = null!;
    /// <summary>The hotel's store; none while the hotel is switched off.</summary>
    public IHotelDoor? Hotel { get; set; }
    /// <summary>Reports, interstitials and the connection watch; none by default.</summary>
    public IFlowServices Services { get; set; } = NoFlowServices.None;
    /// <summary>The level being played; the scene hands it over once it is built.</summary>
    public IPlayedLevel Level { get; set; } = null!;

    /// <summary>With the automatic continue, a won level with a tower to carry (or every fifth) hands the way on back to the player.</summary>
    public event Action? AutoContinueHandedOver;
    /// <summary>With the automatic continue, any other won level goes on by itself, a moment after the win.</summary>
    public event Action? AutoContinued;

    public bool HasAlreadyLoose => m_HasAlreadyLoose;
    /// <summary>The cause of the last win or defeat in this scene; null before either.</summary>
    public string? LastCause { get; private set; }
    /// <summary>Whether <see cref="LastCause"/> was a win.</summary>
    public bool LastWon { get; private set; }

    protected override void Awake()
    {
        Time.MaximumDeltaTime = MaximumFrameStep;

        // static handlers: the watch outlives this scene and must not hold on to it
        Services.WatchConnection(static () => Time.TimeScale = 0f, static () => Time.TimeScale = 1f);
    }

    public void OnPlay()
    {
        Services.GameStart();
        Progress.RunStarted();
        if (m_HasAlreadyLoose) EventOnRetrySlot.Value?.Invoke();
        else EventOnPlaySlot.Value?.Invoke();
    }

    public void OnDefeat(string defeatCause)
    {
        // a won level stays won: whatever the tower meets after the win is not a loss
        if (LastWon) return;
        LastCause = defeatCause;
        LastWon = false;
        Services.GameEnd(false, defeatCause);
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
        Services.GameEnd(true, winCause);
        // the win is stored before anyone hears of it: a game closed on the reward screen starts the next level
        Progress.LevelWon();
        // subscribed now so it runs among this very event's subscribers, after the counter moved on
        if (Configs.LegacyABTests.AutoFS) EventOnWin += OnAutoContinue;
        EventOnWinSlot.Value?.Invoke();
    }

    private void OnAutoContinue()
    {
        if (Level is { TowerIds.Count: > 0 } || GameData.data.level % 5 == 4)
            AutoContinueHandedOver?.Invoke();
        else
            StartRoutine(ContinueAfterDelay());
    }

    private IEnumerator ContinueAfterDelay()
    {
        // the success screen may run with time stopped; this delay must still end
        double until = Time.UnscaledTime + AutoContinueDelay;
        yield return new WaitUntil(() => Time.UnscaledTime >= until - 1e-9);
        AutoContinued?.Invoke();
    }

    /// <summary>Stores the won tower for the next level; -1 keeps up to the configured maximum.</summary>
    public void SaveChain(int saveAmount)
    {
        var level = Level;
        if (level.TowerSaved) return;

        var humans = new List<int>();
        GameData.data.humans = humans;
        var chain = level.TowerIds;
        int n = chain.Count;
        if (saveAmount == -1) saveAmount = Math.Min(n, Configs.GameSettings.maximum_saved_chars);

        // a request for more characters than the tower holds keeps the whole tower
        int first = saveAmount == -1 ? 0 : Math.Max(0, n - saveAmount);
        if (n - first >= 2)
        {
            for (int i = first; i < n; i++)
            {
                int id = chain[i];
                humans.Insert(0, id switch { 100 => -1, 101 => -2, 102 => -3, _ => id });
            }
        }
        level.TowerSaved = true;
    }

    public void OnRevive()
    {
        Level.Revive();
        EventOnReviveSlot.Value?.Invoke();
    }

    public void OnRestart(bool won)
    {
        EventOnRestartSlot.Value?.Invoke();
        Progress.Save(SavePoint.LevelLeft);

        if (Configs.LegacyABTests.LessAds && GameData.data.level <= 0)
        {
            if (HotelCondition(Hotel, won)) GoToHotel(Hotel, Loader);
            else Loader.LoadScene(MainScene, false);
            return;
        }

        bool hotel = HotelCondition(Hotel, won);
        if (!hotel) Loader.LoadScene(MainScene, false);
        // in the hotel case the next scene is loaded only from here; the kit calls this exactly once.
        // Otherwise the level scene is already loading, or up: an ad that ends after it does nothing,
        // even if the hotel's timer ran out meanwhile
        var store = Hotel;
        var loader = Loader;
        Services.ShowInterstitial(RestartInterstitialPlacement, () =>
        {
            if (hotel && HotelCondition(store, won)) GoToHotel(store, loader);
        });
    }

    /// <summary>
    /// From a paused run to the menu: saved as a way out saves it (the coins picked up so far kept, the
    /// level played again from the tower it started with), no interstitial.
    /// </summary>
    public void OnHome()
    {
        Progress.Save(SavePoint.LevelLeft);
        Loader.LoadScene(MainScene, false);
    }

    /// <summary>Whether the way on from a level end passes through the hotel; the level is the already incremented counter after a win.</summary>
    public static bool HotelCondition([NotNullWhen(true)] IHotelDoor? hotel, bool won)
    {
        if (!Configs.LegacyABTests.Hotel || !won) return false;
        if (hotel == null) return false;
        return hotel.GetRatioTimer() >= 1f || (GameData.data.level >= HotelUnlockLevel && !hotel.IsUnlocked());
    }

    public static void GoToHotel(IHotelDoor hotel, SceneLoader loader)
    {
        hotel.UnlockHotel();
        loader.LoadScene(HotelScene, false);
    }

    protected override void OnDestroySpecific()
    {
        EventOnPlaySlot.Value = null;
        EventOnRetrySlot.Value = null;
        EventOnWinSlot.Value = null;
        EventOnDefeatSlot.Value = null;
        EventOnReviveSlot.Value = null;
        EventOnRestartSlot.Value = null;
    }
}
