/*
 * Compares the time the engine's renderer takes for a frame with that of direct Raylib calls on
 * the same content. Run boots the game once and steps it to each requested point, where Measure
 * captures the scene, builds a RawScene from it and times both sides in turns. Two helper backends
 * supply the content: CaptureBackend keeps the 3D items and groups left after culling, and
 * Recorder writes down the interface's 2D calls. Both sides draw into one window with the game's
 * own font and textures, which RawScene borrows and must not free. The phase timers are static and
 * store samples only during the timed rounds.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Stackway.DevTools;
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.RaylibBackend;
using Stackway.Engine.Scenes;
using Stackway.Scenes;
using EColor = Stackway.Engine.Rendering.Color;
using EMaterial = Stackway.Engine.Rendering.Material;
using EMesh = Stackway.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;

namespace Stackway.Bench;

/// <summary>
/// The game's window frame against plain Raylib drawing the same picture, in one process.
///
/// The perfect bot plays a real level (8 unless told) in a 540x960 window with 4x MSAA. At a few points of
/// the run (--at, frames since the run started) the game stops advancing and that frozen frame is drawn
/// over and over, in short blocks that take turns (and turns at going first), by
///   game: the game's renderer as the window host calls it (BeginFrame, the main camera's view, the
///         interface, EndFrame), and
///   raw:  plain Raylib-cs calls drawing what the game's renderer ends up drawing: the same meshes
///         (its static batches included) uploaded once, the same visible items at the same matrices,
///         the same camera, the same lit+fog shader with the same uniforms, one clear to the sky, the
///         transparent items last back to front with the depth mask off, and the same interface replayed
///         as raylib shape, texture and text calls with the game's own font and textures. Nothing is
///         culled, sorted, grouped or laid out per frame. "--raw calls" (the default) draws the game's
///         instanced groups with DrawMeshInstanced, so its pictures match the game's to the pixel;
///         "--raw plain" draws every item with its own DrawMesh, as a program without instancing would
///         (a handful of edge pixels then differ: the two vertex stages round differently).
/// Each frame is timed from the start of drawing to after the swap, with no frame cap; --no-overlay
/// leaves the interface out of both. --screenshot DIR saves both pictures of each frozen frame
/// (game-F.png, raw-F.png) for image-diff. --live N then plays on for N frames and times whole frames
/// (update and drawing) for comparison.
/// Run under Xvfb: DISPLAY=:N dotnet run -c Release --project bench/Stackway.Bench -- render-ratio
/// </summary>
public static unsafe class RenderRatio
{
    /// <summary>
    /// The field values apply when no argument is given; Parse overwrites the ones named on the
    /// command line.
    /// </summary>
    private sealed class Options
    {
        public int Level = 8;
        /// <summary>
        /// Counts frames on the bot's Run screen, cumulative from the start and not from the
        /// previous point. The order must be ascending, because Run only plays forward.
        /// </summary>
        public int[] At = { 300, 600, 900 };
        public bool Verbose;
        /// <summary>
        /// Timed frames for each side in each round: the defaults give 3 x 200 = 600 samples a side
        /// at each frozen point.
        /// </summary>
        public int Frames = 200;
        public int Rounds = 3;
        public bool Overlay = true;
        public bool Instancing = true;
        public bool Culling = true;
        public bool StaticBatching = true;
        /// <summary>
        /// Zero skips the part that plays on after the frozen frames.
        /// </summary>
        public int Live = 300;
        public bool PlainRaw;
        /// <summary>
        /// Null means that no pictures are written.
        /// </summary>
        public string Screenshot;
        public string DataDir = Path.Combine(Path.GetTempPath(), "stackway-render-ratio");
    }

    /// <summary>
    /// Returns 0 after a complete run, 1 when there is no display or the level ends before a
    /// requested point, and 2 for bad arguments.
    /// </summary>
    public static int Run(string[] args)
    {
        Options o;
        try { o = Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("render-ratio [--level N] [--at F1,F2,..] [--verbose] [--frames N] [--rounds N] [--no-overlay] [--no-instancing] [--no-cull] " +
                                    "[--no-static] [--live N] [--raw calls|plain] [--screenshot DIR] [--data-dir DIR]");
            return 2;
        }
        // Checked before anything is deleted or opened, so a missing display ends in a message and
        // an exit code instead of a failed window.
        if (!RaylibWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("render-ratio needs a display: run it under Xvfb.");
            return 1;
        }

        // Removes the whole tree, so nothing saved by an earlier run reaches this one. Whatever
        // directory --data-dir names is lost.
        if (Directory.Exists(o.DataDir)) Directory.Delete(o.DataDir, recursive: true);
        // Advancing the game and drawing it are separate here: host.Frame steps the game and
        // DrawGame draws it, which is what allows one state to be drawn many times.
        var host = new HeadlessHost();
        NativeSetup.RouteLibraryMessages();
        using var window = RaylibWindow.Open("render-ratio", msaa: true);
        // With a cap the swap would wait out the rest of the frame, and that wait would be timed
        // as drawing.
        window.SetTargetFps(0);
        using var game = new RaylibRenderBackend();
        Stackway.UI.Languages.LocalizationGlyphs.UseBackend(game);
        // This is static and so outlives the backend; it is set back to null at the end of the
        // method, before the backend is disposed.
        Level.Looks.SkinIcons.Backend = game;
        var options = CommandLine.Parse(new[] { "--level", o.Level.ToString(), "--data-dir", o.DataDir });
        GameApp.Boot(options);
        // The bot's own output goes to a null writer, which leaves the console to the
        // measurements.
        var bot = Bot.Start(BotMode.Perfect, 1, TextWriter.Null);

        // Measure hands the same options to CaptureBackend, so the captured content follows the
        // same switches as the drawn one. StaticBatching is static on SceneRenderer and therefore
        // applies to both without being passed on.
        game.InstancingEnabled = o.Instancing;
        game.CullingEnabled = o.Culling;
        SceneRenderer.StaticBatching = o.StaticBatching;
        Console.WriteLine($"render-ratio level {o.Level}, 540x960 msaa={(window.Msaa ? "on" : "off")}; raw={(o.PlainRaw ? "plain" : "calls")} " +
                          $"overlay={On(o.Overlay)} instancing={On(o.Instancing)} cull={On(o.Culling)} static={On(o.StaticBatching)}");

        // play, drawing every frame as the window does; at each of the given points of the run, freeze and measure
        int running = 0, frames = 0;
        var all = new List<(double Game, double Raw, double Ratio)>();
        // Both counters carry over from one point to the next, so 300,600,900 plays 900 run frames
        // in all and not 1800.
        foreach (int at in o.At)
        {
            // The limit of 20,000 counts all frames played so far, those on other screens
            // included, so a level that never gets going cannot loop forever.
            while (running < at && frames < 20_000 && !bot.Finished)
            {
                host.Frame();
                DrawGame(game, overlay: true);
                frames++;
                if (BotScreens.Read() == BotScreen.Run) running++;
            }
            // The loop also ends when the bot finishes or the limit is hit. Points measured
            // earlier have already printed their results by then.
            if (running < at)
            {
                Console.Error.WriteLine($"Level {o.Level} did not run for {at} frames (ran {running} of {frames}).");
                return 1;
            }
            // let the static batches settle with the switches as set
            for (int i = 0; i < 30; i++) DrawGame(game, o.Overlay);
            // Nothing calls host.Frame until Measure returns, so the captured, photographed and
            // timed frames all show one game state.
            all.Add(Measure(game, o, running));
        }
        // The two ratios weigh frames differently. With game times 2 and 6 and raw times 1 and 2,
        // the averages give 4 / 1.5 = 2.667, while the median of the ratios 2 and 3 is 2.5: the
        // first leans towards the expensive frames.
        if (all.Count > 1)
            Console.WriteLine($"  over the {all.Count} frozen frames: game {all.Average(a => a.Game):F3} ms/frame, raw {all.Average(a => a.Raw):F3} ms/frame, " +
                              $"ratio {all.Average(a => a.Game) / all.Average(a => a.Raw):F3} (median of their ratios {Median(all.Select(a => a.Ratio)):F3})");

        if (o.Live > 0)
        {
            // the level going on: what the game's update adds to a window frame (the view moves, so the
            // content is not the frozen frame's and no ratio is taken)
            var whole = new List<double>();
            var sim = new List<double>();
            var sw = new Stopwatch();
            long calls = 0, tris = 0;
            for (int i = 0; i < o.Live && !bot.Finished; i++)
            {
                sw.Restart();
                host.Frame();
                // Read without stopping the watch, so the whole-frame time taken after drawing
                // still contains the update.
                sim.Add(sw.Elapsed.TotalMilliseconds);
                DrawGame(game, o.Overlay);
                whole.Add(sw.Elapsed.TotalMilliseconds);
                calls += game.Stats.DrawCalls;
                tris += game.Stats.Triangles;
            }
            int n = Math.Max(1, whole.Count);
            // A bot that has already finished yields no samples, and Median cannot take an empty
            // list.
            if (whole.Count > 0)
                Console.WriteLine($"  playing on for {whole.Count} frames: whole frame {Median(whole):F3} ms, of which the update {Median(sim):F3} ms; " +
                                  $"{calls / (double)n:F1} draw calls and {tris / (double)n:F0} triangles a frame");
        }

        // The icons and the backend reference are dropped here because the using declarations
        // dispose the backend and then the window when the method returns.
        Level.Looks.SkinIcons.Forget();
        Level.Looks.SkinIcons.Backend = null;
        host.Quit();
        Runtime.Reset();
        return 0;
    }

    /// <summary>
    /// Yields the median of the round medians for each side in ms, then the median of the rounds'
    /// ratios, which need not equal the quotient of the first two. The game must not advance while
    /// this runs.
    /// </summary>
    private static (double Game, double Raw, double Ratio) Measure(RaylibRenderBackend game, Options o, int running)
    {
        var frame = Capture(game, o);
        // Disposed on return, so each frozen point uploads its own meshes and shaders and frees
        // them before the next point.
        using var raw = new RawScene(frame, game, o.PlainRaw);
        // Printed after RawScene is built, because with --raw plain its constructor turns the
        // groups into single draws; the content line then shows 0 instanced groups.
        Console.WriteLine($"frozen after {running} frames of the run:");
        Console.WriteLine($"  content: {frame.Items.Count} single draws, {frame.Groups.Count} instanced groups ({frame.Groups.Sum(g => g.Transforms.Length)} instances), " +
                          $"{frame.Transparent.Count} transparent, {frame.Triangles} triangles, {frame.Overlay.Count} 2D calls; " +
                          $"the game's stats: {game.Stats.DrawCalls} draw calls, {game.Stats.Triangles} triangles");

        PrintCpu(game, o);
        // Pictures are taken before the phase timers are switched on and outside the timed blocks,
        // so reading back and writing a PNG enters none of the figures.
        if (o.Screenshot != null)
        {
            Directory.CreateDirectory(o.Screenshot);
            DrawGame(game, o.Overlay, Path.Combine(o.Screenshot, $"game-{running}.png"));
            raw.Draw(Path.Combine(o.Screenshot, $"raw-{running}.png"));
        }

        // warm both paths; then, in each round, short alternating blocks, so that the machine's load
        // (it is shared) weighs on both alike
        Time(() => DrawGame(game, o.Overlay), 60);
        Time(() => raw.Draw(), 60);
        // The phase lists are shared by all frozen points, so the samples of the previous point
        // are dropped first. The warm-up draws left none, since On was still false.
        GamePhases.Clear();
        RawPhases.Clear();
        GamePhases.On = RawPhases.On = true;
        var gameMedians = new List<double>();
        var rawMedians = new List<double>();
        var ratios = new List<double>();
        // CPU time of all the process's threads (the rasteriser's too): steadier than the clock when others load the machine
        var me = Process.GetCurrentProcess();
        TimeSpan gameCpu = TimeSpan.Zero, rawCpu = TimeSpan.Zero;
        for (int r = 0; r < o.Rounds; r++)
        {
            var gt = new List<double>();
            var wt = new List<double>();
            // Here done counts frames and b counts blocks. The last block may be shorter: 25
            // frames make blocks of 10, 10 and 5.
            for (int done = 0, b = 0; done < o.Frames; done += Block, b++)
            {
                int n = Math.Min(Block, o.Frames - done);
                // which side goes first changes every block, so neither always follows the other
                for (int side = 0; side < 2; side++)
                {
                    // Block 0 runs the game and then raw; in block 1, side 0 gives true == false,
                    // so raw goes first.
                    bool gameNow = (side == 0) == (b % 2 == 0);
                    // Refresh discards what the Process object may have cached, so the two
                    // readings around a block differ by the CPU time spent in it.
                    me.Refresh();
                    var c0 = me.TotalProcessorTime;
                    if (gameNow) gt.AddRange(Times(() => DrawGame(game, o.Overlay), n));
                    else wt.AddRange(Times(() => raw.Draw(), n));
                    me.Refresh();
                    if (gameNow) gameCpu += me.TotalProcessorTime - c0;
                    else rawCpu += me.TotalProcessorTime - c0;
                }
            }
            // Medians keep one stalled frame from shifting the round's figure, which a mean would
            // not.
            double g = Median(gt), w = Median(wt);
            gameMedians.Add(g);
            rawMedians.Add(w);
            // Both medians come from the same round and so from much the same machine load;
            // dividing them here, before any pooling, cancels part of it.
            ratios.Add(g / w);
            if (o.Verbose) Console.WriteLine($"  round {r + 1}: game {g:F3} ms  raw {w:F3} ms  ratio {g / w:F3}");
        }
        double gm = Median(gameMedians), rm = Median(rawMedians);
        Console.WriteLine($"  median of {o.Rounds} rounds x {o.Frames} frames each: game {gm:F3} ms/frame, raw {rm:F3} ms/frame, " +
                          $"ratio {gm / rm:F3} (median of the rounds' ratios {Median(ratios):F3})");
        // CPU time was summed over whole blocks, so it is divided by all the timed frames of one
        // side, 600 by default. It adds up every thread and can therefore exceed the clock time.
        int total = o.Rounds * o.Frames;
        Console.WriteLine($"  CPU time of all threads: game {gameCpu.TotalMilliseconds / total:F3} ms/frame, raw {rawCpu.TotalMilliseconds / total:F3} ms/frame, " +
                          $"ratio {gameCpu / rawCpu:F3}");
        // Switched off before returning, so that the draws of later warm-ups and of the live part
        // are not stored.
        GamePhases.On = RawPhases.On = false;
        Console.WriteLine($"  phases, median ms: game {GamePhases.Summary()}; raw {RawPhases.Summary()}");
        return (gm, rm, Median(ratios));
    }

    /// <summary>The CPU side alone, with no GL calls: collecting, culling and grouping the view; laying out the interface.</summary>
    private static void PrintCpu(RaylibRenderBackend game, Options o)
    {
        // The thresholds are copied along with the switches; a difference in any of them would
        // time another amount of culling and grouping than the game does.
        var capture = new CaptureBackend(game) { InstancingEnabled = o.Instancing, CullingEnabled = o.Culling, MinInstances = game.MinInstances, FogCulling = game.FogCulling };
        var calls = new List<Overlay2D>();
        // Text is still measured by the real backend, because the layout depends on those sizes;
        // the drawing calls are only written down.
        var layout = new Recorder(game, calls, forward: false);
        // The lists are emptied before the clock starts, so 1200 calls do not pile up in them. The
        // time does include copying the surviving items and matrices into the frame.
        double View()
        {
            capture.Frame.Opaque.Clear(); capture.Frame.Items.Clear(); capture.Frame.Groups.Clear(); capture.Frame.Transparent.Clear();
            long t = Stopwatch.GetTimestamp();
            capture.BeginFrame();
            SceneRenderer.DrawMainCamera(capture);
            capture.EndFrame();
            return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        double Interface()
        {
            calls.Clear();
            long t = Stopwatch.GetTimestamp();
            GameScenes.DrawInterface(layout);
            return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        // Unrecorded passes that let the JIT compile and optimise both paths before the 1000
        // recorded ones.
        for (int i = 0; i < 200; i++) { View(); Interface(); }
        var v = new double[1000];
        var u = new double[1000];
        for (int i = 0; i < v.Length; i++) { v[i] = View(); u[i] = Interface(); }
        Console.WriteLine($"  CPU only, median ms: collect+cull+group the view {Median(v):F3}, lay out the interface {Median(u):F3}; " +
                          $"{capture.Stats.ItemsCulled} items culled");
        // the interface keeps its painter for the window's renderer
        DrawGame(game, overlay: true);
    }

    private static string On(bool b) => b ? "on" : "off";

    /// <summary>
    /// The engine's own byte conversion is used, so its rounding decides the colour on the raw side
    /// too.
    /// </summary>
    private static Raylib_cs.Color ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    // where in the frame the time goes: begin+3D, 2D, end (the swap, where the rasteriser finishes)
    private static readonly Phases GamePhases = new(), RawPhases = new();

    /// <summary>
    /// Start sets a mark, and each Lap stores the time since the mark and moves it, so the three
    /// phases join without gaps. The expected order in a draw is Start, then Lap 0, 1 and 2.
    /// </summary>
    private sealed class Phases
    {
        public readonly List<double>[] Ms = { new(), new(), new() };
        private long _mark;
        public bool On;
        public void Start() => _mark = Stopwatch.GetTimestamp();
        public void Lap(int phase)
        {
            long now = Stopwatch.GetTimestamp();
            // Converts timer ticks to milliseconds: at 1,000,000,000 ticks a second, 2,500,000
            // ticks give 2.5 ms.
            if (On) Ms[phase].Add((now - _mark) * 1000.0 / Stopwatch.Frequency);
            _mark = now;
        }
        public void Clear() { foreach (var l in Ms) l.Clear(); }
        /// <summary>
        /// Needs at least one sample in each list. Measure ensures that, since rounds and frames
        /// are never below 1.
        /// </summary>
        public string Summary() => $"3D {Median(Ms[0]):F3}  2D {Median(Ms[1]):F3}  end {Median(Ms[2]):F3}";
    }

    /// <summary>
    /// Redraws the current state without advancing the game, so repeated calls repeat the same
    /// picture. The lap boundaries match those of RawScene.Draw, which makes the phases comparable.
    /// </summary>
    private static void DrawGame(RaylibRenderBackend game, bool overlay, string screenshot = null)
    {
        GamePhases.Start();
        game.BeginFrame();
        SceneRenderer.DrawMainCamera(game);
        GamePhases.Lap(0);
        if (overlay) GameScenes.DrawInterface(game);
        // Requested before EndFrame, while the picture is still in the back buffer; after a swap
        // its contents are no longer defined.
        if (screenshot != null) game.SaveFramePng(screenshot);
        GamePhases.Lap(1);
        game.EndFrame();
        GamePhases.Lap(2);
    }

    /// <summary>
    /// Frames one side draws in a row before the other takes over; 200 frames a round make 20
    /// blocks for each side.
    /// </summary>
    private const int Block = 10;

    private static double Time(Action draw, int n) => Median(Times(draw, n));

    /// <summary>Per-frame times of n frames, in ms.</summary>
    private static double[] Times(Action draw, int n)
    {
        // Allocated before the first frame is timed, so storing the results adds no allocation to
        // any sample.
        var times = new double[n];
        var sw = new Stopwatch();
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            draw();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    /// <summary>
    /// Sorts into a new array, so the caller's list keeps its order. An even count takes the mean
    /// of the two middle values: 1, 2, 4, 9 gives 3. At least one value is required, as an empty
    /// sequence would index -1 and throw.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// Bad input is reported as an ArgumentException whose message Run prints above the usage text.
    /// An option given twice keeps its last value.
    /// </summary>
    private static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then lands on the next option. Any
            // following argument counts as the value, even one that starts with dashes.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            // Accepts zero and up. A number too large for an int fails TryParse and is rejected
            // like text.
            int Int() => int.TryParse(Next(), out int v) && v >= 0 ? v : throw new ArgumentException($"{args[i]} needs a whole number.");
            switch (args[i])
            {
                case "--level": o.Level = Int(); break;
                case "--at":
                    // Sorted because Run cannot go back: with 600,300 left as typed, the point 300
                    // would be measured at frame 600.
                    try { o.At = Next().Split(',').Select(int.Parse).Order().ToArray(); }
                    catch (FormatException) { throw new ArgumentException("--at needs frame counts such as 300,600,900."); }
                    break;
                case "--verbose": o.Verbose = true; break;
                // Zero is raised to 1, since the medians need a sample.
                case "--frames": o.Frames = Math.Max(1, Int()); break;
                case "--rounds": o.Rounds = Math.Max(1, Int()); break;
                case "--no-overlay": o.Overlay = false; break;
                case "--no-instancing": o.Instancing = false; break;
                case "--no-cull": o.Culling = false; break;
                case "--no-static": o.StaticBatching = false; break;
                case "--live": o.Live = Int(); break;
                case "--raw":
                    string mode = Next();
                    if (mode != "calls" && mode != "plain") throw new ArgumentException("--raw takes calls or plain.");
                    o.PlainRaw = mode == "plain";
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        return o;
    }

    // ---- what the game's renderer draws in the frozen frame ------------------------------------

    private sealed record Group(EMesh Mesh, int SubMesh, EMaterial Material, Matrix4x4[] Transforms);

    /// <summary>
    /// The hand-over between capture and replay: CaptureBackend fills the 3D part, Recorder the
    /// overlay, and RawScene draws it. Opaque content is listed twice, in drawing order in Opaque
    /// and by kind in Items or Groups, so a change to one must be made in the other.
    /// </summary>
    private sealed class Frame
    {
        public CameraView Camera;
        public RenderSettings Settings;
        public readonly List<DrawItem> Items = new();
        public readonly List<Group> Groups = new();
        /// <summary>
        /// Kept in the order the base class hands them over; blending depends on that order and
        /// RawScene does not sort again.
        /// </summary>
        public readonly List<DrawItem> Transparent = new();
        // in the order the game draws them: opaque singles and groups interleaved
        public readonly List<object> Opaque = new();
        public readonly List<Overlay2D> Overlay = new();
        public int Triangles;
    }

    /// <summary>
    /// Works in two passes over the same game state: one through CaptureBackend, which draws
    /// nothing, for the 3D content, and one real frame with Recorder in between for the interface.
    /// </summary>
    private static Frame Capture(RaylibRenderBackend game, Options o)
    {
        var capture = new CaptureBackend(game) { InstancingEnabled = o.Instancing, CullingEnabled = o.Culling, MinInstances = game.MinInstances, FogCulling = game.FogCulling };
        capture.BeginFrame();
        SceneRenderer.DrawMainCamera(capture);
        capture.EndFrame();
        var frame = capture.Frame;
        if (o.Overlay)
        {
            // Forwarding stays on because Recorder reads the enclosing clip from the real backend,
            // which only knows it when pushes and pops reach it.
            var recorder = new Recorder(game, frame.Overlay);
            game.BeginFrame();
            SceneRenderer.DrawMainCamera(game);
            GameScenes.DrawInterface(recorder);
            game.EndFrame();
            // the interface keeps its painter for the window's renderer
            DrawGame(game, overlay: true);
        }
        foreach (var i in frame.Items) frame.Triangles += i.Mesh.GetIndices(i.SubMesh).Length / 3;
        foreach (var i in frame.Transparent) frame.Triangles += i.Mesh.GetIndices(i.SubMesh).Length / 3;
        // Counts a group's mesh once for each instance: 36 indices at 50 places make 36 / 3 * 50 =
        // 600 triangles.
        foreach (var g in frame.Groups) frame.Triangles += g.Mesh.GetIndices(g.SubMesh).Length / 3 * g.Transforms.Length;
        return frame;
    }

    /// <summary>Runs the game's culling and grouping and keeps what comes out, drawing nothing.</summary>
    private sealed class CaptureBackend : RenderBackendBase
    {
        private readonly IRenderBackend _real;
        public readonly Frame Frame = new();

        public CaptureBackend(IRenderBackend real) { _real = real; }

        /// <summary>
        /// Reports the real window's size, so the base class works with the same dimensions as the
        /// game's backend.
        /// </summary>
        protected override int WindowWidth => _real.Width;
        protected override int WindowHeight => _real.Height;

        /// <summary>
        /// The matrices are not kept; RawScene computes them again from the camera. Were there
        /// several 3D passes in a frame, the last camera and settings would stand.
        /// </summary>
        protected override void OnBegin3D(in CameraView camera, RenderSettings settings, in Matrix4x4 view, in Matrix4x4 projection)
        {
            Frame.Camera = camera;
            Frame.Settings = settings;
        }

        protected override void OnDraw(in DrawItem item, bool transparent)
        {
            // Transparent items stay out of Opaque because RawScene draws them in a later pass
            // with depth writes off.
            if (transparent) { Frame.Transparent.Add(item); return; }
            Frame.Items.Add(item);
            Frame.Opaque.Add(item);
        }

        protected override void OnDrawInstanced(EMesh mesh, int subMesh, EMaterial material, ReadOnlySpan<Matrix4x4> transforms)
        {
            // A span is valid only during the call and its buffer may be reused, so the matrices
            // have to be copied.
            var g = new Group(mesh, subMesh, material, transforms.ToArray());
            Frame.Groups.Add(g);
            Frame.Opaque.Add(g);
        }

        public override Vector2 MeasureText(string text, float size) => _real.MeasureText(text, size);
        public override bool CanDisplay(string text) => _real.CanDisplay(text);
        /// <summary>
        /// Throwing makes it plain at once if collecting the view ever starts to load textures; a
        /// null would surface somewhere later.
        /// </summary>
        public override Texture LoadTexture(string path) => throw new NotSupportedException();
        public override void Forget(EMesh mesh) { }
        protected override void OnFillRect(ScreenRect rect, EColor color) { }
        protected override void OnFillRoundedRect(ScreenRect rect, float radius, EColor color) { }
        protected override void OnFillCircle(Vector2 center, float radius, EColor color) { }
        protected override void OnDrawLine(Vector2 from, Vector2 to, float thickness, EColor color) { }
        protected override void OnFillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color) { }
        protected override void OnDrawTexture(Texture texture, ScreenRect destination, ScreenRect source, EColor tint, float rotation) { }
        protected override void OnDrawText(string text, Vector2 position, float size, EColor color, TextOutline outline) { }
        protected override void OnScissor(ScreenRect? clip) { }
        protected override void OnCreateTexture(Texture texture, ReadOnlySpan<byte> rgba) => throw new NotSupportedException();
        protected override void OnRelease(Texture texture) { }
        protected override void OnCreateRenderTarget(RenderTarget target) => throw new NotSupportedException();
        protected override void OnBeginRenderTarget(RenderTarget target, EColor clear) { }
        protected override void OnEndRenderTarget(RenderTarget target) { }
        protected override void OnRelease(RenderTarget target) { }
        protected override bool OnSaveFramePng(string fullPath) => false;
    }

    // ---- the interface, as the raylib calls it turns into ------------------------------------

    private abstract record Overlay2D;
    /// <summary>
    /// These records hold engine types. Draw2D converts them to raylib types on every raw frame, so
    /// that conversion is part of the timed cost.
    /// </summary>
    private sealed record Rect2D(ScreenRect R, EColor C) : Overlay2D;
    private sealed record Rounded2D(ScreenRect R, float Radius, EColor C) : Overlay2D;
    private sealed record Circle2D(Vector2 At, float Radius, EColor C) : Overlay2D;
    private sealed record Line2D(Vector2 A, Vector2 B, float Thickness, EColor C) : Overlay2D;
    private sealed record Triangle2D(Vector2 A, Vector2 B, Vector2 C, EColor Col) : Overlay2D;
    private sealed record Texture2DCall(Texture T, ScreenRect Dest, ScreenRect Src, EColor Tint, float Rotation) : Overlay2D;
    private sealed record Text2D(string Text, Vector2 At, float Size, EColor C, TextOutline Outline) : Overlay2D;
    /// <summary>
    /// Clip is the complete clip in force from here on, not a nested one; null means no clipping.
    /// </summary>
    private sealed record Scissor2D(ScreenRect? Clip) : Overlay2D;

    /// <summary>Passes every call on to the window's renderer and writes the 2D ones down.</summary>
    private sealed class Recorder : IRenderBackend
    {
        private readonly IRenderBackend _b;
        private readonly List<Overlay2D> _calls;
        private readonly bool _forward;
        /// <param name="forward">False keeps only the measuring: the interface's own cost without any drawing.</param>
        public Recorder(IRenderBackend b, List<Overlay2D> calls, bool forward = true) { _b = b; _calls = calls; _forward = forward; }

        public int Width => _b.Width;
        public int Height => _b.Height;
        public bool InFrame => _b.InFrame;
        public RenderStats Stats => _b.Stats;
        public void BeginFrame() => _b.BeginFrame();
        public void EndFrame() => _b.EndFrame();
        public void Begin3D(in CameraView camera, RenderSettings settings) => _b.Begin3D(camera, settings);
        public void Draw(in DrawItem item) => _b.Draw(item);
        public void DrawInstanced(EMesh mesh, int subMesh, EMaterial material, ReadOnlySpan<Matrix4x4> transforms) => _b.DrawInstanced(mesh, subMesh, material, transforms);
        public void End3D() => _b.End3D();
        public void FillRect(ScreenRect rect, EColor color) { _calls.Add(new Rect2D(rect, color)); if (_forward) _b.FillRect(rect, color); }
        public void FillRoundedRect(ScreenRect rect, float radius, EColor color)
        {
            // the clamp the renderer applies before raylib sees it
            float max = MathF.Min(rect.Width, rect.Height) * 0.5f;
            // A 100 x 40 rectangle allows at most 20, so a radius of 30 is recorded as 20. A
            // negative side would make the upper bound negative and Math.Clamp throw, hence the
            // inner Max with 0. The unclamped radius is what gets forwarded.
            _calls.Add(new Rounded2D(rect, Math.Clamp(radius, 0, MathF.Max(0, max)), color));
            if (_forward) _b.FillRoundedRect(rect, radius, color);
        }
        public void FillCircle(Vector2 center, float radius, EColor color) { _calls.Add(new Circle2D(center, radius, color)); if (_forward) _b.FillCircle(center, radius, color); }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, EColor color) { _calls.Add(new Line2D(from, to, thickness, color)); if (_forward) _b.DrawLine(from, to, thickness, color); }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color) { _calls.Add(new Triangle2D(a, b, c, color)); if (_forward) _b.FillTriangle(a, b, c, color); }
        public void DrawTexture(Texture texture, ScreenRect destination, ScreenRect source, EColor tint, float rotation = 0)
        {
            _calls.Add(new Texture2DCall(texture, destination, source, tint, rotation));
            if (_forward) _b.DrawTexture(texture, destination, source, tint, rotation);
        }
        public void DrawText(string text, Vector2 position, float size, EColor color, TextOutline outline = default)
        {
            // Text that would draw nothing is not recorded, so the replay never meets a null
            // string; the call is still forwarded as it came.
            if (!string.IsNullOrEmpty(text) && size > 0) _calls.Add(new Text2D(text, position, size, color, outline));
            if (_forward) _b.DrawText(text, position, size, color, outline);
        }
        public Vector2 MeasureText(string text, float size) => _b.MeasureText(text, size);
        public bool CanDisplay(string text) => _b.CanDisplay(text);
        public void PushScissor(ScreenRect rect)
        {
            // Read before forwarding, while CurrentScissor is still the enclosing clip. Raylib's
            // scissor mode does not nest, so the intersection is recorded: 50 to 150 pushed inside
            // 0 to 100 becomes 50 to 100.
            var clip = _b is RenderBackendBase rb && rb.CurrentScissor is { } top ? ScreenRect.Intersect(top, rect) : rect;
            _calls.Add(new Scissor2D(clip));
            if (_forward) _b.PushScissor(rect);
        }
        public void PopScissor()
        {
            // The reverse order of the push: the pop goes through first, so that CurrentScissor is
            // the clip being returned to, or null when none is left.
            if (_forward) _b.PopScissor();
            _calls.Add(new Scissor2D((_b as RenderBackendBase)?.CurrentScissor));
        }
        public Texture LoadTexture(string path) => _b.LoadTexture(path);
        public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name = null) => _b.CreateTexture(width, height, rgba, name);
        public void Release(Texture texture) => _b.Release(texture);
        public RenderTarget CreateRenderTarget(int width, int height) => _b.CreateRenderTarget(width, height);
        public void BeginRenderTarget(RenderTarget target, EColor clear) => _b.BeginRenderTarget(target, clear);
        public void EndRenderTarget() => _b.EndRenderTarget();
        public void Release(RenderTarget target) => _b.Release(target);
        public byte[] ReadPixels(RenderTarget target) => _b.ReadPixels(target);
        public bool SaveFramePng(string path) => _b.SaveFramePng(path);
        public void Forget(EMesh mesh) => _b.Forget(mesh);
        public int GpuMeshCount => _b.GpuMeshCount;
        public int ForgetUnusedMeshes() => _b.ForgetUnusedMeshes();
        /// <summary>
        /// The wrapped backend belongs to Run, which disposes it.
        /// </summary>
        public void Dispose() { }
    }

    // ---- plain raylib ---------------------------------------------------------------------------

    /// <summary>The captured frame as a plain raylib program would draw it: everything uploaded up front.</summary>
    private sealed class RawScene : IDisposable
    {
        private readonly Frame _f;
        private readonly Raylib_cs.Material _plain, _instanced;
        private readonly int _texTransform, _unlit, _texTransformI, _unlitI;
        private readonly Dictionary<(EMesh, int), Raylib_cs.Mesh> _meshes = new();
        /// <summary>
        /// A mesh drawn both ways is uploaded twice. DrawMeshInstanced sets its per-instance
        /// attributes up in the mesh's own vertex array, and separate copies keep those away from
        /// the plain draws.
        /// </summary>
        private readonly Dictionary<(EMesh, int), Raylib_cs.Mesh> _instancedMeshes = new();
        /// <summary>
        /// Holds only materials that have a texture; Prepare falls back to _white for the rest.
        /// </summary>
        private readonly Dictionary<EMaterial, Texture2D> _textures = new();
        /// <summary>
        /// Transposed once at construction, so a raw frame does no work per instance on the CPU.
        /// </summary>
        private readonly Dictionary<Group, Matrix4x4[]> _rawTransforms = new();
        private readonly Matrix4x4 _view, _projection;
        private readonly Font _font;
        private readonly bool _fontIsTtf;
        private readonly Texture2D _white;

        /// <summary>
        /// Does everything that can be done once: uploads, matrices and the uniforms that stay
        /// fixed. It needs the open window, and with plain set it rewrites the lists of f in place.
        /// </summary>
        public RawScene(Frame f, RaylibRenderBackend game, bool plain)
        {
            _f = f;
            // plain: every instance of a group as a DrawMesh of its own, as a program without instancing draws it
            if (plain)
            {
                // ToList is needed because the query is lazy: it would otherwise read f.Opaque
                // after the Clear below and find nothing. A group of 50 becomes 50 draws at the
                // group's place in the order.
                var opaque = f.Opaque.SelectMany(x => x is Group g ? g.Transforms.Select(m => (object)new DrawItem(g.Mesh, g.SubMesh, g.Material, m)) : new[] { x }).ToList();
                f.Opaque.Clear();
                f.Opaque.AddRange(opaque);
                f.Items.Clear();
                f.Items.AddRange(opaque.Cast<DrawItem>());
                f.Groups.Clear();
            }
            _plain = LoadMaterial(Shaders.Vertex, false, out _texTransform, out _unlit);
            _instanced = LoadMaterial(Shaders.VertexInstanced, true, out _texTransformI, out _unlitI);
            // Read before any drawing. Maps is a pointer, so the material copies used in Draw
            // write their textures into these same maps.
            _white = _plain.Maps[(int)MaterialMapIndex.Albedo].Texture;
            foreach (var i in f.Items.Concat(f.Transparent)) Upload(_meshes, i.Mesh, i.SubMesh, i.Material);
            foreach (var g in f.Groups)
            {
                Upload(_instancedMeshes, g.Mesh, g.SubMesh, g.Material);
                // Numerics keeps the translation in the fourth row and raylib in the fourth
                // column, so every matrix handed over is transposed.
                _rawTransforms[g] = g.Transforms.Select(Matrix4x4.Transpose).ToArray();
            }
            _view = ViewMath.View(f.Camera);
            // A window of 540 x 960 gives an aspect of 0.5625; the Max keeps a height of zero from
            // dividing.
            _projection = ViewMath.Projection(f.Camera.FieldOfView, game.Width / (float)Math.Max(1, game.Height), f.Camera.Near, f.Camera.Far);
            // the game's own font atlas, so the text is the same glyphs
            var field = typeof(RaylibRenderBackend).GetField("_font", BindingFlags.NonPublic | BindingFlags.Instance)!;
            // Found by name, so renaming the private field breaks this at run time and not at
            // compile time. The font stays the backend's property and is not unloaded here.
            _font = (Font)field.GetValue(game)!;
            _fontIsTtf = game.FontPath != null;
        }

        /// <summary>
        /// Uniforms keep their value in the shader program, so whatever is constant for the frozen
        /// frame is set once here. The two that vary by material are returned as locations for
        /// Prepare.
        /// </summary>
        private Raylib_cs.Material LoadMaterial(string vs, bool instanced, out int texTransform, out int unlit)
        {
            var shader = Rl.LoadShaderFromMemory(vs, Shaders.Fragment);
            // DrawMeshInstanced takes the per-instance matrix from the attribute location stored
            // in the model-matrix slot, so the slot has to be redirected for this shader.
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
            var s = _f.Settings;
            // Normalising a zero vector gives NaN, so a direction shorter than about 1e-6 (1e-12
            // squared) is replaced by straight down.
            var dir = s.LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(s.LightDirection) : -Vector3.UnitY;
            float k = s.LightIntensity;
            SetVec3(shader, "lightDir", dir);
            SetVec3(shader, "lightColor", new Vector3(s.LightColor.R * k, s.LightColor.G * k, s.LightColor.B * k));
            SetVec3(shader, "ambientColor", new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B));
            SetVec3(shader, "viewPos", _f.Camera.Position);
            SetVec3(shader, "fogColor", new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
            // Three values in one vector: start, end, and 1 or 0 for whether fog is on.
            SetVec3(shader, "fogParams", new Vector3(s.FogStart, s.FogEnd, s.FogEnabled ? 1f : 0f));
            texTransform = Rl.GetShaderLocation(shader, "texTransform");
            unlit = Rl.GetShaderLocation(shader, "unlit");
            var m = Rl.LoadMaterialDefault();
            // The shader replaced here is raylib's shared default one, so nothing has to be freed.
            m.Shader = shader;
            return m;
        }

        private static void SetVec3(Shader s, string name, Vector3 v) => Rl.SetShaderValue(s, Rl.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

        private void Upload(Dictionary<(EMesh, int), Raylib_cs.Mesh> into, EMesh mesh, int sub, EMaterial material)
        {
            // Comes before the early return because a second material may use a mesh that is
            // already uploaded.
            if (material.Texture is { } t && !_textures.ContainsKey(material)) _textures[material] = NativeOf(t);
            if (into.ContainsKey((mesh, sub))) return;
            var indices = mesh.GetIndices(sub);
            // the normals the game's upload would make
            var normals = mesh.Normals ?? (Vector3[])typeof(EMesh).GetMethod("ComputeNormals", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(mesh, null)!;
            // indexed over the vertices this sub-mesh uses, as the game uploads it
            var remap = new int[mesh.VertexCount];
            // Marks each vertex as not yet used by this sub-mesh.
            Array.Fill(remap, -1);
            var used = new List<int>();
            // Numbers the vertices in order of first use: indices 7, 9, 4, 4, 9, 12 make used 7,
            // 9, 4, 12 and become 0, 1, 2, 2, 1, 3.
            foreach (int i in indices)
                if (remap[i] < 0) { remap[i] = used.Count; used.Add(i); }
            // Raylib's mesh indices are 16 bits wide. With more vertices than that, order holds
            // one vertex for each index and the mesh is drawn without an index buffer.
            bool indexed = used.Count <= ushort.MaxValue;
            var order = indexed ? used : new List<int>(indices);
            // The vertex and triangle counts come first because the Alloc calls take their sizes
            // from them.
            var rm = new Raylib_cs.Mesh(order.Count, indices.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocColors();
            rm.AllocTexCoords();
            var pos = rm.VerticesAs<Vector3>();
            var nrm = rm.NormalsAs<Vector3>();
            var col = rm.ColorsAs<Raylib_cs.Color>();
            var uv = rm.TexCoordsAs<Vector2>();
            for (int k = 0; k < order.Count; k++)
            {
                int v = order[k];
                pos[k] = mesh.Vertices[v];
                nrm[k] = normals[v];
                col[k] = mesh.Colors != null ? ToRl(mesh.Colors[v]) : new Raylib_cs.Color(255, 255, 255, 255);
                uv[k] = mesh.Uvs != null ? mesh.Uvs[v] : Vector2.Zero;
            }
            if (indexed)
            {
                rm.AllocIndices();
                var idx = rm.IndicesAs<ushort>();
                for (int k = 0; k < indices.Length; k++) idx[k] = (ushort)remap[indices[k]];
            }
            // UploadMesh writes the GPU ids into rm, which is a struct, so it has to be stored in
            // the dictionary afterwards. False asks for static buffers, as the vertices do not
            // change.
            Rl.UploadMesh(ref rm, false);
            into[(mesh, sub)] = rm;
        }

        /// <summary>
        /// Reaches the raylib texture through a non-public property, so a rename of Native or
        /// Texture shows up only at run time. The handle stays owned by the game.
        /// </summary>
        private static Texture2D NativeOf(Texture t)
        {
            var native = typeof(Texture).GetProperty("Native", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(t)!;
            return (Texture2D)native.GetType().GetProperty("Texture")!.GetValue(native)!;
        }

        private static bool BottomUp(Texture t)
        {
            var native = typeof(Texture).GetProperty("Native", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(t)!;
            return (bool)native.GetType().GetProperty("BottomUp")!.GetValue(native)!;
        }

        /// <summary>
        /// NaN differs from every value, so the first Prepare in each slot uploads. Slot 0 is the
        /// plain shader and slot 1 the instanced one, as each program holds its own uniforms.
        /// </summary>
        private readonly Vector4[] _lastTt = { new(float.NaN), new(float.NaN) };
        private readonly float[] _lastUnlit = { float.NaN, float.NaN };

        // uniforms go up only when they change, as any program would do it
        private void Prepare(ref Raylib_cs.Material m, int texTransformLoc, int unlitLoc, EMaterial mat, int slot)
        {
            // The draw calls read colour and texture from the maps each time, so these are set for
            // every draw.
            m.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Color);
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.TryGetValue(mat, out var t) ? t : _white;
            var tt = new Vector4(mat.TextureOffset.X, mat.TextureOffset.Y, mat.TextureScale.X, mat.TextureScale.Y);
            // The remembered value lasts across frames: a scene whose materials share one
            // transform sends it once and never again.
            if (tt != _lastTt[slot]) { Rl.SetShaderValue(m.Shader, texTransformLoc, tt, ShaderUniformDataType.Vec4); _lastTt[slot] = tt; }
            float unlit = mat.Unlit ? 1f : 0f;
            if (unlit != _lastUnlit[slot]) { Rl.SetShaderValue(m.Shader, unlitLoc, unlit, ShaderUniformDataType.Float); _lastUnlit[slot] = unlit; }
        }

        public void Draw(string screenshot = null)
        {
            RawPhases.Start();
            Rl.BeginDrawing();
            // one clear: the sky when the view clears to it, else black
            Rl.ClearBackground(_f.Settings.ClearBackground ? ToRl(_f.Settings.Background) : new Raylib_cs.Color(0, 0, 0, 255));
            // Rlgl draws its pending batch with the matrices current at the flush, so leftover 2D
            // has to go out before they change.
            Rlgl.DrawRenderBatchActive();
            // The screen-space matrices, put back after the 3D part so that the interface lands in
            // pixels.
            var savedP = Rlgl.GetMatrixProjection();
            var savedMv = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // 0 culls front faces and 1 back faces. OpenGL counts counter-clockwise as front by
            // default, so when the engine's front faces run clockwise on screen, the ones to drop
            // are GL's front faces.
            Rlgl.SetCullFace(ViewMath.FrontFacesClockwiseOnScreen ? 0 : 1);
            // Copies, because a readonly field cannot be passed by ref to Prepare; they still
            // share the field's maps.
            var plain = _plain;
            var inst = _instanced;
            foreach (var o in _f.Opaque)
            {
                if (o is DrawItem i)
                {
                    Prepare(ref plain, _texTransform, _unlit, i.Material, 0);
                    Rl.DrawMesh(_meshes[(i.Mesh, i.SubMesh)], plain, Matrix4x4.Transpose(i.World));
                }
                else if (o is Group g)
                {
                    Prepare(ref inst, _texTransformI, _unlitI, g.Material, 1);
                    var m = _rawTransforms[g];
                    // Pins the array so the garbage collector cannot move it while native code
                    // reads it.
                    fixed (Matrix4x4* p = m) Rl.DrawMeshInstanced(_instancedMeshes[(g.Mesh, g.SubMesh)], inst, p, m.Length);
                }
            }
            if (_f.Transparent.Count > 0)
            {
                // Transparent items are still tested against the opaque depth but write none, so
                // they do not hide one another.
                Rlgl.DisableDepthMask();
                foreach (var i in _f.Transparent)
                {
                    Prepare(ref plain, _texTransform, _unlit, i.Material, 0);
                    Rl.DrawMesh(_meshes[(i.Mesh, i.SubMesh)], plain, Matrix4x4.Transpose(i.World));
                }
            }
            // Restores the state raylib's 2D drawing expects: depth writes on, back faces culled,
            // no depth test and the saved matrices.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedP);
            Rlgl.SetMatrixModelView(savedMv);
            RawPhases.Lap(0);
            foreach (var c in _f.Overlay) Draw2D(c);
            // Ends a clip that the last recorded call may have left on; the next frame's clear
            // would otherwise be limited to it.
            Rl.EndScissorMode();
            if (screenshot != null)
            {
                // The shapes and text still waiting in the batch must be drawn before the pixels
                // are read back.
                Rlgl.DrawRenderBatchActive();
                var image = Rl.LoadImageFromScreen();
                Rl.ExportImage(image, screenshot);
                Rl.UnloadImage(image);
            }
            RawPhases.Lap(1);
            Rl.EndDrawing();
            RawPhases.Lap(2);
        }

        private void Draw2D(Overlay2D call)
        {
            switch (call)
            {
                case Rect2D r: Rl.DrawRectangleRec(Rec(r.R), ToRl(r.C)); break;
                case Rounded2D r:
                    float shortSide = MathF.Min(r.R.Width, r.R.Height);
                    // Raylib takes roundness as a share of the half short side: radius 10 on 100 x
                    // 40 gives 10 * 2 / 40 = 0.5. An empty rectangle is skipped, which also avoids
                    // dividing by zero. Zero segments lets raylib choose the number.
                    if (shortSide > 0) Rl.DrawRectangleRounded(Rec(r.R), r.Radius * 2f / shortSide, 0, ToRl(r.C));
                    break;
                case Circle2D c: Rl.DrawCircleV(c.At, c.Radius, ToRl(c.C)); break;
                case Line2D l: Rl.DrawLineEx(l.A, l.B, l.Thickness, ToRl(l.C)); break;
                case Triangle2D t:
                    // DrawTriangle wants counter-clockwise corners on screen, and with Y pointing
                    // down a positive cross product means clockwise. For (0,0), (10,0), (0,10) it
                    // is 100, so the last two are swapped; otherwise the triangle would be culled.
                    float cross = (t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.B.Y - t.A.Y) * (t.C.X - t.A.X);
                    if (cross > 0) Rl.DrawTriangle(t.A, t.C, t.B, ToRl(t.Col));
                    else Rl.DrawTriangle(t.A, t.B, t.C, ToRl(t.Col));
                    break;
                case Texture2DCall t:
                {
                    var tex = NativeOf(t.T);
                    var s = t.Src;
                    // A bottom-up texture needs its rows counted from the other end, and a
                    // negative height flips it: in a texture 100 high, y 10 and height 20 become y
                    // 70 and height -20.
                    var src = BottomUp(t.T) ? new Rectangle(s.X, tex.Height - s.Y - s.Height, s.Width, -s.Height) : Rec(s);
                    if (t.Rotation == 0) Rl.DrawTexturePro(tex, src, Rec(t.Dest), Vector2.Zero, 0f, ToRl(t.Tint));
                    else
                    {
                        // DrawTexturePro places and rotates about the origin it is given. Passing
                        // half the size as origin and the centre as position turns the image in
                        // place: 100 x 50 at (10, 20) is placed at (60, 45).
                        var half = t.Dest.Size * 0.5f;
                        Rl.DrawTexturePro(tex, src, new Rectangle(t.Dest.X + half.X, t.Dest.Y + half.Y, t.Dest.Width, t.Dest.Height), half, t.Rotation, ToRl(t.Tint));
                    }
                    break;
                }
                case Text2D t:
                {
                    // A font that did not come from a file gets a tenth of the size between
                    // letters, 2 pixels at size 20; the loaded one gets none.
                    float spacing = _fontIsTtf ? 0f : t.Size / 10f;
                    // Line spacing is global in raylib and a whole number of pixels, so it is set
                    // again for each text.
                    Rl.SetTextLineSpacing((int)MathF.Round(t.Size * NullRenderBackend.LineGap));
                    if (t.Outline.IsVisible)
                    {
                        // The outline fades with its text: alpha 0.5 on both gives 0.25.
                        var oc = ToRl(t.Outline.Color.WithAlpha(t.Outline.Color.A * t.C.A));
                        // The factor is about 1 / sqrt(2), which puts the diagonal copies at the
                        // same distance as the straight ones: a width of 2 gives 1.41 along each
                        // axis. All eight go beneath the text itself.
                        float w = t.Outline.Width, d = w * 0.7071f;
                        ReadOnlySpan<Vector2> ring = stackalloc Vector2[] { new(-w, 0), new(w, 0), new(0, -w), new(0, w), new(-d, -d), new(d, -d), new(-d, d), new(d, d) };
                        foreach (var off in ring) Rl.DrawTextEx(_font, t.Text, t.At + off, t.Size, spacing, oc);
                    }
                    Rl.DrawTextEx(_font, t.Text, t.At, t.Size, spacing, ToRl(t.C));
                    break;
                }
                case Scissor2D s:
                    if (s.Clip is not { } r2) { Rl.EndScissorMode(); break; }
                    // Rounds outwards so that no partly covered pixel is lost: 10.4 to 20.2
                    // becomes x 10 and width 21 - 10 = 11. An empty intersection ends up at size 0
                    // and not below.
                    int x = (int)MathF.Floor(r2.X), y = (int)MathF.Floor(r2.Y);
                    Rl.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r2.Right) - x), Math.Max(0, (int)MathF.Ceiling(r2.Bottom) - y));
                    break;
            }
        }

        private static Rectangle Rec(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

        /// <summary>
        /// Frees only what this scene made: meshes, shaders and material maps. The textures and the
        /// font are the game's and are still in use.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _meshes.Values) Rl.UnloadMesh(m);
            foreach (var m in _instancedMeshes.Values) Rl.UnloadMesh(m);
            var white = _white;
            // UnloadMaterial also frees any map texture other than raylib's default. After
            // drawing, the map may still hold one of the game's textures, so white is put back
            // first.
            var a = _plain; a.Maps[(int)MaterialMapIndex.Albedo].Texture = white; Rl.UnloadMaterial(a);
            var b = _instanced; b.Maps[(int)MaterialMapIndex.Albedo].Texture = white; Rl.UnloadMaterial(b);
        }
    }
}
