using System.Globalization;
using System.Text;
using Stackway.Character;
using Stackway.Config;
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Level;

/// <summary>
/// Builds levels headless the way the level scene does, under a chosen configuration, and puts the
/// progress record, the configuration and the level table back afterwards.
/// </summary>
public sealed class LevelBuildFixture : IDisposable
{
    private readonly GameData _dataBefore = GameData.data;
    private readonly bool _rethrowBefore = Runtime.RethrowExceptions;

    public LevelBuildFixture()
    {
        Runtime.RethrowExceptions = true;
        Configs.Reset();
        MyConstants.ResetTable();
    }

    public LegacyABTestsConfig Legacy => Configs.LegacyABTests;

    public GameBehaviour Build(int level, Action<GameData> record = null, HeadlessHost host = null)
    {
        var data = new GameData { level = level };
        record?.Invoke(data);
        return LevelDump.BuildHeadless(data, host);
    }

    /// <summary>The level as the scene would generate it under the fixture's configuration, without the scene.</summary>
    public LevelLayout Generate(int level) => LevelDump.Generate(level);

    /// <summary>A level generated from this table entry.</summary>
    public LevelLayout Generate(int level, LevelSpec entry)
    {
        MyConstants.specs[level] = entry;
        return LevelDump.Generate(level);
    }

    public void Dispose()
    {
        GameData.data = _dataBefore;
        Runtime.RethrowExceptions = _rethrowBefore;
        GameBehaviour.UnlockedSkins = null;
        Configs.Reset();
        MyConstants.ResetTable();
        Runtime.Reset();
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The generated lists in one line, floats exact, so two builds compare as strings.</summary>
    public static string Lists(GameBehaviour g)
    {
        var sb = new StringBuilder();
        sb.Append("len=").Append(F(g.path.Length));
        sb.Append(" best=").Append(g.bestHeight).Append(" roller=").Append(g.rollerReq).Append(" tiers=").Append(g.numTiers);
        sb.Append(" cutD=").Append(string.Join(',', g.cutOffD.Select(F)));
        sb.Append(" cutH=").Append(string.Join(',', g.cutOffHeight.Select(F)));
        sb.Append(" tD=").Append(string.Join(',', g.targetD.Select(F)));
        sb.Append(" tT=").Append(string.Join(',', g.targetTypes));
        sb.Append(" tall=").Append(string.Join(',', g.tallestStack));
        sb.Append(" skins=").Append(string.Join(',', RoadHumans(g).Select(b => b.id)));
        return sb.ToString();
    }

    /// <summary>The same line from a generated layout (special characters carry their template's id, 100 on).</summary>
    public static string Lists(LevelLayout g)
    {
        var sb = new StringBuilder();
        sb.Append("len=").Append(F(g.Path.Length));
        sb.Append(" best=").Append(g.BestHeight).Append(" roller=").Append(g.Roller?.RollerReq ?? 0).Append(" tiers=").Append(g.NumTiers);
        sb.Append(" cutD=").Append(string.Join(',', g.CutOffD.Select(F)));
        sb.Append(" cutH=").Append(string.Join(',', g.CutOffHeight.Select(F)));
        sb.Append(" tD=").Append(string.Join(',', g.TargetD.Select(F)));
        sb.Append(" tT=").Append(string.Join(',', g.TargetTypes));
        sb.Append(" tall=").Append(string.Join(',', g.TallestStack));
        sb.Append(" skins=").Append(string.Join(',', RoadHumans(g)));
        return sb.ToString();
    }

    private static IEnumerable<int> RoadHumans(LevelLayout g)
    {
        foreach (var s in g.Segments)
        {
            if (s.Piece is { Kind: PieceKind.Special } special) yield return 100 + special.Which;
            else if (s.Piece != null)
                foreach (var h in s.Piece.Humans) yield return h.Id;
        }
    }

    /// <summary>Every character standing on the road, in creation order.</summary>
    public static IEnumerable<Ball> RoadHumans(GameBehaviour g)
        => LevelManager.Instance.HumansContainer.Children.Select(t => t.GameObject.GetComponent<Ball>()).Where(b => b != null);
}
