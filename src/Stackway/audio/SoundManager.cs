using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Audio;
using Stackway.Finish;

namespace Stackway.Audio;

/// <summary>
/// Plays the rated jump and landing sounds of the level scene on its own source: the first set of the
/// rating, one of its clips at random; a rating without a set stays silent. It also gives the level's end
/// its sound and keeps the music going.
/// </summary>
public sealed class SoundManager : SingletonMB<SoundManager>
{
    public List<JumpingSoundData>? m_JumpSounds;
    public List<LandingSoundData>? m_LandingSounds;
    public AudioSource m_AudioSource = new();
    /// <summary>The game flow, whose win cause picks the fanfare; the level scene hands it over.</summary>
    public GameManager Flow { get; set; } = null!;

    protected override void Awake()
    {
        var bank = SoundBank.Shared;
        m_JumpSounds ??= new List<JumpingSoundData>(bank.JumpSets);
        m_LandingSounds ??= new List<LandingSoundData>(bank.LandingSets);
        m_AudioSource.Mute = GameData.data?.soundMuted ?? false;
        Jump.EventOnLanding += OnHumanLanding;
        Grounded.EventOnJump += OnHumanJump;
        Grounded.EventOnMissedTap += OnMissedTap;
        GameManager.EventOnWin += OnWin;
        GameManager.EventOnDefeat += OnDefeat;
        GameManager.EventOnPlay += OnPlay;
        GameManager.EventOnRetry += OnPlay;
        GameSounds.StartMusic();
        GameSounds.HookClicks();
    }

    protected override void OnDestroySpecific()
    {
        Jump.EventOnLanding -= OnHumanLanding;
        Grounded.EventOnJump -= OnHumanJump;
        Grounded.EventOnMissedTap -= OnMissedTap;
        GameManager.EventOnWin -= OnWin;
        GameManager.EventOnDefeat -= OnDefeat;
        GameManager.EventOnPlay -= OnPlay;
        GameManager.EventOnRetry -= OnPlay;
        GameSounds.LevelEnds();
    }

    public void OnHumanJump(EJumpState _JumpState)
    {
        // a hop is not a failed jump, and a missed tap has its own word: both played their own sound
        if (_JumpState == EJumpState.BAD && GameSounds.TakeHop()) return;
        var set = m_JumpSounds?.Find(s => s != null && s.State == _JumpState);
        if (set?.GetRandomSound() is { } clip) PlaySoundOneShot(clip, 1);
    }

    private static void OnMissedTap(MissedTap _) => GameSounds.TapMissed();

    public void OnHumanLanding(ELandingState _JumpState)
    {
        var set = m_LandingSounds?.Find(s => s != null && s.State == _JumpState);
        if (set?.GetRandomSound() is { } clip) PlaySoundOneShot(clip, 1);
    }

    public int PlaySoundOneShot(AudioClip _Clip, float _Volume)
    {
        m_AudioSource.Volume = _Volume;
        return m_AudioSource.PlayOneShot(_Clip);
    }

    public void PlaySound(AudioClip _Clip, float _Volume)
    {
        if (m_AudioSource.IsPlaying) return;
        m_AudioSource.Volume = _Volume;
        m_AudioSource.Clip = _Clip;
        m_AudioSource.Play();
    }

    // the chest, the long jump and the rollercoaster sound their own finish; these wins have none
    private void OnWin()
    {
        var cause = Flow?.LastCause;
        if (cause is "time_finish" or StairsBehaviour.CauseStairs) GameSounds.Fanfare(SoundId.Win);
        GameSounds.Play(SoundId.Cheer);
    }

    private static void OnPlay()
    {
        GameSounds.Play(SoundId.Go);
        GameSounds.StartMusic(MusicTheme.Run);
    }

    private static void OnDefeat(bool _) => GameSounds.Fanfare(SoundId.Lose);
}
