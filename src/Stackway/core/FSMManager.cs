namespace Stackway.Core;

/// <summary>Turns the flow events into the game phase the views follow.</summary>
public class FSMManager : SingletonMB<FSMManager>
{
    /// <summary>Previous phase, next phase. Raised before <see cref="CurrentPhase"/> changes.</summary>
    public static event Action<GamePhase, GamePhase> EventOnGamePhaseChanged { add => EventOnGamePhaseChangedSlot.Ref += value; remove => EventOnGamePhaseChangedSlot.Ref -= value; }
    private static readonly GameLocal<Action<GamePhase, GamePhase>?> EventOnGamePhaseChangedSlot = new();

    // read once at wake-up: a configuration change mid-level must not switch the end screens
    private bool m_AutoUnlockActive;

    public GamePhase CurrentPhase { get; set; } = GamePhase.MAIN_MENU;

    protected override void Awake()
    {
        GameManager.EventOnPlay += OnPlay;
        m_AutoUnlockActive = Configs.AutoUnlock.active;
        GameManager.EventOnDefeat += OnDefeat;
        GameManager.EventOnWin += OnWin;
    }

    protected override void Start() => ChangePhase(GamePhase.MAIN_MENU);

    public void ChangePhase(GamePhase _GamePhase)
    {
        // subscribers still read the old phase from CurrentPhase
        EventOnGamePhaseChangedSlot.Value?.Invoke(CurrentPhase, _GamePhase);
        CurrentPhase = _GamePhase;
    }

    private void OnPlay() => ChangePhase(GamePhase.GAME);

    private void OnDefeat(bool alreadyLoose) => ChangePhase(m_AutoUnlockActive ? GamePhase.AUTO_UNLOCK : GamePhase.FAILURE);

    private void OnWin() => ChangePhase(m_AutoUnlockActive ? GamePhase.AUTO_UNLOCK : GamePhase.SUCCESS);

    protected override void OnDestroySpecific()
    {
        GameManager.EventOnPlay -= OnPlay;
        GameManager.EventOnDefeat -= OnDefeat;
        GameManager.EventOnWin -= OnWin;
        EventOnGamePhaseChangedSlot.Value = null;
    }
}
