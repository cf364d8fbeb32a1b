using Stackway.Core;
using Stackway.Engine.Storage;
using Stackway.Level;

namespace Stackway.Character;

/// <summary>Tuning of the first tall wall's caption.</summary>
public sealed class WallHintTuning
{
    /// <summary>Road units before the wall at which the caption comes up: about when the run view has the wall's top in sight.</summary>
    public float ShowFrom = 16f;
}

/// <summary>
/// The first wall a player meets that is taller than the tower gets a caption saying what it asks: the
/// tower must grow to get over it. Once an install; it goes as the wall is passed, the run ends, or the
/// tower has grown over it meanwhile. The hop lesson's wall has its own caption.
/// </summary>
public sealed class WallHint : SingletonMB<WallHint>
{
    public const string SeenKey = "wallHintSeen";

    public WallHintTuning Data { get; set; } = new();
    /// <summary>The run whose walls are watched; the scene hands it over.</summary>
    public RunState Run = null!;

    // the wall the caption is up for; -1 none yet
    private int _wall = -1;
    private bool _done;

    /// <summary>The wall the caption is up for; -1 when it is not up.</summary>
    public static int CaptionWall => Instance is { IsDestroyed: false, _done: false } h ? h._wall : -1;

    protected override void Update()
    {
        // the hop lesson's wall has the lesson's caption: wait until the lesson knows its wall
        if (_done || Run?.Level is not { } g || HopHint.Undecided) return;
        int w = TallWallAhead(Run, g, Data.ShowFrom);
        if (_wall < 0)
        {
            if (w < 0 || w == HopHint.LessonWall) return;
            if (StoredSettings.GetInt(SeenKey) == 1)
            {
                _done = true;
                return;
            }
            _wall = w;
            StoredSettings.SetInt(SeenKey, 1);
            StoredSettings.Save();
        }
        if (w != _wall)
        {
            _done = true;
            Run.AskWallHint(false);
            return;
        }
        Run.AskWallHint(true);
    }

    /// <summary>
    /// The next wall when it is at most <paramref name="within"/> road units ahead and at least as tall as the
    /// tower standing before it (the whole tower would be lost on it); else -1. The rollercoaster's last wall
    /// trims nothing and never counts.
    /// </summary>
    public static int TallWallAhead(RunState run, LevelView g, float within)
    {
        int w = run.curLevel;
        if (w >= g.cutOffD.Count || w >= g.cutOffHeight.Count || run.theChain.Count == 0) return -1;
        if (g.rollerReq >= 1 && w == g.cutOffHeight.Count - 1) return -1;
        float ahead = g.cutOffD[w] - run.ballD;
        if (ahead < 0 || ahead > within) return -1;
        float step = g.cutOffHeight[w] - (w > 0 ? g.cutOffHeight[w - 1] : 0f);
        float tower = 0;
        foreach (var c in run.theChain)
            if (c != null) tower += c.height;
        return step >= tower - Tower.TopTolerance ? w : -1;
    }
}
