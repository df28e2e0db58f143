using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;
using Tallyvale.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

namespace Tallyvale.Tools.ScreenTour.Tours;

/// <summary>
/// The world's building blocks on their own: runner figures in every pose (procedural and flipbook), the six
/// worlds' road and ground colours on slabs with a glowing crystal, one prop of every kind, and a confetti burst.
/// The game's road, crowd and interface are hidden and the chase camera is stopped; each shot builds its own set
/// in front of the camera.
/// </summary>
public sealed class WorldKitTour : ITour
{
    public string Name => "worldkit";

    private static readonly RunnerPose[] Poses = Enum.GetValues<RunnerPose>();
    private static readonly PropKind[] Kinds = Enum.GetValues<PropKind>();
    private const float Cadence = 11.75f;

    private Transform? set;

    public void Script(TourScript s)
    {
        s.Add(Studio, null, 10);
        s.Add(g => Figures(g, procedural: true), "figures_procedural", 45);
        s.Add(g => Figures(g, procedural: false), "figures_flipbook", 45);
        s.Add(ThemeSlabs, "theme_slabs", 20);
        s.Add(Props, "props", 20);
        s.Add(ConfettiStage, null, 30);
        s.Add(_ => Burst(), "confetti", 22);
    }

    // Set-up

    private static void Studio(GameManager g)
    {
        // the interface's canvas only: its component shares the game's object, which the effects live on too
        g.Interface!.Transform.Find("UI")?.SceneObject.SetActive(false);
        g.Track.SceneObject.SetActive(false);
        g.PlayerCrowd.SceneObject.SetActive(false);
        g.WorldRoot.SceneObject.SetActive(false);
        g.WorldTheme.Transform.Find("Backdrop")?.SceneObject.SetActive(false);
        g.CameraRig!.Enabled = false;
    }

    /// <summary>An empty root for the next shot, the previous one removed.</summary>
    private Transform Fresh(string name)
    {
        if (set is not null) SceneObject.Destroy(set.SceneObject);
        set = new SceneObject(name).Transform;
        return set;
    }

    private static void Aim(GameManager g, Vector3 from, Vector3 to)
    {
        g.Camera!.Transform.Position = from;
        g.Camera.Transform.Rotation = Transform.LookRotation(to - from, Vector3.UnitY);
    }

    /// <summary>A textured slab whose top face is at y = top.</summary>
    private static void Slab(Transform parent, Color tint, Texture2D tex, Vector2 tiling, float smoothness,
        Vector3 centre, Vector3 size)
    {
        var m = MaterialLib.LitTextured(tint, tex, tiling, smoothness);
        MeshLib.Part(parent, GroundTextures.Slab, m, centre - new Vector3(0f, size.Y / 2f, 0f), size, false, "Slab");
    }

    /// <summary>A white outlined caption on a world canvas facing along rot.</summary>
    private static void Caption(Transform parent, string text, Vector3 pos, Quaternion rot, int fontSize, float width)
    {
        var canvas = WorldText.CreateCanvas(parent, pos, new Vector2(width, 0.5f), "Caption");
        canvas.Transform.Rotation = rot;
        WorldText.Label(canvas, text, fontSize, Color.White, Vector2.Zero, new Vector2(width, 0.5f), true, null, 4f);
    }

    // Figures

    /// <summary>Plays one figure in a fixed pose, as a crowd would.</summary>
    private sealed class PoseDriver : Component
    {
        public Runner? Figure;
        public RunnerPose Pose;

        public override void Update() => Figure?.Animate(Time.DeltaTime, Pose, Cadence);
    }

