using System.Collections;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.UI;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.UI.Views;

/// <summary>
/// A panel shown by switching its container on and off. <see cref="FadeIn"/> and <see cref="FadeOut"/>
/// are there for animated controls; the panel's own code only switches.
/// </summary>
public class ViewScript : Component
{
    public GameObject container;
    public CanvasGroup fade;
    public bool active;

    /// <summary>Seconds of the fade-out after its wait.</summary>
    public const float FadeOutSeconds = 0.5f;

    private Routine _fading;

    protected override void Awake() => Hide();

    public virtual void Hide()
    {
        container?.SetActive(false);
        active = false;
    }

    public virtual void Show()
    {
        container?.SetActive(true);
        active = true;
    }

    public virtual void FadeIn(float duration)
    {
        container?.SetActive(true);
        if (fade != null) fade.Alpha = 0;
        StopRoutine(_fading);
        _fading = StartRoutine(Fade(0, 1, duration, 0));
    }

    public virtual void FadeOut(float wait)
    {
        container?.SetActive(true);
        if (fade != null) fade.Alpha = 1;
        StopRoutine(_fading);
        _fading = StartRoutine(Fade(1, 0, FadeOutSeconds, wait));
    }

    private IEnumerator Fade(float from, float to, float duration, float wait)
    {
        if (wait > 0) yield return new WaitForSeconds(wait);
        float elapsed = 0;
        while (elapsed < duration)
        {
            if (fade != null) fade.Alpha = EaseInOutQuad(from, to, elapsed, duration);
            yield return null;
            elapsed = Math.Min(duration, elapsed + Time.UnscaledDeltaTime);
        }
        if (fade != null) fade.Alpha = to;
        active = true;
    }

    /// <summary>Quadratic ease-in-out from a to b at t of d seconds.</summary>
    public static float EaseInOutQuad(float a, float b, float t, float d)
    {
        if (t >= d) return b;
        float u = t / (d / 2);
        if (u < 1) return a + (b - a) / 2 * u * u;
        u -= 1;
        return a - (b - a) / 2 * (u * (u - 2) - 1);
    }
}
