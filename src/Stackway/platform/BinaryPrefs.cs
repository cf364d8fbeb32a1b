using System.Diagnostics.CodeAnalysis;
using System.Text;
using Stackway.Engine.Diagnostics;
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
    /// <summary>The kit keeps a handful of keys; more than this, or longer keys, were not written by it.</summary>
    public const int MaxEntries = 1024, MaxKeyBytes = 256;
    // a store is a few hundred bytes; this bounds what a foreign file can make us read
    private const int MaxFileBytes = 1 << 20;
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    // what the last load dropped from an otherwise sound file
    private readonly List<string> _dropped = new();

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
        if (!AtomicFile.ReadOrSetAside(FilePath, "preference store", Parse, MaxFileBytes))
        {
            _values.Clear();
            return;
        }
        if (_dropped.Count == 0) return;
        string? kept = AtomicFile.MoveAside(FilePath);
        Log.Warning($"The preference store at {FilePath} held entries it cannot use ({string.Join(", ", _dropped.Distinct())}); "
            + (kept != null ? $"kept it as {kept} and " : "") + "dropped them, keeping the rest.");
        _dirty = true;
        Save();
    }

    // null when the whole file was taken in; otherwise what was wrong with it
    private string? Parse(byte[] bytes)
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
                int length = r.Read7BitEncodedInt();
                if (length < 0 || length > bodyLength) return "the file is cut short";
                byte[] keyBytes = r.ReadBytes(length);
                if (keyBytes.Length != length) return "the file is cut short";
                int value = r.ReadInt32();
                if (length == 0 || length > MaxKeyBytes) { _dropped.Add($"a key of {length} bytes"); continue; }
                string key;
                try { key = StrictUtf8.GetString(keyBytes); }
                catch (DecoderFallbackException) { _dropped.Add("a key that is not UTF-8"); continue; }
                if (read.Count >= MaxEntries) { _dropped.Add("entries past " + MaxEntries); continue; }
                read[key] = value;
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
    private static ref BinaryPrefsStore? _store => ref _storeSlot.Ref;
    private static readonly GameLocal<BinaryPrefsStore?> _storeSlot = new();

    /// <summary>The backing store. Setting null makes the next use reopen the file in the current data folder.</summary>
    [AllowNull]
    public static BinaryPrefsStore Store
    {
        get => _store ??= new BinaryPrefsStore(DataFolder.PathOf(BinaryPrefsStore.DefaultFileName));
        set => _store = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
}
