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
/// seconds, for every run (the first run of a process pays for the JIT as a player's first level does).
/// <c>dotnet run -c Release --project bench/Stackway.Bench -- wall-drop [--level L] [--tower N] [--runs R] [--seconds S]</c>
/// </summary>
public static class WallDrop
{
    public static int Run(string[] args)
    {
        int level = 12, tower = 60, runs = 3;
        float seconds = 4;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--tower": tower = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--runs": runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var all = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (knocked, ms) = Once(level, tower, (int)(seconds * 60));
            if (knocked == 0) { Console.Error.WriteLine($"level {level}: no wall took a third of the tower of {tower}"); return 1; }
            if (r > 0) all.AddRange(ms);
            Console.WriteLine(FormattableString.Invariant($"run {r + 1}: level {level}, {knocked} knocked off (tower of {tower} at the start); ") + FrameStats.Format(FrameStats.Of(ms)));
        }
        if (runs > 1) Console.WriteLine("runs 2.." + runs + ": " + FrameStats.Format(FrameStats.Of(all)));
        return 0;
    }

    /// <summary>How many the first trim knocked off, and the simulation times of the frames from that one on.</summary>
    private static (int Knocked, List<double> Ms) Once(int level, int tower, int frames)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "stackway-walldrop-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost();
        try
        {
            GameApp.SetUpStorage(dataDir);
            GameData.data = new GameData { humans = Enumerable.Range(0, tower).Select(i => i % 12).ToList() };
            GameDataFile.Save();
            GameApp.Boot(new Options { DataDir = dataDir, Headless = true, Level = level });
            if (!host.StepUntil(() => SceneManager.ActiveScene?.Name == GameScenes.Main && FSMManager.Instance != null, 600))
                throw new InvalidOperationException("the level scene never arrived");
            host.RunFrames(60);
            var g = GameBehaviour.Instance;
            if (g.theChain.Count != tower) throw new InvalidOperationException($"tower of {g.theChain.Count}, not {tower}");
            // the perfect player jumps the holes and bars, so the run reaches its walls
            Stackway.DevTools.Bot.Start(Stackway.DevTools.Bot.ParseMode("perfect"), 1, TextWriter.Null);
            // obstacles on the way take one or two: wait for the wall that takes many at once
            int knocked = 0;
            for (int f = 0; f < 60 * 60 && knocked < Math.Max(1, tower / 3) && g.theChain.Count > 0; f++)
            {
                int before = g.theChain.Count;
                host.Frame();
                knocked = before - g.theChain.Count;
            }
            if (knocked < Math.Max(1, tower / 3)) return (0, new List<double>());
            // the frame of the knock itself is the last one run, and counts
            int from = host.SimTimes.Count - 1;
            host.RunFrames(frames - 1);
            return (knocked, host.SimTimes.Milliseconds.Skip(from).ToList());
        }
        finally
        {
            host.Quit();
            Runtime.Reset();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
