/*
 * Builds three particle systems as child objects in Awake and publishes the component through
 * Instance, so callers can fire bursts without holding a reference. The systems keep playing at an
 * emission rate of zero, so particles come from the Emit calls in Confetti, Poof and Sparkle.
 * Those methods need Awake to have run, because the system fields are null until then. Particles
 * simulate in world space, so a burst does not follow this object if it moves.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Particles;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>The three shared particle systems (confetti, poof, sparkle), fired as bursts at world positions.</summary>
public sealed class Effects : Component
{
    private ParticleSystem confetti = null!, poof = null!, sparkle = null!;

    /// <summary>
    /// Kept in the engine context rather than a static field, so each context has its own live
    /// instance.
    /// </summary>
    private sealed class Slot { public Effects? Live; }

    /// <summary>The live instance of the current context, or null.</summary>
    public static Effects? Instance
    {
        // Reading without a current context gives null, whereas the setter needs one.
        get => EngineContext.HasCurrent ? EngineContext.Current.Get<Slot>().Live : null;
        private set => EngineContext.Current.Get<Slot>().Live = value;
    }

    internal ParticleSystem ConfettiSystem => confetti;
    internal ParticleSystem PoofSystem => poof;
    internal ParticleSystem SparkleSystem => sparkle;

    public override void Awake()
    {
        Instance = this;
        confetti = BuildConfetti();
        poof = BuildPoof();
        sparkle = BuildSparkle();
    }

    public override void OnDestroy()
    {
        // A later instance may have taken the slot in its own Awake; destroying the older one must
        // not clear it.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Passes no colour, which leaves each piece to the random gradient set in BuildConfetti.
    /// </summary>
    public void Confetti(Vector3 pos, int count) =>
        confetti.Emit(new ParticleEmitParams { Position = pos }, count);

    /// <summary>A puff in the colour lightened 35 % toward white.</summary>
    public void Poof(Vector3 pos, Color colour, int count) =>
        poof.Emit(new ParticleEmitParams { Position = pos, StartColor = To8Bit(Color.Lerp(colour, Color.White, 0.35f)) }, count);

    public void Sparkle(Vector3 pos, Color colour, int count) =>
        sparkle.Emit(new ParticleEmitParams { Position = pos, StartColor = To8Bit(colour) }, count);

    /// <summary>
    /// The round trip through Color32 snaps each channel to one of 256 levels.
    /// </summary>
    private static Color To8Bit(Color c) => Color32.FromColor(c).ToColor();

    /// <summary>
    /// Common base of the three builders. The system is stopped and emptied before it is
    /// configured, and each builder calls Play only after its own settings are in place.
    /// </summary>
    private ParticleSystem NewSystem(string name, int max)
    {
        var ps = new SceneObject(name, Transform).AddComponent<ParticleSystem>();
        ps.Stop(clear: true);
        ps.Loop = true;
        ps.PlayOnAwake = false;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RateOverTime = 0f;
        ps.MaxParticles = max;
        return ps;
    }

    private ParticleSystem BuildConfetti()
    {
        var ps = NewSystem("Confetti", 600);
        ps.StartLifetime = new MinMaxCurve(1f, 1.6f);
        ps.StartSpeed = new MinMaxCurve(6f, 11f);
        // Separate axis ranges make the cube a flat flake, at most 0.05 thick but at least 0.12
        // wide.
        ps.StartSize3D = true;
        ps.StartSizeX = new MinMaxCurve(0.12f, 0.22f);
        ps.StartSizeY = new MinMaxCurve(0.03f, 0.05f);
        ps.StartSizeZ = new MinMaxCurve(0.12f, 0.22f);
        ps.StartRotation3D = true;
        ps.StartRotationX = new MinMaxCurve(0f, 2f * MathF.PI);
        ps.StartRotationY = new MinMaxCurve(0f, 2f * MathF.PI);
        ps.StartRotationZ = new MinMaxCurve(0f, 2f * MathF.PI);
        ps.GravityModifier = 1.3f;
        ps.StartColor = new MinMaxGradient(new Gradient(
            new[]
            {
                new GradientColorKey(Palette.UiYellow, 0f), new GradientColorKey(Palette.UiGreen, 0.25f),
                new GradientColorKey(Palette.UiBlue, 0.5f), new GradientColorKey(Palette.CurbA, 0.75f),
                new GradientColorKey(Palette.UiPurple, 1f),
            },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) }), randomColor: true);
        ps.Shape.Type = ParticleShapeType.Cone;
        ps.Shape.Angle = 38f;
        ps.Shape.Radius = 0.6f;
        // A quarter turn about x, which brings the z axis to the vertical.
        ps.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        ps.RotationOverLifetimeEnabled = true;
        ps.RotationOverLifetimeX = new MinMaxCurve(-8f, 8f);
        ps.RotationOverLifetimeY = new MinMaxCurve(-8f, 8f);
        ps.RotationOverLifetimeZ = new MinMaxCurve(-8f, 8f);
        ps.SizeOverLifetimeEnabled = true;
        // Full size for three quarters of the life, then down to zero: a piece living 1.6 s starts
        // shrinking at 1.2 s. Alpha stays 1 throughout, so shrinking is what hides its end.
        ps.SizeOverLifetime = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.75f, 1f), new Keyframe(1f, 0f)));
        ps.RenderMode = ParticleRenderMode.Mesh;
        ps.Mesh = MeshLib.Cube;
        ps.Material = MaterialLib.Transparent(Color.White);
        ps.Play();
        return ps;
    }

    private ParticleSystem BuildPoof()
    {
        var ps = NewSystem("Poof", 400);
        ps.StartLifetime = new MinMaxCurve(0.35f, 0.6f);
        ps.StartSpeed = new MinMaxCurve(1.5f, 3.5f);
        ps.StartSize = new MinMaxCurve(0.35f, 0.7f);
        // Negative gravity makes the puff drift upward.
        ps.GravityModifier = -0.2f;
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.2f;
        ps.ColorOverLifetimeEnabled = true;
        // The colour keys are white so that the burst's own tint survives; only alpha changes,
        // from 0.9 to 0.
        ps.ColorOverLifetime = new Gradient(
            new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.SizeOverLifetimeEnabled = true;
        // Grows while fading: a particle starting at size 0.5 goes from 0.3 to 0.7.
        ps.SizeOverLifetime = new MinMaxCurve(1f, AnimationCurve.EaseInOut(0f, 0.6f, 1f, 1.4f));
        ps.RenderMode = ParticleRenderMode.Billboard;
        ps.Material = MaterialLib.SoftParticle();
        ps.Play();
        return ps;
    }

    private ParticleSystem BuildSparkle()
    {
        var ps = NewSystem("Sparkle", 300);
        ps.StartLifetime = new MinMaxCurve(0.4f, 0.8f);
        ps.StartSpeed = new MinMaxCurve(2f, 5f);
        ps.StartSize = new MinMaxCurve(0.15f, 0.3f);
        ps.GravityModifier = 0.3f;
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.5f;
        ps.SizeOverLifetimeEnabled = true;
        // Shrinks steadily to nothing, as no fade is set here.
        ps.SizeOverLifetime = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        ps.RenderMode = ParticleRenderMode.Billboard;
        ps.Material = MaterialLib.SoftParticle();
        ps.Play();
        return ps;
    }
}
