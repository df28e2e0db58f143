using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Services;

namespace Tallyvale.Tools.HeadlessGame;

/// <summary>
/// Plays the running part of a run through the same inputs a player has: keyboard or drag steering toward the
/// chosen panel of the next row, boost keys, the pause key. Everything random comes from one seeded source, so a
/// given seed replays the same choices. Menus, shop and continues are left to the caller.
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly HeadlessHost host;
    private readonly GameManager game;
    private readonly Queue<(Vector2 At, bool Down)> pointerScript = new();
    private readonly List<Key> releaseNext = new();
    private GateRow? aimedRow;
    private float aimX;
    private bool useDrag;
    private int unpauseIn = -1;

    public ScriptedPlayer(HeadlessHost host, GameManager game, int seed)
    {
        this.host = host;
        this.game = game;
        Rng = new Rng(seed);
    }

    public Rng Rng { get; }

    /// <summary>Chance to steer under the right panel of a row.</summary>
    public double CorrectChance { get; set; } = 0.9;

    /// <summary>Chance per row to press a boost key.</summary>
    public double BoostChance { get; set; } = 0.2;

    /// <summary>Chance per row to pause for a few frames with the pause key.</summary>
    public double PauseChance { get; set; } = 0.05;

    /// <summary>Successful boost uses seen (the game's per-run counters going down), by kind.</summary>
    public int ShieldsUsed { get; private set; }
    public int SlowsUsed { get; private set; }

    public long Frames { get; private set; }

    /// <summary>Sets this frame's inputs for the run, steps one frame, then lets go of one-frame keys.</summary>
    /// <summary>Runs after every frame the player steps.</summary>
    public Action? AfterStep { get; set; }

    public void Frame()
    {
        var input = host.Context.Input;
        if (game.State == GameState.Playing) Steer(input);

        int shieldLeft = game.BoostUsesLeft(PowerUp.Shield), slowLeft = game.BoostUsesLeft(PowerUp.SlowMotion);
        host.Step();
        Frames++;
        AfterStep?.Invoke();
        if (game.BoostUsesLeft(PowerUp.Shield) < shieldLeft) ShieldsUsed++;
        if (game.BoostUsesLeft(PowerUp.SlowMotion) < slowLeft) SlowsUsed++;

        foreach (var k in releaseNext) input.SetKey(k, false);
        releaseNext.Clear();
        if (game.State != GameState.Playing) ReleaseSteering(input);
    }

    /// <summary>Sends the app to the background and back, as a phone does when the player switches away.</summary>
    public void Background(int framesAway = 2)
    {
        var ctx = host.Context;
        ReleaseSteering(ctx.Input);
        ctx.SetPaused(true);
        for (int i = 0; i < framesAway; i++) { host.Step(); Frames++; AfterStep?.Invoke(); }
        ctx.SetPaused(false);
        if (game.Paused) game.SetPaused(false);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Tap(Key key)
    {
        host.Context.Input.SetKey(key, true);
        releaseNext.Add(key);
    }

    private void Steer(Input input)
    {
        if (game.Paused)
        {
            if (unpauseIn > 0 && --unpauseIn == 0) Tap(Key.Escape);
            return;
        }
        unpauseIn = -1;

        var row = NextRow();
        if (row is null) return;
        if (row != aimedRow) Aim(row);

        if (pointerScript.Count > 0)
        {
            var (at, down) = pointerScript.Dequeue();
            input.SetPointer(at, down);
            return;
        }
        if (useDrag) return;
        float diff = aimX - game.SteerX;
        input.SetKey(Key.Right, diff > 0.35f);
        input.SetKey(Key.Left, diff < -0.35f);
    }

    private void Aim(GateRow row)
    {
        aimedRow = row;
        int n = Math.Max(1, row.OptionCount);
        int panel = row.Question.CorrectIndex;
        if (n > 1 && Rng.NextDouble() >= CorrectChance) panel = (panel + 1 + Rng.Next(n - 1)) % n;
        float w = game.Config.roadWidth / n;
        aimX = -game.Config.roadWidth / 2f + w * (panel + 0.5f);

        var input = host.Context.Input;
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Left, false);
        useDrag = Rng.NextDouble() < 0.5;
        if (useDrag)
        {
            float width = Math.Max(1, host.Context.Screen.Width);
            float dx = (aimX - game.SteerX) / (game.Config.roadWidth * game.Config.steerSensitivity) * width;
            var from = new Vector2(width * 0.5f, host.Context.Screen.Height * 0.5f);
            pointerScript.Clear();
            pointerScript.Enqueue((from, true));
            pointerScript.Enqueue((from + new Vector2(dx, 0f), true));
            pointerScript.Enqueue((from + new Vector2(dx, 0f), false));
        }

        if (Rng.NextDouble() < BoostChance) Tap(Rng.NextDouble() < 0.5 ? Key.Q : Key.E);
        if (Rng.NextDouble() < PauseChance)
        {
            Tap(Key.Escape);
            unpauseIn = 2 + Rng.Next(20);
        }
    }

    private GateRow? NextRow()
    {
        foreach (var r in game.Rows)
            if (r.IsAlive && !r.Resolved) return r;
        return null;
    }

    private void ReleaseSteering(Input input)
    {
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Left, false);
        if (input.PointerHeld || pointerScript.Count > 0) input.SetPointer(input.PointerPosition, false);
        pointerScript.Clear();
        aimedRow = null;
    }
}
