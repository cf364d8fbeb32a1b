using System.Globalization;
using System.Text;
using System.Text.Json;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;
using Stackway.Engine.Timing;

namespace Stackway.Platform;

/// <summary>
/// Appends one JSON object per line to the kit's analytics file. Losing an event is acceptable; stopping
/// the game for one is not, so a failed write is reported once and otherwise ignored.
/// </summary>
public sealed class AnalyticsWriter
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private bool _reported;

    public string FilePath { get; }

    public AnalyticsWriter(string filePath) => FilePath = Path.GetFullPath(filePath);

    /// <summary>Writes {"event": name, "time": UTC, "t": real seconds since start, …fields}.</summary>
    public void Write(string eventName, Action<Utf8JsonWriter> fields)
    {
        string line;
        using (var ms = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("event", eventName);
                w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                w.WriteNumber("t", Math.Round(Time.RealtimeSinceStartup, 3));
                fields?.Invoke(w);
                w.WriteEndObject();
            }
            line = Utf8NoBom.GetString(ms.ToArray());
        }
        try
        {
            File.AppendAllText(FilePath, line + "\n", Utf8NoBom);
        }
        catch (Exception e) when (AtomicFile.IsStorageFailure(e))
        {
            if (_reported) return;
            _reported = true;
            Log.Warning($"Cannot write analytics events to {FilePath} ({e.Message}); they are dropped for this session.");
        }
    }

    /// <summary>Properties with their own JSON types: numbers and booleans as such, anything else as text.</summary>
    public static void WriteValues(Utf8JsonWriter w, IReadOnlyDictionary<string, object> properties)
    {
        w.WriteStartObject("properties");
        if (properties != null)
            foreach (var (k, v) in properties)
            {
                string key = k ?? "";
                switch (v)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case null: w.WriteNull(key); break;
                    default: w.WriteString(key, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
        w.WriteEndObject();
    }

    public static void WriteProperties(Utf8JsonWriter w, IReadOnlyDictionary<string, string> properties)
    {
        w.WriteStartObject("properties");
        if (properties != null)
            foreach (var (k, v) in properties) w.WriteString(k ?? "", v);
        w.WriteEndObject();
    }
}
