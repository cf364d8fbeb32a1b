using Stackway.Core;

namespace Stackway.UI;

/// <summary>The won-level screen. For now only its two ways on; the screens issue builds the view.</summary>
public class SuccessView : SingletonMB<SuccessView>
{
    /// <summary>Continue at once, without waiting for the player.</summary>
    public void ManualContinue() => GameManager.Instance.OnRestart(true);

    /// <summary>The continue button.</summary>
    public void OnContinueButton() => GameManager.Instance.OnRestart(true);
}
