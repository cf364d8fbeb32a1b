using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Paths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.Level;

/// <summary>
/// Carries the tower along the road at the level's speed while the game phase is on, hops on a tap, wins at the goal
/// distance. The run replaces it.
/// </summary>
public sealed class RunPreview : Component
{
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
        level.ballD = MathF.Min(level.goalD, level.ballD + level.speed * Time.DeltaTime);
        if (_hop >= 0)
        {
            _hop += Time.DeltaTime / HopTime;
            if (_hop >= 1) _hop = -1;
        }
        if (level.ballD >= level.goalD)
        {
            _finished = true;
            GameManager.Instance.SaveChain(-1);
            GameManager.Instance.OnWin(level.finishKind switch
            {
                GameBehaviour.FinishKind.LongJump => "long_jump_plat",
                GameBehaviour.FinishKind.Rollercoaster => "rollercoaster",
                _ => "stairs",
            });
        }
    }

    protected override void LateUpdate()
    {
        var level = GameBehaviour.Instance;
        if (level?.theBall == null) return;
        var (pos, rot) = Place(level);
        float hop = _hop >= 0 ? 4 * HopHeight * _hop * (1 - _hop) : 0;
        level.theBall.Transform.SetPositionAndRotation(pos + Vector3.UnitY * hop, rot);
    }

    /// <summary>Where the runner stands at its distance: on the path, raised to the tier it is on.</summary>
    private static (Vector3, Quaternion) Place(GameBehaviour level)
    {
        if (level.path == null) return (new Vector3(0, 0, level.ballD), Quaternion.Identity);
        float d = level.ballD;
        var p = level.path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
        var dir = level.path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
        dir.Y = 0;
        var rot = dir.LengthSquared() > 1e-6f ? Engine.Maths.MathX.LookRotation(Vector3.Normalize(dir)) : Quaternion.Identity;
        return (p + Vector3.UnitY * level.getPathHeightAtDistance(d), rot);
    }
}
