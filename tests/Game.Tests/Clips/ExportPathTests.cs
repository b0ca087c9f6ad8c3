/*
 * Tests how ExportPath turns a typed name into a full path or a reason for refusal. For takes the
 * folder, the name, the extension and a check for taken paths; most tests pass a fake check, so no
 * disk is touched, and one leaves it out to use real files. A result carries either a path or a
 * problem, with the other null.
 */
using Emberfist.Clips;

namespace Emberfist.Tests.Clips;

public sealed class ExportPathTests
{
    private const string Folder = "/home/ann";

    /// <summary>
    /// Outer spaces go, and a .png ending in either case is replaced rather than doubled, while
    /// .gif stays as part of the name. "console" and "comet1" begin like the reserved CON and COM1
    /// but must pass.
    /// </summary>
    [Theory]
    [InlineData("fight", "/home/ann/fight.png")]
    [InlineData("  fight  ", "/home/ann/fight.png")]
    [InlineData("fight.png", "/home/ann/fight.png")]
    [InlineData("fight.PNG", "/home/ann/fight.png")]
    [InlineData("fight.gif", "/home/ann/fight.gif.png")]
    [InlineData("Boss_2-final.v3", "/home/ann/Boss_2-final.v3.png")]
    [InlineData("console", "/home/ann/console.png")]
    [InlineData("comet1", "/home/ann/comet1.png")]
    [InlineData("Ёлка", "/home/ann/Ёлка.png")]
    public void A_plain_name_lands_in_the_folder_with_its_extension(string name, string path)
    {
        var target = ExportPath.For(Folder, name, ".png", _ => false);

        Assert.Equal((path, (string?)null), (target.Path, target.Problem));
    }

    /// <summary>
    /// The order of checks shows in the reasons: "../escape" is refused for its leading dot
    /// although it also holds a slash. A reserved word counts up to the first dot with spaces cut,
    /// so "COM1 .x" is read as COM1 and refused.
    /// </summary>
    [Theory]
    [InlineData(null, nameof(ClipTexts.NameEmpty))]
    [InlineData("   ", nameof(ClipTexts.NameEmpty))]
    [InlineData("../escape", nameof(ClipTexts.NameDot))]
    [InlineData("a/../../etc/passwd", nameof(ClipTexts.NameCharacters))]
    [InlineData("sub/clip", nameof(ClipTexts.NameCharacters))]
    [InlineData("sub\\clip", nameof(ClipTexts.NameCharacters))]
    [InlineData("/etc/passwd", nameof(ClipTexts.NameCharacters))]
    [InlineData("C:clip", nameof(ClipTexts.NameCharacters))]
    [InlineData("a..b", nameof(ClipTexts.NameCharacters))]
    [InlineData(".hidden", nameof(ClipTexts.NameDot))]
    [InlineData("..", nameof(ClipTexts.NameDot))]
    [InlineData("bell\u0007", nameof(ClipTexts.NameCharacters))]
    [InlineData("two\nlines", nameof(ClipTexts.NameCharacters))]
    [InlineData("what?", nameof(ClipTexts.NameCharacters))]
    [InlineData("a*b", nameof(ClipTexts.NameCharacters))]
    [InlineData("<tag>", nameof(ClipTexts.NameCharacters))]
    [InlineData("pipe|", nameof(ClipTexts.NameCharacters))]
    [InlineData("quote\"", nameof(ClipTexts.NameCharacters))]
    [InlineData("CON", nameof(ClipTexts.NameReserved))]
    [InlineData("con.png", nameof(ClipTexts.NameReserved))]
    [InlineData("Nul.tar.gz", nameof(ClipTexts.NameReserved))]
    [InlineData("lpt9", nameof(ClipTexts.NameReserved))]
    [InlineData("COM1 .x", nameof(ClipTexts.NameReserved))]
    [InlineData("com\u00B2", nameof(ClipTexts.NameCharacters))]
    [InlineData("trailing.", nameof(ClipTexts.NameEnd))]
    [InlineData("x12345678901234567890123456789012345678901234567890123456789012345", nameof(ClipTexts.NameTooLong))]
    public void A_name_that_could_leave_the_folder_or_trip_a_system_is_refused_with_a_reason(string? name, string reason)
    {
        // Attribute arguments must be constants, so a case carries the property's name and the
        // text is read here by reflection; null is passed because the property is static.
        var problem = (string?)typeof(ClipTexts).GetProperty(reason)!.GetValue(null);
        var target = ExportPath.For(Folder, name, ".png", _ => false);

        Assert.Equal(((string?)null, problem), (target.Path, target.Problem));
        Assert.False(target.Ok);
    }

    [Fact]
    public void The_longest_name_allowed_still_fits()
    {
        // Exactly at the limit, so a check that refused the limit itself would fail here.
        var name = new string('a', ExportPath.MaxNameLength);

        Assert.True(ExportPath.For(Folder, name, ".png", _ => false).Ok);
    }

    /// <summary>
    /// The plain name is tried first, then numbers from 2 up until one is free.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "/home/ann/fight.png")]
    [InlineData(new[] { "/home/ann/fight.png" }, "/home/ann/fight (2).png")]
    [InlineData(new[] { "/home/ann/fight.png", "/home/ann/fight (2).png" }, "/home/ann/fight (3).png")]
    // A gap is filled before the next number up.
    [InlineData(new[] { "/home/ann/fight.png", "/home/ann/fight (3).png" }, "/home/ann/fight (2).png")]
    public void A_name_already_taken_gets_the_next_free_number(string[] taken, string path)
    {
        Assert.Equal(path, ExportPath.For(Folder, "fight.png", ".png", taken.Contains).Path);
    }

    [Fact]
    public void When_every_numbered_name_is_taken_nothing_is_overwritten()
    {
        // Answers that any path is taken, so the search has to give up with a reason instead of
        // running on or returning a used name.
        var target = ExportPath.For(Folder, "fight", ".png", _ => true);

        Assert.Equal(((string?)null, ClipTexts.NoFreeName), (target.Path, target.Problem));
    }

    [Fact]
    public void A_real_file_in_the_folder_is_never_handed_out_again()
    {
        var folder = Directory.CreateTempSubdirectory("emberfist-export-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "clip.png"), "kept");
            // A folder can hold the name as well as a file can. A check that looked for files
            // alone would hand out number 2.
            Directory.CreateDirectory(Path.Combine(folder, "clip (2).png"));

            Assert.Equal(Path.Combine(folder, "clip (3).png"), ExportPath.For(folder, "clip", ".png").Path);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_offered_name_is_itself_a_good_name()
    {
        // Single digits are padded, 5 minutes and 9 seconds giving 0509, so names sort by time.
        var name = ExportPath.DefaultName(new DateTime(2027, 1, 3, 23, 5, 9));

        Assert.Equal("emberfist-2027-01-03-230509", name);
        Assert.Null(ExportPath.Problem(name));
    }
}
