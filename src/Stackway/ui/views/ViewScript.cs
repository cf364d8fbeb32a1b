using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.UI;

namespace Stackway.UI.Views;

/// <summary>
/// A view without a fade of its own: a panel shown and hidden the moment it is asked, the same frame, by
/// switching its container on and off. It starts hidden; its wake-up runs the overridden
/// <see cref="Hide"/>. <see cref="FadeIn"/> and <see cref="FadeOut"/> are there for animated controls;
/// the panel's own code only switches.
/// </summary>
public abstract class ViewScript<T> : View<T> where T : ViewScript<T>
{
    public GameObject? container;

    /// <summary>The group the panel drives: the view's own group, named as panels name it.</summary>
    public CanvasGroup fade { get => m_Group; set => m_Group = value; }

    /// <summary>The panel is up; other screens read it to keep out of its way.</summary>
    public bool active => m_Visible;

    /// <summary>Seconds of the fade-out after its wait.</summary>
    public const float FadeOutSeconds = 0.5f;

    private Routine? _fading;
    // an Esc that closed a kit screen must not close the panel under it as well
    private bool _kitOpenLastFrame;

    protected override void Awake()
    {
        UiFocus.KeysElsewhere ??= GameTaps.KeysElsewhere;
        Init();
        Hide();
    }

    public override void Show()
    {
        StopFade();
        container?.SetActive(true);
        SetAtOnce(true);
    }

    public override void Hide()
    {
        StopFade();
        container?.SetActive(false);
        if (m_Visible) SetAtOnce(false);
    }

    public override void ShowInstant() => Show();
    public override void HideInstant() => Hide();

    /// <summary>Switches the container on and eases the panel in over <paramref name="duration"/> seconds; it is up at the end.</summary>
    public virtual void FadeIn(float duration)
    {
        Reveal(0);
        _fading = StartRoutine(ViewFade.Eased(m_Group, 0, 1, duration, 0, () => SetAtOnce(true)));
    }

    /// <summary>
    /// Switches the container on at full alpha and, after <paramref name="wait"/> seconds, eases it out; at
    /// the end the container stays on and the panel counts as up, invisible.
    /// </summary>
    public virtual void FadeOut(float wait)
    {
        Reveal(1);
        _fading = StartRoutine(ViewFade.Eased(m_Group, 1, 0, FadeOutSeconds, wait, () => m_Visible = true));
    }

    // the container on and taking input while an eased fade runs over it
    private void Reveal(float alpha)
    {
        StopFade();
        container?.SetActive(true);
        if (m_Group == null) return;
        m_Group.Alpha = alpha;
        m_Group.Interactable = m_Group.BlocksRaycasts = true;
    }

    private void StopFade()
    {
        StopRoutine(_fading);
        _fading = null;
    }

    /// <summary>Esc was pressed this frame for the panel: not for a kit screen over it, nor the one that closed it.</summary>
    protected bool BackPressed => GameInput.GetKeyDown(Key.Escape) && !GameTaps.KitScreenOpen && !_kitOpenLastFrame;

    protected override void LateUpdate() => _kitOpenLastFrame = GameTaps.KitScreenOpen;
}
