using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Animation;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Platform;
using Stackway.Scenes;
using Stackway.UI;
using Stackway.UI.Views;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.DevTools;

/// <summary>A developer view whose one button opens the publisher kit's cohort debug menu.</summary>
public sealed class DebugView : View<DebugView>
{
    public void OpenCohortDebugMenu() => Orbisk.Kit.ShowCohortDebugMenu();
}

/// <summary>Marks the button that opens the level-navigation view; it sits on a <see cref="Engine.UI.Button"/>.</summary>
public sealed class FakeABTestButton : Component
{
}

/// <summary>
/// The level-navigation view: previous and next level, and the memory check. It removes itself (and its
/// opening button) the moment it is made, so players never reach it; its actions stay callable.
/// </summary>
public sealed class FakeABtestsView : ViewScript<FakeABtestsView>
{
    public static FakeABtestsView? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    private static readonly GameLocal<FakeABtestsView?> InstanceSlot = new();

    /// <summary>The button that would open this view.</summary>
    public GameObject? openDebugButton;

    protected override void Awake()
    {
        if (openDebugButton != null) GameObject.Destroy(openDebugButton);
        GameObject.Destroy(GameObject);
        instance = this;
        base.Awake();
    }

    public override void Show()
    {
        base.Show();
        Orbisk.HideCrossPromo();
    }

    public override void Hide()
    {
        base.Hide();
        // showing a menu that already shows would restart its fade
        if (MenuView.Instance is { Visible: false } menu) menu.Show();
    }

    public void PreviousLevel() => StepLevel(-1);
    public void NextLevel() => StepLevel(1);
    public void MemoryLeakCheck() => MemoryCheck.Run();

    /// <summary>Moves the player's level by <paramref name="by"/> (within 0 and the cap), saves, and opens the level scene.</summary>
    public static void StepLevel(int by)
    {
        GameData.data.level = Math.Clamp(GameData.data.level + by, 0, GameData.MaxLevel);
        Progress.Current.Save(SavePoint.LevelChosen);
        SceneLoader.Instance?.LoadScene(GameScenes.Main, false);
    }
}

/// <summary>Removes its own object when it is made.</summary>
public sealed class ForcePreloader : Component
{
    protected override void Awake() => GameObject.Destroy(GameObject);
}

/// <summary>On a trigger volume: scenery tagged "Environment" that enters it is switched off; anything else stays.</summary>
public sealed class EnvironmentDistViewer : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(LevelManager.EnvironmentTag)) other.GameObject.SetActive(false);
    }
}

/// <summary>Turns its object about its own up axis.</summary>
public sealed class RotateBehaviour : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    protected override void Update() =>
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Time.DeltaTime * MathF.PI / 180f);
}

/// <summary>On an animation state: entering it destroys the animated object once the state's length has passed.</summary>
public sealed class DestroyOnExit : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) =>
        GameObject.Destroy(animator.GameObject, info.State?.Length ?? 0);
}
