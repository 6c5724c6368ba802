/*
 * Walks every row of a filled DataContent and adds a DataError for each problem, without changing
 * the content. Check first gathers the keys of all tables, then gives each row two passes:
 * CheckRefs follows the reference attributes on its fields by reflection, and CheckRow applies the
 * rules of its row type. Step checks ask the same readers that GetInfo-style code uses how many
 * parameters a name needs, so most counts are not repeated here. A small Where object carries the
 * file, row and error list through all the helpers.
 */
using System.Reflection;

namespace Murkhollow;

/// <summary>
/// Content checks beyond what the reader sees in one file: keys that must name rows of other tables, step names
/// and parameter counts, dialog lists as long as their steps, and groups that can be drawn from.
/// </summary>
public static class DataChecks
{
    /// <summary>
    /// These three lists are the only names accepted in their kind of row. A step added to one of
    /// the readers must be added here too, or content using it is reported as unknown.
    /// </summary>
    private static readonly string[] __levelBuffSteps = ["HpChange", "LoseItem", "ChangeCoin"];
    private static readonly string[] __battleBuffSteps = ["LeechBuff", "BleedBuff", "HpBuff", "AtkBuff", "DefBuff"];
    private static readonly string[] __heroSkills = ["HpBonus", "CoinBonus", "AttackBonus"];

    /// <summary>Adds a <see cref="DataError"/> for every problem found in <paramref name="content"/>.</summary>
    public static void Check(DataContent content, List<DataError> errors)
    {
        // Filled completely before any row is checked, so a row may refer to a table that comes
        // later in the order. Keys compare by exact case.
        var keySets = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var t in content.Tables)
        {
            // Stored under the runtime record's name ("CardInfo" for CardList), which is what
            // CheckRefs looks up through the attribute's RecordType.
            keySets[t.GetClassName()] = new HashSet<string>(t.Rows.Select(r => r.key), StringComparer.Ordinal);
        }

