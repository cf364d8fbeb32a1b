using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Utf8 = System.Text.Unicode.Utf8;

namespace Stackway.Engine.Storage;

/// <summary>
/// Persistent key-value store of ints and strings over one JSON file. Changes stay in memory until
/// <see cref="Save"/>; callers flush at the points where losing them would matter.
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";

    // a value is either an int or a string; a key never holds both
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public string FilePath { get; }

    public SettingsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public int GetInt(string? key, int defaultValue = 0) =>
        key != null && _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string? key, string defaultValue = "") =>
        key != null && _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string? value) => Set(key, value ?? "");

    public bool HasKey(string? key) => key != null && _values.ContainsKey(key);

    public void DeleteKey(string? key)
    {
        if (key != null && _values.Remove(key)) _dirty = true;
    }

    /// <summary>Writes the store if anything changed. False when the folder refused the write.</summary>
    public bool Save()
    {
        if (!_dirty) return true;
        if (!AtomicFile.WriteAllBytes(FilePath, Serialize())) return false;
        _dirty = false;
        return true;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, (string)value);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (!AtomicFile.ReadOrSetAside(FilePath, "stored settings", Parse)) _values.Clear();
    }

    // null when the document was taken in whole; otherwise what was wrong with it
    private string? Parse(byte[] bytes)
    {
        // a hand edit in another encoding: JsonDocument takes such bytes in and fails only when a text is read
        if (!Utf8.IsValid(bytes)) return "the file is not UTF-8 text";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            return "not a valid settings document: " + e.Message;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the document is not an object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        _values[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        _values[p.Name] = p.Value.GetString() ?? "";
                        break;
                    default:
                        return $"\"{p.Name}\" holds neither an int nor a string";
                }
            }
        }
        return null;
    }
}

/// <summary>
/// The game's stored settings. Backed by a <see cref="SettingsStore"/> in the data folder, opened on
/// first use; the program or a test may install another one.
/// </summary>
public static class StoredSettings
{
    private static ref SettingsStore? _store => ref _storeSlot.Ref;
    private static readonly GameLocal<SettingsStore?> _storeSlot = new();

    /// <summary>The backing store. Setting null makes the next use reopen the file in the current data folder.</summary>
    [AllowNull]
    public static SettingsStore Store
    {
        get => _store ??= new SettingsStore(DataFolder.PathOf(SettingsStore.DefaultFileName));
        set => _store = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool Save() => Store.Save();
}
