/*
 * Fades a panel in and out by handing its own state fields by reference to ViewFade, which
 * Transition starts and Update advances frame by frame until the fade ends.
 */
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;

namespace Stackway.UI.Views;

/// <summary>A fading sub-panel, like a view but not a singleton: any number live side by side.</summary>
public class Window : Component
{
    public float m_FadeInDuration = 0.3f;
    public float m_FadeOutDuration = 0.3f;
    public CanvasGroup m_Group;
    public bool m_Visible;
    public float m_StartTime;
    public float m_Duration;
    public bool m_InTransition;

    public bool Visible => m_Visible;

    protected override void Awake() => Init();

    public virtual void Init()
    {
        // A group assigned before Awake is kept.
        m_Group ??= ViewFade.GroupOf(GameObject);
        ViewFade.Init(m_Group, ref m_Visible);
    }

    public virtual void Show() => Transition(true, false);
    public virtual void ShowInstant() => Transition(true, true);

    public virtual void Hide()
    {
        // Fading out starts from full alpha, so hiding an already hidden window would flash it.
        // The flag drops when the fade begins, so a repeated Hide does not restart it.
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
