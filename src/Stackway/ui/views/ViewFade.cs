using System.Collections;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.UI;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.UI.Views;

/// <summary>
/// Everything a fade does to a view's canvas group. A view's own fade is linear in game time: input stops
/// at once in both directions and comes back only when a fade-in has finished. Panels offer an eased fade
/// in real time for animated controls.
/// </summary>
internal static class ViewFade
{
    /// <summary>The group on the view's own object, made when the view brought none.</summary>
    public static CanvasGroup GroupOf(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    /// <summary>How every view starts: invisible, taking no input.</summary>
    public static void Hidden(CanvasGroup group)
    {
        if (group == null) return;
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    public static void StopInput(CanvasGroup group)
    {
        if (group == null) return;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    /// <summary>
    /// The alpha at <paramref name="t"/> of a fade (0 its start, 1 its end); false once the fade is over.
    /// An instant fade divides by zero: NaN or infinity, never below 1, so it is over at its first step.
    /// </summary>
    public static bool Fading(CanvasGroup group, bool visible, float t)
    {
        if (!(t < 1)) return false;
        // a held fade stands before its start
        if (group != null) group.Alpha = Math.Clamp(visible ? t : 1 - t, 0f, 1f);
        return true;
    }

    /// <summary>The end of a fade: fully there and taking input, or gone.</summary>
    public static void Settled(CanvasGroup group, bool visible)
    {
        if (group == null) return;
        group.Alpha = visible ? 1 : 0;
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
    }

    /// <summary>
    /// Eases the group's alpha from <paramref name="from"/> to <paramref name="to"/> over
    /// <paramref name="seconds"/> of real time, after <paramref name="wait"/> seconds of game time, then
    /// calls <paramref name="done"/>.
    /// </summary>
    public static IEnumerator Eased(CanvasGroup group, float from, float to, float seconds, float wait, Action done)
    {
        if (wait > 0) yield return new WaitForSeconds(wait);
        float elapsed = 0;
        while (elapsed < seconds)
        {
            if (group != null) group.Alpha = EaseInOutQuad(from, to, elapsed, seconds);
            yield return null;
            elapsed = Math.Min(seconds, elapsed + Time.UnscaledDeltaTime);
        }
        if (group != null) group.Alpha = to;
        done();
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
