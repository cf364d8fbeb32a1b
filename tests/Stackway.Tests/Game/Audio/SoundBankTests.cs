using Stackway.Audio;
using Stackway.Character;
using Stackway.Engine.Audio;

namespace Stackway.Tests.Game.Audio;

public class SoundBankTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private static SoundBank Bank => SoundBank.Shared;

    [Fact]
    public void Every_clip_is_audible_finite_short_and_has_a_name_of_its_own()
    {
        var all = Bank.All.ToList();
        var cut = new List<string>();
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        foreach (var c in all)
        {
            Assert.All(c.Data, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, c.Name));
            Assert.True(Synth.Rms(c.Data) > 0.01f, $"{c.Name} is nearly silent");
            Assert.True(Bank.IsMusic(c) ? c.Duration > 10 : c.Duration < 2.5, $"{c.Name} lasts {c.Duration:0.00} s");
            // no click at either end (the music loops, so its ends meet instead)
            if (!Bank.IsMusic(c) && !Bank[SoundId.FeverLoop].Contains(c))
                Assert.True(MathF.Abs(c.Data[^1]) < 0.01f && MathF.Abs(c.Data[^c.Channels]) < 0.01f && MathF.Abs(c.Data[0]) < 0.01f, $"{c.Name} ends at {c.Data[^1]}");
            // and a one-shot has rung out by its end rather than being cut: its last 5 ms 40 dB under its peak
            if (!Bank.IsMusic(c) && !Bank[SoundId.FeverLoop].Contains(c) && !Bank[SoundId.Wind].Contains(c))
            {
                int tail = (int)(0.005 * c.SampleRate) * c.Channels;
                float end = Synth.Peak(c.Data.AsSpan(c.Data.Length - tail)), peak = Synth.Peak(c.Data);
                if (end >= 0.01f * peak) cut.Add($"{c.Name} at {20 * Math.Log10(end / peak):0} dB");
            }
        }
        Assert.True(cut.Count == 0, "cut before they ring out: " + string.Join(", ", cut));
        // every rating has its set, with variants
        Assert.Equal(Enum.GetValues<EJumpState>(), Bank.JumpSets.Select(s => s.State));
        Assert.Equal(Enum.GetValues<ELandingState>(), Bank.LandingSets.Select(s => s.State));
        Assert.All(Bank.JumpSets, s => Assert.True(s.m_AudioClip.Length >= 3));
    }

    /// <summary>Sign changes a second: a rough measure of how bright a sound is.</summary>
    private static float Brightness(AudioClip c)
    {
        int n = 0;
        // Zero counts as positive, so silence gives no changes. The samples 1, −1, 1, −1 give 3,
        // and a steady tone gives about two per cycle.
        for (int i = 1; i < c.Data.Length; i++) if ((c.Data[i] >= 0) != (c.Data[i - 1] >= 0)) n++;
        return n / (float)c.Duration;
    }

    [Fact]
    public void The_jump_sets_get_brighter_from_BAD_to_PERFECT()
    {
        // Averages over each set's variants, so a single variant may break the order but the sets
        // as a whole must rise strictly.
        var brightness = Bank.JumpSets.Select(s => s.m_AudioClip.Average(Brightness)).ToArray();
        for (int i = 1; i < brightness.Length; i++) Assert.True(brightness[i] > brightness[i - 1], string.Join(", ", brightness));
    }

    [Fact]
    public void Each_kind_of_character_has_its_own_voice()
    {
        Assert.NotEqual(Bank.DieSfx(0)[0], Bank.DieSfx(1)[0]);
        Assert.NotEqual(Bank.DieSfx(100)[0], Bank.DieSfx(0)[0]);
        // Index 6 shares the voice of index 0, while 100 has a voice different from that of 0.
        Assert.Equal(Bank.DieSfx(6)[0], Bank.DieSfx(0)[0]);
    }

    private static float[] Mix(Mixer m, Action<Mixer, int> playAt, int plays, double apart, float seconds)
    {
        // Leaves room for all the starts plus a tail: 30 coins 0.05 s apart with a 1 s tail need
        // 2.5 s.
        var buf = new float[(int)((seconds + plays * apart) * Mixer.Rate)];
        int at = 0;
        for (int k = 0; k < plays; k++)
        {
            int next = (int)(k * apart * Mixer.Rate);
            // Renders up to the next start before playing it. With no gap between plays nothing is
            // rendered in between, so all of them begin on the same sample.
            if (next > at) { m.Render(buf.AsSpan(at, next - at)); at = next; }
            playAt(m, k);
        }
        m.Render(buf.AsSpan(at));
        return buf;
    }

    /// <summary>
    /// Each row gives the sounds, the number of plays and the seconds between starts.
    /// </summary>
    public static TheoryData<string, int, double> Crowds => new()
    {
        { "land_PERFECT", 40, 0 },   // a tower of 40 landing at once
        { "coin", 30, 0.05 },        // a run of coins, each a step higher
        { "voice", 40, 0.01 },       // a tower lost to a wall
        { "everything", 1, 0 },      // every clip of the game at once, over the music
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Many_of_the_game_s_sounds_at_once_never_clip_and_stay_loud(string what, int plays, double apart)
    {
        var m = new Mixer();
        var clips = what switch
        {
            "land_PERFECT" => Bank.LandingSets[3].m_AudioClip,
            "coin" => Bank[SoundId.Coin],
            "voice" => Enumerable.Range(0, 9).SelectMany(k => Bank.DieSfx(k < 6 ? k : 94 + k)).ToArray(),
            _ => Bank.All.ToArray(),
        };
        var buf = Mix(m, (mx, k) =>
        {
            if (what == "everything")
                foreach (var c in clips) mx.Play(c, 1, 1, Bank.IsMusic(c) ? AudioBus.Music : AudioBus.Effects);
            else mx.Play(clips[k % clips.Length], 1, what == "coin" ? 1 + 0.05f * k : 1);
        }, plays, apart, 1f);
        Assert.True(Synth.Peak(buf) <= m.Ceiling + 1e-6f);
        float single = Synth.Peak(clips[0].Data) * m.EffectsLevel;
        // limited to the ceiling, not squashed to a murmur
        Assert.True(Synth.Peak(buf) >= Math.Min(m.Ceiling, single) * 0.9f);
    }

    /// <summary>The theme and its percussion summed as the mixer sums them, both from the first sample.</summary>
    private static float[] Heard(MusicTheme theme, double seconds)
    {
        var parts = new[] { Bank.Themes[theme], Bank.Percussion[theme] };
        int frames = (int)(seconds * SoundBank.MusicRate);
        var heard = new float[2 * frames];
        foreach (var c in parts)
            for (int i = 0; i < frames; i++)
            {
                int j = i % c.Frames;
                heard[2 * i] += c.Data[2 * j];
                heard[2 * i + 1] += c.Data[2 * j + 1];
            }
        return heard;
    }

    [Theory]
    [InlineData(MusicTheme.Menu)]
    [InlineData(MusicTheme.Run)]
    [InlineData(MusicTheme.Hotel)]
    public void Five_minutes_of_a_theme_never_play_the_same_17_seconds_twice_and_a_real_share_is_above_2kHz(MusicTheme theme)
    {
        int rate = SoundBank.MusicRate, window = 17 * rate;
        var heard = Heard(theme, 300);
        int frames = heard.Length / 2;
        // a stretch can only come back whole where one of the loops comes round: at its lengths' multiples
        var lags = new[] { Bank.Themes[theme].Frames, Bank.Percussion[theme].Frames }
            .SelectMany(n => Enumerable.Range(1, frames / n).Select(k => k * n)).Where(l => l + window <= frames).Distinct();
        foreach (int lag in lags)
        {
            int run = 0, longest = 0;
            for (int i = 0; i + lag < frames; i++)
            {
                bool same = heard[2 * i] == heard[2 * (i + lag)] && heard[2 * i + 1] == heard[2 * (i + lag) + 1];
                run = same ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            Assert.True(longest < window, $"{theme}: {longest / (double)rate:0.0} s heard again {lag / (double)rate:0.0} s later");
        }
        Assert.True(Loudness.ShareAbove(heard, rate, 2000) > 0.05, $"{theme}: {Loudness.ShareAbove(heard, rate, 2000):P1} above 2 kHz");
    }
}
