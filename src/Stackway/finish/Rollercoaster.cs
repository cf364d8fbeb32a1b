using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Finish;

/// <summary>What the rollercoaster's boarding and ride share: sending the train off and ending the level.</summary>
public static class Rollercoaster
{
    /// <summary>The level whose win was already reported; a new level is a new level object.</summary>
    private static ref GameBehaviour _wonLevel => ref _wonLevelSlot.Ref;
    private static readonly GameLocal<GameBehaviour> _wonLevelSlot = new();

    /// <summary>True once this level's rollercoaster has reported its win.</summary>
    public static bool IsWon(GameBehaviour g) => g != null && ReferenceEquals(_wonLevel, g);

    /// <summary>
    /// The boxes leave, the confetti goes off and the level is won. The last box's landing and the empty
    /// tower can both come here on one level; only the first counts.
    /// </summary>
    public static bool Finish(GameBehaviour g, string cause)
    {
        if (g == null || IsWon(g)) return false;
        _wonLevel = g;
        foreach (var box in g.boxChain)
            if (box != null && !box.IsDestroyed) box.GetComponent<Animator>()?.SetTrigger("move");
        foreach (var fx in g.confettis) PlayConfetti(fx);
        Audio.GameSounds.Fanfare(Audio.SoundId.Rollercoaster);
        g.Run.Win(cause);
        g.Run.ReachFinish();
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
