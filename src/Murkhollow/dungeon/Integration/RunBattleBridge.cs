using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The run controller's battle: the battle manager of the game scene once there is one, found when a run starts.
/// Without one a monster card counts as fought and won at once ("EnterBattle" adds a kill and nothing stands on
/// the tile), so the floors of a world with monsters can still be played through.
/// </summary>
public class RunBattleBridge : IRunBattle
{
    public const string EnterBattleAction = "EnterBattle";

    private readonly GameObject _root;
    private IRunBattle _target;
    private int _standInKills;
    private bool _standInAction;

    public RunBattleBridge(GameObject root) => _root = root;

    /// <summary>The battle the calls go to, or null while the stand-in fights.</summary>
    public IRunBattle Target => _target;

    /// <summary>Fights won by the stand-in since the last read.</summary>
    public int StandInKills => _standInKills;

    public IRunBattleUnit CreatePlayerUnit(Character player, Inventory inventory)
    {
        Resolve();
        if (_target != null)
        {
            return _target.CreatePlayerUnit(player, inventory);
        }

        if (!_standInAction && !GameAction.Instance.HasAction(EnterBattleAction))
        {
            GameAction.Instance.RegisterAction(EnterBattleAction, StandInBattle);
            _standInAction = true;
        }

        return new StandInUnit();
    }

    public int ReadKillCount()
    {
        int n = (_target?.ReadKillCount() ?? 0) + _standInKills;
        _standInKills = 0;
        return n;
    }

    public bool AttackInCell(int damage, int x, int y) => _target?.AttackInCell(damage, x, y) ?? false;

    /// <summary>Looks for a battle among the game scene's components (the first one that is not this bridge).</summary>
    public void Resolve()
    {
        if (_target is Component c && !c.IsDestroyed)
        {
            return;
        }

        _target = null;
        if (_root == null || _root.IsDestroyed)
        {
            return;
        }

        foreach (var b in _root.GetComponentsInChildren<Behaviour>(true))
        {
            if (b is IRunBattle battle)
            {
                _target = battle;
                if (_standInAction)
                {
                    // The real battle registers its own action; the stand-in's goes.
                    _standInAction = false;
                }

                return;
            }
        }
    }

    private EventArgs StandInBattle(EventArgs args, EventArgs info)
    {
        if (_target != null)
        {
            return new EventArgs();
        }

        _standInKills++;
        return new EventArgs();
    }

    /// <summary>The hero's unit while there is no battle: it carries no battle buffs.</summary>
    private sealed class StandInUnit : IRunBattleUnit
    {
        public int AddBattleBuff(int battleBuffId) => -1;

        public bool RemoveBattleBuffOfGroup(string group) => false;
    }
}
