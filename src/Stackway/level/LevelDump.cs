using System.Text;
using System.Text.Json;
using Stackway.Character;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Engine.Storage;

namespace Stackway.Level;

/// <summary>Generates one level and writes it as one JSON document; or builds a level's scene headless.</summary>
internal static class LevelDump
{
    /// <summary>
    /// A level scene of just the level manager and the level builder, built for <paramref name="record"/>'s
    /// level without reading or writing "tower.dat". The level is complete when this returns.
    /// </summary>
    public static GameBehaviour BuildHeadless(GameData record, HeadlessHost? host = null)
    {
        host ??= new HeadlessHost();
        GameData.data = record;
        bool readSave = GameBehaviour.ReadSaveOnWake;
        GameBehaviour.ReadSaveOnWake = false;
        try
        {
            var decor = new GameObject("LevelManager").AddComponent<LevelManager>();
            var go = new GameObject("Level");
            go.SetActive(false);
            var level = go.AddComponent<GameBehaviour>();
            level.UseAssets(LevelTemplates.Shared);
            // a coin touched in the first frames (a foam block placed on it) pays into the record as in a scene
            level.Progress = Progress.Current;
            level.Decor = decor;
            go.SetActive(true);
            host.Frame();
            return level;
        }
        finally
        {
            GameBehaviour.ReadSaveOnWake = readSave;
        }
    }

    /// <summary>The level under the data folder's "config.json" and the --config flags, as a run would see it.</summary>
    public static int Run(int level, TextWriter output, string? dataDir = null, IReadOnlyList<string>? configFlags = null)
    {
        // only read: a dump makes no data folder
        if (dataDir != null) DataFolder.Current = DataFolder.Resolve(dataDir);
        ConfigOverrides.Current = ConfigOverrides.Load(DataFolder.PathOf(ConfigOverrides.FileName), configFlags);
        output.WriteLine(ToJson(Generate(level)));
        return 0;
    }

    /// <summary>
    /// A level as a fresh level scene would generate it for a new player (a tower of one) under the current
    /// settings, without building the scene.
    /// </summary>
    public static LevelLayout Generate(int level, IReadOnlyList<EnvSet>? envSets = null)
    {
        MyConstants.ApplySwitches(Configs.LegacyABTests);
        var env = LevelManager.FindEnvSet(envSets ?? EnvSetLoader.LoadAll(), level);
        return LevelGenerator.Generate(level, MyConstants.Entry(level), LevelConfig.FromSettings(level, env), AllSkins(), level * 123);
    }

    /// <summary>The skins road humans are drawn from: the unlocked ones when the shop says, else every skin.</summary>
    public static IReadOnlyList<int> AllSkins()
        => GameBehaviour.UnlockedSkins?.Invoke() ?? Enumerable.Range(0, LevelTemplates.SkinCount).ToArray();

    public static string ToJson(LevelLayout g)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("level", g.Level);
            w.WriteNumber("pathLength", g.Path.Length);
            w.WriteNumber("pathVertices", g.Path.NumPoints);
            w.WriteNumber("startD", g.StartD);
            w.WriteNumber("goalD", g.GoalD);
            w.WriteNumber("numTiers", g.NumTiers);
            w.WriteNumber("bestHeight", g.BestHeight);
            w.WriteNumber("rollerReq", g.Roller?.RollerReq ?? 0);
            w.WriteString("finish", g.Finish.Kind.ToString());
            if (g.Finish.StairsSteps is int steps) w.WriteNumber("stairsSteps", steps);
            Floats(w, "cutOffD", g.CutOffD);
            Floats(w, "cutOffHeight", g.CutOffHeight);
            Floats(w, "targetD", g.TargetD);
            Ints(w, "targetTypes", g.TargetTypes);
            Ints(w, "tallestStack", g.TallestStack);
            w.WriteStartArray("targets");
            foreach (int i in g.TargetOrder) w.WriteStringValue(g.Targets[i].Type.ToString());
            w.WriteEndArray();
            w.WriteStartArray("stackHeights");
            foreach (int i in g.TargetOrder)
                if (g.Targets[i].Type == ETargetType.HUMAN) w.WriteNumberValue(g.Targets[i].StackHeight);
            w.WriteEndArray();
            w.WriteNumber("coins", g.CoinCount);
            w.WriteBoolean("gift", g.GiftPlaced);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Characters from a target down its stack.</summary>
    public static int StackHeight(Target t)
    {
        int n = 0;
        for (var b = t.GetComponent<Ball>(); b != null; b = b.next) n++;
        return n;
    }

    // the writer prints the shortest text that reads back as the same float, in invariant form
    private static void Floats(Utf8JsonWriter w, string name, IReadOnlyList<float> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static void Ints(Utf8JsonWriter w, string name, IReadOnlyList<int> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
