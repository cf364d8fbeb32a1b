using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;

namespace Stackway.Config;

/// <summary>
/// Values laid over the configuration records' defaults: "config.json" in the data folder, then
/// <c>--config Record.Field=value</c> flags. The local stand-in for the remote configuration service.
/// Every value is checked against its field when it is read; what does not fit is dropped, that field
/// keeps its default, and all that was dropped is named in one warning. A number outside its field's
/// <see cref="ConfigRangeAttribute"/> is clamped into it, and all that was clamped named in another.
/// </summary>
public sealed class ConfigOverrides
{
    public const string FileName = "config.json";

    /// <summary>The records that can be overridden; they are named by their class name.</summary>
    public static readonly IReadOnlyList<Type> Records = new[]
    {
        typeof(GameSettingsConfig), typeof(EconomyConfig), typeof(AdsConfig), typeof(LegacyABTestsConfig),
        typeof(TutorialConfig), typeof(ReviveConfig), typeof(AutoUnlockConfig), typeof(GiftConfig),
        typeof(FlightModeConfig), typeof(MRECInactivityAdsConfig),
    };

    private static readonly Dictionary<string, Type> RecordsByName = Records.ToDictionary(t => t.Name, StringComparer.Ordinal);

    private static ref ConfigOverrides? _current => ref CurrentSlot.Ref;
    private static readonly GameLocal<ConfigOverrides?> CurrentSlot = new();

    /// <summary>The overrides loaded for this game instance; null when none were (every record keeps its defaults).</summary>
    public static ConfigOverrides? Current { get => _current; set => _current = value; }

    /// <summary><paramref name="record"/> with the current game instance's overrides applied, if any.</summary>
    public static T Applied<T>(T record) where T : class => Current?.Apply(record) ?? record;

    // checked values by record and field, in the order they were given; a later value for a field replaces an earlier one
    private readonly Dictionary<Type, Dictionary<FieldInfo, object>> _values = new();
    private readonly List<string> _problems = new();
    private readonly List<string> _clamped = new();

    /// <summary>How many fields get a value.</summary>
    public int Count => _values.Values.Sum(f => f.Count);

    /// <summary>The file (if there is one), then the flags over it; whatever was dropped is said in one warning.</summary>
    public static ConfigOverrides Load(string path, IReadOnlyList<string>? flags)
    {
        var o = new ConfigOverrides();
        o.ReadFile(path);
        if (flags != null)
            foreach (string flag in flags) o.AddFlag(flag);
        o.ReportProblems();
        return o;
    }

    /// <summary>
    /// Takes in a JSON object of records, each an object of fields. A file that is not such an object is
    /// set aside as <c>NAME.corrupt-&lt;time&gt;</c> and contributes nothing.
    /// </summary>
    public void ReadFile(string path)
    {
        var values = new List<(FieldInfo Field, object Value)>();
        var problems = new List<string>();
        if (!AtomicFile.ReadOrSetAside(path, "configuration overrides", bytes => ParseDocument(bytes, path, values, problems))) return;
        foreach (var (field, value) in values) Set(field, value, path);
        _problems.AddRange(problems);
    }

    /// <summary>One <c>Record.Field=value</c>; the flag's syntax was checked on the command line.</summary>
    public void AddFlag(string flag)
    {
        string source = "--config " + flag;
        int eq = flag.IndexOf('=');
        string name = eq < 0 ? flag : flag[..eq];
        int dot = name.IndexOf('.');
        if (eq < 0 || dot <= 0 || dot == name.Length - 1)
        {
            _problems.Add($"{source}: not Record.Field=value");
            return;
        }
        var field = FindField(source, name[..dot], name[(dot + 1)..]);
        if (field == null) return;
        string text = flag[(eq + 1)..];
        if (TryConvertText(text, field.FieldType, out object? value, out string? why)) Set(field, value, source);
        else _problems.Add($"{source}: {name} {why}");
    }

    /// <summary>Copies the values for <typeparamref name="T"/> into <paramref name="record"/> and returns it.</summary>
    public T Apply<T>(T record) where T : class?
    {
        if (record != null && _values.TryGetValue(record.GetType(), out var fields))
            foreach (var (field, value) in fields)
                field.SetValue(record, value is Array array ? array.Clone() : value); // records never share an array
        return record;
    }

    private void ReportProblems()
    {
        if (_problems.Count > 0)
            Log.Warning($"Configuration values left at their defaults ({_problems.Count}): {string.Join("; ", _problems)}.");
        if (_clamped.Count > 0)
            Log.Warning($"Configuration values outside their range, clamped into it ({_clamped.Count}): {string.Join("; ", _clamped)}.");
    }

    private void Set(FieldInfo field, object value, string source)
    {
        var record = field.DeclaringType!; // a record's instance field always has its class
        if (ConfigRangeAttribute.Of(field) is { } range)
        {
            var moved = new List<string>();
            value = range.Clamp(value, moved);
            if (moved.Count > 0)
                _clamped.Add($"{source}: {record.Name}.{field.Name} {string.Join(", ", moved)} (range {Text(range.Min)} to {Text(range.Max)})");
        }
        if (!_values.TryGetValue(record, out var fields)) _values[record] = fields = new();
        fields[field] = value;
    }

