/*
 * Turns content rows for monsters, monster types, monster groups and battle skills into the
 * records the game reads. Each row class holds plain strings, numbers and arrays, and its GetInfo
 * builds the matching Info record, resolving text keys through DataLookup on the way. A monster
 * row looks up its type and its skills while it is being converted, so those records must be
 * obtainable by then. Groups in turn refer to monsters by key with a weight. The list classes tie
 * a row class to the name of the record it yields.
 */
namespace Murkhollow;

// Monsters, their kinds, the groups they are drawn from, and battle skills.

[Serializable]
public class MonsterTypeItem : DataItem
{
    public string icon = "";
    public CharacterSpecie species;
    public string deadSfx = "";

    /// <summary>Base values by attribute: HP, DEF, ATT.</summary>
    public int[] baseAttributes = [];

    /// <summary>Growth per monster level by attribute: HP, DEF, ATT.</summary>
    public int[] incrAttributes = [];

    public override DataItemInfo GetInfo() => new MonsterTypeInfo
    {
        icon = icon,
        species = species,
        deadSfx = deadSfx,
        baseAttributes = DataLookup.Copy(baseAttributes),
        incrAttributes = DataLookup.Copy(incrAttributes),
    };
}

public class MonsterTypeInfo : DataItemInfo
{
    public string icon;
    public CharacterSpecie species;
    public string deadSfx;
    public int[] baseAttributes;
    public int[] incrAttributes;
}

public class MonsterTypeList : DataListObject<MonsterTypeItem>
{
    /// <summary>
    /// Answers the name of the converted record, not of the row class. Since it comes from nameof,
    /// renaming the Info class changes this string too.
    /// </summary>
    public override string GetClassName() => nameof(MonsterTypeInfo);
}

[Serializable]
public class MonsterItem : DataItem
{
    [DataRef(typeof(MonsterTypeInfo))]
    public string monsterType = "";

    /// <summary>Skill references: the action is a skill key, the parameters that skill's arguments.</summary>
    public ActionRecord[] OnRoundStart = [];
    public ActionRecord[] OnAttack = [];
    public ActionRecord[] OnDead = [];

    /// <summary>A skill reference read into the skill's id and its argument record by the skill's kind.</summary>
    public static MonsterInfo.SkillRecord ReadSkill(ActionRecord act)
    {
        // A null entry is read as an empty reference, so it ends in the error logs below instead
        // of throwing on act.action.
        act ??= new ActionRecord();
        var rec = new MonsterInfo.SkillRecord { skillId = DataLookup.GetId<SkillInfo>(act.action) };
        var skill = DataLookup.GetData<SkillInfo>(rec.skillId);
        if (skill == null)
        {
            Log.Error("Can not read skill with ID {0}", act.action);
        }
        else
        {
            // The argument class follows the skill row's action, not the key the monster used: any
            // row whose action is "Leech" gets EventArgs2Float. A new skill kind needs an arm
            // here, otherwise args stays null and the check below reports it.
            rec.args = skill.action switch
            {
                "Attack" or "Ambush" => new EventArgs(),
                "LostItem" or "CombatBuff" => new EventArgs1Str(act.parameters),
                "SunderArmor" => new EventArgs1Int(act.parameters),
                "Leech" => new EventArgs2Float(act.parameters),
                "SelfDestruction" => new EventArgs1Float(act.parameters),
                _ => null,
            };
        }

        // An unresolved skill is logged twice, above and here, while a found skill of an unknown
        // kind is logged only here. The record is returned either way, so users must be ready for
        // null args.
        if (rec.skillId < 0 || rec.args == null)
        {
            Log.Error(
                "Something is wrong when read skill: skill {0} = {1}. Length of skill parameters is {2}",
                act.action,
                rec.skillId,
                act.ParameterCount);
        }

        return rec;
    }

