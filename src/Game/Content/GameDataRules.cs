/*
 * Checks the hero, boss and level tables against the ranges, array lengths and names their readers
 * take for granted, and gathers problems as lines of text instead of stopping at the first.
 * GameData.Validate builds a new instance for a run, calls Check and throws a ContentException
 * when the list is not empty. Check walks the three tables in turn, and those walks hand single
 * values to small helpers that add to one shared list. With a catalog, content names, boss
 * template indexes and the ids carried by the battle templates are checked too; without one, those
 * checks are skipped.
 */
using System.Globalization;
using Emberfist.Art;

namespace Emberfist.Content;

/// <summary>
/// The invariants the readers rely on instead of checking indexes themselves: array lengths, value ranges and,
/// given a catalog, that every content name and template index resolves.
/// </summary>
internal sealed class GameDataRules
{
    public const int MaxHeroes = 25;
    public const int MaxHeroSkills = 5;
    public const int MinBossSkills = 1;
    public const int MaxBossSkills = 3;

    // Stats go through int sums (KI regains KI/100 on top of the live KI) and the bars divide by them: ten million
    // leaves every sum far inside an int. Prices are only compared with the coin balance.
    public const int MaxStat = 10_000_000;
    public const int MaxPrice = 1_000_000_000;

    /// <summary>The longest name a table may give: the roster's card and the HUD are sized for names far shorter.</summary>
    public const int MaxName = 40;

    // Skill 0 deals Power/10 and the strongest skill Power × 0.08 + Power/10, both truncated: below 10 every skill
    // deals 0. A skill is cast only while its cost is below the live KI, and KI below 1 never rises above a cost of 0.
    public const int MinHeroPower = 10;
    public const int MinHeroKI = 1;

    // A character steps this far every rendered frame; a full unit would cross the arena in well under a second.
    private const float MaxStep = 1f;
    private const float MaxSeconds = 60f;

    private readonly GameData _data;
    /// <summary>
    /// Null means content names and template indexes go unchecked; ranges, lengths and the
    /// ArtGroups limits are still enforced.
    /// </summary>
    private readonly ContentCatalog? _catalog;
    /// <summary>
    /// Filled by Add and returned by Check as it is, without a copy or a clear, so a second Check
    /// on the same instance would list the problems twice.
    /// </summary>
    private readonly List<string> _problems = new();

    public GameDataRules(GameData data, ContentCatalog? catalog)
    {
        _data = data;
        _catalog = catalog;
    }

    /// <summary>
    /// The bosses must be walked before CheckTemplateIds, which needs their row count to judge the
    /// kinds on the boss templates.
    /// </summary>
    public List<string> Check()
    {
        CheckHeroes(_data.HeroSource, _data.Heroes);
        var bossKinds = CheckBosses(_data.BossSource, _data.Bosses);
        CheckLevels(_data.LevelSource, _data.Levels);
        if (_catalog != null) CheckTemplateIds(bossKinds);
        return _problems;
    }

