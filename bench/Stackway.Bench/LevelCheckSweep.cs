#nullable enable

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Stackway.Config;
using Stackway.Core;
using Stackway.Level;

namespace Stackway.Bench;

/// <summary>
/// The winnability check over a range of levels, in parallel: how long it took and every level it says a
/// perfect player cannot win, with where.
/// <c>dotnet run -c Release --project bench/Stackway.Bench -- level-check [--from A] [--to B] [--threads T] [--config Key=Value ...]</c>
/// (default 0 to 1,000,000; the --config flags are the game's own).
/// </summary>
public static class LevelCheckSweep
{
    public static int Run(string[] args)
    {
        int from = 0, to = 1_000_000, threads = Math.Max(1, Environment.ProcessorCount / 2);
        var flags = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--from": from = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--to": to = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--threads": threads = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--config": flags.Add(value); i++; break;
                default: Console.Error.WriteLine($"level-check: unknown option {args[i]}"); return 2;
            }
        }
        // no data folder: only the flags
        ConfigOverrides.Current = ConfigOverrides.Load(Path.Combine(Path.GetTempPath(), "stackway-level-check-none.json"), flags);
        MyConstants.ApplySwitches(Configs.LegacyABTests);
        var envSets = EnvSetLoader.LoadAll();
        var skins = LevelDump.AllSkins();

        var failures = new ConcurrentBag<(int level, CheckResult result)>();
        var watch = Stopwatch.StartNew();
        Parallel.For(from, to + 1, new ParallelOptions { MaxDegreeOfParallelism = threads }, level =>
        {
            var env = LevelManager.FindEnvSet(envSets, level);
            var config = LevelConfig.FromSettings(level, env);
            var layout = LevelGenerator.Generate(level, MyConstants.Entry(level), config, skins, level * 123);
            var result = LevelCheck.Check(layout, config);
            if (!result.Winnable) failures.Add((level, result));
        });
        watch.Stop();

        var sorted = failures.OrderBy(f => f.level).ToList();
        foreach (var (level, result) in sorted) Console.WriteLine($"{level}: {result}");
        int count = to - from + 1;
        Console.WriteLine(FormattableString.Invariant(
            $"levels {from}-{to}: {count - sorted.Count} winnable, {sorted.Count} not; {watch.Elapsed.TotalSeconds:0.0} s on {threads} threads ({watch.Elapsed.TotalMilliseconds * threads / count * 1000:0} us a level a thread)"));
        return sorted.Count == 0 ? 0 : 1;
    }
}
