using Stackway.Core;
using Stackway.Level;

namespace Stackway.Character;

/// <summary>
/// One run along one level's road: the tower, how far it has come, the next target, the fever and the
/// speeds. The character changes it; the interface follows its events. It lives and dies with its level,
/// and so do the listeners it holds.
/// </summary>
public sealed class RunState
{
    /// <summary>
    /// The level whose road this run follows, once its builder has built it; none before that and for a run
    /// outside a level (tests, tools).
    /// </summary>
    public LevelView? Level { get; internal set; }

    /// <summary>What the runner's control reads of each frame's input.</summary>
    public IRunInput Input = ScreenInput.Shared;

    /// <summary>The trail under the tower while the fever lasts; none outside a level.</summary>
    public FeverTrail? FeverTrail { get; internal set; }

    public RunState(LevelView? level = null) => Level = level;

    // ---- the tower
    /// <summary>The tower, top first; the last entry is the runner.</summary>
    public List<Ball> theChain = new();
    private Ball? m_TheBall;

    /// <summary>The runner; a character that becomes it plays in this run from then on.</summary>
    public Ball? theBall
    {
        get => m_TheBall;
        set
        {
            m_TheBall = value;
            if (value != null) value.Run = this;
        }
    }

    /// <summary>Characters a landing knocks off the stack it lands on (a jump rated below perfect).</summary>
    public List<Ball> toKnock = new();

    // ---- where the run is
    public float ballD;
    /// <summary>The tier the tower has climbed to: the walls it has passed.</summary>
    public int curLevel;
    public bool jumping;
    /// <summary>The next road segment to pop up as the runner nears it.</summary>
    public int segmentIdx;
    /// <summary>The first level's lesson: the guide stop it is at, and the last one reported reached.</summary>
    public int tutorialGuideIndex, tutorialStepReached = -1;

    // ---- what the run has earned
    /// <summary>The tower was stored for the next level: the run saves it once.</summary>
    public bool isChainSavedForCurrentLevel;
    public bool isGiftCollected;
    public int reviveCount;

    // ---- speeds
    public float speed = 4f, normalSpeed = 4f;
    public float feverSpeed = 8f;
    public float crouchSpeed = 2f;
    public float speedMultiplicator = 1f;
    /// <summary>A bolt's boost (or foam's slowing, negative) and the time it was picked up.</summary>
    public float speedBoost, speedBoostTime;

    // ---- the next target
    /// <summary>The next target is of this kind: the camera may follow it.</summary>
    public event Action<ETargetType>? NextTarget;

    private int m_TargetIdx;

    /// <summary>Index of the next target; writing it announces that target's kind.</summary>
    public int targetIdx
    {
        get => m_TargetIdx;
        set
        {
            m_TargetIdx = value;
            var targets = Level?.targets;
            if (targets is { Count: > 0 } && value >= 0 && value <= targets.Count - 1)
                NextTarget?.Invoke(targets[value].Type);
        }
    }

    // ---- fever
    /// <summary>Fever started (true) or ended (false).</summary>
    public event Action<bool>? FeverChanged;
    /// <summary>A great (false) or perfect (true) jump earned fever.</summary>
    public event Action<bool>? FeverGained;
    /// <summary>The runner ran into a stack: the fever earned so far is lost.</summary>
    public event Action? FeverLost;

    private bool m_Fever;

    /// <summary>The fever is on: taps fly long jumps onto whole stacks.</summary>
    public bool fever
    {
        get => m_Fever;
        set
        {
            if (m_Fever == value) return;
            m_Fever = value;
            FeverChanged?.Invoke(value);
        }
    }

    public void GainFever(bool perfect) => FeverGained?.Invoke(perfect);
    public void LoseFever() => FeverLost?.Invoke();

    // ---- what the run asks of the player
    /// <summary>The first level's lesson wants a tap now (true) or no longer (false); asked every frame it holds.</summary>
    public event Action<bool>? TutorialTapAsked;
    /// <summary>The hop lesson waits for a tap (true) or is over (false).</summary>
    public event Action<bool>? HopTapAsked;

    /// <summary>The wall ahead is taller than the tower and the player has not been told what it asks (true), or no longer (false).</summary>
    public event Action<bool>? WallHintAsked;

    public void AskTutorialTap(bool asked) => TutorialTapAsked?.Invoke(asked);
    public void AskWallHint(bool asked) => WallHintAsked?.Invoke(asked);
    public void AskHopTap(bool asked) => HopTapAsked?.Invoke(asked);

    // ---- the finish
    /// <summary>The run has reached its finish: nothing more is earned on the road.</summary>
    public event Action? FinishReached;
    /// <summary>The tower left the long-jump platform: the flown distance counts from here.</summary>
    public event Action? LongJumpLaunched;

    public void ReachFinish() => FinishReached?.Invoke();
    public void LaunchLongJump() => LongJumpLaunched?.Invoke();

    // ---- how the run ends; the level scene hands these on to the flow and the hotel
    /// <summary>The run is won, for this reason (the flow's win causes).</summary>
    public event Action<string>? Won;
    /// <summary>The tower is to be kept for the next level: this many of it, or -1 for as many as the configuration keeps.</summary>
    public event Action<int>? TowerKept;
    /// <summary>The tower passed the last wall: it moves into the hotel.</summary>
    public event Action? TowerHoused;

    /// <summary>The run earned coins on its way (a character boarding the train); the level scene pays them in.</summary>
    public event Action<int>? CoinsEarned;

    public void Win(string cause) => Won?.Invoke(cause);
    public void EarnCoins(int coins) => CoinsEarned?.Invoke(coins);
    public void KeepTower(int amount) => TowerKept?.Invoke(amount);
    public void HouseTower() => TowerHoused?.Invoke();

    /// <summary>Taps play the run: the level is being played, and not on the frame the title's tap started it.</summary>
    public static bool TapsCount
        => (FSMManager.Instance is not { } fsm || fsm.CurrentPhase == GamePhase.GAME)
           && Engine.Timing.Time.FrameCount != HumanManager.PlayFrame;
}
