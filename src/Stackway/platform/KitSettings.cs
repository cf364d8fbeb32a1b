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

    /// <summary>Real seconds the kit takes to finish starting.</summary>
    public float InitDelaySeconds { get; set; } = 1f;
    /// <summary>The kit never finishes starting (the game must go on after its time-out).</summary>
    public bool NeverInitialize { get; set; }
    public bool InterstitialsAvailable { get; set; } = true;
    public bool RewardedAvailable { get; set; } = true;
    /// <summary>The kit says ads are available, but a show request finds nothing to show.</summary>
    public bool NoFill { get; set; }
    /// <summary>Countdown of an ad screen before it can be closed (or counts as watched).</summary>
    public float AdSeconds { get; set; } = 5f;
    /// <summary>Close every ad as soon as it may be closed: the bot waits ads out.</summary>
    public bool AutoCloseAds { get; set; }
    /// <summary>
    /// Minimum real seconds between two interstitials, unless the caller ignores conditions. Ad services
    /// pace them; without a gap a player would sit through one before the reward screen and another
    /// before the next level, every level.
    /// </summary>
    public float InterstitialMinGapSeconds { get; set; } = 30f;
    public bool PrivacyApplicable { get; set; }

    public KitSettings Clone() => (KitSettings)MemberwiseClone();

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The settings in <paramref name="path"/>; defaults when it is missing or unreadable (said once).</summary>
    public static KitSettings Load(string path)
    {
        if (!File.Exists(path)) return new KitSettings();
        try
        {
            return JsonSerializer.Deserialize<KitSettings>(File.ReadAllText(path), JsonOptions) ?? new KitSettings();
        }
        catch (Exception e) when (e is JsonException || AtomicFile.IsStorageFailure(e))
        {
            // a hand-edited file: leave it where it is so its author can fix it
            Log.Warning($"Could not read the kit settings at {path} ({e.Message}); using the defaults.");
            return new KitSettings();
        }
    }

    /// <summary>"kit.json" in the data folder, then the command-line flags over it.</summary>
    public static KitSettings FromDataFolderAndArgs(IReadOnlyList<string> args) =>
        Load(DataFolder.PathOf(FileName)).ApplyArgs(args);

    /// <summary>
    /// Applies <c>--kit-init-delay S</c>, <c>--kit-never-init</c>, <c>--kit-no-interstitials</c>,
    /// <c>--kit-no-rewarded</c>, <c>--kit-no-fill</c>, <c>--kit-ad-seconds S</c>, <c>--kit-auto-close</c>,
    /// <c>--kit-interstitial-gap S</c>, <c>--kit-privacy</c>. Unknown flags are someone else's.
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
                case "--kit-init-delay": InitDelaySeconds = Seconds(args, ref i, InitDelaySeconds); break;
                case "--kit-ad-seconds": AdSeconds = Seconds(args, ref i, AdSeconds); break;
                case "--kit-interstitial-gap": InterstitialMinGapSeconds = Seconds(args, ref i, InterstitialMinGapSeconds); break;
            }
        }
        return this;
    }

    private static float Seconds(IReadOnlyList<string> args, ref int i, float current)
    {
        string flag = args[i];
        if (i + 1 < args.Count && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            && v >= 0 && float.IsFinite(v))
        {
            i++;
            return v;
        }
        Log.Warning($"{flag} needs a number of seconds; keeping {current.ToString(CultureInfo.InvariantCulture)}.");
        return current;
    }
}
