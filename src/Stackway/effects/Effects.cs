using System.Numerics;
using Stackway.Core;
using Stackway.Character;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.Particles;
using Stackway.Engine.Scenes;

namespace Stackway.Effects;

/// <summary>
/// An effect made of particle systems on its object and children. The run plays pooled effects through
/// <see cref="IPlayable"/> without knowing their kind.
/// </summary>
public class ParticleEffect : Component, IPlayable
{
    private ParticleSystem[]? _systems;

    /// <summary>The effect's systems, the object's own first.</summary>
    public ParticleSystem[] Systems => _systems ??= GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    /// <summary>The first system: the one a trail's shape and rate are set on.</summary>
    public ParticleSystem? Main => Systems.Length > 0 ? Systems[0] : null;

    public bool IsAlive
    {
        get { foreach (var s in Systems) if (s.IsAlive) return true; return false; }
    }

    public void Play() { foreach (var s in Systems) s.Play(); }
    public void Stop() { foreach (var s in Systems) s.Stop(); }
}

/// <summary>How the effects look: counts, sizes, speeds and colours, all in one place.</summary>
public sealed class EffectsData
{
    /// <summary>Run dust at a foot: a few soft puffs of road dust.</summary>
    public int SmokePuffs = 5;
    public Color SmokeColor = Color.FromHex(0xF3EEE4), SmokeColorB = Color.FromHex(0xD9D2C3);

    /// <summary>Landing on a stack: a ring of puffs and a few bright sparks.</summary>
    public int HitPuffs = 14, HitSparks = 10;
    public Color HitColor = Color.White, HitSparkColor = Color.FromHex(0xFFE36B);

    /// <summary>The finish: a fountain of paper bits in the party colours.</summary>
    public int ConfettiCount = 90;
    public Color[] ConfettiPalette =
    {
        Color.FromHex(0xFF4D6D), Color.FromHex(0xFFD23F), Color.FromHex(0x3EC1FF), Color.FromHex(0x5BE37D),
        Color.FromHex(0xB06CFF), Color.FromHex(0xFF8A1F), Color.White,
    };

    /// <summary>
    /// The gift's pickup: two short sprays of paper, one to each side of the road, low and quick, so they
    /// frame the runner and the guide ahead instead of raining over them.
    /// </summary>
    public int GiftConfettiPerSide = 28;
    public float GiftConfettiSideOffset = 0.45f, GiftConfettiLift = 0.7f;

    /// <summary>A fever take-off: a short flash and a ring of hot sparks.</summary>
    public int FeverJumpSparks = 18;
    public Color FeverFlash = Color.FromHex(0xFFF3B0), FeverSpark = Color.FromHex(0xFF7A3D), FeverSparkB = Color.FromHex(0xFF3B8D);

    /// <summary>A collected coin: a small golden sparkle.</summary>
    public int CoinSparks = 12;
    public Color CoinColor = Color.FromHex(0xFFE36B), CoinColorB = Color.FromHex(0xFFB21A);

    /// <summary>Trails behind a boosted or feverish tower; the pickups set their rate per tower height.</summary>
    public Color SpeedTrailColor = Color.FromHex(0xBFF3FF), SpeedTrailColorB = Color.FromHex(0x4FC8FF);
    public Color FeverTrailColor = Color.FromHex(0xFFD23F), FeverTrailColorB = Color.FromHex(0xFF4D8D);

    /// <summary>The floating "+coins": gold, rising from just under the coin counter at the top right.</summary>
    public UI.FloatingTextLook CoinText = new()
    {
        Anchor = new Vector2(1f, 1f), Offset = new Vector2(-300, -420), Rise = 150f, FontSize = 84f,
        Face = Color.FromHex(0xFFC531), Outline = Color.FromHex(0x2B2F5A),
    };

    /// <summary>The floating "+points": white, rising from below the rating word.</summary>
    public UI.FloatingTextLook ScoreText = new()
    {
        Anchor = new Vector2(0.5f, 0.5f), Offset = new Vector2(0, 60), Rise = 190f, FontSize = 96f,
        Face = Color.White, Outline = Color.FromHex(0x2B2F5A),
    };
}

/// <summary>The effect templates of the level scene, built in code.</summary>
public static class EffectTemplates
{
    public static ref EffectsData Data => ref DataSlot.Ref;
    private static readonly GameLocal<EffectsData> DataSlot = new(() => new());

    /// <summary>Names of the scene's effect pools.</summary>
    public const string Smoke = "Smoke", Hit = "Hit", Confettis = "Confettis", FeverJump = "FeverJump",
        CoinParticles = "CoinParticles", CoinTxt = "CoinTxt", ScoreTxt = "ScoreTxt";

