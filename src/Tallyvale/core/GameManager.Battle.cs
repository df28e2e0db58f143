/*
 * Runs fights between the player's crowd and enemy squads, from first contact to reward or defeat.
 * CheckEnemies starts the Battle routine for the first squad within reach, and Battle then closes
 * the distance and takes runners from both sides in timed blows. The inBattle flag keeps a second
 * fight from starting meanwhile. A surviving crowd collects points and coins; an empty one goes to
 * Die, which finishes the run or offers a continue.
 */
using System.Collections;
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Services;
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Core;

// Enemy squads, battles and the wipe-out of the crowd.
public sealed partial class GameManager
{
    private const float BattleTick = 0.06f;

    private void CheckEnemies()
    {
        if (inBattle) return;
        float reach = crowd.Radius + 0.4f;
        for (int i = 0; i < enemies.Count; i++)
        {
            var squad = enemies[i];
            if (squad is null || !squad.IsAlive || squad.Engaged) continue;
            if (squad.FrontZ <= reach)
            {
                StartRoutine(Battle(squad));
                return;
            }
        }
    }

    private IEnumerator Battle(EnemySquad squad)
    {
        inBattle = true;
        squad.Engaged = true;
        var enemy = squad.Crowd;
        enemy.Pose = RunnerPose.Run;
        int defeated = 0;
        float timer = 0f;
        yield return null;

        while (true)
        {
            // A paused fight waits, also on the frame the pause key is pressed (it still carries a frame time) and
            // after its last blow, so a run never ends under the pause screen.
            if (Paused) { yield return null; continue; }
            if (crowd.Count <= 0 || !enemy.IsAlive || enemy.Count <= 0) break;
            float dt = Time.DeltaTime;
            var p = squad.Transform.LocalPosition;
            // Less than the sum of the radii, so the two crowds overlap while fighting: radii 2
            // and 1 stop 1.8 apart.
            float stand = 0.6f * crowd.Radius + 0.6f * enemy.Radius;
            squad.Transform.LocalPosition = new Vector3(p.X, p.Y, Mathf.MoveTowards(p.Z, stand, 7f * dt));

            timer += dt;
            if (timer >= BattleTick)
            {
                timer = 0f;
                // A blow costs both sides a twelfth of the smaller crowd, rounded up: 30 against
                // 50 loses 3 each. Losses shrink as the fight goes on, but stay at least 1 so it
                // ends.
                int k = (int)MathF.Ceiling(Math.Min(crowd.Count, enemy.Count) / 12f);
                k = Math.Clamp(k, 1, enemy.Count);
                enemy.Remove(k);
                crowd.Remove(Math.Min(k, crowd.Count));
                defeated += k;
                Play(Sound.Hit, 0.7f, 0.15f);
                Shake(0.08f, 0.12f);
            }
            yield return null;
        }

        enemies.Remove(squad);
        if (squad.IsAlive) SceneObject.Destroy(squad.SceneObject, 0.3f);

        // Equal crowds reach zero on the same blow, and this test comes before the rewards, so a
        // draw counts as a defeat.
        if (crowd.Count <= 0)
        {
            inBattle = false;
            Die();
            yield break;
        }

        bonusPoints += defeated * 10;
        battlesWon++;
        EarnCoins(3);
        Play(Sound.Victory, 1f, 0.04f);
        fx?.Confetti(new Vector3(crowd.CenterX, 2f, 2f), 40);
        UiFeedback(Loc.F("fb.victory", defeated * 10), Palette.UiYellow);
        inBattle = false;
    }

    private void Die()
    {
        // Leaving Playing below makes a repeated call do nothing while the continue offer is open.
        if (State != GameState.Playing) return;
        inBattle = false;
        Play(Sound.GameOver, 0.9f, 0f);
        Shake(0.5f, 0.5f);
        if (!Config.offerContinue || continueUsed || Ads is NoAdService)
        {
            FinishRun();
            return;
        }
        State = GameState.Reviving;
        crowd.Pose = RunnerPose.Idle;
        boosts.CancelSlow();
        UiSetSlowTint(0f);
        // Requested before the offer opens; the offer gets a callback to query readiness, since
        // the ad may not be loaded yet.
        Ads.LoadRewarded();
        UiShowContinueOffer(Config.continueOfferSeconds, () => Ads.IsRewardedReady, WatchAdToContinue, FinishRun);
    }
}
