using Stackway.Engine.Scenes;

namespace Stackway.Engine.Animation;

/// <summary>Ticks every active, enabled <see cref="Animator"/> once a frame, in creation order.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    public static AnimatorSystem Instance => InstanceSlot.Value;
    private static readonly GameLocal<AnimatorSystem> InstanceSlot = new(() => new());

    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _pending = new();
    private bool _dirty, _ticking;

    public FramePhase Phase => FramePhase.Animation;
    public int Order => 0;

    internal void Add(Animator a)
    {
        Runtime.EnsureSystem(this);
        if (_animators.Contains(a) || _pending.Contains(a)) return;
        if (_ticking) { _pending.Add(a); return; }
        Insert(a);
    }

    private void Insert(Animator a)
    {
        // an object built inactive wakes later than younger ones: keep creation order anyway
        int i = _animators.Count;
        while (i > 0 && _animators[i - 1].Order > a.Order) i--;
        _animators.Insert(i, a);
    }

    internal void NoteDestroyed()
    {
        // removal waits for the end of a tick so indices stay put while callbacks run
        _dirty = true;
    }

    public void Tick()
    {
        _ticking = true;
        try
        {
            for (int i = 0; i < _animators.Count; i++)
            {
                var a = _animators[i];
                if (a.IsDestroyed || !a.IsActiveAndEnabled) continue;
                a.Evaluate(a.UpdateMode == AnimatorUpdateMode.UnscaledTime
                    ? Timing.Time.UnscaledDeltaTime
                    : Timing.Time.DeltaTime);
            }
        }
        finally
        {
            _ticking = false;
        }
        // animators woken during the pass start next frame
        foreach (var a in _pending) Insert(a);
        _pending.Clear();
        if (_dirty)
        {
            _dirty = false;
            _animators.RemoveAll(static a => a.IsDestroyed);
        }
    }

    public void Reset()
    {
        _animators.Clear();
        _pending.Clear();
        _dirty = _ticking = false;
    }
}
