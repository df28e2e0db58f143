namespace Tallyvale.Rules.Run;

/// <summary>
/// The most a run can reach in its time, worked out from the shipped curves (<see cref="Difficulty"/>, <see cref="RunScoring"/>): the fastest run
/// answers every row, never fights, never slows down and speeds up as hard as the game lets it, so no run passes more
/// rows or covers more road in the same time. On those rows the coins and points are bound by the rewards, the streak
/// multipliers and the crowd that battles can consume.
/// </summary>
public static class RunBounds
{
    /// <summary>Longest run the server takes, in seconds.</summary>
    public const double MaxDurationSec = 6 * 3600;

    /// <summary>
    /// The game adds up its run time and distance in single precision, so long runs drift by up to a few tenths of a
    /// percent; the duration is stretched by this factor and second, the distance by its factor and units.
    /// </summary>
    public const double TimeSlackFactor = 1.01, TimeSlackSec = 1, DistanceSlackFactor = 1.06, DistanceSlack = 10;

    /// <summary>The longest frame the game's clock takes; larger frames are the faster way to speed up.</summary>
    private const double FrameSec = 0.1;

    private static readonly RunTuning Shipped = new();
    private static readonly double[] RowTimes;
    private static readonly double[] DistanceAtSecond;
    private static readonly int[] BattlesBefore;

    static RunBounds()
    {
        var horizon = Stretch(MaxDurationSec) + 1;
        var rowTimes = new List<double>();
        var distances = new List<double> { 0 };
        double speed = Shipped.startSpeed * RunScoring.RunStartSpeedShare, distance = 0, nextRow = Shipped.firstGateDistance;
        int steps = (int)Math.Ceiling(horizon / FrameSec), perSecond = (int)Math.Round(1 / FrameSec);
        for (int i = 1; i <= steps; i++)
        {
            double target = Difficulty.Speed(Difficulty.TierForGate(rowTimes.Count, Shipped), Shipped);
            speed = speed < target ? Math.Min(target, speed + Shipped.acceleration * FrameSec) : target;
            double before = distance;
            distance += FrameSec * speed;
            while (distance >= nextRow)
            {
                // Reached part-way through the frame: a finer frame rate would get there that much sooner.
                rowTimes.Add((i - 1) * FrameSec + (nextRow - before) / speed);
                nextRow += Difficulty.GapAfter(rowTimes.Count - 1, Shipped);
            }
            if (i % perSecond == 0)
                distances.Add(distance);
        }
        RowTimes = rowTimes.ToArray();
        DistanceAtSecond = distances.ToArray();
        BattlesBefore = new int[RowTimes.Length + 1];
        for (int r = 0; r < RowTimes.Length; r++)
            BattlesBefore[r + 1] = BattlesBefore[r] + (Difficulty.EnemyAfterGate(r, Difficulty.TierForGate(r, Shipped)) ? 1 : 0);
    }

    private static double Stretch(double durationSec) => durationSec * TimeSlackFactor + TimeSlackSec;

    /// <summary>Rows the fastest run has passed after this many seconds.</summary>
    public static int MaxRows(double durationSec)
    {
        var t = Stretch(durationSec);
        int i = Array.BinarySearch(RowTimes, t);
        return i >= 0 ? i + 1 : ~i;
    }

    /// <summary>Road the fastest run has covered after this many seconds, with the drift allowance.</summary>
    public static double MaxDistance(double durationSec)
    {
        int s = (int)Math.Min(DistanceAtSecond.Length - 1, Math.Ceiling(Stretch(durationSec)));
        return DistanceAtSecond[s] * DistanceSlackFactor + DistanceSlack;
    }

    /// <summary>Battles that can follow the first <paramref name="rows"/> rows: one after every third row from the second tier on.</summary>
    public static int MaxBattles(int rows) => BattlesBefore[Math.Clamp(rows, 0, BattlesBefore.Length - 1)];

    /// <summary>One coin per correct answer, two from the fifth of a streak on, three per battle won.</summary>
    public static long MaxCoins(int correct, int battles)
    {
        long c = Math.Max(0, correct);
        long plain = Math.Min(c, RunScoring.CoinStreak - 1);
        return plain * RunScoring.CoinsPerCorrect + (c - plain) * RunScoring.CoinsPerStreakCorrect + (long)Math.Max(0, battles) * RunScoring.CoinsPerBattle;
    }

    /// <summary>
    /// Gate and battle points of <paramref name="correct"/> answers among <paramref name="rows"/> rows. Gate points: the
    /// answers on the highest-tier rows in one streak (never longer than <paramref name="maxStreak"/>). Battle points: a
    /// won battle costs the crowd as many runners as it defeats, so all battles together defeat at most the crowd the run
    /// could have grown: the start (and a continue) plus every reward, taken as if the crowd never lost anyone, since a
    /// larger crowd and a higher tier never earn less.
    /// </summary>
    public static long MaxBonus(int rows, int correct, int maxStreak, int continues)
    {
        correct = Math.Clamp(correct, 0, rows);
        long gates = 0;
        long crowd = Shipped.startCrowd + (long)Math.Clamp(continues, 0, RunScoring.MaxContinues) * RunScoring.ReviveCrowd(Shipped.maxTier, Shipped);
        for (int j = 1; j <= correct; j++)
        {
            int tier = Difficulty.TierForGate(rows - correct + j - 1, Shipped);
            gates += Difficulty.GatePoints(tier, Math.Min(j, Math.Max(1, maxStreak)));
            crowd += Difficulty.Reward(tier, (int)Math.Min(crowd, int.MaxValue), Shipped);
        }
        return gates + (MaxBattles(rows) > 0 ? crowd * RunScoring.PointsPerDefeated : 0);
    }

    /// <summary>The highest score any run of this length can reach.</summary>
    public static long MaxScore(double durationSec, int continues = 0)
    {
        int rows = MaxRows(durationSec);
        return (long)Math.Floor(MaxDistance(durationSec)) + MaxBonus(rows, rows, rows, continues);
    }

    /// <summary>The most coins any run of this length can earn.</summary>
    public static long MaxCoins(double durationSec)
    {
        int rows = MaxRows(durationSec);
        return MaxCoins(rows, MaxBattles(rows));
    }

    /// <summary>Whether a run report of this length can hold these answers, battles and coins.</summary>
    public static bool RunPossible(double durationSec, int correct, int battles, int coins)
    {
        int rows = MaxRows(durationSec);
        return correct <= rows && battles <= MaxBattles(rows) && coins <= MaxCoins(correct, battles);
    }

    /// <summary>Whether a score of this length can hold this distance, these answers and this score.</summary>
    public static bool ScorePossible(double durationSec, int score, int distance, int correct, int maxStreak, int continues)
    {
        int rows = MaxRows(durationSec);
        return distance <= MaxDistance(durationSec) && correct <= rows
            && (long)score - distance <= MaxBonus(rows, correct, maxStreak, continues);
    }
}
