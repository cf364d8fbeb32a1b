using Stackway.Engine.UI;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.UI.Views;

/// <summary>
/// The linear fade shared by <see cref="View{T}"/> and <see cref="Window"/>: input stops at once in both
/// directions and comes back only when a fade-in has finished.
/// </summary>
internal static class ViewFade
{
    public static void Init(CanvasGroup group, ref bool visible)
    {
        visible = false;
        if (group == null) return;
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    public static void Transition(CanvasGroup group, bool toVisible, bool instant, float fadeIn, float fadeOut,
        ref bool visible, ref float startTime, ref float duration, ref bool inTransition)
    {
        visible = toVisible;
        startTime = (float)Time.GameTime;
        inTransition = true;
        duration = instant ? 0 : toVisible ? fadeIn : fadeOut;
        if (group == null) return;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    public static void Update(CanvasGroup group, bool visible, float startTime, float duration, ref bool inTransition)
    {
        if (!inTransition) return;
        float t = ((float)Time.GameTime - startTime) / duration;
        // an instant transition divides by zero: NaN or infinity, never below 1, so it ends here
        if (t < 1)
        {
            if (group != null) group.Alpha = visible ? t : 1 - t;
            return;
        }
        inTransition = false;
        if (group == null) return;
        group.Alpha = visible ? 1 : 0;
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
    }

    /// <summary>The group on the view's own object, made when the view brought none.</summary>
    public static CanvasGroup GroupOf(Engine.Scenes.GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
}
