using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;

namespace Stackway.Finish;

/// <summary>What the rollercoaster's boarding and ride share: sending the train off and ending the level.</summary>
public static class Rollercoaster
{
    /// <summary>The run whose win was already reported; a new level is a new run.</summary>
    private static ref RunState? _wonRun => ref _wonRunSlot.Ref;
    private static readonly GameLocal<RunState?> _wonRunSlot = new();

    /// <summary>True once this run's rollercoaster has reported its win.</summary>
    public static bool IsWon(RunState? run) => run != null && ReferenceEquals(_wonRun, run);

    /// <summary>
    /// The boxes leave, the confetti goes off and the level is won. The last box's landing and the empty
    /// tower can both come here on one level; only the first counts.
    /// </summary>
    public static bool Finish(RunState? run, string cause)
    {
        if (run?.Level is not { } g || IsWon(run)) return false;
        _wonRun = run;
        foreach (var box in g.boxChain)
        {
            if (box == null || box.IsDestroyed || box.GetComponent<Animator>() is not { } ride) continue;
            // each box rides the level's track
            if (ride.GetBehaviour<MoveBox>() is { } move) move.track = g.rollerCoaster;
            ride.SetTrigger("move");
        }
        foreach (var fx in g.confettis) PlayConfetti(fx);
        Audio.GameSounds.Fanfare(Audio.SoundId.Rollercoaster);
        run.Win(cause);
        run.ReachFinish();
        return true;
    }

    /// <summary>A confetti stream plays itself when it can; the plain cannon gets a burst from the pool.</summary>
    private static void PlayConfetti(GameObject fx)
    {
        if (fx == null || fx.IsDestroyed) return;
        if (fx.GetComponent<IPlayable>() is { } playable)
        {
            playable.Play();
            return;
        }
        PoolManager.Instance?.PlayAt("Confettis", 3f, fx.Transform.Position + System.Numerics.Vector3.UnitY * 0.3f);
    }
}
