using System.Globalization;

namespace Stackway;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public string? DataDir;
    public int? Level;
    public bool Headless;
    public string? Bot;
    public int? Levels;
    public int? DumpLevel;
    public int? Frames;
    public string? Screenshot;
    /// <summary>With --screenshot: the screen to take it on (one of <see cref="CommandLine.ShotScreens"/>), instead of frame N.</summary>
    public string? ScreenshotOn;
    /// <summary>Seconds of game time on that screen before the picture (default <see cref="CommandLine.DefaultScreenshotDelay"/>).</summary>
    public double? ScreenshotDelay;
    public bool FrameStats;
    /// <summary>Folder for a picture of every character template (1.png, 2.png, …); the game does not start.</summary>
    public string? RenderCharacters;
    /// <summary>Opens the skin shop shortly after the level scene starts (for trying it out).</summary>
    public bool Shop;
    /// <summary>Opens the hotel shortly after the level scene starts; turns the hotel on for the run.</summary>
    public bool Hotel;
    /// <summary>Lost levels offer a revive by rewarded video (off in the default configuration).</summary>
    public bool Revive;
    public bool Help;
    public bool HelpDev;
    public bool Version;
    /// <summary>Switches for the local publisher kit (--kit-…), passed on as given.</summary>
    public List<string> KitArgs = new();
    /// <summary>Configuration overrides (--config Record.Field=value) in the order given; later ones win.</summary>
    public List<string> Config = new();
}

