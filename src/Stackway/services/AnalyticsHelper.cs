using System.Globalization;
using Stackway.Core;
using Stackway.Engine.Timing;
using Stackway.Platform;

namespace Stackway.Services;

/// <summary>
/// Turns game moments into the kit's analytics reports. Every report first stamps a crash-report key
/// with the time since start, so a crash report shows what the player was last doing.
/// </summary>
public class AnalyticsHelper
{
    private static ref AnalyticsHelper? _instance => ref _instanceSlot.Ref;
    private static readonly GameLocal<AnalyticsHelper?> _instanceSlot = new();
    public static AnalyticsHelper Instance => _instance ??= new AnalyticsHelper();

    private static readonly List<AnalyticsProvider> _providers = new()
    {
        AnalyticsProvider.GameAnalytics,
        AnalyticsProvider.Mixpanel,
        AnalyticsProvider.TarvexAnalytics,
    };

    /// <summary>Index of the skin-shop grid holding a skin, or -1 when none does. The skin shop installs
    /// its lookup here; until then every skin is in no grid.</summary>
    public static ref Func<int, int> SkinGridOf => ref SkinGridOfSlot.Ref;
    private static readonly GameLocal<Func<int, int>> SkinGridOfSlot = new(() => _ => -1);

    /// <summary>The skin shop's current price, for "skin_shop_view". The skin shop installs it.</summary>
    public static ref Func<int> CurrentSkinPrice => ref CurrentSkinPriceSlot.Ref;
    private static readonly GameLocal<Func<int>> CurrentSkinPriceSlot = new(() => () => 0);

    private static IPublisherKit Kit => Orbisk.Kit;
    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static int Level => GameData.data.level;

    private static void TimeStamp(string key) =>
        Kit.SetCrashReportKey(key, "@" + Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture));

    public void GameStart()
    {
        TimeStamp("GameStarted");
        Kit.ReportGameStarted(Text(Level));
    }

    /// <summary>
    /// Call before a win advances the level number and before a defeat clears the saved humans.
    /// <paramref name="runShare"/> is the lost run's <see cref="RunPercentage"/>; <paramref name="environment"/> the level's set.
    /// </summary>
    public void GameEnd(bool win, string endCause, int runShare, string environment)
    {
        TimeStamp("GameEnded");
        int score = win ? 100 : runShare;
        var properties = new OrderedDictionary<string, string>
        {
            ["environment"] = environment ?? "",
            ["skin_used"] = getSkinName(GameData.data.skinID),
            ["end_cause"] = endCause,
            ["tower_size"] = Text(GameData.data.humans?.Count ?? 0),
        };
        Kit.ReportGameFinished(win, score, Text(Level), properties);
    }

    /// <summary>Share of the run covered in percent, not clamped: a runner pushed back before the start reports a negative score.</summary>
    public static int RunPercentage(float ballD, float startD, float goalD)
    {
        float pct = (ballD - startD) * 100f / (goalD - startD);
        if (!float.IsFinite(pct)) return 0;
        return (int)Math.Round(pct, MidpointRounding.ToEven);
    }

    public void SkinShopView()
    {
        TimeStamp("skin_shop_view");
        Custom("skin_shop_view", new OrderedDictionary<string, string>
        {
            ["level_number"] = Text(Level),
            ["game_count"] = Text(Kit.GamesPlayedCount),
            ["current_skin"] = getSkinName(GameData.data.skinID),
            ["current_coins"] = Text(GameData.data.Coins),
            ["skin_price"] = Text(CurrentSkinPrice?.Invoke() ?? 0),
        });
    }

    public void SkinSelect(int previousSkinID, int newSkinID)
    {
        TimeStamp("skin_select");
        Custom("skin_select", new OrderedDictionary<string, string>
        {
            ["level_number"] = Text(Level),
            ["game_count"] = Text(Kit.GamesPlayedCount),
            ["previous_skin"] = getSkinName(previousSkinID),
            ["new_skin"] = getSkinName(newSkinID),
        });
    }

    public void SkinPurchase(int previousSkinID, int newSkinID, int skinPrice)
    {
        TimeStamp("skin_purchase");
        Custom("skin_purchase", new OrderedDictionary<string, string>
        {
            ["level_number"] = Text(Level),
            ["game_count"] = Text(Kit.GamesPlayedCount),
            ["previous_skin"] = getSkinName(previousSkinID),
            ["new_skin"] = getSkinName(newSkinID),
            ["skin_price"] = Text(skinPrice),
            ["coins_after_purchase"] = Text(GameData.data.Coins),
        });
    }

    public void TutoStepReached(int stepNumber, int towerSize)
    {
        TimeStamp("tuto_step_reached");
        Custom("tuto_step_reached", new OrderedDictionary<string, string>
        {
            ["level_number"] = Text(Level),
            ["game_count"] = Text(Kit.GamesPlayedCount),
            ["step_number"] = Text(stepNumber),
            ["tower_size"] = Text(towerSize),
        });
    }

    private static void Custom(string eventName, OrderedDictionary<string, string> properties) =>
        Kit.ReportCustomEvent(eventName, properties, "custom", _providers);

    public string getSkinName(int skinID)
    {
        int grid = SkinGridOf?.Invoke(skinID) ?? -1;
        string format = grid > 0 ? "male_{0:00}" : "female_{0:00}";
        return string.Format(CultureInfo.InvariantCulture, format, skinID);
    }
}
