/*
 * Checks how ABTestManager holds back the main scene until the publisher kit has answered or a
 * time-out has passed. The constructor registers a boot scene with the manager and a scene loader,
 * and a bare main scene; each test then sets Orbisk.Kit, loads boot and steps frames. Progress is
 * read from the stored value under ConfigsLoadedKey: 0 while waiting, 1 when the kit answered, 2
 * when the cache was used and 3 when the class defaults were. The kit must be set before boot is
 * loaded, because the manager may get its answer during that load.
 */
using Stackway.Config;
using Stackway.Core;
using Stackway.Services;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Platform;
using Stackway.Tests.Engine.Storage;
using Stackway.Tests.Fakes;

namespace Stackway.Tests.Game.Config;

public class StartupGateTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// Compared as whole messages, so the wording and the 3.1 seconds must match what the manager
    /// logs.
    /// </summary>
    private const string CacheText = "Orbisk Did not complete in time (3.1s), using cache instead.";
    private const string DefaultText = "Orbisk Did not complete in time (3.1s), and no cache available -> using class default values.";

    private readonly TempFolder _tmp = new();
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;
    private readonly HeadlessHost _host;

    /// <summary>
    /// The store and both scenes are in place before a test can load boot, since the manager writes
    /// its status to the store during that load.
    /// </summary>
    public StartupGateTests()
    {
        _host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        BinaryPrefs.Store = new BinaryPrefsStore(_tmp.File("prefs.bin"));
        _capture = Log.Capture(_log);
        SceneManager.Register("boot", _ =>
        {
            var configs = new GameObject("ABTestManager").AddComponent<ABTestManager>();
            configs.Loader = new GameObject("SceneLoader").AddComponent<SceneLoader>();
        });
        SceneManager.Register("main", _ => new GameObject("level"));
    }

    public void Dispose()
    {
        // a runtime reset forgets objects without destroying them, so the singletons would outlive the test
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
            if (scene != null)
                foreach (var root in scene.RootObjects.ToArray()) GameObject.Destroy(root);
        // Steps one frame for the destruction to take effect while the kit and the store are still
        // set, so that objects going away do not meet null.
        _host.Frame();
        _capture.Dispose();
        Orbisk.Kit = null;
        BinaryPrefs.Store = null;
        Runtime.RethrowExceptions = false;
        _tmp.Dispose();
    }

    /// <summary>
    /// The fallback of -1 keeps a key that was never written apart from 0, which means waiting.
    /// </summary>
    private static int Status => BinaryPrefs.GetInt(ABTestManager.ConfigsLoadedKey, -1);
    private static bool MainActive => SceneManager.ActiveScene?.Name == "main";
    private List<string> GateErrors() => _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
    /// <summary>
    /// Turns seconds into frames at 60 a second: 0.5 gives 30, 3.0 gives 180.
    /// </summary>
    private void RunSeconds(double s) => _host.RunFrames((int)Math.Round(s * 60));

    /// <summary>
    /// Status is 1 straight after the load, although the kit's delay is one second. Main must then
    /// be active within 30 frames, half a second, which leaves the ads still unavailable at the
    /// next check.
    /// </summary>
    [Fact]
    public void LocalKitLetsMainInWithoutWaitingForItsAds()
    {
        var kit = new LocalPublisherKit(new KitSettings { InitDelaySeconds = 1 }, BinaryPrefs.Store, _tmp.File("analytics.jsonl"));
        Orbisk.Kit = kit;
        SceneManager.LoadSceneImmediate("boot");
        Assert.Equal(1, Status);

        Assert.True(_host.StepUntil(() => MainActive, 30));
        Assert.False(kit.IsInterstitialAvailable()); // the menu is up before the ads are
        RunSeconds(1);
        Assert.True(kit.IsInterstitialAvailable());

        RunSeconds(4); // past the time-out: it was stopped
        Assert.Equal(1, Status);
        Assert.Empty(GateErrors());
        Assert.Single(Runtime.FindObjectsOfType<ABTestManager>());
    }

    /// <summary>
    /// With a cache the status ends at 2, without one at 3, each with its own message.
    /// </summary>
    [Theory]
    [InlineData(false, 3, DefaultText)]
    [InlineData(true, 2, CacheText)]
    public void KitThatNeverStartsCostsTheTimeOutAndSaysWhyOnce(bool cache, int expected, string message)
    {
        Orbisk.Kit = new ScriptedPublisherKit(ScriptedStartup.Never) { HasCache = cache };
        SceneManager.LoadSceneImmediate("boot");

        // Stops at 180 frames, just short of the 3.1 second time-out (186 frames), where the gate
        // must still be shut. The 30 frames that follow take it past the limit.
        RunSeconds(3.0);
        Assert.Equal(0, Status);
        Assert.False(MainActive);
        Assert.True(_host.StepUntil(() => MainActive, 30));
        Assert.Equal(expected, Status);

        RunSeconds(4);
        // Comparing the whole list after four more seconds also proves that the message is not
        // repeated.
        Assert.Equal(new[] { message }, GateErrors());
        Assert.True(MainActive);
    }

    [Fact]
    public void KitAlreadyStartedAnswersDuringWakeUpSoMainLoadsWithoutDelay()
    {
        var kit = new ScriptedPublisherKit(ScriptedStartup.Now);
        Orbisk.Kit = kit;
        SceneManager.LoadSceneImmediate("boot");
        // step one is done, step two has not run yet
        Assert.Equal(1, Status);
        // Nothing may be left subscribed to a kit that has already answered.
        Assert.Equal(0, kit.InitSubscriberCount);

        Assert.True(_host.StepUntil(() => MainActive, 30));
        // Runs beyond 3.1 seconds to show that no late time-out changes the status or logs an
        // error.
        RunSeconds(4);
        Assert.Equal(1, Status);
        Assert.Empty(GateErrors());
    }

    [Fact]
    public void StaleValueFromTheLastRunIsResetSoMainWaitsForTheKit()
    {
        // Written before boot is loaded, as if left by an earlier run; the load itself must put it
        // back to 0.
        BinaryPrefs.SetInt(ABTestManager.ConfigsLoadedKey, 2);
        var kit = new ScriptedPublisherKit(ScriptedStartup.Later);
        Orbisk.Kit = kit;
        SceneManager.LoadSceneImmediate("boot");
        Assert.Equal(0, Status);

        // Two seconds stay below the time-out, so only the kit can open the gate here.
        RunSeconds(2);
        Assert.False(MainActive); // a stale 2 read as "loaded" would have let it in already
        kit.FinishStartup();
        // No frame is stepped in between: the status changes within the kit's own callback.
        Assert.Equal(1, Status);
        Assert.True(_host.StepUntil(() => MainActive, 10));
        Assert.Empty(GateErrors());
    }

    [Fact]
    public void ASecondManagerArrivingWithALoadedSceneTakesNoPart()
    {
        // Registering main again replaces the constructor's builder, so this level brings a second
        // manager with it.
        SceneManager.Register("main", _ =>
        {
            new GameObject("level");
            new GameObject("stray manager").AddComponent<ABTestManager>();
        });
        var kit = new ScriptedPublisherKit(ScriptedStartup.Later);
        Orbisk.Kit = kit;
        SceneManager.LoadSceneImmediate("boot");
        var first = ABTestManager.Instance;
        RunSeconds(0.5);
        kit.FinishStartup();
        Assert.True(_host.StepUntil(() => MainActive, 30));
        // Gives the second manager a second of frames in which it could do harm before the checks.
        RunSeconds(1);

        Assert.Equal(1, Status); // the stray one would have reset it to 0
        Assert.Same(first, Assert.Single(Runtime.FindObjectsOfType<ABTestManager>()));
        // A second subscription would mean that the stray manager had also begun its start-up.
        Assert.Equal(1, kit.Calls.Count(c => c == "SubscribeOnInitFinished"));
        Assert.Equal(new GameSettingsConfig().maximum_saved_chars, first.Records.GameSettings.maximum_saved_chars);
        Assert.Equal(3.1f, first.DefaultOrbiskInitTimeOut);
    }
}
