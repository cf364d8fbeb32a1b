/*
 * Draws a synthetic level many times and reports how long the frames take, how much they allocate
 * and what the backend drew. Run parses the options, has Build create the scene, opens a window or
 * a null backend, and then for each frame poses the scene with Place, steps the host and times the
 * drawing. Build takes its positions along the level from Road, so segments, characters, coins,
 * scenery and walls follow one curve. The scene lives in the engine's shared runtime state, which
 * Run resets at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.RaylibBackend;
using Stackway.Engine.Scenes;
using Stackway.Engine.Hosting;

namespace Stackway.Bench;

/// <summary>
/// Frame time of a level-sized scene in the real window, seen from behind a runner that moves along the
/// road: 200 unique road segments, 100 six-part characters on shared meshes, 150 spinning coins,
/// 200 scenery objects, walls, ground and a blob shadow. Times BeginFrame..EndFrame with no fps cap.
/// Run under <c>xvfb-run -a -s "-screen 0 1280x1024x24"</c> when there is no display.
/// </summary>
public static class DrawLevel
{
    private const float SegmentLength = 5f;
    private const float RoadWidth = 4f;

    internal sealed class Options
    {
        public int Frames = 600;
        public int Warmup = 60;
        public int Width = RaylibWindow.DefaultWidth;
        public int Height = RaylibWindow.DefaultHeight;
        public bool Msaa = true;
        public bool Static = true;
        public bool Culling = true;
        public bool Instancing = true;
        public bool FogCulling = true;
        public int MinInstances = 2;
        public int Segments = 200;
        public int Characters = 100;
        public int Coins = 150;
        public int Scenery = 200;
        public string Screenshot;
        /// <summary>
        /// Negative means not given, and Run then works out the end from the number of segments.
        /// The parser refuses negative numbers, so the command line cannot set this marker by
        /// accident.
        /// </summary>
        public float End = -1;
        public bool Empty;
        public bool Null;
    }

    /// <summary>
    /// Returns 2 for bad arguments, 1 when a window is wanted but there is no display, and 0 after
    /// a full run.
    /// </summary>
    public static int Run(string[] args)
    {
        Options o;
        try { o = Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("draw-level [--frames N] [--warmup N] [--size WxH] [--no-msaa] [--no-static] [--no-cull] [--no-instancing] [--no-fog-cull] [--min-instances N] " +
                                    "[--segments N] [--characters N] [--coins N] [--scenery N] [--screenshot FILE] [--end DISTANCE] [--empty] [--null]");
            return 2;
        }
        if (!o.Null && !RaylibWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("draw-level needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 1;
        }

        var host = new HeadlessHost();
        var scene = Build(o);
        host.RunFrames(2);

        // --null: no window, only what it costs to collect, cull and group the scene
        using var window = o.Null ? null : RaylibWindow.Open("draw-level", o.Width, o.Height, msaa: o.Msaa);
        window?.SetTargetFps(0);
        using RenderBackendBase backend = o.Null ? new NullRenderBackend(o.Width, o.Height) : new RaylibRenderBackend
        {
        };
        backend.CullingEnabled = o.Culling;
        backend.InstancingEnabled = o.Instancing;
        backend.FogCulling = o.FogCulling;
        backend.MinInstances = o.MinInstances;

        // Only measured frames have a slot: frame f is stored at f - Warmup, and warm-up frames
        // are drawn but not recorded.
        var times = new double[o.Frames];
        var drawTimes = new double[o.Frames];
        long allocated = 0;
        var sw = new Stopwatch();
        RenderStats stats = default;
        int total = o.Warmup + o.Frames;
        // By default the run stops 25 segments short of the road's end, so there is still road
        // ahead of the camera: 200 segments give (200 - 25) * 5 = 875. During warm-up the runner
        // waits at 20, and the last measured frame puts it exactly at the end.
        float start = 20f, end = o.End >= 0 ? o.End : (o.Segments - 25) * SegmentLength;
        for (int f = 0; f < total && !(window?.ShouldClose ?? false); f++)
        {
            // the runner moves along the whole road over the measured frames; coins spin as in play
            float s = start + (end - start) * Math.Max(0, f - o.Warmup) / Math.Max(1, o.Frames - 1);
            scene.Place(s, f);
            host.Frame();
            // The baseline is taken after the host's frame, so the game step is not counted. The
            // second reading comes before EndFrame, which leaves the swap out as well.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            backend.BeginFrame();
            SceneRenderer.DrawMainCamera(backend);
            if (f >= o.Warmup) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Read while the stopwatch is still running: this is the time up to the end of
            // submission, and the reading after EndFrame covers the whole frame.
            if (f >= o.Warmup) drawTimes[f - o.Warmup] = sw.Elapsed.TotalMilliseconds;
            bool last = f == total - 1;
            if (last && o.Screenshot != null) backend.SaveFramePng(o.Screenshot);
            // Stats are copied from one frame halfway through the measured part, frame 360 with
            // the defaults, before EndFrame closes it.
            if (f == o.Warmup + o.Frames / 2) stats = backend.Stats;
            backend.EndFrame();
            sw.Stop();
            if (f >= o.Warmup) times[f - o.Warmup] = sw.Elapsed.TotalMilliseconds;
        }

        // The worst frame's index must be found before sorting, which loses the frame order. After
        // the sort the same maximum is the last element.
        int worst = Array.IndexOf(times, times.Max());
        Array.Sort(times);
        Array.Sort(drawTimes);
        double mean = times.Average();
        Console.WriteLine($"draw-level {o.Width}x{o.Height} {(window == null ? "null backend" : window.Msaa ? "msaa=on" : "msaa=off")} static={(o.Static ? "on" : "off")} " +
                          $"cull={(o.Culling ? "on" : "off")} instancing={(o.Instancing ? $"on(min {o.MinInstances})" : "off")} fog-cull={(o.FogCulling ? "on" : "off")}: {scene.Renderers} renderers, {o.Frames} frames");
        Console.WriteLine($"  frame ms: median {Pct(times, 0.5):F2}  mean {mean:F2}  p95 {Pct(times, 0.95):F2}  p99 {Pct(times, 0.99):F2}  max {times[^1]:F2} (frame {worst})");
        Console.WriteLine($"  of which submitting the 3D view (median): {Pct(drawTimes, 0.5):F2} ms; the rest is the swap, where the software rasteriser finishes");
        Console.WriteLine($"  allocated while drawing: {allocated / (double)o.Frames:F0} bytes a frame");
        Console.WriteLine($"  fps (from mean): {1000.0 / mean:F0}");
        Console.WriteLine($"  mid-run frame: {stats.ItemsDrawn} items drawn, {stats.ItemsCulled} culled, {stats.InstancedCalls} instanced calls " +
                          $"({stats.InstancesDrawn} instances), {stats.Triangles} triangles");
        host.Quit();
        Runtime.Reset();
        return 0;
    }

    /// <summary>
    /// Picks the nearest rank from an array that must already be sorted ascending and not be empty.
    /// With 600 values, p = 0.95 gives 0.95 * 599 = 569.05, so index 569; no interpolation is done.
    /// </summary>
    private static double Pct(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];

    private static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index forward, so the value is consumed and not read as an
            // option on the next turn. When nothing follows, the index stays put and the message
            // names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            // Negative numbers are refused along with text, so the counts used as array sizes and
            // loop limits cannot fall below zero.
            int Int() => int.TryParse(Next(), out int v) && v >= 0 ? v : throw new ArgumentException($"{args[i]} needs a whole number.");
            switch (args[i])
            {
                // At least one frame is needed, because the maximum and the average of an empty
                // array throw.
                case "--frames": o.Frames = Math.Max(1, Int()); break;
                case "--warmup": o.Warmup = Int(); break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height))
                        throw new ArgumentException("--size needs WIDTHxHEIGHT.");
                    break;
                case "--no-msaa": o.Msaa = false; break;
                case "--no-static": o.Static = false; break;
                case "--no-cull": o.Culling = false; break;
                case "--no-instancing": o.Instancing = false; break;
                case "--no-fog-cull": o.FogCulling = false; break;
                case "--min-instances": o.MinInstances = Int(); break;
                // The floor of 30 keeps the default run going forwards: (30 - 25) * 5 = 25 is
                // still past the start at 20. It also keeps the spans used to spread characters,
                // coins and walls positive.
                case "--segments": o.Segments = Math.Max(30, Int()); break;
                case "--characters": o.Characters = Int(); break;
                case "--coins": o.Coins = Int(); break;
                case "--scenery": o.Scenery = Int(); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--end": o.End = Int(); break;
                case "--empty": o.Empty = true; break;
                case "--null": o.Null = true; break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        return o;
    }

    // ---- the scene ------------------------------------------------------------------------------

    internal sealed class Scene
    {
        public Transform Runner;
        public Transform Camera;
        public readonly List<Transform> Coins = new();
        public int Renderers;

        /// <summary>
        /// Poses what moves, from the distance and frame number alone and with no memory of the
        /// last call, so frames can be placed in any order. Runner and Camera must be set before
        /// the first call.
        /// </summary>
        public void Place(float s, int frame)
        {
            var (p, fwd) = Road(s);
            Runner.Position = p + new Vector3(0, 0.5f, 0);
            Runner.Rotation = MathX.LookRotation(fwd);
            // The camera sits 7 units behind the road point and 6 above it, and looks at a spot 8
            // units ahead on the road's tangent.
            Camera.Position = p - fwd * 7f + new Vector3(0, 6f, 0);
            Camera.Rotation = MathX.LookRotation(p + fwd * 8f - Camera.Position);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.05f);
            // This replaces the pivot's whole local rotation, so any tilt the disc needs has to
            // sit on the child below it. At 0.05 radians a frame a turn takes about 126 frames.
            foreach (var c in Coins) c.LocalRotation = spin;
        }
    }

    /// <summary>Road centre and heading at distance s: a gentle S-curve along +z.</summary>
    private static (Vector3 Point, Vector3 Forward) Road(float s)
    {
        // s is used directly as the z coordinate, so it is not the exact length along the curve;
        // at s = 0 the road is about 1.5% longer than s suggests.
        var p = new Vector3(12f * MathF.Sin(s / 70f), 0, s);
        // The heading is the derivative of the point: 12 * sin(s / 70) becomes 12 / 70 * cos(s /
        // 70), and z grows by 1. Changing the curve above means changing this line too, or objects
        // will no longer face along the road.
        var fwd = Vector3.Normalize(new Vector3(12f / 70f * MathF.Cos(s / 70f), 0, 1f));
        return (p, fwd);
    }

    /// <summary>
    /// Creates the objects and counts their renderers in scene.Renderers, which the report prints.
    /// Characters, coins and the shadow are counted as they are made, the rest in one sum at the
    /// end.
    /// </summary>
    internal static Scene Build(Options o)
    {
        // The fixed seed gives the same scenery for the same options, so runs can be compared.
        // Another draw from rng shifts the scenery that comes after it.
        var rng = new Random(7);
        var scene = new Scene();
        SceneLighting.Settings = new RenderSettings();

        var cam = new GameObject("Main Camera") { Tag = Stackway.Engine.Rendering.Camera.MainCameraTag };
        cam.AddComponent<Stackway.Engine.Rendering.Camera>();
        scene.Camera = cam.Transform;
        // Place writes to Runner even here, so the empty scene needs a bare object for it. Coins
        // stays empty and Renderers stays 0.
        if (o.Empty)
        {
            // only the sky: what a frame costs before anything is drawn
            scene.Runner = new GameObject("Runner").Transform;
            scene.Place(20f, 0);
            return scene;
        }

        var roadMat = new Material("Road", Color.FromBytes(204, 204, 204));
        for (int i = 0; i < o.Segments; i++)
        {
            var go = new GameObject("Segment" + i);
            var (p, _) = Road(i * SegmentLength);
            go.Transform.Position = p;
            var r = go.AddComponent<MeshRenderer>();
            // The mesh is built relative to p, the same point the object is moved to; the two must
            // agree or the segments come apart.
            r.Mesh = SegmentMesh(i * SegmentLength, p);
            // One material for each of the three sub-meshes that SegmentMesh sets.
            r.Materials = new[] { roadMat, roadMat, roadMat };
            MarkStatic(r, o);
        }

        var ground = new GameObject("Ground");
        // Centred halfway along the road and 200 longer than it: 1000 units of road give a box of
        // 1200 around z = 500, reaching 100 past both ends.
        ground.Transform.Position = new Vector3(0, -1.5f, o.Segments * SegmentLength * 0.5f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshFactory.Box(new Vector3(400, 0.1f, o.Segments * SegmentLength + 200), Color.White);
        gr.Material = new Material("Ground", Color.FromHex(0x7FD17A));
        MarkStatic(gr, o);

        // characters: six parts on shared meshes, a few skins
        var torso = MeshFactory.Box(new Vector3(0.34f, 0.4f, 0.2f), Color.White);
        var head = MeshFactory.IcoSphere(0.14f, Color.White);
        var limb = MeshFactory.Box(new Vector3(0.09f, 0.34f, 0.09f), Color.White);
        var skins = new[]
        {
            new Material("Skin0", Color.FromHex(0xF26B5B)), new Material("Skin1", Color.FromHex(0x5B8CF2)),
            new Material("Skin2", Color.FromHex(0xF2C35B)), new Material("Skin3", Color.FromHex(0x8A5BF2)),
        };
        // Builds root, Body and six parts from the three shared meshes and one skin, and returns
        // the root so the caller can place it. The legs are 0.34 tall with their centres at 0.17,
        // so the feet are at the root's height. The parts are not marked static, since the runner
        // is made here too.
        Transform Character(string name, Material skin)
        {
            var root = new GameObject(name);
            var body = new GameObject("Body", root.Transform);
            void Part(Mesh mesh, Vector3 at)
            {
                var part = new GameObject("part", body.Transform);
                part.Transform.LocalPosition = at;
                var r = part.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = skin;
                scene.Renderers++;
            }
            Part(torso, new Vector3(0, 0.55f, 0));
            Part(head, new Vector3(0, 0.9f, 0));
            Part(limb, new Vector3(-0.23f, 0.55f, 0));
            Part(limb, new Vector3(0.23f, 0.55f, 0));
            Part(limb, new Vector3(-0.09f, 0.17f, 0));
            Part(limb, new Vector3(0.09f, 0.17f, 0));
            return root.Transform;
        }
        for (int i = 0; i < o.Characters; i++)
        {
            // stacks of up to four at a take-off point every few segments
            int stack = i / 3;
            // Three characters share each stack number and so the same distance. With the defaults
            // stacks are (1000 - 60) / 34, about 27.6 units apart: character 7 is in stack 2 at
            // about 85.3, and i % 3 = 1 puts it at height 1.25.
            float s = 30f + stack * (o.Segments * SegmentLength - 60f) / Math.Max(1, o.Characters / 3 + 1);
            var (p, fwd) = Road(s);
            var c = Character("Human" + i, skins[i % skins.Length]);
            c.Position = p + new Vector3(0, 0.25f + (i % 3) * 1.0f, 0);
            // Facing against the road's direction turns them towards the approaching runner.
            c.Rotation = MathX.LookRotation(-fwd);
        }
        scene.Runner = Character("Runner", skins[0]);
        // As a child of the runner the shadow follows it without any work in Place.
        var shadow = new GameObject("Shadow", scene.Runner);
        shadow.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        var sr = shadow.AddComponent<MeshRenderer>();
        sr.Mesh = MeshFactory.Plane(new Vector2(0.8f, 0.8f), Color.Black);
        sr.Material = new Material("Shadow", Color.Black.WithAlpha(0.35f)) { Unlit = true };
        scene.Renderers++;

        var coin = MeshFactory.Cylinder(0.25f, 0.05f, Color.FromHex(0xFFD23F), 12);
        var coinMat = new Material("Coin", Color.White);
        for (int i = 0; i < o.Coins; i++)
        {
            float s = 25f + i * (o.Segments * SegmentLength - 50f) / Math.Max(1, o.Coins);
            var (p, fwd) = Road(s);
            var right = Vector3.Cross(Vector3.UnitY, fwd);
            var go = new GameObject("Coin" + i);
            // Coins change lane in groups of five: 0 to 4 are 1.2 to the left, 5 to 9 in the
            // middle, 10 to 14 on the right, and 15 starts on the left again.
            go.Transform.Position = p + right * ((i / 5 % 3) - 1) * 1.2f + new Vector3(0, 0.6f, 0);
            var pivot = new GameObject("Spin", go.Transform);
            pivot.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            var r = new GameObject("Face", pivot.Transform).AddComponent<MeshRenderer>();
            r.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            r.Mesh = coin;
            r.Material = coinMat;
            // The pivot is listed, not the coin's root or its face, so Place can spin it without
            // touching the position or the tilt.
            scene.Coins.Add(pivot.Transform);
            scene.Renderers++;
        }

        var sceneryMeshes = new[]
        {
            new MeshBuilder().AddCylinder(0.15f, 1f, Color.FromHex(0x8B5A2B), Matrix4x4.CreateTranslation(0, 0.5f, 0))
                .AddCone(0.8f, 2f, Color.FromHex(0x3FA34D), Matrix4x4.CreateTranslation(0, 1f, 0)).ToMesh("tree"),
            MeshFactory.IcoSphere(0.6f, Color.FromHex(0x5CC26A)),
            MeshFactory.Box(new Vector3(3, 4, 3), Color.White),
            MeshFactory.Box(new Vector3(0.8f, 0.5f, 0.8f), Color.FromHex(0x9A9A9A)),
        };
        var sceneryMats = new[] { new Material("Decor", Color.White), new Material("Building", Color.FromBytes(248, 193, 76)) };
        for (int i = 0; i < o.Scenery; i++)
        {
            float s = rng.NextSingle() * o.Segments * SegmentLength;
            var (p, fwd) = Road(s);
            var right = Vector3.Cross(Vector3.UnitY, fwd);
            float side = rng.Next(2) == 0 ? -1 : 1;
            var go = new GameObject("Scenery" + i);
            // Stays 5 to 25 units from the centre, clear of the road's half width of 2. The height
            // of -1.45 is the ground's -1.5 plus half of its 0.1 thickness.
            go.Transform.Position = p + right * side * (5f + rng.NextSingle() * 20f) + new Vector3(0, -1.45f, 0);
            go.Transform.Rotation = MathX.Euler(0, rng.NextSingle() * 360f, 0);
            int kind = rng.Next(sceneryMeshes.Length);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = sceneryMeshes[kind];
            // Kind 2 is the 3 by 4 by 3 box, the only one drawn with the building material.
            // Reordering sceneryMeshes means changing this index.
            r.Material = sceneryMats[kind == 2 ? 1 : 0];
            MarkStatic(r, o);
        }

        // walls: one material each (the game scales each wall's texture)
        var wallMesh = MeshFactory.Box(new Vector3(RoadWidth, 2f, 0.4f), Color.White);
        for (int i = 0; i < 20; i++)
        {
            // Twenty walls spread evenly, 60 units clear of the start: on 1000 units of road they
            // are 44 apart, from 60 to 896.
            float s = 60f + i * (o.Segments * SegmentLength - 120f) / 20f;
            var (p, fwd) = Road(s);
            var go = new GameObject("Wall" + i);
            go.Transform.Position = p + new Vector3(0, 1f, 0);
            go.Transform.Rotation = MathX.LookRotation(fwd);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = wallMesh;
            r.Material = new Material("Wall" + i, Color.FromBytes(248, 193, 76));
            MarkStatic(r, o);
        }
        // Segments, one ground, scenery and the 20 walls. With the defaults that adds 421 to 606
        // character parts, 150 coins and the shadow, 1178 in all. A new kind of object has to be
        // counted here or where it is made.
        scene.Renderers += o.Segments + 1 + o.Scenery + 20;
        scene.Place(20f, 0);
        return scene;
    }

    /// <summary>
    /// Used only for objects that Build places once; whatever Place moves must stay out of it.
    /// </summary>
    private static void MarkStatic(MeshRenderer r, Options o) => r.IsStatic = o.Static;

    /// <summary>A segment like the level builder's: 16 vertices, top / sides / underside in three sub-meshes.</summary>
    private static Mesh SegmentMesh(float s0, Vector3 origin)
    {
        // Both ends come from Road, so one segment's far edge is the next one's near edge and the
        // road has no gaps.
        var (a, fa) = Road(s0);
        var (b, fb) = Road(s0 + SegmentLength);
        var ra = Vector3.Cross(Vector3.UnitY, fa) * (RoadWidth * 0.5f);
        var rb = Vector3.Cross(Vector3.UnitY, fb) * (RoadWidth * 0.5f);
        var down = new Vector3(0, -0.5f, 0);
        a -= origin; b -= origin;
        Vector3 al = a - ra, ar = a + ra, bl = b - rb, br = b + rb;
        // Each face has its own four corners instead of sharing them, so the top can be white
        // while the other faces are grey along the same edges. The order fixes which vertex range
        // the colours and indices below refer to.
        var v = new[]
        {
            al, bl, br, ar, // top
            al + down, bl + down, bl, al, // left side
            ar, br, br + down, ar + down, // right side
            ar + down, br + down, bl + down, al + down, // underside
        };
        var mesh = new Mesh("segment") { Vertices = v };
        var c = new Color[16];
        for (int i = 0; i < 16; i++) c[i] = i < 4 ? Color.White : Color.FromBytes(170, 170, 180);
        mesh.Colors = c;
        mesh.SetIndices(0, Quad(0));
        // The two sides share one sub-mesh: vertices 4 to 7 and 8 to 11 become twelve indices.
        mesh.SetIndices(1, Quad(4).Concat(Quad(8)).ToArray());
        mesh.SetIndices(2, Quad(12));
        return mesh;
    }

    /// <summary>
    /// Splits four corners, listed in order around the face, into two triangles along the first
    /// diagonal: Quad(4) gives 4, 5, 6 and 4, 6, 7.
    /// </summary>
    private static int[] Quad(int i) => new[] { i, i + 1, i + 2, i, i + 2, i + 3 };
}
