using System.Numerics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.RaylibBackend;
using Stackway.Engine.Scenes;

namespace Stackway.Level.Looks;

/// <summary>
/// A look at every template side by side, for tuning the looks: characters in the back row (turned
/// to the camera, one left facing away), props in front, all at the sizes the level gives them.
/// </summary>
internal static class TemplateGallery
{
    /// <summary>Camera placements: 0 everything, 1 the characters, 2 the props, 3 the road kit, 4 the special
    /// characters, 5 a tower on the road from the run's camera, 6 that tower from the side,
    /// 7 the waiting stack (standing meshes), 8 the run's camera in the portrait window.</summary>
    private static readonly (Vector3 Eye, Vector3 Look, float Fov)[] Views =
    {
        (new Vector3(0, 2.4f, -4.2f), new Vector3(0, 0.2f, 0.6f), 50f),
        (new Vector3(0, 0.5f, 3.5f), new Vector3(0, 0.18f, 1.6f), 52f),
        (new Vector3(0, 1.1f, -1.6f), new Vector3(0, 0.15f, 0.45f), 55f),
        (new Vector3(0, 1.6f, -2.4f), new Vector3(0, 0f, 0.3f), 55f),
        (new Vector3(2.88f, 0.35f, 2.5f), new Vector3(2.88f, 0.17f, 1.6f), 50f),
        (new Vector3(0, 3.1f, -12.5f), new Vector3(0, 0.6f, -5f), 55f),
        (new Vector3(1.1f, 1.2f, -9.6f), new Vector3(0, 0.8f, -10f), 50f),
        (new Vector3(0.5f, 0.8f, -3.6f), new Vector3(0, 0.45f, -5f), 50f),
        (new Vector3(0, 5.2f, -17.5f), new Vector3(0, 1f, -5f), 55f),
    };

    /// <summary>Opens a window, draws the gallery from one view and saves it as a PNG. Returns the exit code.</summary>
    internal static int Run(string pngPath, int view = 0)
    {
        if (!RaylibWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("No display found; run under xvfb-run.");
            return 1;
        }
        Runtime.Reset();
        // the run's own view is portrait
        bool portrait = view == 8;
        using var host = new WindowHost("Stackway gallery", portrait ? 540 : 1280, portrait ? 960 : 720, rememberPlacement: false);
        SceneManager.Register("Gallery", _ => Build(LevelTemplates.Create(), Math.Clamp(view, 0, Views.Length - 1)));
        SceneManager.LoadSceneImmediate("Gallery");
        foreach (var line in Summary(LevelTemplates.Shared)) Console.WriteLine(line);
        return host.Run(3, Path.GetFullPath(pngPath)) ? 0 : 1;
    }

    /// <summary>Draw calls and triangles one instance of each template costs.</summary>
    internal static IEnumerable<string> Summary(LevelAssets a)
    {
        var all = new[]
        {
            a.roadSegment, a.wallPrefab, a.checkpointPrefab, a.coinPrefab, a.giftPrefab, a.foamPrefab, a.boltPrefab, a.boxPrefab,
            a.tallLinePrefab, a.track, a.confettiStream, a.unlockConfetti, a.feverTrailPrefab, a.groundPrefab,
        }.Concat(a.obsPrefab).Concat(a.trees).Concat(a.grass).Concat(a.guidePrefab).Concat(a.newGuidPrefab)
         .Concat(a.ballPrefabs).Concat(a.specialBallPrefabs);
        foreach (var t in all)
        {
            var go = t.Instantiate();
            var renderers = go.GetComponentsInChildren<MeshRenderer>();
            int tris = renderers.Sum(r => r.Mesh?.TriangleCount ?? 0);
            yield return $"{t.Name,-16} {renderers.Length,3} renderers {tris,6} triangles";
            GameObject.DestroyImmediate(go);
        }
    }

