using System.Runtime.InteropServices;
using Stackway.Engine.Diagnostics;

namespace Stackway;

/// <summary>
/// The ways a running game is told to stop from outside: SIGTERM, SIGINT or SIGHUP (a session logging
/// out, Ctrl+C, a closed terminal), or an error nobody caught on another thread. Each becomes a quit
/// request the frame loop sees between two frames, so the progress is written on the game's thread;
/// a signal then leaves with 0, an error with <see cref="CrashExitCode"/>.
/// </summary>
internal sealed class WayOut : IDisposable
{
    public const int CrashExitCode = 70;
    /// <summary>A game that has not stopped this long after a signal leaves without its save.</summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(1.8);

    private readonly List<PosixSignalRegistration> _signals = new();
    private readonly ManualResetEventSlim _left = new();
    private readonly int _gameThread = Environment.CurrentManagedThreadId;
    private readonly object _gate = new();
    private Action? _quit;
    private Timer? _deadline;
    private volatile string? _reason;
    private volatile bool _crashed;

    /// <summary>What asked the game to stop ("SIGTERM", …); null while nothing has.</summary>
    public string? Reason => _reason;
    /// <summary>An error nobody caught on another thread asked the game to stop.</summary>
    public bool Crashed => _crashed;

    private WayOut() { }

    /// <summary>Starts listening; call on the game's thread before the host exists.</summary>
    public static WayOut Watch()
    {
        var w = new WayOut();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { w._signals.Add(PosixSignalRegistration.Create(signal, w.OnSignal)); }
            catch (PlatformNotSupportedException) { }
            catch (IOException e) { Log.Warning($"Cannot listen for {signal}: {e.Message}"); }
        }
        AppDomain.CurrentDomain.UnhandledException += w.OnUnhandled;
        return w;
    }

    /// <summary>How to ask the host to stop; a request that came before the host existed is passed on at once.</summary>
    public void Attach(Action quit)
    {
        lock (_gate)
        {
            _quit = quit;
            if (_reason != null) quit();
        }
    }

    private void Request(string reason)
    {
        lock (_gate)
        {
            if (_reason != null) return;
            _reason = reason;
            _quit?.Invoke();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // a second signal while the first is being handled takes the default way: leave at once
        if (_reason != null) return;
        context.Cancel = true;
        string name = context.Signal.ToString();
        Log.Info($"{name}: saving the progress and leaving.");
        Request(name);
        _deadline = new Timer(_ =>
        {
            if (_left.IsSet) return;
            Log.Error($"The game did not stop within {Deadline.TotalSeconds:0.0} s of {name}; leaving without saving.");
            Log.CloseFile();
            Environment.Exit(1);
        }, null, Deadline, Timeout.InfiniteTimeSpan);
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        // the game's own thread reports its errors where the frame loop is left (GameApp)
        if (Environment.CurrentManagedThreadId == _gameThread) return;
        Log.Error($"An error nobody caught stops the game: {e.ExceptionObject}");
        _crashed = true;
        Request("an error on another thread");
        // the process ends when this returns: give the game's thread the time to write the progress
        _left.Wait(Deadline);
    }

    /// <summary>The game's thread has saved what it could: nothing waits for it any more.</summary>
    public void Left() => _left.Set();

    public void Dispose()
    {
        Left();
        _deadline?.Dispose();
        foreach (var r in _signals) r.Dispose();
        _signals.Clear();
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        // nothing can wait on it now: the handlers and the deadline are gone
        _left.Dispose();
    }
}
