/*
 * Checks how views appear and disappear by stepping a headless host frame by frame and reading
 * each view's canvas group. View, GamePhaseView and Window fade linearly over 0.3 seconds and
 * apply a show on the next frame, whereas a ViewScript panel switches its container at once and
 * has separate FadeIn and FadeOut calls. Phase views are driven through FSMManager, and the small
 * subclasses here count the calls that reach them. Timing expectations are frame counts at 60
 * frames a second, so they depend on the host's fixed step.
 */
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.UI;

using Stackway.UI.Views;

namespace Stackway.Tests.Game.UI;

/// <summary>
/// Adds nothing to View, so the tests that use it see the base behaviour alone.
/// </summary>
public sealed class PlainTestView : View<PlainTestView> { }

public sealed class TestPanel : ViewScript<TestPanel> { }

public sealed class MenuTestView : GamePhaseView<MenuTestView>
{
    /// <summary>
    /// Counts calls, not visible changes: a Hide on an already hidden view still adds one, which is
    /// how the phase test proves the second call arrived.
    /// </summary>
    public int Hides;

    protected override void Awake()
    {
        // The phase is assigned before base.Awake, so the base class already finds it when its own
        // start-up runs.
        m_GamePhase = GamePhase.MAIN_MENU;
        base.Awake();
    }

    public override void Hide()
    {
        base.Hide();
        Hides++;
    }
}

public sealed class PlayTestView : GamePhaseView<PlayTestView>
{
    /// <summary>
    /// Tells a repeated Show from a single one, which alpha alone could not do once the fade has
    /// ended.
    /// </summary>
    public int Shows;

    protected override void Awake()
    {
        m_GamePhase = GamePhase.GAME;
        base.Awake();
    }

    public override void Show()
    {
        base.Show();
        Shows++;
    }
}

