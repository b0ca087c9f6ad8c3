/*
 * Turns the results of a finished balance run into a Markdown report and judges them against a set
 * of goals. Report.Write appends its sections top to bottom into one StringBuilder and returns the
 * text, so nothing here touches the disk or plays a battle. The goal rows come as Goal records
 * whose Measured text is already formatted, and the tables share the number and range formatting
 * kept on Goal. Figures come from two sources: the run's samples per level and player, and the
 * game's own hero and boss tables. Scaling compares such reports between runs, so text that varies
 * with timing or worker count must stay on lines it filters out.
 */
using System.Globalization;
using System.Text;
using Emberfist.Content;

namespace Emberfist.Balance;

internal sealed record Goal(string Name, string Measured, bool Holds)
{
    /// <summary>
    /// Yields goals lazily in the order the report prints them. A goal that the chosen options or
    /// the collected samples cannot answer is left out rather than reported as failed, so the
    /// number of rows varies from run to run.
    /// </summary>
    public static IEnumerable<Goal> Evaluate(BalanceRun run, GameData data, Options options)
    {
        var n = options.Seeds;

        // Level 1 with hero 0: the fixed run when it plays hero 0, else the economy players, who all start with it.
        var first = options.First == 1 ? (options.Hero == 0 ? run.Fixed[1] : run.Owned.GetValueOrDefault(1)) : null;
        // Null when the run starts above level 1, or when another hero is fixed and no economy
        // sample exists for level 1.
        if (first != null)
        {
            // Lost battles are in these times too, so the printed range and median cover all
            // outcomes. Min and Max throw on an empty array, so the sample must hold at least one
            // battle.
            var times = first.Outcomes.Select(o => o.Seconds).ToArray();
            // Both ends count as inside: 20 s and 60 s pass, 60.1 s does not. One lost or
            // out-of-range battle fails the whole goal.
            var inside = first.Outcomes.All(o => o.Won && o.Seconds is >= 20 and <= 60);
            yield return new Goal("Level 1 won by hero 0 in every seed, in 20-60 s of game time",
                $"{first.Wins}/{first.Count} won, {F(times.Min())}-{F(times.Max())} s (median {F(times.Median())} s)", inside);
        }

        // Sorting by level matters for MinBy below, which returns the first of equal minima: on a
        // tie the lowest level is named.
        var levels = run.Owned.OrderBy(p => p.Key).ToArray();
        // With no economy levels the sequence ends here, so the goals further down are left out as
        // well.
        if (levels.Length == 0) yield break;
        // One first-try win by any player is enough to count a level here, while allWon asks for
        // as many wins as battles.
        var withWin = levels.Count(p => p.Value.Wins > 0);
        var allWon = levels.Count(p => p.Value.Wins == p.Value.Count);
        var lowest = levels.MinBy(p => p.Value.Wins);
        // Counts pairs of player and level, so two players stuck on the same level add 2. Steps
        // below the first requested level are ignored.
        var stuck = run.Players.Sum(p => p.Steps.Count(s => !s.Won && s.Level >= options.First));
        yield return new Goal("Every level winnable by the hero a player owns there",
            $"{withWin}/{levels.Length} levels won at the first try by some player, {allWon} by all {n}; " +
            $"fewest first-try wins {lowest.Value.Wins}/{lowest.Value.Count} (level {lowest.Key}); " +
            $"levels left unwon after {options.Retries} tries: {stuck}",
            withWin == levels.Length && stuck == 0);

        // Asked only of a hero 0 run that reaches level 30; with another fixed hero the samples
        // say nothing about hero 0.
        if (options.Hero == 0 && options.Last >= 30)
        {
            var late = run.Fixed.Where(p => p.Key >= 30).ToArray();
            var lateWins = late.Sum(p => p.Value.Wins);
            // Looks at all fixed levels, not just the late ones, to show where hero 0 gave out.
            // Without a single win DefaultIfEmpty makes it level 0 instead of letting Max throw.
            var lastWon = run.Fixed.Where(p => p.Value.Wins > 0).Select(p => p.Key).DefaultIfEmpty(0).Max();
            yield return new Goal("From level 30 on hero 0 alone no longer wins",
                $"{lateWins} wins in {late.Sum(p => p.Value.Count)} battles at levels 30-{options.Last}; hero 0's last win: level {lastWon}",
                lateWins == 0);
        }

        var intervals = Intervals(run, data, options.Last).ToArray();
        if (intervals.Length > 0)
        {
            // Gaps of exactly 3 and exactly 5 count as within. The goal needs both a median in
            // that range and at least 80% of the gaps in it: of 20 gaps, 16 must fit, so a good
            // median cannot hide a wide spread.
            var within = intervals.Count(i => i is >= 3 and <= 5);
            var median = intervals.Select(i => (double)i).Median();
            yield return new Goal("Next hero affordable about every 3-5 levels (winning each level once)",
                $"median {F(median)} levels between purchases, {within}/{intervals.Length} gaps within 3-5, " +
                $"range {intervals.Min()}-{intervals.Max()}; heroes owned after level {options.Last}: " +
                $"{Range(run.Players.Select(p => p.Steps.Count > 0 ? Owned(p, options.Last) : 0))}",
                median is >= 3 and <= 5 && within >= intervals.Length * 0.8);
        }

        // Only the complete campaign can be held to the time limit. The words "wall clock" in the
        // measured text are what make Scaling drop this row when it compares reports, so keep them
        // if the wording changes.
        if (options.First == 1 && options.Last == 60)
            yield return new Goal("A full 60-level bot run takes under a minute",
                $"{F(run.Wall.TotalSeconds)} s wall clock for {run.Battles} battles on {options.Workers} workers",
                run.Wall.TotalSeconds < 60);
    }

