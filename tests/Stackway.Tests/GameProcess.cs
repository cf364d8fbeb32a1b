using System.Diagnostics;

namespace Stackway.Tests;

/// <summary>
/// The game as a process of its own, for what only shows between processes: locks, files several of them
/// append to, a process's own limits. Its log goes to <paramref name="stateHome"/>, never the player's.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    // a run that hangs fails its test instead of holding up the suite
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly Process _p;
    private readonly Task<string> _err;
    private Task<string> _out;

    private GameProcess(Process p)
    {
        _p = p;
        _err = p.StandardError.ReadToEndAsync();
    }

    /// <summary>Starts the game with <paramref name="args"/>; <paramref name="shell"/> is run first in the same process (for example "ulimit -n 64").</summary>
    public static GameProcess Start(string stateHome, IEnumerable<string> args, string shell = null)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string game = Path.Combine(AppContext.BaseDirectory, "Stackway.dll");
        var info = new ProcessStartInfo(shell == null ? host : "bash")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (shell != null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(shell + " && exec \"$0\" \"$@\"");
            info.ArgumentList.Add(host);
        }
        info.ArgumentList.Add(game);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = stateHome;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(stateHome, "data");
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        return new GameProcess(Process.Start(info)!);
    }

    /// <summary>Runs the game to its end: exit code, standard output, standard error.</summary>
    public static (int Code, string Out, string Err) Run(string stateHome, IEnumerable<string> args, string shell = null)
    {
        using var p = Start(stateHome, args, shell);
        return p.Wait();
    }

    /// <summary>The next line the game prints on standard output; null once it has ended.</summary>
    public string ReadLine() => _out == null ? _p.StandardOutput.ReadLine() : throw new InvalidOperationException("output already read to the end");

    public (int Code, string Out, string Err) Wait()
    {
        _out ??= _p.StandardOutput.ReadToEndAsync();
        if (!_p.WaitForExit(Patience))
        {
            _p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within " + Patience);
        }
        return (_p.ExitCode, _out.Result, _err.Result);
    }

    /// <summary>SIGKILL: no handler, no finally, nothing the game can do about it.</summary>
    public void KillHard()
    {
        _p.Kill();
        _p.WaitForExit();
    }

    public void Dispose()
    {
        if (!_p.HasExited) KillHard();
        _p.Dispose();
    }
}