    private static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    // null when the document is an object (its bad values go to problems); otherwise why the whole file is unusable
    private static string? ParseDocument(byte[] bytes, string path, List<(FieldInfo, object)> values, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(JsonText.WithoutByteOrderMark(bytes));
        }
        catch (JsonException e)
        {
            return "not a valid JSON document: " + e.Message;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the document is not an object";
            foreach (var record in doc.RootElement.EnumerateObject())
            {
                if (!RecordsByName.TryGetValue(record.Name, out var type))
                {
                    problems.Add($"{path}: \"{record.Name}\" is not a configuration record");
                    continue;
                }
                if (record.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"{path}: {record.Name} needs an object of fields, not {Shown(record.Value)}");
                    continue;
                }
                foreach (var f in record.Value.EnumerateObject())
                {
                    var field = FindField(path, type, f.Name, problems);
                    if (field == null) continue;
                    if (TryConvertJson(f.Value, field.FieldType, out object? value, out string? why)) values.Add((field, value));
                    else problems.Add($"{path}: {record.Name}.{f.Name} {why}");
                }
            }
        }
        return null;
    }

    private FieldInfo? FindField(string source, string record, string field)
    {
        if (RecordsByName.TryGetValue(record, out var type)) return FindField(source, type, field, _problems);
        _problems.Add($"{source}: \"{record}\" is not a configuration record");
        return null;
    }

    private static FieldInfo? FindField(string source, Type record, string name, List<string> problems)
    {
        var field = record.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field != null && !field.IsInitOnly) return field;
        problems.Add($"{source}: {record.Name} has no field \"{name}\"");
        return null;
    }

    private static bool TryConvertJson(JsonElement e, Type type, [NotNullWhen(true)] out object? value, [NotNullWhen(false)] out string? why)
    {
        value = null;
        why = null;
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!; // an array type has one
            if (e.ValueKind != JsonValueKind.Array) { why = $"needs {Wanted(type)}, not {Shown(e)}"; return false; }
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (!TryConvertJson(item, elementType, out object? v, out string? itemWhy)) { why = $"element {i} {itemWhy}"; return false; }
                array.SetValue(v, i++);
            }
            value = array;
            return true;
        }
        if (type == typeof(bool) && e.ValueKind is JsonValueKind.True or JsonValueKind.False) value = e.GetBoolean();
        else if (type == typeof(int) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n)) value = n;
        else if (type == typeof(float) && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) value = f;
        else if (type == typeof(string) && e.ValueKind == JsonValueKind.String) value = e.GetString();
        if (value != null) return true;
        why = $"needs {Wanted(type)}, not {Shown(e)}";
        return false;
    }

    // bools true/false, numbers in invariant culture, strings as given, arrays comma-separated or as a JSON array
    private static bool TryConvertText(string text, Type type, [NotNullWhen(true)] out object? value, [NotNullWhen(false)] out string? why)
    {
        value = null;
        why = null;
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!; // an array type has one
            if (text.TrimStart().StartsWith('['))
            {
                try
                {
                    using var doc = JsonDocument.Parse(text);
                    return TryConvertJson(doc.RootElement, type, out value, out why);
                }
                catch (JsonException)
                {
                    why = $"needs {Wanted(type)}, not \"{text}\" (not valid JSON)";
                    return false;
                }
            }
            string[] parts = text.Length == 0 ? Array.Empty<string>() : text.Split(',');
            var array = Array.CreateInstance(elementType, parts.Length);
            for (int i = 0; i < parts.Length; i++)
            {
                string part = elementType == typeof(string) ? parts[i] : parts[i].Trim();
                if (!TryConvertText(part, elementType, out object? v, out string? itemWhy)) { why = $"element {i} {itemWhy}"; return false; }
                array.SetValue(v, i);
            }
            value = array;
            return true;
        }
        if (type == typeof(bool))
        {
            if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) value = true;
            else if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) value = false;
        }
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) value = n;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) value = f;
        else if (type == typeof(string)) value = text;
        if (value != null) return true;
        why = $"needs {Wanted(type)}, not \"{text}\"";
        return false;
    }

    private static string Wanted(Type type) =>
        type == typeof(bool) ? "true or false"
        : type == typeof(int) ? "a whole number"
        : type == typeof(float) ? "a number"
        : type == typeof(string) ? "a string"
        : type.IsArray ? "an array of " + Plural(type.GetElementType()!)
        : "a value of type " + type.Name;

    private static string Plural(Type type) =>
        type == typeof(bool) ? "true or false values"
        : type == typeof(int) ? "whole numbers"
        : type == typeof(float) ? "numbers"
        : type == typeof(string) ? "strings"
        : type.Name + " values";

    private static string Shown(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
