/*
 * Checks that MyUtils.DisableChildRBs makes the bodies on an object and on its descendants
 * kinematic and turns off their collision detection, while a body elsewhere in the scene is left
 * alone.
 */
using Stackway.Core;
using Stackway.Engine.Hosting;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Game.Level;

public class DisableChildRBsTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Fact]
    public void Every_body_from_the_root_down_goes_kinematic_without_collisions()
    {
        new HeadlessHost();
        var root = new GameObject("root");
        var bare = new GameObject("bare", root.Transform); // no body of its own, but one below
        var deep = new GameObject("deep", bare.Transform).AddComponent<Rigidbody>();
        var own = root.AddComponent<Rigidbody>();
        var inactive = new GameObject("off", root.Transform);
        var hidden = inactive.AddComponent<Rigidbody>();
        // Switched off after its body is added: the search has to reach inactive objects too.
        inactive.SetActive(false);
        // Has no parent, so it serves as the control.
        var outside = new GameObject("outside").AddComponent<Rigidbody>();

        MyUtils.DisableChildRBs(root);

        foreach (var rb in new[] { own, deep, hidden })
            Assert.True(rb.isKinematic && !rb.detectCollisions, rb.Name);
        Assert.False(outside.isKinematic);
        Assert.True(outside.detectCollisions);
    }
}