/// <summary>Thrown for an unknown flag or a bad value; the program says so in one line and exits with 2.</summary>
public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    /// <summary>The frame a --screenshot without --frames is taken on: two seconds, enough for the title to settle.</summary>
    public const int DefaultScreenshotFrames = 120;
    /// <summary>The frame cap of a --screenshot-on run: five minutes of game time to reach its screen.</summary>
    public const int ScreenshotOnFrames = 60 * 60 * 5;
    /// <summary>
    /// Parse does not apply this; ScreenshotDelay stays null when the flag is absent. The usage
    /// text spells the 1 out by hand, so change both together.
    /// </summary>
    public const double DefaultScreenshotDelay = 1;

    /// <summary>The screens --screenshot-on knows; see DevTools.ScreenshotDirector.</summary>
    public static readonly string[] ShotScreens = { "menu", "run", "tall", "finish", "level-end", "gift", "shop", "settings", "pause",
        "shop-poor", "offline", "hotel", "hotel-claimed", "hotel-bought" };

    /// <summary>What --help prints: what a player needs; the rest is under --help-dev.</summary>
    public static readonly string Usage = """
        Usage: Stackway [options]
          (no options)          play in a window
          --data-dir DIR        folder for the save file and stored settings
          --version             print the version and the commit it was built from
          --help                this text
          --help-dev            the flags for developing and testing the game
        """;

    /// <summary>What --help-dev prints: the bot, screenshots, tools and the ad kit's stand-in switches.</summary>
    public static readonly string DevUsage = $"""
        Development flags of Stackway (the player's are under --help):
          --level N             start at level N, up to 1000000 (writes it into the progress record first)
          --headless            no window and no audio; fixed 1/60 s steps as fast as possible
          --bot perfect|good|miss|random
                                an automatic player (headless or in the window)
          --levels K            with --bot: stop after K level ends (default 1), one JSON line
                                per level end on stdout
          --dump-level N        headless: build level N, print it as JSON, exit
          --frames N            stop after N frames
          --screenshot FILE     window: save a PNG of frame N (--frames N, default {DefaultScreenshotFrames})
                                and exit; the game steps a fixed 1/60 s per frame, so frame N is
                                the same moment every run
          --screenshot-on SCREEN
                                with --screenshot: take it once the game shows SCREEN, then exit
                                (non-zero if it never does): menu, run, tall (a tower of 8 or
                                more), finish (the runner at the finish), level-end, gift, shop,
                                settings, pause, shop-poor (unlock pressed without the coins),
                                offline (the start pop-up; with --kit-offline), hotel, hotel-claimed,
                                hotel-bought (with --hotel; the last two with --bot); they open
                                their panels themselves, pause starts the run itself (no --bot)
          --screenshot-delay S  seconds on that screen before the picture (default 1)
          --frame-stats         window: no frame cap; print frame times at the end
                                headless: print the simulation time per frame at the end
          --render-characters DIR
                                window: a 256 x 256 picture of every character to DIR/1.png,
                                DIR/2.png, ... and exit
          --shop                open the skin shop a moment after the level scene starts
          --hotel               open the hotel a moment after the level scene starts (turns the hotel on)
          --revive              lost levels offer a revive by rewarded video
                                (the same as --config ReviveConfig.active=true)
          --config Record.Field=VALUE
                                set a configuration field (repeatable; wins over config.json
                                in the data folder); VALUE: true/false, a number, text, or a
                                comma-separated list
          --kit-init-delay S    the local ad kit takes S seconds to start (default 1)
          --kit-never-init      the local ad kit never starts
          --kit-no-interstitials, --kit-no-rewarded, --kit-no-fill
                                no interstitials / no rewarded videos / ads report no fill
          --kit-ad-seconds S    ad countdown in seconds (default 3)
          --kit-auto-close      close each ad as soon as allowed
          --kit-interstitial-gap S
                                minimum seconds between two interstitials
          --kit-privacy         the privacy screens apply
          --kit-offline         the internet is never reachable
          --kit-offline-between A B
                                the internet is out of reach from A to B seconds of real time
                                after start
        """;

    /// <summary>The exit code of a command line that cannot be run.</summary>
    public const int UsageExitCode = 2;

    /// <summary>A bad command line in one line: the usage would scroll the error away.</summary>
    public static string ErrorLine(UsageException e) => $"{e.Message.TrimEnd('.')}; try --help";

    /// <summary>The text a --help or --help-dev asks for; null when the game is to run.</summary>
    public static string? HelpText(Options o) => o.HelpDev ? DevUsage : o.Help ? Usage : null;

    /// <summary>
    /// Matched exactly, case included: "Perfect" is refused.
    /// </summary>
    private static readonly string[] Bots = { "perfect", "good", "miss", "random" };

    /// <summary>"Stackway 0.9.0 (commit …)": the version from the build, the commit the build stamped beside it.</summary>
    public static string VersionText()
    {
        var asm = typeof(CommandLine).Assembly;
        string info = asm.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "";
        // The informational version joins version and commit with a plus sign: "0.9.0+abc123" has
        // it at index 5, giving version "0.9.0" and commit "abc123".
        int plus = info.IndexOf('+');
        // Without a plus the whole informational text is the version; if that is empty, the first
        // three parts of the assembly version stand in, and "?" comes last.
        string version = plus >= 0 ? info[..plus] : info.Length > 0 ? info : asm.GetName().Version?.ToString(3) ?? "?";
        // a build outside a git checkout has no commit to stamp
        string commit = plus >= 0 ? info[(plus + 1)..] : "unknown";
        return $"Stackway {version} (commit {commit})";
    }

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Value();
                    if (o.DataDir.Length == 0) throw new UsageException("--data-dir needs a folder.");
                    break;
                case "--level":
                    o.Level = NonNegative(a, Value());
                    if (o.Level > Core.GameData.MaxLevel) throw new UsageException($"--level goes up to {Core.GameData.MaxLevel}, not {o.Level}.");
                    break;
                case "--headless": NoValue(a, inline); o.Headless = true; break;
                case "--bot":
                    o.Bot = Value();
                    if (Array.IndexOf(Bots, o.Bot) < 0) throw new UsageException($"--bot must be one of {string.Join(", ", Bots)}, not \"{o.Bot}\".");
                    break;
                case "--levels": o.Levels = Positive(a, Value()); break;
                case "--dump-level": o.DumpLevel = NonNegative(a, Value()); break;
                case "--frames": o.Frames = Positive(a, Value()); break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (o.Screenshot.Length == 0) throw new UsageException("--screenshot needs a file name.");
                    break;
                case "--screenshot-on":
                    o.ScreenshotOn = Value();
                    if (Array.IndexOf(ShotScreens, o.ScreenshotOn) < 0)
                        throw new UsageException($"--screenshot-on must be one of {string.Join(", ", ShotScreens)}, not \"{o.ScreenshotOn}\".");
                    break;
                case "--screenshot-delay":
                    string delay = Value();
                    if (!Seconds(delay, out float d)) throw new UsageException($"--screenshot-delay needs a number of seconds, not \"{delay}\".");
                    o.ScreenshotDelay = d;
                    break;
                case "--frame-stats": NoValue(a, inline); o.FrameStats = true; break;
                case "--render-characters":
                    o.RenderCharacters = Value();
                    if (o.RenderCharacters.Length == 0) throw new UsageException("--render-characters needs a folder.");
                    break;
                case "--shop": NoValue(a, inline); o.Shop = true; break;
                case "--hotel": NoValue(a, inline); o.Hotel = true; break;
                case "--revive": NoValue(a, inline); o.Revive = true; break;
                case "--config": o.Config.Add(ConfigSetting(Value())); break;
                case "--help": case "-h": NoValue(a, inline); o.Help = true; break;
                case "--help-dev": NoValue(a, inline); o.HelpDev = true; break;
                case "--version": NoValue(a, inline); o.Version = true; break;
                case "--kit-never-init": case "--kit-no-interstitials": case "--kit-no-rewarded":
                case "--kit-no-fill": case "--kit-auto-close": case "--kit-privacy": case "--kit-offline":
                    NoValue(a, inline);
                    o.KitArgs.Add(a);
                    break;
                case "--kit-init-delay": case "--kit-ad-seconds": case "--kit-interstitial-gap":
                    string secs = Value();
                    if (!float.TryParse(secs, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !(f >= 0) || !float.IsFinite(f))
                        throw new UsageException($"{a} needs a number of seconds, not \"{secs}\".");
                    o.KitArgs.Add(a);
                    o.KitArgs.Add(secs);
                    break;
                case "--kit-offline-between":
                    if (inline != null) throw new UsageException($"{a} takes two values: {a} A B.");
                    string from = Value(), until = Value();
                    if (!Seconds(from, out float f0) || !Seconds(until, out float f1) || f1 < f0)
                        throw new UsageException($"{a} needs two numbers of seconds, the second not below the first, not \"{from} {until}\".");
                    o.KitArgs.Add(a);
                    o.KitArgs.Add(from);
                    o.KitArgs.Add(until);
                    break;
                default: throw new UsageException($"Unknown option \"{args[i]}\".");
            }
        }
        if (o.Levels != null && o.Bot == null) throw new UsageException("--levels needs --bot.");
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs the window; drop --headless.");
        if (o.RenderCharacters != null && o.Headless) throw new UsageException("--render-characters needs the window; drop --headless.");
        if ((o.ScreenshotOn != null || o.ScreenshotDelay != null) && o.Screenshot == null)
            throw new UsageException("--screenshot-on and --screenshot-delay need --screenshot FILE.");
        if (o.ScreenshotDelay != null && o.ScreenshotOn == null) throw new UsageException("--screenshot-delay needs --screenshot-on.");
        if (o.ScreenshotOn == "pause" && o.Bot != null) throw new UsageException("--screenshot-on pause plays the run itself; drop --bot.");
        // the picture is taken on the last frame, so a screenshot run needs one; on a screen, the cap only stops a run that never gets there
        if (o.Screenshot != null) o.Frames ??= o.ScreenshotOn != null ? ScreenshotOnFrames : DefaultScreenshotFrames;
        return o;
    }

    // the names and the value are checked against the records when they are applied
    private static string ConfigSetting(string v)
    {
        int eq = v.IndexOf('=');
        // Searches only the text before the equals sign, so a dot in the value does not count:
        // "A=1.5" finds none and is refused.
        int dot = eq < 0 ? -1 : v.IndexOf('.', 0, eq);
        // Both names need at least one character: ".B=1" has its dot at 0, and "A.=1" has it right
        // before the equals sign. An empty value, as in "A.B=", passes.
        if (dot <= 0 || dot == eq - 1)
            throw new UsageException($"--config needs Record.Field=value, not \"{v}\".");
        return v;
    }

    private static bool Seconds(string v, out float f) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && f >= 0 && float.IsFinite(f);

    private static void NoValue(string flag, string? inline)
    {
        if (inline != null) throw new UsageException($"{flag} takes no value.");
    }

    private static int NonNegative(string flag, string v)
    {
        // NumberStyles.None takes digits alone, so "-1", "+1" and " 1" fail, and so does a number
        // above 2147483647; all get the same message.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"{flag} needs a whole number of 0 or more, not \"{v}\".");
        return n;
    }

    private static int Positive(string flag, string v)
    {
        // Text that is no number, or a negative one, already throws in here with the "0 or more"
        // wording; zero is the one case left for the next check.
        int n = NonNegative(flag, v);
        if (n == 0) throw new UsageException($"{flag} needs a whole number of 1 or more.");
        return n;
    }
}
