/*
 * Builds and animates one crowd figure, which keeps for life the form Build gives it: a robot that
 * swaps whole meshes frame by frame, or a body with four limb pivots. The class has no Update of
 * its own; its owner calls Animate, which hands robots to AnimateFlipbook and otherwise poses
 * limbs and rig from blended sine waves. Build must run first, since it sets the rig and either
 * the flipbook renderer or the limbs. Procedural meshes and the random generator are shared
 * through the engine context.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// One figure of a crowd: a flipbook robot when the character bank has a "Run" clip, else a procedural figure of
/// primitives animated in code. Each figure has its own phase, cadence and idle offset so a crowd never moves in
/// lockstep.
/// </summary>
public sealed class Runner : Component
{
    /// <summary>
    /// One instance per engine context: the meshes are combined on first use and then reused by
    /// later figures.
    /// </summary>
    private sealed class Shared
    {
        public Mesh? Body, Leg, Arm;
        public readonly Rng Rng = new();
    }

    private Transform rig = null!;
    private Transform? legL, legR, armL, armR;
    private float phase;
    private float cadenceJitter = 1f;
    private float idleOffset;
    private float runBlend;
    private float cheerBlend;
    private MeshRenderer? flip;
    private CharacterBank.Clip? clip;
    /// <summary>
    /// Starts at -1 so that the first AnimateFlipbook call sees a pose change and picks a clip.
    /// </summary>
    private RunnerPose clipPose = (RunnerPose)(-1);
    private float clipTime;

    /// <summary>Set by the crowd when the figure starts its removal animation.</summary>
    public bool Dying;

    internal Transform Rig => rig;
    internal bool IsFlipbook => flip is not null;
    internal float RunBlend => runBlend;
    internal float CheerBlend => cheerBlend;
    internal Mesh? ShownFrame => flip?.Mesh;
    internal float ClipTime => clipTime;
    internal float CadenceJitter => cadenceJitter;
    internal CharacterBank.Clip? PlayingClip => clip;
    internal (Transform? LegL, Transform? LegR, Transform? ArmL, Transform? ArmR) Limbs => (legL, legR, armL, armR);

    private static Shared S => EngineContext.Current.Get<Shared>();

    public static string ClipName(RunnerPose pose) => pose switch
    {
        RunnerPose.Run => "Run",
        RunnerPose.Taunt => "Taunt",
        RunnerPose.Cheer => "Cheer",
        _ => "Idle",
    };

    public static Runner Build(Transform parent, RunnerLook look, float scale)
    {
        var rng = S.Rng;
        var obj = new SceneObject("Runner", parent);
        var runner = obj.AddComponent<Runner>();
        runner.phase = rng.Value() * 2f * MathF.PI;
        runner.cadenceJitter = rng.Range(0.9f, 1.1f);
        runner.idleOffset = rng.Value() * 10f;

        var run = CharacterBank.Instance?.Get("Run");
        // With no bank, no "Run" clip or an empty one, the figure is procedural. Exactly one of
        // the flipbook renderer and the limb set is filled in here, and Animate relies on that
        // when it uses the limbs without null checks.
        if (run is not null && run.Frames.Length > 0)
        {
            runner.rig = MeshLib.Pivot(obj.Transform, Vector3.Zero, "Rig");
            var robot = MeshLib.Part(runner.rig, run.Frames[0], new[] { look.Trim, look.Body, look.Eye }, Vector3.Zero, true, "Robot");
            runner.flip = robot.SceneObject.GetComponent<MeshRenderer>();
            runner.clipTime = rng.Value() * 4f;
        }
        else
        {
            runner.rig = MeshLib.Pivot(obj.Transform, Vector3.Zero, "Rig");
            MeshLib.Part(runner.rig, BodyMesh, new[] { look.Body, look.Head, look.Dark, look.Eye }, Vector3.Zero, true, "Body");
            runner.legL = Limb(runner.rig, "LegL", new Vector3(-0.12f, 0.6f, 0f), LegMesh, new[] { look.Dark, look.Shoe });
            runner.legR = Limb(runner.rig, "LegR", new Vector3(0.12f, 0.6f, 0f), LegMesh, new[] { look.Dark, look.Shoe });
            runner.armL = Limb(runner.rig, "ArmL", new Vector3(-0.31f, 1.12f, 0f), ArmMesh, new[] { look.Body, look.Head });
            runner.armR = Limb(runner.rig, "ArmR", new Vector3(0.31f, 1.12f, 0f), ArmMesh, new[] { look.Body, look.Head });
        }
        // The size goes on the outer object because Animate rewrites the rig's own scale on each
        // call.
        obj.Transform.LocalScale = new Vector3(scale);
        return runner;
    }

    /// <summary>
    /// The mesh hangs from a pivot placed at the joint, so turning the returned pivot swings the
    /// limb from hip or shoulder.
    /// </summary>
    private static Transform Limb(Transform rig, string name, Vector3 at, Mesh mesh, Material[] materials)
    {
        var pivot = MeshLib.Pivot(rig, at, name);
        MeshLib.Part(pivot, mesh, materials, Vector3.Zero, false, "Part");
        return pivot;
    }

    /// <summary>Advances the figure by dt in the crowd's pose at the crowd's cadence (radians of gait per second).</summary>
    public void Animate(float dt, RunnerPose pose, float cadence)
    {
        if (flip is not null) { AnimateFlipbook(dt, pose, cadence); return; }

        // Blends move at a fixed rate, so a full change to or from running takes 0.25 s, and one
        // to or from cheering 0.2 s.
        runBlend = Mathf.MoveTowards(runBlend, pose == RunnerPose.Run ? 1f : 0f, 4f * dt);
        cheerBlend = Mathf.MoveTowards(cheerBlend, pose is RunnerPose.Taunt or RunnerPose.Cheer ? 1f : 0f, 5f * dt);
        // The gait slows to 30% at rest but does not stop: at cadence 10 and jitter 1 it advances
        // 3 radians per second standing and 10 running.
        phase += dt * cadence * cadenceJitter * (0.3f + 0.7f * Mathf.Clamp01(runBlend));
        float s = MathF.Sin(phase);
        float tau = Time.Seconds + idleOffset;

        legL!.LocalEulerAngles = new Vector3(50f * runBlend * s, 0f, 0f);
        legR!.LocalEulerAngles = new Vector3(-50f * runBlend * s, 0f, 0f);

        float w = pose == RunnerPose.Taunt ? MathF.Sin(tau * 9f) * 20f : MathF.Sin(tau * 14f) * 12f;
        // Each arm swings against the leg on its own side; cheering fades the swing out while the
        // lift raises both arms.
        float swing = s * runBlend * 46f * (1f - cheerBlend);
        float lift = -150f * Mathf.Clamp01(cheerBlend);
        armL!.LocalEulerAngles = new Vector3(cheerBlend * w + lift - swing, 0f, 10f + 20f * cheerBlend);
        armR!.LocalEulerAngles = new Vector3(swing + lift - cheerBlend * w, 0f, -10f - 20f * cheerBlend);

        // Is 1 when the legs pass each other and 0 at full stride, giving two bobs per gait cycle.
        float c = MathF.Abs(MathF.Cos(phase));
        rig.LocalPosition = new Vector3(0f,
            runBlend * c * 0.1f + MathF.Sin(tau * 2.2f) * (1f - runBlend) * 0.015f + MathF.Abs(MathF.Sin(tau * 7f)) * cheerBlend * 0.12f,
            0f);
        // Stretches the height between 0.975 and 1.025 at a full run; the width is divided by the
        // root of that, which keeps the volume constant.
        float k = 1f + runBlend * (c - 0.5f) * 0.05f;
        float side = 1f / MathF.Sqrt(k);
        rig.LocalScale = new Vector3(side, k, side);
        rig.LocalEulerAngles = new Vector3(12f * runBlend, 4f * s * runBlend, 3f * s * runBlend);
    }

    private void AnimateFlipbook(float dt, RunnerPose pose, float cadence)
    {
        var bank = CharacterBank.Instance;
        if (pose != clipPose)
        {
            clipPose = pose;
            // Falls back to "Idle", then to the clip already playing. If all are missing, the
            // frame set by Build stays on show.
            clip = bank?.Get(ClipName(pose)) ?? bank?.Get("Idle") ?? clip;
            if (clip is not null) clipTime = S.Rng.Value() * clip.Duration;
        }
        if (clip is not null && clip.Frames.Length > 0)
        {
            float duration = clip.Duration;
            if (duration > 0f)
            {
                // Running ties playback to the gait: a cadence of 4π is 2 cycles per second, hence
                // 1.6 passes of the clip per second whatever its duration. Other poses play in
                // real time.
                float rate = pose == RunnerPose.Run ? cadence / (2f * MathF.PI) * 0.8f * duration : 1f;
                clipTime += rate * dt * cadenceJitter;
                if (clipTime >= duration || clipTime < 0f) clipTime = Mathf.Repeat(clipTime, duration);
                // Maps time to a frame, so 0.5 s into a 1 s clip of 30 frames shows frame 15. The
                // upper limit guards against the division rounding up to 1.
                int frame = Math.Min((int)MathF.Floor(clipTime / duration * clip.Frames.Length), clip.Frames.Length - 1);
                flip!.Mesh = clip.Frames[Math.Max(0, frame)];
            }
            else flip!.Mesh = clip.Frames[0];
        }
        runBlend = Mathf.MoveTowards(runBlend, pose == RunnerPose.Run ? 1f : 0f, 4f * dt);
        rig.LocalEulerAngles = new Vector3(6f * runBlend, 0f, 0f);
    }

    /// <summary>
    /// The last number of each part picks its slot in the material array passed by Build: body,
    /// head, dark, eye.
    /// </summary>
    private static Mesh BodyMesh => S.Body ??= MeshLib.Combine("TV_RunnerBody", 4, new[]
    {
        new MeshPart(MeshLib.Capsule, new(0f, 0.92f, 0f), new(0.5f, 0.33f, 0.38f), 0),
        new MeshPart(MeshLib.Sphere, new(0f, 0.66f, 0f), new(0.44f, 0.24f, 0.36f), 2),
        new MeshPart(MeshLib.Sphere, new(0f, 1.5f, 0f), new(0.5f, 0.48f, 0.48f), 1),
        new MeshPart(MeshLib.Sphere, new(0f, 1.68f, 0.01f), new(0.52f, 0.26f, 0.5f), 2),
        new MeshPart(MeshLib.Cube, new(0f, 1.62f, 0.25f), new(0.36f, 0.04f, 0.2f), 2, Transform.Euler(-8f, 0f, 0f)),
        new MeshPart(MeshLib.Cube, new(0f, 1f, -0.2f), new(0.34f, 0.36f, 0.16f), 2),
        new MeshPart(MeshLib.Sphere, new(-0.1f, 1.52f, 0.22f), new(0.08f, 0.11f, 0.06f), 3),
        new MeshPart(MeshLib.Sphere, new(0.1f, 1.52f, 0.22f), new(0.08f, 0.11f, 0.06f), 3),
    });

    /// <summary>
    /// Modelled downward from y = 0, which is the hip the pivot turns about.
    /// </summary>
    private static Mesh LegMesh => S.Leg ??= MeshLib.Combine("TV_RunnerLeg", 2, new[]
    {
        new MeshPart(MeshLib.Capsule, new(0f, -0.27f, 0f), new(0.17f, 0.28f, 0.17f), 0),
        new MeshPart(MeshLib.Sphere, new(0f, -0.56f, 0.05f), new(0.2f, 0.12f, 0.3f), 1),
    });

    private static Mesh ArmMesh => S.Arm ??= MeshLib.Combine("TV_RunnerArm", 2, new[]
    {
        new MeshPart(MeshLib.Capsule, new(0f, -0.2f, 0f), new(0.13f, 0.21f, 0.13f), 0),
        new MeshPart(MeshLib.Sphere, new(0f, -0.42f, 0f), new(0.14f, 0.14f, 0.14f), 1),
    });
}
