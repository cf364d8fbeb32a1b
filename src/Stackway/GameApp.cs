using Stackway.Core;
using Stackway.DevTools;
using Stackway.Level;
using Stackway.Engine.Audio;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering.RaylibBackend;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;
using Stackway.Platform;
using Stackway.Scenes;

namespace Stackway;

/// <summary>Start-up: storage, the publisher kit, the scenes, then the window or the headless loop.</summary>
public static class GameApp
{
    public const string Title = "Stackway";
    /// <summary>Frames a headless run takes when no --frames is given (10 s of game time).</summary>
    public const int DefaultHeadlessFrames = 600;

    public static int Run(string[] args)
    {
        // before anything touches text: a bad locale would otherwise abort the process at its first lookup
        string? localeProblem = ProcessCulture.Settle();
        // said once: into the log file when the game runs, on standard error when a tool does
        void SayLocaleProblem()
        {
            if (localeProblem != null) Log.Warning(localeProblem);
            localeProblem = null;
        }
        // hidden: a picture of every level template, for tuning their looks (--gallery FILE [VIEW])
        if (args.Length >= 2 && args[0] == "--gallery")
        {
            SayLocaleProblem();
            if (!RaylibWindow.DisplayAvailable()) { Console.Error.WriteLine("--gallery needs a display (run it under xvfb-run)."); return 1; }
            return Level.Looks.TemplateGallery.Run(args[1], args.Length > 2 && int.TryParse(args[2], out int view) ? view : 0);
        }
        Options o;
        try { o = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            SayLocaleProblem();
            Console.Error.WriteLine(CommandLine.ErrorLine(e));
            return CommandLine.UsageExitCode;
        }
        if (o.Help || o.HelpDev || o.Version || o.DumpLevel != null || o.RenderCharacters != null) SayLocaleProblem();
        if (CommandLine.HelpText(o) is string help) { Console.WriteLine(help); return 0; }
        if (o.Version) { Console.WriteLine(CommandLine.VersionText()); return 0; }
        if (o.DumpLevel is int dump) return LevelDump.Run(dump, Console.Out, o.DataDir, ConfigFlags(o));
        if (o.RenderCharacters != null) return FakeCamera.RenderAll(o.RenderCharacters);
        if (!o.Headless && NativeSetup.DisplayProblem() is string noDisplay)
        {
            SayLocaleProblem();
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        if (ClaimDataFolder(o) is int refused) return refused;
        Log.OpenFile(Log.DefaultFilePath());
        SayLocaleProblem();
        Log.Info($"{CommandLine.VersionText()} started: {string.Join(' ', args)}");
        int code = 1;
        _ending = null;
        try
        {
            code = o.Headless ? RunHeadless(o) : RunWindow(o);
            return code;
        }
        catch (Exception e)
        {
            code = Crashed(e);
            return code;
        }
        finally
        {
            Log.Info($"Stackway ended: {_ending ?? "before it started"}; exit code {code}.");
            Log.CloseFile();
        }
    }

    /// <summary>Everything both hosts share; call after the host has reset the runtime.</summary>
    public static LocalPublisherKit Boot(Options o)
    {
        SetUpStorage(o.DataDir);
        Stackway.UI.SettingRows.ApplyStored();
        WindowControls.ScreenStill = Stackway.UI.PauseView.ScreenStill;
        // before the start-up scene makes the configuration records, so every one of them gets these values
        Config.ConfigOverrides.Current = Config.ConfigOverrides.Load(DataFolder.PathOf(Config.ConfigOverrides.FileName), ConfigFlags(o));
        if (o.Level is int level) StartAtLevel(level);
        // the bot closes the kit's screens through their close control, as a player does
        var settings = KitSettings.FromDataFolderAndArgs(o.KitArgs);
        // the bot's recorded level results depend on the frame its level starts on, so headless runs keep
        // the level scene waiting for the kit's network start
        if (o.Headless) settings.WaitForNetwork = true;
        var kit = new LocalPublisherKit(settings)
        {
            // an interstitial waits for the finish on screen; the cohort menu is the game's own
            FinishPlaying = Cameras.FinishRest.Playing,
            CohortMenu = () => KitCohortMenu.Open(),
        };
        Orbisk.Kit = kit;
        kit.AttachToFrameLoop();
        GameScenes.RegisterAll();
        Shop.ShopView.OpenAtStart = o.Shop;
        Hotel.HotelEntry.OpenAtStart = o.Hotel;
        SceneManager.LoadSceneImmediate(GameScenes.Boot);
        return kit;
    }

    /// <summary>The --config flags, with --revive and --hotel as --config flags ahead of the others.</summary>
    public static List<string> ConfigFlags(Options o)
    {
        var flags = new List<string>();
        if (o.Revive) flags.Add("ReviveConfig.active=true");
        if (o.Hotel) flags.Add("LegacyABTestsConfig.Hotel=true");
        flags.AddRange(o.Config);
        return flags;
    }

    public static void SetUpStorage(string? dataDir)
    {
        DataFolder.Current = DataFolder.Resolve(dataDir);
        DataFolder.Ensure(); // a folder that cannot be made is reported there, once, and play goes on in memory
        StoredSettings.Store = null;
        BinaryPrefs.Store = null;
        GameData.data = new GameData();
    }

    // held for the process's life: the system lets the folder go when the process ends, however it ends
    private static DataFolderLock? _folderLock;

    /// <summary>
    /// One game per data folder: a second game started on it stops here, before it reads or writes
    /// anything there, instead of saving over the first one's progress. Null when the run goes on, else
    /// its exit code. The tools that only read the folder (--dump-level) never get here.
    /// </summary>
    private static int? ClaimDataFolder(Options o)
    {
        _folderLock?.Dispose();
        _folderLock = DataFolderLock.Take(DataFolder.Resolve(o.DataDir));
        if (_folderLock.Result != DataFolderLock.Outcome.Refused) return null;
        string message = AlreadyRunningMessage(_folderLock.Folder);
        _folderLock = null;
        Console.Error.WriteLine(message);
        // a game started from the desktop has no one reading standard error; runs that end by themselves
        // come from a terminal or a script, which a box would hold up
        if (!o.Headless && o.Bot == null && o.Screenshot == null && o.Frames == null) MessageWindow.Show(Title, message);
        return 1;
    }

    public static string AlreadyRunningMessage(string folder) => "Stackway is already running with the data folder " + folder;

    /// <summary>--level N: write the level into the progress record before anything reads it.</summary>
    private static void StartAtLevel(int level)
    {
        bool fresh = GameDataFile.Load().FirstRun;
        GameData.data.level = level;
        // the saved record makes the level scene's start an old install's, which would skip the starting skins
        if (fresh) Shop.ShopView.WriteStartingSkins(Scenes.MainScene.Data.Shop);
        Progress.Current.Save(SavePoint.StartAtLevel);
    }

    // how the run ended, for the log's last line
    private static string? _ending;

    /// <summary>The start's facts in one line: what runs where, and where its files go.</summary>
    private static void LogStart(string? renderer, string? window)
    {
        string os = $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription} {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}";
        string shown = window == null ? "no window" : $"{renderer ?? "renderer unknown"}; window {window}";
        Log.Info($"Running on {os}, .NET {Environment.Version}; {shown}; data folder {DataFolder.Current}");
    }

