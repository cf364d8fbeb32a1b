using Stackway.Character;
using Stackway.Core;

namespace Stackway.UI;

/// <summary>The first level's "tap to jump" overlay, while the run slows down before a guide; on every other level it is removed at once.</summary>
public class TutorialUI : RunHint<TutorialUI>
{
    public const string MessageKey = "TUTORIAL_TAP_ID";

    protected override void Awake()
    {
        if (Instance != this || !Configs.Tutorial.active || GameData.data.level > 0)
        {
            Destroy(GameObject);
            return;
        }
        Build(MessageKey, finger: true);
    }

    protected override void Listen(RunState run, bool on)
    {
        if (on) run.TutorialTapAsked += Ask;
        else run.TutorialTapAsked -= Ask;
    }
}
