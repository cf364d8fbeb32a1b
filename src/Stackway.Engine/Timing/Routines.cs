using System.Collections;

namespace Stackway.Engine.Timing;

/// <summary>Something a routine can yield to wait on. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting. Called once per frame in the routine phase.</summary>
    internal abstract bool KeepWaiting();
}

/// <summary>Waits game seconds: stops while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until = double.NaN;
    internal override bool KeepWaiting()
    {
        if (double.IsNaN(_until)) _until = Time.GameTime + seconds;
        return Time.GameTime < _until - 1e-9;
    }
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until = double.NaN;
    internal override bool KeepWaiting()
    {
        if (double.IsNaN(_until)) _until = Time.RealtimeSinceStartup + seconds;
        return Time.RealtimeSinceStartup < _until - 1e-9;
    }
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting() => !condition();
}

/// <summary>
/// A running timed routine: an iterator stepped once per frame in the routine phase. Nested iterators and
/// other routines can be yielded to wait for them. Stops with its owner's destruction or deactivation.
/// </summary>
public sealed class Routine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waiting;
    internal IRoutineOwner? Owner { get; }
    internal int StartFrame;
    public bool IsRunning { get; private set; } = true;

    internal Routine(IEnumerator body, IRoutineOwner? owner)
    {
        _stack.Push(body);
        Owner = owner;
    }

    internal override bool KeepWaiting() => IsRunning;

    public void Stop() => IsRunning = false;

    /// <summary>Runs until the next wait; returns false once finished.</summary>
    internal bool Step(bool first)
    {
        if (!IsRunning) return false;
        if (Owner is { RoutinesHalted: true })
        {
            IsRunning = false;
            return false;
        }
        if (!first && _waiting != null)
        {
            if (_waiting is YieldInstruction yi && yi.KeepWaiting()) return true;
            _waiting = null;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved = top.MoveNext();
            if (!IsRunning) return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _waiting = null;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case YieldInstruction yi:
                    _waiting = yi;
                    // instructions measured in time start counting from this frame
                    if (yi.KeepWaiting()) return true;
                    _waiting = null;
                    return true;
                default:
                    _waiting = null;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>What a routine runs for: it stops for good once its owner is gone or inactive.</summary>
public interface IRoutineOwner
{
    bool RoutinesHalted { get; }
}

/// <summary>Steps every running routine once per frame, in start order.</summary>
public static class Routines
{
    private static List<Routine?> Running => RunningSlot.Value;
    private static readonly GameLocal<List<Routine?>> RunningSlot = new(() => new()); // null: finished during this tick

    internal static Routine Start(IEnumerator body, IRoutineOwner? owner)
    {
        var r = new Routine(body, owner) { StartFrame = Time.FrameCount };
        // the first step runs at once, up to the first wait
        if (r.Step(first: true)) Running.Add(r);
        return r;
    }

    internal static void Tick()
    {
        int n = Running.Count;
        for (int i = 0; i < n; i++)
        {
            if (Running[i] is not { } r) continue;
            // a routine started this frame has already run its first step
            if (r.StartFrame == Time.FrameCount) continue;
            if (!r.Step(first: false)) Running[i] = null;
        }
        Running.RemoveAll(static r => r == null || !r.IsRunning);
    }

    internal static void StopOwnedBy(IRoutineOwner owner)
    {
        foreach (var r in Running) if (r != null && r.Owner == owner) r.Stop();
    }

    internal static void Reset()
    {
        foreach (var r in Running) r?.Stop();
        Running.Clear();
    }
}
