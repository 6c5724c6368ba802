namespace Murkhollow;

/// <summary>
/// The hero's battle unit, owned by the run controller: its hit point changes and durability costs go through
/// the run controller, and its buffs and skills are reported to the dungeon screen.
/// </summary>
public class PlayerUnit : BattleUnit, IRunBattleUnit
{
    public const string AttackSkillKey = "Attack";

    public PlayerUnit(Character character)
        : base(character)
    {
        _attackPriority = GameConstant.EnemyAttackPriority;
        _onAttack.Add(new Skill(DataLookup.GetId<SkillInfo>(AttackSkillKey), new EventArgs()));
    }

    public override void SetAnimation(string anim, string icon, string text, string effect, string sfx)
    {
        BattleLinks.Raise(EventNames.PlayerBattleAnimation, new EventArgs4Str(anim, icon, text, effect));
        BattleLinks.Raise(EventNames.PlayerSkillAnim, new EventArgs2Str(icon, text));
        BattleLinks.Sfx(sfx);
    }

    public override int GetPriority() => GameConstant.PlayerAttackPriority;

    /// <summary>The run controller's change (capped, reported, and the end of the run at 0); without one, the plain change.</summary>
    public override void ChangeHP(int delta)
    {
        var run = BattleLinks.CurrentRun;
        if (run == null)
        {
            base.ChangeHP(delta);
            return;
        }

        run.ChangeHP(delta);
    }

    public override void CostDurability(int durability) => BattleLinks.CurrentRun?.CostDurabilityByBattle(durability);

    public override int AddBattleBuff(int battlebuffid)
    {
        int idx = base.AddBattleBuff(battlebuffid);
        if (idx >= 0)
        {
            BattleLinks.Raise(EventNames.AddBattleBuff, new EventArgs1Int(battlebuffid));
            BattleLinks.Raise(EventNames.UpdateBattleBuff, new EventArgs());
        }

        return idx;
    }

    public override int RemoveBattleBuffAt(int idx)
    {
        int id = base.RemoveBattleBuffAt(idx);
        if (id >= 0)
        {
            BattleLinks.Raise(EventNames.RemoveBattleBuff, new EventArgs1Int(id));
            BattleLinks.Raise(EventNames.UpdateBattleBuff, new EventArgs());
        }

        return id;
    }
}