    private void Figures(GameManager g, bool procedural)
    {
        var root = Fresh(procedural ? "ProceduralFigures" : "FlipbookFigures");
        var meadow = Theme.All[0];
        const float Dx = 1.05f, Step = 0.9f, BackZ = 1.7f;
        Slab(root, meadow.GroundA, GroundTextures.Ground, new Vector2(5f, 5f), VisualTuning.GroundSmoothness,
            new Vector3(0f, -0.02f, 2f), new Vector3(20f, 0.5f, 20f));
        Slab(root, meadow.RoadA, GroundTextures.Road, new Vector2(1f, 0.5f), VisualTuning.RoadSmoothness,
            new Vector3(0f, 0f, 0f), new Vector3(4.8f, 0.5f, 1.8f));
        // the back row stands on a step, as in a team photo, so both rows show whole
        Slab(root, meadow.RoadB, GroundTextures.Road, new Vector2(1f, 0.5f), VisualTuning.RoadSmoothness,
            new Vector3(0f, Step, BackZ + 0.2f), new Vector3(4.8f, Step + 0.5f, 1.6f));

        var player = new RunnerLook(Palette.Player, Palette.PlayerHead);
        var enemy = new RunnerLook(Palette.Enemy, Palette.EnemyHead);
        // larger than in a crowd, for a close look
        const float scale = 1f;
        void Row(RunnerLook look, float y, float z)
        {
            for (int i = 0; i < Poses.Length; i++)
            {
                var spot = new SceneObject("Spot", root).Transform;
                spot.LocalPosition = new Vector3((i - 1.5f) * Dx, y, z);
                // turned to the camera, a little to the side so the run's swing reads
                spot.LocalRotation = Transform.Euler(0f, 150f, 0f);
                var runner = Runner.Build(spot, look, scale);
                var driver = runner.AddComponent<PoseDriver>();
                driver.Figure = runner;
                driver.Pose = Poses[i];
            }
        }
        void Rows()
        {
            Row(player, 0f, 0f);
            Row(enemy, Step, BackZ);
        }
        if (procedural) WithoutBank(Rows);
        else
        {
            if (CharacterBank.Instance is null) Console.WriteLine("worldkit: no character bank, the flipbook shot shows procedural figures");
            Rows();
        }

        var facing = Transform.Euler(8f, 0f, 0f);
        for (int i = 0; i < Poses.Length; i++)
            Caption(root, Poses[i].ToString(), new Vector3((i - 1.5f) * Dx, Step + 2.15f, BackZ), facing, 30, Dx);
        Caption(root, procedural ? "procedural figures" : "flipbook figures", new Vector3(0f, Step + 2.75f, BackZ), facing, 44, 4.6f);

        Aim(g, new Vector3(0f, 2.5f, -6.6f), new Vector3(0f, 1.8f, 0.9f));
    }

    /// <summary>Builds with the character bank hidden, so figures come out procedural.</summary>
    private static void WithoutBank(Action build)
    {
        CharacterBank.Enabled = false;
        try { build(); }
        finally { CharacterBank.Enabled = true; }
    }

    // Themes

    private void ThemeSlabs(GameManager g)
    {
        var root = Fresh("ThemeSlabs");
        const float Pitch = 1.25f, Length = 8f;
        int n = Theme.All.Count;
        for (int i = 0; i < n; i++)
        {
            var t = Theme.All[i];
            float x = (i - (n - 1) / 2f) * Pitch;
            // ground, then the road on it with a curb each side, in two halves of the A and B shades
            for (int half = 0; half < 2; half++)
            {
                float z = (half - 0.5f) * Length / 2f;
                var ground = half == 0 ? t.GroundA : t.GroundB;
                var road = half == 0 ? t.RoadA : t.RoadB;
                Slab(root, ground, GroundTextures.Ground, new Vector2(1f, 2f), VisualTuning.GroundSmoothness,
                    new Vector3(x, 0f, z), new Vector3(1.15f, 0.4f, Length / 2f));
                Slab(root, road, GroundTextures.Road, new Vector2(1f, 1f), VisualTuning.RoadSmoothness,
                    new Vector3(x, 0.12f, z), new Vector3(0.62f, 0.12f, Length / 2f));
                for (int side = -1; side <= 1; side += 2)
                {
                    for (int k = 0; k < 2; k++)
                    {
                        var curb = (k + half) % 2 == 0 ? t.CurbA : t.CurbB;
                        MeshLib.Part(root, MeshLib.Cube, MaterialLib.Lit(curb, VisualTuning.CurbSmoothness),
                            new Vector3(x + side * 0.37f, 0.1f, z + (k - 0.5f) * Length / 4f),
                            new Vector3(0.1f, 0.2f, Length / 4f), false, "Curb");
                    }
                }
            }
            Caption(root, Loc.T("zone." + i).Replace(' ', '\n'), new Vector3(x, 0.62f, -Length / 2f - 0.15f), Transform.Euler(40f, 0f, 0f), 22, Pitch);
        }

        // self-lit above 1, so the bloom halos it
        var glow = MaterialLib.Unlit(new Color(0.6f, 3.2f, 4.6f, 1f));
        // a dark wall behind the crystal, so its halo shows against it
        var wall = MaterialLib.Lit(Theme.All[4].GroundB, 0.1f);
        MeshLib.Part(root, MeshLib.Cube, wall, new Vector3(0f, 2f, Length / 2f + 1.2f), new Vector3(9f, 5f, 0.3f), false, "Wall");
        MeshLib.Part(root, MeshLib.Crystal, glow, new Vector3(0f, 2.4f, Length / 2f - 0.2f), new Vector3(1.4f, 2.6f, 1.4f),
            Transform.Euler(0f, 30f, 0f), false, "Crystal");

        Aim(g, new Vector3(0f, 9.6f, -12.4f), new Vector3(0f, 0.9f, 0.6f));
    }

