using System.Diagnostics;
using System.Globalization;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Scenes;

namespace Stackway.Bench;

/// <summary>
/// The moment a wall takes most of a tall tower: a real level started with a tower of N characters,
/// played by the perfect bot up to the first wall that takes a third of it or more, then the frames that follow while the knocked-off
/// characters fall. Prints median, 99th percentile and max of the simulation time per frame of those
/// seconds, and what they allocated, for every run (the first run of a process pays for the JIT as a
/// player's first level does, after the physics warm-up the window's splash runs).
/// <c>dotnet run -c Release --project bench/Stackway.Bench -- wall-drop [--level L] [--tower N] [--runs R] [--seconds S] [--window-warm-up]</c>
/// (<c>--window-warm-up</c>: the whole warm-up a window runs while it opens, instead of the physics part alone).
/// <para>
/// <c>--against BENCH.dll [--processes P]</c> measures another build side by side: P processes of each,
/// taking turns, so both see the same load on a shared machine; the first runs of all processes are
/// pooled into one row, the later runs into another. BENCH.dll is the bench of the other build, which
/// needs this file (the machine lines below) to take part.
/// </para>
/// </summary>
public static class WallDrop
{
    public static int Run(string[] args)
    {
        int level = 12, tower = 60, runs = 3, processes = 4;
        float seconds = 4;
        string against = null;
        bool machine = false, windowWarmUp = false;
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--level": level = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--tower": tower = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--runs": runs = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--seconds": seconds = float.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--against": against = value; i++; break;
                case "--processes": processes = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--machine": machine = true; break;
                case "--window-warm-up": windowWarmUp = true; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (against != null) return SideBySide(against, processes, args);
        // the window's splash compiles the physics a heap needs before the first level; headless has no splash
        if (!windowWarmUp) Stackway.Engine.Physics.PhysicsWorld.WarmUp();
        // or all of it, as the window compiles the engine and the game while it opens, before any level
        else Stackway.Engine.Hosting.BackgroundWarmUp.Start(
            new[] { typeof(Stackway.Engine.Scenes.Runtime).Assembly, typeof(GameApp).Assembly },
            () => Stackway.Engine.Physics.PhysicsWorld.WarmUp()).Wait();
        var all = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (knocked, ms, bytes) = Once(level, tower, (int)(seconds * 60));
            if (knocked == 0) { Console.Error.WriteLine($"level {level}: no wall took a third of the tower of {tower}"); return 1; }
            if (machine)
            {
                // one line per run for the side-by-side parent: bytes a frame, then every frame's time
                Console.WriteLine(FormattableString.Invariant($"wall-drop-run {r + 1} {knocked} {bytes / ms.Count} ") + string.Join(",", ms.Select(x => x.ToString("0.####", CultureInfo.InvariantCulture))));
                continue;
            }
            if (r > 0) all.AddRange(ms);
            Console.WriteLine(FormattableString.Invariant($"run {r + 1}: level {level}, {knocked} knocked off (tower of {tower} at the start), {bytes / ms.Count / 1024.0:0.0} KB allocated a frame; ") + FrameStats.Format(FrameStats.Of(ms)));
        }
        if (runs > 1 && !machine) Console.WriteLine("runs 2.." + runs + ": " + FrameStats.Format(FrameStats.Of(all)));
        return 0;
    }

    /// <summary>How many the first trim knocked off, the simulation times of the frames from that one on, and the bytes they allocated.</summary>
    private static (int Knocked, List<double> Ms, long Bytes) Once(int level, int tower, int frames)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "stackway-walldrop-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost();
        try
        {
            GameApp.SetUpStorage(dataDir);
            GameData.data = new GameData { humans = Enumerable.Range(0, Math.Min(tower, GameData.MaxSavedHumans)).Select(i => i % 12).ToList() };
            GameDataFile.Save();
            GameApp.Boot(new Options { DataDir = dataDir, Headless = true, Level = level });
            // a saved record keeps at most 50: the taller tower goes in after the load, and the level
            // scene takes the record in memory instead of reading the file again
            GameData.data.humans = Enumerable.Range(0, tower).Select(i => i % 12).ToList();
            GameBehaviour.ReadSaveOnWake = false;
            if (!host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && FSMManager.Instance != null, 600))
                throw new InvalidOperationException("the level scene never arrived");
            host.RunFrames(60);
            var g = GameBehaviour.Instance;
            if (g.Run.theChain.Count != tower) throw new InvalidOperationException($"tower of {g.Run.theChain.Count}, not {tower}");
            // the perfect player jumps the holes and bars, so the run reaches its walls
            Stackway.DevTools.Bot.Start(Stackway.DevTools.Bot.ParseMode("perfect"), 1, TextWriter.Null);
            // obstacles on the way take one or two: wait for the wall that takes many at once
            int knocked = 0;
            long before = 0;
            for (int f = 0; f < 60 * 60 && knocked < Math.Max(1, tower / 3) && g.Run.theChain.Count > 0; f++)
            {
                int count = g.Run.theChain.Count;
                before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                knocked = count - g.Run.theChain.Count;
            }
            if (knocked < Math.Max(1, tower / 3)) return (0, new List<double>(), 0);
            // the frame of the knock itself is the last one run, and counts
            int from = host.SimTimes.Count - 1;
            host.RunFrames(frames - 1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return (knocked, host.SimTimes.Milliseconds.Skip(from).ToList(), bytes);
        }
        finally
        {
            host.Quit();
            Runtime.Reset();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    // each side in processes of its own, taking turns, so a busy minute on the machine hits both
    private static int SideBySide(string otherBench, int processes, string[] args)
    {
        var passOn = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--against" or "--processes") { i++; continue; }
            passOn.Add(args[i]);
        }
        passOn.Add("--machine");
        string self = typeof(WallDrop).Assembly.Location;
        var sides = new[] { ("other", otherBench), ("this", self) };
        var first = sides.ToDictionary(s => s.Item1, _ => new List<double>());
        var warm = sides.ToDictionary(s => s.Item1, _ => new List<double>());
        var firstBytes = sides.ToDictionary(s => s.Item1, _ => new List<long>());
        var warmBytes = sides.ToDictionary(s => s.Item1, _ => new List<long>());
        for (int p = 0; p < processes; p++)
        {
            foreach (var (name, dll) in sides)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(dll);
                psi.ArgumentList.Add("wall-drop");
                foreach (var a in passOn) psi.ArgumentList.Add(a);
                using var proc = Process.Start(psi)!;
                proc.ErrorDataReceived += (_, _) => { };
                proc.BeginErrorReadLine();
                string output = proc.StandardOutput.ReadToEnd();
                proc.WaitForExit();
                if (proc.ExitCode != 0) { Console.Error.WriteLine($"{name} ({dll}) exited with {proc.ExitCode}"); return 1; }
                foreach (var line in output.Split('\n'))
                {
                    if (!line.StartsWith("wall-drop-run ", StringComparison.Ordinal)) continue;
                    var parts = line.Trim().Split(' ');
                    int run = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    long bytes = long.Parse(parts[3], CultureInfo.InvariantCulture);
                    var ms = parts[4].Split(',').Select(x => double.Parse(x, CultureInfo.InvariantCulture));
                    (run == 1 ? first : warm)[name].AddRange(ms);
                    (run == 1 ? firstBytes : warmBytes)[name].Add(bytes);
                }
            }
        }
        Console.WriteLine($"{processes} processes a side; other = {otherBench}");
        Console.WriteLine("| build | runs | median ms | p99 ms | max ms | KB allocated a frame |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (rows, bytes, label) in new[] { (first, firstBytes, "first level"), (warm, warmBytes, "warm") })
        {
            foreach (var (name, _) in sides)
            {
                var s = FrameStats.Of(rows[name]);
                double kb = bytes[name].Count == 0 ? 0 : bytes[name].Average() / 1024.0;
                Console.WriteLine(FormattableString.Invariant($"| {name} | {label} | {s.Median:0.00} | {s.P99:0.00} | {s.Max:0.00} | {kb:0.0} |"));
            }
        }
        return 0;
    }
}
