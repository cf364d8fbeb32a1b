using System.Numerics;
using Stackway.Effects;
using Stackway.Engine.Animation;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>The broken copy of an obstacle: loose pieces that the tower throws when it runs through.</summary>
public class BreakWall : Component
{
    /// <summary>Seconds the pieces stay before the copy goes away.</summary>
    public const float LifeAfterHit = 2f;

    public List<Rigidbody> m_PartContent = new();
    public float m_ImpulseForce = 1f;
    public float m_TorqueForce = 1f;
    public ParticleEffect? m_ParticlesImpact;
    public Animator? m_Animator;

    public bool IsBroken { get; private set; }

    /// <summary>The tower ran into the obstacle: the pieces fly away from <paramref name="target"/>.</summary>
    public void OnCollide(Transform? target)
    {
        if (IsBroken) return;
        IsBroken = true;
        GameBehaviour.Instance?.GetCameraEffect()?.Shake(0.25f, 0.25f, 20);
        if (m_Animator == null)
        {
            var away = Transform.Position - (target?.Position ?? Transform.Position);
            var dir = away.Length() > 1e-5f ? Vector3.Normalize(away) : Vector3.Zero;
            foreach (var piece in m_PartContent)
            {
                if (piece == null || piece.IsDestroyed) continue;
                piece.isKinematic = false;
                piece.AddForce(dir * m_ImpulseForce, ForceMode.Impulse);
                piece.AddTorque(dir * m_TorqueForce, ForceMode.Impulse);
            }
        }
        else m_Animator.SetTrigger("Break");
        m_ParticlesImpact?.Play();
        Destroy(GameObject, LifeAfterHit);
    }

    /// <summary>Gives the pieces, in order, the look of the model they replace; stops at the first without a renderer.</summary>
    public void SetupMaterials(Material material)
    {
        foreach (var piece in m_PartContent)
        {
            var r = piece?.GetComponent<MeshRenderer>();
            if (r == null) return;
            r.Material = material;
        }
    }
}
