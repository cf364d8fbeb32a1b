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

    protected override void Listen(RunState run, bool on)
    {
        if (on) run.HopTapAsked += Ask;
        else run.HopTapAsked -= Ask;
    }
}
