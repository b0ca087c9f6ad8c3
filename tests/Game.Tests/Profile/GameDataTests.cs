/*
 * Tests the hero, boss and level tables from both sides: the shipped ones must load and keep their
 * balance rules, and copies with one thing changed must either load or be refused with the
 * expected message. The shipped tables are read once into a static field and only queried. The
 * other two classes hold a ContentFolder, whose JSON trees a test edits in memory, puts on disk
 * with Write or WriteRaw, and then reads through Load; an edit that is not written has no effect
 * on the load. Refusals arrive as one ContentException whose Problems list the tests compare with
 * exact text. A catalog is passed to Load only where sprite names, skill templates or template ids
 * are to be resolved as well.
 */
using System.Text.Json.Nodes;
using Emberfist.Art;
using Emberfist.Art.Font;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Tests.Art.Font;

namespace Emberfist.Tests.Profile;

public sealed class ShippedContentTests
{
    /// <summary>
    /// Loaded without a catalog, once for the class, because the tests here only read it. If this
    /// load throws, the static initializer fails and takes each test of the class down with it, so
    /// look at the inner exception first.
    /// </summary>
    private static readonly GameData Data = GameData.LoadShipped();

    [Fact]
    public void Shipped_tables_pass_every_check_with_a_catalog_built_from_the_naming_rule()
    {
        // The catalog is sized from the tables already loaded, so adding a hero or boss row does
        // not need a change here. The second load then repeats the table checks with name and
        // template lookups added.
        var catalog = ContentFolder.ConventionCatalog(Data.Heroes.Hero.Length, Data.Bosses.Boss.Length);

        var data = GameData.LoadShipped(catalog);

        Assert.Equal(60, data.Levels.BossLevel.Length);
        Assert.Equal(21, data.Heroes.Hero.Length);
        Assert.True(data.Bosses.Boss.Length >= 10);
    }

    [Fact]
    public void Heroes_cover_every_skill_count_the_battle_must_handle_and_grow_stronger_with_their_id()
    {
        var heroes = Data.Heroes.Hero;
        // Hero 0 has to keep five skills and a price of 0. Other tests lean on this too: the "6
        // skills" case adds one skill to hero 0 and expects a count of 6.
        Assert.Equal(5, heroes[0].inforSkill.Length);
        Assert.Contains(heroes, h => h.inforSkill.Length == 2);
        Assert.Contains(heroes, h => h.inforSkill.Length == 3);
        Assert.Equal(0, heroes[0].Price);

        // Starts at 1 because each row is compared with the one before it. The comparison is
        // strict, so two neighbouring heroes with equal HP, KI, Power, Price or Speed fail, and a
        // new hero has to be placed where all five values fit.
        for (var i = 1; i < heroes.Length; i++)
        {
            Assert.True(heroes[i].HP > heroes[i - 1].HP, $"HP of hero {i}");
            Assert.True(heroes[i].KI > heroes[i - 1].KI, $"KI of hero {i}");
            Assert.True(heroes[i].Power > heroes[i - 1].Power, $"Power of hero {i}");
            Assert.True(heroes[i].Price > heroes[i - 1].Price, $"Price of hero {i}");
            Assert.True(heroes[i].Speed > heroes[i - 1].Speed, $"Speed of hero {i}");
        }
        // Skill 0 deals Power/10, which must not round down to nothing.
        Assert.All(heroes, h => Assert.True(h.Power / 10 > 0));
        Assert.Equal(heroes.Length, heroes.Select(h => h.NameHero).Distinct().Count());
    }

    [Fact]
    public void Boss_kinds_use_one_two_and_three_attack_templates()
    {
        // Superset takes the required set first, so this passes when 1, 2 and 3 each occur among
        // the bosses; it sets no upper limit itself. The limit is tested by the "boss with 4
        // attacks" case.
        var counts = Data.Bosses.Boss.Select(b => b.Skill.Length).ToHashSet();
        Assert.Superset(new HashSet<int> { 1, 2, 3 }, counts);
    }

