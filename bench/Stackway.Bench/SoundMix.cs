using System.Globalization;
using Stackway.Core;
using Stackway.DevTools;
using Stackway.Engine.Audio;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;

namespace Stackway.Bench;

/// <summary>
/// What the player hears, measured without a sound server: the game runs headless with the real mixer
/// as its sound device, one frame's worth of sound rendered after every frame; the menu for a few
/// seconds, then the perfect bot plays levels. Prints integrated loudness and true peak of the menu
/// and of each level (from the run's start to its end screen), and the whole take.
/// <c>dotnet run -c Release --project bench/Stackway.Bench -- sound-mix [--level L] [--levels N] [--menu S] [--out FILE.raw]</c>
/// (<c>--out</c>: the take as 16-bit stereo at the mixer's rate, for ffmpeg or a listen).
/// </summary>
public static class SoundMix
{
    public static int Run(string[] args)
    {
        int level = 1, levels = 1;
        double menuSeconds = 10;
        string outFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--level": level = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--levels": levels = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--menu": menuSeconds = double.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--out": outFile = value; i++; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "stackway-soundmix-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost();
        var mixer = new Mixer();
        var take = new List<float>();
        var frame = new float[2 * Mixer.Rate / 60];
        void Frame()
        {
            host.Frame();
            mixer.RenderStereo(frame);
            take.AddRange(frame);
        }
        try
        {
            // the sounds are all made before the first frame, as the window's splash makes them
            Stackway.Audio.SoundBank.Warm();
            _ = Stackway.Audio.SoundBank.Shared;
            GameApp.SetUpStorage(dataDir);
            AudioOutput.Backend = mixer;
            GameApp.Boot(new Options { DataDir = dataDir, Headless = true, Level = level });
            AudioOutput.Backend = mixer;
            int menuFrames = (int)(menuSeconds * 60);
            for (int f = 0; f < menuFrames; f++) Frame();
            var segments = new List<(string Name, int From, int To)> { ("menu", 0, take.Count) };
            var bot = Bot.Start(Bot.ParseMode("perfect"), levels, TextWriter.Null);
            int from = -1, ends = 0;
            for (int f = 0; f < 60 * 60 * 10 * levels && !bot.Finished; f++)
            {
                Frame();
                bool running = FSMManager.Instance?.CurrentPhase == GamePhase.GAME;
                if (running && from < 0) from = take.Count - frame.Length;
                if (bot.Ends.Count > ends)
                {
                    ends = bot.Ends.Count;
                    if (from >= 0) segments.Add(($"level {level + ends - 1}", from, take.Count));
                    from = -1;
                }
            }
            segments.Add(("whole take", 0, take.Count));
            var all = take.ToArray();
            Console.WriteLine("| part | seconds | integrated LUFS | true peak dBTP | sample peak dBFS |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (var (name, a, b) in segments)
            {
                var f = Loudness.Measure(all.AsSpan(a, b - a), Mixer.Rate);
                Console.WriteLine(FormattableString.Invariant($"| {name} | {(b - a) / 2.0 / Mixer.Rate:0.0} | {f.IntegratedLufs:0.0} | {f.TruePeakDb:0.0} | {f.SamplePeakDb:0.0} |"));
            }
            Console.WriteLine(FormattableString.Invariant($"channels differ: {Difference(all):0.0} dB under the mid"));
            if (outFile != null) WriteRaw(outFile, all);
            return 0;
        }
        finally
        {
            host.Quit();
            Runtime.Reset();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>The side (L − R) against the mid (L + R), in dB: minus infinity is mono.</summary>
    private static double Difference(float[] lr)
    {
        double mid = 0, side = 0;
        for (int i = 0; i + 1 < lr.Length; i += 2)
        {
            double m = lr[i] + lr[i + 1], s = lr[i] - lr[i + 1];
            mid += m * m;
            side += s * s;
        }
        return mid > 0 && side > 0 ? 10 * Math.Log10(side / mid) : double.NegativeInfinity;
    }

    private static void WriteRaw(string path, float[] lr)
    {
        using var w = new BinaryWriter(File.Create(path));
        foreach (var s in lr) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
    }
}
