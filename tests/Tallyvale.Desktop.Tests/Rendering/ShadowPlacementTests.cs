/*
 * Checks the box that ShadowPlacement.For lays out for the shadow map of a camera's view. Its
 * texel grid must stay put in the world as the camera moves, Contains must accept casters by
 * centre and radius, and ViewProj must bring the view's focus into clip space. The tests share one
 * sun and one view direction, with the camera 8 above the ground.
 */
using System.Numerics;
using Tallyvale.Desktop.Graphics;

namespace Tallyvale.Desktop.Tests.Rendering;

public class ShadowPlacementTests
{
    private static readonly Vector3 Sun = new(-0.4f, -1f, 0.3f);
    private static readonly Vector3 Down = Vector3.Normalize(new Vector3(0f, -0.6f, 1f));

    [Theory]
    [InlineData(1024)]
    [InlineData(2048)]
    public void Small_camera_moves_shift_the_box_by_whole_texels_only(int mapSize)
    {
        var first = ShadowPlacement.For(Sun, new Vector3(0f, 8f, -6f), Down, 30f, mapSize);
        for (float dz = 0.003f; dz < 0.5f; dz += 0.0137f)
        {
            var moved = ShadowPlacement.For(Sun, new Vector3(0f, 8f, -6f + dz), Down, 30f, mapSize);
            // A fixed world point lands on the same texel grid in both maps.
            Vector3 a = Vector3.Transform(Vector3.Zero, first.View), b = Vector3.Transform(Vector3.Zero, moved.View);
            // The world origin's shift, counted in texels, has to be a whole number; a fraction
            // would make shadow edges crawl as the camera moves.
            float stepsX = (a.X - b.X) / first.Texel, stepsY = (a.Y - b.Y) / first.Texel;
            Assert.True(MathF.Abs(stepsX - MathF.Round(stepsX)) < 1e-2f && MathF.Abs(stepsY - MathF.Round(stepsY)) < 1e-2f,
                $"moved {dz}: {stepsX}, {stepsY} texels");
        }
    }

    [Theory]
    // Where the view meets the ground is inside; far behind the camera or high above the box is not.
    [InlineData(0f, 0f, 8f, 0.5f, true)]
    [InlineData(0f, 0f, -120f, 0.5f, false)]
    [InlineData(200f, 0f, 8f, 0.5f, false)]
    [InlineData(200f, 0f, 8f, 500f, true)]
    public void The_box_holds_what_can_cast_into_the_view(float x, float y, float z, float r, bool inside)
    {
        var box = ShadowPlacement.For(Sun, new Vector3(0f, 8f, -6f), Down, 30f, 1024);
        // The point 200 to the side is out with radius 0.5 but in with radius 500, so a large
        // caster counts even when its centre is outside.
        Assert.Equal(inside, box.Contains(new Vector3(x, y, z), r));
    }

    [Fact]
    public void The_map_covers_the_focus_in_clip_space()
    {
        var box = ShadowPlacement.For(Sun, new Vector3(0f, 8f, -6f), Down, 30f, 1024);
        // The view drops 0.6 for each 1 forward, so from height 8 at z -6 it meets the ground near
        // z 7.3, close to this point.
        var clip = Vector4.Transform(new Vector4(0f, 0f, 8f, 1f), box.ViewProj);
        Assert.InRange(clip.X / clip.W, -1f, 1f);
        Assert.InRange(clip.Y / clip.W, -1f, 1f);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }
}
