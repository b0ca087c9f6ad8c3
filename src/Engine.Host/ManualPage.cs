using System.CommandLine;
using System.Text;

namespace Emberfist.Engine.Host;

/// <summary>
/// The manual page (man section 6, games) written from the command line's own option objects, so the page lists
/// exactly what --help lists, with the same words.
/// </summary>
public static class ManualPage
{
    /// <param name="files">Paths the game uses, each with what it holds, for the FILES section.</param>
    public static string Write(RootCommand root, string name, string version, string summary, string description,
        IEnumerable<(string Path, string What)> files)
    {
        var page = new StringBuilder();
        page.Append($".TH {name.ToUpperInvariant()} 6 \"\" \"{Escape(name)} {Escape(version)}\" \"Games\"\n");
        page.Append(".SH NAME\n").Append($"{name} \\- {Escape(summary)}\n");
        page.Append(".SH SYNOPSIS\n").Append($".B {name}\n").Append(".RI [ options ]\n");
        page.Append(".SH DESCRIPTION\n").Append(Escape(description)).Append('\n');
        page.Append(".SH OPTIONS\n");
        foreach (var option in root.Options.Where(o => !o.Hidden))
        {
            page.Append(".TP\n");
            // The page is for a Unix shell: the DOS-style spellings of --help are left out.
            var names = string.Join(", ", option.Aliases.Prepend(option.Name).Distinct().Where(n => n.StartsWith('-')).Select(n => $"\\fB{Escape(n)}\\fR"));
            // A flag takes no value; every other option names its value the way --help does.
            var value = IsFlag(option) ? "" : $" \\fI{Escape(option.HelpName ?? "VALUE")}\\fR";
            page.Append(names).Append(value).Append('\n');
            page.Append(Escape(option.Description ?? "")).Append('\n');
        }
        page.Append(".SH FILES\n");
        foreach (var (path, what) in files)
            page.Append(".TP\n").Append($".I {Escape(path)}\n").Append(Escape(what)).Append('\n');
        return page.ToString();
    }

    public static bool IsFlag(Option option) => option.ValueType == typeof(bool) || option.Arity.MaximumNumberOfValues == 0;

    // Backslashes and minus signs kept literal; a line starting with a dot or quote is not taken as a request.
    private static string Escape(string text)
    {
        var escaped = text.Replace("\\", "\\e", StringComparison.Ordinal).Replace("-", "\\-", StringComparison.Ordinal);
        return escaped.StartsWith('.') || escaped.StartsWith('\'') ? "\\&" + escaped : escaped;
    }
}
