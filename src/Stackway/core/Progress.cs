using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;

namespace Stackway.Core;

/// <summary>The moments the progress is written; each caller names its own.</summary>
public enum SavePoint
{
    /// <summary>A fresh record installed by the first level scene.</summary>
    FirstStart,
    /// <summary>The command line's --level.</summary>
    StartAtLevel,
    LevelWon,
    LevelLost,
    /// <summary>The way on from a level end, or a restart.</summary>
    LevelLeft,
    LevelSkipped,
    /// <summary>The developer views' previous or next level.</summary>
    LevelChosen,
    RewardTaken,
    GiftTaken,
    SkinBought,
    SkinWorn,
    /// <summary>The owned skins changed (a fresh install, a reward, the developer's lock and unlock).</summary>
    SkinsChanged,
    SettingSwitched,
    HotelClaim,
    HotelRoom,
    DevCoins,
    /// <summary>The game is leaving: the window closed, a signal, the end of a run.</summary>
    Exit,
    /// <summary>The game is leaving on an error nobody caught.</summary>
    Crash,
}

/// <summary>
/// The one place that changes the progress record (<see cref="GameData.data"/>) for what the player earns,
/// and writes it at named moments. Balances and counters saturate instead of wrapping.
/// A closed game comes back with what was earned up to that moment, never more: while a level is being
/// played, the tower it would keep and the points of the run are not the player's yet, so a save then
/// stores the level's starting tower and points instead.
/// </summary>
public sealed class Progress
{
    /// <summary>The reward gauge at a level end: what it showed before, what the level made of it.</summary>
    public readonly record struct GaugeStep(float From, float To);

    private sealed class State
    {
        // the record that was loaded or written last: one installed since is nobody's progress yet
        public GameData? Live;
        public bool RunOpen;
        // the record the run was started on: another one installed since has no run of its own
        public GameData? RunRecord;
        // a level end since the last run started: another one (a second defeat event of the same run) adds no gauge
        public bool Ended;
        public List<int> RunHumans = new();
        public int RunPoints;
        // the wallet when the level was first played: a revive goes on counting from it
        public int LevelCoinsFrom;
        public GaugeStep Gauge;
        public bool HasGauge;
        public SavePoint? Last;
    }

    private readonly State S = new();

    /// <summary>
    /// This game's progress. Only the composition roots read it here (the start-up, the scene builders, the
    /// way out, the developer tools); everyone else is handed it.
    /// </summary>
    public static Progress Current => CurrentSlot.Value;
    private static readonly GameLocal<Progress> CurrentSlot = new(() => new Progress());

    /// <summary>The record in memory is the player's: loaded from the file or written to it in this run.</summary>
    public bool IsLoaded => S.Live != null && ReferenceEquals(S.Live, GameData.data);

    /// <summary>A level is being played: its tower and points are not kept yet.</summary>
    public bool RunOpen => S.RunOpen && ReferenceEquals(S.RunRecord, GameData.data);

    /// <summary>The last level end's gauge; before any, the record's progress standing still.</summary>
    public GaugeStep LastGauge
    {
        get
        {
            if (S.HasGauge) return S.Gauge;
            float p = GameData.data.currentRewardProgress;
            return new GaugeStep(p, p);
        }
    }

    // ---- loading and saving ----

    /// <summary>The level scene's first step: the file's record replaces the one in memory (see <see cref="GameDataFile.Load"/>).</summary>
    public GameDataFile.LoadResult Load()
    {
        var result = GameDataFile.Load();
        var s = S;
        s.Live = GameData.data;
        s.RunOpen = false;
        s.Ended = false;
        return result;
    }

    /// <summary>
    /// Writes the record and the stored settings. False (never an exception) when the folder refused
    /// the record; play goes on with it in memory.
    /// </summary>
    public bool Save(SavePoint at)
    {
        var s = S;
        var d = GameData.data;
        var record = d;
        if (RunOpen)
        {
            record = d.Copy();
            record.humans = new List<int>(s.RunHumans);
            record.points = s.RunPoints;
        }
        // a folder that refuses it has said so once; the record stays in memory for the session
        bool saved = GameDataFile.Save(record);
        s.Live = d;
        s.Last = at;
        StoredSettings.Save();
        return saved;
    }

    /// <summary>
    /// The way out: writes the record only when it is sound, that is the player's own and every value in
    /// its range. A record that is not (the game left before the level scene read the file, or an error
    /// left a value out of range) would overwrite the file with less than it holds.
    /// </summary>
    public bool SaveOnExit(SavePoint at, string why)
    {
        // the last thing a leaving game does must not be what kills it
        try { return TrySaveOnExit(at, why); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or TypeLoadException or TypeInitializationException)
        {
            Log.Error($"Could not save on the way out ({why}): {e.Message}");
            return false;
        }
    }

    private bool TrySaveOnExit(SavePoint at, string why)
    {
        if (!IsLoaded)
        {
            Log.Info($"Leaving ({why}) before the progress was read; the file stays as it was.");
            StoredSettings.Save();
            return false;
        }
        if (!InRange(GameData.data))
        {
            Log.Warning($"Leaving ({why}) with a progress record that is out of range; the file keeps the last saved one.");
            return false;
        }
        var before = S.Last;
        bool saved = Save(at);
        if (saved) Log.Info($"Progress saved on the way out ({why}); the save before it: {before?.ToString() ?? "none"}.");
        return saved;
    }

