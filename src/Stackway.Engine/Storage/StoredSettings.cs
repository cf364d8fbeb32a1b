using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Stackway.Engine.Diagnostics;
using Utf8 = System.Text.Unicode.Utf8;

namespace Stackway.Engine.Storage;

/// <summary>
/// Persistent key-value store of ints and strings over one JSON file. Changes stay in memory until
/// <see cref="Save"/>; callers flush at the points where losing them would matter.
/// One bad value costs that value only: a key whose value is neither, or is not of the type a reader asks
/// for, reads as that reader's default and is dropped; the rest is kept. The file as it was is set aside
/// (<see cref="AtomicFile.MoveAside(string)"/>) the first time, and the repaired store written at once.
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";

    // a value is either an int or a string; a key never holds both
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    // what the file held that is neither, as (key, its JSON); only between parsing and repair
    private readonly List<(string Key, string Json)> _unreadable = new();
    private bool _setAside;
    private string? _keptAs;

    public string FilePath { get; }

    public SettingsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public int GetInt(string? key, int defaultValue = 0)
    {
        if (key == null || !_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        Drop(new[] { (key, Shown(v)) }, "a whole number");
        return defaultValue;
    }

    public string GetString(string? key, string defaultValue = "")
    {
        if (key == null || !_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is string s) return s;
        Drop(new[] { (key, Shown(v)) }, "a text");
        return defaultValue;
    }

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

    /// <summary>
    /// These values are not what their readers need: they go, so the readers get their defaults, and the
    /// store is written at once without them (else every start would find them again). The file as it was
    /// is set aside the first time. One warning per repair.
    /// </summary>
    private void Drop(IReadOnlyList<(string Key, string Shown)> bad, string wanted)
    {
        foreach (var (key, _) in bad) _values.Remove(key);
        _dirty = true;
        bool first = !_setAside;
        // a value the game set itself this session has no file to keep
        bool onDisk = first ? File.Exists(FilePath) : _keptAs != null;
        if (first)
        {
            _setAside = true;
            if (onDisk) _keptAs = AtomicFile.MoveAside(FilePath);
        }
        string which = string.Join(", ", bad.Select(b => $"\"{b.Key}\" holds {b.Shown}"));
        string kept = !onDisk ? "" : _keptAs == null ? " The file could not be set aside."
            : (first ? " The file as it was is kept as " : " The file as it first was is kept as ") + _keptAs + ".";
        Log.Warning(bad.Count == 1
            ? $"The stored settings at {FilePath} held a value that is not {wanted} ({which}); it reads as its default and the other values are kept.{kept}"
            : $"The stored settings at {FilePath} held values that are not {wanted} ({which}); they read as their defaults and the other values are kept.{kept}");
        Save();
    }

    private static string Shown(object value) => Shorter(value is int i
        ? i.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : JsonSerializer.Serialize((string)value));

    private static string Shorter(string json) => json.Length <= 40 ? json : json[..37] + "...";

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
        if (!AtomicFile.ReadOrSetAside(FilePath, "stored settings", Parse))
        {
            _values.Clear();
            _unreadable.Clear();
            return;
        }
        // no reader can take these: they go now, all in one warning
        if (_unreadable.Count > 0) Drop(_unreadable.Select(u => (u.Key, Shorter(u.Json))).ToList(), "a whole number or a text");
        _unreadable.Clear();
    }

    // null when the document was taken in; otherwise why nothing in it can be trusted
    private string? Parse(byte[] bytes)
    {
        // a hand edit in another encoding: JsonDocument takes such bytes in and fails only when a text is read
        if (!Utf8.IsValid(bytes)) return "the file is not UTF-8 text";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(JsonText.WithoutByteOrderMark(bytes), new JsonDocumentOptions { AllowTrailingCommas = false });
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
                // a key given twice: the last one holds, as it would for any reader of the file
                _values.Remove(p.Name);
                _unreadable.RemoveAll(u => u.Key == p.Name);
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        _values[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        _values[p.Name] = p.Value.GetString() ?? "";
                        break;
                    default:
                        _unreadable.Add((p.Name, p.Value.GetRawText()));
                        break;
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
