using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stackway.Character;
using Stackway.Engine.Hosting;
using Stackway.Engine.Maths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Bench;

/// <summary>
/// 30 knocked-off characters falling onto a road segment beside a 40-character animated tower: one
/// frame while they fall and tumble, and one once they lie frozen (the run's frame budget is 1 ms).
/// </summary>
[MemoryDiagnoser]
public class RagdollBench
{
    [Params(false, true)]
    public bool AtRest;

    private HeadlessHost _host;
    private readonly List<Ball> _fallen = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        PhysicsWorld.Instance.Enabled = true;
        _host = new HeadlessHost();
        var a = LevelTemplates.Create();
        var road = new GameObject("RoadSegment");
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.05f, 0), new Vector3(3.1f, 0.1f, 8f), Color.White);
        road.AddComponent<MeshCollider>().sharedMesh = b.ToMesh("bench road");
        Tower(a, 40, new Vector3(0, 0, -6));
        for (int i = 0; i < 30; i++)
        {
            var ball = a.ballPrefabs[i % LevelTemplates.SkinCount].Instantiate(
                new Vector3((i % 5 - 2) * 0.5f, 0.4f + 0.34f * (i / 5), (i % 3 - 1) * 1.5f), MathX.Euler(0, i * 37f, 0)).GetComponent<Ball>();
            _fallen.Add(ball);
        }
        _host.Frame();
        // falling: they never settle, so every frame measured is one of tumbling bodies
        if (!AtRest) foreach (var f in _fallen) f.me.GetComponent<BodyRest>().Enabled = false;
        Drop();
        if (AtRest) _host.StepUntil(() => _fallen.All(f => f.me.GetComponent<BodyRest>().Frozen), 1200);
        _frame = 0;
    }

    private static void Tower(LevelAssets a, int n, Vector3 at)
    {
        Ball below = null;
        for (int i = 0; i < n; i++)
        {
            var ball = a.ballPrefabs[i % LevelTemplates.SkinCount].Instantiate(at + Vector3.UnitY * 0.34f * i, Quaternion.Identity).GetComponent<Ball>();
            if (below != null) ball.Transform.SetParent(below.Transform);
            ball.EnableAnimators();
            ball.m_Animator.SetTrigger(i == 0 ? "run" : "wobble");
            ball.m_Animator.SetFloat("wobbleOffset", i * 0.13f % 1f);
            below = ball;
        }
    }

    private void Drop()
    {
        int k = 0;
        foreach (var f in _fallen)
        {
            f.EnableRagdoll();
            f.pelvis.AddImpulse(new Vector3((k % 3 - 1) * 4f, 3f, (k % 2) * 3f));
            k++;
        }
    }

    /// <summary>One frame. Falling: the drop starts over every 2 s, so the bodies keep tumbling.</summary>
    [Benchmark]
    public void Frame()
    {
        if (!AtRest && ++_frame % 120 == 0)
        {
            foreach (var f in _fallen)
                foreach (var rb in f.me.GetComponentsInChildren<Rigidbody>())
                    rb.AddImpulse(new Vector3(0, 3f * rb.mass, 0));
        }
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}

/// <summary>The body poses alone: 40 animated characters, some fading between states, some crouching.</summary>
[MemoryDiagnoser]
public class BodyPoseBench
{
    private HeadlessHost _host;
    private readonly List<Ball> _balls = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        PhysicsWorld.Instance.Enabled = true;
        _host = new HeadlessHost();
        var a = LevelTemplates.Create();
        for (int i = 0; i < 40; i++)
        {
            var ball = a.ballPrefabs[i % LevelTemplates.SkinCount].Instantiate(new Vector3(i * 0.3f, 0, 0), Quaternion.Identity).GetComponent<Ball>();
            ball.EnableAnimators();
            ball.m_Animator.SetTrigger(BodyMachine.Triggers[i % BodyMachine.Triggers.Length]);
            ball.m_Animator.SetFloat("crouchPct", i % 4 == 0 ? 0.5f : 0f);
            _balls.Add(ball);
        }
        _host.RunFrames(10);
    }

    /// <summary>One frame; every 10th frame a quarter of them change state, so fades run too.</summary>
    [Benchmark]
    public void Frame()
    {
        if (++_frame % 10 == 0)
            for (int i = _frame / 10 % 4; i < _balls.Count; i += 4)
                _balls[i].m_Animator.SetTrigger(BodyMachine.Triggers[(i + _frame) % BodyMachine.Triggers.Length]);
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}
