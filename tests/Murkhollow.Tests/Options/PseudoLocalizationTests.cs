/*
 * Exercises the pseudo language from the bare string transform up to a table loaded through L10n,
 * and then the merging of option texts into a main table. The loader test replaces the static
 * L10n.TableLoader and switches the current language, so it works on state shared by the whole
 * process.
 */
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Options;

public sealed class PseudoLocalizationTests : IDisposable
{
    private readonly SpineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Coin")]
    [InlineData("Floor {0} of {1}")]
    [InlineData("<color=red>Not enough coins</color>")]
    [InlineData("Two\nlines")]
    public void PseudoTextIsBracketedLongerAndKeepsPlaceholdersAndTags(string text)
    {
        string pseudo = PseudoLocalization.Transform(text);

        Assert.StartsWith("[", pseudo, StringComparison.Ordinal);
        Assert.EndsWith("]", pseudo, StringComparison.Ordinal);
        // The two brackets are left out of the count: "Coin" has 4 characters, so 5.6 are needed
        // and at least 6 must stand between them.
        Assert.True(pseudo.Length - 2 >= text.Length * 1.4f, pseudo);
        foreach (var kept in new[] { "{0}", "{1}", "<color=red>", "</color>", "\n" }.Where(text.Contains))
        {
            Assert.Contains(kept, pseudo, StringComparison.Ordinal);
        }

        // The placeholders still format.
        Assert.DoesNotContain("{", string.Format(System.Globalization.CultureInfo.InvariantCulture, pseudo, 3, 9), StringComparison.Ordinal);
    }

    [Fact]
    public void PseudoLanguageIsMadeFromEnglishWhenLoaded()
    {
        var asked = new List<string>();
        L10n.TableLoader = code =>
        {
            asked.Add(code);
            return code == "en" ? LocalizationTable.FromJson("""{ "ids_ok": "OK", "empty": "" }""", code) : null;
        };
        PseudoLocalization.Install();

        L10n.Table.Language = PseudoLocalization.Code;

        // One request, for English: the loader is not asked for the pseudo code itself.
        Assert.Equal(new[] { "en" }, asked);
        Assert.Equal("[ÖK~]", L10n.Table["ids_ok"]);
        // An empty text stays empty and gets no brackets.
        Assert.Equal("", L10n.Table["empty"]);
        Assert.Equal(PseudoLocalization.Code, L10n.Table.Language);
    }

    [Fact]
    public void OptionTextsFillOnlyTheKeysTheMainTableLacks()
    {
        var main = LocalizationTable.FromJson("""{ "a": "main a" }""", "en");
        var extra = LocalizationTable.FromJson("""{ "a": "extra a", "b": "extra b" }""", "en_options");

        var merged = OptionsTexts.Merge(main, extra);

        Assert.Equal("main a", merged["a"]);
        Assert.Equal("extra b", merged["b"]);
        // Without a main table the result is null; the extra texts are not returned alone.
        Assert.Null(OptionsTexts.Merge(null, extra));
    }
}
