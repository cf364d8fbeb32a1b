/*
 * Checks how Camera.Main picks a camera: a tagged camera that is on beats an untagged one, and
 * within each group the first created wins. One test takes a single scene through tag, parent,
 * enable and destroy changes, the other reads Camera.Main from Awake during a scene load. Both
 * build a HeadlessHost before any GameObject.
 */
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Engine.Rendering;

public class CameraTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    [Fact]
    public void Main_is_the_tagged_camera_that_is_on_else_the_first_one_on()
    {
        _ = new HeadlessHost();
        Assert.Null(Camera.Main);
        var a = new GameObject("a").AddComponent<Camera>();
        var holder = new GameObject("holder");
        var b = new GameObject("b", holder.Transform).AddComponent<Camera>();
        // enabled out of creation order: still the first created counts
        a.Enabled = false;
        a.Enabled = true;
        Assert.Same(a, Camera.Main);

        b.GameObject.Tag = Camera.MainCameraTag;
        var c = new GameObject("c") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(b, Camera.Main);
        // Deactivating the parent rules b out although b itself stays enabled, so the later tagged
        // c takes over.
        holder.SetActive(false);
        Assert.Same(c, Camera.Main);
        c.Enabled = false;
        // No tagged camera is on now, so the choice falls back to the untagged a.
        Assert.Same(a, Camera.Main);
        GameObject.DestroyImmediate(a.GameObject);
        Assert.Null(Camera.Main);
        holder.SetActive(true);
        Assert.Same(b, Camera.Main);
    }

    private sealed class AsksForTheCamera : Component
    {
        public Camera Seen;
        protected internal override void Awake() => Seen = Camera.Main;
    }

    [Fact]
    public void A_scene_component_waking_after_the_camera_already_finds_it()
    {
        var host = new HeadlessHost();
        AsksForTheCamera asker = null;
        SceneManager.Register("level", _ =>
        {
            // Must be created before the builder, whose Awake reads Camera.Main.
            new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            asker = new GameObject("builder").AddComponent<AsksForTheCamera>();
        });
        SceneManager.LoadSceneImmediate("level");
        Assert.NotNull(asker.Seen);
        Assert.Same(Camera.Main, asker.Seen);
        host.Frame();
    }
}
