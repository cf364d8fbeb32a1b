/*
 * Measures whether memory grows as levels go by, and reports it through the exit code. Run reads
 * the options, checks for a display and lends Play a temporary data folder. Play boots the game,
 * steps and draws it frame by frame, and takes a sample whenever the bot has ended another level.
 * Verdict then compares early samples with late ones. The code is 0 for flat or too few levels, 1
 * for growth or no display, and 2 for bad options.
 */
using System.Diagnostics;
using System.Globalization;
using Stackway.DevTools;
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.RaylibBackend;
using Stackway.Engine.Scenes;
using Stackway.Scenes;

namespace Stackway.Bench;

/// <summary>
/// The perfect bot plays level after level in one process, drawn through the real renderer in a window,
/// on the headless host's fixed clock so it goes as fast as the machine allows. After every level it
/// prints what the renderer holds on the GPU and the managed heap after a full collection; at the end it
/// compares the last tenth of the levels with the second tenth (the first fills the caches).
/// Run under <c>xvfb-run -a -s "-screen 0 1280x1024x24"</c> when there is no display.
/// </summary>
public static class LevelMemory
{
    private const string Usage = "level-memory [--levels N] [--level FIRST] [--draw-every K]";

    public static int Run(string[] args)
    {
        int levels = 100, first = 1, drawEvery = 2;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index on, so the value is not read again as an option. When
                // nothing follows, the index stays put and the message names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--levels": levels = Positive(Next()); break;
                    case "--level": first = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--draw-every": drawEvery = Positive(Next()); break;
                    default: throw new ArgumentException($"Unknown option {args[i]}.");
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!RaylibWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("level-memory needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 1;
        }

        // A fresh folder for each run, deleted even when Play throws, so no saved progress carries
        // over.
        string data = Directory.CreateTempSubdirectory("stackway-memory-").FullName;
        try { return Play(data, levels, first, drawEvery); }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// Zero and negative numbers raise ArgumentException and text that is no number raises
    /// FormatException; Run turns both into the usage message.
    /// </summary>
    private static int Positive(string s) =>
        int.Parse(s, CultureInfo.InvariantCulture) is var n and > 0 ? n : throw new ArgumentException($"{s} is not a positive number.");

    /// <summary>
    /// Level is how many levels the bot had ended when the sample was taken, not the game's level
    /// number: a run begun with --level 40 still starts at 1. The frame times cover the frames
    /// since the previous sample.
    /// </summary>
    private readonly record struct Sample(int Level, GpuResources Gpu, double ManagedMb, double CommittedMb, double WorkingSetMb, int Objects, double MedianMs, double MaxMs);

    private static int Play(string data, int levels, int first, int drawEvery)
    {
        var o = CommandLine.Parse(new[] { "--headless", "--data-dir", data, "--level", first.ToString(CultureInfo.InvariantCulture) });
        var host = new HeadlessHost();
        using var window = RaylibWindow.Open("level-memory", RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight);
        // Zero lifts Raylib's frame cap, which would otherwise add waiting to the frame times.
        window.SetTargetFps(0);
        // Declared after the window, so it is disposed first, while the window is still open.
        using var backend = new RaylibRenderBackend();
        Level.Looks.SkinIcons.Backend = backend;
        Stackway.UI.Languages.LocalizationGlyphs.UseBackend(backend);
        try
        {
            GameApp.Boot(o);
            var bot = Bot.Start(BotMode.Perfect, levels, TextWriter.Null);
            var samples = new List<Sample>();
            var frames = new FrameStats();
            var clock = new Stopwatch();
            Console.WriteLine("level  textures  meshes  buffers  shaders  targets  managed MB  GC heap MB  working set MB  renderers  frame median / max ms");
            while (!bot.Finished && !window.ShouldClose)
            {
                clock.Restart();
                host.Frame();
                // With the default of 2, every other frame is only simulated. Undrawn frames enter
                // the median and maximum too.
                if (host.FramesRun % drawEvery == 0)
                {
                    Engine.UI.Canvas.ScreenSize = new System.Numerics.Vector2(window.Width, window.Height);
                    backend.BeginFrame();
                    SceneRenderer.DrawMainCamera(backend);
                    GameScenes.DrawInterface(backend);
                    backend.EndFrame();
                }
                frames.Add(clock.Elapsed.TotalMilliseconds);
                // Goes on only when the bot has ended more levels than there are samples. Should
                // two end in one frame, the next frame takes the second sample.
                if (bot.Ends.Count == samples.Count) continue;

                var s = frames.Summarize();
                frames.Clear();
                // Objects with finalizers outlive the first collection; the second frees them once
                // those have run, leaving what is still referenced. The stopwatch was read before
                // this, so the collections do not count as frame time.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                using var process = Process.GetCurrentProcess();
                var sample = new Sample(bot.Ends.Count, backend.Resources, GC.GetTotalMemory(false) / 1048576.0, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,
                    process.WorkingSet64 / 1048576.0, Runtime.FindObjectsOfType<MeshRenderer>().Count, s.Median, s.Max);
                samples.Add(sample);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{sample.Level,5}  {sample.Gpu.Textures,8}  {sample.Gpu.Meshes,6}  {sample.Gpu.MeshBuffers,7}  {sample.Gpu.Shaders,7}  {sample.Gpu.RenderTargets,7}  {sample.ManagedMb,10:0.0}  {sample.CommittedMb,10:0.0}  {sample.WorkingSetMb,14:0.0}  {sample.Objects,9}  {sample.MedianMs,8:0.00} / {sample.MaxMs:0.0}"));
            }
            host.Quit();
            return Verdict(samples);
        }
        finally
        {
            // Runs before the backend and window are disposed, so the icons are dropped while
            // their backend still exists.
            Level.Looks.SkinIcons.Forget();
            Level.Looks.SkinIcons.Backend = null;
        }
    }

    /// <summary>Flat: the last tenth of the levels holds no more than the second tenth, give or take what one level's scene varies by.</summary>
    private static int Verdict(List<Sample> samples)
    {
        // Below 10 samples a tenth would be empty and Max would throw; below 20 it would be a
        // single level. Neither counts as a failure.
        if (samples.Count < 20)
        {
            Console.WriteLine("Too few levels to judge (20 or more).");
            return 0;
        }
        // Rounded down: 100 samples compare the 11th to 20th with the 91st to 100th, and 25
        // compare the 3rd and 4th with the last two.
        int tenth = samples.Count / 10;
        var early = samples.Skip(tenth).Take(tenth).ToList();
        var late = samples.Skip(samples.Count - tenth).ToList();
        bool ok = true;
        void Judge(string what, Func<Sample, double> of, double slack)
        {
            // Compares the peaks of both groups, not their averages. An early peak of 400 meshes
            // gives a slack of 100, so 500 later is flat and 501 is growing. One growing figure
            // fails the run, but the rest are still judged and printed.
            double a = early.Max(of), b = late.Max(of);
            bool flat = b <= a + slack;
            ok &= flat;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{what}: at most {a:0.#} in levels {early[0].Level}-{early[^1].Level}, {b:0.#} in levels {late[0].Level}-{late[^1].Level}: {(flat ? "flat" : "GROWING")}"));
        }
        // No slack for these three: a single one more than the early peak fails. Buffers,
        // committed heap, working set and frame times are printed for each level but not judged.
        Judge("textures", s => s.Gpu.Textures, 0);
        Judge("render targets", s => s.Gpu.RenderTargets, 0);
        Judge("shaders", s => s.Gpu.Shaders, 0);
        // a level's meshes differ with its length and scenery: the cap matters, not the exact count
        Judge("meshes", s => s.Gpu.Meshes, early.Max(s => s.Gpu.Meshes) * 0.25);
        Judge("managed MB", s => s.ManagedMb, 8);
        Judge("mesh renderers", s => s.Objects, early.Max(s => s.Objects) * 0.25);
        return ok ? 0 : 1;
    }
}
