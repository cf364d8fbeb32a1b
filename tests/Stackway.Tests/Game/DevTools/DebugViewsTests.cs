/*
 * Tests small developer tool components one at a time on a headless host, without booting the
 * game. Each test builds its objects by hand, steps frames and then looks at what was destroyed,
 * switched off or turned. Timings rely on the host running 60 frames to the second. The
 * constructor turns exception rethrowing on and Dispose turns it off, because the switch is
 * static.
 */
using System.Numerics;
using Stackway.DevTools;
using Stackway.Engine.Animation;
using Stackway.Engine.Hosting;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Tests.Engine.Physics;

namespace Stackway.Tests.Game.DeveloperTools;

/// <summary>The small scene components of the developer tools, on a bare runtime.</summary>
public class DebugViewsTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly HeadlessHost _host = new();

    public DebugViewsTests() => Runtime.RethrowExceptions = true;

    public void Dispose() => Runtime.RethrowExceptions = false;

    [Fact]
    public void TheLevelViewRemovesItselfAndItsButtonTheMomentItIsMadeAndStaysTheInstance()
    {
        var button = new GameObject("OpenDebug");
        button.AddComponent<FakeABTestButton>();
        var go = new GameObject("FakeABtestsView");
        // The object is inactive while the component is added and given its button; waking it
        // earlier would run the view before the field is set.
        go.SetActive(false);
        var view = go.AddComponent<FakeABtestsView>();
        view.openDebugButton = button;
        go.SetActive(true);

        _host.Frame();
        Assert.True(go.IsDestroyed);
        Assert.True(button.IsDestroyed);
        // The static instance must still point to the destroyed view, because its level actions
        // are called through it afterwards.
        Assert.Same(view, FakeABtestsView.instance);
        Assert.False(view.active);
    }

    public static TheoryData<string, bool> Tags => new()
    {
        { LevelManager.EnvironmentTag, false },
        { GameObject.Untagged, true },
        { "Player", true },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void TheViewerSwitchesOffOnlySceneryTaggedEnvironment(string tag, bool staysActive)
    {
        // A trigger volume at the origin that carries both the viewer and a log of contacts, so
        // the test can tell that a contact took place whatever the viewer does.
        var viewer = PhysicsFixture.StaticBox("viewer", Vector3.Zero, new Vector3(1, 1, 1));
        viewer.isTrigger = true;
        viewer.GameObject.AddComponent<EnvironmentDistViewer>();
        var log = viewer.GameObject.AddComponent<ContactLog>();
        // scenery that moves in (a static box next to a static volume is never reported)
        var tree = PhysicsFixture.DynamicBox("tree", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        tree.GameObject.Tag = tag;

        // The tree moves 0.1 a frame from x -3 and would reach the centre after 30 frames. The
        // loop ends early once the viewer has switched it off.
        for (int i = 0; i < 30 && tree.GameObject.ActiveSelf; i++)
        {
            tree.Transform.Position += new Vector3(0.1f, 0, 0);
            _host.Frame();
        }

        // For the tags that stay active this is the real proof: without a recorded contact, a tree
        // that never arrived would pass as well.
        Assert.Contains("viewer: trigger-enter tree", log.Lines);
        Assert.Equal(staysActive, tree.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheSelfDestroyingStateRemovesItsObjectOnceTheStateHasRunItsLength()
    {
        var controller = new AnimatorControllerBuilder()
            .Trigger("die")
            .Layer("Base", l =>
            {
                l.State("idle").To("dying").If("die");
                l.State("dying", s => s.Length(0.5f).Behaviour<DestroyOnExit>());
            })
            .Build();
        var animator = new GameObject("coin").AddComponent<Animator>();
        animator.Controller = controller;
        // Half a second in idle, as long as the dying state lasts, shows that elapsed time alone
        // does not destroy the object.
        _host.RunFrames(30);
        Assert.False(animator.GameObject.IsDestroyed); // the idle state alone never destroys

        animator.SetTrigger("die");
        _host.Frame();
        Assert.Equal("dying", animator.GetCurrentStateInfo(0).Name);
        _host.RunFrames(27); // 0.45 s into the state
        Assert.False(animator.GameObject.IsDestroyed);
        // Four more frames make 31 after the 0.45 s mark began counting, about 0.52 s, which is
        // past the state's length of 0.5 s.
        _host.RunFrames(4);
        Assert.True(animator.GameObject.IsDestroyed);
    }

    [Fact]
    public void TheSpinnerTurnsAboutItsOwnUpAxis()
    {
        var go = new GameObject("spinner");
        // tipped over: its own up is world +x, so a turn about world up would show
        var tipped = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        go.Transform.Rotation = tipped;
        go.AddComponent<RotateBehaviour>().speed = 90f;
        _host.RunFrames(60); // one second

        Assert.Equal(Vector3.UnitX, go.Transform.Up, new Vector3Comparer(1e-4f));
        var forward = go.Transform.Forward;
        // One second at 90 degrees a second is a quarter turn, which brings forward onto the y
        // axis. Abs accepts either direction of turning.
        Assert.InRange(MathF.Abs(forward.Y), 0.99f, 1.01f);
        // The range is tight enough to count frames: one frame too few leaves the turn 1.5 degrees
        // short and Z at about 0.026, outside the limit.
        Assert.InRange(forward.Z, -0.02f, 0.02f);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance allows no finer hash, since two equal vectors must not get
        /// different codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
