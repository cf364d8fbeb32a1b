using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Device;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.UI;

namespace Stackway.DevTools;

/// <summary>Development builds: W wins the running level at once, L loses it.</summary>
public sealed class DevKeys : Component
{
    // a field, not the constant, so release builds compile the branch without an unreachable-code warning
    private static readonly bool KeysOn = DeviceInfo.IsDevelopmentBuild;

    private bool _running;

    protected override void Awake()
    {
        GameManager.EventOnPlay += OnRun;
        GameManager.EventOnRetry += OnRun;
        GameManager.EventOnWin += OnEnd;
        GameManager.EventOnDefeat += OnDefeat;
    }

    protected override void OnDestroy()
    {
        GameManager.EventOnPlay -= OnRun;
        GameManager.EventOnRetry -= OnRun;
        GameManager.EventOnWin -= OnEnd;
        GameManager.EventOnDefeat -= OnDefeat;
    }

    // a revived run plays on in the end screen's phase, so the run's own events say when keys apply
    private void OnRun() => _running = true;
    private void OnEnd() => _running = false;
    private void OnDefeat(bool alreadyLost) => _running = false;

    protected override void Update()
    {
        if (!KeysOn || !_running || DevCamera.Active) return;
        var flow = GameManager.Instance;
        if (flow == null) return;
        if (GameInput.GetKeyDown(Key.W)) Win(flow);
        else if (GameInput.GetKeyDown(Key.L)) DetectObstacle.RaiseObstacleHit();
    }

    /// <summary>Ends the run as the time finish does: a runner left running would lose the won level behind the reward screen.</summary>
    private static void Win(GameManager flow)
    {
        if (GameBehaviour.Instance?.theBall is { } runner)
        {
            runner.LaunchTriggerState("complete");
            // a jump still on its way would land on a stack, whose bottom then runs on
            runner.LaunchTriggerState("groundLock");
            runner.m_Animator?.SetTrigger("dance");
        }
        flow.SaveChain(-1);
        flow.OnWin("stairs");
        InGameView.Instance?.HideFever();
    }
}
