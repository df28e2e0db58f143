/*
 * Plays whole runs through a headless host and checks rows, steering, answers, boosts, battles,
 * continues, pause and the settling of the score. A test boots the game with a configuration,
 * hands out items if it needs them, starts a run and then steps frames, 60 to the second, until
 * the state it waits for arrives. Game holds the live state, while Shown keeps what the interface
 * was told and the callbacks a player's taps would call. Coins, items and the best score are read
 * back from the settings, since they outlast the run.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.Core;

public sealed class GameRunTests : GameTest
{
    private const string Offline = """{ "useServer": false }""";

    [Fact]
    public void Start_key_starts_a_run_from_the_menu()
    {
        Boot(Offline);
        Assert.Equal(GameState.Menu, Game.State);
        Assert.Empty(Game.Rows);
        // The crowd of five is the default startCrowd; the configuration here changes only
        // useServer.
        Assert.Equal(5, Game.PlayerCrowd.Count);
        Assert.True(Game.CameraRig!.MenuMode);

        Context.Input.SetKey(Key.Space, true);
        Host.Step();
        Assert.Equal(GameState.Playing, Game.State);
        Assert.False(Game.CameraRig.MenuMode);
        Assert.Equal(32, Game.RunId.Length);
        // Two rows at 42 and 91.6; the run started this frame at half the start speed.
        Assert.Equal(2, Game.Rows.Count);
        // A row's Z is measured from the runners, so the distance covered comes off. The rows lie
        // 49.6 apart, which is the start speed of 8 times the start gap of 6.2 s.
        Assert.Equal(42f - Game.Distance, Game.Rows[0].Z, 0.001f);
        Assert.Equal(91.6f - Game.Distance, Game.Rows[1].Z, 0.01f);
        Assert.Empty(Game.Enemies);
    }

    [Fact]
    public void Start_key_is_ignored_while_a_modal_is_open()
    {
        Boot(Offline);
        // The open language window must swallow the key, or choosing a language with Enter would
        // start a run behind it.
        Game.Interface!.ShowLanguage();
        Press(Key.Enter);
        Assert.Equal(GameState.Menu, Game.State);
    }

    [Fact]
    public void Third_row_spawns_after_21_2_units_and_the_first_squad_follows_row_5()
    {
        Boot(Offline);
        StartWithKey();
        // The third row lies at 42 + 2 × 49.6 = 141.2 and rows appear 120 ahead, so it is due at
        // 21.2. The upper limit leaves room for the last frame's movement.
        Assert.True(Host.StepUntil(() => Game.Rows.Count == 3 || Game.GatesSpawned == 3, 2000));
        Assert.InRange(Game.Distance, 21.2f, 21.6f);
        for (int i = 0; i < 4; i++) Answer(correct: true);
        // Rows count from 0, so the sixth row spawned is row 5 and the newest one, which makes
        // NextSpawnZ the place of the row after it.
        Assert.True(Host.StepUntil(() => Game.GatesSpawned >= 6, 5000));
        var squad = Assert.Single(Game.Enemies);
        var row5 = Game.Rows.Single(r => r.Index == 5);
        // Tier 1 rows are 10.439 m/s × 6.02 s = 62.84 m apart; the squad stands 45 % of that behind row 5, and the
        // next row a quarter further than usual.
        Assert.Equal(row5.Z + 28.28f, squad.Z, 0.01f);
        Assert.Equal(row5.Z + 78.55f, Game.NextSpawnZ, 0.01f);
        Assert.True(squad.Crowd.Count >= 2);
    }

    [Fact]
    public void Keyboard_steers_at_ten_units_per_second_and_stops_at_the_edge()
    {
        Boot(Offline);
        StartWithKey();
        Context.Input.SetKey(Key.Right, true);
        // Fifteen frames are a quarter of a second, so 2.5 units. A further second would reach
        // 12.5, but the edge holds it at 3.4.
        Host.Step(15);
        Assert.Equal(2.5f, Game.SteerX, 0.01f);
        Host.Step(60);
        Assert.Equal(3.4f, Game.SteerX, 0.0001f);
        // With both directions held they cancel out, and the runners stay where they are.
        Context.Input.SetKey(Key.Left, true);
        Host.Step(30);
        Assert.Equal(3.4f, Game.SteerX, 0.0001f);
        Context.Input.SetKey(Key.Right, false);
        Context.Input.SetKey(Key.A, true);
        // One second at ten units covers the whole 6.8 from edge to edge.
        Host.Step(60);
        Assert.Equal(-3.4f, Game.SteerX, 0.0001f);
        // The crowd trails behind the steering position, so it needs some more frames to arrive.
        Assert.True(Host.StepUntil(() => MathF.Abs(Game.PlayerCrowd.CenterX + 3.4f) < 0.01f, 200));
    }

    [Fact]
    public void A_gamepad_starts_steers_pauses_and_uses_the_boosts()
    {
        Boot(Offline);
        GiveItems(shields: 1, slows: 1);
        var input = Context.Input;
        input.SetGamepadConnected(true);
        // Pressed and released before any frame runs: a tap this short must still count as a
        // press.
        input.SetGamepadButton(GamepadButton.A, true);
        input.SetGamepadButton(GamepadButton.A, false);
        Host.Step();
        Assert.Equal(GameState.Playing, Game.State);

        // Inside the dead zone the stick does nothing; pushed fully it steers as fast as the keys.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.15f);
        Host.Step(15);
        Assert.Equal(0f, Game.SteerX, 0.0001f);
        input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        Host.Step(15);
        Assert.Equal(2.5f, Game.SteerX, 0.01f);
        input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        input.SetGamepadButton(GamepadButton.DPadLeft, true);
        // A quarter of a second to the left takes back the 2.5 units the stick gave, so the pad
        // steers at the same speed.
        Host.Step(15);
        Assert.Equal(0f, Game.SteerX, 0.02f);
        input.SetGamepadButton(GamepadButton.DPadLeft, false);

        input.SetGamepadButton(GamepadButton.LeftShoulder, true);
        input.SetGamepadButton(GamepadButton.RightShoulder, true);
        Host.Step();
        Assert.True(Game.ShieldActive);
        Assert.True(Game.SlowRemaining01 > 0f);

        input.SetGamepadButton(GamepadButton.Start, true);
        Host.Step();
        Assert.True(Game.Paused);
        // The button must be let go for a frame, so that the next press counts as a new one.
        input.SetGamepadButton(GamepadButton.Start, false);
        Host.Step();
        // Pulled out and plugged back in: nothing stays held.
        input.SetGamepadConnected(false);
        Host.Step();
        input.SetGamepadConnected(true);
        input.SetGamepadButton(GamepadButton.Start, true);
        Host.Step();
        Assert.False(Game.Paused);
    }

    [Fact]
    public void Drag_moves_by_the_distance_dragged_and_a_press_on_the_interface_never_steers()
    {
        Boot(Offline);
        StartWithKey();
        var input = Context.Input;
        // The press itself only sets the point the drag is measured from and moves nothing.
        input.SetPointer(new Vector2(100, 300), true);
        Host.Step();
        // A fifth of the width times the road width of 8 times the sensitivity of 1.25 gives 2
        // units. Half the width would give 5 and stops at 3.4.
        input.SetPointer(new Vector2(100 + 0.2f * 1080, 300), true);
        Host.Step();
        Assert.Equal(2f, Game.SteerX, 0.001f);
        input.SetPointer(new Vector2(100 + 0.5f * 1080, 300), true);
        Host.Step();
        Assert.Equal(3.4f, Game.SteerX, 0.001f);
        input.SetPointer(new Vector2(0, 300), false);
        Host.Step();

        // a drag that starts on an interface element does not steer, also once it leaves the element
        var cover = CoverScreen();
        Host.Step();
        input.SetPointer(new Vector2(900, 300), true);
        Host.Step();
        cover.SetActive(false);
        // A drag of 800 pixels to the left would carry the runners to the far edge, so an
        // unchanged 3.4 shows that the press is still ignored after the cover has gone.
        input.SetPointer(new Vector2(100, 300), true);
        Host.Step(3);
        Assert.Equal(3.4f, Game.SteerX, 0.001f);
    }

    /// <summary>An interface element over the whole screen, in front of every other, that takes the pointer.</summary>
    private static SceneObject CoverScreen()
    {
        var obj = SceneObject.CreateUI("Cover", null);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        // Placed above the game's own canvases, so the press lands on the cover first.
        canvas.SortingOrder = 100;
        var image = UIFactory.Image(obj.RectTransform!, new Color(0f, 0f, 0f, 0.01f), null, "Cover");
        UILayout.Stretch(image.RectTransform);
        image.RaycastTarget = true;
        return obj;
    }

    [Fact]
    public void Right_answer_grows_scores_and_pays_a_coin_wrong_answer_shrinks_and_resets_the_streak()
    {
        Boot(Offline);
        StartWithKey();
        var row = Answer(correct: true);
        Assert.True(row.Resolved);
        // Five runners earn ceil(5 / 4) + 2 = 4.
        Assert.Equal(5 + 4, Game.PlayerCrowd.Count);
        Assert.Equal(1, Game.CorrectCount);
        Assert.Equal(1, Game.Streak);
        Assert.Equal(50, Game.BonusPoints);
        Assert.Equal(1, Game.RunCoins);
        Assert.Equal("CORRECT! +4", Shown.Feedback);
        Assert.Equal(row.Question.CorrectIndex, Shown.LastChosen);

        row = Answer(correct: false);
        // Nine runners at tier 0 lose ceil(0.3 × 9).
        Assert.Equal(6, Game.PlayerCrowd.Count);
        Assert.Equal(0, Game.Streak);
        // The longest streak outlives the reset, as the game-over report needs it later.
        Assert.Equal(1, Game.MaxStreak);
        Assert.Equal(1, Game.RunCoins);
        Assert.StartsWith("WRONG! −3", Shown.Feedback);
        Assert.EndsWith($"<size=56>{row.Question.Text} = {row.Question.Answer}</size>", Shown.Feedback);
        // One vibration for two answers: the right one gives none.
        Assert.Equal(1, Context.Device.Vibrations);
    }

    [Fact]
    public void Shield_turns_a_wrong_answer_into_a_right_one_once()
    {
        Boot(Offline);
        GiveItems(shields: 2, slows: 0);
        StartWithKey();
        Answer(correct: true);
        Press(Key.Q);
        Assert.True(Game.ShieldActive);
        Assert.True(Game.ShieldBubble!.SceneObject.ActiveSelf);
        Assert.Equal(2, Game.BoostUsesLeft(PowerUp.Shield));
        // The item is spent from the stored stock at the moment of use, not when the shield saves
        // the player.
        Assert.Equal(1, Context.Settings.GetInt("tv_item_Shield"));

        int crowdBefore = Game.PlayerCrowd.Count;
        var row = Answer(correct: false);
        Assert.False(Game.ShieldActive);
        Assert.False(Game.ShieldBubble.SceneObject.ActiveSelf);
        // The saved answer counts as correct and pays growth and points, but the streak neither
        // falls nor rises and there is no coin: both stay at the 1 of the first answer.
        Assert.Equal(2, Game.CorrectCount);
        Assert.Equal(1, Game.Streak);
        Assert.Equal(1, Game.RunCoins);
        // Nine runners at tier 0 earn ceil(9 / 4) + 2.
        Assert.Equal((9, 14), (crowdBefore, Game.PlayerCrowd.Count));
        Assert.Equal(100, Game.BonusPoints);
        // The interface still receives the option really chosen next to the right one, so it can
        // show both.
        Assert.NotEqual(row.Question.CorrectIndex, Shown.LastChosen);
        Assert.Equal(row.Question.CorrectIndex, Shown.LastCorrect);
        Assert.StartsWith("SHIELD SAVED YOU! +5", Shown.Feedback);
    }

    [Fact]
    public void Shield_stays_up_through_a_right_answer()
    {
        Boot(Offline);
        GiveItems(1, 0);
        StartWithKey();
        Assert.True(Game.UseBoost(PowerUp.Shield));
        // A second use while the shield is up is refused, so no item is wasted on it.
        Assert.False(Game.UseBoost(PowerUp.Shield));
        Answer(correct: true);
        Assert.True(Game.ShieldActive);
        Assert.Equal(1, Game.Streak);
        Assert.Equal(1, Game.RunCoins);
    }

    [Fact]
    public void Unused_shield_drops_after_twenty_seconds_of_play()
    {
        // At the start speed of 8, twenty seconds cover about 160 units, so with the first gate at
        // 400 no answer can use up the shield.
        Boot("""{ "useServer": false, "firstGateDistance": 400 }""");
        GiveItems(1, 0);
        StartWithKey();
        Assert.True(Game.UseBoost(PowerUp.Shield));
        float startedAt = Game.RunTime;
        Game.SetPaused(true);
        // The pause lasts longer than the shield does, and the remaining share must still be
        // exactly 1: the shield runs on play time.
        Host.StepSeconds(30f);
        Assert.True(Game.ShieldActive);
        Assert.Equal(1f, Game.ShieldRemaining01);
        Game.SetPaused(false);
        Assert.True(Host.StepUntil(() => !Game.ShieldActive, 1300));
        Assert.InRange(Game.RunTime - startedAt, 19.95f, 20.05f);
        Assert.Equal(0f, Game.ShieldRemaining01);
    }

    [Fact]
    public void Boosts_are_limited_to_three_per_run_and_need_an_item()
    {
        Boot(Offline);
        GiveItems(0, 5);
        StartWithKey();
        Assert.False(Game.UseBoost(PowerUp.Shield));
        Assert.Equal(Loc.F("boost.none", Loc.T("boost.shield")), Shown.Feedback);
        // A refusal for want of an item takes none of the three uses.
        Assert.Equal(3, Game.BoostUsesLeft(PowerUp.Shield));

        for (int i = 0; i < 3; i++)
        {
            Assert.True(Game.UseBoost(PowerUp.SlowMotion));
            Assert.Equal(2 - i, Game.BoostUsesLeft(PowerUp.SlowMotion));
            // Cleared so that null afterwards proves the refusal is silent while the boost is
            // still running.
            Shown.Feedback = null;
            Assert.False(Game.UseBoost(PowerUp.SlowMotion));
            Assert.Null(Shown.Feedback);
            // The speed eases down to half within these 0.2 s and is back at full 6.5 s after the
            // boost began.
            Host.Step(12);
            Assert.Equal(0.5f, Game.SlowMul, 0.001f);
            Host.StepSeconds(6.3f);
            Assert.Equal(1f, Game.SlowMul);
        }
        Assert.False(Game.UseBoost(PowerUp.SlowMotion));
        Assert.Equal(Loc.F("boost.limit", Loc.T("boost.slow"), 3), Shown.Feedback);
        // Two of five items are left, so the fourth use failed on the limit and not on the stock.
        Assert.Equal(2, Context.Settings.GetInt("tv_item_SlowMotion"));
    }

    [Fact]
    public void Tier_rises_after_gate_three_and_the_zone_changes_after_gate_six()
    {
        Boot(Offline);
        StartWithKey();
        for (int i = 0; i < 3; i++) Answer(correct: true);
        Assert.Equal(1, Game.Tier);
        Assert.Equal(1, Shown.Tier);
        // Tiers count from 0 and the banner from 1, so tier 1 is announced as level 2.
        Assert.Equal(Loc.F("fb.level", 2), Shown.Banner);
        Assert.Equal(0, Game.Zone);
        for (int i = 0; i < 3; i++) Answer(correct: true);
        Assert.Equal(2, Game.Tier);
        Assert.Equal(1, Game.Zone);
        // the sky blends, the road takes the new world as its segments wrap
        Assert.Equal(1, Game.WorldTheme.Index);
        Assert.True(Game.WorldTheme.Blend < 1f);
        Assert.Equal(1, Game.Track.ThemeIndex);
        Assert.Equal(Loc.F("fb.level", 3) + "\n<size=58>" + Loc.T("zone.1") + "</size>", Shown.Banner);
    }

    [Fact]
    public void Won_battle_two_against_five()
    {
        Boot(Offline);
        StartWithKey();
        // At 12 units the squad stands well before the first row at 42, so no answer changes the
        // five runners before the fight.
        var squad = Game.PlaceSquad(2, 12f);
        Assert.True(Host.StepUntil(() => Game.InBattle, 600));
        Assert.True(squad.Engaged);
        Assert.True(Host.StepUntil(() => !Game.InBattle, 600));
        // Runners fall one for one, 5 − 2 = 3, and each beaten enemy is worth ten points.
        Assert.Equal(3, Game.PlayerCrowd.Count);
        Assert.Equal(20, Game.BonusPoints);
        Assert.Equal(3, Game.RunCoins);
        Assert.Equal(1, Game.BattlesWon);
        // The squad leaves the list as soon as the fight is won, while the object itself is only
        // gone by the end of the short wait below.
        Assert.DoesNotContain(squad, Game.Enemies);
        Assert.Equal(Loc.F("fb.victory", 20), Shown.Feedback);
        Host.StepSeconds(0.4f);
        Assert.False(squad.IsAlive);
        // The world stood still and moves again.
        Assert.True(Host.StepUntil(() => Game.SpeedFactor == 1f, 30));
    }

    /// <summary>
    /// The same one-for-one rule and ten points a head must hold for large crowds: 100 − 60 = 40
    /// and 60 × 10 = 600.
    /// </summary>
    [Fact]
    public void Sixty_against_a_hundred_leaves_forty()
    {
        Boot(Offline);
        StartWithKey();
        Game.PlayerCrowd.SetCount(100, false);
        Game.PlaceSquad(60, 14f);
        Assert.True(Host.StepUntil(() => Game.InBattle, 600));
        Assert.True(Host.StepUntil(() => !Game.InBattle, 3000));
        Assert.Equal(40, Game.PlayerCrowd.Count);
        Assert.Equal(600, Game.BonusPoints);
    }

    [Fact]
    public void Lost_battle_offers_the_continue_and_the_simulated_ad_revives()
    {
        Boot(Offline);
        StartWithKey();
        Game.PlayerCrowd.SetCount(10, false);
        // Equal numbers wipe out both sides, and that counts as a loss.
        Game.PlaceSquad(10, 12f);
        var far = Game.PlaceSquad(4, 80f);
        Assert.True(Host.StepUntil(() => Game.State == GameState.Reviving, 2000));
        Assert.Equal(0, Game.PlayerCrowd.Count);
        Assert.True(Shown.ContinueOfferOpen);
        Assert.True(Shown.ContinueReady!());

        Shown.ContinueWatch!();
        Assert.True(Shown.ContinueBusy);
        Assert.Equal(5f, Shown.AdSeconds);
        // The test plays the part of the ad and reports that it was watched to the end; only then
        // does the run go on.
        Shown.AdDone!(true);
        Assert.Equal(GameState.Playing, Game.State);
        Assert.False(Shown.ContinueOfferOpen);
        Assert.True(Game.ContinueUsed);
        Assert.Equal(8, Game.PlayerCrowd.Count);
        // The run resumes at 0.6 of the start speed of 8, with the default eight revived runners.
        Assert.Equal(4.8f, Game.Speed);
        Assert.Contains(far, Game.Enemies);
        // The next row is kept at least 22 units away, so the revived player has time to read it.
        Assert.True(NextRow().Z >= 22f - 0.001f);
        Assert.Equal(Loc.T("cont.banner"), Shown.Banner);

        // The second wipe-out goes straight to the game-over flow.
        Game.PlayerCrowd.SetCount(1, false);
        Assert.True(Host.StepUntil(() => Game.State != GameState.Playing, 3000));
        Assert.Equal(GameState.GameOver, Game.State);
    }

    [Fact]
    public void Ad_not_watched_to_the_end_finishes_the_run()
    {
        Boot(Offline);
        StartWithKey();
        Game.PlayerCrowd.SetCount(3, false);
        SquadAhead(5);
        Assert.True(Host.StepUntil(() => Game.State == GameState.Reviving, 2000));
        Shown.ContinueWatch!();
        // Breaking off the ad has the same effect as declining: there is no second offer.
        Shown.AdDone!(false);
        Assert.Equal(GameState.GameOver, Game.State);
        Assert.Equal(Loc.T("cont.notFinished"), Shown.Feedback);
    }

    [Fact]
    public void Without_continues_a_wipe_out_goes_straight_to_game_over()
    {
        Boot("""{ "useServer": false, "offerContinue": false }""");
        StartWithKey();
        Game.PlayerCrowd.SetCount(2, false);
        SquadAhead(4);
        Assert.True(Host.StepUntil(() => Game.State != GameState.Playing, 2000));
        Assert.Equal(GameState.GameOver, Game.State);
        Assert.False(Shown.ContinueOfferOpen);
    }

    [Fact]
    public void Declined_continue_shows_the_game_over_report_after_a_short_delay()
    {
        Boot(Offline);
        StartWithKey();
        for (int i = 0; i < 2; i++) Answer(correct: true);
        Game.PlayerCrowd.SetCount(1, false);
        SquadAhead(3);
        Assert.True(Host.StepUntil(() => Game.State == GameState.Reviving, 2000));
        // Read while the offer is open; declining must add nothing to it or take anything away.
        int score = Game.Score;
        Shown.ContinueDecline!();
        Assert.Equal(GameState.GameOver, Game.State);
        Assert.Equal(0, Shown.GameOverShown);
        // The state changes at once but the report waits: nothing after 0.8 s, and exactly one
        // report by 1.0 s.
        Host.StepSeconds(0.8f);
        Assert.Equal(0, Shown.GameOverShown);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, Shown.GameOverShown);
        var info = Shown.GameOver!.Value;
        Assert.Equal(score, info.Score);
        Assert.Equal(score, info.Best);
        // Every test starts on an empty data folder, so any score above zero is a new best.
        Assert.True(info.NewBest);
        Assert.Equal(2, info.Correct);
        Assert.Equal(2, info.MaxStreak);
        Assert.Equal(2, info.Coins);
        Assert.Equal(score, Context.Settings.GetInt(GameManager.BestKey));
        // Offline: a new best is not queued anywhere.
        Assert.Equal(Loc.T("go.offline"), Shown.ServerInfo);
        Assert.Equal("", Context.Settings.GetString(GameManager.PendingKey));
        // The run went to the wallet: coins and the weekly count.
        Assert.Equal(2, Context.Settings.GetInt("tv_coins"));
    }

    [Fact]
    public void Pause_freezes_the_world_and_resume_rerolls_the_rows_ahead()
    {
        Boot(Offline);
        StartWithKey();
        // The row is let in close first, so that the move back out on resuming can be seen.
        Assert.True(Host.StepUntil(() => NextRow().Z <= 10f, 3000));
        var before = Game.Rows.ToList();
        float z = NextRow().Z;
        Press(Key.Escape);
        Assert.True(Game.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Shown.PauseShown);
        Host.Step(30);
        // Exact equality, as a paused world must not creep even by rounding.
        Assert.Equal(z, NextRow().Z);
        Press(Key.P);
        Assert.False(Game.Paused);
        Assert.Equal(1f, Time.TimeScale);
        var after = Game.Rows;
        Assert.Equal(before.Count, after.Count);
        // No row object survives the pause, so a question read while paused is no longer the one
        // to answer.
        Assert.All(before, r => Assert.DoesNotContain(r, after));
        // The next row goes back out to about 16 units, less what the runners cover in the frame
        // that resumes.
        Assert.InRange(NextRow().Z, 15.5f, 16f);
        // The new rows keep their numbers, so progress through the tiers is not disturbed.
        Assert.Equal(before.Select(r => r.Index), after.Select(r => r.Index));
        Assert.Equal(NextRow().Question, Shown.Question);
    }

    [Fact]
    public void Pause_request_outside_a_run_leaves_the_game_unpaused()
    {
        Boot(Offline);
        // In the menu the request is dropped, and time keeps its normal scale.
        Game.SetPaused(true);
        Assert.False(Game.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Press(Key.Escape);
        Assert.False(Game.Paused);
    }

    [Fact]
    public void Going_to_the_menu_mid_run_reports_the_run_and_settles_the_score()
    {
        var fake = new FakeBackend();
        // An empty configuration leaves the server on by default, and the fake starts signed out,
        // so the score has nowhere to go yet.
        Boot("{}", fake);
        StartWithKey();
        Answer(correct: true);
        int score = Game.Score;
        Game.GoToMenu();
        Assert.Equal(GameState.Menu, Game.State);
        Assert.Empty(Game.Rows);
        Assert.Equal(score, Game.Best);
        // Signed out, a new best waits as the pending score.
        Assert.Contains($"\"score\":{score}", Context.Settings.GetString(GameManager.PendingKey));
        Assert.Equal(1, Context.Settings.GetInt("tv_coins"));
        // Going to the menu again must not settle the same run twice, or its coin would be paid
        // once more.
        Game.GoToMenu();
        Assert.Equal(1, Context.Settings.GetInt("tv_coins"));
    }
}
