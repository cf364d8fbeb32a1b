/*
 * Checks which phase FSMManager reports as the flow manager is told to play, win, lose, revive or
 * restart. Each test boots the main scene through FlowFixture, drives _f.GM and compares the
 * result with the phases expected. The moment Record is called decides what lands in _changes:
 * through ExtendMain it also catches the change raised while the scene starts, and after the setup
 * steps it sees only what follows.
 */
using Stackway.Core;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Game.Core.Flow;

public sealed class PhaseTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly FlowFixture _f = new();
    private readonly List<(GamePhase prev, GamePhase next, GamePhase seen)> _changes = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// CurrentPhase is read inside the handler, so the third value is what it reported during the
    /// event, not afterwards.
    /// </summary>
    private void Record() =>
        FSMManager.EventOnGamePhaseChanged += (prev, next) => _changes.Add((prev, next, FSMManager.Instance.CurrentPhase));

    /// <summary>
    /// With the switch on at boot, win and loss both end in AUTO_UNLOCK. The row (false, true,
    /// false) boots with it off, turns it on afterwards and loses, so it still ends in FAILURE.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, GamePhase.AUTO_UNLOCK)]
    [InlineData(true, false, false, GamePhase.AUTO_UNLOCK)]
    [InlineData(false, false, true, GamePhase.SUCCESS)]
    [InlineData(false, false, false, GamePhase.FAILURE)]
    // the switch is read at wake-up only
    [InlineData(true, true, true, GamePhase.AUTO_UNLOCK)]
    [InlineData(false, true, false, GamePhase.FAILURE)]
    public void EndPhaseFollowsTheSkinUnlockSwitchAsItWasAtWakeUp(bool switchOn, bool flipAfterWake, bool win, GamePhase expected)
    {
        Configs.AutoUnlock.active = switchOn;
        _f.ExtendMain = _ => Record();
        _f.Boot();
        if (flipAfterWake) Configs.AutoUnlock.active = !switchOn;

        _f.GM.OnPlay();
        if (win) _f.GM.OnWin("stairs"); else _f.GM.OnDefeat("wall_hit");

        // subscribers see the previous phase while the event runs
        Assert.Equal(new[]
        {
            (GamePhase.MAIN_MENU, GamePhase.MAIN_MENU, GamePhase.MAIN_MENU),
            (GamePhase.MAIN_MENU, GamePhase.GAME, GamePhase.MAIN_MENU),
            (GamePhase.GAME, expected, GamePhase.GAME),
        }, _changes);
        Assert.Equal(expected, FSMManager.Instance.CurrentPhase);
    }

    [Fact]
    public void RetryAndReviveLeaveThePhaseAlone()
    {
        Configs.AutoUnlock.active = false;
        _f.Boot();
        _f.GM.OnPlay();
        _f.GM.OnDefeat("obstacle_hit");
        // Recording starts after the defeat, so an empty list speaks only for OnRevive and the
        // second OnPlay.
        Record();

        _f.GM.OnRevive();
        _f.GM.OnPlay();

        Assert.Empty(_changes);
        Assert.Equal(GamePhase.FAILURE, FSMManager.Instance.CurrentPhase);
    }

    [Fact]
    public void AfterAReloadInstanceIsTheNewScenesManagerStartingFromMainMenu()
    {
        _f.Boot();
        var oldPhases = FSMManager.Instance;
        var oldFlow = _f.GM;
        _f.GM.OnPlay();
        _f.GM.OnDefeat("obstacle_hit");

        // Set after the first boot, so only the reloaded scene subscribes.
        _f.ExtendMain = _ => Record();
        _f.GM.OnRestart(false);
        Assert.True(_f.StepUntilMainReloaded());
        _f.Host.Frame();

        Assert.True(oldPhases.IsDestroyed);
        Assert.NotSame(oldPhases, FSMManager.Instance);
        Assert.False(FSMManager.Instance.IsDestroyed);
        Assert.NotSame(oldFlow, _f.GM);
        Assert.False(_f.GM.HasAlreadyLoose);
        Assert.Equal(new[] { (GamePhase.MAIN_MENU, GamePhase.MAIN_MENU, GamePhase.MAIN_MENU) }, _changes);
    }
}
