using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.Tools.Scripted;

/// <summary>
/// Plays the running part of a run through the inputs a player has: key or drag steering toward a chosen panel of
/// the next row, the boost keys, now and then the pause key. Everything random comes from one seeded source, drawn in
/// a fixed order per row, so a seed replays the same choices. It sets inputs and never steps: call
/// <see cref="BeforeStep"/> and <see cref="AfterStep"/> around each frame of whatever host runs the game.
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly Queue<(Vector2 At, bool Down)> pointerScript = new();
    private readonly List<Key> releaseNext = new();
    private GameManager game;
    private GateRow? aimedRow;
    private float aimX;
    private bool keySteering;
    private int unpauseIn = -1;

    public ScriptedPlayer(GameManager game, int seed)
    {
        this.game = game;
        Rng = new Rng(seed);
    }

    public Rng Rng { get; }

    /// <summary>Chance to steer under the right panel of a row; a wrong one is any other.</summary>
    public double CorrectChance { get; set; } = 1.0;

    /// <summary>Chance per row to steer with the keys instead of a drag.</summary>
    public double KeyChance { get; set; } = 1.0;

    /// <summary>How far from its aim the target may be before a key is held.</summary>
    public float KeyDeadZone { get; set; } = 0.35f;

    /// <summary>Chance per row to press a boost key (either, evenly).</summary>
    public double BoostChance { get; set; }

    /// <summary>Chance per row to pause for a few frames with the pause key.</summary>
    public double PauseChance { get; set; }

    /// <summary>Where the crowd is steered to for the row aimed at.</summary>
    public float AimX => aimX;

    /// <summary>The game started again: the same player goes on with it.</summary>
    public void Attach(GameManager newGame)
    {
        game = newGame;
        Forget();
    }

    /// <summary>The next row is aimed at afresh (after a pause, a continue, a start).</summary>
    public void Forget() => aimedRow = null;

    /// <summary>This frame's inputs: the aim for a new row, then keys or the next step of a drag.</summary>
    public void BeforeStep(EngineContext ctx)
    {
        if (game.State != GameState.Playing) return;
        var input = ctx.Input;
        if (game.Paused)
        {
            if (unpauseIn > 0 && --unpauseIn == 0) Tap(ctx, Key.Escape);
            return;
        }
        unpauseIn = -1;

        var row = NextRow(game);
        if (row is null) return;
        if (row != aimedRow) Aim(ctx, row);

        if (pointerScript.Count > 0)
        {
            var (at, down) = pointerScript.Dequeue();
            input.SetPointer(at, down);
            return;
        }
        if (!keySteering) return;
        float diff = aimX - game.SteerX;
        input.SetKey(Key.Right, diff > KeyDeadZone);
        input.SetKey(Key.Left, diff < -KeyDeadZone);
    }

    /// <summary>After the frame: one-frame keys are let go, and all steering once the run is not playing.</summary>
    public void AfterStep(EngineContext ctx)
    {
        foreach (var k in releaseNext) ctx.Input.SetKey(k, false);
        releaseNext.Clear();
        if (game.State != GameState.Playing) ReleaseSteering(ctx);
    }

    /// <summary>Presses a key for the next frame.</summary>
    public void Tap(EngineContext ctx, Key key)
    {
        ctx.Input.SetKey(key, true);
        releaseNext.Add(key);
    }

    /// <summary>Lets go of the steering keys and the pointer, and forgets the aim.</summary>
    public void ReleaseSteering(EngineContext ctx)
    {
        var input = ctx.Input;
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Left, false);
        if (input.PointerHeld || pointerScript.Count > 0) input.SetPointer(input.PointerPosition, false);
        pointerScript.Clear();
        aimedRow = null;
    }

    /// <summary>Aims under a panel of the row: the right one, else (by chance) another; then the steering and the boosts.</summary>
    private void Aim(EngineContext ctx, GateRow row)
    {
        aimedRow = row;
        int n = Math.Max(1, row.OptionCount);
        int panel = row.Question.CorrectIndex;
        if (n > 1 && Rng.NextDouble() >= CorrectChance) panel = (panel + 1 + Rng.Next(n - 1)) % n;
        aimX = PanelCenter(game.Config, row, panel);

        var input = ctx.Input;
        input.SetKey(Key.Left, false);
        input.SetKey(Key.Right, false);
        keySteering = KeyChance >= 1.0 || Rng.NextDouble() < KeyChance;
        if (!keySteering) Drag(ctx, aimX);

        if (BoostChance > 0)
        {
            double roll = Rng.NextDouble();
            if (roll < BoostChance / 2) Tap(ctx, Key.Q);
            else if (roll < BoostChance) Tap(ctx, Key.E);
        }
        if (PauseChance > 0 && Rng.NextDouble() < PauseChance)
        {
            Tap(ctx, Key.Escape);
            unpauseIn = 2 + Rng.Next(20);
        }
    }

    /// <summary>A drag from the middle of the screen that moves the steering target onto x, one step a frame.</summary>
    public void Drag(EngineContext ctx, float x)
    {
        float width = Math.Max(1, ctx.Screen.Width);
        float dx = (x - game.SteerX) / (game.Config.roadWidth * game.Config.steerSensitivity) * width;
        var from = new Vector2(width * 0.5f, ctx.Screen.Height * 0.55f);
        pointerScript.Clear();
        pointerScript.Enqueue((from, true));
        pointerScript.Enqueue((from + new Vector2(dx, 0f), true));
        pointerScript.Enqueue((from + new Vector2(dx, 0f), false));
    }

    /// <summary>The first row the crowd has not passed.</summary>
    public static GateRow? NextRow(GameManager game)
    {
        // By index: a benchmark's steady frames must not allocate an enumerator.
        var rows = game.Rows;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] is { IsAlive: true, Resolved: false } r) return r;
        return null;
    }

    /// <summary>The middle of a panel across the road.</summary>
    public static float PanelCenter(GameConfig config, GateRow row, int panel)
    {
        float w = config.roadWidth / Math.Max(1, row.OptionCount);
        return -config.roadWidth / 2f + w * (panel + 0.5f);
    }
}
