using Stackway.Character;
using Stackway.Core;
using Stackway.Engine.Device;
using Stackway.Engine.Input;
using Stackway.Engine.Scenes;
using Stackway.UI;

namespace Stackway.DevTools;

/// <summary>
/// Every development key, in one place: the components that read them take them from here, and the
/// overlay and the README show this list.
/// </summary>
public static class DevKeyMap
{
    public const Key Win = Key.W;
    public const Key Lose = Key.L;
    public const Key FreeCamera = Key.F;
    public const Key Overlay = Key.F1;
    /// <summary>Held in the shop: a tap on a skin unlocks or locks it, opening the shop resets the skins, C adds coins.</summary>
    public const Key ShopModifier = Key.LeftAlt;
    public const Key ShopCoins = Key.C;
    /// <summary>The follow camera of the test scenes: F stops and resumes its following, Q and E circle it.</summary>
    public const Key FollowToggle = Key.F, CircleLeft = Key.Q, CircleRight = Key.E;

    /// <summary>What each key does, for the overlay and the README.</summary>
    public static readonly (string Keys, string Does)[] Help =
    {
        ("W", "win the running level"),
        ("L", "lose the running level"),
        ("F", "free camera (W/A/S/D or arrows, Q/E down/up, Shift, drag, wheel)"),
        ("Alt + C", "shop: 1000 coins"),
        ("Alt", "shop: a tap on a skin locks or unlocks it; held as it opens, resets skins"),
        ("F1", "developer overlay"),
    };
}

/// <summary>Development builds: W wins the running level at once, L loses it.</summary>
public sealed class DevKeys : Component
{
    // a field, not the constant, so release builds compile the branch without an unreachable-code warning
    private static readonly bool KeysOn = DeviceInfo.IsDevelopmentBuild;

    private bool _running;

    /// <summary>The run the keys end; the scene hands it over.</summary>
    public RunState Run = null!;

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
        if (GameInput.GetKeyDown(DevKeyMap.Win)) Win(flow, Run);
        else if (GameInput.GetKeyDown(DevKeyMap.Lose)) DetectObstacle.RaiseObstacleHit();
    }

    /// <summary>Ends the run as the time finish does: a runner left running would lose the won level behind the reward screen.</summary>
    private static void Win(GameManager flow, RunState run)
    {
        if (run?.theBall is { } runner)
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
