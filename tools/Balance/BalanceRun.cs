/*
 * Plays many bot battles on a thread pool and sorts their outcomes by level, for the balance goals
 * to be judged from. Play starts one chain per economy player, which fights its levels in order
 * because coins carry over, and beside them independent battles with one fixed hero. Battles end
 * in any order, so shared samples are filled under locks and should be read only once the task
 * from Play has completed.
 */
using Emberfist.Boot;
using Emberfist.Content;

namespace Emberfist.Balance;

/// <summary>One level played N times in one way.</summary>
internal sealed class LevelSample
{
    /// <summary>
    /// Outcomes and Heroes run in parallel: index i in both is the same battle. The order is that
    /// of recording, not of seeds.
    /// </summary>
    public List<BotOutcome> Outcomes { get; } = new();
    public List<int> Heroes { get; } = new();

    public int Wins => Outcomes.Count(o => o.Won);
    public int Count => Outcomes.Count;
    public IEnumerable<BotOutcome> Won => Outcomes.Where(o => o.Won);
}

/// <summary>What one economy player did at one level.</summary>
internal sealed record EconomyStep(int Level, int Hero, int CoinsBefore, int Spent, BotOutcome First, int Tries, bool Won, int Earned);

/// <summary>A player who starts a new profile and wins every level once, buying the next hero whenever the coins allow.</summary>
internal sealed class EconomyPlayer
{
    public EconomyPlayer(int seed) => Seed = seed;

    public int Seed { get; }
    public List<EconomyStep> Steps { get; } = new();

    /// <summary>Hero id → wins the player had when buying it.</summary>
    public Dictionary<int, int> BoughtAfter { get; } = new();
}

internal sealed class BalanceRun
{
    public const int StartCoins = 200;

    /// <summary>
    /// The three dictionaries are keyed by level counted from 1, while BotSetup takes level - 1.
    /// </summary>
    public Dictionary<int, LevelSample> Fixed { get; } = new();
    public Dictionary<int, LevelSample> Owned { get; } = new();
    public Dictionary<int, LevelSample> Transforming { get; } = new();
    public List<EconomyPlayer> Players { get; } = new();
    public int Battles { get; set; }
    public long Frames { get; set; }
    public TimeSpan Wall { get; set; }

    public static async Task<BalanceRun> Play(BattleThreads pool, GameData data, Options options)
    {
        var run = new BalanceRun();
        var heroes = data.Heroes.Hero;
        // Needs at least one hero: with an empty array the upper bound is -1 and Math.Clamp
        // throws.
        var fixedHero = Math.Clamp(options.Hero, 0, heroes.Length - 1);
        var pending = new List<Task>();

        // The economy players first: each waits on its own last battle, so they set the pace.
        var players = options.Economy ? Enumerable.Range(1, options.Seeds).Select(s => new EconomyPlayer(s)).ToList() : [];
        run.Players.AddRange(players);
        // ToList starts the chains here; a lazy Select would not run them until it was enumerated.
        var chains = players.Select(p => Chain(p)).ToList();

        for (var level = options.First; level <= options.Last; level++)
        {
            var sample = run.Fixed[level] = new LevelSample();
            for (var s = 1; s <= options.Seeds; s++)
            {
                // Hero 0 is always in the lineup. The seed is repeatable and differs per battle
                // while levels stay below 1000: seed 3 at level 12 gives 3012.
                var setup = new BotSetup(level - 1, fixedHero == 0 ? [0] : [0, fixedHero], fixedHero, 1000 * s + level, options.Beans)
                { TimeLimit = options.Limit };
                pending.Add(Record(pool.Play(setup), sample, fixedHero));
            }
        }

        await Task.WhenAll(chains);
        await Task.WhenAll(pending);
        return run;

        async Task Chain(EconomyPlayer player)
        {
            var coins = StartCoins;
            var owned = new List<int> { 0 };
            var transformTasks = new List<Task>();
            // Starts at level 1 even when options.First is higher, since coins and heroes depend
            // on the earlier levels. Only the samples are limited to the asked range.
            for (var level = 1; level <= options.Last; level++)
            {
                var before = coins;
                var spent = 0;
                // Heroes are bought strictly in id order, several at once if the coins allow. With
                // 500 coins and next prices of 200 and 250, both are bought and 50 remain.
                while (owned[^1] + 1 < heroes.Length && coins >= heroes[owned[^1] + 1].Price)
                {
                    var next = owned[^1] + 1;
                    coins -= heroes[next].Price;
                    spent += heroes[next].Price;
                    owned.Add(next);
                    player.BoughtAfter[next] = level - 1;
                }
                var newest = owned[^1];
                var lineup = owned.ToArray();
                // Keeps these seeds apart from the fixed-hero ones: player 2 at level 7 gets
                // 502007, and the first retry 602007.
                var seed = 500_000 + 1000 * player.Seed + level;

                BotSetup Setup(int active, int attempt) =>
                    new(level - 1, lineup, active, seed + 100_000 * attempt, options.Beans) { TimeLimit = options.Limit };

                // The previous hero enters and transforms into the newest one when its HP runs low. Its battle needs
                // only the lineup, so it plays beside this level's tries instead of after them.
                if (level >= options.First && owned.Count >= 2)
                {
                    var lower = owned[^2];
                    transformTasks.Add(Record(pool.Play(Setup(lower, 0)), Sample(run.Transforming, level), lower));
                }

                // Urgent because the whole chain waits for this result before it can go on.
                var first = await pool.Play(Setup(newest, 0), urgent: true);
                var outcome = first;
                var earned = first.Coins;
                var tries = 1;
                // tries is also the attempt number, so each retry gets a new seed. After
                // options.Retries tries the chain moves on, won or not.
                while (!outcome.Won && tries < options.Retries)
                {
                    outcome = await pool.Play(Setup(newest, tries), urgent: true);
                    earned += outcome.Coins;
                    tries++;
                }
                // Coins from lost tries count too. CoinsBefore - Spent + Earned is the next
                // level's CoinsBefore.
                coins += earned;
                player.Steps.Add(new EconomyStep(level, newest, before, spent, first, tries, outcome.Won, earned));

                // Only the first try is sampled, so retries do not weigh on the level's win rate.
                if (level >= options.First) Sample(run.Owned, level).Add(first, newest);
            }
            await Task.WhenAll(transformTasks);
        }

        LevelSample Sample(Dictionary<int, LevelSample> samples, int level)
        {
            // Chains of different players can ask for the same level at once; the lock makes them
            // share one sample.
            lock (samples)
            {
                if (!samples.TryGetValue(level, out var s)) samples[level] = s = new LevelSample();
                return s;
            }
        }
    }

    private static async Task Record(Task<BotOutcome> battle, LevelSample sample, int hero)
    {
        var outcome = await battle;
        sample.Add(outcome, hero);
    }

    public IEnumerable<Goal> Goals(GameData data, Options options) => Goal.Evaluate(this, data, options);
}

internal static class SampleExtensions
{
    public static void Add(this LevelSample sample, BotOutcome outcome, int hero)
    {
        // One lock around both adds keeps the two lists aligned.
        lock (sample)
        {
            sample.Outcomes.Add(outcome);
            sample.Heroes.Add(hero);
        }
    }

    public static double Median(this IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // An empty input gives NaN, not an exception. For an even count the middle two are
        // averaged: 1, 2, 4, 10 gives 3.
        if (sorted.Length == 0) return double.NaN;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
