/*
 * Feeds short sources to StringTable.Parse, which either returns a table or throws a
 * FormatException that says why. A line is a key, an equals sign and a text, and a form in square
 * brackets after the key makes the entry plural. The tests read the result back through Keys,
 * TryGet and TryGetPlural.
 */
using Emberfist.Text;

namespace Emberfist.Tests.Text;

/// <summary>How a table file reads, and what it refuses: a translator's slip should fail the build's tests, not the game.</summary>
public class TableFormatTests
{
    [Fact]
    public void Comments_escapes_and_plural_forms_read_as_written()
    {
        // In a raw string the backslashes reach the parser as typed, so \n and \s are escapes of
        // the table format here, not of C#.
        var t = StringTable.Parse("""
            # a note for the translator
            a.b = One\nTwo \s
            c = x = y
            d[one] = {count} coin
            d[other] = {count} coins
            """);
        // The two forms of d count as one key.
        Assert.Equal(["a.b", "c", "d"], t.Keys);
        Assert.True(t.TryGet("a.b", out var ab));
        // One of the two spaces at the end was typed, the other is the escape \s.
        Assert.Equal("One\nTwo  ", ab);
        Assert.True(t.TryGet("c", out var c));
        // Only the first equals sign divides the line; later ones belong to the text.
        Assert.Equal("x = y", c);
        Assert.True(t.IsPlural("d"));
        Assert.True(t.TryGetPlural("d", PluralCategory.Few, out var few));
        // No [few] was given, so the lookup answers with [other]. That is why a plural entry
        // without [other] is refused below.
        Assert.Equal("{count} coins", few);
    }

    [Theory]
    [InlineData("no equals sign", "expected key = text")]
    [InlineData("a = 1\na = 2", "twice")]
    [InlineData("a[one] = 1", "no [other]")]
    [InlineData("a[some] = 1", "unknown plural form")]
    [InlineData("a = 1\na[other] = 2", "both plain and plural")]
    [InlineData("a[other] = 1\na = 2", "both plain and plural")]
    [InlineData("a b = 1", "is not a key")]
    [InlineData("a = x\\q", "unknown escape")]
    [InlineData("a = x\\", "lone")]
    public void A_broken_line_is_refused_with_its_reason(string source, string reason)
    {
        var e = Assert.Throws<FormatException>(() => StringTable.Parse(source));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A line of # signs is a valid comment, so nothing but its length can be the reason for the
    /// refusal.
    /// </summary>
    [Fact]
    public void A_table_past_its_size_cap_is_refused_before_it_is_read() =>
        Assert.Throws<FormatException>(() => StringTable.Parse(new string('#', StringTable.MaxBytes + 1)));

    /// <summary>
    /// A repeated name is listed once, at its first place, and a brace that is never closed names
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Hello", "")]
    [InlineData("{coins} and {level}, {coins}", "coins level")]
    [InlineData("{open", "")]
    public void Placeholders_are_the_names_in_braces(string text, string names) =>
        Assert.Equal(names, string.Join(' ', StringTable.Placeholders(text)));
}
