using Stackway.Core;
using Stackway.Engine.UI;

namespace Stackway.UI.Views;

/// <summary>
/// A screen that fades in and out and is the scene's one instance of its class. Concrete views build
/// their elements before calling this Awake, override <see cref="Show"/> and <see cref="Hide"/> and call
/// the base first.
/// </summary>
public abstract class View<T> : SingletonMB<T> where T : View<T>
{
    public float m_FadeInDuration = 0.3f;
    public float m_FadeOutDuration = 0.3f;
    public CanvasGroup m_Group;
    public bool m_Visible;
    public float m_StartTime;
    public float m_Duration;
    public bool m_InTransition;

    public bool Visible => m_Visible;
    public bool InTransition => m_InTransition;

    protected override void Awake() => Init();

    public virtual void Init()
    {
        m_Group ??= ViewFade.GroupOf(GameObject);
        ViewFade.Init(m_Group, ref m_Visible);
    }

    public virtual void Show() => Transition(true, false);
    public virtual void ShowInstant() => Transition(true, true);

    public virtual void Hide()
    {
        if (m_Visible) Transition(false, false);
    }

    public virtual void HideInstant()
    {
        if (m_Visible) Transition(false, true);
    }

    protected override void Update() =>
        ViewFade.Update(m_Group, m_Visible, m_StartTime, m_Duration, ref m_InTransition);

    public void Transition(bool _Visible, bool _Instant) =>
        ViewFade.Transition(m_Group, _Visible, _Instant, m_FadeInDuration, m_FadeOutDuration,
            ref m_Visible, ref m_StartTime, ref m_Duration, ref m_InTransition);
}

/// <summary>A view bound to one game phase: it shows on a change to that phase and hides on any other.</summary>
public abstract class GamePhaseView<T> : View<T> where T : GamePhaseView<T>
{
    public GamePhase m_GamePhase;

    protected override void Awake()
    {
        base.Awake();
        FSMManager.EventOnGamePhaseChanged += OnGamePhasedChanged;
    }

    protected virtual void OnGamePhasedChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_NewPhase == m_GamePhase) Show();
        else Hide();
    }

    protected override void OnDestroySpecific() => FSMManager.EventOnGamePhaseChanged -= OnGamePhasedChanged;
}
