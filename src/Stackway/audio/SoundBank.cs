using Stackway.Character;
using Stackway.Engine.Audio;
using static Stackway.Engine.Audio.Synth;

namespace Stackway.Audio;

/// <summary>Every sound of the game by what it means; <see cref="GameSounds.Play"/> plays one.</summary>
public enum SoundId
{
    Coin, CoinAlt, Gift, GiftAlt, StairStep, Chest, LongJumpLaunch, LongJumpLanding, Rollercoaster,
    Win, Lose, Bump, Click, GaugeFill, Unlock, Claim, Purchase,
    Hop, MissedTap, FeverStart, FeverLoop, FeverEnd, Trim, Tumble, Wind, Tick, Cheer, Swish, Pause, Go,
    CoinTally,
}

/// <summary>
/// The game's sound design, synthesised in memory: rated jump and landing sets, pickups, finishes, losses,
/// the interface and the music loop. Built once per process (the clips never change) on a background
/// thread started at boot; <see cref="Shared"/> waits for it if asked first.
/// </summary>
public sealed class SoundBank
{
    public const int Rate = Mixer.Rate;
    /// <summary>The music is soft and low: half the rate is plenty and halves its cost.</summary>
    public const int MusicRate = Mixer.Rate / 2;

    private static Task<SoundBank>? s_building;
    private static readonly object Gate = new();

    /// <summary>Starts building the sounds in the background (idempotent).</summary>
    public static void Warm()
    {
        lock (Gate) s_building ??= Task.Run(Build);
    }

    public static SoundBank Shared
    {
        get
        {
            Warm();
            return s_building!.Result; // Warm has just set it
        }
    }

    public static bool Ready => s_building is { IsCompletedSuccessfully: true };

    private readonly Dictionary<SoundId, AudioClip[]> _clips = new();
    private readonly AudioClip[][] _voices;

    public IReadOnlyList<JumpingSoundData> JumpSets { get; }
    public IReadOnlyList<LandingSoundData> LandingSets { get; }
    /// <summary>The menu's theme.</summary>
    public AudioClip Music => Themes[MusicTheme.Menu];
    public IReadOnlyDictionary<MusicTheme, AudioClip> Themes { get; }
    /// <summary>The layer over the run's theme while fever lasts, as long as it.</summary>
    public AudioClip FeverLayer { get; }
    /// <summary>Each theme's percussion, looping at a length of its own beside it.</summary>
    public IReadOnlyDictionary<MusicTheme, AudioClip> Percussion { get; }

    public bool IsMusic(AudioClip clip) => clip == FeverLayer || Themes.Values.Contains(clip) || Percussion.Values.Contains(clip);

    public AudioClip[] this[SoundId id] => _clips[id];
    public IEnumerable<AudioClip> All => _clips.Values.SelectMany(c => c)
        .Concat(JumpSets.SelectMany(s => s.m_AudioClip)).Concat(LandingSets.SelectMany(s => s.m_AudioClip))
        .Concat(_voices.SelectMany(v => v)).Concat(Themes.Values).Concat(Percussion.Values).Append(FeverLayer);

    /// <summary>Peak level of each kind, so that they sit together in the mix.</summary>
    private const float JumpPeak = 0.5f, LandPeak = 0.6f, PickupPeak = 0.5f, FanfarePeak = 0.7f, VoicePeak = 0.5f, UiPeak = 0.35f;

    public static SoundBank Build() => new();

