/*
 * Checks how the system's settings lead to a shipped language: FromLocale reads the locale
 * variables through a function it is given, and Match takes a culture name. What neither
 * recognises becomes English.
 */
using Emberfist.Text;

namespace Emberfist.Tests.Text;

public class SystemLanguageTests
{
    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG. An empty value counts as unset, but
    /// "C" is a real answer: it gives English although LANG says French.
    /// </summary>
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, "ru_RU.UTF-8", "de_DE.UTF-8", "ru")]
    [InlineData("uk_UA.UTF-8", "ru_RU.UTF-8", "de_DE.UTF-8", "uk")]
    [InlineData("C", null, "fr_FR.UTF-8", "en")]
    [InlineData("", "", "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, "pt_PT.UTF-8", "pt-BR")]
    [InlineData(null, null, "it_IT@euro", "it")]
    [InlineData(null, null, "ja_JP.UTF-8", "en")]
    [InlineData(null, null, null, "en")]
    [InlineData(null, null, "POSIX", "en")]
    public void The_first_locale_variable_set_decides_and_an_unknown_one_is_English(string? all, string? messages, string? lang, string picked)
    {
        // The indexer throws for a name not listed here, so reading any other variable would fail
        // the test.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(picked, SystemLanguage.FromLocale(name => env[name]));
    }

    [Theory]
    [InlineData("pl-PL", "pl")]
    [InlineData("es-MX", "es")]
    [InlineData("fr-CA", "fr")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("en-GB", "en")]
    [InlineData("", "en")]
    [InlineData("pseudo", "en")]
    public void A_culture_name_matches_its_language_or_its_family(string culture, string picked) =>
        Assert.Equal(picked, SystemLanguage.Match(culture));
}