public class ViewFrameworkTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private const int FadeFrames = 18; // 0.3 s at 60 frames a second
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The switch is static and outlives the test object, so Dispose has to turn it off again.
    /// </summary>
    public ViewFrameworkTests() => Runtime.RethrowExceptions = true;

    public void Dispose()
    {
        // The roots are copied to an array first, so destroying them cannot disturb the
        // enumeration; with no active scene the loop has nothing to do.
        foreach (var root in SceneManager.ActiveScene?.RootObjects.ToArray() ?? Array.Empty<GameObject>()) GameObject.Destroy(root);
        // One more frame runs after the Destroy calls and before the exception switch is reset, so
        // errors raised during the clean-up still fall under it.
        _host.Frame();
        Runtime.RethrowExceptions = false;
    }

    /// <summary>
    /// Bundles the three values that decide how a group looks and whether it takes input, so one
    /// assertion compares them together.
    /// </summary>
    private static (float Alpha, bool Interactable, bool Blocks) Look(CanvasGroup g) => (g.Alpha, g.Interactable, g.BlocksRaycasts);

    [Fact]
    public void AViewStartsHiddenAndTakesInputOnlyOnceItsFadeInHasFinished()
    {
        var view = new GameObject("View").AddComponent<PlainTestView>();
        Assert.Equal((0f, false, false), Look(view.m_Group));

        view.Show();
        var seen = new List<(float, bool, bool)>();
        for (int i = 0; i < FadeFrames + 2; i++)
        {
            _host.Frame();
            seen.Add(Look(view.m_Group));
        }

        // linear: each frame adds a sixtieth of a second over 0.3 s
        Assert.Equal(1f / FadeFrames, seen[0].Item1, 3);
        // Index 8 is the ninth frame: 9/18 = 0.5.
        Assert.Equal(0.5f, seen[FadeFrames / 2 - 1].Item1, 3);
        // The first 17 frames must refuse both kinds of input; even at 17/18, about 0.94, the view
        // is not yet usable.
        Assert.All(seen.Take(FadeFrames - 1), s => Assert.False(s.Item2 || s.Item3));
        Assert.Equal((1f, true, true), seen[^1]);
        Assert.False(view.InTransition);
    }

    [Fact]
    public void ShowThenHideInOneFrameJumpsToFullAndFadesOutNeverTakingInput()
    {
        var view = new GameObject("View").AddComponent<PlainTestView>();
        _host.Frame();

        view.Show();
        view.Hide();
        var alphas = new List<float>();
        for (int i = 0; i < FadeFrames + 2; i++)
        {
            _host.Frame();
            alphas.Add(view.m_Group.Alpha);
            Assert.False(view.m_Group.Interactable);
            Assert.False(view.m_Group.BlocksRaycasts);
        }

        // One linear step down from full is 17/18, about 0.94, so the bound of 0.9 accepts a fade
        // out that began at 1 and rejects one that began at 0.
        Assert.True(alphas[0] > 0.9f, $"first frame alpha {alphas[0]}");
        // A list equal to its own descending sort never rises, so the alpha does not flicker
        // upwards on the way out.
        Assert.Equal(alphas.OrderByDescending(a => a), alphas);
        Assert.Equal(0f, alphas[^1]);
        Assert.False(view.Visible);
        Assert.False(view.InTransition);
    }

    [Fact]
    public void ShowInstantIsFullAndTakesInputOnTheNextFrame()
    {
        var view = new GameObject("View").AddComponent<PlainTestView>();
        _host.Frame();

        view.ShowInstant();
        // Even the instant variant changes nothing until the host runs a frame; only the fade is
        // skipped.
        Assert.Equal((0f, false, false), Look(view.m_Group));
        _host.Frame();
        Assert.Equal((1f, true, true), Look(view.m_Group));

        // and hiding stops input at once, before the first frame of the fade
        view.Hide();
        Assert.Equal((1f, false, false), Look(view.m_Group));
    }

    [Fact]
    public void TwoChangesToGameHideTheMenuAndRestartTheInGameFade()
    {
        var menu = new GameObject("Menu").AddComponent<MenuTestView>();
        var play = new GameObject("Play").AddComponent<PlayTestView>();
        var fsm = new GameObject("FSM").AddComponent<FSMManager>();
        _host.RunFrames(FadeFrames + 2); // the manager starts in the main menu
        Assert.Equal((1f, true, true), Look(menu.m_Group));
        Assert.Equal((0f, false, false), Look(play.m_Group));

        fsm.ChangePhase(GamePhase.GAME);
        // The visible flags and the menu's input change inside ChangePhase itself, before any
        // frame has run; only the alphas need time.
        Assert.False(menu.Visible);
        Assert.False(menu.m_Group.Interactable);
        Assert.True(play.Visible);
        _host.RunFrames(FadeFrames / 2);
        // Nine of eighteen frames have passed, so the two fades cross at one half.
        Assert.Equal(0.5f, play.m_Group.Alpha, 3);
        Assert.Equal(0.5f, menu.m_Group.Alpha, 3);
        float menuFadeStart = menu.m_StartTime;

        // Entering the phase it is already in still notifies the views. The play view starts over
        // at 1/18, while the menu goes on from 0.5 to about 0.444.
        fsm.ChangePhase(GamePhase.GAME);
        _host.Frame();
        Assert.Equal(2, play.Shows);
        Assert.Equal(1f / FadeFrames, play.m_Group.Alpha, 3);
        // the menu's Hide ran again but left its fade alone
        Assert.Equal(2, menu.Hides);
        Assert.Equal(menuFadeStart, menu.m_StartTime);
        Assert.Equal(0.5f - 1f / FadeFrames, menu.m_Group.Alpha, 3);

        // Nineteen more frames bring the restarted fade to twenty, past its eighteen.
        _host.RunFrames(FadeFrames + 1);
        Assert.Equal((0f, false, false), Look(menu.m_Group));
        Assert.Equal((1f, true, true), Look(play.m_Group));
    }

    [Fact]
    public void WindowsFadeEachOnItsOwn()
    {
        var a = new GameObject("A").AddComponent<Window>();
        var b = new GameObject("B").AddComponent<Window>();
        a.Show();
        _host.RunFrames(FadeFrames + 2);
        Assert.Equal((1f, true, true), Look(a.m_Group));
        Assert.Equal((0f, false, false), Look(b.m_Group));

        b.Show();
        a.Hide();
        // The first window is destroyed while its fade out is pending, and the second must still
        // complete its own fade in.
        GameObject.Destroy(a.GameObject);
        _host.RunFrames(FadeFrames + 2);
        Assert.Equal((1f, true, true), Look(b.m_Group));
    }

    [Fact]
    public void HideOnAHiddenWindowChangesNothing()
    {
        var window = new GameObject("Window").AddComponent<Window>();
        window.Show();
        _host.RunFrames(FadeFrames + 2);
        window.Hide();
        _host.RunFrames(FadeFrames + 2);
        var before = (Look(window.m_Group), window.m_Visible, window.m_StartTime, window.m_Duration, window.m_InTransition);
        // The start time is compared with itself, so here it is only recorded; the other values
        // are really checked.
        Assert.Equal(((0f, false, false), false, before.m_StartTime, 0.3f, false), before);

        // Time moves on before the repeated calls, so a fade that was wrongly restarted would show
        // up as a different start time.
        _host.RunFrames(5);
        window.Hide();
        window.HideInstant();
        _host.Frame();
        Assert.Equal(before, (Look(window.m_Group), window.m_Visible, window.m_StartTime, window.m_Duration, window.m_InTransition));
    }

    /// <summary>
    /// Builds a panel with a child container that carries the canvas group. Both references are
    /// assigned inside the build scope, so the panel has them by the time the scope closes.
    /// </summary>
    private TestPanel NewViewScript(out GameObject container, out CanvasGroup fade)
    {
        var go = new GameObject("Panel");
        container = new GameObject("Container", go.Transform);
        fade = container.AddComponent<CanvasGroup>();
        TestPanel view;
        using (Runtime.BeginBuild())
        {
            view = go.AddComponent<TestPanel>();
            view.container = container;
            view.fade = fade;
        }
        return view;
    }

    [Fact]
    public void APanelStartsHiddenAndShowsAndHidesAtOnceWithItsContainer()
    {
        var view = NewViewScript(out var container, out var fade);
        Assert.False(container.ActiveSelf);
        Assert.False(view.active);
        _host.Frame();

        // no fade and no wait for the next update: up and taking input the moment it is asked
        foreach (Action show in new Action[] { view.Show, view.ShowInstant })
        {
            show();
            Assert.True(container.ActiveSelf);
            Assert.True(view.active);
            Assert.Equal((1f, true, true), Look(fade));
            _host.Frame();
            Assert.Equal((1f, true, true), Look(fade));
            Assert.False(view.InTransition);

            view.Hide();
            Assert.False(container.ActiveSelf);
            Assert.False(view.active);
            Assert.Equal((0f, false, false), Look(fade));
        }
        view.HideInstant();
        Assert.False(container.ActiveSelf);
    }

    [Fact]
    public void HidingAPanelStopsItsFadeIn()
    {
        var view = NewViewScript(out var container, out var fade);
        // Half a second is 30 frames. Hide comes after 10, and the 40 that follow run well past
        // the point where the fade would have ended.
        view.FadeIn(0.5f);
        _host.RunFrames(10);
        view.Hide();
        _host.RunFrames(40);

        // the fade's end would have counted it as up again behind its switched-off container
        Assert.False(container.ActiveSelf);
        Assert.False(view.active);
        view.Show();
        Assert.Equal((1f, true, true), Look(fade));
    }

    [Fact]
    public void FadeInOfZeroIsFullAndActiveOnItsFirstStep()
    {
        var view = NewViewScript(out var container, out var fade);
        view.FadeIn(0);
        _host.Frame();

        Assert.True(container.ActiveSelf);
        Assert.Equal(1f, fade.Alpha);
        Assert.True(view.active);
    }

    [Fact]
    public void FadeInEasesOverItsDuration()
    {
        var view = NewViewScript(out _, out var fade);
        view.FadeIn(1);
        var alphas = new List<float>();
        // Alpha is read before each frame, so index 30 is the value after 30 of the 60 frames. A
        // quadratic ease gives 0.125 at index 15, where a linear one would give 0.25.
        for (int i = 0; i < 62; i++)
        {
            alphas.Add(fade.Alpha);
            _host.Frame();
        }

        Assert.Equal(alphas.Order(), alphas);
        Assert.Equal(0.5f, alphas[30], 2); // half-way at half time
        Assert.True(alphas[15] < 0.25f, $"eases in: {alphas[15]} at a quarter");
        Assert.Equal(1f, fade.Alpha);
        Assert.True(view.active);
    }

    [Fact]
    public void FadeOutWaitsThenFadesOverHalfASecondAndLeavesTheContainerOn()
    {
        var view = NewViewScript(out var container, out var fade);
        // The argument is the wait, not the fade's length. The call turns the hidden panel's
        // container on at full alpha first.
        view.FadeOut(0.5f);
        Assert.True(container.ActiveSelf);
        Assert.Equal(1f, fade.Alpha);

        // 27 frames are 0.45 s, still inside the wait. At 45 frames, 0.75 s, the fade is half
        // done, and at 65 it is past its end at 1 s.
        _host.RunFrames(27);
        Assert.Equal(1f, fade.Alpha);
        _host.RunFrames(18);
        Assert.InRange(fade.Alpha, 0.3f, 0.7f);
        _host.RunFrames(20);
        Assert.Equal(0f, fade.Alpha);
        // Unlike Hide, a finished fade out leaves the panel counted as active, only transparent.
        Assert.True(view.active);
        Assert.True(container.ActiveSelf);
    }

    /// <summary>
    /// Arguments are start, end, elapsed time, duration and expected value. For 10 to 20 at 0.5 of
    /// 2, progress is 0.25, the eased share is 2 × 0.25² = 0.125, and the result 11.25. In the
    /// second half the curve is mirrored: at 0.75 the share is 1 − 2 × 0.25² = 0.875, giving 18.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0.25f, 1f, 0.125f)]
    [InlineData(0f, 1f, 0.5f, 1f, 0.5f)]
    [InlineData(0f, 1f, 0.75f, 1f, 0.875f)]
    [InlineData(0f, 1f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 3f, 1f, 1f)]       // past the end: the target
    [InlineData(1f, 0f, 0.25f, 1f, 0.875f)] // downwards
    [InlineData(10f, 20f, 0.5f, 2f, 11.25f)]
    [InlineData(10f, 20f, 1.5f, 2f, 18.75f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]       // no duration: at once
    public void TheQuadraticEaseInOut(float a, float b, float t, float d, float expected) =>
        Assert.Equal(expected, ViewFade.EaseInOutQuad(a, b, t, d), 5);
}
