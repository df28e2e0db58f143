/*
 * Tests the particle effects, the camera, the lighting and the post-processing on the headless
 * engine that the WorldTest base provides. The particle tests create an Effects component, call
 * its burst methods and inspect the live particles straight away, mostly without stepping the
 * host. The scene tests call the SceneSetup and PostFx methods and then read the camera, light,
 * render settings and registry they changed. Several of these results sit behind static accessors
 * such as Effects.Instance and Camera.Main, so two tests also check that the effects instance goes
 * away with its object or its context.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Particles;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class EffectsAndSceneTests : WorldTest
{
    /// <summary>
    /// Puts the component on a fresh object; adding it is enough to create the three particle
    /// systems and set Effects.Instance, as the tests read both with no step between.
    /// </summary>
    private Effects NewEffects() => new SceneObject("GameManager").AddComponent<Effects>();

    [Fact]
    public void A_red_poof_starts_lightened_toward_white_in_eight_bits()
    {
        var fx = NewEffects();
        // Green and blue start at 0 and move 0.35 of the way to 1: 0.35 × 255 = 89.25, stored as
        // 89. Red is already 1 and stays there.
        fx.Poof(new Vector3(1, 0, 5), new Color(1, 0, 0, 1), 12);
        var ps = fx.PoofSystem;
        Assert.Equal(12, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(1f, p.StartColor.R);
            Assert.Equal(89 / 255f, p.StartColor.G, 6);   // 0.35 × 255 rounded
            Assert.Equal(89 / 255f, p.StartColor.B, 6);
            Assert.Equal(1f, p.StartColor.A);
            // The poof sphere has radius 0.2, so no particle may start farther than that from the
            // requested point; the small extra absorbs float error.
            Assert.True(Vector3.Distance(p.Position, new Vector3(1, 0, 5)) <= 0.2f + 1e-4f);
        }
    }

    [Fact]
    public void Sparkle_colours_are_clamped_to_eight_bits()
    {
        var fx = NewEffects();
        // Red 2.6 is cut to 1. Green 0.5 × 255 = 127.5 becomes 128 and blue 0.1 × 255 = 25.5
        // becomes 26, so truncating instead of rounding would fail here.
        fx.Sparkle(Vector3.Zero, new Color(2.6f, 0.5f, 0.1f, 1f), 5);
        foreach (var p in fx.SparkleSystem.Particles)
            Assert.Equal(new Color(1f, 128 / 255f, 26 / 255f, 1f), p.StartColor);
    }

    [Fact]
    public void Confetti_bursts_add_up_until_the_cap()
    {
        var fx = NewEffects();
        Assert.Same(fx, Effects.Instance);
        fx.Confetti(new Vector3(0, 1, 0), 250);
        fx.Confetti(new Vector3(0, 1, 0), 250);
        Assert.Equal(500, fx.ConfettiSystem.ParticleCount);
        // With 500 alive and a cap of 600, 100 of these 250 fit and the rest are dropped; older
        // particles are not replaced to make room.
        fx.Confetti(new Vector3(0, 1, 0), 250);
        Assert.Equal(600, fx.ConfettiSystem.ParticleCount);
        // Confetti flies upward out of the cone and takes the palette's colours.
        var allowed = new[] { Palette.UiYellow, Palette.UiGreen, Palette.UiBlue, Palette.CurbA, Palette.UiPurple };
        foreach (var p in fx.ConfettiSystem.Particles)
        {
            // The cone is turned -90 degrees about X so that it opens upward; with another
            // rotation some particles would start level or downward.
            Assert.True(p.Velocity.Y > 0f);
            Assert.InRange(p.Velocity.Length(), 6f, 11f);
            Assert.InRange(p.Lifetime, 1f, 1.6f);
            Assert.InRange(p.StartSize.Y, 0.03f, 0.05f);
            Assert.Equal(1f, p.StartColor.A);
            Assert.InRange(p.StartColor.R, 0.13f, 1f);
        }
    }

    [Fact]
    public void Particle_systems_follow_the_table()
    {
        var fx = NewEffects();
        var c = fx.ConfettiSystem;
        var poof = fx.PoofSystem;
        var s = fx.SparkleSystem;
        // Names, caps and gravity values are compared in one fixed order: confetti, poof, sparkle.
        Assert.Equal(new[] { "Confetti", "Poof", "Sparkle" }, new[] { c, poof, s }.Select(x => x.SceneObject.Name));
        Assert.Equal(new[] { 600, 400, 300 }, new[] { c, poof, s }.Select(x => x.MaxParticles));
        foreach (var ps in new[] { c, poof, s })
        {
            Assert.Same(fx.Transform, ps.Transform.Parent);
            // The systems keep playing and looping but emit nothing by themselves, because the
            // rate is 0. Particles come from the burst calls, and a looping system stays ready for
            // the next one.
            Assert.True(ps.IsPlaying);
            Assert.True(ps.Loop);
            Assert.False(ps.PlayOnAwake);
            Assert.Equal(0f, ps.RateOverTime);
            Assert.Equal(ParticleSimulationSpace.World, ps.SimulationSpace);
        }
        Assert.Equal((1.3f, -0.2f, 0.3f), (c.GravityModifier, poof.GravityModifier, s.GravityModifier));
        // A tuple comparison checks type, angle, radius and rotation in one go, so a failure
        // prints the whole shape.
        Assert.Equal((ParticleShapeType.Cone, 38f, 0.6f, new Vector3(-90, 0, 0)), (c.Shape.Type, c.Shape.Angle, c.Shape.Radius, c.Shape.Rotation));
        Assert.Equal((ParticleShapeType.Sphere, 0.2f), (poof.Shape.Type, poof.Shape.Radius));
        Assert.Equal((ParticleShapeType.Sphere, 0.5f), (s.Shape.Type, s.Shape.Radius));
        Assert.Equal(ParticleRenderMode.Mesh, c.RenderMode);
        Assert.Same(MeshLib.Cube, c.Mesh);
        Assert.Equal(MaterialKind.Transparent, c.Material!.Kind);
        Assert.Equal(ParticleRenderMode.Billboard, poof.RenderMode);
        Assert.Same(MaterialLib.SoftCircle, poof.Material!.MainTexture);
        // Confetti is the one that spins and poof the one that fades by colour; a flag switched on
        // for another system fails here.
        Assert.True(c.RotationOverLifetimeEnabled && !poof.RotationOverLifetimeEnabled && !s.RotationOverLifetimeEnabled);
        Assert.True(poof.ColorOverLifetimeEnabled && !c.ColorOverLifetimeEnabled && !s.ColorOverLifetimeEnabled);
        // Size over lifetime: confetti holds until 0.75 then shrinks; poof grows 0.6 to 1.4; sparkle fades linearly.
        Assert.Equal(1f, c.SizeOverLifetime.Evaluate(0.5f, 0f), 4);
        Assert.Equal(0f, c.SizeOverLifetime.Evaluate(1f, 0f), 4);
        Assert.Equal(0.6f, poof.SizeOverLifetime.Evaluate(0f, 0f), 4);
        Assert.Equal(1.4f, poof.SizeOverLifetime.Evaluate(1f, 0f), 4);
        Assert.Equal(0.5f, s.SizeOverLifetime.Evaluate(0.5f, 0f), 4);
        Assert.Equal(0.9f, poof.ColorOverLifetime.Evaluate(0f).A, 4);
        Assert.Equal(0f, poof.ColorOverLifetime.Evaluate(1f).A, 4);
    }

    [Fact]
    public void Particles_stay_where_emitted_when_the_effects_object_moves()
    {
        var fx = NewEffects();
        fx.Sparkle(new Vector3(0, 5, 0), Color.White, 20);
        // Copies the positions out before the move, so the comparison does not read the same live
        // particles twice.
        var before = fx.SparkleSystem.Particles.ToArray().Select(p => p.Position).ToArray();
        fx.Transform.Position = new Vector3(100, 0, 0);
        Assert.Equal(before, fx.SparkleSystem.Particles.ToArray().Select(p => p.Position).ToArray());
        // Three steps let the simulation run with the parent at x = 100. Sparkles that followed it
        // would land near 100, far outside the range of 3 around their starting point.
        Host.Step(3);
        Assert.All(fx.SparkleSystem.Particles.ToArray(), p => Assert.InRange(p.Position.X, -3f, 3f));
    }

    [Fact]
    public void Destroying_the_effects_clears_the_instance()
    {
        var fx = NewEffects();
        // Immediate destruction lets the check follow without a host step.
        SceneObject.DestroyImmediate(fx.SceneObject);
        Assert.Null(Effects.Instance);
    }

    [Fact]
    public void A_new_context_has_no_effects_instance()
    {
        NewEffects();
        // The first effects object is still alive here, so the null shows that the instance
        // belongs to the current context and does not leak into the next one.
        using var next = new HeadlessHost();
        Assert.Null(Effects.Instance);
    }

    [Fact]
    public void Camera_is_reused_and_placed_behind_the_crowd()
    {
        var cam = SceneSetup.CreateCamera();
        Assert.Same(cam, Camera.Main);
        // A second call must hand back the existing camera, otherwise the scene would gain a
        // second one competing for Camera.Main.
        Assert.Same(cam, SceneSetup.CreateCamera());
        Assert.Equal("Main Camera", cam.SceneObject.Name);
        Assert.Equal((0.3f, 260f), (cam.NearClipPlane, cam.FarClipPlane));
        Assert.Equal(CameraClearFlags.Skybox, cam.ClearFlags);
        Assert.Equal(new Vector3(0, 9.5f, -10.5f), cam.Transform.Position);
        var forward = cam.Transform.Forward;
        // Forward has length 1, so the two limits leave a narrow band of tilt: y below -0.5 means
        // more than 30 degrees down, and z above 0.8 means less than about 37.
        Assert.True(forward.Z > 0.8f && forward.Y < -0.5f, $"looks forward and down: {forward}");
    }

    [Fact]
    public void Lighting_replaces_other_lights_and_sets_the_first_theme_ambient()
    {
        // Must exist before CreateLighting runs, which switches off the lights it finds and leaves
        // the object itself in place.
        var old = new SceneObject("Old").AddComponent<Light>();
        var sun = SceneSetup.CreateLighting();
        Assert.False(old.Enabled);
        Assert.Equal(1.0625f, sun.Intensity, 5);
        Assert.Equal(new Color(1, 0.95f, 0.86f, 1), sun.Color);
        Assert.Equal(LightShadows.Soft, sun.Shadows);
        Assert.Equal((0.55f, 0.04f), (sun.ShadowStrength, sun.ShadowBias));
        var rs = RenderSettings.Current;
        Assert.Same(sun, rs.Sun);
        Assert.Equal(AmbientMode.Trilight, rs.AmbientMode);
        Assert.Equal(Theme.All[0].AmbientSky * 0.78f, rs.AmbientSkyColor);
        Assert.Equal(Theme.All[0].AmbientEquator * 0.78f, rs.AmbientEquatorColor);
        Assert.Equal(Theme.All[0].AmbientGround * 0.78f, rs.AmbientGroundColor);
        // The 0.78 factor scales alpha as well as the colour channels, so an alpha of 1 in the
        // theme ends up as 0.78.
        Assert.Equal(0.78f, rs.AmbientSkyColor.A, 5);
        Assert.True(rs.Fog);
        Assert.Equal((55f, 175f), (rs.FogStartDistance, rs.FogEndDistance));
        Assert.True(sun.Direction.Y < 0f, "the sun shines downward");
    }

    [Fact]
    public void Post_processing_follows_the_tuning_and_needs_the_pipeline()
    {
        var cam = SceneSetup.CreateCamera();
        PostFx.Setup(cam);
        var profile = RenderRegistry.Current.ActiveProfile!;
        Assert.True(cam.PostProcessing);
        Assert.True(profile.BloomEnabled);
        Assert.Equal((0.5f, 1.2f, 0.6f), (profile.BloomIntensity, profile.BloomThreshold, profile.BloomScatter));
        Assert.Equal(ToneMapping.Neutral, profile.ToneMapping);
        Assert.Equal((14f, 14f, 0f), (profile.Saturation, profile.Contrast, profile.PostExposure));
        Assert.Equal((0.22f, 0.45f), (profile.VignetteIntensity, profile.VignetteSmoothness));
        // Single throws unless exactly one volume is registered, so this also catches a duplicate
        // from Setup.
        Assert.Equal(10f, RenderRegistry.Current.Volumes.Single().Priority);
    }

    [Fact]
    public void Without_the_pipeline_there_is_no_post_processing()
    {
        // Has to be switched off before Setup, which then leaves the camera flag unset and
        // registers no volume.
        MaterialLib.PipelineActive = false;
        var cam = SceneSetup.CreateCamera();
        PostFx.Setup(cam);
        Assert.False(cam.PostProcessing);
        Assert.Empty(RenderRegistry.Current.Volumes);
    }
}
