namespace Murkhollow;

/// <summary>
/// One side of a fight: a character with an attack priority, the skills it uses at round start, when it strikes
/// and when it has died, the battle buffs on it, and the running bleeding and life leech corrections.
/// </summary>
public class BattleUnit
{
    protected Character _character;
    protected int _attackPriority;
    protected readonly List<BattleBuff> _battleBuffs = new();
    protected readonly List<Skill> _skills = new();
    protected int _attackTimes;
    protected Inventory _inventory;
    protected readonly List<Skill> _onRoundStart = new();
    protected readonly List<Skill> _onAttack = new();
    protected readonly List<Skill> _onDead = new();
    protected readonly AttributeCorrection _bleed = new();
    protected readonly AttributeCorrection _leech = new();
    protected CharacterSpecie _specie = CharacterSpecie.Humanoid;

    public BattleUnit(Character character)
    {
        _character = character;
        _attackTimes = 1;
    }

    public AttributeCorrection Bleed => _bleed;

    public AttributeCorrection Leech => _leech;

    public Character Character => _character;

    public Inventory Inventory
    {
        get => _inventory;
        set => _inventory = value;
    }

    public IReadOnlyList<BattleBuff> BattleBuff => _battleBuffs;

    public CharacterSpecie Specie => _specie;

    public int Priority
    {
        get => _attackPriority;
        set => _attackPriority = value;
    }

    public int AttackTimes
    {
        get => _attackTimes;
        set => _attackTimes = value;
    }

    public bool IsAlive => _character[AttributeType.HP] > 0;

    /// <summary>What a strike of this unit is worth: its attack.</summary>
    public virtual int GetDamage() => _character[AttributeType.ATT];

    /// <summary>Shows one side of a skill; a plain unit has nothing to show.</summary>
    public virtual void SetAnimation(string anim, string icon, string text, string effect, string sfx)
    {
    }

    public virtual void PlayDeadSfx()
    {
    }

    /// <summary>The loss a strike of <paramref name="dmg"/> causes: 0 for no attack, else at least 1 after defence.</summary>
    public virtual int GetHurt(int dmg)
    {
        if (dmg <= 0)
        {
            return 0;
        }

        return Math.Max(1, dmg - _character[AttributeType.DEF]);
    }

    public virtual int GetPriority() => 0;

    public virtual void ChangeHP(int delta) => AddHP(delta);

    /// <summary>Bleeding costs hit points like any other loss.</summary>
    public virtual void HPBleed(int delta) => ChangeHP(-delta);

    /// <summary>Leeched hit points go straight onto the character: no cap and no report.</summary>
    public virtual void HPLeech(int delta) => AddHP(delta);

    public virtual void CostDurability(int durability)
    {
    }

    /// <summary>
    /// Puts a battle buff on the unit. Present buffs of a type the new one counters are removed from the last to
    /// the first, unless one of them outranks it (then it is refused); an equal one is removed and the new buff
    /// goes with it. A present buff of the same type is replaced by a stronger one, else lengthened.
    /// Returns the index of the buff that now carries the effect, or −1.
    /// </summary>
    public virtual int AddBattleBuff(int battlebuffid)
    {
        var info = DataLookup.GetData<BattleBuffInfo>(battlebuffid);
        if (info == null)
        {
            Log.Error("Can not find battle buff {0}", battlebuffid);
            return -1;
        }

        var counters = info.counterbuffs ?? [];
        for (int i = _battleBuffs.Count - 1; i >= 0; i--)
        {
            var present = _battleBuffs[i].Info;
            foreach (var name in counters)
            {
                if (present.type != name)
                {
                    continue;
                }

                if (info.priority < present.priority)
                {
                    return -1;
                }

                RemoveBattleBuffAt(i);
                if (info.priority == present.priority)
                {
                    return -1;
                }

                break;
            }
        }

        for (int i = _battleBuffs.Count - 1; i >= 0; i--)
        {
            var present = _battleBuffs[i];
            if (present.Info.type != info.type)
            {
                continue;
            }

            if (present.Info.priority < info.priority)
            {
                RemoveBattleBuffAt(i);
                break;
            }

            present.AddCost(info.stack);
            return i;
        }

        var buff = new BattleBuff(info);
        _battleBuffs.Add(buff);
        buff.Active(this);
        return _battleBuffs.Count - 1;
    }

    /// <summary>Takes the buff at that index off; returns its record id, or −1 for an index outside the list.</summary>
    public virtual int RemoveBattleBuffAt(int idx)
    {
        if (idx < 0 || idx >= _battleBuffs.Count)
        {
            return -1;
        }

        var buff = _battleBuffs[idx];
        buff.Deactive(this);
        _battleBuffs.RemoveAt(idx);
        return buff.Info.id;
    }

    public List<Skill> GetRoundStartSkills() => _onRoundStart;

    public List<Skill> GetAttackSkills() => _onAttack;

    public List<Skill> GetDeadSkills() => _onDead;

    /// <summary>Ready for a new round: one strike, and the configured priority.</summary>
    public void BeforeRound()
    {
        _attackTimes = 1;
        _attackPriority = GetPriority();
    }

    /// <summary>Removes the first buff, in list order, made from that record.</summary>
    public bool RemoveBattleBuff(int battlebuffid)
    {
        for (int i = 0; i < _battleBuffs.Count; i++)
        {
            if (_battleBuffs[i].Info.id == battlebuffid)
            {
                RemoveBattleBuffAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>Removes every buff of that type, from the last to the first; true when any was removed.</summary>
    public bool RemoveBattleBuffOfGroup(string group)
    {
        bool removed = false;
        for (int i = _battleBuffs.Count - 1; i >= 0; i--)
        {
            if (_battleBuffs[i].Info.type == group)
            {
                RemoveBattleBuffAt(i);
                removed = true;
            }
        }

        return removed;
    }

    /// <summary>One round passes for every buff, from the last to the first; the ones run out are removed.</summary>
    public void CostBattleBuff()
    {
        for (int i = _battleBuffs.Count - 1; i >= 0; i--)
        {
            if (!_battleBuffs[i].CostBuffTime())
            {
                RemoveBattleBuffAt(i);
            }
        }
    }

    private void AddHP(int delta) => _character[AttributeType.HP] = _character[AttributeType.HP] + delta;
}
