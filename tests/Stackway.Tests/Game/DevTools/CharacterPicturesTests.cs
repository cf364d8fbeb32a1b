/*
 * Checks the tool that photographs characters one after another into numbered PNG files, together
 * with the PNG encoder and the command line option behind it. Camera builds a FakeCamera with a
 * null renderer, a folder and templates; the host then steps frames until the camera reports Done.
 * Results are read from its Saved and Finished events, its Error and Written values, and the files
 * in the temporary folder. The encoder and command line tests need no camera.
 */
using System.IO.Compression;
using System.Numerics;
using Stackway.DevTools;
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.DeveloperTools;

/// <summary>The character pictures, taken headless with the null renderer (its pictures are clear).</summary>
public class CharacterPicturesTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _tmp = new();
    private readonly NullRenderBackend _backend = new();

    public CharacterPicturesTests() => Runtime.RethrowExceptions = true;

    /// <summary>
    /// RethrowExceptions is static and would stay on for later tests if it were not switched off
    /// here.
    /// </summary>
    public void Dispose()
    {
        Runtime.RethrowExceptions = false;
        _tmp.Dispose();
    }

    /// <summary>
    /// Templates hold a name and a function that makes the object, so Human0, Human1 and so on come
    /// into being only when the camera asks for them.
    /// </summary>
    private static Template[] Characters(int n) => Enumerable.Range(0, n)
        .Select(i => new Template("Human" + i, () => new GameObject("Human" + i))).ToArray();

    /// <summary>
    /// The backend, folder and templates are filled in before the first frame, since that frame
    /// already places a character.
    /// </summary>
    private FakeCamera Camera(string folder, Template[] templates)
    {
        var camera = new GameObject("FakeCamera").At(new Vector3(0, FakeCamera.FeetBelow, 0)).AddComponent<FakeCamera>();
        camera.Backend = _backend;
        camera.Folder = folder;
        camera.Templates = templates;
        return camera;
    }

    [Fact]
    public void TwelveCharactersGiveOneToTwelvePngsOfTheTargetSizeATenthOfASecondApart()
    {
        var camera = Camera(_tmp.Path, Characters(12));
        var saved = new List<(string Name, double At)>();
        camera.Saved += (path, at) => saved.Add((Path.GetFileName(path), at));
        Assert.True(_host.StepUntil(() => camera.Done, 200));

        Assert.Null(camera.Error);
        // Files count from 1 and characters from 0: Human0 becomes 1.png and Human11 becomes
        // 12.png.
        var names = Enumerable.Range(1, 12).Select(i => i + ".png").ToArray();
        Assert.Equal(names, saved.Select(s => s.Name));
        // The folder listing is in ordinal text order, where 10.png, 11.png and 12.png come before
        // 2.png, so the expected names are sorted the same way.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), _tmp.Entries());
        foreach (var name in names)
            Assert.Equal((256, 256, true), Png.ReadHeader(File.ReadAllBytes(_tmp.File(name))));
        for (int i = 1; i < saved.Count; i++)
            Assert.Equal(FakeCamera.SecondsPerPicture, saved[i].At - saved[i - 1].At, 3);
        // each character is gone once its picture is taken
        Assert.All(Enumerable.Range(0, 12), i => Assert.Null(GameObject.Find("Human" + i)));
    }

    [Fact]
    public void EachCharacterStandsInFrontOfTheCameraFacingItWhileItsPictureIsTaken()
    {
        var camera = Camera(_tmp.Path, Characters(1));
        _host.Frame(); // starts: the character is placed
        var human = GameObject.Find("Human0").Transform;
        Assert.Equal(new Vector3(0, 0, 1), human.Position);
        // The character stands at z 1, in front of the camera at z 0, so facing the camera means
        // looking along negative z. The tolerance absorbs float error in the rotation.
        Assert.Equal(-Vector3.UnitZ, human.Forward, new Near(1e-5f));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStopsThePicturesWithOneError()
    {
        string folder = _tmp.Unwritable();
        Assert.False(FakeCamera.CanWrite(folder, out string why));
        Assert.False(string.IsNullOrEmpty(why));

        // Three characters are waiting, yet the failure on 1.png must end the series, with nothing
        // counted as written.
        var camera = Camera(folder, Characters(3));
        int finished = 0;
        camera.Finished += () => finished++;
        Assert.True(_host.StepUntil(() => camera.Done, 200));
        Assert.Equal(0, camera.Written);
        Assert.Contains("1.png", camera.Error);
        // Runs on after the end to catch a second Finished event, which would raise the count to
        // 2.
        _host.RunFrames(30);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ThePngHoldsThePicturesPixelsRowByRow()
    {
        var rgba = new byte[3 * 2 * 4];
        // The 24 bytes run from 0 to 253 in steps of 11, so none overflows or repeats, and a
        // swapped row or colour channel would show.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        var png = Png.Encode(new Picture(3, 2, rgba));
        Assert.Equal((3, 2, true), Png.ReadHeader(png));

        // the image data chunk: 4 bytes length, "IDAT", zlib data; each row starts with filter byte 0
        int at = 8 + 25;
        // The offset is 33: the 8 byte signature plus a header chunk of 4 length, 4 type, 13 data
        // and 4 checksum bytes. The compressed data begins 8 bytes further on.
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, at + 4, 4));
        using var z = new ZLibStream(new MemoryStream(png, at + 8, length), CompressionMode.Decompress);
        var rows = new MemoryStream();
        z.CopyTo(rows);
        // Two rows of 3 pixels at 4 bytes make 12 bytes each; with one filter byte in front of
        // each row, 26 bytes are expected.
        var expected = new byte[] { 0 }.Concat(rgba[..12]).Concat(new byte[] { 0 }).Concat(rgba[12..]).ToArray();
        Assert.Equal(expected, rows.ToArray());
    }

    [Theory]
    [InlineData(new[] { "--render-characters" }, "--render-characters needs a value.")]
    [InlineData(new[] { "--render-characters", "" }, "--render-characters needs a folder.")]
    [InlineData(new[] { "--render-characters", "out", "--headless" }, "--render-characters needs the window; drop --headless.")]
    public void TheCommandLineWantsAFolderAndTheWindow(string[] args, string message)
    {
        // Parse must refuse with exactly this exception type and text: a missing value, an empty
        // folder and a clash with headless mode each have their own message.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Equal(message, e.Message);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and closeness cannot be hashed, so
        /// one constant serves for the whole type.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