    private SoundBank()
    {
        // the music and the voices are the longest to make: they go on other cores meanwhile
        var themes = Enum.GetValues<MusicTheme>().Select(t => (t, Task.Run(() => GameMusic.Render(t, MusicRate)))).ToArray();
        var layer = Task.Run(() => GameMusic.Render(MusicTheme.Run, MusicRate, feverLayer: true));
        var percussion = Enum.GetValues<MusicTheme>().Select(t => (t, Task.Run(() => GameMusic.RenderPercussion(t, MusicRate)))).ToArray();
        var voices = Task.Run(() => VoicePitch.Select((p, k) => Variants($"voice{k}", v => Voice(p, v))).ToArray());
        JumpSets = Enum.GetValues<EJumpState>().Select(s => new JumpingSoundData { m_State = s, m_AudioClip = Variants($"jump_{s}", v => JumpClip((int)s, v)) }).ToArray();
        LandingSets = Enum.GetValues<ELandingState>().Select(s => new LandingSoundData { m_State = s, m_AudioClip = Variants($"land_{s}", v => LandClip((int)s, v)) }).ToArray();
        _clips[SoundId.Coin] = new[] { Clip("coin", Coin(0)) };
        _clips[SoundId.CoinAlt] = Variants("coin_alt", v => Coin(v + 1));
        _clips[SoundId.Gift] = new[] { Clip("gift", Gift(0)) };
        _clips[SoundId.GiftAlt] = Variants("gift_alt", v => Gift(v + 1), 2);
        _clips[SoundId.StairStep] = new[] { Clip("stair_step", StairStep()) };
        _clips[SoundId.Chest] = new[] { Clip("chest", Chest()) };
        _clips[SoundId.LongJumpLaunch] = new[] { Clip("long_jump_launch", LongJumpLaunch()) };
        _clips[SoundId.LongJumpLanding] = new[] { Clip("long_jump_landing", LongJumpLanding()) };
        _clips[SoundId.Rollercoaster] = new[] { Clip("rollercoaster", Ride()) };
        _clips[SoundId.Win] = new[] { Clip("win", Win()) };
        _clips[SoundId.Lose] = new[] { Clip("lose", Lose()) };
        _clips[SoundId.Bump] = Variants("bump", Bump);
        _clips[SoundId.Click] = new[] { Clip("click", Click()) };
        _clips[SoundId.GaugeFill] = new[] { Clip("gauge_fill", GaugeFill()) };
        _clips[SoundId.Unlock] = new[] { Clip("unlock", Unlock()) };
        _clips[SoundId.Claim] = new[] { Clip("claim", Claim()) };
        _clips[SoundId.Purchase] = new[] { Clip("purchase", Purchase()) };
        _clips[SoundId.Hop] = Variants("hop", Hop);
        _clips[SoundId.MissedTap] = Variants("missed_tap", MissedTap, 2);
        _clips[SoundId.FeverStart] = new[] { Clip("fever_start", FeverStart()) };
        _clips[SoundId.FeverLoop] = new[] { Clip("fever_loop", FeverLoop()) };
        _clips[SoundId.FeverEnd] = new[] { Clip("fever_end", FeverEnd()) };
        // one clip per size of loss, smallest first: see TrimGrade
        _clips[SoundId.Trim] = Enumerable.Range(0, TrimGrades).Select(k => Clip($"trim_{k}", Trim(k))).ToArray();
        _clips[SoundId.Tumble] = Variants("tumble", Tumble, 4);
        _clips[SoundId.Wind] = new[] { Clip("wind", Wind()) };
        _clips[SoundId.Tick] = new[] { Clip("tick", Tick()) };
        _clips[SoundId.Cheer] = new[] { Clip("cheer", Cheer()) };
        _clips[SoundId.Swish] = Variants("swish", Swish, 2);
        _clips[SoundId.Pause] = new[] { Clip("pause", PauseClip()) };
        _clips[SoundId.Go] = new[] { Clip("go", Go()) };
        _clips[SoundId.CoinTally] = new[] { Clip("coin_tally", CoinTally()) };
        _voices = voices.Result;
        // the loops are most of the sound's memory: kept at 16 bits
        Themes = themes.ToDictionary(t => t.t, t => AudioClip.Compact($"music_{t.t}", t.Item2.Result, MusicRate, 2));
        FeverLayer = AudioClip.Compact("music_fever", layer.Result, MusicRate, 2);
        Percussion = percussion.ToDictionary(t => t.t, t => AudioClip.Compact($"percussion_{t.t}", t.Item2.Result, MusicRate, 2));
    }

    /// <summary>A lost character's cries (its kind's <c>dieSfx</c>): each kind of character has its own voice.</summary>
    public AudioClip[] DieSfx(int characterId) => _voices[VoiceOf(characterId)];

    // six voices for the skins, one each for the three special characters
    private static readonly float[] VoicePitch = { 1f, 1.12f, 0.89f, 1.26f, 0.8f, 1.06f, 0.7f, 1.45f, 1.65f };