    // a copy is repaired, so nothing on the live record changes (and no coin event is raised)
    private static bool InRange(GameData d)
    {
        if (d.Coins < 0) return false;
        return d.Copy().Repair().Count == 0;
    }

    // ---- balances and counters ----

    /// <summary>Adds earned coins; the balance stays between 0 and the largest int whatever the amount.</summary>
    public void AddCoins(int amount)
    {
        var d = GameData.data;
        d.Coins = (int)Math.Clamp((long)d.Coins + amount, 0, int.MaxValue);
    }

    /// <summary>Takes a price from the balance; false, and nothing taken, when the balance is short.</summary>
    public bool SpendCoins(int price)
    {
        var d = GameData.data;
        if (price < 0 || d.Coins < price) return false;
        d.Coins = Saturating.SubtractToZero(d.Coins, price);
        return true;
    }

    /// <summary>One more play of a level (the menu's play).</summary>
    public void CountAttempt()
    {
        var d = GameData.data;
        d.attempt = Saturating.Add(d.attempt, 1);
    }

    /// <summary>Points of a landing; the total stays at the largest int.</summary>
    public void AddPoints(int points)
    {
        var d = GameData.data;
        d.points = Saturating.Add(d.points, points);
    }

    // ---- the level's moments ----

    /// <summary>Coins the level's play has added to the wallet so far (pickups, the finish), revives included; never below 0.</summary>
    public int LevelCoins => Math.Max(0, GameData.data.Coins - S.LevelCoinsFrom);

    /// <summary>A run starts (play, or play again after a revive): what the level started with is what a save keeps until it ends.</summary>
    public void RunStarted()
    {
        var s = S;
        var d = GameData.data;
        s.RunHumans = new List<int>(d.humans ?? new List<int>());
        s.RunPoints = d.points;
        if (!s.Ended) s.LevelCoinsFrom = d.Coins;
        s.RunRecord = d;
        s.RunOpen = true;
        s.Ended = false;
    }

    /// <summary>The level is won: the next level, the tower kept, the best score, the gauge's win share; saved at once.</summary>
    public void LevelWon()
    {
        var d = GameData.data;
        d.level = Math.Min(Saturating.Add(d.level, 1), GameData.MaxLevel);
        d.hasDied = false;
        d.bestScore = Math.Max(d.points, d.bestScore);
        EndRun(won: true);
        Save(SavePoint.LevelWon);
    }

    /// <summary>The level is lost: no tower kept, the run's points to the best score, the gauge's defeat share; saved at once.</summary>
    public void LevelLost()
    {
        var d = GameData.data;
        d.humans = new List<int>();
        d.hasDied = true;
        d.bestScore = Math.Max(d.points, d.bestScore);
        d.points = 0;
        EndRun(won: false);
        Save(SavePoint.LevelLost);
    }

    private void EndRun(bool won)
    {
        var s = S;
        s.RunOpen = false;
        bool again = s.Ended;
        s.Ended = true;
        var d = GameData.data;
        float from = d.currentRewardProgress;
        float to = from;
        var unlock = Configs.AutoUnlock;
        // the reward screen shows this step; it is stored with the level end, so a game closed on the
        // screen neither loses it nor adds it again
        if (unlock.active && from < 1 && !again)
        {
            float next = from + (won ? unlock.winUnlockProgress : unlock.loseUnlockProgress);
            to = float.IsFinite(next) ? Math.Clamp(next, 0f, 1f) : from;
        }
        d.currentRewardProgress = to;
        s.Gauge = new GaugeStep(from, to);
        s.HasGauge = true;
    }

    /// <summary>The skip button's level: on to the next one, saved.</summary>
    public void SkipLevel()
    {
        var d = GameData.data;
        d.level = Math.Min(Saturating.Add(d.level, 1), GameData.MaxLevel);
        d.hasDied = false;
        S.RunOpen = false;
        Save(SavePoint.LevelSkipped);
    }

    /// <summary>
    /// The full gauge's reward is taken: a skin (already made owned by the shop) is worn, or the coins are
    /// added; the gauge starts again for the next reward. Saved.
    /// </summary>
    /// <param name="skinId">The skin given, or -1 for a coin reward of <paramref name="coins"/> (0 gives nothing).</param>
    public void TakeReward(int skinId, int coins)
    {
        var d = GameData.data;
        if (skinId >= 0)
        {
            d.skinID = skinId;
            d.previousRewardSkinId = skinId;
        }
        else
        {
            if (coins > 0) AddCoins(coins);
            d.previousRewardSkinId = -1;
        }
        d.currentRewardProgress = 0;
        d.currentRewardIndex = Saturating.Add(d.currentRewardIndex, 1);
        Save(SavePoint.RewardTaken);
    }

    /// <summary>
    /// The opened gift: a character joins the next level's tower (with the player's own under it when
    /// there was no tower), or coins. Saved.
    /// </summary>
    public void TakeGift(int gift, bool character)
    {
        var d = GameData.data;
        if (character)
        {
            d.humans ??= new List<int>();
            if (d.humans.Count == 0) d.humans.Insert(0, d.skinID);
            d.humans.Insert(0, gift);
        }
        else AddCoins(gift);
        Save(SavePoint.GiftTaken);
    }
}