    private void CheckHeroes(string file, InformationHero? table)
    {
        // The pattern fails for a null table as well as a null array, so both end as one "missing"
        // problem and the loop below can index freely.
        if (table?.Hero is not { } rows)
        {
            Add(file, "Hero", "missing");
            return;
        }
        if (rows.Length == 0) Add(file, "Hero", "has no rows; hero 0 is owned by every new profile");
        if (rows.Length > MaxHeroes) Add(file, "Hero", $"has {rows.Length} rows; the roster shows at most {MaxHeroes}");

        // Too many rows do not cut the walk short: the surplus rows are checked as well, so one
        // run shows their other mistakes too.
        for (var i = 0; i < rows.Length; i++)
        {
            var h = rows[i];
            var at = $"Hero[{i}]";
            if (i >= ArtGroups.HeroLooks)
                Add(file, Named(at, h.NameHero), $"the art paints heroes 0 to {ArtGroups.HeroLooks - 1} only; add its look to HeroDesign.All " +
                    "(src/Game/Battle/Hero/HeroDesigns.cs) and raise ArtGroups.HeroLooks");
            if (string.IsNullOrWhiteSpace(h.NameHero)) Add(file, at + ".NameHero", "is empty; it is shown on the HUD and the roster");
            else Drawable(file, at + ".NameHero", h.NameHero);
            Within(file, at + ".HP", h.HP, 1, MaxStat, "the hero would fall as it enters the battle");
            Within(file, at + ".KI", h.KI, MinHeroKI, MaxStat, "no skill could ever be cast");
            Within(file, at + ".Power", h.Power, MinHeroPower, MaxStat, "every skill would deal 0 damage");
            Within(file, at + ".Evolutionl", h.Evolutionl, 0, MaxStat);
            Within(file, at + ".Price", h.Price, 0, MaxPrice);
            Step(file, at + ".Speed", h.Speed);
            Sprite(file, at + ".Icon", h.Icon);

            if (h.inforSkill is not { } skills)
            {
                Add(file, at + ".inforSkill", "missing");
                // Leaves this hero's skills alone but goes on with the next row, so one broken
                // hero does not hide problems in the others.
                continue;
            }
            if (skills.Length == 0)
                Add(file, at + ".inforSkill", "has no skills; a hero without one cannot win a battle");
            if (skills.Length > MaxHeroSkills)
                Add(file, at + ".inforSkill", $"has {skills.Length} skills; a hero has at most {MaxHeroSkills}");
            for (var k = 0; k < skills.Length; k++)
            {
                var s = skills[k];
                var sk = $"{at}.inforSkill[{k}]";
                // Unlike NameHero, an empty skill name passes: just null is refused, and Drawable
                // finds nothing to report in an empty text.
                if (s.Name is null) Add(file, sk + ".Name", "missing");
                else Drawable(file, sk + ".Name", s.Name);
                Sprite(file, sk + ".IconShow", s.IconShow);
                Sprite(file, sk + ".IconUse", s.IconUse);
                Template(file, sk + ".Skill", s.Skill);
            }
        }
    }

    /// <summary>
    /// Returns the number of boss rows, which is the exclusive upper bound for a valid boss kind. A
    /// missing table gives 0, so every kind on a boss template is then reported as well.
    /// </summary>
    private int CheckBosses(string file, InformationBoss? table)
    {
        if (table?.Boss is not { } rows)
        {
            Add(file, "Boss", "missing");
            return 0;
        }
        if (rows.Length == 0) Add(file, "Boss", "has no rows; every boss template needs its kind");

        for (var i = 0; i < rows.Length; i++)
        {
            var b = rows[i];
            var at = $"Boss[{i}]";
            if (i >= ArtGroups.BossLooks)
                Add(file, Named(at, b.NameBoss), $"the art paints bosses 0 to {ArtGroups.BossLooks - 1} only; add its design to BossArt " +
                    "(src/Game/Battle/Boss/BossArt.cs) and raise ArtGroups.BossLooks");
            if (b.NameBoss is null) Add(file, at + ".NameBoss", "missing");
            else Drawable(file, at + ".NameBoss", b.NameBoss);
            Step(file, at + ".SpeedMove", b.SpeedMove);
            Seconds(file, at + ".TimeMove", b.TimeMove);
            Seconds(file, at + ".TimeSkill", b.TimeSkill);
            if (b.Skill is not { } skills)
            {
                Add(file, at + ".Skill", "missing");
                continue;
            }
            if (skills.Length is < MinBossSkills or > MaxBossSkills)
                Add(file, at + ".Skill", $"has {skills.Length} templates; a boss has {MinBossSkills} to {MaxBossSkills}");
            for (var k = 0; k < skills.Length; k++) Template(file, $"{at}.Skill[{k}]", skills[k]);
        }
        // Counts rows with problems too, so a template pointing at a faulty row is not reported a
        // second time as pointing nowhere.
        return rows.Length;
    }