    /// <summary>The pooled effect of that name: a particle effect, or one of the two floating texts; null for an unknown name.</summary>
    public static Template? ForPool(string name) => name switch
    {
        Smoke => new Template(name, () => BuildSmoke(name)),
        Hit => new Template(name, () => BuildHit(name)),
        Confettis => new Template(name, () => BuildConfetti(name)),
        FeverJump => new Template(name, () => BuildFeverJump(name)),
        CoinParticles => new Template(name, () => BuildCoinSparkle(name)),
        CoinTxt => new Template(name, () => UI.FloatingText.Build(name, Data.CoinText)),
        ScoreTxt => new Template(name, () => UI.FloatingText.Build(name, Data.ScoreText)),
        // the pool manager warns about a pool without a template
        _ => null,
    };

    public static readonly Template SpeedTrail = new("SpeedTrail", () => BuildTrail("SpeedTrail", Data.SpeedTrailColor, Data.SpeedTrailColorB));
    public static readonly Template FeverTrail = new("FeverTrail", () => BuildTrail("FeverTrail", Data.FeverTrailColor, Data.FeverTrailColorB));

    private static ParticleSystem Add(GameObject go, Action<ParticleSystem> setup)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = false;
        setup(ps);
        return ps;
    }

    private static GameObject Root(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<ParticleEffect>();
        return go;
    }

    public static GameObject BuildSmoke(string name = Smoke)
    {
        var d = Data;
        var go = Root(name);
        Add(go, p =>
        {
            p.Duration = 0.1f;
            p.Bursts.Add(new ParticleBurst(0, d.SmokePuffs));
            p.ShapeScale = new Vector3(0.06f, 0.02f, 0.06f);
            p.Direction = new Vector3(0, 1, -0.6f);
            p.Spread = 0.6f;
            p.StartSpeed = new ParticleRange(0.25f, 0.6f);
            p.StartLifetime = new ParticleRange(0.35f, 0.6f);
            p.StartSize = new ParticleRange(0.07f, 0.12f);
            p.StartColor = d.SmokeColor;
            p.StartColorB = d.SmokeColorB;
            p.Drag = 2.5f;
            p.SizeStart = 0.6f;
            p.SizeEnd = 1.8f;
            p.AlphaEnd = 0;
            p.Soft = true;
        });
        return go;
    }

    public static GameObject BuildHit(string name = Hit)
    {
        var d = Data;
        var go = Root(name);
        Add(go, p =>
        {
            p.Duration = 0.1f;
            p.Bursts.Add(new ParticleBurst(0, d.HitPuffs));
            p.ShapeScale = new Vector3(0.2f, 0.02f, 0.2f);
            p.Direction = new Vector3(0, 0.3f, 0);
            p.Spread = 1f;
            p.StartSpeed = new ParticleRange(1.2f, 2.2f);
            p.StartLifetime = new ParticleRange(0.3f, 0.5f);
            p.StartSize = new ParticleRange(0.1f, 0.18f);
            p.StartColor = d.HitColor;
            p.StartColorB = d.HitColor with { A = 0.8f };
            p.Drag = 5f;
            p.SizeEnd = 0.3f;
            p.AlphaEnd = 0;
            p.Soft = true;
        });
        Add(go, p =>
        {
            p.Duration = 0.1f;
            p.Bursts.Add(new ParticleBurst(0, d.HitSparks));
            p.Direction = Vector3.UnitY;
            p.Spread = 0.7f;
            p.StartSpeed = new ParticleRange(2f, 3.5f);
            p.StartLifetime = new ParticleRange(0.3f, 0.45f);
            p.StartSize = new ParticleRange(0.04f, 0.06f);
            p.StartColor = d.HitSparkColor;
            p.StartColorB = Color.White;
            p.Gravity = new Vector3(0, -8f, 0);
            p.SizeEnd = 0.4f;
            p.AlphaEnd = 0.2f;
            p.AngularSpeed = new ParticleRange(-360, 360);
        });
        return go;
    }

    public static GameObject BuildConfetti(string name = Confettis)
    {
        var d = Data;
        var go = Root(name);
        Add(go, p =>
        {
            p.Duration = 0.3f;
            p.Bursts.Add(new ParticleBurst(0, d.ConfettiCount * 2 / 3));
            p.Bursts.Add(new ParticleBurst(0.15f, d.ConfettiCount / 3));
            p.MaxParticles = d.ConfettiCount;
            p.ShapeScale = new Vector3(0.5f, 0.1f, 0.5f);
            p.Direction = Vector3.UnitY;
            p.Spread = 0.45f;
            p.StartSpeed = new ParticleRange(3.5f, 6f);
            p.StartLifetime = new ParticleRange(1.6f, 2.4f);
            p.StartSize = new ParticleRange(0.05f, 0.09f);
            p.Palette = d.ConfettiPalette;
            p.Gravity = new Vector3(0, -5f, 0);
            p.Drag = 1.6f;
            p.AngularSpeed = new ParticleRange(-540, 540);
            p.AlphaEnd = 0.5f;
        });
        return go;
    }

    /// <summary>The gift's sprays along local ±x; the gift turns them across the camera's view when it is taken.</summary>
    public static GameObject BuildGiftConfetti(string name = "GiftConfetti")
    {
        var d = Data;
        var go = Root(name);
        foreach (float side in new[] { -1f, 1f })
            Add(go, p =>
            {
                p.Duration = 0.2f;
                p.Bursts.Add(new ParticleBurst(0, d.GiftConfettiPerSide));
                p.MaxParticles = d.GiftConfettiPerSide;
                p.ShapeScale = new Vector3(0.15f, 0.1f, 0.3f);
                p.ShapePosition = new Vector3(side * d.GiftConfettiSideOffset, 0.1f, 0);
                p.Direction = Vector3.Normalize(new Vector3(side, d.GiftConfettiLift, 0));
                p.Spread = 0.3f;
                p.StartSpeed = new ParticleRange(3f, 5f);
                p.StartLifetime = new ParticleRange(0.6f, 0.9f);
                p.StartSize = new ParticleRange(0.05f, 0.09f);
                p.Palette = d.ConfettiPalette;
                p.Gravity = new Vector3(0, -9f, 0);
                p.Drag = 1.2f;
                p.AngularSpeed = new ParticleRange(-540, 540);
                p.AlphaEnd = 0.3f;
            });
        return go;
    }

    public static GameObject BuildFeverJump(string name = FeverJump)
    {
        var d = Data;
        var go = Root(name);
        Add(go, p =>
        {
            p.Duration = 0.1f;
            p.Bursts.Add(new ParticleBurst(0, 1));
            p.ShapePosition = new Vector3(0, 0.15f, 0);
            p.StartSpeed = 0f;
            p.StartLifetime = 0.28f;
            p.StartSize = 0.7f;
            p.StartColor = p.StartColorB = d.FeverFlash;
            p.SizeStart = 0.5f;
            p.SizeEnd = 2.2f;
            p.AlphaEnd = 0;
            p.Soft = true;
        });
        Add(go, p =>
        {
            p.Duration = 0.1f;
            p.Bursts.Add(new ParticleBurst(0, d.FeverJumpSparks));
            p.ShapeScale = new Vector3(0.15f, 0.02f, 0.15f);
            p.Direction = new Vector3(0, 0.2f, 0);
            p.Spread = 1f;
            p.StartSpeed = new ParticleRange(2f, 3.2f);
            p.StartLifetime = new ParticleRange(0.35f, 0.55f);
            p.StartSize = new ParticleRange(0.06f, 0.1f);
            p.StartColor = d.FeverSpark;
            p.StartColorB = d.FeverSparkB;
            p.Drag = 3f;
            p.SizeEnd = 0.2f;
            p.AlphaEnd = 0;
            p.Soft = true;
        });
        return go;
    }

    public static GameObject BuildCoinSparkle(string name = CoinParticles)
    {
        var d = Data;
        var go = Root(name);
        Add(go, p =>
        {
            p.Duration = 0.1f;
            p.Bursts.Add(new ParticleBurst(0, d.CoinSparks));
            p.Direction = Vector3.UnitY;
            p.Spread = 1f;
            p.StartSpeed = new ParticleRange(0.8f, 1.8f);
            p.StartLifetime = new ParticleRange(0.3f, 0.5f);
            p.StartSize = new ParticleRange(0.05f, 0.09f);
            p.StartColor = d.CoinColor;
            p.StartColorB = d.CoinColorB;
            p.Drag = 4f;
            p.Gravity = new Vector3(0, 1.5f, 0);
            p.SizeEnd = 0f;
            p.AngularSpeed = new ParticleRange(-200, 200);
        });
        return go;
    }

    /// <summary>
    /// A looping world-space trail: puffs left behind the tower. The pickup sizes its box to the tower
    /// and sets the rate; these are only the defaults for a tower of one.
    /// </summary>
    public static GameObject BuildTrail(string name, Color a, Color b)
    {
        var go = Root(name);
        Add(go, p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 15f;
            p.MaxParticles = 600;
            // an upright line: its length (the first axis) covers the tower's height
            p.Shape = ParticleShape.Edge;
            p.ShapeRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            p.ShapeScale = new Vector3(0.17f, 1f, 1f);
            p.ShapePosition = new Vector3(0, 0.17f, 0);
            p.Direction = new Vector3(0, 0.2f, -1f);
            p.Spread = 0.25f;
            p.StartSpeed = new ParticleRange(0.2f, 0.6f);
            p.StartLifetime = new ParticleRange(0.35f, 0.55f);
            p.StartSize = new ParticleRange(0.07f, 0.12f);
            p.StartColor = a;
            p.StartColorB = b;
            p.SizeEnd = 0.2f;
            p.AlphaEnd = 0;
            p.FadeIn = 0.1f;
            p.Soft = true;
        });
        return go;
    }
}
