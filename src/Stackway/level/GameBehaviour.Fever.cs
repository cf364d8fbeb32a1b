using Stackway.Core;

namespace Stackway.Level;

public partial class GameBehaviour
{
    // the trail is the run's; it stops with the fever and with the win
    private void StopFeverTrail() => Run.FeverTrail?.Stop();

    private void OnFeverChanged(bool on)
    {
        Audio.GameSounds.Fever(on);
        if (!on) StopFeverTrail();
    }

    private void SubscribeFever()
    {
        GameManager.EventOnWin += StopFeverTrail;
        Run.FeverChanged += OnFeverChanged;
    }

    private void UnsubscribeFever()
    {
        GameManager.EventOnWin -= StopFeverTrail;
        Run.FeverChanged -= OnFeverChanged;
    }
}
