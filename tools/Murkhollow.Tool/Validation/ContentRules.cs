/*
 * Declares what a content check covers: a map from table files to the row fields that name texts,
 * assets or templates, and the sequence of rules to run. The map is plain data; All hands it to
 * ReferenceRule, which selects the values of each listed field and resolves them.
 * ContentValidator.Run calls the rules in the order All yields them, so their errors are printed
 * in that order. A field that names something but is missing from the map is not looked at by
 * ReferenceRule.
 */
namespace Murkhollow.Tool.Validation;

/// <summary>The rules `content validate` runs over the shipped content.</summary>
public static class ContentRules
{
    /// <summary>
    /// Gives the path under which ContentSet stores the file, relative to the content folder.
    /// Lookup there is case-sensitive, and ReferenceRule passes over a table whose file it does not
    /// find.
    /// </summary>
    private static string T(string table) => TableCatalog.FileOf(table);

    private static FieldRef Text(string field) => new(field, RefKind.TextKey);

    /// <summary>A dialog a card opens: the name of a UI template the game registers.</summary>
    private static FieldRef Dialog(string field) => new(field, RefKind.UITemplate);

    /// <summary>The fields of the shipped tables that name texts, icons, models and sounds.</summary>
    public static readonly IReadOnlyList<TableRefs> Tables = new[]
    {
        new TableRefs(T(nameof(CardList)), new[]
        {
            Text("_title"), Text("_desc"), Text("_dialogDesc"), Text("_succDialogDesc"), Text("_failDialogDesc"),
            Text("_succActionDialogDescs[]"), Text("_failActionDialogDescs[]"),
            new FieldRef("_modelPath", RefKind.EventModel),
            new FieldRef("_openSfx", RefKind.Sfx), new FieldRef("_closeSfx", RefKind.Sfx),
            Dialog("_dialog"), Dialog("_succDialog"), Dialog("_failDialog"),
            Dialog("_succActionDialogs[]"), Dialog("_failActionDialogs[]"),
        }),
        new TableRefs(T(nameof(InventoryItemList)), new[] { Text("name"), Text("desc"), new FieldRef("icon", RefKind.ItemIcon) }),
        new TableRefs(T(nameof(EquipmentList)), new[] { Text("name"), new FieldRef("icon", RefKind.ItemIcon) }),
        new TableRefs(T(nameof(LevelBuffList)), new[] { Text("buffname"), new FieldRef("sfx", RefKind.Sfx) }),
        new TableRefs(T(nameof(BattleBuffList)), new[] { Text("buffname"), new FieldRef("sfx", RefKind.Sfx) }),
        new TableRefs(T(nameof(SkillList)), new[]
        {
            Text("text"), Text("targetText"), new FieldRef("icon", RefKind.SkillIcon), new FieldRef("targetIcon", RefKind.SkillIcon),
            new FieldRef("sfx", RefKind.Sfx), new FieldRef("targetSfx", RefKind.Sfx),
        }),
        new TableRefs(T(nameof(MonsterTypeList)), new[] { new FieldRef("icon", RefKind.EventIcon), new FieldRef("deadSfx", RefKind.Sfx) }),
        new TableRefs(T(nameof(HeroList)), new[] { Text("name"), Text("desc"), Text("story"), Text("skillName") }),
        new TableRefs(T(nameof(SuitList)), new[] { Text("name"), new FieldRef("icons[]", RefKind.SuitIcon) }),
        new TableRefs(T(nameof(ShardList)), new[] { Text("name"), new FieldRef("texture", RefKind.ShardIcon) }),
        new TableRefs(T(nameof(ArtifactList)), new[] { Text("name"), Text("title"), Text("story"), new FieldRef("texture", RefKind.ArtifactIcon) }),
        new TableRefs(T(nameof(ArtifactSetList)), new[] { Text("name") }),
        new TableRefs(T(nameof(RecipeList)), new[] { Text("upgradeDesc[]") }),
        new TableRefs(T(nameof(TaskList)), new[] { Text("questName"), Text("questDes"), Text("targetIds") }),
        new TableRefs(T(nameof(LevelList)), new[]
        {
            new FieldRef("builderName", RefKind.TileBuilder), new FieldRef("deckNames[].decks[].key", RefKind.Layout),
        }),
    };

    /// <summary>
    /// As an iterator this builds new rule objects on each enumeration. That matters for
    /// RowFieldRule, which keeps the row keys it has read for as long as it lives.
    /// </summary>
    public static IEnumerable<IContentRule> All()
    {
        // The rules after this one skip files that did not parse and rely on this one to report
        // the parse error.
        yield return new WellFormedJsonRule();
        yield return new LocalizationRule();
        yield return new ReferenceRule(Tables);
        yield return new RowFieldRule();
        yield return new TableConsistencyRule();
    }
}
