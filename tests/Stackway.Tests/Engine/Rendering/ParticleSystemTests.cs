/*
 * Runs particle systems in a headless host and checks emission, lifetime, drawing and memory use.
 * Each test builds a host, then a system through the System helper, calls Play and steps frames of
 * 1/60 second, so frame counts below translate directly into seconds. A playing system is advanced
 * with the host's frames, and DrawFrame renders the main camera's view into a NullRenderBackend to
 * show what would be drawn. A system that has run out of particles drops out of both the ticking
 * and the drawing.
 */
using System.Numerics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering;
using Stackway.Engine.Rendering.Particles;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Engine.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so EnterNew runs once per test.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        Runtime.RethrowExceptions = true;
        return host;
    }

    /// <summary>
    /// Particles stand still and live 5 seconds unless setup, which runs last, says otherwise. The
    /// system is returned without being played, so the caller decides when emission starts.
    /// </summary>
    private static ParticleSystem System(Vector3 at, Action<ParticleSystem> setup = null)
    {
        var go = new GameObject("fx").At(at);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartLifetime = 5f;
        ps.StartSpeed = 0f;
        setup?.Invoke(ps);
        return ps;
    }

    /// <summary>
    /// Carries the main camera tag, so DrawMainCamera finds it without further set-up.
    /// </summary>
    private static Camera CameraAt(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag }.At(position);
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    private static List<DrawItem> DrawFrame()
    {
        var backend = new NullRenderBackend();
        backend.BeginFrame();
        SceneRenderer.DrawMainCamera(backend);
        var items = new List<DrawItem>(backend.DrawnItems);
        backend.EndFrame();
        return items;
    }

    /// <summary>
    /// The count is rate * frames / 60, for example 10 * 30 / 60 = 5. Every run is shorter than the
    /// 5 second lifetime, so no particle dies and the live count equals the total.
    /// </summary>
    [Theory]
    [InlineData(90f, 60, 90)]   // a tower of 6 on a bolt: 15 a second each
    [InlineData(15f, 60, 15)]
    [InlineData(10f, 30, 5)]    // half a second
    [InlineData(0f, 60, 0)]
    public void A_rate_emits_its_count_over_the_time_played(float rate, int frames, int expected)
    {
        var host = Host();
        var ps = System(Vector3.Zero, p => p.RateOverTime = rate);
        ps.Play();
        host.RunFrames(frames);
        Assert.Equal(expected, ps.EmittedTotal);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_the_particles_in_flight_finish()
    {
        var host = Host();
        var ps = System(Vector3.Zero, p => { p.RateOverTime = 60; p.StartLifetime = 1f; });
        ps.Play();
        host.RunFrames(30);
        int live = ps.ParticleCount;
        long emitted = ps.EmittedTotal;
        ps.Stop();
        Assert.False(ps.IsPlaying);
        // The oldest particle is now about 40 frames old, under its 60 frame lifetime, so the live
        // count must not drop yet.
        host.RunFrames(10);
        Assert.Equal(emitted, ps.EmittedTotal);
        Assert.Equal(live, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        Assert.True(ps.GetComponent<MeshRenderer>().Enabled);

        // Even the last particle emitted is about 70 frames old after this, so all have expired
        // and the renderer is switched off.
        host.RunFrames(60);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        Assert.False(ps.GetComponent<MeshRenderer>().Enabled);
    }

    [Fact]
    public void Idle_systems_are_neither_ticked_nor_drawn()
    {
        var host = Host();
        CameraAt(new Vector3(0, 0, -5), Vector3.Zero);
        var never = System(Vector3.Zero);
        // Emission is over after 0.1 seconds and the burst dies at 0.2, well inside the 30 frames
        // (0.5 seconds) that follow.
        var done = System(Vector3.Zero, p => { p.Bursts.Add(new ParticleBurst(0, 5)); p.Looping = false; p.Duration = 0.1f; p.StartLifetime = 0.2f; });
        done.Play();
        host.RunFrames(30);
        Assert.False(done.IsAlive);
        int version = done.Mesh.Version;

        host.RunFrames(30);
        Assert.Equal(0, ParticleFrameSystem.Instance.ActiveCount);
        // An unchanged version shows that the mesh was not rewritten while idle; the system that
        // was never played has not even created one.
        Assert.Equal(version, done.Mesh.Version);
        Assert.Null(never.Mesh);
        Assert.Empty(DrawFrame());
    }

    [Fact]
    public void All_live_particles_draw_as_one_blended_mesh_of_quads_facing_the_camera()
    {
        var host = Host();
        var cam = CameraAt(new Vector3(3, 2, -6), new Vector3(0, 1, 0));
        var ps = System(new Vector3(0, 1, 0), p => { p.Bursts.Add(new ParticleBurst(0, 40)); p.ShapeScale = Vector3.One; p.Looping = false; });
        ps.Play();
        host.RunFrames(2);

        var items = DrawFrame();
        var item = Assert.Single(items);
        Assert.Same(ps.Mesh, item.Mesh);
        Assert.True(item.Material.IsTransparent);
        var mesh = ps.Mesh;
        var idx = mesh.GetIndices(0);
        int faces = 0;
        // 40 quads of 6 indices each. The bound is the number of live particles, not idx.Length,
        // so entries past them are not looked at.
        for (int i = 0; i < 40 * 6; i += 3)
        {
            var a = Vector3.Transform(mesh.Vertices[idx[i]], item.World);
            var b = Vector3.Transform(mesh.Vertices[idx[i + 1]], item.World);
            var c = Vector3.Transform(mesh.Vertices[idx[i + 2]], item.World);
            var normal = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(normal, cam.Transform.Position - a) > 0, "a particle turns its back to the camera");
            faces++;
        }
        Assert.Equal(80, faces);
    }

    [Fact]
    public void Particles_leave_the_box_shape_and_stay_behind_in_world_space()
    {
        var host = Host();
        var ps = System(new Vector3(2, 0, 10), p =>
        {
            p.RateOverTime = 120;
            p.ShapeScale = new Vector3(1.02f, 1, 1);
            p.ShapePosition = new Vector3(0, 1.02f, 0);
        });
        ps.Play();
        host.RunFrames(10);
        foreach (var p in ps.Particles)
        {
            // The box is centred at (2, 1.02, 10), the object's position plus ShapePosition. Half
            // of 1.02 on either side gives x from 1.49 to 2.51.
            Assert.InRange(p.Position.X, 1.49f, 2.51f);
            Assert.InRange(p.Position.Y, 0.52f, 1.52f);
            Assert.InRange(p.Position.Z, 9.5f, 10.5f);
        }
        int before = ps.ParticleCount;
        ps.Transform.Position += new Vector3(0, 0, 20);
        host.RunFrames(1);
        int behind = 0;
        // The emitter is now at z = 30, so new particles start near 29.5 or beyond while older
        // ones remain at 10.5 or less; 11 separates the two.
        foreach (var p in ps.Particles) if (p.Position.Z < 11) behind++;
        Assert.Equal(before, behind);
    }

    [Fact]
    public void A_one_shot_fires_its_bursts_once_and_a_loop_repeats_them()
    {
        var host = Host();
        var once = System(Vector3.Zero, p => { p.Looping = false; p.Duration = 0.5f; p.Bursts.Add(new ParticleBurst(0, 10)); p.Bursts.Add(new ParticleBurst(0.25f, 5)); });
        var loop = System(Vector3.Zero, p => { p.Looping = true; p.Duration = 0.5f; p.Bursts.Add(new ParticleBurst(0, 10)); });
        once.Play();
        loop.Play();
        // A burst at time 0 fires inside Play, before any frame has run.
        Assert.Equal(10, once.EmittedTotal);
        host.RunFrames(60);
        Assert.Equal(15, once.EmittedTotal);
        Assert.False(once.IsPlaying);
        // One second covers two loops of 0.5 seconds, with bursts at 0, 0.5 and 1: 3 * 10 = 30.
        Assert.Equal(30, loop.EmittedTotal);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void Clear_and_deactivation_drop_every_particle()
    {
        var host = Host();
        var ps = System(Vector3.Zero, p => p.RateOverTime = 60);
        ps.Play();
        host.RunFrames(20);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // Clear removes the particles but emission goes on, unlike deactivation, which also takes
        // the system off the active list.
        Assert.True(ps.IsPlaying);
        host.RunFrames(20);
        Assert.True(ps.ParticleCount > 0);

        ps.GameObject.SetActive(false);
        Assert.False(ps.IsAlive);
        Assert.Equal(0, ParticleFrameSystem.Instance.ActiveCount);
        ps.GameObject.SetActive(true);
        ps.Play();
        host.RunFrames(1);
        // One frame at 60 a second yields one particle, so nothing survived from before the
        // deactivation.
        Assert.Equal(1, ps.ParticleCount);
    }

    [Fact]
    public void A_warm_system_allocates_nothing_per_frame()
    {
        var host = Host();
        CameraAt(new Vector3(0, 0, -5), Vector3.Zero);
        var ps = System(Vector3.Zero, p => { p.RateOverTime = 100; p.StartLifetime = 0.5f; p.Soft = true; });
        ps.Play();
        // Two seconds are four lifetimes, enough for the particle count to level off before
        // allocations are measured.
        host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Tick is called directly, so allocations by the host's frame loop stay out of the
        // measurement.
        for (int i = 0; i < 120; i++) ps.Tick(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The steady count is 100 a second * 0.5 seconds = 50, with some room for timing.
        Assert.InRange(ps.ParticleCount, 40, 60);
    }
}