        foreach (var name in DataContent.TableNames)
        {
            var table = content.GetTable(name);
            for (int i = 0; i < table.Count; i++)
            {
                var row = table.Rows[i];
                // One per row, so the helpers only need to supply the field path and the message.
                // The row index counts from zero.
                var where = new Where(DataJson.FileNameOf(name), i, row.key, errors);
                CheckRefs(row, keySets, where, "");
                CheckRow(row, content, where);
            }
        }
    }

    private sealed class Where
    {
        private readonly string _file;
        private readonly int _index;
        private readonly string _key;
        private readonly List<DataError> _errors;

        public Where(string file, int index, string key, List<DataError> errors)
        {
            _file = file;
            _index = index;
            _key = key;
            _errors = errors;
        }

        public void Error(string field, string message) =>
            _errors.Add(new DataError(_file, 0, $"row {_index} \"{_key}\": {field}: {message}"));
    }

    private static void CheckRefs(object obj, Dictionary<string, HashSet<string>> keySets, Where where, string prefix)
    {
        // The prefix grows with each level of nesting: a field f inside element 2 of list is
        // reported as list[2].f.
        foreach (var f in DataSchema.SerialisedFields(obj.GetType()))
        {
            object value = f.GetValue(obj);
            string field = prefix + f.Name;
            var dataRef = f.GetCustomAttribute<DataRefAttribute>();
            if (dataRef != null)
            {
                foreach (var (k, path) in KeysOf(value, dataRef.Member, field))
                {
                    // Null counts as empty here. Without AllowEmpty, an empty key goes on to the
                    // lookup and is reported unless some row really has it.
                    if (string.IsNullOrEmpty(k) && dataRef.AllowEmpty)
                    {
                        continue;
                    }

                    // Null is refused separately, since a row without a key would have put null
                    // into the set. A record type that no table answers to is reported in the same
                    // way as a missing key.
                    if (!keySets.TryGetValue(dataRef.RecordType.Name, out var keys) || k == null || !keys.Contains(k))
                    {
                        where.Error(path, $"no {dataRef.RecordType.Name} row has the key \"{k}\"");
                    }
                }
            }
            else if (value is Array arr && IsNested(f.FieldType.GetElementType()))
            {
                // Only reached for arrays without a reference attribute; an attributed array is
                // handled wholly by KeysOf. Null elements are passed over.
                for (int i = 0; i < arr.Length; i++)
                {
                    if (arr.GetValue(i) is { } element)
                    {
                        CheckRefs(element, keySets, where, $"{field}[{i}].");
                    }
                }
            }
        }
    }

    /// <summary>
    /// True for classes declared inside a row class, which may carry references of their own.
    /// ActionRecord stands at namespace level, so its steps are left to CheckRow.
    /// </summary>
    private static bool IsNested(Type t) => t.IsClass && t != typeof(string) && t.DeclaringType != null && typeof(DataItem).IsAssignableFrom(t.DeclaringType);

    private static IEnumerable<(string Key, string Path)> KeysOf(object value, string member, string field)
    {
        // The string[] case must stay above the Array case, which would match it as well. A null
        // value matches no case and yields no key, so an unset field raises no error here.
        switch (value)
        {
            case string s:
                yield return (s, field);
                break;
            case string[] arr:
                for (int i = 0; i < arr.Length; i++)
                {
                    yield return (arr[i], $"{field}[{i}]");
                }

                break;
            case Array pairs:
                for (int i = 0; i < pairs.Length; i++)
                {
                    var p = pairs.GetValue(i);
                    // Picks the key out of each pair by field name. A null element, or one without
                    // that public field, yields a null key, so it is reported unless the reference
                    // allows empty.
                    var m = p?.GetType().GetField(member);
                    yield return (m?.GetValue(p) as string, $"{field}[{i}].{member}");
                }

                break;
        }
    }

    private static void CheckRow(DataItem row, DataContent content, Where where)
    {
        switch (row)
        {
            case CardItem card:
                // An empty condition is valid, as GetInfo replaces it with "True", so it must not
                // reach CheckSteps as an unknown name.
                if (!string.IsNullOrEmpty(card._condition?.action))
                {
                    CheckSteps([card._condition], GameAction.ReadAction, "_condition", where);
                }

                CheckSteps(card._onFlip, GameAction.ReadAction, "_onFlip", where);
                CheckSteps(card._onSuccess, GameAction.ReadAction, "_onSuccess", where);
                CheckSteps(card._onFail, GameAction.ReadAction, "_onFail", where);
                CheckDialogs(card._onSuccess, card._succActionDialogs, "_succActionDialogs", where);
                CheckDialogs(card._onSuccess, card._succActionDialogDescs, "_succActionDialogDescs", where);
                CheckDialogs(card._onFail, card._failActionDialogs, "_failActionDialogs", where);
                CheckDialogs(card._onFail, card._failActionDialogDescs, "_failActionDialogDescs", where);
                break;
            case InventoryItem item:
                CheckSteps(item.actions, GameAction.ReadAction, "actions", where);
                break;
            case LevelBuffItem buff:
                // Wrapped in Only, so a foreign name gives null at once and shows up as one
                // content error instead of a logged read failure.
                CheckSteps(buff.actions, Only(__levelBuffSteps, LevelBuffItem.ReadAction), "actions", where);
                break;
            case BattleBuffItem buff:
                CheckSteps(buff.actions, Only(__battleBuffSteps, BattleBuffItem.ReadAction), "actions", where);
                break;
            case HeroItem hero:
                CheckSteps(hero.skills, Only(__heroSkills, HeroItem.ReadAction), "skills", where);
                break;
            case MonsterItem monster:
                // Monster steps name rows of the skill table, not reader actions, so they take a
                // different check.
                CheckSkills(monster.OnRoundStart, content, "OnRoundStart", where);
                CheckSkills(monster.OnAttack, content, "OnAttack", where);
                CheckSkills(monster.OnDead, content, "OnDead", where);
                break;
            case CardGroupItem g:
                CheckWeights(g.cardlist, "cardlist", where, true);
                break;
            case ItemGroupItem g:
                CheckWeights(g.itemList, "itemList", where, true);
                break;
            case MonsterGroupItem g:
                CheckWeights(g.monster, "monster", where, true);
                break;
            case DeckItem deck:
                // A deck may leave its filling list empty, but once it has entries their weights
                // must still add up to something.
                CheckWeights(deck.fillingGroups, "fillingGroups", where, false);
                break;
            case LevelItem level:
                // A level of depth 0 needs no decks. Above that, a missing list, an empty one, or
                // a single null or deckless slot is enough for the error, which is raised once per
                // level.
                if (level.depth > 0 && (level.deckNames == null || level.deckNames.Length == 0 || level.deckNames.Any(d => d?.decks == null || d.decks.Length == 0)))
                {
                    where.Error("deckNames", "every floor slot needs at least one deck");
                }

                break;
        }
    }

    // A reader limited to the given names, so names it does not know are never read (and never logged).
    private static Func<string, string[], EventArgs> Only(string[] names, Func<string, string[], EventArgs> reader) =>
        (n, p) => names.Contains(n) ? reader(n, p) : null;

    /// <summary>Parameters a step name needs with a reader, or -1 when the reader does not know the name.</summary>
    public static int ParameterCount(string name, Func<string, string[], EventArgs> reader)
    {
        // Reads the step with sixteen "0" texts, which can serve as numbers or as strings, and
        // counts what the resulting record holds. One int and two strings would give 3.
        var probe = reader(name, Enumerable.Repeat("0", 16).ToArray());
        return probe == null ? -1 : probe.IntLen() + probe.FloatLen() + probe.StrLen();
    }

    private static void CheckSteps(ActionRecord[] steps, Func<string, string[], EventArgs> reader, string field, Where where)
    {
        for (int i = 0; i < (steps?.Length ?? 0); i++)
        {
            var step = steps[i];
            // CheckRow wraps the single condition in an array of one, so its path is written
            // without "[0]".
            string path = steps.Length == 1 && field == "_condition" ? field : $"{field}[{i}]";
            // Only the number of parameters is compared: surplus ones pass, and their text is not
            // examined.
            int need = ParameterCount(step?.action, reader);
            if (need < 0)
            {
                where.Error(path, $"unknown step \"{step?.action}\"");
            }
            else if ((step.parameters?.Length ?? 0) < need)
            {
                where.Error(path, $"step {step.action} needs {need} parameter(s), has {step.parameters?.Length ?? 0}");
            }
        }
    }

    private static void CheckSkills(ActionRecord[] steps, DataContent content, string field, Where where)
    {
        for (int i = 0; i < (steps?.Length ?? 0); i++)
        {
            var step = steps[i];
            // The step's action is a skill row's key, while that row's own action is the kind that
            // decides the parameters. The first row with the key is used.
            var skill = content.SkillList.Items.FirstOrDefault(s => s.key == step?.action);
            if (skill == null)
            {
                where.Error($"{field}[{i}]", $"no SkillInfo row has the key \"{step?.action}\"");
                // Without a skill row there is no kind, so no parameter count can be checked.
                continue;
            }

            // Counts are fixed here by kind and not probed from a reader, so a new kind needs an
            // entry or every monster using it is reported. A "Leech" step with one parameter
            // fails, as it needs 2.
            int need = skill.action switch
            {
                "Attack" or "Ambush" => 0,
                "LostItem" or "CombatBuff" or "SunderArmor" or "SelfDestruction" => 1,
                "Leech" => 2,
                _ => -1,
            };
            if (need < 0)
            {
                where.Error($"{field}[{i}]", $"skill {skill.key} has the unknown kind \"{skill.action}\"");
            }
            else if ((step.parameters?.Length ?? 0) < need)
            {
                where.Error($"{field}[{i}]", $"skill {skill.key} ({skill.action}) needs {need} parameter(s), has {step.parameters?.Length ?? 0}");
            }
        }
    }

    private static void CheckDialogs(ActionRecord[] steps, string[] dialogs, string field, Where where)
    {
        int n = steps?.Length ?? 0;
        // Loading fills a missing dialog with an empty text without complaint, so a short list is
        // caught only by this comparison. Extra entries pass.
        if ((dialogs?.Length ?? 0) < n)
        {
            where.Error(field, $"has {dialogs?.Length ?? 0} entries for {n} step(s)");
        }
    }

    private static void CheckWeights(StrIntPair[] pairs, string field, Where where, bool needed)
    {
        if (pairs == null || pairs.Length == 0)
        {
            if (needed)
            {
                where.Error(field, "the group is empty, so nothing can be drawn");
            }

            return;
        }

        for (int i = 0; i < pairs.Length; i++)
        {
            if (pairs[i].val < 0)
            {
                where.Error($"{field}[{i}].val", "a weight is never negative");
            }
        }

        // Negative weights count as zero so they cannot cancel good ones: 3 and -5 still total 3,
        // and only the -5 is reported. Weights 0 and -4 give both errors.
        if (pairs.Sum(p => Math.Max(0, p.val)) <= 0)
        {
            where.Error(field, "the weights add up to nothing, so nothing can be drawn");
        }
    }
}
