using System.Text;

namespace Emberfist.Text;

/// <summary>
/// The pseudo-language: every letter accented, the text 40 % longer and marked at both ends, so a text that did
/// not come from the table, or a label with too little room for a longer language, shows at a glance.
/// </summary>
public static class PseudoText
{
    public const char Open = '<';
    public const char Close = '>';

    private const string Plain = "aceinosuyzACEINOSUYZ";
    private static readonly char[] Marked = ['à', 'ç', 'é', 'î', 'ñ', 'ö', 'š', 'ü', 'ý', 'ž', 'À', 'Ç', 'É', 'Î', 'Ñ', 'Ö', 'Š', 'Ü', 'Ý', 'Ž'];

    public static string Of(string text)
    {
        var sb = new StringBuilder(text.Length * 3 / 2 + 4);
        sb.Append(Open);
        var letters = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Placeholders are filled after, and stay as their names.
            if (c == '{' && text.IndexOf('}', i) is var close and > 0)
            {
                sb.Append(text, i, close - i + 1);
                i = close;
                continue;
            }
            var at = Plain.IndexOf(c, StringComparison.Ordinal);
            sb.Append(at >= 0 ? Marked[at] : c);
            if (char.IsLetterOrDigit(c) || c == ' ') letters++;
        }
        // In words of up to six, so a long text still wraps where its box has lines.
        for (var pad = (letters * 2 + 4) / 5; pad > 0; pad -= 6)
        {
            if (pad < (letters * 2 + 4) / 5) sb.Append(' ');
            sb.Append('~', Math.Min(6, pad));
        }
        sb.Append(Close);
        return sb.ToString();
    }
}
