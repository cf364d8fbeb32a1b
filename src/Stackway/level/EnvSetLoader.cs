using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// Reads environment sets from the JSON files of the asset folders. A file that cannot be read is
/// reported once by name and left out; the other sets still load.
/// <code>
/// {
///   "name": "Meadow", "minLevel": 0, "maxLevel": 4, "targetLevel": -1, "thickness": -1,
///   "overrideSky": true, "skys": ["#8FD3F4"],
///   "overrideGround": true, "groundDepth": 0, "groundMats": [{ "color": "#7FD17A" }],
///   "segmentMaterial": { "color": "#F2EEE6" },
///   "holeMaterial": { "color": "#4E8F3A", "unlit": false, "textureScale": [1, 1] }, "holeOffset": [0, -0.05, 0],
///   "obstacles": "HayBale", "bigObstacles": "HayBaleBig",
///   "envEntries": [{ "prefab": "TreeRound", "intervalDistance": 8, "startOffset": 3, "awayFromPath": 4,
///                    "extra": { "useRandomScale": true, "useRandomRotation": true, "maxRotationY": 180 } }]
/// }
/// </code>
/// Templates are names of <see cref="DecorTemplates"/>; entry fields left out keep their defaults.
/// </summary>
public static class EnvSetLoader
{
    /// <summary>Searched in this order; files inside a folder by name.</summary>
    public static readonly string[] Folders = { "EnvSets/Vantrel", "EnvSets/NewEnvironment" };

    /// <summary>Where the asset folders sit: next to the executable.</summary>
    public static ref string AssetRoot => ref AssetRootSlot.Ref;
    /// <summary>
    /// AssetRoot hands this slot out by reference, so assigning to it redirects later LoadAll calls
    /// that pass no root.
    /// </summary>
    private static readonly GameLocal<string> AssetRootSlot = new(() => Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>
    /// The transfer classes hold public fields, which the serializer ignores unless IncludeFields
    /// is set. Unknown keys are refused, so a typo such as "maxLevels" raises a JsonException
    /// instead of leaving a default unnoticed; key names are case-sensitive.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads one set from text, so the first level's load finds the reader made (it costs tens of ms);
    /// reads no file and logs nothing. Thread-safe.</summary>
    public static void Prepare()
    {
        try { Parse("{}", "prepare"); }
        catch (Exception e) when (e is JsonException or FormatException) { }
    }

    /// <summary>Every readable set of both folders, in load order.</summary>
    public static List<EnvSet> LoadAll(string? root = null)
    {
        root ??= AssetRoot;
        var sets = new List<EnvSet>();
        foreach (var folder in Folders) sets.AddRange(LoadFolder(Path.Combine(root, folder)));
        return sets;
    }

    /// <summary>
    /// A folder that does not exist gives an empty list, not an error or a warning.
    /// </summary>
    public static List<EnvSet> LoadFolder(string folder)
    {
        var sets = new List<EnvSet>();
        if (!Directory.Exists(folder)) return sets;
        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order, so sorting makes the load order the same on each machine.
        // Ordinal order compares characters: "Set10.json" comes before "Set2.json".
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string name = Path.GetFileName(file);
            try
            {
                // A set is added only once Parse has returned, so one bad entry drops its whole
                // file and no half-filled set gets into the list. Exceptions outside the filter
                // below leave LoadFolder.
                sets.Add(Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file)));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Warning($"Environment set \"{name}\" skipped: {ex.Message}");
            }
        }
        return sets;
    }

    /// <summary>One set from its JSON text; <paramref name="fallbackName"/> names it when the file does not.</summary>
    /// <exception cref="JsonException">Malformed JSON or a field of the wrong kind.</exception>
    /// <exception cref="FormatException">A colour, template or value the game cannot use.</exception>
    public static EnvSet Parse(string json, string fallbackName)
    {
        var dto = JsonSerializer.Deserialize<SetDto>(json, Options) ?? throw new FormatException("the file is empty");
        var name = string.IsNullOrWhiteSpace(dto.name) ? fallbackName : dto.name;
        if (dto.minLevel > dto.maxLevel) throw new FormatException($"minLevel {dto.minLevel} is above maxLevel {dto.maxLevel}");
        if (dto.targetLevel < -1 || dto.targetLevel == 0) throw new FormatException($"targetLevel {dto.targetLevel} matches no level (-1 or 1 and up)");

        var set = new EnvSet
        {
            name = name,
            thickness = dto.thickness,
            overrideSky = dto.overrideSky,
            groundDepth = dto.groundDepth,
            overrideGround = dto.overrideGround,
            minLevel = dto.minLevel,
            maxLevel = dto.maxLevel,
            targetLevel = dto.targetLevel,
            obstacles = OptionalTemplate(dto.obstacles, "obstacles"),
            bigObstacles = OptionalTemplate(dto.bigObstacles, "bigObstacles"),
            segmentMaterial = OptionalMaterial(dto.segmentMaterial, name + ".segment"),
            holeMaterial = OptionalMaterial(dto.holeMaterial, name + ".hole"),
            holeOffset = Vec3(dto.holeOffset, "holeOffset"),
        };
        foreach (var hex in dto.skys ?? new()) set.skys.Add(ParseColor(hex, "skys"));
        if (set.overrideSky && set.skys.Count == 0) throw new FormatException("overrideSky needs at least one colour in skys");
        int g = 0;
        foreach (var m in dto.groundMats ?? new()) set.groundMats.Add(ToMaterial(m, $"{name}.ground{g++}"));

        int i = 0;
        foreach (var e in dto.envEntries ?? new())
        {
            string where = $"envEntries[{i++}]";
            if (e == null) throw new FormatException($"{where} is empty");
            if (string.IsNullOrEmpty(e.prefab)) throw new FormatException($"{where} has no prefab");
            if (!(e.intervalDistance > 0)) throw new FormatException($"{where} needs a positive intervalDistance");
            var x = e.extra ?? new ExtraDto();
            if (x.minScaleMultiplicator > x.maxScaleMultiplicator) throw new FormatException($"{where}.extra scale range is reversed");
            set.envEntries.Add(new EnvEntry
            {
                prefab = RequiredTemplate(e.prefab, where),
                useDespawner = e.useDespawner,
                noOverlap = e.noOverlap,
                symmetry = e.symmetry,
                intervalDistance = e.intervalDistance,
                intervalOffset = e.intervalOffset,
                startOffset = e.startOffset,
                awayFromPath = e.awayFromPath,
                velocity = e.velocity,
                height = e.height,
                scale = e.scale,
                extra = new EnvEntryExtra
                {
                    _UseRandomScale = x.useRandomScale,
                    _MinScaleMultiplicator = x.minScaleMultiplicator,
                    _MaxScaleMultiplicator = x.maxScaleMultiplicator,
                    _UseRandomRotation = x.useRandomRotation,
                    _MaxRotationX = x.maxRotationX,
                    _MaxRotationY = x.maxRotationY,
                    _MaxRotationZ = x.maxRotationZ,
                },
            });
        }
        return set;
    }

    private static Template? OptionalTemplate(string? name, string field)
        => string.IsNullOrEmpty(name) ? null : RequiredTemplate(name, field);

    private static Template RequiredTemplate(string name, string field)
        => DecorTemplates.Find(name) ?? throw new FormatException($"{field}: no decoration template \"{name}\"");

    private static Material? OptionalMaterial(MaterialDto? m, string name) => m == null ? null : ToMaterial(m, name);

    private static Material ToMaterial(MaterialDto? m, string name)
    {
        if (m == null) throw new FormatException($"{name}: empty material");
        var mat = new Material(name, ParseColor(m.color, name)) { Unlit = m.unlit };
        if (m.textureScale != null)
        {
            if (m.textureScale.Length != 2) throw new FormatException($"{name}: textureScale needs two numbers");
            mat.TextureScale = new Vector2(m.textureScale[0], m.textureScale[1]);
        }
        return mat;
    }

    private static Color ParseColor(string? hex, string field)
    {
        if (hex == null || hex.Length != 7 || hex[0] != '#' || !Color.TryParseHex(hex, out var c))
            throw new FormatException($"{field}: \"{hex}\" is not a colour of the form #RRGGBB");
        return c;
    }

    private static Vector3 Vec3(float[]? v, string field)
    {
        if (v == null) return Vector3.Zero;
        if (v.Length != 3) throw new FormatException($"{field} needs three numbers");
        return new Vector3(v[0], v[1], v[2]);
    }

    // ---- the file's shape; defaults are those of a new set and a new entry
