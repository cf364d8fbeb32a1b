using System.Globalization;
using System.Numerics;
using Stackway.DevTools;
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.RaylibBackend;
using Stackway.Scenes;

namespace Stackway.Bench;

/// <summary>
/// What the interface allocates a frame while the perfect bot plays: every frame is simulated on the
/// headless host's fixed clock and its interface painted through the game's own painter, by default into
/// the null backend (fixed-advance text, no display needed), with <c>--window</c> into the real renderer
/// with its font (under Xvfb when there is no display; the 3D view is drawn too but not counted).
/// Prints, for each screen the bot passed (menu, run, level end), the managed bytes the simulation and
/// the interface's paint allocated per frame, and the whole frame's (with the 3D view in the window):
/// median, mean and 95th percentile. Goal: the paint of a running frame at most 4 KB.
/// <c>dotnet run -c Release --project bench/Stackway.Bench -- ui-alloc [--levels N] [--level L] [--size WxH] [--window]</c>
/// </summary>
public static class UiAlloc
{
    private const string Usage = "ui-alloc [--levels N] [--level L] [--size WxH] [--window]";

    public static int Run(string[] args)
    {
        int levels = 3, first = 1, width = 540, height = 960;
        bool window = false;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--levels": levels = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--level": first = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--size":
                        var wh = Next().Split('x');
                        if (wh.Length != 2) throw new ArgumentException("--size is WIDTHxHEIGHT.");
                        width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                        height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                        break;
                    case "--window": window = true; break;
                    default: throw new ArgumentException($"Unknown option {args[i]}.");
                }
            }
            if (levels <= 0 || width <= 0 || height <= 0) throw new ArgumentException("Levels and sizes are positive.");
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (window && !RaylibWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("ui-alloc --window needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 1;
        }
        string data = Directory.CreateTempSubdirectory("stackway-uialloc-").FullName;
        try { return Play(data, levels, first, width, height, window); }
        finally { Directory.Delete(data, recursive: true); }
    }

    private sealed class Bytes
    {
        public readonly List<long> Sim = new(), Paint = new(), Whole = new();
    }

    private static int Play(string data, int levels, int first, int width, int height, bool window)
    {
        var o = CommandLine.Parse(new[] { "--headless", "--data-dir", data, "--level", first.ToString(CultureInfo.InvariantCulture) });
        var host = new HeadlessHost();
        RaylibWindow win = null;
        RaylibRenderBackend real = null;
        IRenderBackend backend;
        if (window)
        {
            win = RaylibWindow.Open("ui-alloc", width, height);
            win.SetTargetFps(0);
            real = new RaylibRenderBackend();
            Level.Looks.SkinIcons.Backend = real;
            Stackway.UI.Languages.LocalizationGlyphs.UseBackend(real);
            backend = real;
        }
        else backend = new NullRenderBackend(width, height);
        var byScreen = new SortedDictionary<BotScreen, Bytes>();
        try
        {
            GameApp.Boot(o);
            var bot = Bot.Start(BotMode.Perfect, levels, TextWriter.Null);
            while (!bot.Finished && !host.QuitRequested && (win == null || !win.ShouldClose))
            {
                var screen = BotScreens.Read();
                long a = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                long b = GC.GetAllocatedBytesForCurrentThread();
                var size = win != null ? new Vector2(win.Width, win.Height) : new Vector2(width, height);
                Engine.UI.Canvas.ScreenSize = size;
                backend.BeginFrame();
                long c;
                if (real != null)
                {
                    SceneRenderer.DrawMainCamera(real);
                    c = GC.GetAllocatedBytesForCurrentThread();
                }
                else c = GC.GetAllocatedBytesForCurrentThread();
                GameScenes.DrawInterface(backend);
                long d = GC.GetAllocatedBytesForCurrentThread();
                backend.EndFrame();
                if (!byScreen.TryGetValue(screen, out var bytes)) byScreen[screen] = bytes = new Bytes();
                bytes.Sim.Add(b - a);
                bytes.Paint.Add(d - c);
                bytes.Whole.Add(GC.GetAllocatedBytesForCurrentThread() - a);
            }
            host.Quit();
        }
        finally
        {
            Level.Looks.SkinIcons.Forget();
            Level.Looks.SkinIcons.Backend = null;
            real?.Dispose();
            win?.Dispose();
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui-alloc: {levels} level(s) from {first}, {width}x{height}, {(window ? "window" : "null backend")}; bytes per frame"));
        Console.WriteLine("screen        frames   simulation median / mean / p95        interface paint median / mean / p95   whole frame median / mean / p95");
        foreach (var (screen, bytes) in byScreen)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{screen,-12} {bytes.Sim.Count,7}   {Row(bytes.Sim),-36}  {Row(bytes.Paint),-38}  {Row(bytes.Whole)}"));
        return 0;
    }

    private static string Row(List<long> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        double mean = sorted.Count > 0 ? sorted.Average() : 0;
        long Pick(double q) => sorted.Count > 0 ? sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))] : 0;
        return string.Create(CultureInfo.InvariantCulture, $"{Pick(0.5),8} / {mean,8:0} / {Pick(0.95),8}");
    }
}
