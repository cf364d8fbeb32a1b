using System.Globalization;
using Stackway.Audio;
using Stackway.Engine.Audio;

namespace Stackway.Bench;

/// <summary>
/// The music as heard (each theme with its percussion, the run's also with the fever layer) over a long
/// session: the longest stretch heard twice, the share of its energy above 2 kHz, and what the music holds
/// in memory. <c>dotnet run -c Release --project bench/Stackway.Bench -- music-check [--minutes M] [--without-percussion]</c>
/// </summary>
public static class MusicCheck
{
    public static int Run(string[] args)
    {
        double minutes = 5;
        bool percussion = true;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length) minutes = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--without-percussion") percussion = false;
            else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
        }
        var bank = SoundBank.Shared;
        int rate = SoundBank.MusicRate;
        // counted before the check below asks the compact loops for floats
        long bytes = bank.All.Where(bank.IsMusic).Sum(c => c.Pcm16 is { } pcm ? pcm.Length * 2L : c.Data.Length * 4L);
        Console.WriteLine($"| theme | loop s | comes round after s | longest stretch heard twice in {minutes:0} min, s | energy above 2 kHz |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var theme in Enum.GetValues<MusicTheme>())
        {
            var parts = new List<AudioClip> { bank.Themes[theme] };
            if (percussion) parts.Add(bank.Percussion[theme]);
            Row(theme.ToString(), parts, theme, rate, minutes);
            if (theme == MusicTheme.Run) Row("Run in fever", parts.Append(bank.FeverLayer).ToList(), theme, rate, minutes);
        }
        Console.WriteLine(FormattableString.Invariant($"music in memory: {bytes / 1e6:0.0} MB"));
        return 0;
    }

    private static void Row(string name, List<AudioClip> parts, MusicTheme theme, int rate, double minutes)
    {
        int frames = (int)(minutes * 60 * rate);
        var heard = new float[2 * frames];
        foreach (var c in parts)
        {
            int n = c.Frames;
            for (int i = 0; i < frames; i++)
            {
                int j = i % n;
                heard[2 * i] += c.Data[2 * j];
                heard[2 * i + 1] += c.Data[2 * j + 1];
            }
        }
        Console.WriteLine(FormattableString.Invariant(
            $"| {name} | {bank(parts[0]):0.0} | {GameMusic.RepeatSeconds(theme):0} | {LongestRepeat(heard, rate):0.0} | {100 * Loudness.ShareAbove(heard, rate, 2000):0.0} % |"));
        static double bank(AudioClip c) => c.Duration;
    }

    /// <summary>
    /// The longest stretch heard again later, sample for sample, at any lag of a second or more. Probes every
    /// 1.5 s look for their exact left and right values elsewhere; each lag found is followed both ways
    /// for as long as every sample agrees. Shorter repeats than a probe's spacing may go unseen.
    /// </summary>
    public static double LongestRepeat(float[] stereo, int rate)
    {
        int frames = stereo.Length / 2, spacing = rate * 3 / 2, longest = 0;
        for (int p = 0; p < frames; p += spacing)
        {
            float l = stereo[2 * p], r = stereo[2 * p + 1];
            if (MathF.Abs(l) + MathF.Abs(r) < 1e-3f) continue;
            for (int q = p + rate; q < frames; q++)
            {
                if (stereo[2 * q] != l || stereo[2 * q + 1] != r) continue;
                int lag = q - p, from = p, to = p;
                while (from > 0 && Same(stereo, from - 1, lag)) from--;
                while (to + 1 + lag < frames && Same(stereo, to + 1, lag)) to++;
                longest = Math.Max(longest, to - from + 1);
            }
        }
        return longest / (double)rate;
    }

    private static bool Same(float[] s, int i, int lag) => s[2 * i] == s[2 * (i + lag)] && s[2 * i + 1] == s[2 * (i + lag) + 1];
}
