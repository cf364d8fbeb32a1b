using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;

namespace Stackway.Cameras;

/// <summary>
/// The main camera's own state machine; the views are its states. Game code never places the camera,
/// it sets these parameters: "mainMenu" (bool) switches between the menu and run views, "shop"/"follow"
/// go to the shop view and back to the run, "finish" orbits the tower, "longJump" follows the flung top
/// character, "ride" follows the rollercoaster's boxes and "freeze" stops the camera where the ride left it,
/// watching the boxes fly off. "fever" keeps the run view, which already lifts itself for fever jumps.
/// </summary>
public static class CameraMachine
{
    public const string Menu = "menu", Run = "run", Focus = "focus", Shop = "shop", Finish = "finish";
    public const string Ride = "ride", Freeze = "freeze";
    public const string LongJump = "longJump";

    /// <summary>Gives the main camera its state machine.</summary>
    /// <param name="finishOrbitSeconds">Seconds per unit of the finish view's normalised time (20° of orbit).</param>
    public static Animator Attach(GameObject camera, float finishOrbitSeconds = 1f)
    {
        var animator = camera.GetComponent<Animator>() ?? camera.AddComponent<Animator>();
        animator.Controller = Build(finishOrbitSeconds);
        return animator;
    }

    /// <summary>Points every view of the camera's state machine at <paramref name="run"/>.</summary>
    public static void Follow(Animator camera, Character.RunState run)
    {
        foreach (var view in camera.GetBehaviours<CameraState>()) view.Run = run;
    }

    /// <summary>Keeps the top of the tower in the run view under a band across the screen's top (see <see cref="FollowBall.TopBand"/>).</summary>
    public static void KeepUnder(Animator camera, Func<System.Numerics.Vector2, float> topBand)
    {
        foreach (var view in camera.GetBehaviours<FollowBall>()) view.TopBand = topBand;
    }

    internal static AnimatorController Build(float finishOrbitSeconds)
    {
        return new AnimatorControllerBuilder("Camera")
            .Bool("mainMenu")
            .Trigger("shop").Trigger("follow").Trigger("fever").Trigger("longJump").Trigger("finish").Trigger("ride").Trigger("freeze")
            .Layer("Base", l =>
            {
                l.State(Run, s => s.Default().Behaviour<FollowBall>());
                l.State(Menu, s => s.Behaviour<CameraMainMenu>());
                l.State(Focus, s => s.Behaviour<CameraFocus>());
                l.State(Shop, s => s.Behaviour<ShopCamera>());
                l.State(Finish, s => s.Length(finishOrbitSeconds).Behaviour<CameraToGoal>());
                l.State(Ride, s => s.Behaviour<FollowBox>());
                l.State(Freeze);
                l.State(LongJump, s => s.Behaviour<LongJumpFollow>());

                l.Transition(Run, Menu).If("mainMenu");
                l.Transition(Menu, Run).IfNot("mainMenu");
                // the shop opens from the menu or the run and always hands back to the run view,
                // which goes on to the menu while the menu is still up
                l.Transition(Menu, Shop).If("shop");
                l.Transition(Run, Shop).If("shop");
                l.Transition(Shop, Run).If("follow");
                // the run's endings win from wherever the camera is
                l.FromAny(Finish).If("finish");
                l.FromAny(LongJump).If("longJump");
                l.FromAny(Ride).If("ride");
                l.FromAny(Freeze).If("freeze");
            })
            .Build();
    }
}