    /// <summary>
    /// The type is resolved to its record, whereas skills keep an id plus parsed arguments.
    /// </summary>
    public override DataItemInfo GetInfo() => new MonsterInfo
    {
        typeInfo = DataLookup.GetDataByKey<MonsterTypeInfo>(monsterType),
        onRoundStart = ReadSkills(OnRoundStart),
        onAttack = ReadSkills(OnAttack),
        onDead = ReadSkills(OnDead),
    };

    /// <summary>
    /// A null array gives an empty one. Otherwise order and length are kept: three references with
    /// an unknown second give three records, the second with null args.
    /// </summary>
    private static MonsterInfo.SkillRecord[] ReadSkills(ActionRecord[] acts) =>
        acts == null ? [] : Array.ConvertAll(acts, ReadSkill);
}

public class MonsterInfo : DataItemInfo
{
    /// <summary>A monster's use of a skill: the skill row's id (-1 when not found) and its arguments (null when unreadable).</summary>
    public class SkillRecord
    {
        public int skillId = -1;
        /// <summary>
        /// Declared as the base class; the concrete one depends on the skill's action, as chosen in
        /// ReadSkill, so cast by that action.
        /// </summary>
        public EventArgs args;
    }

    public MonsterTypeInfo typeInfo;
    public SkillRecord[] onRoundStart;
    public SkillRecord[] onAttack;
    public SkillRecord[] onDead;
}

public class MonsterList : DataListObject<MonsterItem>
{
    public override string GetClassName() => nameof(MonsterInfo);
}

[Serializable]
public class MonsterGroupItem : DataItem
{
    /// <summary>(monster key, weight).</summary>
    [DataRef(typeof(MonsterInfo))]
    public StrIntPair[] monster = [];

    /// <summary>
    /// The type argument says which kind of record the pair keys name.
    /// </summary>
    public override DataItemInfo GetInfo() => new MonsterGroupInfo { group = Group.GetGroupFromStrIntPairArray<MonsterInfo>(monster) };
}

public class MonsterGroupInfo : DataItemInfo
{
    public Group group;
}

public class MonsterGroupList : DataListObject<MonsterGroupItem>
{
    public override string GetClassName() => nameof(MonsterGroupInfo);
}

/// <summary>One battle skill's kind and presentation, for its user and for its target.</summary>
[Serializable]
public class SkillItem : DataItem
{
    /// <summary>The skill kind: "Attack", "Ambush", "LostItem", "CombatBuff", "SunderArmor", "Leech", "SelfDestruction".</summary>
    public string action = "";
    public string animation = "";
    public string effect = "";
    public string icon = "";
    public string text = "";
    public float time;
    public string sfx = "";
    public string targetAnim = "";
    public string targetEffect = "";
    public string targetIcon = "";
    public string targetText = "";
    public float targetTime;
    public string targetSfx = "";

    /// <summary>
    /// Values pass through unchecked; an action outside the listed kinds is reported when ReadSkill
    /// meets a monster that refers to this row. A field added to the row must be added here and in
    /// SkillInfo as well.
    /// </summary>
    public override DataItemInfo GetInfo() => new SkillInfo
    {
        action = action,
        animation = animation,
        effect = effect,
        icon = icon,
        text = text,
        time = time,
        sfx = sfx,
        targetAnim = targetAnim,
        targetEffect = targetEffect,
        targetIcon = targetIcon,
        targetText = targetText,
        targetTime = targetTime,
        targetSfx = targetSfx,
    };
}

public class SkillInfo : DataItemInfo
{
    public string name;
    /// <summary>
    /// Matched exactly, including case, by the switch in MonsterItem.ReadSkill.
    /// </summary>
    public string action;
    public string animation;
    public string effect;
    public string icon;
    public string text;
    public float time;
    public string sfx;
    public string targetAnim;
    public string targetEffect;
    public string targetIcon;
    public string targetText;
    public float targetTime;
    public string targetSfx;
}

public class SkillList : DataListObject<SkillItem>
{
    public override string GetClassName() => nameof(SkillInfo);
}
