/*
 * Follows SceneLoader through whole loads, frame by frame: which request it takes, when a delayed
 * load may finish, how time scale and the overlay fit in, and what a second loader does. The
 * constructor registers two target scenes and starts from boot, so each test begins with an idle
 * loader there. Tests make a request, step the host and then look at the active scene, the
 * loader's IsLoading and the overlay.
 */
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.UI;

namespace Stackway.Tests.Game.Core.Flow;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly FlowFixture _f = new();

    public SceneLoaderTests()
    {
        SceneManager.Register("A", _ => new GameObject("in A"));
        SceneManager.Register("B", _ => new GameObject("in B"));
        SceneManager.LoadSceneImmediate("boot");
        _f.Host.Frame();
    }

    public void Dispose() => _f.Dispose();

    private static SceneLoader Loader => SceneLoader.Instance;
    private static string Active => SceneManager.ActiveScene.Name;

    /// <summary>
    /// Both conditions are needed, since a request made while the loader is busy is dropped.
    /// </summary>
    private bool LoadedAndIdle(string scene) =>
        _f.Host.StepUntil(() => Active == scene && !Loader.IsLoading, 300);

    [Fact]
    public void TheFirstOfTwoRequestsInOneFrameWins()
    {
        Loader.LoadScene("A", false);
        Loader.LoadScene("B", false);

        Assert.True(LoadedAndIdle("A"));
        // B would turn up during these extra frames if the second request had been queued instead
        // of dropped.
        _f.Host.RunFrames(60);
        Assert.Equal("A", Active);

        // once idle, a new request is taken
        Loader.LoadScene("B", false);
        Assert.True(LoadedAndIdle("B"));
    }

    [Fact]
    public void ADelayedLoadWaitsForTheAllowanceAndAnEarlyAllowanceCountsForOneLoad()
    {
        Loader.LoadScene("A", true);
        // With true as the second argument the load stays pending: after 120 frames boot is still
        // active and the loader still counts as busy.
        _f.Host.RunFrames(120);
        Assert.Equal("boot", Active);
        Assert.True(Loader.IsLoading);
        Loader.AllowSceneActivation();
        Assert.True(LoadedAndIdle("A"));

        // Given while the loader is idle, the allowance is remembered, so the delayed load of B
        // needs no further call.
        Loader.AllowSceneActivation();
        Loader.LoadScene("B", true);
        Assert.True(LoadedAndIdle("B"));

        // the early allowance was spent on B
        Loader.LoadScene("A", true);
        _f.Host.RunFrames(120);
        Assert.Equal("B", Active);
    }

    [Fact]
    public void StoppedTimeHoldsTheLoadBeforeItBegins()
    {
        // The loader waits on scaled time before it asks SceneManager for the scene, so at scale 0
        // even 300 frames don't start the load.
        Time.TimeScale = 0f;
        Loader.LoadScene("A", false);
        _f.Host.RunFrames(300);

        Assert.False(SceneManager.IsLoading);
        Assert.Equal("boot", Active);

        Time.TimeScale = 1f;
        Assert.True(LoadedAndIdle("A"));
    }

    [Fact]
    public void TheOverlayCoversTheLoadAndFadesOutAfterIt()
    {
        var overlay = Loader.m_CanvasGroup;
        Assert.Equal((0f, false, false), (overlay.Alpha, overlay.Interactable, overlay.BlocksRaycasts));

        Loader.LoadScene("A", false);
        Assert.True(overlay.GameObject.ActiveSelf);
        // the load starts half-way through the fade-in, so the swap happens behind a mostly opaque overlay
        Assert.True(_f.Host.StepUntil(() => Active == "A", 60));
        Assert.InRange(overlay.Alpha, 0.5f, 1f);

        Assert.True(LoadedAndIdle("A"));
        Assert.True(overlay.GameObject.ActiveSelf);
        // The loader is idle again while the overlay is still more than half opaque, so IsLoading
        // marks the end of the load and not of the fade-out.
        Assert.True(overlay.Alpha > 0.5f);
        Assert.True(_f.Host.StepUntil(() => !overlay.GameObject.ActiveSelf, 60));
        Assert.Equal(0f, overlay.Alpha);
    }

    [Fact]
    public void TheLoaderSurvivesLoadsAndASecondOneRemovesItself()
    {
        var first = Loader;
        SceneManager.Register("with loader", _ =>
        {
            var go = new GameObject("second loader");
            var second = go.AddComponent<SceneLoader>();
            second.m_CanvasGroup = new GameObject("second overlay", go.Transform).AddComponent<CanvasGroup>();
            // Starts fully opaque, so the zero checked at the end has to come from the second
            // loader hiding its overlay before it goes.
            second.m_CanvasGroup.Alpha = 1f;
        });

        Loader.LoadScene("with loader", false);
        Assert.True(LoadedAndIdle("with loader"));
        _f.Host.Frame();

        Assert.Same(first, Loader);
        Assert.False(first.IsDestroyed);
        // Inactive objects are searched too, so a second loader that was merely switched off would
        // be counted.
        Assert.Single(Runtime.FindObjectsOfType<SceneLoader>(includeInactive: true));
        Assert.Equal(0f, GameObject.Find("second overlay").GetComponent<CanvasGroup>().Alpha);
    }
}
