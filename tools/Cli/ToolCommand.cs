using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace Emberfist.Cli;

/// <summary>
/// What every tool's command line does alike: <c>--help</c> prints the options and exits 0; an unknown option or a
/// bad value is refused in one line with exit code 2, before the tool reads, paints or writes anything.
/// </summary>
public static class ToolCommand
{
    public const int UsageError = 2;

    /// <summary>
    /// Parses <paramref name="args"/> for <paramref name="root"/>. Null when the tool should run with
    /// <paramref name="result"/>; else the exit code, after the help, the error or a command's own action.
    /// </summary>
    public static int? Parse(RootCommand root, IReadOnlyList<string> args, out ParseResult result)
    {
        // A folder named "@x" is a folder, not a file of more arguments.
        result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // The option taken for a value first: its own error would only say the value is wrong.
        if ((OptionTakenAsValue(result.RootCommandResult) ?? (result.Errors.Count > 0 ? result.Errors[0].Message : null)) is { } problem)
        {
            Console.Error.WriteLine($"{root.Name}: {problem} Run {root.Name} --help for the options.");
            return UsageError;
        }
        return result.Action == null ? null : result.Invoke();
    }

    /// <summary>An option that takes one number from <paramref name="min"/> to <paramref name="max"/>, <paramref name="fallback"/> when not given.</summary>
    public static Option<T> Number<T>(string name, string helpName, T min, T max, T fallback, string description)
        where T : struct, INumber<T>, IMinMaxValue<T> => new(name)
        {
            HelpName = helpName,
            Description = description,
            DefaultValueFactory = _ => fallback,
            CustomParser = r => InRange(r, name, min, max, fallback),
        };

    /// <summary>A number that may follow the tool's name, from <paramref name="min"/> to <paramref name="max"/>, <paramref name="fallback"/> when not given.</summary>
    public static Argument<T> Number<T>(string name, T min, T max, T fallback, string description)
        where T : struct, INumber<T>, IMinMaxValue<T> => new(name)
        {
            Description = description,
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = _ => fallback,
            CustomParser = r => InRange(r, name, min, max, fallback),
        };

    private static T InRange<T>(ArgumentResult r, string name, T min, T max, T fallback)
        where T : struct, INumber<T>, IMinMaxValue<T>
    {
        // A half survives only in a type with fractions.
        var whole = T.IsInteger(T.CreateTruncating(0.5));
        if (r.Tokens is [var token] &&
            T.TryParse(token.Value, whole ? NumberStyles.AllowLeadingSign : NumberStyles.Float, CultureInfo.InvariantCulture, out var n) &&
            n >= min && n <= max)
            return n;
        var range = (min == T.MinValue, max == T.MaxValue) switch
        {
            (true, true) => "",
            (false, true) => FormattableString.Invariant($" of at least {min}"),
            (true, false) => FormattableString.Invariant($" of at most {max}"),
            _ => FormattableString.Invariant($" from {min} to {max}"),
        };
        r.AddError($"{name} needs a {(whole ? "whole number" : "number")}{range}.");
        return fallback;
    }

    // A value that starts with '-' is an option in the wrong place, or one the tool doesn't have: "--out --help" or
    // "FOLDER" given as "--bogus" would otherwise write a file named after it. Negative numbers are values.
    private static string? OptionTakenAsValue(CommandResult command)
    {
        foreach (var child in command.Children)
        {
            var problem = child switch
            {
                OptionResult o => o.Tokens.FirstOrDefault(t => LooksLikeOption(t.Value)) is { } t ? $"{o.Option.Name} needs a value, not '{t.Value}'." : null,
                ArgumentResult a => a.Tokens.FirstOrDefault(t => LooksLikeOption(t.Value)) is { } t ? $"Unrecognized option '{t.Value}'." : null,
                CommandResult c => OptionTakenAsValue(c),
                _ => null,
            };
            if (problem != null) return problem;
        }
        return null;
    }

    private static bool LooksLikeOption(string value) =>
        value.Length > 1 && value[0] == '-' && !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
}
