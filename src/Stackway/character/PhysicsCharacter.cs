using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Scenes;
using Stackway.Engine.Timing;
using Stackway.Engine.Tweens;
using Stackway.Level;

namespace Stackway.Character;

/// <summary>
/// Optional sway of the tower: it leans back with speed and height and rocks from side to side, the
/// characters nearer the top the most. Only with the switch that asks for it.
/// </summary>
public class PhysicsCharacter : Component
{
    public float m_LerpSpeed = 2f;
    /// <summary>Degrees of side rock per character of the tower.</summary>
    public float m_RotationForeachCharacter = 3f;
    public Ease m_RotationEasing = Ease.OutCubic;
    public float m_TurnDuration = 5f;
    public float m_SpeedIntensity = 1f;
    public float m_SizeIntensity = 1f;
    /// <summary>The run whose tower sways; the scene hands it over.</summary>
    public RunState? Run;
    public Vector2 m_Dir;
    public List<Ball>? m_Chain;
    public Tween? m_Wave;

    protected override void Awake()
    {
        if (!Configs.LegacyABTests.ImprovePhysics) Destroy(GameObject);
    }

    protected override void Start()
    {
        BallMove.realSpeed = 0;
        m_Chain = Run?.theChain;
        GameManager.EventOnPlay += StartWave;
    }

    public void StartWave()
    {
        if (m_Wave != null) return;
        float r = m_RotationForeachCharacter;
        m_Wave = Tween.Value(r, -r, m_TurnDuration, v => m_Dir.Y = v).SetEase(m_RotationEasing).SetLoops(-1, LoopType.Yoyo);
    }

    public void StopWave()
    {
        m_Wave?.Kill();
        m_Wave = null;
    }

    public float GetSpeedRotation()
        => -(m_SizeIntensity * m_SpeedIntensity * BallMove.realSpeed * (m_Chain?.Count ?? 0));

    protected override void Update()
    {
        if (BallMove.realSpeed > 0) HumanRotation();
    }

    public void HumanRotation()
    {
        // the level may hand the state a new list
        if (Run != null) m_Chain = Run.theChain;
        if (m_Chain == null) return;
        int n = m_Chain.Count;
        bool still = m_Wave == null || n < 3 || (Run?.jumping ?? false);
        for (int i = n - 1; i >= 1; i--)
        {
            var character = m_Chain[i];
            if (character == null || character.IsDestroyed) continue;
            if (still) LerpCharacterRot(character, Quaternion.Identity, m_LerpSpeed);
            else LerpCharacterRot(character, MathX.Euler(GetSpeedRotation() / i, 0, m_Dir.Y * n / i), m_LerpSpeed * 0.5f);
        }
    }

    public void LerpCharacterRot(Ball character, Quaternion target, float lerpSpeed)
        => character.Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(character.Transform.Rotation, target, Math.Clamp(Time.DeltaTime * lerpSpeed, 0f, 1f)));

    protected override void OnDestroy()
    {
        StopWave();
        GameManager.EventOnPlay -= StartWave;
    }
}