    private void CheckLevels(string file, InformationBossLevel? table)
    {
        if (table?.BossLevel is not { } rows)
        {
            Add(file, "BossLevel", "missing");
            return;
        }
        if (rows.Length != InformationBossLevel.LevelCount)
            Add(file, "BossLevel", $"has {rows.Length} rows; the level map needs exactly {InformationBossLevel.LevelCount}");

        // Stays null without a catalog or while its kinds are not known yet; the upper bound on
        // IdBoss is then skipped, and just negative ids are caught.
        var bossTemplates = _catalog?.BossTemplateKinds?.Count;
        for (var l = 0; l < rows.Length; l++)
        {
            var at = $"BossLevel[{l}].NumberWawe";
            if (rows[l].NumberWawe is not { } waves)
            {
                Add(file, at, "missing");
                continue;
            }
            if (waves.Length == 0) Add(file, at, "has no waves; a level needs at least one");
            for (var w = 0; w < waves.Length; w++)
            {
                var wave = waves[w].Wave;
                var wat = $"{at}[{w}].Wave";
                // An enum variable can hold a number that has no named member, so the value is
                // compared with the two known ones and printed as an int.
                if (wave.stypeboss is not (StypeBoss.None or StypeBoss.All))
                    Add(file, wat + ".stypeboss", $"{(int)wave.stypeboss} is not None (0) or All (1)");
                if (wave.BossWave is not { } bosses)
                {
                    Add(file, wat + ".BossWave", "missing");
                    continue;
                }
                if (bosses.Length == 0) Add(file, wat + ".BossWave", "has no bosses; a wave needs at least one");
                for (var b = 0; b < bosses.Length; b++)
                {
                    var boss = bosses[b];
                    var bat = $"{wat}.BossWave[{b}]";
                    // IdBoss indexes the boss templates, not the rows of the boss table. With 6
                    // templates, 5 passes and 6 is refused.
                    if (boss.IdBoss < 0) Add(file, bat + ".IdBoss", $"{boss.IdBoss} is negative");
                    else if (bossTemplates is { } count && boss.IdBoss >= count)
                        Add(file, bat + ".IdBoss", $"{boss.IdBoss} is not a boss template (there are {count})");
                    // A boss may have a Power of 0, but HeardPoint must be at least 1.
                    Within(file, bat + ".Power", boss.Power, 0, MaxStat);
                    Within(file, bat + ".HeardPoint", boss.HeardPoint, 1, MaxStat);
                }
            }
        }
    }

    /// <summary>
    /// Call it with a catalog present, as Check does. Either id list may still be null, and its
    /// half is then skipped.
    /// </summary>
    private void CheckTemplateIds(int bossKinds)
    {
        if (_catalog!.HeroTemplateIds is { } heroIds && _data.Heroes?.Hero is { } heroes)
        {
            // Each hero row needs a template at its own index; templates beyond the last row are
            // accepted here.
            for (var i = 0; i < heroes.Length; i++)
                if (i >= heroIds.Count)
                    Add(_data.HeroSource, $"Hero[{i}]", $"has no battle template (there are {heroIds.Count})");
            // Template t must carry idHero t, so that position and id can stand for each other.
            // Ids 0, 2, 1 give two problems, at index 1 and at index 2.
            for (var t = 0; t < heroIds.Count; t++)
                if (heroIds[t] != t)
                    Add(_data.HeroSource, $"Hero[{t}]", $"the battle template at index {t} carries idHero {heroIds[t]}; it must carry {t}");
        }
        if (_catalog.BossTemplateKinds is { } kinds)
        {
            // The cast to uint folds two tests into one: a kind of -1 becomes 4294967295 and fails
            // the same comparison as a kind past the last row.
            for (var t = 0; t < kinds.Count; t++)
                if ((uint)kinds[t] >= (uint)bossKinds)
                    Add(_data.BossSource, "Boss", $"the battle boss template at index {t} carries kind {kinds[t]}, which is not a row (there are {bossKinds})");
        }
    }

