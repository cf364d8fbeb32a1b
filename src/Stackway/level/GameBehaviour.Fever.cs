/*
 * Keeps one fever trail, parented to the runner and sized from the chain's count at the moment it
 * is placed. A win or the end of fever stops it; the start of fever does nothing here, so callers
 * place it. Each SubscribeFever needs a matching UnsubscribeFever, or the handlers stay attached.
 */
using System.Numerics;
using Stackway.Core;
using Stackway.Effects;

namespace Stackway.Level;

public partial class GameBehaviour
{
    private ParticleEffect m_FeverTrail;

    /// <summary>The fever trail, made on first use at the scene root.</summary>
    public ParticleEffect FeverTrail
    {
        get
        {
            if ((m_FeverTrail == null || m_FeverTrail.IsDestroyed) && feverTrailPrefab != null)
                m_FeverTrail = feverTrailPrefab.Instantiate().GetComponent<ParticleEffect>();
            return m_FeverTrail;
        }
    }

    /// <summary>Puts the trail under the runner, as tall as the tower and denser for a taller one.</summary>
    public void PlaceFeverTrail()
    {
        var trail = FeverTrail;
        if (trail == null || theBall == null) return;
        trail.Transform.SetParent(theBall.Transform, false);
        trail.Transform.LocalPosition = Vector3.Zero;
        var main = trail.Main;
        if (main == null) return;
        int n = theChain.Count;
        float b = ballHeight;
        // Scale and centre height are both half the tower's height: 4 characters of height 0.5
        // give 1 and 1, at rate 40.
        main.ShapeScale = new Vector3(0.5f * b * n, 1, 1);
        main.ShapePosition = new Vector3(0, 0.5f * b * n, 0);
        main.RateOverTime = 10f * n;
    }

    public void StopFeverTrail()
    {
        // Reads the field, not the property, so stopping never creates a trail.
        if (m_FeverTrail != null && !m_FeverTrail.IsDestroyed) m_FeverTrail.Stop();
    }

    private void OnFeverChanged(bool on)
    {
        if (!on) StopFeverTrail();
    }

    private void SubscribeFever()
    {
        GameManager.EventOnWin += StopFeverTrail;
        Run.FeverChanged += OnFeverChanged;
    }

    private void UnsubscribeFever()
    {
        GameManager.EventOnWin -= StopFeverTrail;
        Run.FeverChanged -= OnFeverChanged;
    }
}
