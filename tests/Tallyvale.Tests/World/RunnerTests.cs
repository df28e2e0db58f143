/*
 * Checks the Runner figure in its two forms: a procedural one with separate limbs, and a flipbook
 * one that swaps whole meshes when a clip file holds a Run clip. Tests start without a clip file,
 * so those about clips call ShipBank before building a figure, because the build settles its form.
 * Pose tests drive the figure through Run, which steps the engine and animates frame by frame,
 * then read blends, limb rotations and the rig. Clip tests call Animate directly with chosen time
 * steps, so the expected clip time can be worked out by hand.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class RunnerTests : WorldTest
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Radians per second: 1.6 turns of the phase each second, about 10.05.
    /// </summary>
    private const float Cadence = 2f * MathF.PI * 1.6f;

    public RunnerTests() : base(shippedResources: false) { }

    private static RunnerLook Look => new(Palette.Player, Palette.PlayerHead);

    private Runner Build(float scale = 1f) => Runner.Build(new SceneObject("Crowd").Transform, Look, scale);

    // Animates for the given seconds of game time, stepping the engine so the clock moves.
    private void Run(Runner r, RunnerPose pose, float seconds)
    {
        // Rounding absorbs float error in the division: 0.25 s gives 15 frames and Dt gives one,
        // where a bare cast could lose a frame.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            r.Animate(Dt, pose, Cadence);
        }
    }

    /// <summary>
    /// An arm hangs along minus Y at rest, so turning that vector by the arm's rotation gives a
    /// unit vector toward the hand: positive Y is raised, Z is fore and aft.
    /// </summary>
    private static Vector3 HandDirection(Transform arm) => Vector3.Transform(-Vector3.UnitY, arm.LocalRotation);

    /// <summary>
    /// The casts of 7 and -1 pin the fallback: a value with no clip name of its own gives Idle
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(RunnerPose.Run, "Run")]
    [InlineData(RunnerPose.Idle, "Idle")]
    [InlineData(RunnerPose.Taunt, "Taunt")]
    [InlineData(RunnerPose.Cheer, "Cheer")]
    [InlineData((RunnerPose)7, "Idle")]
    [InlineData((RunnerPose)(-1), "Idle")]
    public void ClipName_maps_poses(RunnerPose pose, string name) => Assert.Equal(name, Runner.ClipName(pose));

    [Fact]
    public void Look_derives_dark_shoe_eye_and_trim()
    {
        var look = new RunnerLook(new Color(0.2f, 0.4f, 1f, 1f), new Color(1f, 0f, 0f, 1f));
        AssertColor(new Color(0.09f, 0.18f, 0.55f, 1f), look.Dark.Color);
        Assert.Equal(0.3f, look.Dark.Smoothness);
        Assert.Equal(new Color(0.97f, 0.97f, 1f, 1f), look.Shoe.Color);
        Assert.Equal(new Color(0.07f, 0.07f, 0.14f, 1f), look.Eye.Color);
        var trim = look.Trim.Color;
        // Trim is an off-white moved 15% of the way to the head colour, here pure red: red climbs
        // from 0.93 to 0.9405, green falls from 0.94 to 0.799.
        Assert.Equal(0.93f + 0.15f * (1f - 0.93f), trim.R, 5);
        Assert.Equal(0.94f * 0.85f, trim.G, 5);
        Assert.Equal((0.45f, 0.4f, 0.6f), (look.Body.Smoothness, look.Head.Smoothness, look.Trim.Smoothness));
        // Two crowds of the same colours share every material.
        Assert.Same(look.Body, new RunnerLook(new Color(0.2f, 0.4f, 1f, 1f), new Color(1f, 0f, 0f, 1f)).Body);
    }

    [Fact]
    public void Without_the_clip_file_the_figure_is_procedural()
    {
        var r = Build(0.8f);
        Assert.False(r.IsFlipbook);
        Assert.Equal(new Vector3(0.8f), r.Transform.LocalScale);
        var body = r.Rig.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("TV_RunnerBody", body.Mesh!.Name);
        Assert.Equal(4, body.Mesh.SubMeshCount);
        Assert.Equal(4, body.Materials.Length);
        Assert.True(body.CastShadows);
        var (legL, legR, armL, armR) = r.Limbs;
        Assert.Equal(new Vector3(-0.12f, 0.6f, 0), legL!.LocalPosition);
        Assert.Equal(new Vector3(0.12f, 0.6f, 0), legR!.LocalPosition);
        Assert.Equal(new Vector3(-0.31f, 1.12f, 0), armL!.LocalPosition);
        Assert.Equal(new Vector3(0.31f, 1.12f, 0), armR!.LocalPosition);
        var legPart = legL.Find("Part")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.False(legPart.CastShadows);
        Assert.Equal("TV_RunnerLeg", legPart.Mesh!.Name);
        // The meshes are shared by every figure.
        Assert.Same(body.Mesh, Build().Rig.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
        // Feet reach the ground: the shoe's bottom sits near y = 0.
        float shoeBottom = 0.6f + legPart.Mesh.Bounds.Min.Y;
        // The leg mesh is measured from its hip pivot, so its lowest Y is negative; adding the
        // pivot's height of 0.6 gives the height above the ground.
        Assert.InRange(shoeBottom, -0.05f, 0.05f);
    }

    [Fact]
    public void Switching_from_run_to_idle_stops_the_legs_within_a_quarter_second()
    {
        var r = Build();
        Run(r, RunnerPose.Run, 1f);
        Assert.Equal(1f, r.RunBlend);
        var legL = r.Limbs.LegL!;
        float maxSwing = 0f;
        Run(r, RunnerPose.Run, 0.5f);
        // Swinging while running.
        for (int i = 0; i < 30; i++) { Run(r, RunnerPose.Run, Dt); maxSwing = MathF.Max(maxSwing, Angle(legL.LocalRotation)); }
        Assert.True(maxSwing > 20f);
        Run(r, RunnerPose.Idle, 0.25f);
        Assert.Equal(0f, r.RunBlend, 4);
        // The nearest float below 1 for W already reads as about 0.04 degrees, so this passes only
        // when the leg is back at rest to float precision.
        Assert.True(Angle(legL.LocalRotation) < 0.01f);
        // The breathing bob takes over: the rig moves a little up and down.
        var heights = new List<float>();
        for (int i = 0; i < 120; i++) { Run(r, RunnerPose.Idle, Dt); heights.Add(r.Rig.LocalPosition.Y); }
        Assert.InRange(heights.Max() - heights.Min(), 0.01f, 0.031f);
        Assert.Equal(Vector3.One, r.Rig.LocalScale);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }

    /// <summary>
    /// Turns W, the cosine of half the angle, into degrees: 0.9848 gives 20. The absolute value is
    /// taken because q and -q are the same rotation, and the clamp keeps a W rounded past 1 from
    /// making Acos return NaN.
    /// </summary>
    private static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Taunting_raises_both_arms_and_waves_them_in_opposite_phase()
    {
        var r = Build();
        Run(r, RunnerPose.Taunt, 0.5f);
        Assert.Equal(1f, r.CheerBlend);
        var (_, _, armL, armR) = r.Limbs;
        var zl = new List<float>();
        var zr = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            Run(r, RunnerPose.Taunt, Dt);
            var hl = HandDirection(armL!);
            var hr = HandDirection(armR!);
            // On a unit vector, Y above 0.5 puts the hand more than 30 degrees over the
            // horizontal.
            Assert.True(hl.Y > 0.5f && hr.Y > 0.5f, "hands above the shoulders");
            Assert.Equal(hl.X, -hr.X, 4); // the side tilt is mirrored; only the wave differs
            zl.Add(hl.Z); zr.Add(hr.Z);
        }
        Assert.True(zl.Max() - zl.Min() > 0.4f, "waving");
        Assert.True(Correlation(zl, zr) < -0.95f, "in opposite phase");
    }

    /// <summary>
    /// Pearson correlation of two lists of equal length: 1 for moving together, -1 for exact
    /// opposites. A list that never varies divides zero by zero, and the resulting NaN fails the
    /// caller's comparison.
    /// </summary>
    private static float Correlation(List<float> a, List<float> b)
    {
        float ma = a.Average(), mb = b.Average();
        float cov = 0, va = 0, vb = 0;
        for (int i = 0; i < a.Count; i++) { cov += (a[i] - ma) * (b[i] - mb); va += (a[i] - ma) * (a[i] - ma); vb += (b[i] - mb) * (b[i] - mb); }
        return cov / MathF.Sqrt(va * vb);
    }

    [Fact]
    public void Running_swings_arms_against_the_legs_and_leans_forward()
    {
        var r = Build();
        Run(r, RunnerPose.Run, 1f);
        var (legL, _, armL, _) = r.Limbs;
        for (int i = 0; i < 40; i++)
        {
            Run(r, RunnerPose.Run, Dt);
            float leg = Vector3.Transform(-Vector3.UnitY, legL!.LocalRotation).Z;
            float arm = HandDirection(armL!).Z;
            // Near the vertical the sign of the swing means little, so frames with the leg within
            // about 11.5 degrees of it are skipped. Otherwise a leg at 0.5 needs an arm below
            // zero.
            if (MathF.Abs(leg) > 0.2f) Assert.True(leg * arm < 0f, "left arm swings against the left leg");
        }
        Assert.True(r.Rig.Up.Z > 0.1f, "leans forward");
    }

    /// <summary>
    /// Must run before the figure is built. The resource path carries no extension, so the file's
    /// own is added here.
    /// </summary>
    private void ShipBank(ClipFileBuilder b)
    {
        WriteResource(CharacterBank.ResourcePath + ".bytes", b.Build());
    }

    [Fact]
    public void With_the_clip_file_every_figure_is_a_robot_with_trim_body_and_eye()
    {
        ShipBank(new ClipFileBuilder().AddClip("Run", 0.6f, 4).AddClip("Idle", 2f, 3));
        var look = Look;
        var r = Runner.Build(new SceneObject("Crowd").Transform, look, 1f);
        Assert.True(r.IsFlipbook);
        var robot = r.Rig.Find("Robot")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(new[] { look.Trim, look.Body, look.Eye }, robot.Materials);
        Assert.True(robot.CastShadows);
        Assert.Equal("TV_Robot_Run0", robot.Mesh!.Name);
        Assert.Null(r.Limbs.LegL);
    }

    [Fact]
    public void A_bank_without_a_run_clip_keeps_figures_procedural()
    {
        ShipBank(new ClipFileBuilder().AddClip("Idle", 2f, 3));
        Assert.False(Build().IsFlipbook);
    }

    [Fact]
    public void A_pose_without_its_own_clip_plays_idle()
    {
        ShipBank(new ClipFileBuilder().AddClip("Run", 0.6f, 4).AddClip("Idle", 2f, 3));
        var r = Build();
        r.Animate(Dt, RunnerPose.Taunt, Cadence);
        Assert.Same(CharacterBank.Instance!.Get("Idle"), r.PlayingClip);
        Assert.StartsWith("TV_Robot_Idle", r.ShownFrame!.Name);
        r.Animate(Dt, RunnerPose.Run, Cadence);
        Assert.StartsWith("TV_Robot_Run", r.ShownFrame!.Name);
    }

    [Fact]
    public void At_cadence_two_pi_a_one_second_run_clip_advances_point_eight_per_second()
    {
        ShipBank(new ClipFileBuilder().AddClip("Run", 1f, 10).AddClip("Idle", 2f, 3));
        var r = Build();
        // A zero step selects the Run clip without moving its time, so the first difference below
        // is measured within one clip.
        r.Animate(0f, RunnerPose.Run, 2f * MathF.PI);
        float t0 = r.ClipTime, total = 0f;
        for (int i = 0; i < 30; i++)
        {
            float before = r.ClipTime;
            r.Animate(0.01f, RunnerPose.Run, 2f * MathF.PI);
            // Repeat undoes the wrap at the clip's end: going from 0.995 to 0.003 is a difference
            // of -0.992, which becomes the true step of 0.008.
            total += Mathf.Repeat(r.ClipTime - before, 1f);
            Assert.InRange(r.ClipTime, 0f, 1f);
            // Ten frames share one second, so a time of 0.37 shows frame 3. The Min below covers a
            // time of exactly 1, which would give 10.
            int frame = (int)MathF.Floor(r.ClipTime * 10f);
            Assert.Equal("TV_Robot_Run" + Math.Min(frame, 9), r.ShownFrame!.Name);
        }
        // Thirty steps of 0.01 s make 0.3 s, so 0.24 s of clip time before the figure's own
        // jitter.
        Assert.Equal(0.3f * 0.8f * r.CadenceJitter, total, 1e-4f);   // a tolerance: rounding to places flips at a boundary
        Assert.InRange(r.CadenceJitter, 0.9f, 1.1f);
        _ = t0;
    }

    [Fact]
    public void Idle_clips_play_at_their_own_speed_whatever_the_cadence()
    {
        ShipBank(new ClipFileBuilder().AddClip("Run", 1f, 10).AddClip("Idle", 2f, 4));
        var r = Build();
        r.Animate(0f, RunnerPose.Idle, 50f);
        float before = r.ClipTime;
        r.Animate(0.1f, RunnerPose.Idle, 50f);
        // A cadence of 50 would show at once if it leaked in; only the jitter may scale the 0.1 s
        // step.
        Assert.Equal(0.1f * r.CadenceJitter, Mathf.Repeat(r.ClipTime - before, 2f), 4);
    }
}