    internal static void Build(LevelAssets a, int view)
    {
        var sky = Color.FromHex(0x8FD3F4);
        SceneLighting.Settings.Background = sky;
        SceneLighting.Settings.FogColor = sky;
        a.roadMat.Color = Color.FromHex(0xE8E4DC);
        a.wallMat.Color = Color.FromHex(0xF8C14C);

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = sky;
        var (eye, look, fov) = Views[view];
        camera.FieldOfView = fov;
        cam.Transform.Position = eye;
        cam.Transform.LookAt(look);

        a.groundPrefab.Instantiate(new Vector3(0, -0.002f, 0), Quaternion.Identity);

        // back row: every character facing forward (towards view 1), and one turned round
        var characters = a.ballPrefabs.Concat(a.specialBallPrefabs).ToArray();
        float spacing = 0.24f;
        float x0 = -(characters.Length - 1) * spacing / 2;
        for (int i = 0; i < characters.Length; i++)
            characters[i].Instantiate(new Vector3(x0 + i * spacing, 0, 1.6f), Quaternion.Identity);
        a.ballPrefabs[0].Instantiate(new Vector3(x0 - spacing, 0, 1.6f), MathX.Euler(0, 180f, 0));

        // middle row: barriers, walls and the finish at the level's sizes
        const float ballHeight = 0.34f;
        // the gallery shows the game's own templates, which carry these components
        var brokenSmall = Place(a.obsPrefab[0], new Vector3(-2.4f, ballHeight / 2, 0.9f), new Vector3(0.6f, ballHeight, 0.15f))
            .GetComponent<OnBreakWall>()!.m_BreakWallPrefab!;
        var brokenBig = Place(a.obsPrefab[1], new Vector3(-1.6f, ballHeight, 0.9f), new Vector3(0.6f, ballHeight * 2, 0.15f))
            .GetComponent<OnBreakWall>()!.m_BreakWallPrefab!;
        Place(brokenSmall, new Vector3(-0.8f, ballHeight / 2, 0.9f), Vector3.One);
        Place(brokenBig, new Vector3(0f, ballHeight, 0.9f), Vector3.One);
        Place(a.wallPrefab, new Vector3(1.1f, ballHeight, 0.9f), new Vector3(1, ballHeight * 2, 0.3f));
        Place(a.checkpointPrefab, new Vector3(2.4f, ballHeight, 0.9f), new Vector3(1, ballHeight * 2, 0.3f));

        // front row: pickups and the rollercoaster kit
        Place(a.coinPrefab, new Vector3(-1.4f, 0.25f, 0.2f), Vector3.One);
        Place(a.giftPrefab, new Vector3(-1.05f, 0.15f, 0.2f), Vector3.One);
        Place(a.boltPrefab, new Vector3(-0.7f, 0.25f, 0.2f), Vector3.One);
        for (int m = 0; m < 3; m++) Place(a.foamPrefab, new Vector3(-0.35f, 0.2f * m, 0.2f), Vector3.One);
        Place(a.boxPrefab, new Vector3(0.05f, 0.12f, 0.2f), Vector3.One);
        // a short track under the cart, as the level lays it
        var rail = new GameObject("Rail");
        rail.Transform.Position = new Vector3(0.05f, 0.12f, 0.2f);
        var railRenderer = rail.AddComponent<MeshRenderer>();
        railRenderer.Mesh = MeshCache.Get("gallery rail", b => b.AddBox(new Vector3(0, -0.075f, 0), new Vector3(0.2f, 0.05f, 0.6f), Color.White));
        railRenderer.Material = a.grassDecorMat;
        for (int t = 0; t < 3; t++) Place(a.track, new Vector3(0.5f, 0.12f, t * 0.25f), Vector3.One);
        Place(a.tallLinePrefab, new Vector3(1.3f, 0.5f, 0.2f), Vector3.One);
        Place(a.confettiStream, new Vector3(2.1f, 0, 0.2f), Vector3.One);
        Place(a.unlockConfetti, new Vector3(2.6f, 0.4f, 0.2f), Vector3.One);
        Place(a.feverTrailPrefab, new Vector3(-1.9f, 0, 0.4f), Vector3.One);
        Place(a.trees[0], new Vector3(-3.6f, 0, 2.4f), Vector3.One);
        Place(a.grass[0], new Vector3(3.4f, 0, 2f), Vector3.One);

        // road kit: a strip of segments with guides lying on it, as the level lays them
        var road = SampleSegmentMesh(a);
        Run(a, road);
        for (int s = 0; s < 2; s++)
        {
            var seg = a.roadSegment.Instantiate(new Vector3(-0.5f + s * 3.2f - 1.6f, 0.001f, -0.6f), Quaternion.Identity);
            seg.GetComponent<MeshRenderer>()!.Mesh = road;
        }
        var flat = MathX.Euler(90f, 0, 0);
        string[] glows = { "glowRed", "glowOrange", "glowYellow" };
        for (int g = 0; g < a.guidePrefab.Length; g++)
        {
            var guide = a.guidePrefab[g].Instantiate(new Vector3(-2.6f + g * 0.7f, 0.012f, -0.6f), flat);
            // lit, as just after a rated jump
            if (g > 0) guide.GetComponent<Engine.Animation.Animator>()!.SetTrigger(glows[g]);
        }
        for (int g = 0; g < a.newGuidPrefab.Length; g++)
            a.newGuidPrefab[g].Instantiate(new Vector3(0.2f + g * 0.7f, 0.012f, -0.6f), flat);
    }

