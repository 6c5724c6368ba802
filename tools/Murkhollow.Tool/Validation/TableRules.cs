/*
 * Checks table rows against the game's own row classes and against each other. TableCatalog links
 * table names, data files and row types. RowFieldRule uses it to walk each row by reflection,
 * sending marked key fields to CheckRef and stored steps to CheckStep, which asks the row class's
 * own reader what a step name means. TableConsistencyRule then compares whole tables: group
 * weights, dialog counts, task coverage and the room decks need in layouts. Missing or unparsed
 * files are skipped here, and problems go to the ValidationReport with the JSON path where they
 * were found.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Murkhollow.Tool.Validation;

/// <summary>The table files of content/data and their row classes, as the game reads them.</summary>
public sealed class TableCatalog
{
    private readonly Dictionary<string, IDataList> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Leads from the record type named in a DataRefAttribute back to the file its keys come from.
    /// </summary>
    private readonly Dictionary<Type, string> _fileByRecord = new();

    public TableCatalog()
    {
        var content = new DataContent();
        foreach (var name in DataContent.TableNames)
        {
            var t = content.GetTable(name);
            _byName[name] = t;
            // The table gives its record class only by name, so the type is looked up in the
            // assembly of DataInfo. GetType returns null for an unknown name; that table then has
            // no entry, and CheckRef does not check references to its record.
            var record = typeof(DataInfo).Assembly.GetType("Murkhollow." + t.GetClassName());
            if (record != null)
            {
                _fileByRecord[record] = FileOf(name);
            }
        }
    }

    /// <summary>
    /// Uses a forward slash, as ContentSet does for its relative paths, so the result can go
    /// straight to ContentSet.Get.
    /// </summary>
    public static string FileOf(string table) => "data/" + DataJson.FileNameOf(table);

    public IEnumerable<(string Name, string File, Type RowType)> Tables =>
        _byName.Select(kv => (kv.Key, FileOf(kv.Key), kv.Value.RowType));

    /// <summary>The data file of the table whose runtime record is <paramref name="record"/>.</summary>
    public string FileOfRecord(Type record) => _fileByRecord.TryGetValue(record, out var f) ? f : null;
}

/// <summary>
/// Walks every row by its row class: keys marked as pointing at another table resolve there, and every stored
/// step names an action or condition the row's reader accepts, with the right number and kinds of parameters.
/// A monster's steps name skills.
/// </summary>
public sealed partial class RowFieldRule : IContentRule
{
    private readonly TableCatalog _catalog = new();
    /// <summary>
    /// Row keys by data file, filled on first use and never cleared. An instance therefore belongs
    /// to one content set; with a second set it would still answer from the keys of the first.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> _keys = new(StringComparer.Ordinal);

    public string Name => "rows";

    [GeneratedRegex("([0-9])(Int|Str|Float)")]
    private static partial Regex CountedKind();

    public void Check(ContentSet content, ValidationReport report)
    {
        foreach (var (name, file, rowType) in _catalog.Tables)
        {
            var f = content.Get(file);
            if (f?.Document == null)
            {
                continue;
            }

            // Looks for a public static ReadAction(string, string[]) declared on the row class.
            // When there is none the reader is null, and CheckStep leaves the steps of that table
            // unchecked, apart from monster steps, which do not need it.
            var reader = rowType.GetMethod("ReadAction", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string), typeof(string[]) });
            var ctx = new Ctx(content, report, f.DisplayPath, reader, name == nameof(MonsterList));
            foreach (var (row, path) in JsonPaths.Rows(f.Root))
            {
                WalkObject(ctx, rowType, row, path);
            }
        }
    }

    /// <summary>
    /// What stays the same during the walk of one table; the JSON path changes at each level and is
    /// passed separately.
    /// </summary>
    private sealed record Ctx(ContentSet Content, ValidationReport Report, string File, MethodInfo Reader, bool StepsAreSkills);

    private void WalkObject(Ctx ctx, Type type, JsonElement obj, string path)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        // The class's fields lead the walk, not the JSON. A property without a matching field is
        // therefore not visited, and a field absent from the row is passed over without an error.
        foreach (var field in DataSchema.SerialisedFields(type))
        {
            if (!obj.TryGetProperty(field.Name, out var value))
            {
                continue;
            }

            string p = JsonPaths.Property(path, field.Name);
            var dataRef = field.GetCustomAttribute<DataRefAttribute>();
            var ft = field.FieldType;
            // For an array field the element type decides the branch, so a single step and a list
            // of steps are handled alike.
            var element = ft.IsArray ? ft.GetElementType() : ft;
            // The attribute is tested first, so a marked field is checked as a key even if its
            // type is a class that could be walked. CheckRef gets the whole value because it
            // unwraps arrays itself.
            if (dataRef != null)
            {
                CheckRef(ctx, dataRef, value, p);
            }
            else if (element == typeof(ActionRecord))
            {
                foreach (var (step, sp) in Each(value, p, ft.IsArray))
                {
                    CheckStep(ctx, step, sp);
                }
            }
            else if (element.IsClass && element != typeof(string) && element.Namespace == "Murkhollow" && !element.IsEnum)
            {
                // Only the game's own classes are entered; strings, numbers and enums hold nothing
                // to walk. The recursion ends because each call goes one level deeper into the
                // JSON.
                foreach (var (item, ip) in Each(value, p, ft.IsArray))
                {
                    WalkObject(ctx, element, item, ip);
                }
            }
        }
    }

    private static IEnumerable<(JsonElement, string)> Each(JsonElement value, string path, bool isArray)
    {
        // A single field yields its value unchanged, whatever its kind. An array field whose JSON
        // is not an array yields nothing.
        if (!isArray)
        {
            yield return (value, path);
            yield break;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            yield break;
        }

        int i = 0;
        foreach (var e in value.EnumerateArray())
        {
            yield return (e, JsonPaths.Index(path, i++));
        }
    }

    private HashSet<string> KeysOf(ContentSet content, string file)
    {
        if (!_keys.TryGetValue(file, out var keys))
        {
            keys = ReferenceRule.TableKeys(content, file);
            _keys[file] = keys;
        }

        return keys;
    }

    /// <summary>
    /// Accepts a key as a plain string, as an object holding it under dataRef.Member, or as an
    /// array of either. With Member "key", the second element {"key": "sword"} of a field at
    /// $[0].items is checked at $[0].items[1].key.
    /// </summary>
    private void CheckRef(Ctx ctx, DataRefAttribute dataRef, JsonElement value, string path)
    {
        string table = _catalog.FileOfRecord(dataRef.RecordType);
        // No loaded table has this record type, so there are no keys to compare with.
        if (table == null)
        {
            return;
        }

        var values = new List<(JsonElement, string)>();
        // The JSON decides here, not the field's type, so a lone value is checked as well as a
        // list.
        if (value.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in value.EnumerateArray())
            {
                values.Add((e, JsonPaths.Index(path, i++)));
            }
        }
        else
        {
            values.Add((value, path));
        }

        foreach (var (v, vp) in values)
        {
            var key = v;
            string kp = vp;
            if (v.ValueKind == JsonValueKind.Object)
            {
                if (!v.TryGetProperty(dataRef.Member, out key))
                {
                    ctx.Report.Add(ctx.File, vp, "missing \"" + dataRef.Member + "\"");
                    continue;
                }

                kp = JsonPaths.Property(vp, dataRef.Member);
            }

            // Null, numbers and other kinds are passed over without an error; only strings are
            // compared.
            if (key.ValueKind != JsonValueKind.String)
            {
                continue;
            }

            string k = key.GetString();
            if (string.IsNullOrEmpty(k))
            {
                // An empty key means no reference, which only some fields permit. Either way it is
                // not looked up.
                if (!dataRef.AllowEmpty)
                {
                    ctx.Report.Add(ctx.File, kp, "a key of " + ctx.Content.Display(table) + " is needed here");
                }

                continue;
            }

            if (!KeysOf(ctx.Content, table).Contains(k))
            {
                ctx.Report.Add(ctx.File, kp, "no row " + k + " in " + ctx.Content.Display(table));
            }
        }
    }

    /// <summary>
    /// Tests a step from the outside in: its name, the number of parameters, their kinds, then the
    /// key in the first one. A failed name or count ends the check, since the later tests depend on
    /// both.
    /// </summary>
    private void CheckStep(Ctx ctx, JsonElement step, string path)
    {
        if (step.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        // A missing action, or one that is not a string, becomes the empty name and is judged like
        // any other below.
        string name = step.TryGetProperty("action", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : "";
        var parameters = new List<string>();
        if (step.TryGetProperty("parameters", out var ps) && ps.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in ps.EnumerateArray())
            {
                // The reader takes strings, so other values are passed as their JSON text: the
                // number 5 becomes "5" and true becomes "true".
                parameters.Add(p.ValueKind == JsonValueKind.String ? p.GetString() : p.GetRawText());
            }
        }

        string ap = JsonPaths.Property(path, "action");
        // A monster's step holds a skill key in "action". Its parameters are not examined, and the
        // reader is not called.
        if (ctx.StepsAreSkills)
        {
            if (!KeysOf(ctx.Content, TableCatalog.FileOf(nameof(SkillList))).Contains(name))
            {
                ctx.Report.Add(ctx.File, ap, "no skill " + name + " in " + ctx.Content.Display(TableCatalog.FileOf(nameof(SkillList))));
            }

            return;
        }

        // An empty condition reads as "True".
        if (string.IsNullOrEmpty(name) && parameters.Count == 0 && path.EndsWith("._condition", StringComparison.Ordinal))
        {
            // The path test fits a single field named _condition. An array element ends in an
            // index such as [0], so an empty step there goes on to the reader.
            return;
        }

        if (ctx.Reader == null)
        {
            return;
        }

        // The reader serves as the list of known names: an EventArgs object means the name is
        // accepted, and null means it is not. The first argument is null because the method is
        // static.
        var args = ctx.Reader.Invoke(null, new object[] { name, parameters.ToArray() }) as EventArgs;
        if (args == null)
        {
            ctx.Report.Add(ctx.File, ap, "no action or condition named \"" + name + "\" is read here");
            return;
        }

        var kinds = ExpectedKinds(args.GetType(), out bool variable);
        string pp = JsonPaths.Property(path, "parameters");
        // A class that takes a variable number of parameters has no fixed count to compare with.
        if (!variable && parameters.Count != kinds.Count)
        {
            ctx.Report.Add(ctx.File, pp, $"{name} takes {kinds.Count} parameter(s) ({string.Join(", ", kinds)}), found {parameters.Count}");
            return;
        }

        // Stops at the shorter list. The lengths can differ only for variable classes, whose extra
        // parameters have no declared kind.
        for (int i = 0; i < parameters.Count && i < kinds.Count; i++)
        {
            // Int must fit a 32-bit integer, so "5" passes and "5.0" does not. Float takes forms
            // such as "0.5" or "1e3" in any culture. Str accepts everything.
            bool ok = kinds[i] switch
            {
                "Int" => int.TryParse(parameters[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
                "Float" => double.TryParse(parameters[i], NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                _ => true,
            };
            if (!ok)
            {
                // The path counts from zero and the text from one, so the second parameter is
                // reported at parameters[1] as "parameter 2".
                ctx.Report.Add(ctx.File, JsonPaths.Index(pp, i), $"{name} parameter {i + 1} must be {(kinds[i] == "Int" ? "an integer" : "a number")}, found \"{parameters[i]}\"");
            }
        }

        CheckStepKey(ctx, name, parameters, pp);
    }

    /// <summary>Steps whose first parameter is a key: the table it must be a row of ("random" allowed where the step draws one), or null for a text key.</summary>
    private static readonly Dictionary<string, (string Table, bool Random)> __stepKeys = new(StringComparer.Ordinal)
    {
        ["HaveItem"] = (nameof(InventoryItemList), true),
        ["GetItem"] = (nameof(InventoryItemList), true),
        ["RemoveItem"] = (nameof(InventoryItemList), true),
        ["AddShard"] = (nameof(ShardList), false),
        ["GetItemFromGroup"] = (nameof(ItemGroupList), false),
        ["LootFromGroup"] = (nameof(ItemGroupList), false),
        ["RemoveItemGroup"] = (nameof(ItemGroupList), false),
        ["Equip"] = (nameof(EquipmentList), false),
        ["Transport"] = (nameof(CheckpointList), false),
        ["AdventureBuff"] = (nameof(LevelBuffList), false),
        ["CombatBuff"] = (nameof(BattleBuffList), false),
        ["EnterBattle"] = (nameof(MonsterGroupList), false),
        ["MCTalk"] = (null, false),
    };

    /// <summary>
    /// Adds what the parameter kinds cannot tell: to the reader a key is just a string, so
    /// __stepKeys says which table it belongs to. Steps not listed there pass, as does a step
    /// without parameters.
    /// </summary>
    private void CheckStepKey(Ctx ctx, string name, List<string> parameters, string parametersPath)
    {
        if (parameters.Count == 0 || !__stepKeys.TryGetValue(name, out var target))
        {
            return;
        }

        string key = parameters[0];
        string at = JsonPaths.Index(parametersPath, 0);
        // A text key is looked up in the language tables, so no row cache is needed and null is
        // passed for it.
        if (target.Table == null)
        {
            string problem = ReferenceRule.Resolve(ctx.Content, new FieldRef("", RefKind.TextKey), key, null);
            if (problem != null)
            {
                ctx.Report.Add(ctx.File, at, problem);
            }

            return;
        }

        // Only steps flagged in __stepKeys may say "random"; for the others it is looked up like
        // any key.
        if (target.Random && key == "random")
        {
            return;
        }

        string file = TableCatalog.FileOf(target.Table);
        if (!KeysOf(ctx.Content, file).Contains(key))
        {
            ctx.Report.Add(ctx.File, at, name + " names " + key + ", which is no row of " + ctx.Content.Display(file));
        }
    }

    /// <summary>The parameter kinds an argument record is read from, by its class name (EventArgs1Str2Int: Str, Int, Int).</summary>
    public static List<string> ExpectedKinds(Type argsType, out bool variable)
    {
        // The class name is the only source of the kinds, so renaming an argument class changes
        // what is checked. EventArgs1Str2Int gives Str, Int, Int; a name without a counted kind
        // gives an empty list, meaning no parameters unless it ends in "Array".
        string n = argsType.Name;
        variable = n.EndsWith("Array", StringComparison.Ordinal);
        var kinds = new List<string>();
        foreach (Match m in CountedKind().Matches(n))
        {
            // The pattern captures one digit, so subtracting '0' gives its value: '2' becomes 2.
            int count = m.Groups[1].Value[0] - '0';
            for (int i = 0; i < count; i++)
            {
                kinds.Add(m.Groups[2].Value);
            }
        }

        return kinds;
    }
}

/// <summary>Rules between rows: group weights, card dialogs against their steps, and daily-task coverage.</summary>
public sealed class TableConsistencyRule : IContentRule
{
    /// <summary>
    /// The field of each table that lists its weighted entries, with the weight under "val".
    /// CheckGroups treats DeckList more loosely than the others.
    /// </summary>
    private static readonly (string Table, string Field)[] __groups =
    {
        (nameof(CardGroupList), "cardlist"),
        (nameof(ItemGroupList), "itemList"),
        (nameof(MonsterGroupList), "monster"),
        (nameof(DeckList), "fillingGroups"),
    };

    public string Name => "consistency";

    public void Check(ContentSet content, ValidationReport report)
    {
        CheckGroups(content, report);
        CheckCardDialogs(content, report);
        CheckTasks(content, report);
        CheckDecksFitLayouts(content, report);
    }

    /// <summary>Free nodes of a layout file (layouts/NAME.prefab.json, "nodes": [{x, y, blocked, cardGroup, entrance}]); -1 when unknown.</summary>
    public static int FreeNodes(ContentSet content, string layout)
    {
        // The -1 has to stay apart from 0: a layout with no free node is full, while an unknown
        // one gives the caller nothing to compare.
        var f = content.Get("layouts/" + layout + ".prefab.json");
        if (f?.Document == null || f.Root.ValueKind != JsonValueKind.Object ||
            !f.Root.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array)
        {
            return -1;
        }

        int free = 0;
        foreach (var n in nodes.EnumerateArray())
        {
            // Only a literal true blocks a node, and only a non-empty cardGroup reserves it. Of 10
            // nodes with 2 blocked and 3 others grouped, 5 are free; "entrance" makes no
            // difference.
            bool blocked = n.TryGetProperty("blocked", out var b) && b.ValueKind == JsonValueKind.True;
            bool grouped = n.TryGetProperty("cardGroup", out var g) && g.ValueKind == JsonValueKind.String && g.GetString().Length > 0;
            if (!blocked && !grouped)
            {
                free++;
            }
        }

        return free;
    }

    /// <summary>
    /// Adds up the "val" numbers of a list, so entries of 2 and 3 give 5. An absent field, or one
    /// that is not an array, gives 0. The row must already be known to be an object.
    /// </summary>
    private static int Sum(JsonElement row, string field)
    {
        int total = 0;
        if (row.TryGetProperty(field, out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("val", out var v) && v.TryGetInt32(out int n))
                {
                    total += n;
                }
            }
        }

        return total;
    }

    private static void CheckDecksFitLayouts(ContentSet content, ValidationReport report)
    {
        var levels = content.Get(TableCatalog.FileOf(nameof(LevelList)));
        var decks = content.Get(TableCatalog.FileOf(nameof(DeckList)));
        if (levels?.Document == null || decks?.Document == null)
        {
            return;
        }

        // Number of cards each deck always needs a place for, by deck key. If a key is repeated,
        // the last row counts.
        var dealt = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (row, _) in JsonPaths.Rows(decks.Root))
        {
            if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String)
            {
                dealt[k.GetString()] = Sum(row, "entranceCard") + Sum(row, "specialCard");
            }
        }

        foreach (var (row, path) in JsonPaths.Rows(levels.Root))
        {
            // In each pair "key" names the layout and "val" the deck.
            foreach (var (pair, pairPath) in ReferenceRule.Select(row, path, "deckNames[].decks[]"))
            {
                if (pair.ValueKind != JsonValueKind.Object ||
                    !pair.TryGetProperty("key", out var layout) || layout.ValueKind != JsonValueKind.String ||
                    !pair.TryGetProperty("val", out var deck) || deck.ValueKind != JsonValueKind.String ||
                    !dealt.TryGetValue(deck.GetString(), out int need))
                {
                    // A pair that is incomplete or names an unknown deck cannot be compared; this
                    // check reports nothing for it.
                    continue;
                }

                int free = FreeNodes(content, layout.GetString());
                // An exact fit passes: 5 cards on 5 free nodes are fine, 6 are reported. An
                // unknown layout gives -1 and is skipped.
                if (free >= 0 && need > free)
                {
                    report.Add(levels.DisplayPath, pairPath,
                        $"deck {deck.GetString()} deals {need} entrance and special cards but layout {layout.GetString()} has {free} free nodes");
                }
            }
        }
    }

    private static void CheckGroups(ContentSet content, ValidationReport report)
    {
        foreach (var (table, field) in __groups)
        {
            var f = content.Get(TableCatalog.FileOf(table));
            if (f?.Document == null)
            {
                continue;
            }

            foreach (var (row, path) in JsonPaths.Rows(f.Root))
            {
                if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty(field, out var list) || list.ValueKind != JsonValueKind.Array)
                {
                    // A deck may leave out its filling groups; the other tables must have their
                    // list in every row.
                    if (table != nameof(DeckList))
                    {
                        report.Add(f.DisplayPath, JsonPaths.Property(path, field), "a group needs entries with a positive total weight");
                    }

                    continue;
                }

                // A long keeps the sum of many 32-bit weights from overflowing and turning
                // negative.
                long total = 0;
                int i = 0;
                foreach (var e in list.EnumerateArray())
                {
                    if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("val", out var w) && w.TryGetInt32(out int weight))
                    {
                        // A negative weight is still added to the total, so weights 5 and -5 give
                        // this error and also the one for a total of 0.
                        if (weight < 0)
                        {
                            report.Add(f.DisplayPath, JsonPaths.Property(JsonPaths.Index(JsonPaths.Property(path, field), i), "val"), "a weight is never negative");
                        }

                        total += weight;
                    }

                    // Counts entries without a usable weight as well, so that the index in the
                    // path stays that of the JSON array.
                    i++;
                }

                // An empty list is accepted for a deck only. A deck whose entries add up to 0 is
                // reported like any other group.
                if (total <= 0 && !(table == nameof(DeckList) && i == 0))
                {
                    report.Add(f.DisplayPath, JsonPaths.Property(path, field), "the group's total weight is " + total + "; it must be positive");
                }
            }
        }
    }

    /// <summary>
    /// An absent field counts as length 0, so a card without steps needs no dialog entries.
    /// </summary>
    private static int Length(JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;

    private static void CheckCardDialogs(ContentSet content, ValidationReport report)
    {
        var f = content.Get(TableCatalog.FileOf(nameof(CardList)));
        if (f?.Document == null)
        {
            return;
        }

        foreach (var (row, path) in JsonPaths.Rows(f.Root))
        {
            if (row.ValueKind != JsonValueKind.Object)
            {
                continue;
            }

            // Each list of steps has two lists beside it, one of dialogs and one of their texts,
            // and both are measured against it.
            foreach (var (steps, dialogs) in new[]
                     {
                         ("_onSuccess", "_succActionDialogs"), ("_onSuccess", "_succActionDialogDescs"),
                         ("_onFail", "_failActionDialogs"), ("_onFail", "_failActionDialogDescs"),
                     })
            {
                int n = Length(row, steps);
                int d = Length(row, dialogs);
                // Extra entries are allowed: 3 steps with 2 dialogs are reported, 3 steps with 4
                // are not.
                if (d < n)
                {
                    report.Add(f.DisplayPath, JsonPaths.Property(path, dialogs), $"{d} entries for the {n} steps of {steps}");
                }
            }
        }
    }

    private static void CheckTasks(ContentSet content, ValidationReport report)
    {
        var tasks = content.Get(TableCatalog.FileOf(nameof(TaskList)));
        var levels = content.Get(TableCatalog.FileOf(nameof(TaskLevelList)));
        var sets = content.Get(TableCatalog.FileOf(nameof(ArtifactSetList)));
        if (tasks?.Document == null || levels?.Document == null || sets?.Document == null)
        {
            return;
        }

        // The highest difficulty follows from the number of artifact sets: 4 rows give
        // difficulties 1 to 5. Adding a set therefore also demands tasks and a task level for one
        // more difficulty.
        int maxDiff = JsonPaths.Rows(sets.Root).Count() + 1;
        var taskRows = JsonPaths.Rows(tasks.Root).Select(r => r.Row).Where(r => r.ValueKind == JsonValueKind.Object).ToList();
        foreach (var kind in Enum.GetNames<TasksType>())
        {
            for (int d = 1; d <= maxDiff; d++)
            {
                // Both ends are included, so progressMin 2 and progressMax 4 cover 2, 3 and 4. Int
                // returns int.MinValue for an absent number: without progressMin there is no lower
                // limit, and without progressMax the task covers nothing.
                bool covered = taskRows.Any(r =>
                    r.TryGetProperty("targetType", out var t) && TaskKind(t) == kind &&
                    Int(r, "progressMin") <= d && d <= Int(r, "progressMax"));
                if (!covered)
                {
                    report.Add(tasks.DisplayPath, "$", $"no {kind} task covers difficulty {d} (difficulties run from 1 to {maxDiff})");
                }
            }
        }

        // Task kinds whose targets are row keys. Targets of a kind not listed here are not
        // checked.
        var targetTables = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [nameof(TasksType.ItemTask)] = TableCatalog.FileOf(nameof(InventoryItemList)),
            [nameof(TasksType.EventTask)] = TableCatalog.FileOf(nameof(CardList)),
            [nameof(TasksType.MonsterTask)] = TableCatalog.FileOf(nameof(MonsterList)),
        };
        foreach (var (row, path) in JsonPaths.Rows(tasks.Root))
        {
            if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("targetType", out var t) ||
                TaskKind(t) is not { } kind || !targetTables.TryGetValue(kind, out var table))
            {
                continue;
            }

            var keys = ReferenceRule.TableKeys(content, table);
            foreach (var (target, targetPath) in ReferenceRule.Select(row, path, "targetId[]"))
            {
                if (target.ValueKind == JsonValueKind.String && !keys.Contains(target.GetString()))
                {
                    report.Add(tasks.DisplayPath, targetPath, $"{kind} target {target.GetString()} is no row of {content.Display(table)}");
                }
            }
        }

        // Rows without a number enter the set as int.MinValue, which cannot match because the
        // difficulties start at 1.
        var served = JsonPaths.Rows(levels.Root).Select(r => r.Row)
            .Where(r => r.ValueKind == JsonValueKind.Object).Select(r => Int(r, "questDifficulty")).ToHashSet();
        for (int d = 1; d <= maxDiff; d++)
        {
            if (!served.Contains(d))
            {
                report.Add(levels.DisplayPath, "$", $"no task level serves difficulty {d}");
            }
        }
    }

    /// <summary>
    /// The tables may give the kind by name or by number, and both end as the enum's name so they
    /// can be compared. A number outside the enum gives null, which matches no kind; an unknown
    /// string is returned as it is and matches none either.
    /// </summary>
    private static string TaskKind(JsonElement t) => t.ValueKind switch
    {
        JsonValueKind.String => t.GetString(),
        JsonValueKind.Number when t.TryGetInt32(out int i) && Enum.IsDefined(typeof(TasksType), i) => ((TasksType)i).ToString(),
        _ => null,
    };

    /// <summary>
    /// int.MinValue stands for "no usable number", so callers must choose comparisons that still
    /// work with it.
    /// </summary>
    private static int Int(JsonElement row, string field) =>
        row.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : int.MinValue;
}
