/*
 * Pins down how PluralRules maps a language code and a number to a plural form. Of picks the
 * category, Name gives its written form as used in the table files, and CategoriesOf lists the
 * forms a language has. The last test ties them together: a form that Of returns but CategoriesOf
 * lacks would never be demanded of a translated table.
 */
using Emberfist.Text;

namespace Emberfist.Tests.Text;

/// <summary>The CLDR cardinal forms of the shipped languages, over the numbers where the rules differ.</summary>
public class PluralRulesTests
{
    // Columns: 0, 1, 2, 5, 11, 21, 22, 25, 101, 1.5, 1000000.
    private static readonly decimal[] Numbers = [0m, 1m, 2m, 5m, 11m, 21m, 22m, 25m, 101m, 1.5m, 1_000_000m];

    /// <summary>
    /// Each row is read against the columns above, word by position, so a new number needs a new
    /// word in every row. 21 is one in Russian but many in Polish, 1.5 is one in French because its
    /// whole part is 1, and a round million is many in the four Romance languages.
    /// </summary>
    [Theory]
    [InlineData("en", "other one other other other other other other other other other")]
    [InlineData("de", "other one other other other other other other other other other")]
    [InlineData("it", "other one other other other other other other other other many")]
    [InlineData("es", "other one other other other other other other other other many")]
    [InlineData("fr", "one one other other other other other other other one many")]
    [InlineData("pt-BR", "one one other other other other other other other one many")]
    [InlineData("pl", "many one few many many many few many many other many")]
    [InlineData("ru", "many one few many many one few many one other many")]
    [InlineData("uk", "many one few many many one few many one other many")]
    public void Each_language_picks_its_own_form(string language, string forms)
    {
        var picked = string.Join(' ', Numbers.Select(n => PluralRules.Name(PluralRules.Of(language, n))));
        Assert.Equal(forms, picked);
    }

    /// <summary>
    /// The last two digits decide before the last one: 112 ends in 12 and is many, while 124 ends
    /// in 24 and is few. The sign is ignored, so -1 is one.
    /// </summary>
    [Theory]
    [InlineData("ru", 12, "many")]
    [InlineData("ru", 14, "many")]
    [InlineData("ru", 111, "many")]
    [InlineData("ru", 112, "many")]
    [InlineData("ru", 1001, "one")]
    [InlineData("pl", 12, "many")]
    [InlineData("pl", 112, "many")]
    [InlineData("pl", 124, "few")]
    [InlineData("en", -1, "one")]
    public void The_teens_and_the_signs_follow_the_rules(string language, long n, string form) =>
        Assert.Equal(form, PluralRules.Name(PluralRules.Of(language, n)));

    [Fact]
    public void Visible_fraction_digits_count_so_1_point_0_is_not_one_in_English()
    {
        Assert.Equal(PluralCategory.One, PluralRules.Of("en", 1m));
        // A decimal remembers its trailing zero. 1.0m equals 1m in a comparison, so the rule has
        // to look at the digits and not only at the value.
        Assert.Equal(PluralCategory.Other, PluralRules.Of("en", 1.0m));
        Assert.Equal(PluralCategory.One, PluralRules.Of("fr", 1.9m));
    }

    [Fact]
    public void Every_form_a_number_can_take_is_one_the_language_lists()
    {
        foreach (var language in Languages.All)
        {
            var allowed = PluralRules.CategoriesOf(language.Code);
            // Runs through every pair of last digits, in several hundreds and past a thousand.
            for (var n = 0; n < 1200; n++)
                Assert.Contains(PluralRules.Of(language.Code, n), allowed);
            // The fraction and the round millions reach forms that no whole number in the loop
            // does, such as Polish other and French many.
            Assert.Contains(PluralRules.Of(language.Code, 2.5m), allowed);
            Assert.Contains(PluralRules.Of(language.Code, 3_000_000m), allowed);
        }
    }
}
