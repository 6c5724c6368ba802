namespace Murkhollow.Tool.Validation;

/// <summary>The rules `content validate` runs over the shipped content.</summary>
public static class ContentRules
{
    /// <summary>The reference fields of the shipped tables.</summary>
    public static readonly IReadOnlyList<TableRefs> Tables = Array.Empty<TableRefs>();

    public static IEnumerable<IContentRule> All()
    {
        yield return new WellFormedJsonRule();
        yield return new LocalizationRule();
        yield return new ReferenceRule(Tables);
    }
}
