namespace Murkhollow;

/// <summary>
/// A monster standing on a tile. Its attributes come from its type, grown with the run's floor, and its skills
/// from its record; it reports its hit points and animations to its tile.
/// </summary>
public class EnemyUnit : BattleUnit
{
    private readonly int _monsterId;
    private readonly int _x;
    private readonly int _y;
    private readonly string _deadSfx = string.Empty;

    public EnemyUnit(int monsterId, int x, int y)
        : base(new Character())
    {
        _monsterId = monsterId;
        _x = x;
        _y = y;
        _attackPriority = GameConstant.EnemyAttackPriority;

        var monster = DataLookup.GetData<MonsterInfo>(monsterId);
        var type = monster?.typeInfo;
        if (type == null)
        {
            Log.Error("Can not find monster {0}", monsterId);
            _character.SetData(new float[(int)AttributeType.Count]);
            return;
        }

        var run = BattleLinks.CurrentRun;
        _character.SetData(Attributes(type, run?.GetLevelInfo(), run?.CurrentLevel ?? 0));
        _deadSfx = type.deadSfx ?? string.Empty;
        _specie = type.species;

        AddSkills(_onRoundStart, monster.onRoundStart);
        AddSkills(_onAttack, monster.onAttack);
        AddSkills(_onDead, monster.onDead);
    }

    public int MonsterId => _monsterId;

    public int X => _x;

    public int Y => _y;

    /// <summary>
    /// The monster level of a floor: the floor number divided by the level record's growth step, or 0 when the
    /// record has monsters not grow at all (start level plus step not above 0, or no step).
    /// </summary>
    public static int MonsterLevel(LevelInfo level, int levelNumber)
    {
        if (level == null || level.monsterStartLevel + level.monsterLevelup <= 0 || level.monsterLevelup == 0)
        {
            return 0;
        }

        return levelNumber / level.monsterLevelup;
    }

    /// <summary>Hit points, defence, attack of a monster type on a floor: base, growth per monster level, growth per floor step.</summary>
    public static float[] Attributes(MonsterTypeInfo type, LevelInfo level, int levelNumber)
    {
        int monsterLevel = MonsterLevel(level, levelNumber);
        int[] steps = level == null ? [0, 0, 0] : [level.HPLevelup, level.DefLevelup, level.AtkLevelup];
        var values = new float[(int)AttributeType.Count];
        for (int i = 0; i < values.Length; i++)
        {
            int value = Entry(type.baseAttributes, i);
            int incr = Entry(type.incrAttributes, i);
            if (incr > 0)
            {
                value += monsterLevel * incr;
            }

            if (steps[i] > 0)
            {
                value += levelNumber / steps[i];
            }

            values[i] = value;
        }

        return values;
    }

    public override void SetAnimation(string anim, string icon, string text, string effect, string sfx)
    {
        BattleLinks.Raise(EventNames.EnemyBattleAnimation, new EventArgs2Str2Int(anim, effect, _x, _y));
        BattleLinks.Raise(EventNames.EnemySkillAnim, new EventArgs2Str2Int(icon, text, _x, _y));
        BattleLinks.Sfx(sfx);
    }

    public override void PlayDeadSfx() => BattleLinks.Sfx(_deadSfx);

    public override int GetPriority() => GameConstant.EnemyAttackPriority;

    public override void ChangeHP(int delta)
    {
        base.ChangeHP(delta);
        BattleLinks.Raise(EventNames.EnemyHPChanged, new EventArgs4Int(_x, _y, _character[AttributeType.HP], delta));
    }

    /// <summary>A change made by a hero skill: the tile shows the skill's name with it.</summary>
    public void ChangeHP(int delta, string skill)
    {
        base.ChangeHP(delta);
        BattleLinks.Raise(
            EventNames.EnemyHPChanged,
            new EventArgs1Str4Int(skill, _x, _y, _character[AttributeType.HP], delta));
    }

    public override string ToString() => string.Format("monster {0} at ({1}, {2}) {3}", _monsterId, _x, _y, _character);

    private static int Entry(int[] values, int i) => values != null && i < values.Length ? values[i] : 0;

    private static void AddSkills(List<Skill> list, MonsterInfo.SkillRecord[] records)
    {
        if (records == null)
        {
            return;
        }

        foreach (var record in records)
        {
            list.Add(new Skill(record.skillId, record.args));
        }
    }
}
