/*
 * Plays synthetic sines into a mixer and checks the samples it renders, by peak, by RMS or by the
 * step between neighbours, so no sound device is needed. A mixer's time moves only as samples are
 * rendered: tests play, render a stretch, change something and render again, and each render
 * carries on where the last one stopped. Many checks skip the first milliseconds after a change,
 * because volumes glide to their new value.
 */
using Stackway.Engine.Audio;

namespace Stackway.Tests.Engine.Audio;

public class MixerTests
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each one enters its own game instance.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static AudioClip Sine(string name, float seconds, float freq, float peak)
    {
        var data = new float[(int)(seconds * Mixer.Rate)];
        for (int i = 0; i < data.Length; i++) data[i] = peak * MathF.Sin(2 * MathF.PI * freq * i / Mixer.Rate);
        return new AudioClip(name, data, Mixer.Rate);
    }

    /// <summary>
    /// Mono render of the next stretch; calling it also serves to let time pass when the result is
    /// dropped.
    /// </summary>
    private static float[] Render(Mixer m, float seconds)
    {
        var buf = new float[(int)(seconds * Mixer.Rate)];
        m.Render(buf);
        return buf;
    }

    /// <summary>
    /// At half pitch 0.2 s reads 0.1 s of source, which outruns the 3000 frames at any rate above
    /// 30000, so the loop's seam is compared too.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]   // halfway between samples, looping past its end
    public void A_compact_stereo_loop_plays_as_its_floats_would(float pitch, bool loop)
    {
        // left and right unlike, so a swapped or mono reading shows
        var data = new float[2 * 3000];
        for (int i = 0; i < 3000; i++)
        {
            data[2 * i] = 0.6f * MathF.Sin(2 * MathF.PI * 300 * i / Mixer.Rate);
            data[2 * i + 1] = 0.3f * MathF.Sin(2 * MathF.PI * 770 * i / Mixer.Rate);
        }
        var heard = new[] { new AudioClip("f", data, Mixer.Rate, 2), AudioClip.Compact("c", data, Mixer.Rate, 2) }.Select(clip =>
        {
            var m = new Mixer();
            m.Play(clip, 1, pitch, AudioBus.Music, loop);
            return Stereo(m, 0.2f);
        }).ToArray();
        // Two silent renders would also agree, so the compact clip must first be heard.
        Assert.True(heard[1].Length > 0 && Synth.Peak(heard[1]) > 0.3f);
        // One 16-bit step is about 0.00003, so the tolerance is some three steps.
        Assert.True(heard[0].Zip(heard[1]).All(p => MathF.Abs(p.First - p.Second) < 1e-4f), "the 16-bit loop strays from its floats");
    }

    [Fact]
    public void Rendering_a_busy_mix_allocates_nothing()
    {
        var m = new Mixer();
        var block = new float[2 * 2048];
        var loop = AudioClip.Compact("loop", new float[2 * 9000].Select((_, i) => 0.3f * MathF.Sin(i * 0.01f)).ToArray(), Mixer.Rate, 2);
        m.RenderStereo(block); // the buffers grow to the device's block once
        int music = m.Play(loop, 1, 1, AudioBus.Music, loop: true);
        // ToArray starts all the voices here; a lazy query would build clips and play them later,
        // inside the measured stretch.
        var voices = Enumerable.Range(0, 80).Select(k => m.Play(Sine($"s{k}", 0.5f, 200 + 10 * k, 0.8f), 1, 1 + 0.01f * k, k % 3 == 0 ? AudioBus.Interface : AudioBus.Effects, pan: k % 2 == 0 ? -0.5f : 0.5f)).ToArray();
        m.DuckMusic(0.5f);
        m.SetVolume(music, 0.5f);
        m.Stop(voices[3]);
        m.Hold(true);
        // Read after all the setup, and for this thread alone, so tests running in parallel do not
        // count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 20; k++)
        {
            // Ten blocks are rendered held and ten released, so both states and the change between
            // them must allocate nothing.
            if (k == 10) m.Hold(false);
            m.RenderStereo(block);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(m.LowestLimiterGain < 1, "the mix was not busy enough to reach the limiter");
    }

    [Fact]
    public void A_lone_sound_passes_untouched_at_the_effects_level()
    {
        var m = new Mixer();
        m.Play(Sine("a", 0.2f, 440, 0.5f));
        var out1 = Render(m, 0.2f);
        // One voice stays under the limiter, so its peak is just the clip's 0.5 times the level of
        // the effects bus.
        Assert.Equal(0.5f * m.EffectsLevel, Synth.Peak(out1), 0.005f);
        // and it is let go once it has played
        Render(m, 0.05f);
        Assert.Equal(0, m.ActiveVoices);
    }

    [Theory]
    [InlineData(40, 0)]    // a tall tower's voices all at once, in phase: the worst case
    [InlineData(40, 0.03)] // a quick run of coins
    [InlineData(200, 0)]   // more than there are voices: the longest-playing give way
    public void However_many_sounds_overlap_nothing_passes_the_ceiling(int count, double apart)
    {
        var m = new Mixer();
        var clip = Sine("loud", 0.3f, 220, 1f);
        // Room for every start and 0.4 s more, longer than the 0.3 s clip: 40 sounds 0.03 s apart
        // take 1.6 s.
        var buf = new float[(int)((0.4 + count * apart) * Mixer.Rate)];
        int at = 0;
        for (int k = 0; k < count; k++)
        {
            int next = (int)(k * apart * Mixer.Rate);
            // Renders up to the moment the next sound starts. With no gap next stays 0, so all the
            // voices are playing before the first sample.
            if (next > at) { m.Render(buf.AsSpan(at, next - at)); at = next; }
            // Pitches cycle from 1 to 1.04, so the voices start in phase and then drift apart.
            m.Play(clip, 1f, 1f + 0.01f * (k % 5));
        }
        m.Render(buf.AsSpan(at));
        Assert.All(buf, s => Assert.True(float.IsFinite(s)));
        Assert.True(Synth.Peak(buf) <= m.Ceiling + 1e-6f, $"peak {Synth.Peak(buf)}");
        // limited, not silenced
        Assert.True(Synth.Rms(buf.AsSpan(0, (int)(0.2 * Mixer.Rate))) > 0.3f);
        Assert.True(m.ActiveVoices <= Mixer.MaxVoices);
    }

    [Fact]
    public void A_muted_source_plays_silently_and_is_heard_at_once_when_unmuted()
    {
        var m = new Mixer();
        // Set before the source plays, since the source reaches the mixer through this backend.
        AudioOutput.Backend = m;
        var source = new AudioSource { Mute = true };
        source.PlayOneShot(Sine("a", 1f, 440, 0.5f));
        Assert.True(source.IsPlaying);
        Assert.Equal(0, Synth.Peak(Render(m, 0.2f)));
        source.Mute = false;
        // the volume comes back within a few milliseconds, mid-sound
        var after = Render(m, 0.1f);
        // A sine's RMS is its peak over the square root of 2. Nine tenths of that is asked for,
        // after 10 ms left for the volume to rise.
        Assert.True(Synth.Rms(after.AsSpan((int)(0.01 * Mixer.Rate))) > 0.9f * 0.5f * m.EffectsLevel / MathF.Sqrt(2));
        source.Mute = true;
        var again = Render(m, 0.1f);
        Assert.Equal(0, Synth.Peak(again.AsSpan((int)(0.01 * Mixer.Rate))));
    }

    [Fact]
    public void A_duck_lowers_the_music_for_its_time_then_brings_it_back()
    {
        var m = new Mixer();
        var music = Sine("music", 1f, 330, 0.5f);
        m.Play(music, 1f, 1f, AudioBus.Music, loop: true);
        float before = Synth.Rms(Render(m, 0.3f));
        m.DuckMusic(0.6f);
        var ducked = Render(m, 0.6f);
        // Only the second half of the 0.6 s duck is measured, once the level has settled.
        float during = Synth.Rms(ducked.AsSpan((int)(0.3 * Mixer.Rate)));
        // Lets the music climb back before it is measured again.
        Render(m, 0.5f);
        float after = Synth.Rms(Render(m, 0.3f));
        Assert.Equal(before * m.DuckedLevel, during, 2);
        Assert.Equal(before, after, 2);
        // the loop goes on past its clip's length
        Assert.Equal(1, m.ActiveVoices);
    }

    [Fact]
    public void A_stopped_voice_fades_out_and_ends()
    {
        var m = new Mixer();
        // Looping, so only the stop can end it.
        int v = m.Play(Sine("a", 2f, 440, 0.5f), 1f, 1f, AudioBus.Effects, loop: true);
        Render(m, 0.1f);
        m.Stop(v);
        var tail = Render(m, 0.05f);
        // The fade must be over within the first 25 ms of the 50 ms rendered.
        Assert.Equal(0, Synth.Peak(tail.AsSpan(tail.Length / 2)));
        Assert.Equal(0, m.ActiveVoices);
    }

    /// <summary>
    /// Interleaved left and right: two samples a frame, so the buffer is twice the frame count.
    /// </summary>
    private static float[] Stereo(Mixer m, float seconds)
    {
        var buf = new float[2 * (int)(seconds * Mixer.Rate)];
        m.RenderStereo(buf);
        return buf;
    }

    /// <summary>
    /// RMS of one channel, 0 left and 1 right. The start is counted in frames: from 200 on the
    /// right begins at index 401.
    /// </summary>
    private static float Channel(float[] lr, int ch, int from = 0)
    {
        double sum = 0;
        int n = 0;
        for (int i = 2 * from + ch; i < lr.Length; i += 2, n++) sum += lr[i] * lr[i];
        return n == 0 ? 0 : (float)Math.Sqrt(sum / n);
    }

    /// <summary>
    /// Pan only turns down the far side: at 0.5 the left falls to half and the right stays whole.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 1f)]
    public void A_sound_is_placed_by_its_pan_and_the_centre_keeps_both_sides_whole(float pan, float left, float right)
    {
        var m = new Mixer();
        m.Play(Sine("a", 0.3f, 440, 0.4f), pan: pan);
        var lr = Stereo(m, 0.3f);
        float full = 0.4f * m.EffectsLevel / MathF.Sqrt(2);
        Assert.Equal(full * left, Channel(lr, 0, 200), 2);
        Assert.Equal(full * right, Channel(lr, 1, 200), 2);
    }

    [Fact]
    public void A_hold_silences_and_freezes_music_and_effects_while_the_interface_is_still_heard()
    {
        var m = new Mixer();
        m.Play(Sine("music", 1f, 330, 0.5f), 1f, 1f, AudioBus.Music, loop: true);
        m.Play(Sine("effect", 0.5f, 550, 0.5f));
        Stereo(m, 0.1f);
        m.Hold(true);
        // Gives the hold time to fade the sound out before silence is demanded.
        Stereo(m, 0.1f);
        // A full second, longer than the effect had left, so an effect that ran on unheard would
        // be gone by the last check.
        Assert.Equal(0, Synth.Peak(Stereo(m, 1f)));
        m.Play(Sine("click", 0.1f, 1200, 0.5f), bus: AudioBus.Interface);
        Assert.True(Synth.Rms(Stereo(m, 0.1f)) > 0.1f);
        m.Hold(false);
        // the effect carries on where it stood: 0.1 s of it had played, so it still sounds
        var back = Stereo(m, 0.3f);
        Assert.True(Synth.Rms(back.AsSpan(2 * (int)(0.05 * Mixer.Rate))) > 0.3f);
        // The music and the effect remain; the 0.1 s click has ended.
        Assert.Equal(2, m.ActiveVoices);
    }

    [Fact]
    public void Bus_volumes_scale_their_bus_and_the_quit_fades_out_in_50_ms()
    {
        var m = new Mixer();
        m.Play(Sine("music", 1f, 330, 0.5f), 1f, 1f, AudioBus.Music, loop: true);
        // The first 4410 frames are left out, doubled because the buffer is interleaved.
        float full = Synth.Rms(Stereo(m, 0.3f).AsSpan(2 * 4410));
        m.SetBusVolume(AudioBus.Music, 0.5f);
        Assert.Equal(full * 0.5f, Synth.Rms(Stereo(m, 0.3f).AsSpan(2 * 4410)), 2);
        m.SetBusVolume(AudioBus.Effects, 0f);
        // Muting the effects bus must leave the music where it was.
        Assert.Equal(full * 0.5f, Synth.Rms(Stereo(m, 0.3f).AsSpan(2 * 4410)), 2);

        m.FadeOut();
        var fade = Stereo(m, 0.1f);
        // The 50 ms fade plus 2 ms of margin, in interleaved samples.
        int after = 2 * (int)(0.052 * Mixer.Rate);
        Assert.Equal(0, Synth.Peak(fade.AsSpan(after)));
        // a fade, not a cut: no step between neighbouring samples larger than the tone's own
        float step = 0;
        // Two back is the previous sample of the same channel.
        for (int i = 2; i < fade.Length; i++) step = MathF.Max(step, MathF.Abs(fade[i] - fade[i - 2]));
        Assert.True(step < 0.05f, $"step {step}");
    }

    [Fact]
    public void The_limiter_turns_a_pile_up_down_ahead_of_its_peak_and_lets_go_afterwards()
    {
        var m = new Mixer();
        var clip = Sine("loud", 0.3f, 220, 1f);
        // Ten copies in phase add up to ten times one voice's peak, which takes a gain far below 1
        // to hold.
        for (int k = 0; k < 10; k++) m.Play(clip);
        var lr = Stereo(m, 0.3f);
        Assert.True(m.LowestLimiterGain < 0.2f);
        // no sample jumps: the gain was already down when the pile arrived
        float step = 0;
        for (int i = 2; i < lr.Length; i += 2) step = MathF.Max(step, MathF.Abs(lr[i] - lr[i - 2]));
        Assert.True(step < 0.1f, $"step {step}");
        // The clips are over by now, so this silence is the limiter's time to recover.
        Stereo(m, 1f);
        Assert.Equal(1f, m.LimiterGain, 2);
    }
}
