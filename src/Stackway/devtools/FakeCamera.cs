using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Stackway.Level.Looks;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.RaylibBackend;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Level;

namespace Stackway.DevTools;

/// <summary>
/// Takes a picture of every character template, one after the other, into <see cref="rTex"/> and writes
/// each to <see cref="Folder"/> as "1.png", "2.png", … (the first template is 1). Starts when the
/// component starts; <c>--render-characters DIR</c> runs it in a window of its own.
/// </summary>
public sealed class FakeCamera : Component
{
    public const int PictureSize = 256;
    /// <summary>Seconds each character stands in front of the camera before its picture is taken.</summary>
    public const float SecondsPerPicture = 0.1f;
    /// <summary>How far below the camera the character's feet stand.</summary>
    public const float FeetBelow = 0.39f;

    /// <summary>The picture the camera draws into; made at start when not set.</summary>
    public RenderTarget rTex = null!;
    /// <summary>The renderer that draws the pictures; the pictures stop at start without one.</summary>
    public IRenderBackend Backend = null!;
    /// <summary>Where the pictures go.</summary>
    public string Folder = ".";
    /// <summary>The characters; the level's templates when none are given.</summary>
    public Template[]? Templates;
    /// <summary>Where the camera looks, relative to the character's feet: the middle of the figure.</summary>
    public float LookHeight = 0.19f;
    public float FieldOfView = 26f;
    /// <summary>Light from behind the camera, a little from above and the side, so faces are lit.</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.75f, 0.6f));
    public Color Ambient = new(0.62f, 0.62f, 0.7f);
    public float LightIntensity = 0.55f;

    /// <summary>A picture was written: its path and the game time it was written at.</summary>
    public event Action<string, double>? Saved;
    /// <summary>The routine ended, all written or stopped by a failed write.</summary>
    public event Action? Finished;

    public int Written { get; private set; }
    public bool Done { get; private set; }
    /// <summary>Why the pictures stopped; null while all went well.</summary>
    public string? Error { get; private set; }

    private GameObject? _instance;
    private bool _ownTarget;

    protected override void Start()
    {
        if (Backend == null) { Fail("there is no renderer"); return; }
        if (rTex == null)
        {
            rTex = Backend.CreateRenderTarget(PictureSize, PictureSize);
            _ownTarget = true;
        }
        StartRoutine(takePics());
    }

    protected override void OnDestroy()
    {
        if (_instance != null) GameObject.DestroyImmediate(_instance);
        if (_ownTarget && rTex != null && !rTex.IsReleased) Backend.Release(rTex);
    }

    public IEnumerator takePics()
    {
        var templates = Templates ?? LevelTemplates.Shared.ballPrefabs;
        var down = -Vector3.UnitY;
        for (int i = 0; i < templates.Length; i++)
        {
            Backend.BeginRenderTarget(rTex, new Color(1, 1, 1, 0));
            Backend.EndRenderTarget();
            var at = Transform.Position + FeetBelow * down + Transform.Forward;
            var turned = Transform.Rotation * MathX.Euler(0, 180f, 0);
            _instance = templates[i].Instantiate(at, turned);
            // the standing figure: the template's bones are in whatever pose it was built in
            _instance.GetComponentInChildren<CharacterRig>()?.UseBaked(true);
            yield return new WaitForSeconds(SecondsPerPicture);
            string path = Path.Combine(Folder, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
            bool ok = SaveTexturePNG((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            GameObject.DestroyImmediate(_instance);
            _instance = null;
            if (!ok) { End(); yield break; }
            Written++;
            Saved?.Invoke(path, Time.GameTime);
        }
        yield return null;
        End();
    }

    /// <summary>The picture in <see cref="rTex"/> as 8-bit RGBA, drawn from what stands in front of the camera.</summary>
    public Picture toTexture2D()
    {
        Draw();
        return new Picture(rTex.Width, rTex.Height, Backend.ReadPixels(rTex));
    }

    /// <summary>Writes the picture to <see cref="Folder"/>/<paramref name="filename"/>.png. False (and <see cref="Error"/>) when it cannot.</summary>
    public bool SaveTexturePNG(string filename)
    {
        var bytes = Png.Encode(toTexture2D());
        string path = Path.Combine(Folder, filename + ".png");
        try
        {
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"could not write {path}: {e.Message}");
            return false;
        }
    }

    private void Draw()
    {
        var items = Level.Looks.SkinIcons.DrawItemsOf(_instance!); // drawn only while a character stands there
        var settings = new RenderSettings
        {
            ClearBackground = false,
            FogEnabled = false,
            AmbientColor = Ambient,
            LightDirection = LightDirection,
            LightIntensity = LightIntensity,
        };
        var feet = Transform.Position + FeetBelow * -Vector3.UnitY + Transform.Forward;
        var view = CameraView.LookAt(Transform.Position, feet + LookHeight * Vector3.UnitY, FieldOfView, 0.05f, 10f);
        Backend.BeginRenderTarget(rTex, new Color(1, 1, 1, 0));
        Backend.Render3D(view, settings, items);
        Backend.EndRenderTarget();
    }

    private void Fail(string why)
    {
        Error ??= why;
        End();
    }

    private void End()
    {
        if (Done) return;
        Done = true;
        Finished?.Invoke();
    }

    /// <summary>
    /// <c>--render-characters DIR</c>: every character template to DIR/1.png … in a window of its own, then
    /// exit. Returns the exit code: 1, with one message, when there is no display or DIR cannot be written.
    /// </summary>
    public static int RenderAll(string dir)
    {
        string folder = Path.GetFullPath(dir);
        if (!CanWrite(folder, out string? why))
        {
            Console.Error.WriteLine($"Cannot write the character pictures to {folder}: {why}");
            return 1;
        }
        if (!RaylibWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("--render-characters needs a display (run it under xvfb-run).");
            return 1;
        }
        Runtime.Reset();
        using var host = new WindowHost("Stackway characters", PictureSize * 2, PictureSize * 2, rememberPlacement: false);
        FakeCamera camera = null!; // the scene below is loaded at once and makes it
        SceneManager.Register("CharacterPictures", _ =>
        {
            var go = new GameObject("FakeCamera");
            go.Transform.Position = new Vector3(0, FeetBelow, 0);
            camera = go.AddComponent<FakeCamera>();
            camera.Backend = host.Backend;
            camera.Folder = folder;
            camera.Templates = LevelTemplates.Shared.ballPrefabs;
        });
        SceneManager.LoadSceneImmediate("CharacterPictures");
        camera.Finished += () => host.QuitRequested = true;
        // the picture being taken, so the window shows what is going on
        host.DrawOverlay = b =>
        {
            if (camera.rTex is { IsReleased: false } t) b.DrawTexture(t.Texture, new ScreenRect(0, 0, b.Width, b.Height), Color.White);
        };
        host.Run();
        if (camera.Error != null)
        {
            Console.Error.WriteLine($"Character pictures stopped after {camera.Written}: {camera.Error}");
            return 1;
        }
        if (!camera.Done)
        {
            Console.Error.WriteLine($"The window closed after {camera.Written} character pictures.");
            return 1;
        }
        Console.WriteLine($"Wrote {camera.Written} character pictures to {folder}");
        return 0;
    }

    /// <summary>Makes the folder and writes a file into it, so a folder that cannot take the pictures fails before the window opens.</summary>
    internal static bool CanWrite(string folder, [NotNullWhen(false)] out string? why)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, ".write-test");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }
}
