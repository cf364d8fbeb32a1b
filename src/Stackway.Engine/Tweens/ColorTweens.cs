using Stackway.Engine.Rendering;

namespace Stackway.Engine.Tweens;

public abstract partial class Tween
{
    /// <summary>Blends to <paramref name="target"/>; overshooting easings stay between the two colours.</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color target, float duration)
        => new(getter, setter, target, duration, Color.Lerp, DefaultEase);
}
