using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;
using Stackway.Character;
using Color = Stackway.Engine.Rendering.Color;

using Stackway.UI.Views;

namespace Stackway.UI;

/// <summary>Two colours a gauge tween runs between.</summary>
public readonly record struct FeverColor(Color m_BaseColor, Color m_EndColor);

/// <summary>
/// The fever gauge inside the HUD: great and perfect jumps fill it; full, it starts the fever and
/// drains over <see cref="m_FeverConsumeSpeed"/> seconds, then ends it and hides.
/// </summary>
public class FeverBarView : Window
{
    /// <summary>The run whose fever this gauge starts and ends; the HUD hands it over.</summary>
    public RunState? run;

    /// <summary>The gauge has drained: the fever is over.</summary>
    public static event Action EventOnFeverEnd { add => EventOnFeverEndSlot.Ref += value; remove => EventOnFeverEndSlot.Ref -= value; }
    private static readonly GameLocal<Action?> EventOnFeverEndSlot = new();

    public Image? m_InnerBar;
    /// <summary>Shows what a miss took away running out; the gauge itself is empty at once.</summary>
    public Image? m_DrainBar;
    public Tween? m_DrainTween;
    /// <summary>Seconds the lost gauge takes to run out before the gauge fades.</summary>
    public const float LossDrainSeconds = 0.5f;
    /// <summary>Gauge gained by a great jump; a perfect one gains twice this.</summary>
    public float m_FillAmount = 0.125f;
    /// <summary>Seconds the full gauge takes to drain during the fever.</summary>
    public float m_FeverConsumeSpeed = 6f;
    /// <summary>Each fill flashes from the base colour to the end colour; the drain pulses between its pair.</summary>
    public FeverColor m_BaseColors = new(Color.White, Color.FromHex(0xFFB21A));
    public FeverColor m_ConsumeColors = new(Color.FromHex(0xFF4D6D), Color.FromHex(0xFFD23F));
    public float m_CurrentAmount;
    public Tween? m_FillBarTween, m_InnerBarTween;

    /// <summary>Seconds one fill takes to show.</summary>
    public const float FillSeconds = 0.5f;
    /// <summary>Vertical room the restart button needs above the gauge.</summary>
    public const float RestartButtonRoom = 200f;

    /// <summary>Between the gauge filling up and having drained: the fever runs.</summary>
    public bool Consuming { get; private set; }

    public float CurrentAmount
    {
        get => m_CurrentAmount;
        set
        {
            m_CurrentAmount = Math.Clamp(value, 0f, 1f);
            if (m_InnerBar != null) m_InnerBar.FillAmount = m_CurrentAmount;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (Configs.GameSettings.game_restart_active)
        {
            var rt = RectTransform.Of(GameObject);
            rt.AnchoredPosition -= new Vector2(0, RestartButtonRoom);
        }
        CurrentAmount = m_CurrentAmount;
    }

    protected override void OnDestroySpecific() => EventOnFeverEndSlot.Value = null;

    public void ShowFever(bool _Perfect)
    {
        StopDrain();
        Show();
        IncreaseBar(_Perfect);
    }

    public void IncreaseBar(bool _Perfect)
    {
        // a fill still showing counts in full first, so quick jumps add up
        if (m_FillBarTween is { IsActive: true, IsComplete: false }) m_FillBarTween.Complete();
        float target = Math.Clamp(m_CurrentAmount + m_FillAmount * (_Perfect ? 2 : 1), 0f, 1f);
        ChangeBarValue(target, FillSeconds, () =>
        {
            if (m_CurrentAmount >= 1) OnFeverReached();
        });
        FlashInnerBar(m_BaseColors.m_BaseColor, m_BaseColors.m_EndColor, 0.15f, false);
    }

    /// <summary>Moves the gauge to <paramref name="_EndValue"/>; a change still running finishes at once first.</summary>
    public void ChangeBarValue(float _EndValue, float _Duration, Action? OnComplete, Ease ease = Ease.OutQuad)
    {
        if (m_FillBarTween is { IsActive: true, IsComplete: false }) m_FillBarTween.Complete();
        m_FillBarTween = Tween.To(() => CurrentAmount, v => CurrentAmount = v, _EndValue, _Duration)
            .SetEase(ease).SetTarget(this)
            .OnComplete(() =>
            {
                CurrentAmount = _EndValue;
                OnComplete?.Invoke();
            });
    }

    public void FlashInnerBar(Color _StartColor, Color _EndColor, float _Duration, bool _Looping)
    {
        if (m_InnerBar == null) return;
        if (m_InnerBarTween is { IsActive: true, IsComplete: false }) m_InnerBarTween.Complete();
        m_InnerBar.Color = _StartColor;
        var bar = m_InnerBar;
        var t = Tween.To(() => bar.Color, c => bar.Color = c, _EndColor, _Duration).SetEase(Ease.Linear).SetTarget(this);
        if (_Looping) t.SetLoops(-1, LoopType.Yoyo);
        m_InnerBarTween = t;
    }

    public void OnFeverReached()
    {
        if (run != null) run.fever = true;
        Character.Pause.SetCameraTrigger("fever");
        Consuming = true;
        // a steady drain reads as time running out
        ChangeBarValue(0, m_FeverConsumeSpeed, OnFeverEnd, Ease.Linear);
        FlashInnerBar(m_ConsumeColors.m_BaseColor, m_ConsumeColors.m_EndColor, 0.3f, true);
    }

    public void OnFeverEnd()
    {
        Consuming = false;
        Hide();
        if (run != null) run.fever = false;
        EventOnFeverEndSlot.Value?.Invoke();
    }

    public void Reset() => CurrentAmount = 0;

    /// <summary>
    /// A miss: the fever earned so far is gone at once, as the run counts it, but the gauge shows it
    /// running out before it fades, so the loss reads as a loss and not as a blink.
    /// </summary>
    public void Lose()
    {
        float had = m_InnerBar != null ? m_InnerBar.FillAmount : m_CurrentAmount;
        CurrentAmount = 0;
        StopDrain();
        if (m_DrainBar == null || had <= 0 || !Visible)
        {
            Hide();
            return;
        }
        var bar = m_DrainBar;
        bar.FillAmount = had;
        m_DrainTween = Tween.To(() => bar.FillAmount, v => bar.FillAmount = v, 0f, LossDrainSeconds)
            .SetEase(Ease.InQuad).SetTarget(this).OnComplete(Hide);
    }

    private void StopDrain()
    {
        m_DrainTween?.Kill();
        m_DrainTween = null;
        if (m_DrainBar != null) m_DrainBar.FillAmount = 0;
    }
}
