using System.Globalization;

namespace Murkhollow;

/// <summary>
/// A battle skill: its record decides the animations, texts, sounds and the pause after it; its kind
/// (<see cref="SkillAction"/>) decides the effect.
/// </summary>
public class Skill
{
    public const string MissingSkillMessage = "Can not find skill {0}";

    private static Dictionary<string, Func<EventArgs, SkillAction>> __skillDict;

    private readonly SkillInfo _info;
    private readonly SkillAction _action;

    public Skill(int skillId, EventArgs args)
    {
        _info = DataLookup.GetData<SkillInfo>(skillId);
        _action = ReadSkillAction(_info?.action, args);
    }

    public SkillInfo Info => _info;

    public SkillAction SkillAction => _action;

    /// <summary>The kind named by <paramref name="name"/>, made from its argument record.</summary>
    public static SkillAction ReadSkillAction(string name, EventArgs args)
    {
        __skillDict ??= new Dictionary<string, Func<EventArgs, SkillAction>>(StringComparer.Ordinal)
        {
            ["Attack"] = a => new AttackSkill(a),
            ["Leech"] = a => new LeechSkill(a),
            ["CombatBuff"] = a => new CombatBuffSkill(a),
            ["SunderArmor"] = a => new SunderArmorSkill(a),
            ["SelfDestruction"] = a => new SelfDestructionSkill(a),
            ["Ambush"] = a => new AmbushSkill(a),
            ["LostItem"] = a => new LoseItemSkill(a),
        };

        bool known = name != null && __skillDict.ContainsKey(name);
        Log.Assertion(known, MissingSkillMessage, name);
        if (!known)
        {
            // The assertion is silent in every build: say it, and let the skill do nothing.
            Log.Error(MissingSkillMessage, name);
            return new SkillAction();
        }

        return __skillDict[name](args ?? new EventArgs());
    }

    /// <summary>Plays the skill once: the effect, then both sides' animations. Returns the pause in seconds.</summary>
    public float Action(BattleUnit sender, BattleUnit receiver)
    {
        var result = _action.Act(sender, receiver);
        if (_info == null)
        {
            return 0f;
        }

        sender.SetAnimation(
            _info.animation,
            _info.icon,
            _action.FormatText(BattleLinks.Localize(_info.text), result),
            _info.effect,
            _info.sfx);
        receiver.SetAnimation(
            _info.targetAnim,
            _info.targetIcon,
            _action.FormatText(BattleLinks.Localize(_info.targetText), result),
            _info.targetEffect,
            _info.targetSfx);
        return Math.Max(_info.time, _info.targetTime);
    }

    public override string ToString() => _info == null ? "skill ?" : "skill " + _info.key;
}

/// <summary>What a skill kind does, and how its result goes into the skill's texts.</summary>
public class SkillAction
{
    public virtual EventArgs Act(BattleUnit sender, BattleUnit receiver) => new();

    public virtual string FormatText(string content, EventArgs args) => content;

    /// <summary>The text with every {0} replaced by the value.</summary>
    protected static string Fill(string content, string value) =>
        content?.Replace("{0}", value, StringComparison.Ordinal) ?? string.Empty;

    protected static string Fill(string content, int value) => Fill(content, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A float amount turned into hit points: truncated toward zero.</summary>
    protected static int Truncate(float value) => (int)value;
}

/// <summary>The plain strike: attack less defence, then the receiver's bleeding and the sender's leech.</summary>
public class AttackSkill : SkillAction
{
    public AttackSkill(EventArgs args)
    {
    }

    public override EventArgs Act(BattleUnit sender, BattleUnit receiver)
    {
        int d = receiver.GetHurt(sender.GetDamage());
        receiver.ChangeHP(-d);

        var bleed = receiver.Bleed;
        receiver.HPBleed(Truncate((bleed.Factor * d) + bleed.Extra));

        var leech = sender.Leech;
        sender.HPLeech(Truncate((leech.Factor * d) + leech.Extra));

        if (sender is PlayerUnit)
        {
            BattleLinks.Raise(EventNames.Skill_AttackBonus, new EventArgs());
        }

        return new EventArgs1Int(d);
    }

