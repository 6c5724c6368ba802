namespace Murkhollow;

/// <summary>
/// A passive bonus of the chosen hero. It listens to its event while it exists (from <see cref="Init"/> to
/// <see cref="Destroy"/>) and adds hit points, coins or damage; each handler lets the event go on.
/// </summary>
public class HeroSkill : IPassiveSkill
{
    public const string UnknownSkillMessage = "can not read hero skill {0}";
    public const int HandlerPriority = 200;

    protected string _info;
    protected EventArgs _args;

    protected HeroSkill(EventArgs args, string skillname)
    {
        _args = args ?? new EventArgs();
        _info = skillname ?? string.Empty;
    }

    /// <summary>The hero's localised skill name, shown with the bonus.</summary>
    public string Info => _info;

    public EventArgs Args => _args;

    /// <summary>The skill named by the hero record's action; none (with an error) for any other name.</summary>
    public static HeroSkill ReadSkill(EventInfo action, string skillname)
    {
        string name = action?.name;
        var args = action?.args;
        switch (name)
        {
            case "HpBonus":
                return new HpBonusSkill(args, skillname);
            case "CoinBonus":
                return new CoinBonusSkill(args, skillname);
            case "AttackBonus":
                return new AttackBonusSkill(args, skillname);
            default:
                Log.Error(UnknownSkillMessage, name);
                return null;
        }
    }

    public virtual void Init()
    {
    }

    public virtual void Destroy()
    {
    }
}

/// <summary>Extra hit points whenever a card heals the hero.</summary>
public class HpBonusSkill : HeroSkill
{
    private readonly int _bonus;

    public HpBonusSkill(EventArgs args, string skillname)
        : base(args, skillname) => _bonus = _args.Int(0);

    public int Bonus => _bonus;

    public override void Init() => GameEventDispatcher.Instance?.Register(EventNames.Skill_ChangeHp, OnChangeHp, HandlerPriority);

    public override void Destroy() => GameEventDispatcher.Instance?.Unregister(EventNames.Skill_ChangeHp, OnChangeHp);

    private bool OnChangeHp(EventArgs args)
    {
        if (args.Int(0) > 0)
        {
            BattleLinks.CurrentRun?.ChangeHP(_bonus);
            BattleLinks.Raise(
                EventNames.TileNumberText,
                new EventArgs1Str4Int(_info, GameConstant.HpImageIndex, _bonus, args.Int(1), args.Int(2)));
        }

        return false;
    }
}

/// <summary>Extra coins whenever a card gives coins; the luck bonus does not apply to them.</summary>
public class CoinBonusSkill : HeroSkill
{
    private readonly int _bonus;

    public CoinBonusSkill(EventArgs args, string skillname)
        : base(args, skillname) => _bonus = _args.Int(0);

    public int Bonus => _bonus;

    public override void Init() => GameEventDispatcher.Instance?.Register(EventNames.Skill_ChangeCoin, OnChangeCoin, HandlerPriority);

    public override void Destroy() => GameEventDispatcher.Instance?.Unregister(EventNames.Skill_ChangeCoin, OnChangeCoin);

    private bool OnChangeCoin(EventArgs args)
    {
        if (args.Int(0) > 0)
        {
            BattleLinks.CurrentRun?.ChangeCoin(_bonus, false);
            BattleLinks.Raise(
                EventNames.TileNumberText,
                new EventArgs1Str4Int(_info, GameConstant.CoinImageIndex, _bonus, args.Int(1), args.Int(2)));
        }

        return false;
    }
}

/// <summary>Extra damage, defence aside, after each of the hero's strikes against monsters of one species.</summary>
public class AttackBonusSkill : HeroSkill
{
    private readonly CharacterSpecie _specie;
    private readonly int _bonus;

    public AttackBonusSkill(EventArgs args, string skillname)
        : base(args, skillname)
    {
        _specie = ReadSpecie(_args.Str(0));
        _bonus = _args.Int(0);
    }

    public CharacterSpecie Specie => _specie;

    public int Bonus => _bonus;

    /// <summary>"humanoid", "animal", "elemental", "demon", "undead"; any other word is a humanoid.</summary>
    public static CharacterSpecie ReadSpecie(string word) => word switch
    {
        "humanoid" => CharacterSpecie.Humanoid,
        "animal" => CharacterSpecie.Animal,
        "elemental" => CharacterSpecie.Elemental,
        "demon" => CharacterSpecie.Demon,
        "undead" => CharacterSpecie.Undead,
        _ => CharacterSpecie.Humanoid,
    };

    public override void Init() => GameEventDispatcher.Instance?.Register(EventNames.Skill_AttackBonus, OnAttack, HandlerPriority);

    public override void Destroy() => GameEventDispatcher.Instance?.Unregister(EventNames.Skill_AttackBonus, OnAttack);

    private bool OnAttack(EventArgs args)
    {
        var target = BattleLinks.CurrentBattle?.CurrentTarget;
        if (target != null && target.Specie == _specie)
        {
            target.ChangeHP(-_bonus, _info);
        }

        return false;
    }
}