    private static int VoiceOf(int id) => id switch
    {
        >= 100 and <= 102 => 6 + (id - 100),
        _ => ((id % 6) + 6) % 6,
    };

    private static AudioClip Clip(string name, float[] data) => new(name, data, Rate);

    private static AudioClip[] Variants(string name, Func<int, float[]> make, int count = 3)
        => Enumerable.Range(0, count).Select(v => Clip($"{name}_{v}", make(v))).ToArray();

    // ---- jumps and landings -------------------------------------------------------------------------

    /// <summary>An upward whoop; the better the rating, the higher, longer and brighter.</summary>
    private static float[] JumpClip(int rating, int variant)
    {
        float detune = new[] { 1f, 1.06f, 0.95f }[variant];
        float len = 0.17f + 0.03f * rating;
        // room for the PERFECT bell to ring out
        var b = Buffer(len + (rating == 3 ? 0.4f : 0.1f), Rate);
        float f0 = (200 + 90 * rating) * detune, f1 = f0 * (1.3f + 0.25f * rating + 0.05f * variant);
        Tone(b, Rate, 0, len, f0, f1, 1f, rating == 0 ? Wave.Triangle : Wave.Sine, 0.006f, len * 0.7f);
        if (rating >= 1) Tone(b, Rate, 0, len, f0 * 2, f1 * 2, 0.18f + 0.06f * rating, Wave.Sine, 0.01f, len * 0.4f);
        if (rating >= 2) Pluck(b, Rate, len * 0.45f, 0.2f, f1 * 1.5f, 0.25f, 0.06f);
        if (rating == 3)
        {
            Bell(b, Rate, len * 0.5f, 0.45f, f1 * 2, 0.3f, 0.08f);
            Noise(b, Rate, 0.02f, len, 0.12f, 6000, 9000, 11 + variant, 0.03f, 0.06f, highPass: true);
        }
        if (rating == 0) Noise(b, Rate, 0, 0.06f, 0.4f, 900, 300, 3 + variant, 0.002f, 0.02f);
        return Normalize(b, JumpPeak);
    }

