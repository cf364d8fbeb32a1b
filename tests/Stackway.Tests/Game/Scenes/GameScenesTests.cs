using System.Reflection;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Engine.UI;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.Tests.Engine.Storage;
using Stackway.UI;

namespace Stackway.Tests.Game.Scenes;

/// <summary>The real start-up and level scene, driven headless the way a player would.</summary>
public class GameScenesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the game instance is entered before the folder
    /// and the host are made.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly TempFolder _tmp = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Set by Boot, so it is null until a test has called that.
    /// </summary>
    private LocalPublisherKit _kit;

    public GameScenesTests() => Runtime.RethrowExceptions = true;

    public void Dispose()
    {
        BootedGameTeardown.Run(_host, _tmp);
    }

    /// <summary>
    /// The arguments go to the kit's own options, which lets a test shorten ads or remove the gap
    /// between them. The data folder is the temporary one, so the save file ends up there.
    /// </summary>
    private void Boot(params string[] kitArgs)
    {
        var o = new Options { DataDir = _tmp.Path, Headless = true };
        o.KitArgs.AddRange(kitArgs);
        _kit = GameApp.Boot(o);
    }

    private static GamePhase Phase => FSMManager.Instance.CurrentPhase;
    /// <summary>The level the menu's first badge shows.</summary>
    private static string MenuLevel => MenuView.Instance?.m_CurLevel?.Value;
    /// <summary>
    /// Gives up after 360 frames, six seconds at 60 frames a second, and returns false. The manager
    /// is checked as well as the scene name because Phase reads it without a null check.
    /// </summary>
    private bool ReachMain() => _host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && FSMManager.Instance != null, 60 * 6);

    [Fact]
    public void StartUpWaitsForTheKitThenShowsTheFirstLevelMenu()
    {
        Boot();
        Assert.Equal(GameScenes.Boot, SceneManager.ActiveScene.Name);
        Assert.True(ReachMain());
        _host.RunFrames(30); // the overlay fades out
        Assert.True(_kit.IsInitialized);
        Assert.Equal(GamePhase.MAIN_MENU, Phase);
        Assert.Equal("1", MenuLevel);
        Assert.True(File.Exists(GameDataFile.SavePath));
        Assert.StartsWith(_tmp.Path, GameDataFile.SavePath);
    }

    [Fact]
    public void AWonLevelGoesThroughTheAdToTheNextLevelAndTapsUnderTheAdAreIgnored()
    {
        // a player past the new player's grace
        File.WriteAllText(Path.Combine(_tmp.Path, KitSettings.FileName), """{ "NewPlayerGraceLevels": 0, "NewPlayerGraceSeconds": 0 }""");
        Boot("--kit-ad-seconds", "2", "--kit-interstitial-gap", "0");
        Assert.True(ReachMain());
        _host.RunFrames(30);

        _host.Input.Tap(new System.Numerics.Vector2(270, 480));
        _host.Frame();
        Assert.Equal(GamePhase.GAME, Phase);
        _host.Input.PressKey(Key.W);
        _host.Frame();
        Assert.NotEqual(GamePhase.GAME, Phase);
        Assert.Equal(1, GameData.data.level);

        // the ad before the reward screen, then the reward screen's way on
        Assert.True(_host.StepUntil(() => _kit.CurrentAd is { CanClose: true }, 60 * 3));
        _host.Input.PressKey(Key.Enter);
        Assert.True(_host.StepUntil(() => DevTools.BotScreens.FindButton("NextButton") != null, 60 * 6));
        _host.Input.Tap(DevTools.BotScreens.CentreOf(DevTools.BotScreens.FindButton("NextButton")));
        Assert.True(_host.StepUntil(() => _kit.CurrentAd is { Placement: GameManager.RestartInterstitialPlacement }, 120));
        Assert.True(_host.StepUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main && FSMManager.Instance?.CurrentPhase == GamePhase.MAIN_MENU && MenuLevel == "2", 120));

        // the next level sits under the ad: Space must not start it
        Assert.True(GameTaps.KitScreenOpen);
        _host.Input.PressKey(Key.Space);
        _host.Frame();
        Assert.Equal(GamePhase.MAIN_MENU, Phase);

        Assert.True(_host.StepUntil(() => _kit.CurrentAd.CanClose, 60 * 3));
        _host.Input.PressKey(Key.Enter);
        _host.Frame();
        Assert.Null(_kit.CurrentAd);
        Assert.False(GameTaps.KitScreenOpen);
        // what was saved on the way out is what the next start reads
        GameData.data = new GameData();
        GameDataFile.Load();
        Assert.Equal(1, GameData.data.level);
    }

    // a leak of one object or handler per load shows within a hundred loads; the thousand is the soak
    [Fact]
    public void ReloadingTheLevelAHundredTimesLeavesNothingBehind() => ReloadingLeavesNothingBehind(100);

    [SoakFact]
    public void ReloadingTheLevelAThousandTimesLeavesNothingBehind() => ReloadingLeavesNothingBehind(1000);

    private void ReloadingLeavesNothingBehind(int reloads)
    {
        Boot();
        Assert.True(ReachMain());
        _host.RunFrames(30);

        void Reload(int times)
        {
            for (int i = 0; i < times; i++)
            {
                SceneManager.LoadSceneImmediate(GameScenes.Main);
                _host.Frame();
            }
        }

        Reload(10);
        int objects = Runtime.LiveObjectCount;
        var handlers = StaticHandlerCounts();
        Reload(reloads);

        Assert.Equal(objects, Runtime.LiveObjectCount);
        Assert.Equal(handlers, StaticHandlerCounts());
        Assert.Equal(GamePhase.MAIN_MENU, Phase);
    }

    /// <summary>Every class-level event and delegate of the game, by name, with its handler count.</summary>
    private static Dictionary<string, int> StaticHandlerCounts()
    {
        var counts = new Dictionary<string, int>();
        foreach (var type in typeof(GameApp).Assembly.GetTypes().Concat(typeof(Runtime).Assembly.GetTypes()))
        {
            // the compiler's cached lambdas fill in as other tests first run code beside this one
            if (type.ContainsGenericParameters || type.Name.Contains('<')) continue;
            // The backing field of an event is private, hence NonPublic. Types with open generic
            // parameters were skipped above because their static fields cannot be read.
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // A delegate field that is null fails the pattern and gets no entry, so an absent
                // name means no handlers.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) && f.GetValue(null) is Delegate d)
                    counts[type.FullName + "." + f.Name] = d.GetInvocationList().Length;
                // the events kept per game instance: this game's value
                else if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(GameLocal<>)
                         && typeof(Delegate).IsAssignableFrom(f.FieldType.GetGenericArguments()[0])
                         && f.FieldType.GetProperty(nameof(GameLocal<Action>.Value)).GetValue(f.GetValue(null)) is Delegate local)
                    counts[type.FullName + "." + f.Name] = local.GetInvocationList().Length;
            }
        }
        return counts;
    }
}
