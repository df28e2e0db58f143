/*
 * Drives a particle system by hand and inspects its live particles. Most tests take a system from
 * Make, set the few values they need, call Emit or Play, and advance time with Simulate, so no
 * frame loop is involved. The last test steps the Host instead, because starting on awake belongs
 * to the frame cycle. Random values come from a fixed seed, and the checks on them are bounds
 * rather than exact numbers.
 */
using System.Numerics;
using Tallyvale.Engine.Particles;

// Not Tests.Particles: that namespace would hide Tallyvale.Engine.Particles from sibling test folders.
namespace Tallyvale.Engine.Tests;

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// Builds a system that emits nothing by itself: the rate is zero and it does not play on
    /// awake, so particle counts come from what a test asks for. World space keeps particle
    /// positions comparable with world coordinates.
    /// </summary>
    private ParticleSystem Make(int max = 600)
    {
        var ps = new SceneObject("Fx").AddComponent<ParticleSystem>();
        ps.SetRandomSeed(5);
        ps.MaxParticles = max;
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0f;
        ps.StartLifetime = new MinMaxCurve(1f, 1.6f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    [Fact]
    public void Two_bursts_in_one_frame_both_emit_and_the_cap_drops_the_surplus()
    {
        var ps = Make(600);
        ps.Emit(250);
        ps.Emit(250);
        Assert.Equal(500, ps.ParticleCount);
        // The third burst asks for 750 in total, so 100 fit under the cap of 600 and 150 are
        // dropped.
        ps.Emit(250);
        Assert.Equal(600, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_system_stops()
    {
        var ps = Make();
        ps.Loop = false;
        ps.Duration = 1f;
        // Longer than the 2.1 seconds simulated, so no particle dies and the count equals the
        // number emitted.
        ps.StartLifetime = 10f;
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        ps.Bursts.Add(new ParticleBurst(0.5f, 3));
        ps.Play();
        ps.Simulate(0.1f);
        Assert.Equal(5, ps.ParticleCount);
        // Runs well past the duration of 1 second: the burst at 0.5 adds its 3 once, and a second
        // cycle would show as more than 8.
        for (int i = 0; i < 20; i++) ps.Simulate(0.1f);
        Assert.Equal(8, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Rate_over_time_carries_fractions_between_frames()
    {
        var ps = Make();
        ps.RateOverTime = 10f;
        ps.StartLifetime = 10f;
        ps.Play();
        // Each step is worth a sixth of a particle, so dropping the fraction would emit none at
        // all. The range admits 9 because sixty float steps may add up to just under 10.
        for (int i = 0; i < 60; i++) ps.Simulate(1f / 60f);
        Assert.InRange(ps.ParticleCount, 9, 10);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_stop_lets_them_live_and_clear_removes_them()
    {
        var ps = Make();
        ps.StartLifetime = 0.5f;
        ps.Emit(10);
        // Stop without clear leaves the ten particles ageing: at 0.4 seconds they are alive, at
        // 0.6 they have passed their 0.5.
        ps.Stop();
        ps.Simulate(0.4f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Simulate(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(3);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_factor_pulls_down_and_a_negative_one_drifts_up()
    {
        var ps = Make();
        // With no start speed, the velocity after one second is gravity alone: -9.81 times 1.3,
        // about -12.75.
        ps.StartSpeed = 0f;
        ps.StartLifetime = 5f;
        ps.GravityModifier = 1.3f;
        ps.Emit(1);
        ps.Simulate(1f);
        Assert.Equal(-9.81f * 1.3f, ps.Particles[0].Velocity.Y, 3);
        ps.GravityModifier = -0.2f;
        // Removes the falling particle so that index 0 is the new one.
        ps.Clear();
        ps.Emit(1);
        ps.Simulate(1f);
        Assert.True(ps.Particles[0].Position.Y > 0f);
    }

    [Fact]
    public void An_upward_cone_emits_inside_its_angle_from_its_disc()
    {
        var ps = Make();
        ps.Shape.Type = ParticleShapeType.Cone;
        ps.Shape.Angle = 38f;
        ps.Shape.Radius = 0.6f;
        // Turns the cone's axis to point along +Y, which lets the checks below use the Y component
        // as the cosine of the angle to the axis.
        ps.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        ps.StartSpeed = new MinMaxCurve(6f, 11f);
        ps.Transform.Position = new Vector3(1, 2, 3);
        ps.Emit(500);
        // A direction within 38 degrees of straight up has a Y of at least cos 38, about 0.788;
        // the small slack absorbs float error.
        float cosMax = MathF.Cos(38f * Mathf.Deg2Rad) - 1e-4f;
        foreach (var p in ps.Particles.ToArray())
        {
            Vector3 dir = Vector3.Normalize(p.Velocity);
            Assert.True(dir.Y >= cosMax);
            Assert.InRange(p.Velocity.Length(), 6f - 1e-3f, 11f + 1e-3f);
            Vector3 off = p.Position - new Vector3(1, 2, 3);
            // Nothing has been simulated, so positions are still the spawn points: level with the
            // emitter and within the disc's radius in X and Z.
            Assert.Equal(0f, off.Y, 4);
            Assert.True(new Vector2(off.X, off.Z).Length() <= 0.6f + 1e-4f);
        }
    }

    [Fact]
    public void A_sphere_emits_from_inside_its_radius_outward()
    {
        var ps = Make();
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.5f;
        ps.Emit(300);
        foreach (var p in ps.Particles.ToArray())
        {
            Assert.True(p.Position.Length() <= 0.5f + 1e-4f);
            // Almost at the centre the outward direction is poorly defined, so such particles are
            // skipped.
            if (p.Position.Length() > 1e-3f) Assert.True(Vector3.Dot(p.Position, p.Velocity) > 0f);
        }
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves()
    {
        var ps = Make();
        ps.StartSpeed = 0f;
        // Without a shape or speed the particle starts exactly at the emitter, which allows an
        // exact comparison.
        ps.Shape.Type = ParticleShapeType.None;
        ps.Transform.Position = new Vector3(4, 0, 0);
        ps.Emit(1);
        ps.Transform.Position = new Vector3(-4, 0, 0);
        ps.Simulate(0.1f);
        Assert.Equal(new Vector3(4, 0, 0), ps.Particles[0].Position);
    }

    [Fact]
    public void Emit_parameters_override_position_and_colour()
    {
        var ps = Make();
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.2f;
        var at = new Vector3(0, 1, 5);
        // The position replaces the emitter's place but the shape still spreads particles around
        // it, hence the 0.2 tolerance. The emitter stays at the origin, about 5 units away, so
        // ignoring the override would fail.
        ps.Emit(new ParticleEmitParams { Position = at, StartColor = new Color(1f, 0.35f, 0.35f) }, 20);
        foreach (var p in ps.Particles.ToArray())
        {
            Assert.True(Vector3.Distance(p.Position, at) <= 0.2f + 1e-4f);
            Assert.Equal(new Color(1f, 0.35f, 0.35f), p.StartColor);
        }
    }

    [Fact]
    public void Colour_and_size_over_lifetime_scale_the_start_values()
    {
        var ps = Make();
        ps.StartLifetime = 1f;
        ps.StartSize = 0.5f;
        ps.StartColor = new Color(1, 1, 1, 1);
        ps.ColorOverLifetimeEnabled = true;
        ps.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f) }, new[] { new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.SizeOverLifetimeEnabled = true;
        ps.SizeOverLifetime = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        ps.Emit(1);
        // Half of the one-second life: alpha is halfway from 0.9 to 0, so 0.45, and size is 0.5
        // times 0.5, so 0.25.
        ps.Simulate(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(0.45f, ps.CurrentColor(p).A, 3);
        Assert.Equal(0.25f, ps.CurrentSize(p).X, 3);
    }

    [Fact]
    public void A_steady_frame_of_emission_and_simulation_allocates_nothing()
    {
        var ps = Make(600);
        ps.RateOverTime = 300f;
        ps.RotationOverLifetimeEnabled = true;
        ps.RotationOverLifetimeX = new MinMaxCurve(-8f, 8f);
        ps.Play();
        // Runs one step before measuring, so that first-use allocations are not counted.
        ps.Simulate(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Rate and Emit together ask for about 600 particles a second with lives of 1 to 1.6
        // seconds, so births, deaths and the cap all occur while measuring.
        for (int i = 0; i < 200; i++) { ps.Simulate(1f / 60f); ps.Emit(5); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Play_on_awake_starts_at_the_first_frame_unless_told_otherwise()
    {
        var auto = new SceneObject("A").AddComponent<ParticleSystem>();
        var manual = new SceneObject("B").AddComponent<ParticleSystem>();
        // Set after the component was added and still honoured, so playback must not begin before
        // the first frame.
        manual.PlayOnAwake = false;
        Host.Step();
        Assert.True(auto.IsPlaying);
        Assert.False(manual.IsPlaying);
    }
}
