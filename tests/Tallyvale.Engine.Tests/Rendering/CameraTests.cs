/*
 * Checks the camera's projection both ways and the shared rendering state that scene components
 * feed: the main camera, the renderer registry and the active sun. MakeCamera provides a known
 * view for the projection tests. The others change the enabled or active state of objects and
 * expect the shared state to follow at once, without stepping the Host.
 */
using System.Numerics;
using Tallyvale.Engine.Rendering;

// Not Tests.Rendering: that namespace would hide Tallyvale.Engine.Rendering from sibling test folders.
namespace Tallyvale.Engine.Tests;

public class CameraTests : EngineTest
{
    /// <summary>
    /// Looks at the origin from (0, 6, -8) on a 540 by 960 screen, so the origin projects to the
    /// centre (270, 480) at a depth of 10, the root of 36 + 64.
    /// </summary>
    private Camera MakeCamera()
    {
        Context.Screen.Width = 540;
        Context.Screen.Height = 960;
        var o = new SceneObject("Main Camera");
        var cam = o.AddComponent<Camera>();
        cam.IsMainCamera = true;
        o.Transform.Position = new Vector3(0, 6, -8);
        o.Transform.LookAt(Vector3.Zero);
        return cam;
    }

    [Fact]
    public void Plus_x_is_on_the_right_and_up_is_up_in_the_left_handed_world()
    {
        var cam = MakeCamera();
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var left = cam.WorldToScreenPoint(new Vector3(-2, 0, 0));
        var high = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.True(right.X > centre.X && left.X < centre.X);
        Assert.True(high.Y > centre.Y);
        Assert.Equal(270f, centre.X, 1);
        Assert.Equal(480f, centre.Y, 1);
        Assert.Equal(10f, centre.Z, 3);
    }

    [Fact]
    public void A_screen_ray_passes_through_the_point_it_came_from()
    {
        var cam = MakeCamera();
        var target = new Vector3(1.5f, 0.5f, 3f);
        var screen = cam.WorldToScreenPoint(target);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Drops the target perpendicularly onto the ray; this needs dir to have unit length. If
        // the ray passes through the target, both points coincide.
        var closest = origin + dir * Vector3.Dot(target - origin, dir);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
    }

    [Fact]
    public void Main_camera_follows_enable_and_disable()
    {
        var cam = MakeCamera();
        Assert.Same(cam, Camera.Main);
        cam.Enabled = false;
        Assert.Null(Camera.Main);
        // Enabled again first, so that destruction is tested on an active camera.
        cam.Enabled = true;
        SceneObject.DestroyImmediate(cam.SceneObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Registry_holds_only_renderers_in_the_active_hierarchy()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        var r = child.AddComponent<MeshRenderer>();
        var reg = RenderRegistry.Current;
        Assert.Contains(r, reg.Renderers);
        // Only the parent is switched; the renderer on the child must follow.
        parent.SetActive(false);
        Assert.DoesNotContain(r, reg.Renderers);
        parent.SetActive(true);
        Assert.Contains(r, reg.Renderers);
        SceneObject.DestroyImmediate(parent);
        Assert.Empty(reg.Renderers);
    }

    [Fact]
    public void Sun_falls_back_to_the_brightest_enabled_light()
    {
        var a = new SceneObject("A").AddComponent<Light>();
        var b = new SceneObject("B").AddComponent<Light>();
        a.Intensity = 0.5f;
        b.Intensity = 1.2f;
        var rs = RenderSettings.Current;
        Assert.Same(b, rs.ActiveSun);
        // An explicit sun wins although it is dimmer, but only while enabled: afterwards the
        // brightest light is chosen again.
        rs.Sun = a;
        Assert.Same(a, rs.ActiveSun);
        a.Enabled = false;
        Assert.Same(b, rs.ActiveSun);
    }
}
