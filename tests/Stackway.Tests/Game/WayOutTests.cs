/*
 * Checks that progress reaches disk on two ways out of the game. The signal test starts the game
 * as a child process, waits for its first output line, sends a real signal, then compares the exit
 * code, save, analytics and log left in the temp folder. The crash test stays in this process and
 * calls the crash handler directly inside a session. Both read the result back through the save
 * file, so progress held only in memory would fail them.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Stackway.Core;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;
using Stackway.Tests.Engine.Storage;
using Stackway.Tests.Game.Core;

namespace Stackway.Tests.Game;

/// <summary>The game told to stop from outside, and stopped by an error nobody caught.</summary>
public sealed class WayOutTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// Returns 0 once the signal is sent, which says nothing about how the target reacts to it.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private GameData Saved()
    {
        using var file = File.OpenRead(_tmp.File("tower.dat"));
        return GameData.FromXml(file);
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public void A_signal_during_a_run_saves_what_was_won_and_exits_with_0(string name, int signal)
    {
        // Elsewhere the cases return here and count as passed without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Stackway.dll"), "--headless", "--bot", "perfect", "--levels", "20",
                     "--kit-no-interstitials", "--data-dir", _tmp.Path })
            start.ArgumentList.Add(a);
        // Puts the child's log under the temp folder, where the log assertions below look for it.
        start.Environment["XDG_STATE_HOME"] = _tmp.File("state");
        using var game = Process.Start(start)!;
        // The text is discarded, but stderr must still be drained: a full pipe would block the
        // child.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        // the first level end has been stored: the game is well into its run
        string first = game.StandardOutput.ReadLine();
        Assert.Contains("\"level\":0", first);
        Assert.Equal(0, kill(game.Id, signal));
        // Reads until the child closes stdout, so output written during shutdown cannot fill the
        // pipe and stall its exit.
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not stop");

        Assert.Equal(0, game.ExitCode);
        // every win the game reported is in the record, the one on screen when the signal came too
        int wins = File.ReadLines(_tmp.File("analytics.jsonl")).Count(l => l.Contains("\"event\":\"game_finished\"") && l.Contains("\"win\":true"));
        Assert.True(wins >= 1);
        // Levels count from 0, so three wins (levels 0, 1 and 2) must leave the saved level at 3.
        Assert.Equal(wins, Saved().level);
        string log = File.ReadAllText(Path.Combine(_tmp.File("state"), "stackway", "stackway.log"));
        Assert.Contains($"{name}: saving the progress and leaving.", log);
        Assert.Contains($"Progress saved on the way out ({name})", log);
    }

    [Fact]
    public void An_error_nobody_caught_is_logged_with_its_stack_then_the_sound_progress_is_saved_and_the_exit_is_not_0()
    {
        var s = Session.Start(_tmp.Path);
        var log = new List<LogEntry>();
        try
        {
            s.In(() =>
            {
                // earned, not yet written: an error comes before the next save point
                Progress.AddCoins(35);
                Exception error;
                // Thrown and caught because an exception that is only constructed has no stack
                // trace, and the log check below searches for this method's name in it.
                try { throw new InvalidOperationException("a broken frame"); }
                catch (InvalidOperationException e) { error = e; }
                using (Log.Capture(log))
                    Assert.Equal(70, GameApp.Crashed(error));
            });
        }
        finally { s.TearDown(); }

        Assert.Equal(35, Saved().Coins);
        var lines = log.Select(e => e.Message).ToList();
        int reported = lines.FindIndex(m => m.Contains("a broken frame") && m.Contains(nameof(An_error_nobody_caught_is_logged_with_its_stack_then_the_sound_progress_is_saved_and_the_exit_is_not_0)));
        int saved = lines.FindIndex(m => m.Contains("Progress saved on the way out"));
        // FindIndex gives -1 for a missing message, so this demands both entries, with the error
        // logged before the save.
        Assert.True(reported >= 0 && saved > reported, string.Join("\n", lines));
    }
}
