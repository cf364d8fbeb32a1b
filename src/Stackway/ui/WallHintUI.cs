using Stackway.Character;
using Stackway.Engine.UI;

namespace Stackway.UI;

/// <summary>"Grow your tower to get over the wall!" as the first wall taller than the tower comes into view.</summary>
public class WallHintUI : RunHint<WallHintUI>
{
    public const string MessageKey = "TUTORIAL_WALL_ID";

    protected override void Awake()
    {
        if (Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Build(MessageKey, finger: false);
    }

    // the caption is about the wall: it leaves it in sight
    protected override void KeepClear(Canvas canvas, RunState run, List<UiRect> keep)
    {
        if (run.Level is { } g && WallHint.CaptionWall >= 0) keep.AddRange(ScreenColumn.Wall(canvas, g, WallHint.CaptionWall));
    }

    protected override void Listen(RunState run, bool on)
    {
        if (on) run.WallHintAsked += Ask;
        else run.WallHintAsked -= Ask;
    }
}