    // Props

    // short props in front, so that none hides the one behind it or its name
    private static readonly PropKind[] PropOrder =
    [
        PropKind.Ember, PropKind.Rock, PropKind.LavaRock,
        PropKind.Mushroom, PropKind.NeonCrystal, PropKind.IceCrystal,
        PropKind.Cactus, PropKind.RoundTree, PropKind.Pine,
        PropKind.Lollipop, PropKind.SnowPine, PropKind.LampPost,
    ];

    private void Props(GameManager g)
    {
        var root = Fresh("Props");
        const int Columns = 3;
        const float Dx = 3.1f, Dz = 4.2f;
        var kinds = PropOrder.Concat(Kinds.Except(PropOrder)).ToArray();
        int rows = (kinds.Length + Columns - 1) / Columns;
        float depth = (rows - 1) * Dz;
        Aim(g, new Vector3(0f, 15.5f, -8.5f), new Vector3(0f, 0.5f, depth * 0.5f));
        var facing = g.Camera!.Transform.Rotation;
        var rng = new Rng(5);
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            var t = Theme.All[ThemeOf(kind)];
            float x = (i % Columns - (Columns - 1) / 2f) * Dx;
            float z = (i / Columns) * Dz;
            Slab(root, t.GroundA, GroundTextures.Ground, new Vector2(1f, 1f), VisualTuning.GroundSmoothness,
                new Vector3(x, 0f, z), new Vector3(Dx - 0.15f, 0.3f, Dz - 0.15f));
            var prop = new SceneObject("Prop", root).Transform;
            prop.LocalPosition = new Vector3(x, 0f, z);
            WorldTheme.BuildProp(prop, t, kind, rng);
            // the name floats just above the prop, turned to the camera
            parts.Clear();
            prop.SceneObject.GetComponentsInChildren(parts);
            float top = parts.Count == 0 ? 0f : parts.Max(r => r.WorldBounds.Max.Y);
            Caption(root, kind.ToString(), new Vector3(x, top + 0.45f, z), facing, 40, Dx);
        }
    }

    /// <summary>The first world whose roadside uses the kind, so it shows in its own colours.</summary>
    private static int ThemeOf(PropKind kind)
    {
        for (int i = 0; i < Theme.All.Count; i++)
            if (Array.IndexOf(Theme.All[i].Props, kind) >= 0) return i;
        return 0;
    }

    // Confetti

    private void ConfettiStage(GameManager g)
    {
        var root = Fresh("ConfettiStage");
        var meadow = Theme.All[0];
        Slab(root, meadow.GroundA, GroundTextures.Ground, new Vector2(5f, 5f), VisualTuning.GroundSmoothness,
            new Vector3(0f, -0.02f, 4f), new Vector3(24f, 0.5f, 24f));
        Slab(root, meadow.RoadA, GroundTextures.Road, new Vector2(1f, 1f), VisualTuning.RoadSmoothness,
            new Vector3(0f, 0f, 3f), new Vector3(5.2f, 0.5f, 10f));
        var look = new RunnerLook(Palette.Player, Palette.PlayerHead);
        // larger than in a crowd, for a close look
        const float scale = 1f;
        for (int i = 0; i < 9; i++)
        {
            var spot = new SceneObject("Spot", root).Transform;
            float a = i * Crowd.GoldenAngle, r = 0.55f * MathF.Sqrt(i);
            spot.LocalPosition = new Vector3(r * MathF.Cos(a), 0f, 2.5f + r * MathF.Sin(a));
            spot.LocalRotation = Transform.Euler(0f, 180f, 0f);
            var runner = Runner.Build(spot, look, scale);
            var driver = runner.AddComponent<PoseDriver>();
            driver.Figure = runner;
            driver.Pose = RunnerPose.Cheer;
        }
        Aim(g, new Vector3(0f, 3.2f, -6f), new Vector3(0f, 2.6f, 2.5f));
    }

    private static void Burst()
    {
        var fx = Effects.Instance;
        if (fx is null)
        {
            Console.WriteLine("worldkit: no effects instance, no confetti");
            return;
        }
        fx.Confetti(new Vector3(0f, 1.2f, 2.5f), 160);
    }
}
