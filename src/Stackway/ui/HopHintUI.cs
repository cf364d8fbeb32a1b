using Stackway.Character;

namespace Stackway.UI;

/// <summary>"Tap to hop up!" while the run waits in front of the first wall a hop gets over whole.</summary>
public class HopHintUI : RunHint<HopHintUI>
{
    public const string MessageKey = "TUTORIAL_HOP_ID";

    protected override void Awake()
    {
        if (Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Build(MessageKey, finger: false);
    }

    // the caption points at the wall: it must leave it in sight
    protected override void KeepClear(Engine.UI.Canvas canvas, RunState run, List<Engine.UI.UiRect> keep)
    {
        if (run.Level is { } g && HopHint.LessonWall >= 0) keep.AddRange(ScreenColumn.Wall(canvas, g, HopHint.LessonWall));
    }

    protected override void Listen(RunState run, bool on)
    {
        if (on) run.HopTapAsked += Ask;
        else run.HopTapAsked -= Ask;
    }
}
