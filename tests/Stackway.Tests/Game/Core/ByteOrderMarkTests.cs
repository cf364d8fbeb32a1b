/*
 * Writes JSON files that start with a UTF-8 byte-order mark and passes each to the code that reads
 * it in the game: settings, configuration overrides, kit settings and environment sets. Each case
 * checks a value that differs from the fallback, so a reader that gave up on the file would be
 * noticed. Afterwards the log must hold no warning and the folder no file that was set aside as
 * corrupt.
 */
using System.Text;
using Stackway.Config;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Tests.Engine.Storage;

namespace Stackway.Tests.Game.Core;

/// <summary>Every JSON file the game reads takes a UTF-8 byte-order mark, as some editors write one.</summary>
public sealed class ByteOrderMarkTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();
    private readonly TempFolder _tmp = new();
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;

    public ByteOrderMarkTests() => _capture = Log.Capture(_log);

    public void Dispose()
    {
        _capture.Dispose();
        _tmp.Dispose();
    }

    /// <summary>
    /// Returns the full path, so the call can stand directly inside a reader's argument.
    /// </summary>
    private string Write(string name, string json)
    {
        string path = _tmp.File(name);
        File.WriteAllText(path, json, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Without this check, a file written without the mark would let the test pass and prove
        // nothing.
        Assert.Equal(0xEF, File.ReadAllBytes(path)[0]);
        return path;
    }

    /// <summary>
    /// The string picks the case and, for the first three, is also the file name. A further reader
    /// needs both a row here and a case below.
    /// </summary>
    [Theory]
    [InlineData("settings.json")]
    [InlineData("config.json")]
    [InlineData("kit.json")]
    [InlineData("env set")]
    public void AFileWithAByteOrderMarkIsReadWholeAndKeptInPlace(string reader)
    {
        switch (reader)
        {
            case "settings.json":
                // The fallback is 3 and the file says 4, so 4 can only have been read.
                Assert.Equal(4, new SettingsStore(Write(reader, """{"Hotel_RoomCount": 4}""")).GetInt("Hotel_RoomCount", 3));
                break;
            case "config.json":
                // Null flags stand for none, which leaves the file as the only source.
                var o = ConfigOverrides.Load(Write(reader, """{"ReviveConfig": {"active": true}}"""), null);
                Assert.True(o.Apply(new ReviveConfig()).active);
                break;
            case "kit.json":
                Assert.Equal(2.5f, KitSettings.Load(Write(reader, """{"adSeconds": 2.5}""")).AdSeconds);
                break;
            case "env set":
                // This loader takes a folder, so the path from Write is not used.
                Write("dusk.json", """{"name": "dusk", "minLevel": 0, "maxLevel": 3}""");
                Assert.Equal("dusk", Assert.Single(EnvSetLoader.LoadFolder(_tmp.Path)).name);
                break;
        }
        lock (_log) Assert.DoesNotContain(_log, e => e.Level >= LogLevel.Warning);
        // A file taken for damaged would have been renamed with this suffix.
        Assert.Empty(Directory.GetFiles(_tmp.Path, "*.corrupt-*"));
    }
}
