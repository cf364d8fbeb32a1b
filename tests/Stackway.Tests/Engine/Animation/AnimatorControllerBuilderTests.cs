/*
 * Checks that AnimatorControllerBuilder.Build refuses faulty definitions with a telling message
 * and links a good one correctly. The first test runs once per row of Mistakes, and the second
 * inspects the layers, states, transitions and parameters of a finished controller.
 */
using Stackway.Engine.Animation;

namespace Stackway.Tests.Engine.Animation;

public sealed class AnimatorControllerBuilderTests
{
    /// <summary>
    /// Each row pairs a fragment of the expected message with a definition that provokes it.
    /// </summary>
    public static TheoryData<string, Action<AnimatorControllerBuilder>> Mistakes => new()
    {
        { "twice", b => b.Trigger("go").Bool("go").Layer("L", l => l.State("a")) },
        { "no layers", b => b.Trigger("go") },
        { "no states", b => b.Layer("L", _ => { }) },
        { "no state \"b\"", b => b.Trigger("go").Layer("L", l => l.State("a").To("b").If("go")) },
        { "no parameter \"go\"", b => b.Layer("L", l => l.State("a").To("a").If("go")) },
        { "does not apply", b => b.Float("x").Layer("L", l => l.State("a").To("b").If("x")) },
        { "does not apply", b => b.Float("x").Layer("L", l => l.State("a").To("b").Equals("x", 1)) },
        { "does not apply", b => b.Bool("x").Layer("L", l => l.State("a").To("b").Greater("x", 0)) },
        { "every frame", b => b.Layer("L", l => { l.State("a"); l.State("b"); l.Transition("a", "b"); }) },
        { "to-self", b => b.Trigger("go").Layer("L", l => l.State("a").To("a").If("go").CanTransitionToSelf()) },
        { "length", b => b.Layer("L", l => l.State("a").Length(0)) },
        { "not a float", b => b.Int("n").Layer("L", l => l.State("a").SpeedParameter("n")) },
        { "no state \"z\"", b => b.Layer("L", l => l.State("a")).Layer("M", l => l.Default("z").State("m")) },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Build_rejects_broken_definitions(string message, Action<AnimatorControllerBuilder> define)
    {
        var b = new AnimatorControllerBuilder("hero");
        // Runs outside Assert.Throws, so a definition that threw while being described would fail
        // the test: the mistake has to surface in Build.
        define(b);
        var e = Assert.Throws<InvalidOperationException>(() => b.Build());
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Build_resolves_forward_names_and_picks_the_default_state()
    {
        var c = new AnimatorControllerBuilder("control")
            .Trigger("move").Bool("fever")
            .Layer("Base", l =>
            {
                // Names both states before they are declared, so the names can only be resolved
                // once the layer is complete.
                l.Transition("idle", "moving").If("move");
                l.State("idle");
                l.State("moving").Loop();
            })
            .Layer("Jump", l =>
            {
                l.State("grounded");
                // Overrides the rule seen in the Base layer, where the first declared state,
                // "idle", becomes the default; here "grounded" comes first.
                l.State("feverGrounded").Default();
                l.FromAny("grounded").IfNot("fever");
            }, weight: 0f)
            .Build();

        var baseLayer = c.Layers[0];
        Assert.Equal("idle", baseLayer.DefaultState.Name);
        var t = Assert.Single(baseLayer.FindState("idle").Transitions);
        // Compares references: the transition must point at the layer's own state object, not at
        // an equal copy.
        Assert.Same(baseLayer.FindState("moving"), t.Destination);
        Assert.Equal("feverGrounded", c.Layers[1].DefaultState.Name);
        Assert.True(Assert.Single(c.Layers[1].AnyStateTransitions).IsAnyState);
        Assert.Equal(AnimatorParameterType.Bool, c.FindParameter("fever").Type);
    }
}
