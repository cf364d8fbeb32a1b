using System.Numerics;
using Stackway.Audio;
using Stackway.Character;
using Stackway.Core;
using Stackway.Effects;
using Stackway.Engine.Audio;
using Stackway.Engine.Maths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Platform;

namespace Stackway.Pickups;

internal static class PickupSound
{
    /// <summary>
    /// With a sound switch on, one clip of the pickup's list chosen at random; otherwise the game's own
    /// sound for it (the coin's rising chime, the gift's sparkle); heard on the side of the screen it is on.
    /// </summary>
    public static void Play(List<AudioClip>? clips, Vector3 at, Func<float, int> fallback)
    {
        var ab = Configs.LegacyABTests;
        float pan = GameSounds.PanOf(at);
        if ((ab.Sound2 || ab.Sound3) && clips != null && clips.Count > 0) GameSounds.PlayClip(GameSounds.Pick(clips), pan: pan);
        else fallback(pan);
    }
}

/// <summary>A coin on the road: the first touch pays it out and hides it.</summary>
public class CoinBehaviour : Component
{
    public List<AudioClip> coinSfx = new(SoundBank.Shared[SoundId.CoinAlt]);
    /// <summary>The coin's own sparkle.</summary>
    public ParticleEffect? ps;

    private static readonly GameLocal<Action?> _eventOnCoinCollectSlot = new();
    /// <summary>For the sound manager; no collection raises it.</summary>
    public static event Action EventOnCoinCollect { add => _eventOnCoinCollectSlot.Ref += value; remove => _eventOnCoinCollectSlot.Ref -= value; }

    private bool m_Collected;
    public bool IsCollected => m_Collected;
    /// <summary>The progress the coin pays into; the level hands it over as it places the coin.</summary>
    public Progress Progress = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        // several volumes can enter in the same step, before the disabled trigger leaves the world
        if (m_Collected) return;
        m_Collected = true;
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
        ps?.Play();
        var volume = GetComponent<Collider>();
        if (volume != null) volume.Enabled = false;
        Progress.AddCoins(Configs.Economy.collectedCoinValue);
        Haptics.LightImpact();
        PickupSound.Play(coinSfx, Transform.Position, GameSounds.Coin);
    }
}

/// <summary>The level's gift: marks it collected for the end screens.</summary>
public class GiftBehaviour : Component
{
    public GameObject? giftVisual;
    public ParticleEffect? giftCollectFX;
    public List<AudioClip> giftSfx = new(SoundBank.Shared[SoundId.GiftAlt]);
    /// <summary>The run the gift is collected for; the level builder hands it over.</summary>
    public RunState? Run;

    protected override void OnTriggerEnter(Collider other)
    {
        if (giftVisual != null && !giftVisual.ActiveSelf) return;
        giftVisual?.SetActive(false);
        if (giftCollectFX != null)
        {
            AcrossTheView(giftCollectFX.Transform);
            giftCollectFX.Play();
        }
        if (Run != null) Run.isGiftCollected = true;
        Haptics.MediumImpact();
        UI.InGameView.Instance?.ShowGiftReminder();
        PickupSound.Play(giftSfx, Transform.Position, static pan => GameSounds.PlayPanned(SoundId.Gift, pan));
    }

    /// <summary>Turns the effect about the vertical so its local x runs across the camera's view of it.</summary>
    private static void AcrossTheView(Transform fx)
    {
        var cam = Engine.Rendering.Camera.Main;
        if (cam == null) return;
        var look = fx.Position - cam.Transform.Position;
        look.Y = 0;
        if (look.LengthSquared() < 1e-6f) return;
        fx.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(look.X, look.Z));
    }
}

/// <summary>A bolt: every touch renews the tower's speed boost and its trail.</summary>
public class BoltBehaviour : Component
{
    public Template? m_SpeedTrailPrefab;
    public ParticleEffect? m_SpeedTrail;
    /// <summary>The bolt's own burst when touched.</summary>
    public ParticleEffect? ps;
    /// <summary>The run the bolt boosts; the level builder hands it over.</summary>
    public RunState Run = null!;

    protected override void Awake()
    {
        GameManager.EventOnWin += StopSpeedTrail;
        BallMove.EventOnBoostStop += StopSpeedTrail;
    }

    protected override void OnDestroy()
    {
        GameManager.EventOnWin -= StopSpeedTrail;
        BallMove.EventOnBoostStop -= StopSpeedTrail;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // a tower that was rebuilt took the old trail with it
        if ((m_SpeedTrail == null || m_SpeedTrail.IsDestroyed) && m_SpeedTrailPrefab != null)
            m_SpeedTrail = m_SpeedTrailPrefab.Instantiate().GetComponent<ParticleEffect>();
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = false;
        ps?.Play();
        var run = Run;
        if (run == null) return;
        run.speedBoost = 3;
        run.speedBoostTime = (float)Time.GameTime;
        if (m_SpeedTrail != null && run.theBall != null) m_SpeedTrail.Transform.SetParent(run.theBall.Transform, worldPositionStays: false);
        PlaySpeedTrail();
    }

    /// <summary>Sizes the trail to the tower (an upright line as tall as it) and starts it.</summary>
    public void PlaySpeedTrail()
    {
        var run = Run;
        var trail = m_SpeedTrail != null && !m_SpeedTrail.IsDestroyed ? m_SpeedTrail : null;
        if (trail == null || run?.Level == null) return;
        int n = run.theChain.Count;
        float b = run.Level.ballHeight;
        var main = trail.Main;
        if (main != null)
        {
            main.ShapeScale = new Vector3(0.5f * b * n, 1, 1);
            main.ShapePosition = new Vector3(0, 0.5f * b * n, 0);
            main.RateOverTime = 15f * n;
        }
        trail.Transform.LocalPosition = Vector3.Zero;
        trail.Play();
    }

    public void StopSpeedTrail()
    {
        if (m_SpeedTrail != null && !m_SpeedTrail.IsDestroyed) m_SpeedTrail.Stop();
    }
}

/// <summary>A foam block: whatever it bumps into, the tower slows down.</summary>
public class FoamBlock : Component
{
    /// <summary>The run the block slows; the level builder hands it over.</summary>
    public RunState? Run;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Run != null) Run.speedBoost = -2.5f;
    }
}
