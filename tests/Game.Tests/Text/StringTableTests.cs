/*
 * Holds the source code, the English table and the translated tables to one set of keys.
 * KeysInCode starts at RepoRoot, reads the C# sources of two folders and yields each key it can
 * recognise, with the kind of entry it needs. The first test looks those up in English; the theory
 * then compares each translation with English, entry by entry. The tests therefore have to run
 * from a folder inside the repository. Failures are gathered into lists, so one run reports them
 * together.
 */
using System.Text.RegularExpressions;
using Emberfist.Text;

namespace Emberfist.Tests.Text;

/// <summary>The shipped tables: every key the code asks for is in English, and every other language matches it.</summary>
public class StringTableTests
{
    private static StringTable English => Language.EnglishTable;

    /// <summary>Every key named in the code: the literal handed to a lookup, and the literals of the key lists.</summary>
    internal static IEnumerable<(string Key, bool Plural, string Where)> KeysInCode()
    {
        var root = RepoRoot();
        // Group 1 is the method, group 2 the key, and group 3 the second key of a conditional:
        // Tr.Get(won ? "a" : "b") yields both a and b. The condition itself may hold no
        // parentheses and no quotes.
        var lookup = new Regex(@"Tr\.(Get|Say|Format|Count)\(\s*(?:[^()""]*\?\s*)?""([^""]+)""(?:\s*:\s*""([^""]+)"")?");
        // Finds keys that reach a lookup through an array. The array's name must end in Keys,
        // Skills or Frames and its values must stand in square brackets, or its keys are not seen.
        var list = new Regex(@"string\[\] \w*(?:Keys|Skills|Frames) = \[([^\]]*)\]");
        var literal = new Regex(@"""([^""]+)""");
        foreach (var folder in new[] { "src/Game", "src/Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var sep = Path.DirectorySeparatorChar;
                // Skips build output. The separators on both sides make sure that only whole
                // folder names match.
                if (file.Contains($"{sep}obj{sep}", StringComparison.Ordinal) || file.Contains($"{sep}bin{sep}", StringComparison.Ordinal)) continue;
                var code = File.ReadAllText(file);
                var where = Path.GetRelativePath(root, file);
                foreach (Match m in lookup.Matches(code))
                {
                    // Only Count asks for a plural entry; the other three lookups need a plain
                    // one. Both keys of a conditional share the kind.
                    var plural = m.Groups[1].Value == "Count";
                    yield return (m.Groups[2].Value, plural, where);
                    if (m.Groups[3].Success) yield return (m.Groups[3].Value, plural, where);
                }
                foreach (Match m in list.Matches(code))
                    foreach (Match k in literal.Matches(m.Groups[1].Value))
                        yield return (k.Groups[1].Value, false, where);
            }
    }

    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_English_table_as_a_plain_or_a_plural_entry()
    {
        var found = KeysInCode().ToList();
        // A scan that matched nothing would leave both lists below empty and let the test pass, so
        // a minimum is demanded first.
        Assert.True(found.Count > 150, $"only {found.Count} keys found in the code: the scan has gone blind");
        var missing = found.Where(k => !English.Keys.Contains(k.Key)).Select(k => $"{k.Key} ({k.Where})").Distinct().ToList();
        Assert.True(missing.Count == 0, "not in en.txt:\n" + string.Join("\n", missing));
        // Compares the kinds both ways. Every key is known to be in the table by now, as the
        // assertion above has already failed otherwise.
        var wrongKind = found.Where(k => k.Plural != English.IsPlural(k.Key)).Select(k => $"{k.Key} ({k.Where})").Distinct().ToList();
        Assert.True(wrongKind.Count == 0, "counted without plural forms, or plural looked up plainly:\n" + string.Join("\n", wrongKind));
    }

    [Fact]
    public void The_English_table_gives_the_texts_the_game_quotes_letter_for_letter()
    {
        // The spellings are part of the expectation: correcting a word in the English table alone
        // makes this test fail.
        Assert.Equal("Evelotion {number}", Text("roster.card_evolution"));
        Assert.Equal("You are not enough coin", Text("roster.not_enough_coin"));
        Assert.Equal("Congretulation", Text("video.rewarded"));
        Assert.Equal("YOU NEED CHECK INTERNET CONNECTION", Text("video.no_connection"));
        // A trailing space and doubled spaces survive the file.
        Assert.Equal("LOADING ", Text("loading.frame0"));
        Assert.Equal("Resume  [Esc]", Text("pause.resume"));

        static string Text(string key) => English.TryGet(key, out var t) ? t : throw new KeyNotFoundException(key);
    }

    /// <summary>
    /// Built from Languages.All, so a language added there is checked without a new row here.
    /// </summary>
    public static TheoryData<string> OtherLanguages() => [.. Languages.All.Where(l => l.Code != Languages.English).Select(l => l.Code)];

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void A_translated_table_has_the_English_keys_their_placeholders_and_its_plural_forms(string code)
    {
        var table = Languages.Table(code);
        var problems = new List<string>();
        var missing = English.Keys.Except(table.Keys).ToList();
        var extra = table.Keys.Except(English.Keys).ToList();
        if (missing.Count > 0) problems.Add("missing: " + string.Join(", ", missing));
        if (extra.Count > 0) problems.Add("not in English: " + string.Join(", ", extra));
        var forms = PluralRules.CategoriesOf(code);
        // Only keys found in both tables are compared; the others have been reported above.
        foreach (var key in English.Keys.Intersect(table.Keys))
        {
            var english = Placeholders(English, key);
            if (English.IsPlural(key))
            {
                // A plain entry has no forms to compare, so the remaining checks are skipped for
                // this key.
                if (!table.IsPlural(key)) { problems.Add($"{key}: needs plural forms"); continue; }
                // The forms are checked in both directions. A Polish entry with only [one] and
                // [other] is reported as lacking [few] and [many]; a form the language does not
                // have is reported as strange.
                var lacking = forms.Except(table.CategoriesOf(key)).Select(PluralRules.Name).ToList();
                if (lacking.Count > 0) problems.Add($"{key}: no [{string.Join("], [", lacking)}]");
                var strange = table.CategoriesOf(key).Except(forms).Select(PluralRules.Name).ToList();
                if (strange.Count > 0) problems.Add($"{key}: {code} has no [{string.Join("], [", strange)}] form");
            }
            else if (table.IsPlural(key)) problems.Add($"{key}: is plain in English");
            var translated = Placeholders(table, key);
            // A form may leave out the number ("one coin"), never add a name the game does not fill.
            var unknown = translated.Except(english).ToList();
            // Only {count} may go missing, and only from a plural entry. Dropping {price} from a
            // plain text is reported as lost.
            var lost = english.Except(translated).Where(p => !(p == "count" && table.IsPlural(key))).ToList();
            if (unknown.Count > 0) problems.Add($"{key}: unknown {{{string.Join("}, {", unknown)}}}");
            if (lost.Count > 0) problems.Add($"{key}: lost {{{string.Join("}, {", lost)}}}");
        }
        Assert.True(problems.Count == 0, $"{code}.txt:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// For a plural entry the names of all its forms are pooled, so a placeholder counts as present
    /// when at least one form has it.
    /// </summary>
    private static HashSet<string> Placeholders(StringTable table, string key)
    {
        var texts = table.IsPlural(key)
            ? table.CategoriesOf(key).Select(c => table.TryGetPlural(key, c, out var t) ? t : "")
            : [table.TryGet(key, out var plain) ? plain : ""];
        return [.. texts.SelectMany(StringTable.Placeholders)];
    }

    [Fact]
    public void Every_shipped_language_has_a_table_in_the_assembly_and_its_own_name()
    {
        foreach (var l in Languages.All)
        {
            Assert.NotNull(Languages.Source(l.Code));
            // A name equal to the code would put something like "de" where the player expects the
            // language's own name.
            Assert.NotEqual(l.Code, l.Name);
        }
        // Two languages with one Id could not be told apart by it.
        Assert.Equal(Languages.All.Length, Languages.All.Select(l => l.Id).Distinct().Count());
    }

    internal static string RepoRoot()
    {
        // Climbs from the test's output folder to the first folder that holds the solution file.
        // Past the top Parent is null, which ends the loop and leads to the exception instead of a
        // scan of the wrong place.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Emberfist.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root was not found above the test folder.");
    }
}
