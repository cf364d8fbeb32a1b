using System.Text;
using Stackway.Engine.Storage;

namespace Stackway.Platform;

/// <summary>
/// The publisher kit's int preference store, kept in "prefs.bin" in the data folder. Every change is
/// written at once: the file is tiny and the kit expects a set value to survive a crash.
/// </summary>
/// <remarks>
/// File layout (little-endian): "SWPB", format version byte, int32 entry count, then per entry the
/// key (7-bit length-prefixed UTF-8) and an int32 value, then an int32 FNV-1a hash of everything before it.
/// </remarks>
public sealed class BinaryPrefsStore
{
    public const string DefaultFileName = "prefs.bin";

    private static readonly byte[] Magic = "SWPB"u8.ToArray();
    private const byte FormatVersion = 1;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public string FilePath { get; }

    public BinaryPrefsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && _values.TryGetValue(key, out int v) ? v : defaultValue;

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out int old) && old == value && !_dirty) return;
        _values[key] = value;
        _dirty = true;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (key == null || !_values.Remove(key)) return;
        _dirty = true;
        Save();
    }

    /// <summary>Writes any change a failed write left behind. False when the folder refused it.</summary>
    public bool Save()
    {
        if (!_dirty) return true;
        if (!AtomicFile.WriteAllBytes(FilePath, Serialize())) return false;
        _dirty = false;
        return true;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(_values.Count);
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.Write(key);
                w.Write(value);
            }
        }
        uint hash = Fnv1a(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        ms.Write(BitConverter.GetBytes(hash));
        return ms.ToArray();
    }

    private void Load()
    {
        if (!AtomicFile.ReadOrSetAside(FilePath, "preference store", Parse)) _values.Clear();
    }

    // null when the whole file was taken in; otherwise what was wrong with it
    private string Parse(byte[] bytes)
    {
        if (bytes.Length < Magic.Length + 1 + 4 + 4) return "the file is too short";
        if (!bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return "not a preference file";
        int bodyLength = bytes.Length - 4;
        if (Fnv1a(bytes.AsSpan(0, bodyLength)) != BitConverter.ToUInt32(bytes, bodyLength))
            return "the file is damaged or cut short";
        if (bytes[Magic.Length] != FormatVersion) return $"unknown format version {bytes[Magic.Length]}";

        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bodyLength), Encoding.UTF8);
            r.ReadBytes(Magic.Length + 1);
            int count = r.ReadInt32();
            if (count < 0) return "negative entry count";
            for (int i = 0; i < count; i++)
            {
                string key = r.ReadString();
                read[key] = r.ReadInt32();
            }
            if (r.BaseStream.Position != bodyLength) return "unexpected bytes after the last entry";
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            return "the file is cut short";
        }

        foreach (var (k, v) in read) _values[k] = v;
        return null;
    }

    private static uint Fnv1a(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data) h = unchecked((h ^ b) * 16777619);
        return h;
    }
}

/// <summary>The kit's preference store façade; the program or a test may install another backing store.</summary>
public static class BinaryPrefs
{
    private static ref BinaryPrefsStore _store => ref _storeSlot.Ref;
    private static readonly GameLocal<BinaryPrefsStore> _storeSlot = new();

    /// <summary>The backing store. Setting null makes the next use reopen the file in the current data folder.</summary>
    public static BinaryPrefsStore Store
    {
        get => _store ??= new BinaryPrefsStore(DataFolder.PathOf(BinaryPrefsStore.DefaultFileName));
        set => _store = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
}