    public override string FormatText(string content, EventArgs args) => Fill(content, args.Int(0));
}

/// <summary>Heals the sender by a share of its own attack.</summary>
public class LeechSkill : SkillAction
{
    private readonly float _bleechPercent;

    public LeechSkill(EventArgs args) => _bleechPercent = args.Float(0);

    public override EventArgs Act(BattleUnit sender, BattleUnit receiver)
    {
        int h = Truncate(_bleechPercent * sender.Character[AttributeType.ATT]);
        sender.ChangeHP(h);
        return new EventArgs1Int(h);
    }

    public override string FormatText(string content, EventArgs args) => Fill(content, args.Int(0));
}

/// <summary>Puts a battle buff on the receiver, accepted or not.</summary>
public class CombatBuffSkill : SkillAction
{
    private readonly int _buffId;

    public CombatBuffSkill(EventArgs args) => _buffId = DataLookup.GetId<BattleBuffInfo>(args.Str(0));

    public override EventArgs Act(BattleUnit sender, BattleUnit receiver)
    {
        receiver.AddBattleBuff(_buffId);
        return new EventArgs1Int(_buffId);
    }

    public override string FormatText(string content, EventArgs args) =>
        Fill(content, DataLookup.GetKey<BattleBuffInfo>(args.Int(0)) ?? string.Empty);
}

/// <summary>Wears down the receiver's gear; monsters wear none.</summary>
public class SunderArmorSkill : SkillAction
{
    private readonly int _damage;

    public SunderArmorSkill(EventArgs args) => _damage = args.Int(0);

    public override EventArgs Act(BattleUnit sender, BattleUnit receiver)
    {
        receiver.CostDurability(_damage);
        return new EventArgs1Int(_damage);
    }

    public override string FormatText(string content, EventArgs args) => Fill(content, args.Int(0));
}

/// <summary>Hurts the receiver by a multiple of the sender's attack, defence aside.</summary>
public class SelfDestructionSkill : SkillAction
{
    private readonly float _factor;

    public SelfDestructionSkill(EventArgs args) => _factor = args.Float(0);

    public override EventArgs Act(BattleUnit sender, BattleUnit receiver)
    {
        int d = Truncate(_factor * sender.Character[AttributeType.ATT]);
        receiver.ChangeHP(-d);
        return new EventArgs1Int(d);
    }

    public override string FormatText(string content, EventArgs args) => Fill(content, args.Int(0));
}

/// <summary>As a round-start skill, lets the sender strike first this round.</summary>
public class AmbushSkill : SkillAction
{
    public AmbushSkill(EventArgs args)
    {
    }

    public override EventArgs Act(BattleUnit sender, BattleUnit receiver)
    {
        sender.Priority += GameConstant.PlayerAttackPriority + 1;
        return new EventArgs();
    }
}

/// <summary>Takes one item, a named one or any removable one, from the receiver's bag; monsters carry none.</summary>
public class LoseItemSkill : SkillAction
{
    public const string RandomItem = "random";

    private readonly int _itemId;
    private readonly int _cnt;
    private readonly bool _random;

    public LoseItemSkill(EventArgs args)
    {
        string key = args.Str(0);
        _random = key == RandomItem;
        _itemId = _random ? -1 : DataLookup.GetId<InventoryItemInfo>(key);
        _cnt = args.Int(0);
    }

    /// <summary>The item taken, −1 for any removable one (or for an item key the tables lack).</summary>
    public int ItemId => _itemId;

    /// <summary>The count of the skill's entry; one item is taken whatever it says.</summary>
    public int Count => _cnt;

    public override EventArgs Act(BattleUnit sender, BattleUnit receiver)
    {
        var bag = receiver.Inventory;
        if (bag != null)
        {
            if (_random)
            {
                bag.RandomRemoveItem(1);
            }
            else if (_itemId >= 0)
            {
                bag.GetItem(_itemId, 1);
            }
        }

        return new EventArgs();
    }
}
