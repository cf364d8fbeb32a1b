using System.Globalization;
using System.Text.Json;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;

namespace Stackway.Platform;

/// <summary>
/// Switches of the local kit stand-in, so every advertising path can be played on purpose. Read from
/// "kit.json" in the data folder, then overridden by command-line flags.
/// </summary>
public sealed class KitSettings
{
    public const string FileName = "kit.json";

    /// <summary>Real seconds the kit's network start takes: no ads before it is over.</summary>
    public float InitDelaySeconds { get; set; } = 1f;
    /// <summary>The kit reports its start only when its network start is over, so the start-up gate holds
    /// the level scene back until then.</summary>
    public bool WaitForNetwork { get; set; }
    /// <summary>The kit never starts, not even offline (the game must go on after its time-out).</summary>
    public bool NeverInitialize { get; set; }
    public bool InterstitialsAvailable { get; set; } = true;
    public bool RewardedAvailable { get; set; } = true;
    /// <summary>The kit says ads are available, but a show request finds nothing to show.</summary>
    public bool NoFill { get; set; }
    /// <summary>Countdown of an ad screen before it can be closed (or counts as watched). Short: the house
    /// ads say all they have to say in a few seconds.</summary>
    public float AdSeconds { get; set; } = 3f;
    /// <summary>Close every ad as soon as it may be closed: the bot waits ads out.</summary>
    public bool AutoCloseAds { get; set; }
    /// <summary>
    /// Minimum real seconds between two interstitials, unless the caller ignores conditions. Ad services
    /// pace them; without a gap a player would sit through one before the reward screen and another
    /// before the next level, every level. A minute is longer than a level with its end screens, so a
    /// level end brings one interstitial at most, and only every other level or so.
    /// </summary>
    public float InterstitialMinGapSeconds { get; set; } = 60f;
    /// <summary>
    /// A new player's grace: no paced interstitial until this many levels have ended and
    /// <see cref="NewPlayerGraceSeconds"/> of play have gone by, whichever comes later. An ad at the very
    /// start drives away the players who have not yet seen why the game is worth it.
    /// </summary>
    public int NewPlayerGraceLevels { get; set; } = 3;
    /// <summary>Real seconds of play, summed over runs, that the new player's grace lasts at least.</summary>
    public float NewPlayerGraceSeconds { get; set; } = 300f;
    /// <summary>A rewarded video starts the interstitial gap afresh: a player who just chose to watch one
    /// is not shown another ad screen right after it.</summary>
    public bool RewardedRestartsGap { get; set; } = true;
    /// <summary>A due interstitial waits while a finish plays, so it never hides the level's end.</summary>
    public bool HoldDuringFinish { get; set; } = true;
    /// <summary>Longest wait of a held interstitial in real seconds, should a finish never come to rest. The
    /// rollercoaster ride, the longest finish, takes about 11.</summary>
    public float MaxHoldSeconds { get; set; } = 15f;
    public bool PrivacyApplicable { get; set; }
    /// <summary>The internet is never reachable, whatever the machine's network says.</summary>
    public bool Offline { get; set; }
    /// <summary>[A, B]: the internet is out of reach from A to B real seconds after start; null for never.</summary>
    public float[]? OfflineBetween { get; set; }

    /// <summary>Whether the switches put the player offline at <paramref name="realSeconds"/> after start.</summary>
    public bool ForcedOfflineAt(double realSeconds) =>
        Offline || (OfflineWindow() is var (from, until) && realSeconds >= from && realSeconds < until);

    // a window that is not two numbers in order is no window
    private (float From, float Until)? OfflineWindow() =>
        OfflineBetween is [var a, var b] && float.IsFinite(a) && float.IsFinite(b) && a >= 0 && b >= a ? (a, b) : null;