    /// <summary>
    /// Both bounds are inclusive. The text in belowMeans tells the author what too low a value
    /// would do in play, and is left out when the value is too high.
    /// </summary>
    private void Within(string file, string field, int value, int min, int max, string? belowMeans = null)
    {
        if (value < min) Add(file, field, belowMeans == null ? $"{value} is below {min}" : $"{value} is below {min}; {belowMeans}");
        else if (value > max) Add(file, field, $"{value} is above {max}");
    }

    /// <summary>Shown text must be drawable by the game's font, which has no stand-in glyph worth showing.</summary>
    private void Drawable(string file, string field, string text)
    {
        // Length counts UTF-16 units, so a character outside the basic plane counts as two. A text
        // that is too long gets this one problem and its characters are not looked at.
        if (text.Length > MaxName)
        {
            Add(file, field, $"is {text.Length} characters long; a name has at most {MaxName}");
            return;
        }
        var glyphs = Art.Font.FontGlyphs.Characters;
        // Walking runes keeps a surrogate pair together, so the message shows the whole character.
        // IsBmp is tested before the cast to char, which holds 16 bits and would turn U+10041 into
        // U+0041, the letter A. The first character refused ends the check, giving at most one
        // problem for a text.
        foreach (var rune in text.EnumerateRunes())
        {
            // The pad buttons are glyphs too, but only prompts may show them.
            if (rune.IsBmp && rune.Value < Art.Font.PadGlyphs.First && glyphs.Contains((char)rune.Value)) continue;
            // Accents typed as a separate combining mark (as some editors save them) say how to fix it.
            var why = rune.Value is >= 0x300 and <= 0x36F
                ? "a combining accent, which the game's font does not join to a letter; write the accented letter as one character"
                : "which the game's font cannot draw; it draws the Latin letters of Western and Central Europe and Cyrillic";
            Add(file, field, $"'{text}' has the character '{rune}' (U+{rune.Value:X4}), {why}");
            return;
        }
    }

    private void Step(string file, string field, float value)
    {
        // Written as a negated range because comparisons with NaN are false: NaN is refused here,
        // while a test for "too low or too high" would let it through. 0 is refused and exactly 1
        // is accepted.
        if (!(value > 0f && value <= MaxStep)) Add(file, field, $"{Num(value)} is not a step per frame in (0, {Num(MaxStep)}]");
    }

    private void Seconds(string file, string field, float value)
    {
        if (!(value > 0f && value <= MaxSeconds)) Add(file, field, $"{Num(value)} is not a time in seconds in (0, {Num(MaxSeconds)}]");
    }

    private void Sprite(string file, string field, string? name)
    {
        // An empty name is a problem even without a catalog. HasSprite also knows names whose
        // sprites are still being painted, so those pass before their art exists.
        if (string.IsNullOrEmpty(name)) Add(file, field, "is empty; it must name a sprite");
        else if (_catalog != null && !_catalog.HasSprite(name)) Add(file, field, $"'{name}' is not a sprite in the content catalog");
    }

    private void Template(string file, string field, string? name)
    {
        if (string.IsNullOrEmpty(name)) Add(file, field, "is empty; it must name a template");
        else if (_catalog != null && !_catalog.HasTemplate(name)) Add(file, field, $"'{name}' is not a template in the content catalog");
    }

    /// <summary>
    /// Keeps the "file: record.field: what is wrong" form that ContentException promises for its
    /// problems.
    /// </summary>
    private void Add(string file, string field, string what) => _problems.Add($"{file}: {field}: {what}");

    // A row the rules refuse as a whole is named by its name too, which is what its author searches the file for.
    private static string Named(string record, string? name) => name == null ? record : $"{record} \"{name}\"";

    /// <summary>
    /// The invariant culture prints 0.5 with a point on any machine, the way the number is written
    /// in JSON.
    /// </summary>
    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
}