    /// <summary>Wins between one purchase and the next, for every player and every hero bought during the campaign.</summary>
    public static IEnumerable<int> Intervals(BalanceRun run, GameData data, int last)
    {
        foreach (var p in run.Players)
        {
            // Starts at 0 for each player, so the first gap counts from the start of the campaign.
            // Purchases after 4, 8 and 11 wins give gaps of 4, 4 and 3.
            var previous = 0;
            for (var id = 1; id < data.Heroes.Hero.Length; id++)
            {
                // Walks the heroes in id order and stops at the first one not bought, or bought
                // after more than last wins. Later ids are not looked at, since a gap is only
                // meaningful against the hero directly before.
                if (!p.BoughtAfter.TryGetValue(id, out var wins) || wins > last) break;
                yield return wins - previous;
                previous = wins;
            }
        }
    }

    /// <summary>
    /// The highest hero id bought after at most afterLevel wins. A player with no such purchase
    /// still has hero 0, hence the default of 0.
    /// </summary>
    public static int Owned(EconomyPlayer p, int afterLevel) => p.BoughtAfter.Where(b => b.Value <= afterLevel).Select(b => b.Key).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Shortens a set of whole numbers for a table cell: 3, 5, 4 becomes "3-5", 4, 4 becomes "4",
    /// and an empty set becomes "-" because Min and Max would throw on it.
    /// </summary>
    public static string Range(IEnumerable<int> values)
    {
        var v = values.ToArray();
        if (v.Length == 0) return "-";
        var lo = v.Min();
        var hi = v.Max();
        return lo == hi ? lo.ToString(CultureInfo.InvariantCulture) : $"{lo}-{hi}";
    }

    /// <summary>
    /// At most one decimal, and none for whole values: 3.14 prints "3.1" and 3 prints "3". NaN
    /// becomes a dash so that a figure without data still fills its cell. The invariant culture
    /// keeps the decimal point the same on any machine.
    /// </summary>
    public static string F(double v) => double.IsNaN(v) ? "-" : v.ToString("0.#", CultureInfo.InvariantCulture);
}

