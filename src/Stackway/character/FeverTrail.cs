using System.Numerics;
using Stackway.Effects;
using Stackway.Engine.Scenes;

namespace Stackway.Character;

/// <summary>The fever trail of one run: under the runner, as tall as the tower and denser for a taller one.</summary>
public sealed class FeverTrail
{
    private readonly RunState _run;
    private readonly Func<Template?> _prefab;
    private readonly Func<float> _ballHeight;
    private ParticleEffect? _effect;

    /// <param name="prefab">What the trail is made from, asked on first use (the level's templates come after it wakes).</param>
    /// <param name="ballHeight">Height of one character.</param>
    public FeverTrail(RunState run, Func<Template?> prefab, Func<float> ballHeight)
    {
        _run = run;
        _prefab = prefab;
        _ballHeight = ballHeight;
    }

    /// <summary>The trail, made on first use at the scene root.</summary>
    public ParticleEffect? Effect
    {
        get
        {
            if ((_effect == null || _effect.IsDestroyed) && _prefab() is { } prefab)
                _effect = prefab.Instantiate().GetComponent<ParticleEffect>();
            return _effect;
        }
    }

    /// <summary>Puts the trail under the runner and sizes it to the tower.</summary>
    public void Place()
    {
        var trail = Effect;
        var runner = _run.theBall;
        if (trail == null || runner == null) return;
        trail.Transform.SetParent(runner.Transform, false);
        trail.Transform.LocalPosition = Vector3.Zero;
        var main = trail.Main;
        if (main == null) return;
        int n = _run.theChain.Count;
        float b = _ballHeight();
        main.ShapeScale = new Vector3(0.5f * b * n, 1, 1);
        main.ShapePosition = new Vector3(0, 0.5f * b * n, 0);
        main.RateOverTime = 10f * n;
    }

    public void Stop()
    {
        if (_effect != null && !_effect.IsDestroyed) _effect.Stop();
    }
}
