namespace Stackway.Core;

/// <summary>The level being played, as the flow needs it: the tower a win may keep, and a revive's clean-up.</summary>
public interface IPlayedLevel
{
    /// <summary>Character ids of the tower, top first (the runner last).</summary>
    IReadOnlyList<int> TowerIds { get; }
    /// <summary>This level's tower is stored already.</summary>
    bool TowerSaved { get; set; }
    /// <summary>A revive: counted, and the fallen characters cleared away (never the runner).</summary>
    void Revive();
}

/// <summary>The hotel's store, as the flow needs it: whether a visit is due, and the unlock on the way in.</summary>
public interface IHotelDoor
{
    /// <summary>How far the reward timer has run, 1 when the reward is ready.</summary>
    float GetRatioTimer();
    bool IsUnlocked();
    void UnlockHotel();
}

/// <summary>
/// What the flow asks of the publisher's services: the reports of a level's start and end, an interstitial
/// on the way to the next level, and a watch on the connection while a level is played.
/// </summary>
public interface IFlowServices
{
    /// <summary>A level starts (play, or play again).</summary>
    void GameStart();
    /// <summary>A level ends; told before a win moves the level on and before a defeat clears the kept tower.</summary>
    void GameEnd(bool win, string cause);
    /// <summary>An interstitial at <paramref name="placement"/>; <paramref name="done"/> is called once, after it or without one.</summary>
    void ShowInterstitial(string placement, Action done);
    /// <summary>
    /// While a level is played, a lost connection calls <paramref name="lost"/> and its return <paramref name="back"/>.
    /// The watch outlives the scene, so the handlers must not hold on to it.
    /// </summary>
    void WatchConnection(Action lost, Action back);
}

/// <summary>No publisher: nothing reported, no interstitial (the way on at once), no watch.</summary>
public sealed class NoFlowServices : IFlowServices
{
    public static readonly NoFlowServices None = new();

    public void GameStart() { }
    public void GameEnd(bool win, string cause) { }
    public void ShowInterstitial(string placement, Action done) => done?.Invoke();
    public void WatchConnection(Action lost, Action back) { }
}
