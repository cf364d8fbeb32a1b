using Stackway.Core;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Services;
using Stackway.UI;

namespace Stackway.Scenes;

/// <summary>
/// The flow's services in this game: the analytics reports (with how far the run got and where), the kit's
/// interstitials, and the offline controller's watch on the connection.
/// </summary>
public sealed class KitFlowServices(FlightModeController? offline) : IFlowServices
{
    /// <summary>The run a defeat reports the share of; its level view is there once the level is built.</summary>
    public Character.RunState? Run { get; set; }
    /// <summary>The decor that names the level's environment; none before it is built.</summary>
    public LevelManager? Decor { get; set; }

    public void GameStart() => AnalyticsHelper.Instance.GameStart();

    public void GameEnd(bool win, string cause)
    {
        // before the level is built there is no road to measure
        int share = Run?.Level is { } level ? AnalyticsHelper.RunPercentage(Run.ballD, level.startD, level.goalD) : 0;
        AnalyticsHelper.Instance.GameEnd(win, cause, share, Decor?.currentEnvName ?? "");
    }

    public void ShowInterstitial(string placement, Action done) => Orbisk.ShowInterstitial(placement, false, done);

    public void WatchConnection(Action lost, Action back) => offline?.RegisterToInGameDisconnection(lost, back);
}
