using System.Collections;
using System.Numerics;
using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>
/// Battles with enemy squads: a squad that reaches the crowd stops the run and trades runners with it blow by blow;
/// the crowd wins points and coins or is wiped out.
/// </summary>
internal sealed class RunBattle
{
    private const float BattleTick = 0.06f;

    private readonly IRunStatus run;
    private readonly IRunScene scene;
    private readonly Component routines;
    private readonly RunCues cues;
    private readonly RunTally tally;
    private readonly RunRoad road;
    private readonly Action crowdWiped;
    private bool inBattle;
    private int battlesWon;

    /// <summary>Fights run as routines of <paramref name="routines"/>; <paramref name="crowdWiped"/> ends the run.</summary>
    public RunBattle(IRunStatus run, IRunScene scene, Component routines, RunCues cues, RunTally tally, RunRoad road, Action crowdWiped)
    {
        this.run = run;
        this.scene = scene;
        this.routines = routines;
        this.cues = cues;
        this.tally = tally;
        this.road = road;
        this.crowdWiped = crowdWiped;
    }

    public bool InBattle => inBattle;

    /// <summary>How far each crowd's badge moves aside in a fight: half a badge and a little gap.</summary>
    public const float BadgeApart = 1.25f;
    public int BattlesWon => battlesWon;

    /// <summary>A new run: no fight, none won.</summary>
    public void Reset()
    {
        inBattle = false;
        if (scene.PlayerCrowd is { } crowd) crowd.BadgeSide = 0f;
        battlesWon = 0;
    }

    /// <summary>The fight on, if any, is over (the run ended or went back to the menu).</summary>
    public void Stop()
    {
        inBattle = false;
        if (scene.PlayerCrowd is { } crowd) crowd.BadgeSide = 0f;
    }

    /// <summary>Starts a battle with the first squad whose front reached the crowd, unless one is on.</summary>
    public void Check(IReadOnlyList<EnemySquad> enemies)
    {
        if (inBattle) return;
        var crowd = scene.PlayerCrowd;
        float reach = crowd.Radius + 0.4f;
        for (int i = 0; i < enemies.Count; i++)
        {
            var squad = enemies[i];
            if (squad is null || !squad.IsAlive || squad.Engaged) continue;
            if (squad.FrontZ <= reach)
            {
                routines.StartRoutine(Fight(squad));
                return;
            }
        }
    }

    private IEnumerator Fight(EnemySquad squad)
    {
        inBattle = true;
        squad.Engaged = true;
        var crowd = scene.PlayerCrowd;
        var enemy = squad.Crowd;
        enemy.Pose = RunnerPose.Run;
        // the two counts side by side, each over its own side of the fight
        crowd.BadgeSide = -BadgeApart;
        enemy.BadgeSide = BadgeApart;
        int defeated = 0;
        float timer = 0f;
        yield return null;

        while (true)
        {
            // A paused fight waits, also on the frame the pause key is pressed (it still carries a frame time) and
            // after its last blow, so a run never ends under the pause screen.
            if (run.Paused) { yield return null; continue; }
            if (crowd.Count <= 0 || !enemy.IsAlive || enemy.Count <= 0) break;
            float dt = Time.DeltaTime;
            var p = squad.Transform.LocalPosition;
            float stand = 0.6f * crowd.Radius + 0.6f * enemy.Radius;
            squad.Transform.LocalPosition = new Vector3(p.X, p.Y, Mathf.MoveTowards(p.Z, stand, 7f * dt));

            timer += dt;
            if (timer >= BattleTick)
            {
                timer = 0f;
                int k = (int)MathF.Ceiling(Math.Min(crowd.Count, enemy.Count) / 12f);
                k = Math.Clamp(k, 1, enemy.Count);
                enemy.Remove(k);
                crowd.Remove(Math.Min(k, crowd.Count));
                defeated += k;
                cues.Play(Sound.Hit, 0.7f, 0.15f);
                cues.Shake(0.08f, 0.12f);
            }
            yield return null;
        }

        road.Enemies.Remove(squad);
        if (squad.IsAlive) SceneObject.Destroy(squad.SceneObject, 0.3f);
        crowd.BadgeSide = 0f;

        if (crowd.Count <= 0)
        {
            inBattle = false;
            crowdWiped();
            yield break;
        }

        tally.AddPoints(defeated * RunScoring.PointsPerDefeated);
        battlesWon++;
        tally.EarnCoins(RunScoring.CoinsPerBattle);
        cues.Play(Sound.Victory, 1f, 0.04f);
        cues.Fx?.Confetti(new Vector3(crowd.CenterX, 2f, 2f), PlayerSettings.Confetti(40));
        cues.Feedback(new RunNote(RunNoteKind.Victory, defeated * RunScoring.PointsPerDefeated), Palette.UiYellow);
        inBattle = false;
    }
}