    /// <summary>A thud of feet, and above BAD a chime: one note for GOOD, two for GREAT, a bright triad for PERFECT.</summary>
    private static float[] LandClip(int rating, int variant)
    {
        // the PERFECT bells ring out in full: six of their decays
        var b = Buffer(rating == 0 ? 0.2f : rating == 3 ? 1.1f : 0.45f + 0.05f * rating, Rate);
        float thud = new[] { 130f, 145f, 118f }[variant];
        Tone(b, Rate, 0, 0.16f, thud, thud * 0.42f, 1f, Wave.Sine, 0.002f, 0.05f);
        Noise(b, Rate, 0, 0.08f, 0.5f, 700, 180, 21 + variant, 0.001f, 0.02f);
        // C major chord tones, re-voiced per variant
        int[][] chords =
        {
            Array.Empty<int>(),
            new[] { 10 },
            new[] { 15, 19 },
            new[] { 15, 19, 22, 27 },
        };
        var notes = chords[rating];
        int shift = new[] { 0, 5, -5 }[variant];
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Note(notes[k] + (rating == 3 ? 0 : shift));
            float at = 0.015f + 0.035f * k;
            if (rating == 3) Bell(b, Rate, at, 0.96f, f, 0.45f, 0.16f);
            else Pluck(b, Rate, at, 0.35f, f, 0.45f, 0.1f);
        }
        if (rating == 3) Noise(b, Rate, 0.03f, 0.4f, 0.08f, 7000, 10000, 31 + variant, 0.05f, 0.12f, highPass: true);
        return Normalize(b, LandPeak);
    }

    // ---- pickups ---------------------------------------------------------------------------------

    /// <summary>The coin: a quick two-note chime (the alternative coins: one of three single sparkles).</summary>
    private static float[] Coin(int kind)
    {
        var b = Buffer(0.62f, Rate);
        if (kind == 0)
        {
            Bell(b, Rate, 0, 0.12f, Note(14), 0.6f, 0.06f);
            Bell(b, Rate, 0.06f, 0.56f, Note(19), 0.8f, 0.1f);
        }
        else
        {
            float f = Note(new[] { 17, 21, 24 }[kind - 1]);
            Bell(b, Rate, 0, 0.3f, f, 0.8f, 0.08f);
            Tone(b, Rate, 0, 0.02f, 3000, 2000, 0.2f, Wave.Sine, 0.001f, 0.005f);
        }
        return Normalize(b, PickupPeak);
    }

    /// <summary>A rising arpeggio of bells over a shimmer.</summary>
    private static float[] Gift(int kind)
    {
        var b = Buffer(0.9f, Rate);
        int[] arp = kind switch { 1 => new[] { 19, 22, 27, 31 }, 2 => new[] { 14, 19, 22, 26 }, _ => new[] { 15, 19, 22, 27 } };
        for (int k = 0; k < arp.Length; k++) Bell(b, Rate, 0.06f * k, 0.6f, Note(arp[k]), 0.5f, 0.15f);
        Noise(b, Rate, 0, 0.8f, 0.12f, 6000, 8000, 41 + kind, 0.1f, 0.2f, highPass: true);
        return Normalize(b, PickupPeak);
    }

    // ---- finishes ----------------------------------------------------------------------------------

    /// <summary>One step of the stairs: a wooden note; each step plays it a scale degree higher.</summary>
    private static float[] StairStep()
    {
        var b = Buffer(0.62f, Rate);
        Pluck(b, Rate, 0, 0.62f, Note(3), 0.8f, 0.12f);
        Tone(b, Rate, 0, 0.08f, 160, 80, 0.5f, Wave.Sine, 0.002f, 0.03f);
        return Normalize(b, PickupPeak);
    }

    /// <summary>A brass-like fanfare: three notes up, then the chord, with sparkles as the chest opens.</summary>
    private static float[] Chest()
    {
        var b = Buffer(1.7f, Rate);
        int[] up = { 3, 7, 10 };
        for (int k = 0; k < up.Length; k++) Tone(b, Rate, 0.12f * k, 0.16f, Note(up[k]), Note(up[k]), 0.3f, Wave.Saw, 0.01f, 0.2f);
        foreach (var n in new[] { 3, 7, 10, 15 }) Tone(b, Rate, 0.36f, 1.2f, Note(n), Note(n), 0.22f, Wave.Saw, 0.015f, 0.5f, 0.004f, 5);
        for (int k = 0; k < 6; k++) Bell(b, Rate, 0.4f + 0.09f * k, 0.5f, Note(27 + 2 * (k % 3)), 0.25f, 0.1f);
        return Normalize(b, FanfarePeak);
    }

    /// <summary>The tower thrown off the platform: a rising whoosh.</summary>
    private static float[] LongJumpLaunch()
    {
        var b = Buffer(0.7f, Rate);
        Noise(b, Rate, 0, 0.7f, 1f, 300, 3500, 51, 0.35f, 0.3f);
        Tone(b, Rate, 0, 0.6f, 180, 700, 0.25f, Wave.Sine, 0.2f, 0.3f);
        return Normalize(FadeOut(b, 0.25f, Rate), FanfarePeak * 0.8f);
    }

    /// <summary>The flight counted: a thump, then a short fanfare over a crowd's cheer.</summary>
    private static float[] LongJumpLanding()
    {
        var b = Buffer(1.5f, Rate);
        Tone(b, Rate, 0, 0.2f, 110, 45, 1f, Wave.Sine, 0.002f, 0.07f);
        int[] notes = { -2, 3, 7, 10 };
        for (int k = 0; k < notes.Length; k++)
            Tone(b, Rate, 0.15f + 0.1f * k, k == 3 ? 1f : 0.14f, Note(notes[k]), Note(notes[k]), 0.3f, Wave.Square, 0.01f, k == 3 ? 0.4f : 0.15f);
        Noise(b, Rate, 0.1f, 1.3f, 0.35f, 1800, 1200, 61, 0.3f, 0.5f);
        return Normalize(b, FanfarePeak);
    }

    /// <summary>The rollercoaster leaving: the chain's rattle, then a whistle rising and falling.</summary>
    private static float[] Ride()
    {
        var b = Buffer(2.45f, Rate);
        for (int k = 0; k < 14; k++) Noise(b, Rate, 0.08f * k, 0.02f, 0.5f, 3000, 1500, 70 + k, 0.001f, 0.006f);
        Tone(b, Rate, 1.0f, 0.6f, 500, 1300, 0.35f, Wave.Sine, 0.1f, 1e9f, 0.01f, 7);
        Tone(b, Rate, 1.6f, 0.85f, 1300, 600, 0.35f, Wave.Sine, 0.01f, 0.3f, 0.01f, 7);
        foreach (var n in new[] { 10, 15, 19 }) Bell(b, Rate, 1.3f, 1.15f, Note(n), 0.2f, 0.25f);
        return Normalize(FadeOut(b, 0.3f, Rate), FanfarePeak);
    }

    private static float[] Win()
    {
        var b = Buffer(1.0f, Rate);
        int[] notes = { 3, 7, 10, 15 };
        for (int k = 0; k < notes.Length; k++)
            Tone(b, Rate, 0.1f * k, k == 3 ? 0.6f : 0.12f, Note(notes[k]), Note(notes[k]), 0.4f, Wave.Square, 0.005f, k == 3 ? 0.3f : 0.1f, k == 3 ? 0.006f : 0, 6);
        Bell(b, Rate, 0.3f, 0.6f, Note(27), 0.3f, 0.2f);
        return Normalize(b, FanfarePeak);
    }

    /// <summary>Two falling notes, wobbling.</summary>
    private static float[] Lose()
    {
        var b = Buffer(1.0f, Rate);
        Tone(b, Rate, 0, 0.3f, Note(-2), Note(-3), 0.5f, Wave.Triangle, 0.01f, 0.3f, 0.01f, 6);
        Tone(b, Rate, 0.32f, 0.65f, Note(-4), Note(-7), 0.5f, Wave.Triangle, 0.01f, 0.4f, 0.02f, 5);
        return Normalize(b, FanfarePeak * 0.8f);
    }

    // ---- losses -----------------------------------------------------------------------------------

    /// <summary>The tower meets something it does not get over: a hollow bonk.</summary>
    private static float[] Bump(int variant)
    {
        var b = Buffer(0.25f, Rate);
        float f = new[] { 300f, 340f, 270f }[variant];
        Tone(b, Rate, 0, 0.18f, f, f * 0.6f, 1f, Wave.Triangle, 0.001f, 0.05f);
        Noise(b, Rate, 0, 0.03f, 0.6f, 2500, 800, 81 + variant, 0.001f, 0.008f);
        return Normalize(b, VoicePeak);
    }

    /// <summary>A character's cry as it goes: a falling voiced "oof", two formants over a buzz.</summary>
    private static float[] Voice(float pitch, int variant)
    {
        float len = 0.2f + 0.03f * variant;
        var b = Buffer(len + 0.02f, Rate);
        float f0 = 330 * pitch * (1 + 0.05f * (variant - 1)), f1 = f0 * 0.55f;
        Tone(b, Rate, 0, len, f0, f1, 0.5f, Wave.Saw, 0.01f, len * 0.6f, 0.02f, 9);
        Tone(b, Rate, 0, len, 650 * pitch, 420 * pitch, 0.35f, Wave.Sine, 0.01f, len * 0.5f);
        Tone(b, Rate, 0, len, 1100 * pitch, 900 * pitch, 0.15f, Wave.Sine, 0.01f, len * 0.4f);
        return Normalize(b, VoicePeak);
    }

    // ---- the run's moments -------------------------------------------------------------------------

    /// <summary>The small hop at a wall or a bar: a light springy blip, nothing like a failed jump.</summary>
    private static float[] Hop(int variant)
    {
        var b = Buffer(0.16f, Rate);
        float f = new[] { 520f, 560f, 490f }[variant];
        Tone(b, Rate, 0, 0.12f, f, f * 1.6f, 1f, Wave.Sine, 0.003f, 0.05f);
        Tone(b, Rate, 0, 0.08f, f * 2, f * 3.2f, 0.25f, Wave.Sine, 0.002f, 0.03f);
        Noise(b, Rate, 0, 0.03f, 0.15f, 5000, 5000, 101 + variant, 0.001f, 0.01f, highPass: true);
        return Normalize(b, JumpPeak * 0.8f);
    }

    /// <summary>A tap outside the window: a soft two-note "uh-uh" a semitone down, round and quiet, no buzz.</summary>
    private static float[] MissedTap(int variant)
    {
        var b = Buffer(0.3f, Rate);
        float f = new[] { 392f, 370f }[variant];
        Tone(b, Rate, 0, 0.09f, f, f, 1f, Wave.Triangle, 0.008f, 0.05f);
        Tone(b, Rate, 0.11f, 0.14f, f * 0.944f, f * 0.9f, 0.9f, Wave.Triangle, 0.008f, 0.09f);
        Tone(b, Rate, 0.11f, 0.14f, f * 1.888f, f * 1.8f, 0.12f, Wave.Sine, 0.008f, 0.06f);
        return Normalize(b, JumpPeak * 0.7f);
    }

    /// <summary>Fever catches: a rising sweep into a bright major chord.</summary>
    private static float[] FeverStart()
    {
        var b = Buffer(1.2f, Rate);
        Noise(b, Rate, 0, 0.5f, 0.5f, 800, 9000, 111, 0.3f, 1e9f, highPass: true);
        Tone(b, Rate, 0, 0.45f, 300, 1200, 0.35f, Wave.Saw, 0.2f, 1e9f);
        foreach (var n in new[] { 15, 19, 22, 27 }) Tone(b, Rate, 0.42f, 0.75f, Note(n), Note(n), 0.2f, Wave.Saw, 0.01f, 0.3f, 0.005f, 6);
        for (int k = 0; k < 5; k++) Bell(b, Rate, 0.45f + 0.05f * k, 0.5f, Note(27 + 4 * (k % 3)), 0.2f, 0.12f);
        return Normalize(b, FanfarePeak * 0.8f);
    }

    /// <summary>While fever lasts: a shimmering pulse, sixteenths of a high bell over a hiss, looping seamlessly.</summary>
    private static float[] FeverLoop()
    {
        float beat = 60f / 120f;
        int n = (int)(2 * beat * Rate);
        var b = new float[n + Rate / 2];
        for (int k = 0; k < 8; k++) Pluck(b, Rate, k * beat / 4, 0.2f, Note(27 + new[] { 0, 7, 12, 7, 4, 7, 12, 16 }[k]), 0.3f, 0.05f);
        Noise(b, Rate, 0, 2 * beat, 0.12f, 7000, 7000, 121, 0.01f, 1e9f, highPass: true);
        var loop = new float[n];
        Array.Copy(b, loop, n);
        for (int i = n; i < b.Length; i++) loop[i - n] += b[i];
        return Normalize(loop, PickupPeak * 0.5f);
    }

    /// <summary>Fever runs out: the chord sliding down.</summary>
    private static float[] FeverEnd()
    {
        var b = Buffer(0.8f, Rate);
        foreach (var n in new[] { 15, 19, 22 }) Tone(b, Rate, 0, 0.7f, Note(n), Note(n - 7), 0.3f, Wave.Triangle, 0.01f, 0.3f);
        Noise(b, Rate, 0, 0.5f, 0.2f, 6000, 600, 131, 0.01f, 0.2f);
        return Normalize(b, PickupPeak);
    }

    public const int TrimGrades = 4;

    /// <summary>Which trim clip a loss of <paramref name="lost"/> characters plays: 1, 2–3, 4–7, 8 and more.</summary>
    public static int TrimGrade(int lost) => lost <= 1 ? 0 : lost <= 3 ? 1 : lost <= 7 ? 2 : 3;

    /// <summary>The tower hits a wall: the bigger the loss, the deeper, longer and fuller the crash.</summary>
    private static float[] Trim(int grade)
    {
        float len = 0.25f + 0.2f * grade;
        var b = Buffer(len + 0.05f, Rate);
        Tone(b, Rate, 0, len, 180 - 25 * grade, 50, 1f, Wave.Sine, 0.002f, 0.08f + 0.05f * grade);
        Noise(b, Rate, 0, len, 0.6f + 0.15f * grade, 4000, 300, 141 + grade, 0.001f, 0.06f + 0.06f * grade);
        // wood and bodies: a clatter of knocks, more of them for a bigger loss
        for (int k = 0; k < 2 + 3 * grade; k++)
            Tone(b, Rate, 0.03f + 0.045f * k, 0.07f, 260 + 70 * (k % 4), 160, 0.35f, Wave.Triangle, 0.001f, 0.02f);
        return Normalize(b, LandPeak * (0.75f + 0.12f * grade));
    }

    /// <summary>A character tumbling off: a few soft thumps with a falling whistle.</summary>
    private static float[] Tumble(int variant)
    {
        var b = Buffer(0.6f, Rate);
        for (int k = 0; k < 3; k++) Tone(b, Rate, 0.12f * k + 0.02f * variant, 0.08f, 150 + 20 * variant, 70, 0.6f - 0.15f * k, Wave.Sine, 0.002f, 0.03f);
        Tone(b, Rate, 0, 0.4f, 900 + 80 * variant, 400, 0.12f, Wave.Sine, 0.02f, 0.2f);
        return Normalize(b, VoicePeak * 0.7f);
    }

    /// <summary>The long jump's flight: wind that swells, looping.</summary>
    private static float[] Wind()
    {
        int n = 2 * Rate;
        var b = new float[n];
        Noise(b, Rate, 0, 2, 1f, 500, 1500, 151, 0.001f, 1e9f);
        Noise(b, Rate, 0, 2, 0.3f, 3000, 3000, 152, 0.001f, 1e9f, highPass: true);
        // a slow swell, the same level at both ends so the loop has no seam
        for (int i = 0; i < n; i++) b[i] *= 0.6f + 0.4f * Sin(i / (double)n);
        for (int i = 0; i < 200; i++) { b[i] *= i / 200f; b[n - 1 - i] *= i / 200f; }
        return Normalize(b, PickupPeak * 0.6f);
    }

    /// <summary>A counter's tick (the metres flown, a tally going up).</summary>
    private static float[] Tick()
    {
        var b = Buffer(0.06f, Rate);
        Tone(b, Rate, 0, 0.05f, 2400, 2200, 1f, Wave.Sine, 0.0005f, 0.01f);
        Noise(b, Rate, 0, 0.01f, 0.3f, 6000, 6000, 161, 0.0005f, 0.003f, highPass: true);
        return Normalize(b, UiPeak * 0.8f);
    }

    /// <summary>
    /// One coin of a tally: a short high clink, brighter than a tick and far shorter than a pickup, so a quick
    /// run of them reads as coins pouring in rather than a bell ringing.
    /// </summary>
    private static float[] CoinTally()
    {
        var b = Buffer(0.09f, Rate);
        Bell(b, Rate, 0, 0.08f, Note(26), 0.7f, 0.03f);
        Tone(b, Rate, 0, 0.015f, 5200, 4400, 0.25f, Wave.Sine, 0.0005f, 0.004f);
        return Normalize(b, UiPeak * 0.7f);
    }

    /// <summary>A crowd's cheer: many voices of noise with a swell, and claps.</summary>
    private static float[] Cheer()
    {
        var b = Buffer(2.0f, Rate);
        for (int v = 0; v < 6; v++) Noise(b, Rate, 0.05f * v, 1.8f - 0.05f * v, 0.5f, 900 + 250 * v, 1400 + 200 * v, 171 + v, 0.25f, 0.7f);
        for (int v = 0; v < 5; v++) Tone(b, Rate, 0.1f + 0.07f * v, 1.2f, 380 + 60 * v, 520 + 70 * v, 0.08f, Wave.Saw, 0.15f, 0.5f, 0.03f, 7 + v);
        for (int k = 0; k < 24; k++) Noise(b, Rate, 0.2f + 0.06f * k + 0.013f * (k % 3), 0.02f, 0.5f, 2500, 2500, 181 + k, 0.0005f, 0.005f, highPass: true);
        return Normalize(b, FanfarePeak * 0.7f);
    }

    /// <summary>A panel sliding in or out.</summary>
    private static float[] Swish(int variant)
    {
        var b = Buffer(0.25f, Rate);
        Noise(b, Rate, 0, 0.22f, 1f, variant == 0 ? 800 : 5000, variant == 0 ? 5000 : 800, 191 + variant, 0.08f, 0.06f, highPass: true);
        return Normalize(b, UiPeak * 0.7f);
    }

    /// <summary>The run paused: two soft notes falling.</summary>
    private static float[] PauseClip()
    {
        var b = Buffer(0.3f, Rate);
        Pluck(b, Rate, 0, 0.15f, Note(10), 0.6f, 0.05f);
        Pluck(b, Rate, 0.08f, 0.2f, Note(3), 0.6f, 0.06f);
        return Normalize(b, UiPeak);
    }

    /// <summary>The run starts: a bright "go" chime over a whoosh.</summary>
    private static float[] Go()
    {
        var b = Buffer(0.6f, Rate);
        Noise(b, Rate, 0, 0.35f, 0.5f, 1000, 6000, 201, 0.05f, 0.12f, highPass: true);
        Tone(b, Rate, 0, 0.12f, Note(10), Note(10), 0.35f, Wave.Square, 0.003f, 0.06f);
        Bell(b, Rate, 0.1f, 0.45f, Note(22), 0.5f, 0.14f);
        Bell(b, Rate, 0.1f, 0.45f, Note(27), 0.3f, 0.12f);
        return Normalize(b, PickupPeak);
    }

    // ---- interface --------------------------------------------------------------------------------

    private static float[] Click()
    {
        var b = Buffer(0.06f, Rate);
        Tone(b, Rate, 0, 0.05f, 1600, 1200, 1f, Wave.Sine, 0.001f, 0.012f);
        Noise(b, Rate, 0, 0.01f, 0.4f, 4000, 4000, 91, 0.0005f, 0.003f, highPass: true);
        return Normalize(b, UiPeak);
    }

    /// <summary>The reward gauge filling: ticks climbing a scale over a rising tone, one second.</summary>
    private static float[] GaugeFill()
    {
        var b = Buffer(1.05f, Rate);
        Tone(b, Rate, 0, 1f, 300, 900, 0.15f, Wave.Sine, 0.1f, 1e9f);
        int[] scale = { 0, 2, 4, 5, 7, 9, 11, 12 };
        for (int k = 0; k < 16; k++) Pluck(b, Rate, 0.0625f * k, 0.1f, Note(3 + scale[k % 8] + 12 * (k / 8)), 0.3f, 0.03f);
        return Normalize(b, UiPeak);
    }

    /// <summary>The gauge full or the reward taken: a sparkle and a chord.</summary>
    private static float[] Unlock()
    {
        var b = Buffer(1.3f, Rate);
        int[] arp = { 15, 19, 22, 27, 31 };
        for (int k = 0; k < arp.Length; k++) Bell(b, Rate, 0.05f * k, 0.8f, Note(arp[k]), 0.35f, 0.2f);
        foreach (var n in new[] { 3, 7, 10 }) Tone(b, Rate, 0.25f, 1f, Note(n), Note(n), 0.2f, Wave.Triangle, 0.02f, 0.4f);
        Noise(b, Rate, 0, 1.2f, 0.08f, 7000, 9000, 95, 0.1f, 0.3f, highPass: true);
        return Normalize(b, FanfarePeak * 0.8f);
    }

    /// <summary>Coins pouring in (the hotel's claim).</summary>
    private static float[] Claim()
    {
        var b = Buffer(0.8f, Rate);
        for (int k = 0; k < 7; k++) Bell(b, Rate, 0.07f * k, 0.3f, Note(14 + (k % 3) * 3 + k), 0.5f, 0.07f);
        return Normalize(b, PickupPeak);
    }

    /// <summary>Something bought: two plucks and a bell.</summary>
    private static float[] Purchase()
    {
        var b = Buffer(0.9f, Rate);
        Pluck(b, Rate, 0, 0.2f, Note(7), 0.6f, 0.06f);
        Pluck(b, Rate, 0.08f, 0.3f, Note(14), 0.6f, 0.08f);
        Bell(b, Rate, 0.16f, 0.74f, Note(26), 0.5f, 0.12f);
        return Normalize(b, PickupPeak);
    }
}
