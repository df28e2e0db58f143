/*
 * Checks that WorldCanvasOrder sorts world-space canvases from far to near for a given view and
 * projection. The canvases differ only in z, so the expected order can be read from their
 * positions.
 */
using System.Numerics;
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

public class WorldCanvasOrderTests : UITest
{
    private static Canvas At(float z, string name)
    {
        var obj = SceneObject.CreateUI(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        obj.Transform.LocalPosition = new Vector3(0f, 1f, z);
        return canvas;
    }

    [Fact]
    public void Farther_canvases_come_first_and_equal_depths_keep_their_order()
    {
        // a camera behind and above, looking down the road (+z), as the run camera does
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 8f, -10f), new Vector3(0f, 1f, 4f), Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.5625f, 0.1f, 500f);
        // The camera looks toward +z from z = -10, so a larger z is farther away: 3, then 0, then
        // -2. Gate and Twin share z = 3 and must keep their input order.
        var badge = At(0f, "Badge");
        var gate = At(3f, "Gate");
        var near = At(-2f, "Near");
        var twin = At(3f, "Twin");
        var order = new WorldCanvasOrder();
        var sorted = order.BackToFront([badge, gate, near, twin], view * proj);
        Assert.Equal(["Gate", "Twin", "Badge", "Near"], sorted.Select(c => c.SceneObject.Name));
        // the list is reused from one frame to the next
        Assert.Same(sorted, order.BackToFront([near, badge], view * proj));
        // The second call has replaced the contents of the list returned by the first, so a caller
        // must finish with one result before asking for the next.
        Assert.Equal(["Badge", "Near"], sorted.Select(c => c.SceneObject.Name));
    }
}
