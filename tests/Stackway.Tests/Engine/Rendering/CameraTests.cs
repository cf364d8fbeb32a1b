using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Engine.Rendering;

[Collection("Global state")]
public class CameraTests
{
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
        holder.SetActive(false);
        Assert.Same(c, Camera.Main);
        c.Enabled = false;
        Assert.Same(a, Camera.Main);
        GameObject.DestroyImmediate(a.GameObject);
        Assert.Null(Camera.Main);
        holder.SetActive(true);
        Assert.Same(b, Camera.Main);
    }
}