    /// <summary>Every way out of a running game ends here, on its thread: the progress written when it is sound. True when an error asked to stop.</summary>
    private static bool Leave(WayOut exit, string how)
    {
        Progress.Current.SaveOnExit(exit.Crashed ? SavePoint.Crash : SavePoint.Exit, exit.Reason ?? how);
        _ending = exit.Crashed ? $"on an error ({exit.Reason})" : exit.Reason ?? how;
        exit.Left();
        return exit.Crashed;
    }

    /// <summary>An error nobody caught on the game's thread: its stack to the log first, then the progress if it is sound.</summary>
    internal static int Crashed(Exception e)
    {
        Log.Error($"The game stopped on an error nobody caught: {e}");
        Progress.Current.SaveOnExit(SavePoint.Crash, "an error");
        _ending = $"on an error nobody caught ({e.GetType().Name})";
        return WayOut.CrashExitCode;
    }

    private static int RunHeadless(Options o)
    {
        using var exit = WayOut.Watch();
        var host = new HeadlessHost();
        exit.Attach(() => host.QuitRequested = true);
        Boot(o);
        LogStart(null, null);
        if (o.Bot != null)
        {
            var bot = StartBot(o);
            while (!bot.Finished && !host.QuitRequested && (o.Frames == null || host.FramesRun < o.Frames)) host.Frame();
            host.Quit();
            if (Leave(exit, "the bot stopped")) return WayOut.CrashExitCode;
            PrintSimTimes(o, host);
            return BotExit(o, bot, host.FramesRun);
        }
        host.RunFrames(o.Frames ?? DefaultHeadlessFrames);
        host.Quit();
        if (Leave(exit, "the frames ran out")) return WayOut.CrashExitCode;
        PrintSimTimes(o, host);
        Console.WriteLine($"Ran {host.FramesRun} frames; scene \"{SceneManager.ActiveScene?.Name}\".");
        return 0;
    }

