using Stackway.Core;
using Stackway.Engine.Audio;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Tests.Game.UI;
using Stackway.UI;

namespace Stackway.Tests.Game.Audio;

/// <summary>What the mixer gives the device while nobody is playing: the real level scene, the real mixer.</summary>
public class SilenceTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly Mixer _mixer = new();

    public SilenceTests() => AudioOutput.Backend = _mixer;

    /// <summary>Runs <paramref name="frames"/> frames, rendering each frame's sound after it, and returns it all.</summary>
    private float[] Play(MenuScene s, int frames)
    {
        int per = Mixer.Rate / 60;
        var all = new float[2 * per * frames];
        for (int f = 0; f < frames; f++)
        {
            s.Host.Frame();
            _mixer.RenderStereo(all.AsSpan(2 * per * f, 2 * per));
        }
        return all;
    }

    private static double Db(ReadOnlySpan<float> s) => Loudness.ToDb(Synth.Rms(s));

    [Fact]
    public void The_pause_panel_silences_music_and_effects_within_a_fifth_of_a_second_and_resuming_brings_them_back()
    {
        using var s = new MenuScene(2, new GameData { level = 2 });
        s.Press(Key.Space);
        double playing = Db(Play(s, 60));
        Assert.True(playing > -40, $"{playing:0.0} dB while playing");

        s.Press(Key.Escape);
        Assert.True(PauseView.Paused);
        // the fall to silence, then five seconds of the panel
        Play(s, 12);
        var held = Play(s, 300);
        Assert.True(Db(held) < -45, $"{Db(held):0.0} dB under the pause panel");

        s.Press(Key.Escape);
        Assert.False(PauseView.Paused);
        Play(s, 12);
        Assert.True(Db(Play(s, 60)) > -40);
    }

    [Fact]
    public void The_window_in_the_background_silences_the_menu_too()
    {
        using var s = new MenuScene(2, new GameData { level = 2 });
        Assert.True(Db(Play(s, 60)) > -40);
        Runtime.NotifyFocus(false);
        Play(s, 12);
        Assert.True(Db(Play(s, 120)) < -45);
        Runtime.NotifyFocus(true);
        Play(s, 12);
        Assert.True(Db(Play(s, 60)) > -40);
    }
}
