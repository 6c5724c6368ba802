namespace Murkhollow;

/// <summary>
/// A timed combat effect on one battle unit. It counts down once per round and, while it is active, keeps its
/// actions bound to the unit (attribute modifiers, bleeding, life leech).
/// </summary>
public class BattleBuff
{
    private readonly BattleBuffInfo _info;
    private int _count;
    private readonly BattleBuffAction[] _actions;
    private bool _justActived;

    public BattleBuff(BattleBuffInfo info)
    {
        _info = info;
        _count = info.stack;
        var actions = new List<BattleBuffAction>();
        if (info.actions != null)
        {
            foreach (var action in info.actions)
            {
                var made = GenerateBattleAction(action);
                if (made != null)
                {
                    actions.Add(made);
                }
            }
        }

        _actions = actions.ToArray();
    }

    public BattleBuffInfo Info => _info;

    /// <summary>Rounds left.</summary>
    public int Cost => _count;

    /// <summary>The action kind named by a record action, made from its factor and extra; null for any other name.</summary>
    public static BattleBuffAction GenerateBattleAction(EventInfo action)
    {
        if (action == null)
        {
            return null;
        }

        var args = action.args ?? new EventArgs();
        float factor = args.Float(0);
        float extra = args.Float(1);
        return action.name switch
        {
            "LeechBuff" => new LeechBattleBuffAction(factor, extra),
            "BleedBuff" => new BleedBattleBuffAction(factor, extra),
            "HpBuff" => new HpBattleBuffAction(factor, extra),
            "AtkBuff" => new AtkBattleBuffAction(factor, extra),
            "DefBuff" => new DefBattleBuffAction(factor, extra),
            _ => null,
        };
    }

    /// <summary>Binds every action to the unit; the first round end after this does not count.</summary>
    public virtual void Active(BattleUnit unit)
    {
        _justActived = true;
        foreach (var action in _actions)
        {
            action.OnBindToBattleUnit(unit);
        }
    }

    public virtual void Deactive(BattleUnit unit)
    {
        if (unit == null)
        {
            return;
        }

        foreach (var action in _actions)
        {
            action.OnUnbindFromBattleUnit(unit);
        }
    }

    /// <summary>One round passes. Returns whether rounds are left.</summary>
    public virtual bool CostBuffTime()
    {
        if (_justActived)
        {
            _justActived = false;
        }
        else
        {
            _count--;
        }

        return _count > 0;
    }

    /// <summary>Lengthens the buff, never beyond its record's stack.</summary>
    public virtual void AddCost(int add) => _count = Math.Min(_info.stack, _count + add);

    public override string ToString() => string.Format("{0}({1})", _info.key, _count);
}

/// <summary>One effect of a battle buff, bound to a unit while the buff is active.</summary>
public class BattleBuffAction
{
    public virtual void OnBindToBattleUnit(BattleUnit unit)
    {
    }

    public virtual void OnUnbindFromBattleUnit(BattleUnit unit)
    {
    }

    public virtual void OnAct(BattleUnit unit)
    {
    }

    /// <summary>A correction with the factor set through its clamp and the extra as given.</summary>
    protected static AttributeCorrection MakeCorrection(float factor, float extra) => new() { Factor = factor, Extra = extra };
}

/// <summary>Shared shape of the three attribute buffs: one modifier with one attribute set.</summary>
public abstract class AttributeBattleBuffAction : BattleBuffAction
{
    protected int _modifierId = -1;
    protected readonly AttributeCorrectionSet _parameter = new();

    protected AttributeBattleBuffAction(AttributeType type, float factor, float extra)
    {
        var c = _parameter[type];
        c.Factor = factor;
        c.Extra = extra;
    }

    public override void OnBindToBattleUnit(BattleUnit unit) => _modifierId = unit.Character.AddModifier(_parameter);

    public override void OnUnbindFromBattleUnit(BattleUnit unit)
    {
        unit.Character.RemoveModifier(_modifierId);
        _modifierId = -1;
    }
}

public class AtkBattleBuffAction : AttributeBattleBuffAction
{
    public AtkBattleBuffAction(float factor, float extra)
        : base(AttributeType.ATT, factor, extra)
    {
    }
}

public class DefBattleBuffAction : AttributeBattleBuffAction
{
    public DefBattleBuffAction(float factor, float extra)
        : base(AttributeType.DEF, factor, extra)
    {
    }
}

public class HpBattleBuffAction : AttributeBattleBuffAction
{
    public HpBattleBuffAction(float factor, float extra)
        : base(AttributeType.HP, factor, extra)
    {
    }
}

/// <summary>Extra loss for every hit the unit takes.</summary>
public class BleedBattleBuffAction : BattleBuffAction
{
    protected readonly AttributeCorrection _parameter;

    public BleedBattleBuffAction(float factor, float extra) => _parameter = MakeCorrection(factor, extra);

    public override void OnBindToBattleUnit(BattleUnit unit) => unit.Bleed.Add(_parameter);

    public override void OnUnbindFromBattleUnit(BattleUnit unit) => unit.Bleed.Sub(_parameter);
}

/// <summary>Hit points gained for every hit the unit deals.</summary>
public class LeechBattleBuffAction : BattleBuffAction
{
    protected readonly AttributeCorrection _correction;

    public LeechBattleBuffAction(float factor, float extra) => _correction = MakeCorrection(factor, extra);

    public override void OnBindToBattleUnit(BattleUnit unit) => unit.Leech.Add(_correction);

    public override void OnUnbindFromBattleUnit(BattleUnit unit) => unit.Leech.Sub(_correction);
}
