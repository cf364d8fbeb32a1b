using System.Runtime.CompilerServices;

namespace Stackway.Engine.Base;

/// <summary>
/// One running game: its objects, scenes, clocks, input, systems, stores and the game's own state all
/// live in <see cref="GameLocal{T}"/> slots of an instance. The static API (Runtime, Time, GameInput,
/// singletons, GameData.data …) reads the <see cref="Current"/> one.
/// </summary>
/// <remarks>
/// Current is the instance entered on this logical flow, else <see cref="Default"/>, the one the real
/// game runs in. The flow is an AsyncLocal: tasks, timers and threads started inside an instance see
/// it, after awaits too; threads made outside every instance (a physics worker pool made at start-up,
/// the thread pool's own work) see Default, which is the game's.
/// </remarks>
public sealed class GameInstance
{
    private static readonly AsyncLocal<GameInstance?> Entered = new();
    private static int _slotCount;

    /// <summary>The process-wide instance: the window app and the command-line tools run here.</summary>
    public static GameInstance Default { get; } = new("default");

    public static GameInstance Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _anyEntered ? Entered.Value ?? Default : Default;
    }

    // the real game never enters an instance: until something does, every read may skip the flow's lookup
    private static volatile bool _anyEntered;

    internal static bool AnyEntered
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _anyEntered;
    }

    private readonly object _gate = new();
    private object[] _cells = new object[Math.Max(64, Volatile.Read(ref _slotCount))];

    public string Name { get; }

    public GameInstance(string? name = null) => Name = name ?? "game";

    public override string ToString() => Name;

    /// <summary>Makes this the current instance of the calling flow until the scope is disposed.</summary>
    public Scope Enter()
    {
        _anyEntered = true;
        var before = Entered.Value;
        Entered.Value = this;
        return new Scope(before);
    }

    /// <summary>Runs <paramref name="body"/> with this instance current.</summary>
    public void Run(Action body)
    {
        using (Enter()) body();
    }

    public T Run<T>(Func<T> body)
    {
        using (Enter()) return body();
    }

    /// <summary>A new instance, entered: the rest of the calling flow (a test's constructor, body and Dispose) runs in it.</summary>
    public static GameInstance EnterNew(string? name = null)
    {
        var g = new GameInstance(name);
        g.Enter();
        return g;
    }

    public readonly struct Scope : IDisposable
    {
        private readonly GameInstance? _before;
        internal Scope(GameInstance? before) => _before = before;
        public void Dispose() => Entered.Value = _before;
    }

    internal static int AllocateSlot() => Interlocked.Increment(ref _slotCount) - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Box<T> Cell<T>(int index, Func<GameInstance, T>? initial)
    {
        var cells = _cells;
        if ((uint)index < (uint)cells.Length)
        {
            var known = cells[index];
            if (known != null) return Unsafe.As<Box<T>>(known);
        }
        return MakeCell(index, initial);
    }

    // cells are only made under the gate, and a grown array copies the made ones, so a reader that
    // saw the old array still finds the same box
    private Box<T> MakeCell<T>(int index, Func<GameInstance, T>? initial)
    {
        lock (_gate)
        {
            if (index < _cells.Length && _cells[index] is Box<T> made) return made;
            // the initial value may itself read slots, which may grow the array
            var box = new Box<T>(initial != null ? initial(this) : default!);
            if (index < _cells.Length && _cells[index] is Box<T> meanwhile) return meanwhile;
            if (index >= _cells.Length)
            {
                var grown = new object[Math.Max(index + 1, Math.Max(_cells.Length * 2, Volatile.Read(ref _slotCount)))];
                Array.Copy(_cells, grown, _cells.Length);
                grown[index] = box;
                Volatile.Write(ref _cells, grown);
            }
            else Volatile.Write(ref _cells[index], box);
            return box;
        }
    }
}

/// <summary>
/// A static's value per <see cref="GameInstance"/>. Declared static readonly beside the member it backs;
/// each instance starts from <c>initial()</c> (or default) on first use.
/// </summary>
public sealed class GameLocal<T>
{
    private readonly int _index = GameInstance.AllocateSlot();
    private readonly Func<GameInstance, T>? _initial;

    public GameLocal() { }

    public GameLocal(Func<T> initial) => _initial = _ => initial();

    /// <summary>The first value may depend on the instance it is made for.</summary>
    public GameLocal(Func<GameInstance, T> initial) => _initial = initial;

    // the default instance's cell, kept at hand for the game's hot paths (singletons, clocks, input)
    private Box<T>? _inDefault;

    /// <summary>The current instance's value as a variable: read, assign, +=, pass by ref.</summary>
    public ref T Ref
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var known = _inDefault;
            if (known != null && !GameInstance.AnyEntered) return ref known.Value;
            return ref CurrentCell().Value;
        }
    }

    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Ref;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set => Ref = value;
    }

    private Box<T> CurrentCell()
    {
        var game = GameInstance.Current;
        var cell = game.Cell(_index, _initial);
        if (game == GameInstance.Default) _inDefault = cell;
        return cell;
    }

    /// <summary>The value in another instance.</summary>
    public ref T In(GameInstance game) => ref game.Cell(_index, _initial).Value;
}

/// <summary>One slot's value in one instance; readers keep a reference to it.</summary>
internal sealed class Box<T>(T value)
{
    public T Value = value;
}
