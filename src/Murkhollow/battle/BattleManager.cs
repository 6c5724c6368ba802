using System.Collections;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The monsters standing on the current floor and the rounds fought against them. A tap on a monster's tile
/// plays one round: round-start skills, the first strike, the strike back, the end-of-round costs and the dead
/// skills, each skill followed by a pause as long as its animation. Taps are swallowed while a round runs.
/// </summary>
public class BattleManager : BehaviourEx, IRunBattle
{
    public const int ClickPriority = 150;
    public const int FlipPriority = 150;
    public const int FloorPriority = 200;
    public const string EnterBattleAction = "EnterBattle";

    /// <summary>The phase of the running round; <see cref="None"/> between rounds.</summary>
    public enum BattleStep
    {
        None = 0,
        RountStart = 1,
        Attack = 2,
        AttackBack = 3,
        AfterAttack = 4,
        Dead = 5,
    }

    /// <summary>One queued use of a skill.</summary>
    public class BattleRecord
    {
        public Skill skill;
        public BattleUnit sender;
        public BattleUnit receiver;

        public BattleRecord()
        {
        }

        public BattleRecord(Skill skill, BattleUnit sender, BattleUnit receiver)
        {
            this.skill = skill;
            this.sender = sender;
            this.receiver = receiver;
        }
    }

    private static BattleManager __active;

    private readonly List<EnemyUnit> _enemyList = new();
    private int _currentTileX;
    private int _currentTileY;
    private BattleStep _battleStep = BattleStep.None;
    private EnemyUnit _battleTarget;
    private readonly List<BattleRecord> _battleRecordList = new();
    private int _killedCnt;
    private PlayerUnit _hero;
    private Coroutine _round;

    /// <summary>The battle manager initialised last and not yet released.</summary>
    public static BattleManager Active => __active;

    public int KilledCnt => _killedCnt;

    /// <summary>The monster of the running round, or none.</summary>
    public EnemyUnit CurrentTarget => _battleTarget;

    public BattleStep Step => _battleStep;

    /// <summary>The hero's battle unit, made by <see cref="CreatePlayerUnit"/> for the run controller.</summary>
    public PlayerUnit Hero
    {
        get => _hero;
        set => _hero = value;
    }

    /// <summary>The monsters on the floor, in order of appearance.</summary>
    public IReadOnlyList<EnemyUnit> Enemies => _enemyList;

    /// <summary>Skill uses waiting to be played.</summary>
    public IReadOnlyList<BattleRecord> Queue => _battleRecordList;

    public int CurrentTileX => _currentTileX;

