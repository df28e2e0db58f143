using System.Numerics;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;

namespace Tallyvale.Tests.Core;

/// <summary>Drives a whole game headless: creates the run controller, steps frames, presses keys, steers.</summary>
public abstract class GameTest : CoreTest
{
    protected GameManager Game { get; private set; } = null!;
    protected FakeBackend? Fake { get; private set; }
    /// <summary>What the run last told its screens.</summary>
    protected RecordingScreens Shown { get; private set; } = null!;

    /// <summary>Creates the game (config JSON optional) and runs its first frame.</summary>
    protected GameManager Boot(string? configJson = null, FakeBackend? backend = null)
    {
        if (configJson is not null) WriteResource("TallyvaleConfig.json", configJson);
        if (backend is not null) { Fake = backend; GameServices.Current.Backend = backend; }
        Game = GameSetup.Create("Game");
        Shown = RecordingScreens.On(Game);
        Host.Step();
        return Game;
    }

    protected void Press(Key key)
    {
        Context.Input.SetKey(key, true);
        Host.Step();
        Context.Input.SetKey(key, false);
        Host.Step();
    }

    protected void StartWithKey()
    {
        Press(Key.Space);
        Assert.Equal(GameState.Playing, Game.State);
    }

    /// <summary>Drags the pointer so the steering target lands on x, then releases.</summary>
    protected void SteerTo(float x)
    {
        float dx = (x - Game.SteerX) / (Game.Config.roadWidth * Game.Config.steerSensitivity) * Context.Screen.Width;
        Context.Input.SetPointer(new Vector2(540, 400), true);
        Host.Step();
        Context.Input.SetPointer(new Vector2(540 + dx, 400), true);
        Host.Step();
        Context.Input.SetPointer(new Vector2(540 + dx, 400), false);
        Host.Step();
    }

    protected float PanelCenter(GateRow row, int panel) => Tools.Scripted.ScriptedPlayer.PanelCenter(Game.Config, row, panel);

    protected GateRow NextRow() => Game.Rows.First(r => r.IsAlive && !r.Resolved);

    /// <summary>Steers under the right or a wrong panel of the next row and runs until it is resolved.</summary>
    protected GateRow Answer(bool correct)
    {
        var row = NextRow();
        int target = correct ? row.Question.CorrectIndex : (row.Question.CorrectIndex + 1) % row.OptionCount;
        SteerTo(PanelCenter(row, target));
        int before = Game.GatesPassed;
        Assert.True(Host.StepUntil(() => Game.GatesPassed > before || Game.State != GameState.Playing, 5000));
        return row;
    }

    /// <summary>An enemy squad between the crowd and the next row, so the battle comes first.</summary>
    protected EnemySquad SquadAhead(int n) => Game.PlaceSquad(n, MathF.Min(12f, NextRow().Z * 0.5f));

    protected void GiveItems(int shields, int slows)
    {
        Context.Settings.SetInt("tv_item_Shield", shields);
        Context.Settings.SetInt("tv_item_SlowMotion", slows);
    }
}
