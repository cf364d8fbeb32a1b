/*
 * Swells an interface element and shrinks it back through one tween sequence, which restarts from
 * its own completion callback while looping is on. StopSequence gives that sequence another
 * completion callback instead of killing it mid-swell, and OnDestroy kills whatever is left.
 */
using System.Numerics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;

namespace Stackway.UI.Views;

/// <summary>Pulses an interface element's scale: out and back, after a delay, once or forever.</summary>
public sealed class ScaleUIEffect : Component
{
    public float m_Duration = 0.35f;
    public float m_ScaleFactor = 1.12f;
    public float m_Delay = 0.6f;
    public bool m_IsLooping = true;
    public bool m_StartLaunch = true;
    public Sequence? m_ScaleSequence;

    private Vector2 _restScale = Vector2.One;

    protected override void Start()
    {
        if (m_StartLaunch) LaunchSequence();
    }

    public void LaunchSequence()
    {
        var rt = RectTransform.Of(GameObject);
        m_ScaleSequence?.Kill();
        _restScale = rt.LocalScale;
        // Two yoyo loops make one trip out and one back, so a pulse lasts twice m_Duration: 0.7 s
        // at 0.35, or 1.3 s a cycle with the 0.6 s delay.
        var pulse = Tween.To(() => rt.LocalScale, s => rt.LocalScale = s, _restScale * m_ScaleFactor, m_Duration)
            .SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        // Without auto-kill off, the finished sequence could not be restarted.
        m_ScaleSequence = Tween.NewSequence().AppendInterval(m_Delay).Append(pulse)
            .SetAutoKill(false).SetTarget(rt);
        m_ScaleSequence.OnComplete(() =>
        {
            if (m_IsLooping) m_ScaleSequence?.Restart();
        });
    }

    /// <summary>Ends the pulse when its current cycle completes, back at the scale it started from.</summary>
    public void StopSequence()
    {
        if (m_ScaleSequence == null) return;
        // Held locally, so a sequence launched meanwhile is not cleared by this one's end.
        var seq = m_ScaleSequence;
        var rt = RectTransform.Of(GameObject);
        seq.OnComplete(() =>
        {
            rt.LocalScale = _restScale;
            seq.Kill();
            if (m_ScaleSequence == seq) m_ScaleSequence = null;
        });
    }

    protected override void OnDestroy() => m_ScaleSequence?.Kill();
}
