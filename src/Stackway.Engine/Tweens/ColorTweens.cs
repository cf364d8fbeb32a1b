using Stackway.Engine.Rendering;

namespace Stackway.Engine.Tweens;

public abstract partial class Tween
{
    /// <summary>Blends to <paramref name="target"/>; overshooting easings stay between the two colours.</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color target, float duration)
        => new(getter, setter, target, duration, Color.Lerp, DefaultEase);

    /// <summary>Tweens only the alpha of a colour property, leaving its red, green and blue to others.</summary>
    public static Tweener<float> FadeColor(Func<Color> getter, Action<Color> setter, float alpha, float duration)
    {
        if (getter == null) throw new ArgumentNullException(nameof(getter));
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        return To(() => getter().A, a => setter(getter().WithAlpha(a)), alpha, duration);
    }
}
