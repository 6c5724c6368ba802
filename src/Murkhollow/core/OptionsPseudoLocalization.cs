using System.Text;

namespace Murkhollow;

/// <summary>
/// A test-only language, "pseudo": every English text with its letters accented, lengthened by 40 % and
/// wrapped in brackets, so that a text too long for its box or a text that is not localised shows at a glance.
/// It is made from "en" when it is loaded and never stored as a file. Placeholders ({0}), rich-text tags and
/// line breaks are kept as they are.
/// </summary>
public static class PseudoLocalization
{
    public const string Code = "pseudo";
    public const string Source = "en";
    public const float Growth = 0.4f;

    private const string Plain = "AaCcEeIiNnOoUuYy";
    private const string Accented = "ÅåÇçÉéÎîÑñÖöÛûÝý";

    private static Func<string, LocalizationTable> __wrapped;
    private static Func<string, LocalizationTable> __loader;

    /// <summary>Puts the pseudo language in front of the current table loader (once; again after a loader was replaced).</summary>
    public static void Install()
    {
        if (L10n.TableLoader == __loader && __loader != null)
        {
            return;
        }

        __wrapped = L10n.TableLoader;
        var inner = __wrapped;
        __loader = code => code == Code ? Make(inner?.Invoke(Source)) : inner?.Invoke(code);
        L10n.TableLoader = __loader;
    }

    /// <summary>The pseudo table of a source table (null for null).</summary>
    public static LocalizationTable Make(LocalizationTable source)
    {
        if (source == null)
        {
            return null;
        }

        var pairs = source.Content
            .Where(p => p != null)
            .Select(p => new LocalizationTable.LocalizationPair { key = p.key, text = Transform(p.text) });
        return new LocalizationTable(Code, pairs);
    }

    /// <summary>One text made pseudo: "[Ŧéxt~~]" at 1.4 times the length (an empty text stays empty).</summary>
    public static string Transform(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }

        var sb = new StringBuilder(text.Length * 2);
        sb.Append('[');
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int skip = SkipSpan(text, i);
            if (skip > 0)
            {
                sb.Append(text, i, skip);
                i += skip - 1;
                continue;
            }

            int at = Plain.IndexOf(c, StringComparison.Ordinal);
            sb.Append(at >= 0 ? Accented[at] : c);
        }

        // Measured on the whole text, so a text with tags grows by a little more than 40 % on screen.
        int pad = Math.Max(1, (int)MathF.Ceiling(text.Length * Growth));
        sb.Append('~', pad);
        sb.Append(']');
        return sb.ToString();
    }

    /// <summary>The length of a placeholder or tag starting at i, else 0.</summary>
    private static int SkipSpan(string text, int i)
    {
        char c = text[i];
        char close = c == '{' ? '}' : c == '<' ? '>' : '\0';
        if (close == '\0')
        {
            return 0;
        }

        int end = text.IndexOf(close, i + 1);
        return end > i ? end - i + 1 : 0;
    }
}
