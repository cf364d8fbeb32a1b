using Stackway.Engine.Diagnostics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Storage;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Engine.Hosting;

[Collection(Stackway.Tests.Engine.Diagnostics.ProcessLogCollection.Name)]
public class DesktopHostTests
{
    /// <summary>
    /// A missing key finds no tuple, so FirstOrDefault gives the default one, whose Value is null:
    /// an unset variable reads as null.
    /// </summary>
    private static Func<string, string> Env(params (string Key, string Value)[] vars) =>
        k => vars.FirstOrDefault(v => v.Key == k).Value;

    /// <summary>
    /// The answers value is what the display probe returns: false gives the cannot-open message,
    /// while true and null both report no problem for display :0. An empty DISPLAY counts as no
    /// display.
    /// </summary>
    [Theory]
    [InlineData(":55", null, false, "Cannot open the display \":55\"")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", null, null, null)]
    [InlineData(null, "wayland-1", null, "Wayland display \"wayland-1\"")]
    [InlineData("", null, null, "No display found")]
    public void ADisplayThatCannotBeOpenedIsNamedInOneLine(string display, string wayland, bool? answers, string expected)
    {
        Assert.True(OperatingSystem.IsLinux(), "these expectations are the Linux ones");
        string problem = NativeSetup.DisplayProblem(Env(("DISPLAY", display), ("WAYLAND_DISPLAY", wayland)), () => answers);
        if (expected == null) Assert.Null(problem);
        else
        {
            Assert.Contains(expected, problem);
            Assert.DoesNotContain('\n', problem);
        }
    }

    [Fact]
    public void FocusLostIsReportedOnlyAfterFocusWasHad()
    {
        var f = new FocusTracker();
        // a window manager that never focuses the window: nothing to report, ever
        Assert.Null(f.Update(false));
        Assert.Null(f.Update(false));
        Assert.True(f.Update(true));
        Assert.Null(f.Update(true));
        Assert.False(f.Update(false));
        Assert.True(f.Update(true));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits), OpenGL 4.5 (Compatibility Profile) Mesa 23.2.1", true)]
    [InlineData("softpipe, OpenGL 3.3 Mesa 22.0", true)]
    [InlineData("Software Rasterizer, OpenGL 2.1 Mesa", true)]
    [InlineData("GDI Generic, OpenGL 1.1.0", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2, OpenGL 4.6.0 NVIDIA 535.54", false)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7), OpenGL 4.6 Mesa 23.2.1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SoftwareRenderersAreToldByTheirGlName(string renderer, bool software) =>
        Assert.Equal(software, Stackway.Engine.Rendering.RaylibBackend.RaylibWindow.IsSoftwareRenderer(renderer));

    [Fact]
    public void AStillScreenRestsAfterItSettlesAndWakesAtOnceOnInput()
    {
        var rest = new IdleRest { SettleSeconds = 0.5, RedrawSeconds = 0.5 };
        // frame by frame, at a rate whose steps add up exactly: what was drawn
        double frame = 1 / 64.0;
        bool[] Run(double from, int frames, bool still, bool busyAt0 = false)
        {
            var drawn = new bool[frames];
            for (int i = 0; i < frames; i++) drawn[i] = rest.ShouldDraw(from + i * frame, still, busyAt0 && i == 0);
            return drawn;
        }
        Assert.All(Run(0, 64, still: false), Assert.True);
        // still from the press that opened the panel: drawn through the settle time, then two frames a second
        var still = Run(1, 128, still: true, busyAt0: true);
        Assert.All(still.Take(32), Assert.True);
        Assert.Equal(new[] { 63, 95, 127 }, Enumerable.Range(32, 96).Where(i => still[i]));
        // a press on a resting screen is drawn on its own frame and through the settle after it
        var pressed = Run(3.01, 40, still: true, busyAt0: true);
        Assert.All(pressed.Take(32), Assert.True);
        Assert.False(pressed[35]);
        // the game saying the picture moves ends the rest at once
        Assert.True(rest.ShouldDraw(4, still: false, busy: false));
    }

    /// <summary>
    /// Each is x, y, width, height. The second monitor stands to the right, covering x 1920 to
    /// 3199, and is 56 pixels shorter.
    /// </summary>
    private static readonly (int, int, int, int)[] TwoMonitors = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    /// <summary>
    /// Each row is the stored place, the expected width and height, and the expected corner, where
    /// null leaves it to the system. Shrinking uses one scale for both sides: 1024 / 1920 turns
    /// 1080 wide into 576, and 1080 / 1920 gives 607.5, cut to 607. A window over the right edge
    /// moves left by the excess: 3000 + 540 passes 3200, so x becomes 2660.
    /// </summary>
    public static TheoryData<WindowPlacement, int, int, (int, int)?> Placements() => new()
    {
        { new(100, 50, 540, 960), 540, 960, (100, 50) },            // as it was
        { new(2000, 40, 540, 960), 540, 960, (2000, 40) },          // on the second monitor
        { new(5000, 40, 540, 960), 540, 960, null },                 // that monitor is gone: the system places it
        { new(100, -400, 540, 960), 540, 960, null },               // its top edge above every monitor
        { new(100, 50, 40, 30000), WindowPlacement.MinWidth, 1080, (100, 0) }, // as tall as the monitor, moved up onto it
        { new(int.MinValue, int.MinValue, 600, 800), 600, 800, null },
        // stored on a larger screen: shrunk to the monitor it is on, shape kept, moved up to fit
        { new(2000, 40, 1080, 1920), 576, 1024, (2000, 0) },
        { new(5000, 40, 1080, 1920), 607, 1080, null },              // gone: fits the first monitor
        { new(3000, 40, 540, 960), 540, 960, (2660, 40) },          // hanging off the right edge
        { new(1700, 50, 540, 960), 540, 960, (1380, 50) },          // its top edge on the first monitor: kept on it whole
        { new(100, 50, 100, 100), WindowPlacement.MinWidth, WindowPlacement.MinHeight, (100, 50) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ARememberedPlaceIsKeptWhereItStillFitsTheMonitors(WindowPlacement stored, int w, int h, (int, int)? at)
    {
        Assert.Equal((w, h, at), stored.FitTo(TwoMonitors));
    }

    // monitor (x, y, width, height) → the first window (x, y, width, height)
    public static TheoryData<(int, int, int, int), WindowPlacement> FirstWindows() => new()
    {
        // 85 % of 768 - 48: the bottom buttons stay above a taskbar
        { (0, 0, 1366, 768), new(511, 78, 344, 612) },
        { (0, 0, 1280, 720), new(479, 74, 321, 571) },
        { (0, 0, 1920, 1080), new(713, 101, 493, 877) },
        // room enough: the game's own size, no larger
        { (0, 0, 2560, 1440), new(1010, 240, 540, 960) },
        { (0, 0, 3840, 2160), new(1650, 600, 540, 960) },
        // portrait screens: the game's size where it fits, else the width decides
        { (0, 0, 720, 1600), new(90, 320, 540, 960) },
        { (0, 0, 400, 1000), new(30, 198, 340, 604) },
        // a second monitor: centred on it
        { (1920, -200, 1280, 1024), new(2327, -103, 466, 829) },
        // smaller than the smallest readable window: that one, centred as well as it can be
        { (0, 0, 200, 300), new(10, -10, WindowPlacement.MinWidth, WindowPlacement.MinHeight) },
    };

    [Theory]
    [MemberData(nameof(FirstWindows))]
    public void TheFirstWindowIsPortraitAndFitsTheMonitorItOpensOn((int X, int Y, int W, int H) monitor, WindowPlacement expected)
    {
        var first = WindowPlacement.First(monitor.X, monitor.Y, monitor.W, monitor.H, Stackway.Engine.Rendering.RaylibBackend.RaylibWindow.DefaultHeight);
        Assert.Equal(expected, first);
        if (monitor.H >= WindowPlacement.MinHeight + WindowPlacement.PanelMargin)
        {
            Assert.InRange(first.Height, 0, WindowPlacement.FirstShare * (monitor.H - WindowPlacement.PanelMargin));
            Assert.InRange(first.Y, monitor.Y, monitor.Y + monitor.H - first.Height);
            Assert.InRange(first.X, monitor.X, monitor.X + monitor.W - first.Width);
        }
        Assert.InRange(first.Width / (double)first.Height, 9 / 16.0 - 0.01, 9 / 16.0 + 0.01);
    }

    [Fact]
    public void ThePlaceIsKeptInTheStoredSettings()
    {
        using var game = new GameInstance().Enter();
        using var tmp = new TempFolder();
        StoredSettings.Store = new SettingsStore(tmp.File("settings.json"));
        Assert.Null(WindowPlacement.Stored());

        new WindowPlacement(-20, 30, 600, 900).Store();
        Assert.True(StoredSettings.Save());

        // A second store over the same file, so the place has to come back from disk.
        StoredSettings.Store = new SettingsStore(tmp.File("settings.json"));
        Assert.Equal(new WindowPlacement(-20, 30, 600, 900), WindowPlacement.Stored());
    }

    [Fact]
    public void TheLogFileTakesEverythingTurnsOverAtItsSizeAndLibraryMessagesStayOffTheConsole()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("state/stackway.log");
        var err = Console.Error;
        var console = new StringWriter();
        Console.SetError(console);
        try
        {
            Assert.True(Log.OpenFile(path, maxBytes: 2000));
            Log.Info("first info " + tmp.Path);
            for (int i = 0; i < 40; i++) Log.Info($"filler {i} {new string('x', 40)}");
            // the log file is the process's: tests beside this one may write into it and turn it over
            // too, so what is looked for comes last, where no later turn-over can have pushed it out
            Log.Library("raylib", LogLevel.Warning, "GLFW said something " + tmp.Path);
            Log.Info("last info " + tmp.Path);
        }
        finally
        {
            Log.CloseFile();
            Console.SetError(err);
        }

        Assert.DoesNotContain("GLFW", console.ToString());
        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        string all = File.ReadAllText(path + ".1") + File.ReadAllText(path);
        Assert.Contains("[Warning] raylib: GLFW said something", all);
        Assert.Contains("last info", File.ReadAllText(path));
        // one old file only
        Assert.Equal(new[] { "stackway.log", "stackway.log.1" }, Directory.GetFiles(tmp.File("state")).Select(Path.GetFileName).Order());
    }
}