#pragma warning disable CS0649 // filled by the JSON reader

    private sealed class SetDto
    {
        public string? name;
        public float thickness = -1;
        public bool overrideSky;
        public List<string?>? skys;
        public float groundDepth;
        public bool overrideGround;
        public List<MaterialDto?>? groundMats;
        public string? obstacles;
        public string? bigObstacles;
        public MaterialDto? segmentMaterial;
        public MaterialDto? holeMaterial;
        public float[]? holeOffset;
        public int minLevel;
        public int maxLevel;
        public int targetLevel = -1;
        public List<EntryDto?>? envEntries;
    }

    private sealed class MaterialDto
    {
        public string? color;
        public bool unlit;
        public float[]? textureScale;
    }

    private sealed class EntryDto
    {
        public string? prefab;
        public bool useDespawner = true;
        public bool noOverlap = true;
        public bool symmetry = true;
        public float intervalDistance = 20;
        public float intervalOffset;
        public float startOffset = 13;
        public float awayFromPath = 2;
        public float velocity;
        public float height;
        public float scale = 1;
        public ExtraDto? extra;
    }

    private sealed class ExtraDto
    {
        public bool useRandomScale;
        public float minScaleMultiplicator = 0.9f;
        public float maxScaleMultiplicator = 1.1f;
        public bool useRandomRotation;
        /// <summary>
        /// A limit to both sides: 180 lets GetRandomRotation draw from -180 to 180.
        /// </summary>
        public float maxRotationX;
        public float maxRotationY;
        public float maxRotationZ;
    }
#pragma warning restore CS0649
}
