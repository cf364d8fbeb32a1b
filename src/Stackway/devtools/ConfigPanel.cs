using System.Globalization;
using System.Numerics;
using System.Reflection;
using Stackway.Core;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.DevTools;

/// <summary>The configuration records the game reads now, by name, and their switches.</summary>
public static class ConfigRecords
{
    /// <summary>Every record as the flow reads it (the configuration manager's when there is one).</summary>
    public static IReadOnlyList<(string Name, object Record)> Live()
    {
        var list = new List<(string, object)>();
        foreach (var p in typeof(Configs).GetProperties(BindingFlags.Public | BindingFlags.Static))
            if (p.GetValue(null) is { } record) list.Add((p.PropertyType.Name, record));
        return list;
    }

    /// <summary>The on/off fields of a record, in declaration order.</summary>
    public static FieldInfo[] Switches(object record) =>
        record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(bool)).ToArray();

    /// <summary>Flips one switch of the live record; it holds until the game stops.</summary>
    public static bool Toggle(object record, FieldInfo field)
    {
        bool now = !(bool)field.GetValue(record)!; // a switch holds a bool
        field.SetValue(record, now);
        return now;
    }

    /// <summary>"name = value" for every field of the record that is not a switch.</summary>
    public static IEnumerable<string> Values(object record)
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType != typeof(bool)) yield return f.Name + " = " + Show(f.GetValue(record));
    }

    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => s,
        System.Collections.IEnumerable e => "[" + string.Join(", ", e.Cast<object>().Select(Show)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}

/// <summary>
/// One configuration record at a time, switched through with arrows: its switches as buttons that turn
/// them on and off (green is on), optionally its other values as text. The overlay and the kit's
/// cohort menu both show one.
/// </summary>
public sealed class ConfigPanel : Component
{
    public static readonly Color On = Color.FromHex(0x3DDC84), Off = Color.FromHex(0x4A4F6A), Bar = Color.FromHex(0x2B2F5A);

    public float Width = 1000, RowHeight = 64, FontSize = 30;
    public int Columns = 4;
    public bool ShowValues;
    /// <summary>Starts on the record of this name, else the first.</summary>
    public string StartRecord = nameof(Config.LegacyABTestsConfig);

    // made in Build, which the owner calls as it adds the panel
    private IReadOnlyList<(string Name, object Record)> _records = null!;
    private int _index;
    private Text _title = null!, _values = null!;
    private RectTransform _grid = null!;
    private readonly List<(Image Fill, object Record, FieldInfo Field)> _toggles = new();

    /// <summary>Height the panel takes with its current record, in canvas units.</summary>
    public float Height { get; private set; }

    public event Action? Resized;

    /// <summary>Builds the panel once its settings are in.</summary>
    public ConfigPanel Build()
    {
        _records = ConfigRecords.Live().Where(r => ShowValues || ConfigRecords.Switches(r.Record).Length > 0).ToList();
        _index = Math.Max(0, _records.ToList().FindIndex(r => r.Name == StartRecord));
        var root = RectTransform.Of(GameObject);
        UiBuild.Button("PreviousRecord", Transform, "<", Bar, Color.White, () => Step(-1), FontSize).At(new Vector2(0, 1), Vector2.Zero, new Vector2(RowHeight * 1.4f, RowHeight));
        UiBuild.Button("NextRecord", Transform, ">", Bar, Color.White, () => Step(1), FontSize).At(new Vector2(1, 1), Vector2.Zero, new Vector2(RowHeight * 1.4f, RowHeight));
        _title = UiBuild.Label("Record", Transform, "", FontSize, Color.White).At(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width - RowHeight * 3, RowHeight));
        _grid = UiBuild.Element("Switches", Transform).Place(new Vector2(0, 1), new Vector2(0, -RowHeight - 8), new Vector2(Width, 0));
        _values = UiBuild.Label("Values", Transform, "", FontSize * 0.85f, Color.White, TextAnchor.UpperLeft);
        _values.GameObject.SetActive(ShowValues);
        root.SizeDelta = new Vector2(Width, RowHeight);
        Fill();
        return this;
    }

    private void Step(int by)
    {
        if (_records.Count == 0) return;
        _index = (_index + by + _records.Count) % _records.Count;
        Fill();
    }

    private void Fill()
    {
        foreach (var t in _grid.Transform.Children.ToArray()) GameObject.DestroyImmediate(t.GameObject);
        _toggles.Clear();
        if (_records.Count == 0) { _title.Value = "no records"; return; }
        var (name, record) = _records[_index];
        _title.Value = $"{name} ({_index + 1}/{_records.Count})";
        var switches = ConfigRecords.Switches(record);
        float cell = Width / Columns;
        for (int i = 0; i < switches.Length; i++)
        {
            var field = switches[i];
            var button = UiBuild.Button(field.Name, _grid.Transform, field.Name, Off, Color.White, null, FontSize * 0.8f);
            button.At(new Vector2(0, 1), new Vector2(i % Columns * cell + 4, -(i / Columns) * (RowHeight + 6)), new Vector2(cell - 8, RowHeight));
            var caption = button.GetComponentInChildren<Text>()!; // a built button has its caption and its fill
            // long field names shrink to fit their button
            caption.AutoSize = true;
            caption.MinFontSize = FontSize * 0.45f;
            caption.WordWrap = false;
            var fill = button.GetComponent<Image>()!;
            fill.CornerRadius = 14;
            button.OnClick.AddListener(() => { ConfigRecords.Toggle(record, field); Refresh(); });
            _toggles.Add((fill, record, field));
        }
        int rows = (switches.Length + Columns - 1) / Columns;
        float gridHeight = rows * (RowHeight + 6);
        _grid.SizeDelta = new Vector2(Width, gridHeight);
        Height = RowHeight + 8 + gridHeight;
        if (ShowValues)
        {
            var lines = ConfigRecords.Values(record).ToList();
            _values.Value = string.Join("\n", lines);
            float h = lines.Count * FontSize * 0.85f * 1.15f + 8;
            _values.At(new Vector2(0, 1), new Vector2(8, -Height - 4), new Vector2(Width - 16, h));
            Height += h + 8;
        }
        RectTransform.Of(GameObject).SizeDelta = new Vector2(Width, Height);
        Refresh();
        Resized?.Invoke();
    }

    private void Refresh()
    {
        foreach (var (fill, record, field) in _toggles) fill.Color = (bool)field.GetValue(record)! ? On : Off;
    }

    /// <summary>Reads the switches again (someone else may have changed them).</summary>
    protected override void Update()
    {
        if (_records != null) Refresh();
    }
}