    // on stderr, so the bot's result lines on stdout stay one JSON object each
    private static void PrintSimTimes(Options o, HeadlessHost host)
    {
        if (o.FrameStats) Console.Error.WriteLine("Sim times: " + host.SimTimes);
    }

    // started only when --bot names a mode
    private static Bot StartBot(Options o) => Bot.Start(Bot.ParseMode(o.Bot!), o.Levels ?? 1, Console.Out);

    /// <summary>0 when the bot played its levels or the frame cap (or the window) stopped it first; 1 when it got stuck.</summary>
    private static int BotExit(Options o, Bot bot, int frames)
    {
        int asked = o.Levels ?? 1;
        if (bot.Stalled)
        {
            Console.Error.WriteLine($"The bot saw no level end in {bot.MaxFramesPerLevel} frames (after {bot.Ends.Count} of {asked} level ends); it gave up.");
            return 1;
        }
        if (bot.BlockedOffline)
        {
            Console.Error.WriteLine($"The offline pop-up will not close: the kit is offline for the whole run (after {bot.Ends.Count} of {asked} level ends); the bot stopped.");
            return 1;
        }
        if (!bot.Finished) Console.Error.WriteLine($"Stopped after {frames} frames, {bot.Ends.Count} of {asked} level ends.");
        return 0;
    }

    private static int RunWindow(Options o)
    {
        using var exit = WayOut.Watch();
        // the sounds and the compiler go on other cores while the window opens and the splash shows
        Stackway.Audio.SoundBank.Warm();
        StartWarmUp();
        Runtime.Reset();
        // the window opens where the stored settings say it last was, with a font for the chosen language
        SetUpStorage(o.DataDir);
        Stackway.UI.Languages.LocalizationGlyphs.RequestWindowFont();
        RaylibRenderBackend.PrepareFont();
        // a screenshot is of a moment of game time, whatever speed the machine draws at
        double? step = o.Screenshot != null ? 1.0 / 60.0 : null;
        using var host = OpenWindow(step);
        if (host == null) { _ending = "no window could be opened"; return 1; }
        exit.Attach(() => host.QuitRequested = true);
        LogStart(host.Renderer(), $"{host.Width} x {host.Height}");
        Stackway.UI.Languages.LocalizationGlyphs.UseBackend(host.Backend);
        var audio = new RaylibAudioBackend();
        AudioOutput.Backend = audio;
        // the shop takes its skin pictures with the window's renderer
        Level.Looks.SkinIcons.Backend = host.Backend;
        try
        {
            Boot(o);
            host.DrawOverlay = GameScenes.DrawInterface;
            if (o.FrameStats) host.DrawOverlay += _ => StartTimes.Frame();
            // on stepped time there is nothing to wait for between frames
            host.Uncapped = o.FrameStats || step != null;
            host.KeepFrameTimes = o.FrameStats;
            var bot = o.Bot != null ? StartBot(o) : null;
            if (o.ScreenshotOn != null)
            {
                double delay = o.ScreenshotDelay ?? CommandLine.DefaultScreenshotDelay;
                var director = ScreenshotDirector.Start(o.ScreenshotOn, delay);
                host.ShotDue = () => director.Due;
                // the way to the screen needs no pictures; drawing each frame under Xvfb is most of a run's time
                host.DrawOnlyShot = true;
                // the bot must not press on before the picture of the screen it is on
                if (bot != null && o.ScreenshotOn is "level-end" or "gift")
                    bot.Screens.EndWait = Math.Max(BotScreens.EndDelay, delay + 1);
                if (bot != null && o.ScreenshotOn is "hotel-claimed" or "hotel-bought") bot.Hotel.LeaveWait = delay + 1;
            }
            if (bot != null) bot.Done += () => host.QuitRequested = true;
            var levels = o.FrameStats && bot != null ? new LevelFrameTimes(bot) : null;
            if (levels != null) host.DrawOverlay += _ => levels.Frame();
            bool ok = host.Run(o.Frames, o.Screenshot);
            string how = o.Frames is int cap && host.FramesRun >= cap ? "the frames ran out"
                : bot is { Finished: true } ? "the bot stopped"
                : host.QuitReason ?? (host.QuitRequested ? exit.Reason ?? "a quit request" : "the window was closed");
            if (Leave(exit, how)) return WayOut.CrashExitCode;
            if (o.FrameStats) Console.WriteLine("Frame times: " + host.Times);
            if (o.FrameStats) Console.WriteLine("Start: " + StartTimes.Summary());
            levels?.Print(Console.Out);
            if (!ok) return 1;
            return bot != null ? BotExit(o, bot, host.FramesRun) : 0;
        }
        finally
        {
            Level.Looks.SkinIcons.Forget();
            Level.Looks.SkinIcons.Backend = null;
            AudioOutput.Backend = new NullAudioBackend();
            audio.Dispose();
        }
    }