    // a tower running on a strip of road towards a guide, a stack, pickups and a barrier, as in play
    private static void Run(LevelAssets a, Mesh road)
    {
        const float ballHeight = 0.34f;
        var strip = a.roadSegment.Instantiate(new Vector3(0, 0.001f, -6f), Quaternion.Identity);
        strip.GetComponent<MeshRenderer>()!.Mesh = road;
        strip.Transform.LocalScale = new Vector3(0.6f / 3.1f, 1, 4f);
        int[] tower = { 0, 3, 6, 9, 100 };
        for (int i = 0; i < tower.Length; i++)
        {
            var t = tower[i] >= 100 ? a.specialBallPrefabs[tower[i] - 100] : a.ballPrefabs[tower[i]];
            t.Instantiate(new Vector3(0, ballHeight * (tower.Length - 1 - i), -10f), Quaternion.Identity);
        }
        a.guidePrefab[2].Instantiate(new Vector3(0, 0.012f, -7f), MathX.Euler(90f, 0, 0));
        // the waiting stack draws as standing meshes, as on the road
        for (int j = 0; j < 3; j++)
            a.ballPrefabs[4 + j].Instantiate(new Vector3(0, ballHeight * j, -5f), Quaternion.Identity).GetComponentInChildren<CharacterRig>()!.UseBaked(true);
        for (int c = 0; c < 4; c++) a.coinPrefab.Instantiate(new Vector3(0, ballHeight * 2 / 3 + 0.05f, -4f + c * 0.5f), Quaternion.Identity);
        Place(a.obsPrefab[0], new Vector3(0, ballHeight / 2, -1.4f), new Vector3(0.6f, ballHeight, 0.15f));
    }

    private static GameObject Place(Template t, Vector3 position, Vector3 scale)
    {
        var go = t.Instantiate(position, Quaternion.Identity);
        go.Transform.LocalScale = scale;
        return go;
    }

    // a wide flat slab in the road's three sub-meshes, for seeing the road material
    private static Mesh SampleSegmentMesh(LevelAssets a)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.05f, 0), new Vector3(3.1f, 0.1f, 2.2f), Color.White);
        b.UseSubMesh(1).UseSubMesh(2);
        return b.ToMesh("gallery road");
    }
}
