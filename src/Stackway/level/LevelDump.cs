using System.Text;
using System.Text.Json;
using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>Builds one level without a window and writes what was generated as one JSON document.</summary>
internal static class LevelDump
{
    /// <summary>
    /// A level scene of just the level manager and the level builder, built for <paramref name="record"/>'s
    /// level without reading or writing "tower.dat". The level is complete when this returns.
    /// </summary>
    public static GameBehaviour BuildHeadless(GameData record, HeadlessHost host = null)
    {
        host ??= new HeadlessHost();
        GameData.data = record;
        bool readSave = GameBehaviour.ReadSaveOnWake;
        GameBehaviour.ReadSaveOnWake = false;
        try
        {
            new GameObject("LevelManager").AddComponent<LevelManager>();
            var go = new GameObject("Level");
            go.SetActive(false);
            var level = go.AddComponent<GameBehaviour>();
            level.UseAssets(LevelTemplates.Shared);
            go.SetActive(true);
            host.Frame();
            return level;
        }
        finally
        {
            GameBehaviour.ReadSaveOnWake = readSave;
        }
    }

    public static int Run(int level, TextWriter output)
    {
        var built = BuildHeadless(new GameData { level = level });
        output.WriteLine(ToJson(level, built));
        return 0;
    }

    public static string ToJson(int level, GameBehaviour g)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("level", level);
            w.WriteNumber("pathLength", g.path.Length);
            w.WriteNumber("pathVertices", g.path.NumPoints);
            w.WriteNumber("startD", g.startD);
            w.WriteNumber("goalD", g.goalD);
            w.WriteNumber("numTiers", g.numTiers);
            w.WriteNumber("bestHeight", g.bestHeight);
            w.WriteNumber("rollerReq", g.rollerReq);
            w.WriteString("finish", g.finishKind.ToString());
            if (g.finishKind == GameBehaviour.FinishKind.Stairs) w.WriteNumber("stairsSteps", g.stairsSteps);
            Floats(w, "cutOffD", g.cutOffD);
            Floats(w, "cutOffHeight", g.cutOffHeight);
            Floats(w, "targetD", g.targetD);
            Ints(w, "targetTypes", g.targetTypes);
            Ints(w, "tallestStack", g.tallestStack);
            w.WriteStartArray("targets");
            foreach (var t in g.targets) w.WriteStringValue(t.Type.ToString());
            w.WriteEndArray();
            w.WriteStartArray("stackHeights");
            foreach (var t in g.targets)
                if (t.Type == ETargetType.HUMAN) w.WriteNumberValue(StackHeight(t));
            w.WriteEndArray();
            w.WriteNumber("coins", g.coinCount);
            w.WriteBoolean("gift", g.giftPlaced);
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
    private static void Floats(Utf8JsonWriter w, string name, List<float> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static void Ints(Utf8JsonWriter w, string name, List<int> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
