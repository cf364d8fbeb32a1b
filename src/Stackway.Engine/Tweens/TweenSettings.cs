namespace Stackway.Engine.Tweens;

/// <summary>Fluent settings and callbacks; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.Ease = ease; return tween; }

    /// <summary><paramref name="loops"/> cycles; -1 (or any negative) for endless, 0 counts as 1.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.HasStarted || tween.Parent != null) throw new InvalidOperationException("The delay is fixed once the tween plays or is nested.");
        tween.Delay = Math.Max(0, seconds);
        return tween;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween runs on unscaled time (menus, fades).</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween { tween.IgnoreTimeScale = ignoreTimeScale; return tween; }

    public static T SetTarget<T>(this T tween, object target) where T : Tween { tween.Target = target; return tween; }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween { tween.AutoKill = autoKill; return tween; }

    // Each callback setter replaces the previous callback of that kind.

    /// <summary>Once, when the delay has passed and the first value is about to apply.</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween { tween.StartAction = action; return tween; }
    /// <summary>After every applied step.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.UpdateAction = action; return tween; }
    /// <summary>At the end of every cycle.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween { tween.StepCompleteAction = action; return tween; }
    /// <summary>Once, when the last cycle ends or the tween is completed.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.CompleteAction = action; return tween; }
    /// <summary>When killed, by hand or after completing; not when dropped with its destroyed target.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween { tween.KillAction = action; return tween; }
}