internal static class Report
{
    /// <summary>
    /// Needs a fixed-hero sample for each level from First to Last, because the level table indexes
    /// run.Fixed directly. Economy and transformation samples may be missing and show as dashes.
    /// </summary>
    public static string Write(BalanceRun run, GameData data, Options options)
    {
        var heroes = data.Heroes.Hero;
        var md = new StringBuilder();
        // Clamped so that a hero number outside the table still finds a name; the text below
        // prints the number as it was given.
        var fixedName = heroes[Math.Clamp(options.Hero, 0, heroes.Length - 1)].NameHero;
        md.AppendLine("# Balance");
        md.AppendLine();
        md.AppendLine("Measured by the battle bot, not estimated: every figure below comes from battles played headless through");
        md.AppendLine("the player's inputs (touch pad, skill, bean and transformation keys) on the shipped tables. Regenerate with");
        md.AppendLine();
        md.AppendLine("```");
        // Scaling drops lines starting with "dotnet run" when it compares reports, because runs
        // being compared differ in their command line. Keep the command at the start of its own
        // line.
        md.AppendLine("dotnet run -c Release --project tools/Balance" + (options.CommandLine.Length > 0 ? " -- " + options.CommandLine : ""));
        md.AppendLine("```");
        md.AppendLine();
        // All of this is one Markdown line on purpose of the comparison in Scaling: the words
        // "wall clock" at its end remove the whole line, the worker count with it. A break in the
        // middle could leave varying text behind.
        md.AppendLine($"Settings of this run: {options.Seeds} seeds per level and run, {(options.Beans == 1 ? "1 bean" : $"{options.Beans} beans")} in the profile at the start " +
                      $"of every battle, a battle still undecided after {options.Limit:0} s of game time counts as lost, no revives, " +
                      $"economy players get {options.Retries} tries per level. {run.Battles} battles, " +
                      $"{Goal.F(run.Wall.TotalSeconds)} s wall clock on {options.Workers} workers.");
        md.AppendLine();

        md.AppendLine("## Goals");
        md.AppendLine();
        md.AppendLine("| Goal | Measured | Holds |");
        md.AppendLine("|---|---|---|");
        foreach (var g in run.Goals(data, options)) md.AppendLine($"| {g.Name} | {g.Measured} | {(g.Holds ? "yes" : "**no**")} |");
        md.AppendLine();

        Design(md, data, run, options);

        md.AppendLine("## Levels");
        md.AppendLine();
        md.AppendLine($"*{fixedName} (hero {options.Hero})*: the fixed-hero run, the profile owns no higher hero, so no transformation. ");
        md.AppendLine("*Owned*: the economy players' first try with the newest hero they own at that level (range over the players); ");
        md.AppendLine("*lost in*: the wave each lost try ended in (w2:3 is three losses in wave 2), and how many ran out of time instead of falling. ");
        md.AppendLine("*+T*: the same players' second-newest hero enters and transforms into the newest when its HP or KI runs low. ");
        md.AppendLine("Times, coins and HP left are medians over the won battles; HP left is a share of the hero's maximum in play at the end. ");
        md.AppendLine("Boss levels (every fifth) in bold.");
        md.AppendLine();
        md.AppendLine($"| Level | Waves | Bosses | Boss HP | Boss power | Hero {options.Hero} wins | lost in | s | coins | HP left | Owned hero | wins | lost in | s | coins | HP left | +T wins |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        for (var level = options.First; level <= options.Last; level++)
        {
            // Levels count from 1 and the table from 0, so level 1 is entry 0.
            var row = data.Levels.BossLevel[level - 1];
            // One code per wave: A when its type is StypeBoss.All, N otherwise, then the number of
            // bosses. A single boss followed by an All wave of three reads "N1 A3".
            var waves = string.Join(" ", row.NumberWawe.Select(w => (w.Wave.stypeboss == StypeBoss.All ? "A" : "N") + w.Wave.BossWave.Length));
            var bosses = row.NumberWawe.Sum(w => w.Wave.BossWave.Length);
            // HP is summed over all waves, as the hero must get through every boss, while the
            // power below is that of the strongest single boss.
            var hp = row.NumberWawe.Sum(w => w.Wave.BossWave.Sum(b => b.HeardPoint));
            var power = row.NumberWawe.Max(w => w.Wave.BossWave.Max(b => b.Power));
            var name = level % 5 == 0 ? $"**{level}**" : level.ToString(CultureInfo.InvariantCulture);
            // The indexer throws when the level has no fixed-hero sample. The two lookups after it
            // return null instead, and the row then prints six dashes for the owned hero and one
            // for +T, which keeps it at the header's 17 cells.
            var f = run.Fixed[level];
            var o = run.Owned.GetValueOrDefault(level);
            var t = run.Transforming.GetValueOrDefault(level);
            md.AppendLine($"| {name} | {waves} | {bosses} | {hp} | {power} | {f.Wins}/{f.Count} | {Losses(f, options)} | {Sec(f)} | {Coins(f)} | {HpLeft(f)} | " +
                          (o == null ? "- | - | - | - | - | - | " : $"{Goal.Range(o.Heroes)} | {o.Wins}/{o.Count} | {Losses(o, options)} | {Sec(o)} | {Coins(o)} | {HpLeft(o)} | ") +
                          (t == null ? "- |" : $"{t.Wins}/{t.Count} |"));
        }
        md.AppendLine();

        md.AppendLine("## Economy");
        md.AppendLine();
        md.AppendLine($"A new profile ({BalanceRun.StartCoins} coins, hero 0) wins each level once and buys the next hero as soon as the coins");
        md.AppendLine("allow, between levels. Coins are the victory payouts the battles actually made (pickups included, if any were");
        md.AppendLine("taken); a lost try pays nothing but its pickups and the player tries again. Means over the players.");
        md.AppendLine();
        md.AppendLine("| Level | Coins per win | Coins before | Hero owned | Next hero | Its price | Share of price earned by this win |");
        md.AppendLine("|---|---|---|---|---|---|---|");
        for (var level = options.First; level <= options.Last; level++)
        {
            // Takes each player's first step at this level. Players without one give null, which
            // OfType removes, so the means cover only those who got here; a level nobody reached
            // has no row.
            var steps = run.Players.Select(p => p.Steps.FirstOrDefault(s => s.Level == level)).OfType<EconomyStep>().ToArray();
            if (steps.Length == 0) continue;
            var earned = steps.Average(s => s.Earned);
            // Subtracting what was spent gives the coins left after shopping, on the way into the
            // level. CoinsBefore of 900 with 700 spent shows as 200.
            var before = steps.Average(s => s.CoinsBefore - s.Spent);
            var heroNow = steps.Select(s => s.Hero).ToArray();
            // The hero after the newest one any player owns, so players lagging behind do not pull
            // it back. Past the last hero the price is 0, and the row prints dashes without
            // dividing by it.
            var next = heroNow.Max() + 1;
            var price = next < heroes.Length ? heroes[next].Price : 0;
            md.AppendLine($"| {level} | {earned:0} | {before:0} | {Goal.Range(heroNow)} | " +
                          (next < heroes.Length ? $"{next} {heroes[next].NameHero} | {price} | {Pct(earned / price)} |" : "- | - | - |"));
        }
        md.AppendLine();

        md.AppendLine("## Heroes");
        md.AppendLine();
        md.AppendLine("*Bought after*: wins the players had when the hero became affordable (median, range); *gap*: levels since the previous purchase (median).");
        md.AppendLine();
        md.AppendLine("*Bar damage*: what one full KI bar does when spent on the hero's strongest skill, every shot landing; KI comes back");
        md.AppendLine("at a hundredth of the bar per second, so this is also the damage of every 100 s of a longer fight.");
        md.AppendLine();
        md.AppendLine("| Id | Name | HP | KI | Power | Speed | Skills | Bar damage | Price | Bought after | Gap |");
        md.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        for (var id = 0; id < heroes.Length; id++)
        {
            var h = heroes[id];
            var bought = run.Players.Where(p => p.BoughtAfter.ContainsKey(id)).Select(p => p.BoughtAfter[id]).ToArray();
            // The gap is counted from the purchase of the hero one id lower: bought after 8 wins
            // with the previous one after 4 gives 4. Hero 1 has no bought predecessor, so its gap
            // runs from 0.
            var gaps = run.Players.Where(p => p.BoughtAfter.ContainsKey(id))
                .Select(p => p.BoughtAfter[id] - (id > 1 && p.BoughtAfter.TryGetValue(id - 1, out var b) ? b : 0)).ToArray();
            // Hero 0 is owned from the start and has no purchase to show. When only some players
            // bought a hero, their number is added, since the median then speaks for those players
            // alone.
            var when = id == 0 ? "owned" : bought.Length == 0 ? "not in the campaign" :
                $"{Goal.F(bought.Select(b => (double)b).Median())} ({Goal.Range(bought)})" + (bought.Length < run.Players.Count ? $", {bought.Length}/{run.Players.Count} players" : "");
            md.AppendLine($"| {id} | {h.NameHero} | {h.HP} | {h.KI} | {h.Power} | {h.Speed.ToString("0.###", CultureInfo.InvariantCulture)} | " +
                          $"{h.inforSkill.Length} | {BarDamage(h, id)} | {h.Price} | {when} | {(gaps.Length == 0 ? "-" : Goal.F(gaps.Select(g => (double)g).Median()))} |");
        }
        md.AppendLine();

        md.AppendLine("## Boss kinds");
        md.AppendLine();
        md.AppendLine("| Kind | Name | SpeedMove | TimeMove | TimeSkill | Attacks |");
        md.AppendLine("|---|---|---|---|---|---|");
        for (var k = 0; k < data.Bosses.Boss.Length; k++)
        {
            var b = data.Bosses.Boss[k];
            md.AppendLine($"| {k} | {b.NameBoss} | {b.SpeedMove.ToString("0.###", CultureInfo.InvariantCulture)} | " +
                          $"{b.TimeMove.ToString("0.##", CultureInfo.InvariantCulture)} | {b.TimeSkill.ToString("0.##", CultureInfo.InvariantCulture)} | {b.Skill.Length} |");
        }
        return md.ToString();
    }

    // Losses by the wave they ended in, and how many of them ran out of time instead of falling.
    private static string Losses(LevelSample s, Options options)
    {
        var lost = s.Outcomes.Where(o => !o.Won).ToArray();
        // An empty cell means no battle was lost.
        if (lost.Length == 0) return "";
        // The wave a try ended in is the one after those cleared. One loss with no wave cleared
        // and two with one cleared give "w1:1 w2:2".
        var waves = string.Join(" ", lost.GroupBy(o => o.WavesCleared + 1).OrderBy(g => g.Key).Select(g => $"w{g.Key}:{g.Count()}"));
        // Anything within half a second of the limit counts as out of time: with a limit of 180 s,
        // from 179.5 s on. These losses are also in the wave counts, so the two figures must not
        // be added.
        var late = lost.Count(o => o.Seconds >= options.Limit - 0.5);
        return late > 0 ? $"{waves}, {late} out of time" : waves;
    }

    /// <summary>
    /// Only the interpolated figures follow the tables. The rest of the prose, such as the levels
    /// where waves change or the price rule, is fixed text and has to be edited by hand when the
    /// tables change. The figures use the whole tables, not just the levels played.
    /// </summary>
    private static void Design(StringBuilder md, GameData data, BalanceRun run, Options options)
    {
        var levels = data.Levels.BossLevel;
        var heroes = data.Heroes.Hero;
        static double Total(InforBossLevel l) => l.NumberWawe.Sum(w => w.Wave.BossWave.Sum(b => (double)b.HeardPoint));
        static double Power(InforBossLevel l) => l.NumberWawe.Max(w => w.Wave.BossWave.Max(b => (double)b.Power));
        // Zero-based indexes of the levels that are not multiples of five. Boss levels hold far
        // more HP, and one at either end would skew the growth.
        var plain = Enumerable.Range(0, levels.Length).Where(l => (l + 1) % 5 != 0).ToArray();
        // Growth per level as a geometric mean between the first and last plain level: from 100 to
        // 1600 over 4 levels is the fourth root of 16, so 2x. Levels in between have no influence,
        // and two different plain levels are needed, or the exponent divides by zero.
        double Growth(Func<InforBossLevel, double> f) =>
            Math.Pow(f(levels[plain[^1]]) / f(levels[plain[0]]), 1.0 / (plain[^1] - plain[0]));
        // Averages the ratio of each fifth level to the one before it, every pair weighing the
        // same. Average throws on an empty sequence, so the table needs at least five levels.
        var bossShare = Enumerable.Range(0, levels.Length).Where(l => (l + 1) % 5 == 0 && l > 0)
            .Select(l => Total(levels[l]) / Total(levels[l - 1])).Average();
        // The same end-to-end root over the heroes, with one step fewer than there are heroes. The
        // cast comes before the division so that the ratio keeps its fraction.
        var heroGrowth = Math.Pow((double)BarDamage(heroes[^1], heroes.Length - 1) / BarDamage(heroes[0], 0), 1.0 / (heroes.Length - 1));
        var hpGrowth = Math.Pow((double)heroes[^1].HP / heroes[0].HP, 1.0 / (heroes.Length - 1));
        string X(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

        md.AppendLine("## How the tables are built");
        md.AppendLine();
        md.AppendLine("- KI decides the pace. A full bar holds the same damage whatever its size (a skill costs a fixed share of it) and");
        md.AppendLine("  refills at 1% a second, so a fight lasts about 100 s for every bar of boss HP beyond the first. Levels are sized");
        md.AppendLine("  in bars of the hero a player owns there: a plain level a little over one bar, a boss level about two.");
        md.AppendLine($"- Levels: the bosses' total HP grows about {X(Growth(Total))}x per level and their power {X(Growth(Power))}x. One boss at a time");
        md.AppendLine("  (None waves) early; pairs and then threes entering together (All waves) from level 11; three waves from level 21.");
        md.AppendLine($"  Every fifth level ends on a big boss of a three-attack kind, alone in the last wave, and holds {bossShare:0.0}x the HP of the");
        // Each added sentence brings its own leading space, or is empty when the economy players
        // have no sample at that level, so the paragraph closes properly either way.
        md.AppendLine("  level before it." + BeamShare(data, run, 1) + BeamShare(data, run, levels.Length));
        md.AppendLine($"- Heroes: bar damage grows about {X(heroGrowth)}x per hero and HP {X(hpGrowth)}x, with speed, KI and power rising too. Hero 0");
        md.AppendLine("  has all five skills; then two, three and four skills before the full set from hero 10, each step paid for in power.");
        md.AppendLine("  Prices follow the victory payout (50-99 plus 0-24 coins, times the level number): each hero costs about 3.5 wins of");
        md.AppendLine("  income at the level where it falls due, so the owned hero keeps pace with the levels. Heroes 18-20 are for after the");
        md.AppendLine("  campaign: a few replays of the last levels each.");
        md.AppendLine("- Boss kinds: one- and two-attack kinds only shoot level with their hands; the three-attack kinds also fire the beam");
        md.AppendLine("  aimed at the hero, and are the big bosses. Faster walkers pick new stations more often, which is what spoils aim.");
        md.AppendLine();
        md.AppendLine("The bot plays what the screen shows, with a 0.2 s reaction: it keeps out of the path of shots and armed beams, runs");
        md.AppendLine("when a boss stops and glows (the beam follows 0.55 s later, aimed where the hero stood), stands as far back as its");
        md.AppendLine("skill's reach allows, casts the strongest affordable skill that would land (aimed skills only at a boss that will stay");
        md.AppendLine("put long enough, beams that root the hero only in a lull), transforms when HP or KI runs low, and eats a bean below");
        md.AppendLine("40% HP or when KI runs dry after the first 45 s. It dodges better than most players, so its HP left is an upper bound.");
        md.AppendLine();
    }

    // What one boss beam at full power takes from the hero the economy players own at a level, as a share of its HP.
    private static string BeamShare(GameData data, BalanceRun run, int level)
    {
        if (!run.Owned.TryGetValue(level, out var sample) || sample.Heroes.Count == 0) return "";
        // The cast drops the fraction if the median falls between two hero ids, since the value is
        // used as an index.
        var hero = (int)sample.Heroes.Select(h => (double)h).Median();
        var power = data.Levels.BossLevel[level - 1].NumberWawe.Max(w => w.Wave.BossWave.Max(b => b.Power));
        // One and a half times a tenth of the power, cut to a whole number of HP before the share
        // is taken. Power 1000 takes 150, which is 25% of a hero with 600 HP.
        var share = (int)(power * 1.5 / 10) / (double)data.Heroes.Hero[hero].HP;
        return $" At level {level} a beam at full power takes {Pct(share)} of the HP of hero {hero}, the one owned there.";
    }

    /// <summary>Damage of one full KI bar spent on the strongest skill, by the battle's own cost and damage rules.</summary>
    public static int BarDamage(HeroInfor h, int id)
    {
        // Index of the hero's last skill, capped at 4 because the damage rules below know five
        // skills. A hero without skills gives -1 and so no damage.
        var k = Math.Min(5, h.inforSkill.Length) - 1;
        if (k < 0) return 0;
        // Whole-number division: the cost is a share of the bar that grows with the skill's index
        // and shrinks with the hero's id. Hero 0 with five skills and 110 KI pays 110 / (15 + 0 -
        // 4) = 10 per cast.
        var cost = h.KI / (15 + id - k);
        var p = h.Power;
        // Power / 10 is a whole-number division and each result is cut down again, so small powers
        // lose visibly. With power 105 the fifth skill does 8.4 + 10, cut to 18; the second cuts
        // half of 12.1 to 6 and then doubles it to 12.
        var hit = k switch
        {
            0 => p / 10,
            1 => 2 * (int)((p * 0.02 + p / 10) * 0.5),
            2 => (int)(p * 0.04 + p / 10),
            3 => (int)(p * 0.06 + p / 10),
            _ => (int)(p * 0.08 + p / 10),
        };
        // A cast needs strictly more KI than it costs.
        var casts = cost == 0 ? 0 : (h.KI - 1) / cost;
        // With 110 KI, a cost of 10 and a hit of 18 this is 109 / 10 = 10 casts and 180 damage;
        // the eleventh cast fails on the strict rule. A bar so small that the cost rounds to 0
        // counts as no casts.
        return casts * hit;
    }

    private static string Pct(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static string Sec(LevelSample s) => Goal.F(s.Won.Select(o => o.Seconds).Median());

    private static string Coins(LevelSample s) => Goal.F(s.Won.Select(o => (double)o.Coins).Median());

    private static string HpLeft(LevelSample s)
    {
        // Outcomes without a maximum HP are left out to avoid dividing by zero. The median is
        // taken over each battle's own share, because the maximum can differ between battles.
        var won = s.Won.Where(o => o.HpMax > 0).Select(o => (double)o.HpLeft / o.HpMax).ToArray();
        return won.Length == 0 ? "-" : Pct(won.Median());
    }
}
