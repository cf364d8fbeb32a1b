using Stackway.Engine.Audio;

namespace Stackway.Level;

public partial class GameBehaviour
{
    /// <summary>The level's own source: pickups, losses and finishes play on it.</summary>
    public AudioSource m_AudioSource = new();

    /// <summary>Plays <paramref name="_Clip"/> once at <paramref name="_Volume"/>, over whatever plays.</summary>
    public int PlaySoundOneShot(AudioClip _Clip, float _Volume, float pitch = 1f) => Audio.GameSounds.OneShot(m_AudioSource, _Clip, _Volume, pitch);

    /// <summary>Plays <paramref name="_Clip"/> unless the source is already playing.</summary>
    public void PlaySound(AudioClip _Clip, float _Volume)
    {
        if (m_AudioSource.IsPlaying) return;
        m_AudioSource.Volume = _Volume;
        m_AudioSource.Clip = _Clip;
        m_AudioSource.Play();
    }

    // the game's sounds play on this source while the level is loaded
    private void LendSource() => Audio.GameSounds.Level = m_AudioSource;

    private void TakeSourceBack()
    {
        if (Audio.GameSounds.Level == m_AudioSource) Audio.GameSounds.Level = null;
    }

    /// <summary>The stored sound switch, applied to this source and the sound manager's.</summary>
    private void ApplySoundSwitch()
    {
        bool muted = Core.GameData.data.soundMuted;
        m_AudioSource.Mute = muted;
        Audio.GameSounds.ApplyMute(muted);
    }
}
