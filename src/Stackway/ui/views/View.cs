using Stackway.Core;
using Stackway.Engine.UI;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.UI.Views;

/// <summary>
/// A screen: a block of interface under one canvas group that fades in and out, and the scene's one
/// instance of its class. Every screen is one: <see cref="GamePhaseView{T}"/> follows a game phase,
/// <see cref="Window"/> is a sub-panel of which any number live side by side, <see cref="ViewScript{T}"/> a
/// panel shown and hidden at once. Concrete views build their elements before calling this Awake,
/// override <see cref="Show"/> and <see cref="Hide"/> and call the base first.
/// </summary>
public abstract class View<T> : SingletonMB<T> where T : View<T>
{
    public float m_FadeInDuration = 0.3f;
    public float m_FadeOutDuration = 0.3f;
    public CanvasGroup m_Group = null!; // the view's own unless it brought one, taken in Init
    public bool m_Visible;
    public float m_StartTime;
    public float m_Duration;
    public bool m_InTransition;

    public bool Visible => m_Visible;
    public bool InTransition => m_InTransition;

    protected override void Awake()
    {
        UiFocus.KeysElsewhere ??= GameTaps.KeysElsewhere;
        Init();
    }

    public virtual void Init()
    {
        m_Group ??= ViewFade.GroupOf(GameObject);
        m_Visible = false;
        ViewFade.Hidden(m_Group);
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

    protected override void Update() => Step();

    /// <summary>Starts a fade to <paramref name="_Visible"/>; an instant one ends at the next <see cref="Step"/>.</summary>
    public void Transition(bool _Visible, bool _Instant)
    {
        if (!_Instant && _Visible != m_Visible) Audio.GameSounds.Swish(_Visible);
        m_Visible = _Visible;
        m_StartTime = (float)Time.GameTime;
        m_InTransition = true;
        m_Duration = _Instant ? 0 : _Visible ? m_FadeInDuration : m_FadeOutDuration;
        ViewFade.StopInput(m_Group);
    }

    /// <summary>Brings the group to where the current transition stands now; the view's update runs it every frame.</summary>
    protected void Step()
    {
        if (!m_InTransition) return;
        float t = ((float)Time.GameTime - m_StartTime) / m_Duration;
        if (ViewFade.Fading(m_Group, m_Visible, t)) return;
        m_InTransition = false;
        ViewFade.Settled(m_Group, m_Visible);
    }

    /// <summary>A fade-in that has not begun yet waits a frame longer (another screen is still leaving).</summary>
    protected void HoldFadeIn()
    {
        if (m_Visible && m_InTransition) m_StartTime = (float)Time.GameTime;
    }

    /// <summary>Shows or hides the view this moment, not at its next update: for panels that have no fade.</summary>
    protected void SetAtOnce(bool visible)
    {
        Transition(visible, true);
        Step();
    }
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
