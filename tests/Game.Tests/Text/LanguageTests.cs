/*
 * Exercises Language by itself, without a world or a scene. Some tests give it a small table
 * through German or StringTable.Parse, others name a shipped language by its code. Get returns a
 * plain text, Format fills its placeholders, Count first picks a plural form, and numbers in both
 * come out as Number writes them. Set changes the language of an existing object and reports
 * through Changed.
 */
using Emberfist.Engine.Platform;
using Emberfist.Text;

namespace Emberfist.Tests.Text;

/// <summary>Lookups, placeholders, plurals, numbers, the English fallback and the pseudo-language.</summary>
public class LanguageTests
{
    /// <summary>
    /// Whatever the given table leaves out is a missing key, which is how the fallback test gets
    /// one. Only tests that read the log need to pass one.
    /// </summary>
    private static Language German(string table, MemoryLog? log = null) => new(log, "de", StringTable.Parse(table));

    [Fact]
    public void A_key_the_language_lacks_shows_in_English_and_is_logged_once()
    {
        var log = new MemoryLog();
        var de = German("home.play = SPIELEN", log);
        Assert.Equal("SPIELEN", de.Get("home.play"));
        Assert.Equal("Fight through the dusk", de.Get("home.subtitle"));
        Assert.Equal("Fight through the dusk", de.Get("home.subtitle"));
        // Both lookups above fell back to English, yet only the first may write a line; otherwise
        // a label that asks again and again would fill the log.
        Assert.Single(log.Lines, l => l.Contains("home.subtitle", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_English_lacks_fails_loudly()
    {
        var en = new Language();
        // English is the last resort, so there is nothing left to fall back to and the lookup
        // throws.
        Assert.Throws<KeyNotFoundException>(() => en.Get("no.such.key"));
    }

    [Fact]
    public void Placeholders_are_filled_by_name_and_numbers_as_the_language_writes_them()
    {
        Assert.Equal("Lv.12 [Enter]", new Language().Format("map.play", ("level", 12)));
        Assert.Equal("Price: 25000", new Language().Format("roster.price", ("price", 25_000)));
        var de = German("roster.price = Preis: {price} Münzen");
        // A number passed as an argument is grouped by the language's own rule, so 25000 gets a
        // point in German and stays bare in English.
        Assert.Equal("Preis: 25.000 Münzen", de.Format("roster.price", ("price", 25_000)));
        // A name is never changed, whatever it holds.
        Assert.Equal("Meet {ki} 1000", new Language().Format("ad.hero.headline", ("hero", "{ki} 1000")));
    }

    /// <summary>
    /// Spanish and Polish leave four digits alone and group from five: 1234 stays, 12345 is split.
    /// Russian and Brazilian Portuguese already group at four. The no-break spaces are written as
    /// escapes because in the source they would look like plain ones; French takes the narrow one.
    /// </summary>
    [Theory]
    [InlineData("en", 1234567, "1234567")]
    [InlineData("de", 999, "999")]
    [InlineData("de", 1234567, "1.234.567")]
    [InlineData("fr", 12345, "12\u202F345")]
    [InlineData("es", 1234, "1234")]
    [InlineData("es", 12345, "12.345")]
    [InlineData("pl", 1234, "1234")]
    [InlineData("pl", 12345, "12\u00A0345")]
    [InlineData("ru", 1234, "1\u00A0234")]
    [InlineData("pt-BR", -2500, "-2.500")]
    public void Counters_get_the_group_separators_of_their_language(string code, int n, string written) =>
        Assert.Equal(written, new Language(code: code).Number(n));

    [Fact]
    public void A_fraction_keeps_its_digits_and_takes_the_language_s_decimal_comma() =>
        Assert.Equal("1,5", new Language(code: "ru").Number(1.5m));

    [Fact]
    public void A_count_picks_the_form_of_the_language_and_writes_the_number_in_it()
    {
        Assert.Equal("1-skill\nhero", new Language().Count("hud.opens", 1));
        var ru = new Language(null, "ru", StringTable.Parse("""
            hud.opens[one] = {count} приём
            hud.opens[few] = {count} приёма
            hud.opens[many] = {count} приёмов
            hud.opens[other] = {count} приёма
            """));
        // 21 ends in 1 and is no teen, so it takes [one]; 3 takes [few]; 11 is a teen and takes
        // [many]. 1005 takes [many] for its last digit, and its {count} is grouped like any other
        // number.
        Assert.Equal("21 приём", ru.Count("hud.opens", 21));
        Assert.Equal("3 приёма", ru.Count("hud.opens", 3));
        Assert.Equal("11 приёмов", ru.Count("hud.opens", 11));
        Assert.Equal("1\u00A0005 приёмов", ru.Count("hud.opens", 1005));
    }

    [Fact]
    public void The_pseudo_language_marks_both_ends_accents_letters_and_runs_40_percent_longer()
    {
        var pseudo = new Language(code: Languages.Pseudo);
        var play = pseudo.Get("home.subtitle");
        Assert.StartsWith("<", play, StringComparison.Ordinal);
        Assert.EndsWith(">", play, StringComparison.Ordinal);
        // The source text has a single i, in "Fight", so this shows that letters are accented.
        Assert.Contains('î', play);
        // The English text has 22 characters, so the range is 30 to 35: 22 * 1.4 cut to a whole
        // number, and 33 plus 2 for the marks. The pattern below shows the padding as a run of ~
        // before the closing mark.
        Assert.InRange(play.Length, (int)("Fight through the dusk".Length * 1.4), "Fight through the dusk".Length * 3 / 2 + 2);
        // The key a control names stays where the prompt writes it, and filled names stay as they are.
        Assert.Matches(@"^<Bàçk \[.*\]~+>$", pseudo.Get("common.back_esc"));
        Assert.Contains("Varnok", pseudo.Format("ad.hero.headline", ("hero", "Varnok")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_change_of_language_is_told_once_and_an_unknown_code_changes_nothing()
    {
        var language = new Language();
        var told = 0;
        language.Changed += () => told++;
        Assert.False(language.Set("xx"));
        Assert.True(language.Set("de"));
        // Set answers whether the code is known, not whether anything changed: choosing German
        // again returns true but must not raise Changed a second time.
        Assert.True(language.Set("de"));
        Assert.Equal(1, told);
        Assert.Equal("de", language.Code);
    }
}
