using System.Numerics;
using Stackway.Character;
using Stackway.Engine.Hosting;
using Stackway.Engine.UI;
using Stackway.UI;
using Color = Stackway.Engine.Rendering.Color;

namespace Stackway.Tests.Game.Character;

/// <summary>The hold-and-release control (switch NewControl) reads the pointer: only a press meant for the game counts.</summary>
public class ScreenInputTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Theory]
    // where the press lands, whether the hold and its release belong to the run
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AHoldIsTheRunsOnlyWhenItsPressMissedTheInterface(bool onButton, bool counts)
    {
        var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("Ui", 0);
        var button = UiBuild.Button("Button", canvas.Transform, "OK", Color.White, Color.White, () => { });
        button.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        host.Frame();
        var at = onButton ? RectTransform.Of(button.GameObject).ScreenRect.Center : new Vector2(20, 20);
        var input = ScreenInput.Shared;

        host.Input.PointerDown(at);
        host.Frame();
        host.Frame();
        Assert.Equal(counts, input.Held);
        host.Input.PointerUp();
        host.Frame();
        Assert.Equal(counts, input.Released);
    }
}
