using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;

namespace Stackway.Engine.Tweens;

/// <summary>
/// Advances every live tween once per frame, after the components' Update, in creation order. Tweens
/// created during the pass wait for the next frame; finished, killed and nested ones leave the list,
/// and a tween whose target object was destroyed is dropped without callbacks.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    public static TweenSystem Instance => InstanceSlot.Value;
    private static readonly GameLocal<TweenSystem> InstanceSlot = new(() => new());

    private readonly List<Tween> _tweens = new();
    private int _nextId;

    private TweenSystem() { }

    public FramePhase Phase => FramePhase.Update;
    public int Order => 0;

    /// <summary>Top-level tweens still alive (nested ones are counted by their sequence).</summary>
    public int ActiveCount
    {
        get { int n = 0; foreach (var t in _tweens) if (t.IsActive && t.Parent == null) n++; return n; }
    }

    /// <summary>A live tween runs on real time: it moves even while the game's time stands still.</summary>
    public bool AnyUnscaled
    {
        get { foreach (var t in _tweens) if (t.IsActive && t.Parent == null && t.IgnoreTimeScale) return true; return false; }
    }

    internal int Register(Tween tween)
    {
        _tweens.Add(tween);
        Runtime.EnsureSystem(this);
        return ++_nextId;
    }

    public void Tick()
    {
        int n = _tweens.Count;
        double scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.Parent != null) continue;
                if (t.TargetDestroyed()) { t.KillInternal(false); continue; }
                try
                {
                    t.Tick(t.IgnoreTimeScale ? unscaled : scaled);
                }
                catch (Exception e) when (!Runtime.RethrowExceptions)
                {
                    Log.Error($"Tween {t.Id}: {e}");
                    t.KillInternal(false);
                }
            }
        }
        finally
        {
            _tweens.RemoveAll(static t => !t.IsActive || t.Parent != null);
        }
    }

    public void Reset()
    {
        foreach (var t in _tweens) t.KillInternal(false);
        _tweens.Clear();
        _nextId = 0;
        Tween.DefaultEase = Ease.OutQuad;
    }

    /// <summary>Runs <paramref name="action"/> on each live top-level tween of the target; returns how many.</summary>
    internal int ForEachOf(object? target, Action<Tween>? action)
    {
        int count = 0;
        int n = _tweens.Count; // callbacks may add tweens; those are not of this call
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            if (target != null && !Tween.SameTarget(t.Target, target)) continue;
            count++;
            action?.Invoke(t);
        }
        return count;
    }
}
