using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Input;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Level;

/// <summary>
/// Moves the runner straight down the placeholder road while the game phase is on, hops on a tap, wins
/// at the goal distance, and keeps the main camera behind it. The run and the generated road replace it.
/// </summary>
public sealed class RunPreview : Component
{
    public float Speed = 7f;
    public Vector3 CameraOffset = new(0, 5f, -7f);
    public Vector3 CameraLookAhead = new(0, 1f, 5f);
    /// <summary>Hop height and length in seconds.</summary>
    public float HopHeight = 1.2f;
    public float HopTime = 0.5f;

    private float _hop = -1;
    private bool _finished;

    protected override void Update()
    {
        var fsm = FSMManager.Instance;
        var level = GameBehaviour.Instance;
        if (fsm == null || level == null || fsm.CurrentPhase != GamePhase.GAME || _finished) return;

        if (UI.GameTaps.Pressed && _hop < 0) _hop = 0;
        level.ballD = MathF.Min(level.goalD, level.ballD + Speed * Time.DeltaTime);
        float y = 0;
        if (_hop >= 0)
        {
            _hop += Time.DeltaTime / HopTime;
            if (_hop >= 1) _hop = -1;
            else y = 4 * HopHeight * _hop * (1 - _hop);
        }
        Transform.Position = new Vector3(0, y, level.ballD);

        if (level.ballD >= level.goalD)
        {
            _finished = true;
            GameManager.Instance.SaveChain(-1);
            GameManager.Instance.OnWin("stairs");
        }
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var p = Transform.Position;
        var ground = new Vector3(p.X, 0, p.Z);
        cam.Transform.Position = ground + CameraOffset;
        cam.Transform.LookAt(ground + CameraLookAhead);
    }
}
