using System.Numerics;
using Tallyvale.Desktop.Graphics;

namespace Tallyvale.Desktop.Tests.Rendering;

public class GroundShadowTests
{
    [Theory]
    // bottom, top, ground height → plane (NaN: no ground shadow)
    [InlineData(0f, 1f, 0f, 0f)]            // a figure on the road
    [InlineData(0.15f, 1.15f, 0f, 0f)]      // the same figure mid-hop: its shadow stays on the road
    [InlineData(-0.05f, 1f, 0f, 0f)]        // feet sunk a little into the road
    [InlineData(-0.2f, 2f, 0f, -0.2f)]      // a lamp on the lower ground beside the road
    [InlineData(-0.5f, 0f, 0f, -0.5f)]      // the road slab: under its own top, where the depth test hides it
    [InlineData(0f, 0.1f, 0.1f, float.NaN)] // a slab whose top is the ground
    [InlineData(0f, 0.01f, 0f, float.NaN)]  // a decal lying on the ground
    [InlineData(float.NaN, 1f, 0f, float.NaN)]
    public void Each_caster_casts_onto_the_ground_it_stands_on(float bottom, float top, float ground, float expected)
    {
        float? plane = GroundShadow.PlaneFor(bottom, top, ground);
        if (float.IsNaN(expected)) Assert.Null(plane);
        else Assert.Equal(expected, plane!.Value, 1e-6f);
    }

    [Fact]
    public void The_tint_turns_the_ground_in_full_sun_into_the_ground_in_shadow()
    {
        var sky = new Vector3(0.37f, 0.45f, 0.61f);
        var sun = new Vector3(1f, 0.9f, 0.74f) * 1.0625f;
        var dir = Vector3.Normalize(new Vector3(0.37f, -0.79f, 0.49f));
        const float strength = 0.55f;
        var tint = GroundShadow.Tint(sky, sun, dir, strength);
        // What the lit program gives ground facing up, in full sun and with the sun weakened by the shadow.
        float up = -dir.Y;
        var lit = sky + sun * up;
        var shaded = sky + sun * up * (1f - strength);
        Assert.Equal(shaded.X, lit.X * tint.X, 1e-5f);
        Assert.Equal(shaded.Y, lit.Y * tint.Y, 1e-5f);
        Assert.Equal(shaded.Z, lit.Z * tint.Z, 1e-5f);
    }

    [Theory]
    // sun height (y of the direction away from it), strength, ambient → expected tint in every channel
    [InlineData(-0.8f, 0f, 0.4f, 1f)]   // no shadow strength: nothing darkens
    [InlineData(0.5f, 1f, 0.4f, 1f)]    // a sun below the horizon lights nothing to take away
    [InlineData(-0.8f, 1f, 0f, 0f)]     // no ambient, full strength: black
    [InlineData(-0.8f, 1f, -1f, 1f)]    // no light at all: left alone, not divided by zero
    public void The_tint_stays_between_black_and_untouched(float sunY, float strength, float ambient, float expected)
    {
        var dir = new Vector3(0.3f, sunY, 0.2f);
        var sun = ambient < 0f ? Vector3.Zero : Vector3.One;
        var tint = GroundShadow.Tint(new Vector3(MathF.Max(ambient, 0f)), sun, dir, strength);
        Assert.Equal(new Vector3(expected), tint);
    }
}