    [Fact]
    public void Levels_get_harder_and_every_fifth_is_a_heavier_boss_level()
    {
        var levels = Data.Levels.BossLevel;
        // TotalHp adds up the bosses of all waves in a level, while MaxHp and MaxPower pick the
        // single strongest boss in it. Two waves with bosses of 100, 100 and 300 give a TotalHp of
        // 500 and a MaxHp of 300. Max throws on an empty sequence, which the rule that levels have
        // waves and waves have bosses prevents.
        static int TotalHp(InforBossLevel l) => l.NumberWawe.Sum(w => w.Wave.BossWave.Sum(b => b.HeardPoint));
        static int MaxHp(InforBossLevel l) => l.NumberWawe.Max(w => w.Wave.BossWave.Max(b => b.HeardPoint));
        static int MaxPower(InforBossLevel l) => l.NumberWawe.Max(w => w.Wave.BossWave.Max(b => b.Power));

        // Indexes count from 0, so the boss levels are 4, 9, 14 and so on to 59, and the levels
        // skipped below are 5, 10, 15 and so on. Level 4 is still compared with level 3 here, and
        // gets the stricter comparison in the next loop.
        for (var l = 1; l < levels.Length; l++)
        {
            if (l % 5 == 0) continue; // the level after a boss level is lighter again
            Assert.True(TotalHp(levels[l]) > TotalHp(levels[l - 1]), $"HP of level {l}");
            Assert.True(MaxPower(levels[l]) > MaxPower(levels[l - 1]), $"Power of level {l}");
        }
        // A boss level needs more than one and a half times the total hit points of the level
        // before it: after a level of 1000, 1500 fails and 1501 passes. Its strongest boss must
        // also have more than twice the hit points of the strongest in the next level. Level 59
        // has no next level, hence the bounds check.
        for (var l = 4; l < levels.Length; l += 5)
        {
            Assert.True(TotalHp(levels[l]) > TotalHp(levels[l - 1]) * 1.5, $"boss level {l}");
            if (l + 1 < levels.Length) Assert.True(MaxHp(levels[l]) > 2 * MaxHp(levels[l + 1]), $"boss of level {l}");
        }

        var styles = levels.SelectMany(l => l.NumberWawe).Select(w => w.Wave.stypeboss).ToHashSet();
        // Set equality works both ways: each of the two styles must occur somewhere, and no other
        // value may. The two checks after it also require a three-boss wave in each style.
        Assert.Equal(new HashSet<StypeBoss> { StypeBoss.None, StypeBoss.All }, styles);
        Assert.Contains(levels.SelectMany(l => l.NumberWawe), w => w.Wave.stypeboss == StypeBoss.All && w.Wave.BossWave.Length == 3);
        Assert.Contains(levels.SelectMany(l => l.NumberWawe), w => w.Wave.stypeboss == StypeBoss.None && w.Wave.BossWave.Length == 3);
    }
}

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so each row starts
/// from its own ContentFolder and one row's damage cannot reach the next.
/// </summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    // Each row breaks one thing in otherwise good tables; the message must point at the file and the field.
    [Theory]
    [InlineData("missing file", "Content/bosses.json: ", "file not found")]
    [InlineData("malformed JSON", "Content/heroes.json: Hero[0]", "(line 1, byte")]
    [InlineData("wrong type", "Content/heroes.json: Hero[1].HP: ", "(line 1, byte")]
    [InlineData("missing field", "Content/heroes.json: Hero[1].HP: ", "missing")]
    [InlineData("unknown field", "Content/heroes.json: Hero[2].Armor: ", "could not be mapped")]
    [InlineData("null name", "Content/heroes.json: Hero[0].NameHero: ", "null")]
    [InlineData("no heroes", "Content/heroes.json: Hero: ", "has no rows")]
    [InlineData("26 heroes", "Content/heroes.json: Hero: ", "has 26 rows")]
    [InlineData("6 skills", "Content/heroes.json: Hero[0].inforSkill: ", "has 6 skills")]
    [InlineData("negative price", "Content/heroes.json: Hero[3].Price: ", "-1 is below 0")]
    [InlineData("still hero", "Content/heroes.json: Hero[1].Speed: ", "0 is not a step")]
    [InlineData("boss without attacks", "Content/bosses.json: Boss[1].Skill: ", "has 0 templates")]
    [InlineData("boss with 4 attacks", "Content/bosses.json: Boss[2].Skill: ", "has 4 templates")]
    [InlineData("no wait between skills", "Content/bosses.json: Boss[0].TimeSkill: ", "0 is not a time")]
    [InlineData("59 levels", "Content/levels.json: BossLevel: ", "has 59 rows")]
    [InlineData("61 levels", "Content/levels.json: BossLevel: ", "has 61 rows; the level map needs exactly 60")]
    [InlineData("no bosses", "Content/bosses.json: Boss: ", "has no rows")]
    [InlineData("null boss name", "Content/bosses.json: Boss[4].NameBoss: ", "null")]
    [InlineData("null skill name", "Content/heroes.json: Hero[2].inforSkill[1].Name: ", "null")]
    [InlineData("null boss attack", "Content/bosses.json: Boss[0].Skill[0]: ", "is empty; it must name a template")]
    [InlineData("level without waves", "Content/levels.json: BossLevel[3].NumberWawe: ", "has no waves")]
    [InlineData("empty wave", "Content/levels.json: BossLevel[7].NumberWawe[0].Wave.BossWave: ", "has no bosses")]
    [InlineData("unknown stypeboss name", "Content/levels.json: BossLevel[5].NumberWawe[0].Wave.stypeboss: ", "(line 1, byte")]
    [InlineData("stypeboss out of range", "Content/levels.json: BossLevel[5].NumberWawe[0].Wave.stypeboss: ", "2 is not None (0) or All (1)")]
    [InlineData("boss without hit points", "Content/levels.json: BossLevel[9].NumberWawe[1].Wave.BossWave[0].HeardPoint: ", "0 is below 1")]
    [InlineData("negative IdBoss", "Content/levels.json: BossLevel[2].NumberWawe[0].Wave.BossWave[0].IdBoss: ", "-1 is negative")]
    [InlineData("hero without skills", "Content/heroes.json: Hero[2].inforSkill: ", "has no skills")]
    [InlineData("hero HP at the int limit", "Content/heroes.json: Hero[1].HP: ", "2147483647 is above 10000000")]
    [InlineData("hero KI at the int limit", "Content/heroes.json: Hero[0].KI: ", "2147483647 is above 10000000")]
    [InlineData("hero Power at the int limit", "Content/heroes.json: Hero[3].Power: ", "2147483647 is above 10000000")]
    [InlineData("boss hit points at the int limit", "Content/levels.json: BossLevel[4].NumberWawe[0].Wave.BossWave[0].HeardPoint: ", "2147483647 is above 10000000")]
    [InlineData("boss Power at the int limit", "Content/levels.json: BossLevel[4].NumberWawe[0].Wave.BossWave[0].Power: ", "2147483647 is above 10000000")]
    [InlineData("duplicate key", "Content/heroes.json: Hero[0]", "Duplicate")]
    [InlineData("duplicate key in a wave", "Content/levels.json: BossLevel[0].NumberWawe[0].Wave", "Duplicate")]
    [InlineData("name outside the font", "Content/heroes.json: Hero[1].NameHero: ", "'Ωmega' has the character 'Ω' (U+03A9), which the game's font cannot draw")]
    [InlineData("boss name outside the font", "Content/bosses.json: Boss[2].NameBoss: ", "(U+6F22), which the game's font cannot draw")]
    [InlineData("skill name outside the font", "Content/heroes.json: Hero[0].inforSkill[2].Name: ", "(U+26A1), which the game's font cannot draw")]
    [InlineData("pad button in a name", "Content/heroes.json: Hero[3].NameHero: ", "(U+E000), which the game's font cannot draw")]
    [InlineData("accent as a combining mark", "Content/heroes.json: Hero[2].NameHero: ", "(U+0301), a combining accent")]
    [InlineData("line break in a name", "Content/heroes.json: Hero[2].NameHero: ", "(U+000A), which the game's font cannot draw")]
    [InlineData("name with an emoji", "Content/heroes.json: Hero[4].NameHero: ", "(U+1F525), which the game's font cannot draw")]
    public void Broken_tables_are_rejected_with_file_record_and_field(string breakage, string where, string what)
    {
        // Break also writes the files, so no Write call belongs between it and the load; for the
        // cases that damage the file text, that would put the good table back.
        Break(breakage);

        var e = Assert.Throws<ContentException>(() => _content.Load());

        // Only parts of the message are compared, since some of these texts hold parser wording
        // and byte positions. Most location strings end in a colon and a space, which pins the
        // whole field path; the malformed and duplicate-key rows stop at the record.
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
    }

    // The last template loads; the template count itself and beyond are past the end of the battle's array.
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void An_IdBoss_past_the_battles_boss_templates_is_caught_when_a_catalog_is_given(int pastLast, bool refused)
    {
        // Template ids run from 0 to kinds - 1, so kinds + pastLast lands on both sides of the
        // edge. With 10 kinds, -1 gives id 9, which loads; 0 gives 10 and 2 gives 12, which are
        // refused.
        var (heroes, kinds) = ShippedCounts();
        var id = kinds + pastLast;
        _content.Wave(40, 0)["BossWave"]![2]!["IdBoss"] = id;
        _content.Write();
        var catalog = ContentFolder.ConventionCatalog(heroes, kinds);

        _content.Load(); // without a catalog the template count is unknown
        if (!refused)
        {
            Assert.Equal(id, _content.Load(catalog).Levels.BossLevel[40].NumberWawe[0].Wave.BossWave[2].IdBoss);
            return;
        }
        // The whole problem list is compared, so the wrong id must yield exactly one problem, with
        // the level, wave and boss indexes of the edited entry.
        var e = Assert.Throws<ContentException>(() => _content.Load(catalog));

        Assert.Equal(
            [$"Content/levels.json: BossLevel[40].NumberWawe[0].Wave.BossWave[2].IdBoss: {id} is not a boss template (there are {kinds})"],
            e.Problems);
    }

    // Each bound once at its edge, which loads, and once just past it, which is refused with the reason.
    [Theory]
    [InlineData("Hero", 1, "HP", "1", null)]
    [InlineData("Hero", 1, "HP", "0", "Content/heroes.json: Hero[1].HP: 0 is below 1; the hero would fall as it enters the battle")]
    [InlineData("Hero", 1, "HP", "-40", "Content/heroes.json: Hero[1].HP: -40 is below 1; the hero would fall as it enters the battle")]
    [InlineData("Hero", 2, "KI", "1", null)]
    [InlineData("Hero", 2, "KI", "0", "Content/heroes.json: Hero[2].KI: 0 is below 1; no skill could ever be cast")]
    [InlineData("Hero", 3, "Power", "10", null)]
    [InlineData("Hero", 3, "Power", "9", "Content/heroes.json: Hero[3].Power: 9 is below 10; every skill would deal 0 damage")]
    [InlineData("Hero", 3, "Power", "0", "Content/heroes.json: Hero[3].Power: 0 is below 10; every skill would deal 0 damage")]
    [InlineData("Hero", 4, "Evolutionl", "0", null)]
    [InlineData("Hero", 4, "Evolutionl", "-1", "Content/heroes.json: Hero[4].Evolutionl: -1 is below 0")]
    [InlineData("Hero", 4, "Evolutionl", "10000001", "Content/heroes.json: Hero[4].Evolutionl: 10000001 is above 10000000")]
    [InlineData("Boss", 2, "SpeedMove", "1", null)]
    [InlineData("Boss", 2, "SpeedMove", "1.0000002", "Content/bosses.json: Boss[2].SpeedMove: 1.0000002 is not a step per frame in (0, 1]")]
    [InlineData("Boss", 2, "SpeedMove", "0.0001", null)]
    [InlineData("Boss", 2, "SpeedMove", "0", "Content/bosses.json: Boss[2].SpeedMove: 0 is not a step per frame in (0, 1]")]
    [InlineData("Boss", 2, "SpeedMove", "-0.03", "Content/bosses.json: Boss[2].SpeedMove: -0.03 is not a step per frame in (0, 1]")]
    [InlineData("Boss", 2, "SpeedMove", "1e39", "Content/bosses.json: Boss[2].SpeedMove: Infinity is not a step per frame in (0, 1]")]
    [InlineData("Boss", 5, "TimeMove", "60", null)]
    [InlineData("Boss", 5, "TimeMove", "60.00001", "Content/bosses.json: Boss[5].TimeMove: 60.00001 is not a time in seconds in (0, 60]")]
    [InlineData("Boss", 5, "TimeMove", "0.01", null)]
    [InlineData("Boss", 5, "TimeMove", "0", "Content/bosses.json: Boss[5].TimeMove: 0 is not a time in seconds in (0, 60]")]
    [InlineData("Boss", 5, "TimeMove", "-1", "Content/bosses.json: Boss[5].TimeMove: -1 is not a time in seconds in (0, 60]")]
    [InlineData("Hero", 1, "NameHero", "\"Ярославaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\"", null)]
    [InlineData("Hero", 1, "NameHero", "\"Ярославaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\"", "Content/heroes.json: Hero[1].NameHero: is 41 characters long; a name has at most 40")]
    [InlineData("Boss", 3, "NameBoss", "\"Ярославaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\"", "Content/bosses.json: Boss[3].NameBoss: is 41 characters long; a name has at most 40")]
    public void A_value_at_its_bound_loads_and_one_past_it_is_refused(string table, int row, string field, string value, string? problem)
    {
        // Any table name other than "Hero" selects the boss table, so a row for another table
        // would need a branch of its own.
        var record = table == "Hero" ? _content.Hero(row) : _content.Boss(row);
        // The value is parsed as JSON, so a row can hold a number or a quoted string and its
        // digits reach the file as written. That matters for 1e39, which is too large for a float
        // and is reported as Infinity. Names need their own quotes inside the C# string. The
        // length rule counts characters and not bytes: the 40-character name that loads takes 47
        // bytes in UTF-8, as its seven Cyrillic letters take two each.
        record[field] = JsonNode.Parse(value);
        _content.Write();

        if (problem == null)
        {
            _content.Load();
            return;
        }
        var e = Assert.Throws<ContentException>(() => _content.Load());

        // Single demands exactly one problem, so a value past its bound must not set off a second
        // rule. A new rule that overlaps one of these bounds shows up here.
        Assert.Equal(problem, Assert.Single(e.Problems));
    }

    [Fact]
    public void As_many_heroes_and_bosses_as_the_art_paints_load()
    {
        // Both tables are resized to exactly what the art covers, so the last rows have indexes
        // HeroLooks - 1 and BossLooks - 1. The test after next adds one row to each and expects a
        // refusal.
        Resize(_content.Heroes["Hero"]!.AsArray(), ArtGroups.HeroLooks);
        Resize(_content.Bosses["Boss"]!.AsArray(), ArtGroups.BossLooks);
        _content.Write();

        var data = _content.Load();

        Assert.Equal(ArtGroups.HeroLooks, data.Heroes.Hero.Length);
        Assert.Equal(ArtGroups.BossLooks, data.Bosses.Boss.Length);
    }

    [Theory]
    [InlineData(GameDataRules.MaxHeroes, false)]
    [InlineData(GameDataRules.MaxHeroes + 1, true)]
    public void The_roster_takes_at_most_its_hero_count_whatever_else_is_wrong_with_the_rows(int count, bool tooMany)
    {
        // Rows past the art's looks are refused for that too; the count is a problem of its own.
        Resize(_content.Heroes["Hero"]!.AsArray(), count);
        _content.Write();

        // Both counts must be refused, the first one only for rows that have no look. This needs
        // MaxHeroes to be greater than HeroLooks; if they become equal, the first case has nothing
        // wrong and Throws fails.
        var e = Assert.Throws<ContentException>(() => _content.Load());

        // Compares the presence of the message with tooMany, so it must appear one past the limit
        // and must be absent at the limit.
        Assert.Equal(tooMany, e.Problems.Contains($"Content/heroes.json: Hero: has {count} rows; the roster shows at most {GameDataRules.MaxHeroes}"));
        // Expects one problem for each row from index HeroLooks up to count - 1, which shows that
        // the row checks still run when the table is too long.
        Assert.Equal(count - ArtGroups.HeroLooks, e.Problems.Count(p => p.Contains("the art paints heroes", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_hero_or_boss_the_art_has_no_design_for_is_refused_with_its_row_and_name()
    {
        // Resize hands back the last row, which is the single one past the art. It is a deep copy,
        // so renaming it leaves the row it was copied from alone.
        Resize(_content.Heroes["Hero"]!.AsArray(), ArtGroups.HeroLooks + 1)["NameHero"] = "Quillan Vost";
        Resize(_content.Bosses["Boss"]!.AsArray(), ArtGroups.BossLooks + 1)["NameBoss"] = "Gloom Regent";
        _content.Write();

        var e = Assert.Throws<ContentException>(() => _content.Load());

        // The order counts as well: hero problems come before boss problems. The texts include
        // source paths and constant names, so renaming those in the rules means changing them
        // here.
        Assert.Equal(
            [
                $"Content/heroes.json: Hero[{ArtGroups.HeroLooks}] \"Quillan Vost\": the art paints heroes 0 to {ArtGroups.HeroLooks - 1} only; " +
                "add its look to HeroDesign.All (src/Game/Battle/Hero/HeroDesigns.cs) and raise ArtGroups.HeroLooks",
                $"Content/bosses.json: Boss[{ArtGroups.BossLooks}] \"Gloom Regent\": the art paints bosses 0 to {ArtGroups.BossLooks - 1} only; " +
                "add its design to BossArt (src/Game/Battle/Boss/BossArt.cs) and raise ArtGroups.BossLooks",
            ],
            e.Problems);
    }

    // Copies of the last row (or fewer rows) until the table has the count; returns the last row.
    private static JsonObject Resize(JsonArray rows, int count)
    {
        while (rows.Count > count) rows.RemoveAt(rows.Count - 1);
        while (rows.Count < count) rows.Add(rows[^1]!.DeepClone());
        // The count must be at least 1 and the table must not start empty, because rows[^1] throws
        // on an empty array. DeepClone is needed since a JsonNode can have only one parent, and
        // adding a node that already sits in the array throws.
        return rows[^1]!.AsObject();
    }

    [Theory]
    [InlineData("hero icon", "Content/heroes.json: Hero[4].Icon: 'hero4.portrait' is not a sprite")]
    [InlineData("skill button icon", "Content/heroes.json: Hero[2].inforSkill[1].IconUse: 'hero2.skill1.button' is not a sprite")]
    [InlineData("skill shown icon", "Content/heroes.json: Hero[1].inforSkill[0].IconShow: 'hero1.skill0.card' is not a sprite")]
    [InlineData("hero skill template", "Content/heroes.json: Hero[0].inforSkill[4].Skill: 'hero.skill9' is not a template")]
    [InlineData("boss skill template", "Content/bosses.json: Boss[3].Skill[1]: 'boss3.skill7' is not a template")]
    [InlineData("hero template id", "Content/heroes.json: Hero[2]: the battle template at index 2 carries idHero 3")]
    [InlineData("hero without template", "Content/heroes.json: Hero[5]: has no battle template (there are 5)")]
    [InlineData("boss template kind", "Content/bosses.json: Boss: the battle boss template at index 1 carries kind 99")]
    [InlineData("boss template kind one past the rows", "Content/bosses.json: Boss: the battle boss template at index 1 carries kind {rows}, which is not a row")]
    public void Names_and_template_ids_that_do_not_resolve_in_the_catalog_are_rejected(string breakage, string expected)
    {
        var (heroes, kinds) = ShippedCounts();
        var catalog = ContentFolder.ConventionCatalog(heroes, kinds);
        // A case damages either the tables or the catalog, never both, so the expected problem has
        // one cause. The default branch throws, so a misspelt case name fails instead of testing
        // undamaged data.
        switch (breakage)
        {
            case "hero icon": _content.Hero(4)["Icon"] = "hero4.portrait"; break;
            case "skill button icon": _content.Hero(2)["inforSkill"]![1]!["IconUse"] = "hero2.skill1.button"; break;
            case "skill shown icon": _content.Hero(1)["inforSkill"]![0]!["IconShow"] = "hero1.skill0.card"; break;
            case "hero skill template": _content.Hero(0)["inforSkill"]![4]!["Skill"] = "hero.skill9"; break;
            case "boss skill template": _content.Boss(3)["Skill"]![1] = "boss3.skill7"; break;
            // Swaps ids 2 and 3 and keeps the rest in order; for 21 heroes the range supplies 4 to
            // 20. The mismatch at index 2 is the one looked for, and index 3 is wrong as well,
            // which is why the assertion searches the list instead of comparing all of it.
            case "hero template id": catalog.HeroTemplateIds = [0, 1, 3, 2, .. Enumerable.Range(4, heroes - 4)]; break;
            // Only indexes 0 to 4 have a template, so hero 5 is the first one without.
            case "hero without template": catalog.HeroTemplateIds = [0, 1, 2, 3, 4]; break;
            case "boss template kind": catalog.BossTemplateKinds = [0, 99, 2, 3, 4]; break;
            // Rows are numbered 0 to kinds - 1, so kinds itself is the smallest value that names
            // no row.
            case "boss template kind one past the rows": catalog.BossTemplateKinds = [0, kinds, 2, 3, 4]; break;
            default: throw new ArgumentException(breakage);
        }
        _content.Write();

        var e = Assert.Throws<ContentException>(() => _content.Load(catalog));

        // Attribute arguments must be constants, so the row count cannot stand in the InlineData
        // text; the {rows} mark is filled in here. The other expected texts do not contain it and
        // pass through unchanged.
        expected = expected.Replace("{rows}", kinds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.Contains(e.Problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_with_several_characters_outside_the_font_is_one_problem_naming_the_first()
    {
        _content.Hero(1)["NameHero"] = "ZoΩ Σ";
        _content.Write();

        var e = Assert.Throws<ContentException>(() => _content.Load());

        // Both Greek letters are outside the font, but the name must give a single problem that
        // carries the code of the first.
        Assert.Contains("(U+03A9)", Assert.Single(e.Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_is_reported_in_the_one_exception()
    {
        // The two faults sit in different files, so a loader that stopped at the first bad table
        // would report only the hero. The expected list also fixes the order, heroes before
        // levels.
        _content.Hero(1)["KI"] = -5;
        _content.Waves(12).Clear();
        _content.Write();

        var e = Assert.Throws<ContentException>(() => _content.Load());

        Assert.Equal(
            ["Content/heroes.json: Hero[1].KI: -5 is below 1; no skill could ever be cast", "Content/levels.json: BossLevel[12].NumberWawe: has no waves; a level needs at least one"],
            e.Problems);
    }

    [Fact]
    public void Wave_entry_accepts_the_name_or_the_number()
    {
        // Covers 1, "All" and 0 in three different levels, so one load shows that both spellings
        // can be mixed in a file and that each lands on its own enum value.
        _content.Wave(0, 0)["stypeboss"] = 1;
        _content.Wave(1, 0)["stypeboss"] = "All";
        _content.Wave(2, 0)["stypeboss"] = 0;
        _content.Write();

        var levels = _content.Load().Levels.BossLevel;

        Assert.Equal(StypeBoss.All, levels[0].NumberWawe[0].Wave.stypeboss);
        Assert.Equal(StypeBoss.All, levels[1].NumberWawe[0].Wave.stypeboss);
        Assert.Equal(StypeBoss.None, levels[2].NumberWawe[0].Wave.stypeboss);
    }

    [Fact]
    public void A_byte_order_mark_at_the_start_of_a_table_is_accepted()
    {
        var bom = new byte[] { 0xEF, 0xBB, 0xBF };
        // Writes the bytes directly because the mark has to be the very first thing in the file.
        // Encoding.UTF8.GetBytes adds no mark of its own, so each file gets exactly one.
        foreach (var (file, table) in new[] { (GameData.HeroFile, _content.Heroes), (GameData.BossFile, _content.Bosses), (GameData.LevelFile, _content.Levels) })
            File.WriteAllBytes(Path.Combine(_content.Folder, file), [.. bom, .. System.Text.Encoding.UTF8.GetBytes(table.ToJsonString())]);

        var data = _content.Load();

        // The name is compared with the JSON tree, not with a literal, so a change to the shipped
        // hero does not break the test.
        Assert.Equal(_content.Heroes["Hero"]![0]!["NameHero"]!.GetValue<string>(), data.Heroes.Hero[0].NameHero);
        Assert.Equal(60, data.Levels.BossLevel.Length);
    }

    [Fact]
    public void Stats_at_the_bound_load()
    {
        _content.Hero(0)["KI"] = 10_000_000;
        // Price may go far beyond the 10,000,000 that limits KI. Only KI is read back; for Price
        // it is enough that the load does not throw.
        _content.Hero(0)["Price"] = 1_000_000_000;
        _content.Write();

        Assert.Equal(10_000_000, _content.Load().Heroes.Hero[0].KI);
    }

    private static string ReplaceFirst(string text, string what, string with)
    {
        // If the text is absent, IndexOf gives -1 and the slice below throws, so a renamed key
        // fails at once instead of leaving the file undamaged.
        var at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }

    /// <summary>
    /// Counts the rows of the trees as they stand now, so call it before a test adds or removes
    /// rows.
    /// </summary>
    private (int Heroes, int Kinds) ShippedCounts() =>
        (_content.Heroes["Hero"]!.AsArray().Count, _content.Bosses["Boss"]!.AsArray().Count);

    private void Break(string breakage)
    {
        // Puts good files on disk first, so that the cases which delete or rewrite one file leave
        // the other two valid. Those cases return early, because the Write after the switch would
        // replace their damage with the undamaged tree. The other cases edit the tree and rely on
        // that last Write.
        _content.Write();
        switch (breakage)
        {
            case "missing file":
                File.Delete(Path.Combine(_content.Folder, GameData.BossFile));
                return;
            case "malformed JSON":
                // Doubles the colon after each HP key. Parsing stops at the first of them, which
                // is why the expected location is Hero[0].
                _content.WriteRaw(GameData.HeroFile, _content.Heroes.ToJsonString().Replace("\"HP\":", "\"HP\"::"));
                return;
            case "wrong type": _content.Hero(1)["HP"] = "lots"; break;
            case "missing field": _content.Hero(1).Remove("HP"); break;
            case "unknown field": _content.Hero(2)["Armor"] = 3; break;
            case "null name": _content.Hero(0)["NameHero"] = null; break;
            case "no heroes": _content.Heroes["Hero"]!.AsArray().Clear(); break;
            case "26 heroes":
                var rows = _content.Heroes["Hero"]!.AsArray();
                while (rows.Count < 26) rows.Add(rows[^1]!.DeepClone());
                break;
            case "6 skills":
                var skills = _content.Hero(0)["inforSkill"]!.AsArray();
                // The clone is required because a node that already has a parent cannot be added
                // again.
                skills.Add(skills[0]!.DeepClone());
                break;
            case "negative price": _content.Hero(3)["Price"] = -1; break;
            case "still hero": _content.Hero(1)["Speed"] = 0; break;
            case "boss without attacks": _content.Boss(1)["Skill"] = new JsonArray(); break;
            // Boss 2 must already have three attacks for this to make four. The added name is an
            // existing kind of name, so the count is the only thing meant to be wrong.
            case "boss with 4 attacks": _content.Boss(2)["Skill"]!.AsArray().Add("boss2.skill0"); break;
            case "no wait between skills": _content.Boss(0)["TimeSkill"] = 0; break;
            // Index 59 is the last of the 60 rows, so this leaves 59; the next case copies that
            // same row to make 61.
            case "59 levels": _content.Levels["BossLevel"]!.AsArray().RemoveAt(59); break;
            case "61 levels": _content.Levels["BossLevel"]!.AsArray().Add(_content.Levels["BossLevel"]![59]!.DeepClone()); break;
            case "no bosses": _content.Bosses["Boss"]!.AsArray().Clear(); break;
            case "null boss name": _content.Boss(4)["NameBoss"] = null; break;
            case "null skill name": _content.Hero(2)["inforSkill"]![1]!["Name"] = null; break;
            case "null boss attack": _content.Boss(0)["Skill"]![0] = null; break;
            case "level without waves": _content.Waves(3).Clear(); break;
            case "empty wave": _content.Wave(7, 0)["BossWave"]!.AsArray().Clear(); break;
            // A wrong name fails while the JSON is read, so its message carries a line and byte
            // position. The number 2 in the next case gets through reading and is refused by the
            // range rule, with a different message.
            case "unknown stypeboss name": _content.Wave(5, 0)["stypeboss"] = "Some"; break;
            case "stypeboss out of range": _content.Wave(5, 0)["stypeboss"] = 2; break;
            case "boss without hit points": _content.Wave(9, 1)["BossWave"]![0]!["HeardPoint"] = 0; break;
            case "negative IdBoss": _content.Wave(2, 0)["BossWave"]![0]!["IdBoss"] = -1; break;
            case "hero without skills": _content.Hero(2)["inforSkill"]!.AsArray().Clear(); break;
            case "hero HP at the int limit": _content.Hero(1)["HP"] = int.MaxValue; break;
            case "hero KI at the int limit": _content.Hero(0)["KI"] = int.MaxValue; break;
            case "hero Power at the int limit": _content.Hero(3)["Power"] = int.MaxValue; break;
            case "boss hit points at the int limit": _content.Wave(4, 0)["BossWave"]![0]!["HeardPoint"] = int.MaxValue; break;
            case "boss Power at the int limit": _content.Wave(4, 0)["BossWave"]![0]!["Power"] = int.MaxValue; break;
            case "duplicate key":
                // A JSON tree cannot hold the same key twice, so the duplicate is made in the
                // text. The search depends on a hero with an HP of exactly 600; if that stat is
                // rebalanced, nothing is replaced, the file loads, and the test fails until this
                // text is updated.
                _content.WriteRaw(GameData.HeroFile, _content.Heroes.ToJsonString().Replace("\"HP\":600,", "\"HP\":600,\"HP\":9000,"));
                return;
            case "duplicate key in a wave":
                // Only the first stypeboss in the file is doubled, which is the one in wave 0 of
                // level 0 that the expected location names.
                _content.WriteRaw(GameData.LevelFile, ReplaceFirst(_content.Levels.ToJsonString(), "\"stypeboss\":", "\"stypeboss\":\"All\",\"stypeboss\":"));
                return;
            case "name outside the font": _content.Hero(1)["NameHero"] = "Ωmega"; break;
            case "boss name outside the font": _content.Boss(2)["NameBoss"] = "Kōji 漢"; break;
            // The Cyrillic letters are drawable, so the sign at the end is the character reported.
            // The boss name above works the same way: its accented letter passes and the last
            // character is named.
            case "skill name outside the font": _content.Hero(0)["inforSkill"]![2]!["Name"] = "Іскра ⚡"; break;
            case "pad button in a name": _content.Hero(3)["NameHero"] = "Rex \uE000"; break;
            case "accent as a combining mark": _content.Hero(2)["NameHero"] = "Rene\u0301e"; break;
            case "line break in a name": _content.Hero(2)["NameHero"] = "Two\nLines"; break;
            // This character takes two UTF-16 units in a C# string, but the expected message gives
            // one code, U+1F525, so the check must read whole code points and not single chars.
            case "name with an emoji": _content.Hero(4)["NameHero"] = "Blaze 🔥"; break;
            default: throw new ArgumentException(breakage);
        }
        _content.Write();
    }
}

/// <summary>
/// xUnit creates the BakedFont once and shares it between the cases of this class, while the
/// content folder is new for each case. A test must therefore only read from the font.
/// </summary>
public sealed class ContentInOtherScriptsTests(BakedFont baked) : IClassFixture<BakedFont>, IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("Ярослав Щука")]
    [InlineData("Їжак Ґонта")]
    [InlineData("Zoë Świątek")]
    [InlineData("Łucja Żółć")]
    [InlineData("Ærøn Ðúnn")]
    public void A_name_in_Cyrillic_or_with_accents_loads_and_every_letter_draws_where_it_stands(string name)
    {
        // The name goes into a hero, a boss and a skill, the three places where the font rule is
        // applied to a name.
        _content.Hero(2)["NameHero"] = name;
        _content.Boss(1)["NameBoss"] = name;
        _content.Hero(0)["inforSkill"]![1]!["Name"] = name;
        _content.Write();

        var data = _content.Load();

        Assert.Equal(name, data.Heroes.Hero[2].NameHero);
        Assert.Equal(name, data.Bosses.Boss[1].NameBoss);
        var font = baked.Font;
        const float size = 48f, left = 10f;
        // The measured width gets 20 extra pixels: 10 for the left margin where the text starts
        // and 10 to spare on the right, so the last letter is not cut off.
        var image = new PixelImage((int)font.Measure(name, size).X + 20, 90);
        FontSheet.Text(image, font, name, left, 20, size, Color.White, default);
        // Follows the text along the line by adding up glyph advances, which are per unit of size:
        // an advance of 0.5 at size 48 moves the pen 24 pixels. This matches the drawing only
        // while the text is placed by advances alone; kerning would shift letters out of their
        // windows.
        var pen = left;
        foreach (var c in name)
        {
            var glyph = font.IndexOf(c);
            Assert.True(glyph >= 0, $"'{c}' has a glyph of its own, not the stand-in");
            var end = pen + font.Advance(glyph) * size;
            // The window is two pixels narrower on each side to keep out ink that spills over from
            // neighbours. For a letter from 10 to 34 it covers columns 12 to 31, and more than 20
            // bright pixels must lie there. A space has no ink, so it is not checked but still
            // moves the pen.
            if (c != ' ') Assert.True(InkBetween(image, (int)MathF.Ceiling(pen) + 2, (int)end - 2) > 20, $"'{c}' has ink between {pen} and {end}");
            pen = end;
        }
    }

    private static int InkBetween(PixelImage image, int x0, int x1)
    {
        var ink = 0;
        // Scans the full height, so accents and descenders count too. The column x1 is excluded,
        // and both ends are clamped to the image; an empty or reversed range gives 0. The text is
        // drawn in white, so the red channel alone tells ink from background.
        for (var y = 0; y < image.Height; y++)
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
                if (image.GetPixel(x, y).R > 128) ink++;
        return ink;
    }
}