    public int CurrentTileY => _currentTileY;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        __active = this;
        var events = GameEventDispatcher.Instance;
        events?.RegisterAll(Handlers());
        GameAction.Instance.RegisterAction(EnterBattleAction, OnEnterBattle);
    }

    /// <summary>Once the scene is up: the game's run controller fights its battles here unless it was given another.</summary>
    protected override void Start()
    {
        base.Start();
        BattleSceneParts.Connect(GameManager.Instance?.LevelManager, this);
    }

    /// <summary>Unregisters the four events; the "EnterBattle" action stays with the action engine.</summary>
    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        events?.UnregisterAll(Handlers());
        if (__active == this)
        {
            __active = null;
        }

        base.Release();
    }

    private (string Name, Func<EventArgs, bool> Handler, int Priority)[] Handlers() =>
    [
        (EventNames.ClickCard, BeforeTileExplored, ClickPriority),
        (EventNames.TileFlipped, BeforeTileFlipped, FlipPriority),
        (EventNames.EnterFloor, OnNewFloor, FloorPriority),
        (EventNames.ExitLevel, OnExitLevel, FloorPriority),
    ];

    /// <summary>The hero's battle unit for a new run, carrying the run's bag. The battle fights with it from now on.</summary>
    public PlayerUnit CreatePlayerUnit(Character player, Inventory inventory)
    {
        _hero = new PlayerUnit(player) { Inventory = inventory };
        return _hero;
    }

    IRunBattleUnit IRunBattle.CreatePlayerUnit(Character player, Inventory inventory) => CreatePlayerUnit(player, inventory);

    /// <summary>The kill count, which starts again from 0.</summary>
    public int ReadKillCount()
    {
        int count = _killedCnt;
        _killedCnt = 0;
        return count;
    }

    /// <summary>True when a living monster stands on the tile.</summary>
    public bool IsEnemyInCell(int x, int y)
    {
        var enemy = FindEnemy(x, y);
        return enemy != null && enemy.IsAlive;
    }

    /// <summary>True when no monster stands on the tile and one stands next to it (left, right, above or below).</summary>
    public bool CheckBlock(int x, int y)
    {
        if (FindEnemy(x, y) != null)
        {
            return false;
        }

        foreach (var enemy in _enemyList)
        {
            if (Math.Abs(enemy.X - x) + Math.Abs(enemy.Y - y) == 1)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Hurts the monster on the tile outside a round (an item thrown at it). A monster killed this way is counted
    /// and its tile explored, but its dead skills do not run and it is not counted for monster tasks.
    /// </summary>
    public bool AttackInCell(int damage, int x, int y)
    {
        var enemy = FindEnemy(x, y);
        if (enemy == null)
        {
            return false;
        }

        enemy.ChangeHP(-damage);
        if (!enemy.IsAlive)
        {
            _enemyList.Remove(enemy);
            _killedCnt++;
            BattleLinks.Raise(EventNames.LeftBattle, new EventArgs3Int(x, y, enemy.MonsterId));
            BattleLinks.CurrentMap?.ExploreCard(x, y);
        }

        return true;
    }

    public void SetBattleStep(BattleStep step) => _battleStep = step;

    public void AddBattleSkill(Skill skill, BattleUnit sender, BattleUnit receiver) =>
        _battleRecordList.Add(new BattleRecord(skill, sender, receiver));

    public void RoundStart(EnemyUnit enemy)
    {
        SetBattleStep(BattleStep.RountStart);
        _battleTarget = enemy;
        _hero.BeforeRound();
        enemy.BeforeRound();
        QueueSkills(_hero.GetRoundStartSkills(), _hero, enemy);
        QueueSkills(enemy.GetRoundStartSkills(), enemy, _hero);
    }

    public void RoundAttack()
    {
        SetBattleStep(BattleStep.Attack);
        var enemy = _battleTarget;
        bool enemyFirst = _hero.Priority < enemy.Priority;
        BattleUnit first = enemyFirst ? enemy : _hero;
        BattleUnit other = enemyFirst ? _hero : enemy;
        QueueSkills(first.GetAttackSkills(), first, other);
    }

    public void RoundAttackBack()
    {
        SetBattleStep(BattleStep.AttackBack);
        var enemy = _battleTarget;
        bool heroSecond = _hero.Priority < enemy.Priority;
        BattleUnit second = heroSecond ? _hero : enemy;
        BattleUnit other = heroSecond ? enemy : _hero;
        if (second.IsAlive)
        {
            QueueSkills(second.GetAttackSkills(), second, other);
        }
    }

    public void RoundAfterAttack()
    {
        SetBattleStep(BattleStep.AfterAttack);
        var enemy = _battleTarget;
        _hero.CostDurability(1);
        enemy.CostDurability(1);
        _hero.CostBattleBuff();
        enemy.CostBattleBuff();
        BattleLinks.Raise(EventNames.UpdateBattleBuff, new EventArgs());
    }

    public void RoundDead()
    {
        SetBattleStep(BattleStep.Dead);
        var enemy = _battleTarget;
        if (!_hero.IsAlive)
        {
            QueueSkills(_hero.GetDeadSkills(), _hero, enemy);
        }

        // A monster killed in the middle of the round by something thrown at it has been seen to already.
        if (enemy.IsAlive || !_enemyList.Contains(enemy))
        {
            return;
        }

        QueueSkills(enemy.GetDeadSkills(), enemy, _hero);
        _killedCnt++;
        _enemyList.Remove(enemy);
        enemy.PlayDeadSfx();
        BattleLinks.Raise(EventNames.LeftBattle, new EventArgs3Int(enemy.X, enemy.Y, enemy.MonsterId));
        BattleLinks.Raise(EventNames.TasksMonsterCount, new EventArgs1Int(enemy.MonsterId));
        BattleLinks.CurrentMap?.ExploreCard(enemy.X, enemy.Y);
    }

    /// <summary>
    /// The round: plays the queued skills one at a time, each followed by its pause in game time, and moves to
    /// the next step whenever the queue is empty, until the dead step is done.
    /// </summary>
    public IEnumerator RunBattleSkill()
    {
        while (true)
        {
            while (_battleRecordList.Count > 0)
            {
                var record = _battleRecordList[0];
                float wait = record.skill.Action(record.sender, record.receiver);
                yield return new WaitForSeconds(OptionsTiming.Scale(wait));
                _battleRecordList.Remove(record);
            }

            switch (_battleStep)
            {
                case BattleStep.RountStart:
                    RoundAttack();
                    break;
                case BattleStep.Attack:
                    RoundAttackBack();
                    break;
                case BattleStep.AttackBack:
                    RoundAfterAttack();
                    break;
                case BattleStep.AfterAttack:
                    RoundDead();
                    break;
                case BattleStep.Dead:
                    SetBattleStep(BattleStep.None);
                    break;
            }

            if (_battleStep == BattleStep.None)
            {
                _battleTarget = null;
                _round = null;
                yield break;
            }
        }
    }

    /// <summary>"CardFlipped" (card, x, y): a monster placed by the flipped card stands on that tile.</summary>
    private bool BeforeTileFlipped(EventArgs args)
    {
        _currentTileX = args.Int(1);
        _currentTileY = args.Int(2);
        return false;
    }

    /// <summary>"ClickCard" (x, y, selectable): swallowed during a round; on a monster, starts a round.</summary>
    private bool BeforeTileExplored(EventArgs args)
    {
        if (_battleStep != BattleStep.None)
        {
            return true;
        }

        var enemy = FindEnemy(args.Int(0), args.Int(1));
        if (enemy == null)
        {
            return false;
        }

        if (_hero == null)
        {
            Log.Error("no hero to fight {0}", enemy);
            return true;
        }

        RoundStart(enemy);
        var round = StartCoroutine(RunBattleSkill());
        _round = round.IsDone ? null : round;
        return true;
    }

    /// <summary>"EnterFloor": the monsters of the old floor are gone, and so is any round against them.</summary>
    private bool OnNewFloor(EventArgs args)
    {
        StopRound();
        _enemyList.Clear();
        _battleTarget = null;
        SetBattleStep(BattleStep.None);
        return false;
    }

    /// <summary>"ExitLevel": a running round ends where it stands; the next floor resets the step.</summary>
    private bool OnExitLevel(EventArgs args)
    {
        StopAllCoroutines();
        _round = null;
        _battleRecordList.Clear();
        return false;
    }

    /// <summary>The "EnterBattle" action (monster group key): a monster drawn from the group stands on the tile flipped last.</summary>
    private EventArgs OnEnterBattle(EventArgs args, EventArgs info)
    {
        string key = args?.Str(0) ?? string.Empty;
        var group = DataLookup.GetDataByKey<MonsterGroupInfo>(key)?.group;
        if (group == null || group.Length == 0)
        {
            Log.Error("Can not find monster group {0}", key);
            return null;
        }

        int monsterId = group.RandomPick();
        var enemy = new EnemyUnit(monsterId, _currentTileX, _currentTileY);
        _enemyList.Add(enemy);
        BattleLinks.Raise(
            EventNames.BeginBattle,
            new EventArgs4Int(_currentTileX, _currentTileY, enemy.Character[AttributeType.HP], enemy.Character[AttributeType.ATT]));
        return new EventArgs1Int(monsterId);
    }

    private void StopRound()
    {
        if (_round != null)
        {
            StopCoroutine(_round);
            _round = null;
        }

        _battleRecordList.Clear();
    }

    private EnemyUnit FindEnemy(int x, int y)
    {
        foreach (var enemy in _enemyList)
        {
            if (enemy.X == x && enemy.Y == y)
            {
                return enemy;
            }
        }

        return null;
    }

    private void QueueSkills(List<Skill> skills, BattleUnit sender, BattleUnit receiver)
    {
        foreach (var skill in skills)
        {
            AddBattleSkill(skill, sender, receiver);
        }
    }
}