    public KitSettings Clone()
    {
        var c = (KitSettings)MemberwiseClone();
        c.OfflineBetween = (float[]?)OfflineBetween?.Clone();
        return c;
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The settings in <paramref name="path"/>; defaults when it is missing. A file that cannot be read is
    /// set aside as <c>NAME.corrupt-&lt;time&gt;</c>, like every other stored file, and the defaults apply.
    /// </summary>
    public static KitSettings Load(string path)
    {
        KitSettings? read = null;
        bool ok = AtomicFile.ReadOrSetAside(path, "kit settings", bytes =>
        {
            try
            {
                read = JsonSerializer.Deserialize<KitSettings>(JsonText.WithoutByteOrderMark(bytes).Span, JsonOptions);
                return read == null ? "not an object" : null;
            }
            catch (JsonException e)
            {
                return e.Message;
            }
        });
        if (!ok || read == null) return new KitSettings();
        var reset = read.ResetOutOfRange();
        // the file is the player's own and the game never rewrites it: name the fields and leave it be
        if (reset.Count > 0)
            Log.Warning($"The kit settings at {path} hold values out of range ({string.Join(", ", reset)}); those keep their defaults.");
        return read;
    }

    /// <summary>Longest wait any of the kit's seconds may ask for; more is a typo, not a test.</summary>
    public const float MaxSeconds = 3600;

    // each field on its own: what was valid stays
    private List<string> ResetOutOfRange()
    {
        var d = new KitSettings();
        var reset = new List<string>();
        float Seconds(string name, float v, float fallback)
        {
            if (float.IsFinite(v) && v >= 0 && v <= MaxSeconds) return v;
            reset.Add(name);
            return fallback;
        }
        InitDelaySeconds = Seconds(nameof(InitDelaySeconds), InitDelaySeconds, d.InitDelaySeconds);
        AdSeconds = Seconds(nameof(AdSeconds), AdSeconds, d.AdSeconds);
        InterstitialMinGapSeconds = Seconds(nameof(InterstitialMinGapSeconds), InterstitialMinGapSeconds, d.InterstitialMinGapSeconds);
        MaxHoldSeconds = Seconds(nameof(MaxHoldSeconds), MaxHoldSeconds, d.MaxHoldSeconds);
        NewPlayerGraceSeconds = Seconds(nameof(NewPlayerGraceSeconds), NewPlayerGraceSeconds, d.NewPlayerGraceSeconds);
        if (NewPlayerGraceLevels < 0)
        {
            NewPlayerGraceLevels = d.NewPlayerGraceLevels;
            reset.Add(nameof(NewPlayerGraceLevels));
        }
        if (OfflineBetween != null && OfflineWindow() == null)
        {
            OfflineBetween = null;
            reset.Add(nameof(OfflineBetween));
        }
        return reset;
    }

    /// <summary>"kit.json" in the data folder, then the command-line flags over it.</summary>
    public static KitSettings FromDataFolderAndArgs(IReadOnlyList<string> args) =>
        Load(DataFolder.PathOf(FileName)).ApplyArgs(args);

    /// <summary>
    /// Applies <c>--kit-init-delay S</c>, <c>--kit-never-init</c>, <c>--kit-no-interstitials</c>,
    /// <c>--kit-no-rewarded</c>, <c>--kit-no-fill</c>, <c>--kit-ad-seconds S</c>, <c>--kit-auto-close</c>,
    /// <c>--kit-interstitial-gap S</c>, <c>--kit-privacy</c>, <c>--kit-offline</c>, <c>--kit-offline-between A B</c>.
    /// Unknown flags are someone else's.
    /// </summary>
    public KitSettings ApplyArgs(IReadOnlyList<string> args)
    {
        if (args == null) return this;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--kit-never-init": NeverInitialize = true; break;
                case "--kit-no-interstitials": InterstitialsAvailable = false; break;
                case "--kit-no-rewarded": RewardedAvailable = false; break;
                case "--kit-no-fill": NoFill = true; break;
                case "--kit-auto-close": AutoCloseAds = true; break;
                case "--kit-privacy": PrivacyApplicable = true; break;
                case "--kit-offline": Offline = true; break;
                case "--kit-offline-between":
                    if (TrySeconds(args, i + 1, out float from) && TrySeconds(args, i + 2, out float until) && until >= from)
                    {
                        OfflineBetween = new[] { from, until };
                        i += 2;
                    }
                    else Log.Warning("--kit-offline-between needs two numbers of seconds, the second not below the first; ignored.");
                    break;
                case "--kit-init-delay": InitDelaySeconds = Seconds(args, ref i, InitDelaySeconds); break;
                case "--kit-ad-seconds": AdSeconds = Seconds(args, ref i, AdSeconds); break;
                case "--kit-interstitial-gap": InterstitialMinGapSeconds = Seconds(args, ref i, InterstitialMinGapSeconds); break;
            }
        }
        return this;
    }

    private static bool TrySeconds(IReadOnlyList<string> args, int at, out float v)
    {
        v = 0;
        return at < args.Count && float.TryParse(args[at], NumberStyles.Float, CultureInfo.InvariantCulture, out v)
            && v >= 0 && float.IsFinite(v);
    }

    private static float Seconds(IReadOnlyList<string> args, ref int i, float current)
    {
        string flag = args[i];
        if (TrySeconds(args, i + 1, out float v))
        {
            i++;
            return v;
        }
        Log.Warning($"{flag} needs a number of seconds; keeping {current.ToString(CultureInfo.InvariantCulture)}.");
        return current;
    }
}
