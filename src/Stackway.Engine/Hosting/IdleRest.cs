namespace Stackway.Engine.Hosting;

/// <summary>
/// Decides, frame by frame, whether a still screen needs drawing again. The game says when its picture
/// does not change (<see cref="WindowControls.ScreenStill"/>); input and the settle time after it keep
/// frames coming, so a press shows at once and its animation plays out. At rest the last frame stays on
/// screen and is drawn again now and then, for a window uncovered or moved meanwhile.
/// </summary>
public sealed class IdleRest
{
    /// <summary>Frames keep being drawn this long after the screen was last busy (a press, a fade).</summary>
    public double SettleSeconds = 0.5;
    /// <summary>At rest, one frame in this long is drawn all the same.</summary>
    public double RedrawSeconds = 0.5;

    private double _busyAt = double.NegativeInfinity, _drawnAt = double.NegativeInfinity;

    /// <summary>Whether to draw the frame at <paramref name="now"/> (seconds); <paramref name="busy"/> is input or a change the game did not call still.</summary>
    public bool ShouldDraw(double now, bool still, bool busy)
    {
        if (!still || busy) _busyAt = now;
        bool draw = now - _busyAt < SettleSeconds || now - _drawnAt >= RedrawSeconds;
        if (draw) _drawnAt = now;
        return draw;
    }

    /// <summary>The next frame is drawn whatever the screen says (a resize, a screenshot).</summary>
    public void Wake(double now) => _busyAt = now;
}