    /// <summary>The game's window, or null (said on standard error) when none can be opened.</summary>
    private static WindowHost? OpenWindow(double? step)
    {
        try { return new WindowHost(Title, iconPath: Path.Combine(AppContext.BaseDirectory, "stackway.png"), fixedStep: step, msaa: PlayerSettings.AntiAliasing); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{e.Message} Run with --headless, or under xvfb-run.");
            return null;
        }
    }

    /// <summary>The engine first (the splash needs it), then the game; then the physics engine runs once on
    /// a world of its own, so the first wall's heap of ragdolls does not pay for compiling the parts it uses.</summary>
    private static void StartWarmUp() => BackgroundWarmUp.Start(
        new[] { typeof(Runtime).Assembly, typeof(GameApp).Assembly },
        () => Engine.Physics.PhysicsWorld.WarmUp());

    /// <summary>The window's frame times level by level as the bot plays them: the first level should run no slower than the tenth.</summary>
    private sealed class LevelFrameTimes(Bot bot)
    {
        private readonly List<FrameStats> _levels = new() { new FrameStats() };
        private readonly System.Diagnostics.Stopwatch _since = new();

        public void Frame()
        {
            if (_since.IsRunning) _levels[^1].Add(_since.Elapsed.TotalMilliseconds);
            _since.Restart();
            while (_levels.Count <= bot.Ends.Count) _levels.Add(new FrameStats());
        }

        public void Print(TextWriter to)
        {
            // the first one's first frames are the start-up's; the level after the last end is cut short
            for (int i = 0; i < Math.Min(_levels.Count, bot.Ends.Count); i++)
                to.WriteLine($"Level {i + 1} frame times: {FrameStats.Format(_levels[i].Summarize(skip: 30))}");
        }
    }

    /// <summary>How long after the process started the first frame and the first menu frame were drawn.</summary>
    private static class StartTimes
    {
        private static double _first = -1, _menu = -1;

        private static double SinceStart => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;

        public static void Frame()
        {
            if (_first < 0) _first = SinceStart;
            // the menu takes taps once its scene is in and the loader's fade is over
            if (_menu < 0 && DevTools.BotScreens.Read() == DevTools.BotScreen.Menu && SceneLoader.Instance is not { IsLoading: true })
                _menu = SinceStart;
        }

        public static string Summary() => FormattableString.Invariant(
            $"first frame {_first:0.000} s, first menu frame {(_menu < 0 ? "never" : _menu.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s")} after the process started");
    }
}
