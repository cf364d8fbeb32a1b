using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;
using Stackway.Engine.UI;

namespace Stackway.UI;

/// <summary>
/// A touch area that goes on to the next level: the screen fades to <see cref="clip"/>, then "main"
/// loads. The group's interactable flag is the one-shot guard, so a second touch during the fade does nothing.
/// </summary>
public sealed class NextLevelButton : Component, IPointerDownHandler
{
    public CanvasGroup? canvas;
    public Image? clip;
    /// <summary>The scene loader that goes on.</summary>
    public SceneLoader? Loader;
    /// <summary>Seconds of the fade before the load.</summary>
    public const float FadeSeconds = 0.5f;

    public void OnPointerDown(PointerEventData e)
    {
        if (canvas == null || !canvas.Interactable) return;
        canvas.Interactable = false;
        var image = clip;
        if (image == null)
        {
            Loader?.LoadScene(SceneNames.Main, false);
            return;
        }
        var start = image.Color;
        Tween.Value(start.A, 1f, FadeSeconds, a => image.Color = start.WithAlpha(a)).SetTarget(image)
            .OnComplete(() => Loader?.LoadScene(SceneNames.Main, false));
    }
}
