/*
 * Events drive the run: Init registers the handlers, InitLevel fills the run's fields, and the
 * scene switch calls back OnSceneLoaded, which builds the floor through NextFloor. A tile's card
 * goes through its condition, then ExecuteResult, directly or after its dialogs, and the steps
 * read the current tile and condition result left in shared fields. Changing floors takes two
 * halves: DelayToNextFloor moves the level counters and raises an event, and OnLoadSceneInDungeon
 * later does the building. OnExitLevel sets the run's objects to null, so methods that can be
 * reached outside a run test for null or fall back to zero.
 */
using System.Collections;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Runs one dungeon run from entering a dungeon to its end: builds the hero's run state from the profile, loads
/// the level's scene and its floors, runs the card of every explored tile, keeps the run's coin, light and hit
/// points, handles item use, dropping and crafting, and hands the results to the profile when the run ends.
/// </summary>
public partial class LevelManager : BehaviourEx
{
    public const string TilePathFormat = "Assets/Maps/{0}/tiles/tile{1}.prefab";
    public const string HauntedBuff = "Haunted";

    public delegate string ConditionDescription(string content, EventArgs result);

    private readonly Dictionary<string, ConditionDescription> _conditionDescriptionOutput = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when no run is active; ExecuteResultFor, ChangeHP, ChangeAtk and ChangeDef use that to
    /// ignore late calls.
    /// </summary>
    private Character _player;
    private int[] _playerAttributes;
    private int[] _skillAttributes;
    private Inventory _inventory;
    private Equipment _equipment;
    private IRunBattleUnit _battleUnit;
    private int _coin;
    private int _light;
    private int _lightMax;
    private float _coinGainFactor;
    private readonly List<LevelBuff> _levelBuffs = new();
    private int _currentTileX = -1;
    private int _currentTileY = -1;
    /// <summary>
    /// Cell of the item being used, -1 for none. It stays set while an item waits for its target
    /// tile.
    /// </summary>
    private int _currentInventorySlot = -1;
    /// <summary>
    /// Above zero from the start of a floor change until NextFloor resets it; OnClickCard swallows
    /// taps in that time.
    /// </summary>
    private int _tileProtection;
    /// <summary>
    /// Null in an ordinary run. OnEnterTasksDungeon sets it after InitLevel, and GetRealLevel and
    /// OnExitLevel choose between task and ordinary handling by this null test.
    /// </summary>
    private QuestManager _questManager;
    /// <summary>
    /// Raised at each exit and not reset between runs. The ad test comes before the increment, so
    /// from 1 the third, sixth and ninth exits show one.
    /// </summary>
    private int _enterDungeonCounter = 1;
    private readonly List<IntIntPair> _shardLoots = new();
    private int _startLevel;
    /// <summary>
    /// Zero-based floor count over the whole run, across worlds; the index in the current world is
    /// kept separately below and returns to 0 when a world ends.
    /// </summary>
    private int _curLevel;
    private int _levelInCurrentWorld;
    private GameObject _levelAsset;
    private LevelInfo _levelInfo;
    private int _currentCardId = -1;
    /// <summary>
    /// Result record of the last condition run, null for a card without one. Result steps receive
    /// it, so a delayed dialog answer must put its own record back first.
    /// </summary>
    private EventArgs _conditionInfo;
    /// <summary>
    /// Cell of an item waiting for a target tile; -1 means taps go to the tiles as usual.
    /// </summary>
    private int _inventorySlotToUse = -1;

    /// <summary>The managers around the run; set by whoever builds the game scene.</summary>
    public LevelServices Services { get; set; } = new();

    public Character Player => _player;

    public QuestManager Quest => _questManager;

    public IRunBattleUnit BattleUnit => _battleUnit;

    public Inventory Inventory => _inventory;

    public Equipment Equipment => _equipment;

    public int Coin => _coin;

    public int Light => _light;

    public int LightMax => _lightMax;

    public IReadOnlyList<LevelBuff> LevelBuffs => _levelBuffs;

    public int CurrentLevel => _curLevel;

    public int StartLevel => _startLevel;

    public int LevelInCurrentWorld => _levelInCurrentWorld;

    public int TileProtection => _tileProtection;

    public int CurrentTileX => _currentTileX;

    public int CurrentTileY => _currentTileY;

    public int CurrentCardId => _currentCardId;

    public int CurrentInventorySlot => _currentInventorySlot;

    public int InventorySlotToUse => _inventorySlotToUse;

    public EventArgs ConditionInfo => _conditionInfo;

    public GameObject LevelAsset => _levelAsset;

    public IReadOnlyList<IntIntPair> ShardLoots => _shardLoots;

    public int EnterDungeonCounter => _enterDungeonCounter;

    /// <summary>
    /// The source value is the upper limit that ChangeHP caps to; the character's indexer holds the
    /// current value.
    /// </summary>
    public int HPMax => _player?.Source(AttributeType.HP) ?? 0;

    public LevelInfo GetLevelInfo() => _levelInfo;

    public int GetPlayerAttribute(PlayerAttr attr) => At(_playerAttributes, (int)attr);

    public int GetSkillAttribute(PlayerSkill skill) => At(_skillAttributes, (int)skill);

    public int GetInventoryItemCount(int itemId) => _inventory?.CheckItem(itemId) ?? 0;

    public int AddItemToInventory(int id, int cnt) => _inventory?.AddItem(id, cnt) ?? 0;

    public string GetTilePath(int i) => string.Format(TilePathFormat, _levelInfo?.key, i);

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var events = GameEventDispatcher.Instance;
        if (events != null)
        {
            events.RegisterAll(Handlers());
        }
        else
        {
            Log.Error("no event dispatcher for {0}", nameof(LevelManager));
        }

        InitGameAction();
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (events != null)
        {
            events.UnregisterAll(Handlers());
        }

        base.Release();
    }

    /// <summary>
    /// Init and Release both take their entries from here, so a handler added to this list is
    /// registered and unregistered alike. A handler that returns true stops the event, as
    /// OnCardExplored does for a card left unexplored.
    /// </summary>
    private (string Name, Func<EventArgs, bool> Handler, int Priority)[] Handlers() =>
    [
        (EventNames.ClickCard, OnClickCard, 100),
        (EventNames.TileFlipped, OnCardFlipped, 200),
        (EventNames.TileExplored, OnCardExplored, 200),
        (EventNames.UseItem, OnUseItem, 200),
        (EventNames.DropItem, OnDropItem, 200),
        (EventNames.ClickCraft, OnCraft, 200),
        (EventNames.ExitLevel, OnExitLevel, 200),
        (EventNames.LoadDungeon, OnEnterDungeon, 200),
        (EventNames.LoadSceneInDungeon, OnLoadSceneInDungeon, 200),
        (EventNames.LoadTaskDungeon, OnEnterTasksDungeon, 200),
        (EventNames.TasksMonsterCount, OnTasksMonsterCount, 200),
    ];

    // ---- Entering a dungeon and its floors ----

    /// <summary>"LoadDungeon" (level id, floor index in the world, start floor).</summary>
    public bool OnEnterDungeon(EventArgs args)
    {
        InitLevel(args.Int(0), args.Int(1), args.Int(2));
        Services.Presentation?.PlayDungeonMusic();
        return false;
    }

    /// <summary>Builds the run state from the profile and switches to the level's scene.</summary>
    public void InitLevel(int lvlId, int lvlOffset, int startLevel)
    {
        _startLevel = _curLevel = startLevel;
        _levelInCurrentWorld = lvlOffset;
        _levelInfo = DataManager.Instance?.GetData<LevelInfo>(lvlId);

        var profile = Services.Profile;
        _player = profile?.GetCharacter();
        // Without a profile the arrays are full of zeros, so attribute lookups still work and give
        // 0.
        _playerAttributes = profile?.GetAttribute() ?? new int[(int)PlayerAttr.Count];
        _skillAttributes = profile?.GetSkillAttribute() ?? new int[(int)PlayerSkill.Count];

        _coin = 0;
        // In this pair the key is the maximum light and the value is the light the run starts
        // with.
        var lightSettings = profile?.GetLightSettings() ?? new IntIntPair(0, 0);
        _light = lightSettings.val;
        _lightMax = lightSettings.key;
        _coinGainFactor = profile?.GetPlayerAttributeUpgrade(PlayerAttr.Luck) ?? 0f;

        _inventory = new Inventory();
        _inventory.SetCapacity(GameConstant.InventoryCapacity);
        // The starting items go in before the add handler is registered, so they raise no AddItem
        // event.
        foreach (int id in profile?.GetInitInventory() ?? [])
        {
            _inventory.AddItem(id, 1);
        }

        _inventory.RegisterAddItemHandler(OnInventoryAdd);
        _inventory.RegisterRemoveItemHandler(OnInventoryRemove);

        _equipment = new Equipment();
        _equipment.RegisterEquipHandler(OnEquip);
        _equipment.RegisterUnequipHandler(OnUnEquip);
        _equipment.RegisterDurabilityHandler(OnDurability);

        // Comes after the bag is filled because the battle unit is built on both the character and
        // the inventory.
        _battleUnit = _player == null ? null : Services.Battle?.CreatePlayerUnit(_player, _inventory);

        // Raised once the character, bag, gear and battle unit are in place, and before the level
        // check, so listeners hear it even when the level is unknown.
        Raise(EventNames.PlayerInitialized, new EventArgs());

        if (_levelInfo == null)
        {
            Log.Error("can not find level {0}", lvlId);
            return;
        }

        Services.SwitchScene?.Invoke(_levelInfo.scene, false, OnSceneLoaded);
    }

    /// <summary>The level scene is ready: build the floor, open its entrances and end the loading.</summary>
    public void OnSceneLoaded()
    {
        // The floor has to exist before its entrances are flipped, and the loading ends last so
        // that the player sees a finished floor.
        NextFloor();
        Services.Map?.FlipEntrance();
        Raise(EventNames.FinishSwitchSceneAnimation, new EventArgs());
    }

    /// <summary>Builds the current floor, dropping the previous one with its loot.</summary>
    public void NextFloor()
    {
        // Lifts the tap block that DelayToNextFloor set when the floor change began.
        _tileProtection = 0;
        if (_levelAsset != null)
        {
            GameObject.Destroy(_levelAsset);
            _levelAsset = null;
        }

        Services.LootOrDefault?.ClearLoot();

        if (_levelInfo == null)
        {
            Log.Error("no level to build floor {0}", _curLevel);
            return;
        }

        // The index within the world, not the run-wide level, picks the deck, and the same call
        // gives the layout name.
        int deckId = _levelInfo.GetDeckID(_levelInCurrentWorld, out string layout);
        var deck = DataManager.Instance?.GetData<DeckInfo>(deckId);
        // Raised before the tiles are built, with the layout name and the run-wide floor number.
        Raise(EventNames.EnterFloor, new EventArgs1Str1Int(layout, _curLevel));
        _levelAsset = Services.Map?.BuildFloor(_levelInfo, layout, deck);
    }

    /// <summary>Starts the floor change routine.</summary>
    public void DelayLoadNextFloor(float delayTime, int levelDelta) => StartCoroutine(DelayToNextFloor(delayTime, levelDelta));

    private IEnumerator DelayToNextFloor(float delayTime, int levelDelta)
    {
        // Set before the first wait, so no tap reaches a tile of the old floor while the routine
        // is waiting.
        _tileProtection += 1;
        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(OptionsTiming.Scale(delayTime));

        // Empty means the next floor uses the scene already loaded; OnLoadSceneInDungeon then
        // builds it without a scene switch.
        string sceneToLoad = string.Empty;
        // Goes one floor at a time so that a jump can cross into another world. With depth 5,
        // index 3 and a delta of 2, the index goes to 4, then reaches 5 and becomes 0 in the next
        // world, while the run-wide level rises by 2. A delta of 0 changes no counter, and the
        // same floor is built again.
        for (int i = 0; i < levelDelta; i++)
        {
            _curLevel += 1;
            _levelInCurrentWorld += 1;
            _questManager?.SetTasksLevel(1);
            if (_levelInfo != null && _levelInCurrentWorld >= _levelInfo.depth)
            {
                _levelInCurrentWorld = 0;
                var next = DataManager.Instance?.GetDataByKey<LevelInfo>(_levelInfo.nextWorld);
                if (next == null)
                {
                    // A last world without a next one keeps dealing its own floors.
                    Log.Error("can not find next world {0} of level {1}", _levelInfo.nextWorld, _levelInfo.key);
                    continue;
                }

                // Worlds that share a scene need no switch. If a jump crosses several worlds, the
                // last change of scene wins.
                if (next.scene != _levelInfo.scene)
                {
                    sceneToLoad = next.scene;
                }

                _levelInfo = next;
            }
        }

        // Only announces the change; the floor is built when LoadSceneInDungeon arrives with a
        // scene name or an empty one.
        Raise(EventNames.SwitchSceneInDungeon, new EventArgs1Str(sceneToLoad));
    }

    /// <summary>"LoadSceneInDungeon" (scene name): the loading cover is up; build the next floor.</summary>
    public bool OnLoadSceneInDungeon(EventArgs args)
    {
        string scene = args.Str(0);
        if (string.IsNullOrEmpty(scene))
        {
            OnSceneLoaded();
        }
        else
        {
            Services.SwitchScene?.Invoke(scene, false, OnSceneLoaded);
        }

        return false;
    }

    // ---- Taps, items and cards ----

    /// <summary>"ClickCard" (x, y, selectable) at 100: swallows taps during a floor change, or picks an item's target.</summary>
    public bool OnClickCard(EventArgs args)
    {
        // With no item waiting, the tap is only swallowed during a floor change; otherwise it
        // passes on.
        if (_inventorySlotToUse < 0)
        {
            return _tileProtection > 0;
        }

        // A tap on a tile that can't be selected uses nothing, yet it still ends the target
        // selection below and is swallowed.
        if (args.Int(2) != 0)
        {
            // The tap's own arguments go along, so the item's action can read the tile that was
            // hit. Both slot fields are cleared only afterwards and can still be read while the
            // item acts.
            _inventory?.UseItemAtIdx(_inventorySlotToUse, args);
        }

        Raise(EventNames.CancelSelectTarget, new EventArgs());
        _inventorySlotToUse = -1;
        _currentInventorySlot = -1;
        return true;
    }

    /// <summary>"UseItem" (cell index): uses the item at once, or waits for a target tile.</summary>
    public bool OnUseItem(EventArgs args)
    {
        int index = args.Int(0);
        var cell = _inventory?[index];
        if (cell == null || cell.Empty)
        {
            return false;
        }

        var info = DataManager.Instance?.GetData<InventoryItemInfo>(cell.id);
        _currentInventorySlot = index;
        // An item without a record counts as needing no target and is used at once. One that needs
        // a target keeps both slot fields set until OnClickCard ends the selection.
        if (info != null && info.requireTarget)
        {
            _inventorySlotToUse = index;
            Raise(EventNames.SelectTarget, new EventArgs());
        }
        else
        {
            _inventory.UseItemAtIdx(index, new EventArgs());
            _currentInventorySlot = -1;
        }

        return false;
    }

    /// <summary>"DropItem" (cell index): the whole stack is thrown away.</summary>
    public bool OnDropItem(EventArgs args)
    {
        _inventory?.DropItemAtIdx(args.Int(0));
        return false;
    }

    /// <summary>"CardFlipped" (card id, x, y): the card's flip steps, with no condition result.</summary>
    public bool OnCardFlipped(EventArgs args)
    {
        var card = DataManager.Instance?.GetData<CardInfo>(args.Int(0));
        if (card?.flipActions == null)
        {
            return false;
        }

        foreach (var act in card.flipActions)
        {
            GameAction.Instance.RunAction(act.name, act.args, null);
        }

        return false;
    }

    /// <summary>"CradExplored" (card id, x, y): runs the card; a card that stays unexplored stops the event.</summary>
    public bool OnCardExplored(EventArgs args)
    {
        int cardId = args.Int(0);
        // Set before the card runs, because the buff tick acts on this tile and a dialog keeps a
        // copy of it for its answer.
        _currentTileX = args.Int(1);
        _currentTileY = args.Int(2);
        if (GoCardBehaviour(cardId))
        {
            // Counts a card whose tile became explored, so a failed card counts too unless its
            // condRemain holds the tile back.
            _questManager?.SetCount(TasksType.EventTask, cardId, 1, true);
            return false;
        }

        Services.Map?.SetUnExplore(_currentTileX, _currentTileY);
        return true;
    }

    /// <summary>
    /// Runs a card: its condition, then its event dialogs and, once the player goes on, its result.
    /// True when the tile counts as explored.
    /// </summary>
    public bool GoCardBehaviour(int id)
    {
        _currentCardId = id;
        var card = DataManager.Instance?.GetData<CardInfo>(id);
        if (card == null)
        {
            Log.Error("can not find card {0}", id);
            _currentCardId = -1;
            // An unknown card counts as explored, so its tile isn't set back and the event goes
            // on.
            return true;
        }

        // Runs before any dialog opens, since the dialog is given both the outcome and a text made
        // from the condition's result.
        bool succ = CheckCardCondition(card);
        var dialogs = Services.Dialogs;
        if (string.IsNullOrEmpty(card.dialog) || dialogs == null)
        {
            ExecuteResult(card, succ);
        }
        else
        {
            // The answer may come after other cards ran: their tile and condition result are put back for this one.
            var condition = _conditionInfo;
            int x = _currentTileX;
            int y = _currentTileY;
            var icon = Services.EventIcon?.Invoke(card.model);
            string text = OutputDescription(card.cond?.name, card.dialogDesc, _conditionInfo);
            dialogs.OpenEventDialog(card.dialog, text, icon, succ, button =>
            {
                // Closing with 0 or less ends here: no result steps, no buff tick and no light
                // spent.
                if (button <= 0)
                {
                    return;
                }

                // The outcome was fixed when the card was opened; the answer only leads to the
                // matching second dialog, where any button runs the result.
                string d = succ ? card.succDialog : card.failDialog;
                string dd = succ ? card.succDialogDesc : card.failDialogDesc;
                if (string.IsNullOrEmpty(d))
                {
                    ExecuteResultFor(card, succ, condition, x, y);
                }
                else
                {
                    dialogs.OpenEventDialog(d, LocalText(dd), icon, succ, _ => ExecuteResultFor(card, succ, condition, x, y));
                }
            });
        }

        // Settled by the condition alone, without waiting for the dialog. Only a failed card with
        // condRemain gives false and keeps its tile unexplored.
        return succ || !card.condRemain;
    }

    /// <summary>Runs the card's condition; its result record is kept for the dialogs and the result steps.</summary>
    public bool CheckCardCondition(CardInfo card)
    {
        // Cleared first so that a card without a condition doesn't pass on the record of the card
        // before it.
        _conditionInfo = null;
        if (card?.cond == null)
        {
            // A card without a condition counts as failed, so its steps and dialogs are taken from
            // the fail side of its record.
            return false;
        }

        bool succ = GameAction.Instance.RunCondition(card.cond.name, card.cond.args, out var result);
        _conditionInfo = result;
        return succ;
    }

    /// <summary>The success or failure steps of the card, then, for a card that costs time, the buff tick and one light.</summary>
    public void ExecuteResult(CardInfo info, bool succ)
    {
        var list = succ ? info.succActions : info.failActions;
        foreach (var step in list ?? [])
        {
            if (step?.action == null)
            {
                continue;
            }

            // The step's own result, not the condition's, goes to the dialog opened for that step.
            var result = GameAction.Instance.RunAction(step.action.name, step.action.args, _conditionInfo);
            if (!string.IsNullOrEmpty(step.dialog))
            {
                Services.Dialogs?.OpenActionDialog(step.dialog, step.content, result);
            }
        }

        if (!info.noCost)
        {
            // Buffs tick before the light is spent. If this card takes the light from 1 to 0, the
            // "Haunted" buff arrives after the tick and first acts on the next card that costs
            // time.
            TickLevelBuffs();
            Raise(EventNames.UpdateLevelBuff, new EventArgs());
            ChangeLight(-1);
        }

        _currentCardId = -1;
    }

    private void ExecuteResultFor(CardInfo card, bool succ, EventArgs condition, int x, int y)
    {
        if (_player == null)
        {
            // The run ended while the dialog was open.
            return;
        }

        _conditionInfo = condition;
        _currentTileX = x;
        _currentTileY = y;
        _currentCardId = card.id;
        ExecuteResult(card, succ);
    }

    // ---- Coin, light, hit points, attack and defence ----

    public void ChangeCoin(int delta, bool withLuck)
    {
        if (delta > 0 && withLuck)
        {
            // Luck adds a flat amount, rounded down, to gains only. With a factor of 0.3 and 5
            // luck, a gain of 10 becomes 11, since 1.5 is floored to 1.
            delta += (int)MathF.Floor(_coinGainFactor * GetPlayerAttribute(PlayerAttr.Luck));
        }

        _coin = Math.Max(0, _coin + delta);
        // Sends the requested change including luck, not the clamped one: taking 10 from 3 coins
        // reports -10 and a total of 0.
        Raise(EventNames.CoinChanged, new EventArgs2Int(delta, _coin));
        Services.Presentation?.PlaySfx(GameConstant.CoinSfx);
    }

    public void ChangeLight(int delta)
    {
        // The inner Max keeps the upper bound from falling below 0, as Math.Clamp throws when the
        // minimum exceeds the maximum.
        _light = Math.Clamp(_light + delta, 0, Math.Max(0, _lightMax));
        Raise(EventNames.LightChanged, new EventArgs2Int(delta, _light));
        if (_light <= 0)
        {
            int haunted = DataManager.Instance?.GetId<LevelBuffInfo>(HauntedBuff) ?? -1;
            if (haunted >= 0)
            {
                // Each further change that leaves the light at 0 comes here again; AddLevelBuff
                // then refreshes the buff already held instead of adding a second one.
                AddLevelBuff(haunted, false);
            }

            Raise(EventNames.UpdateLevelBuff, new EventArgs());
        }
        else if (RemoveLevelBuffOfGroup(HauntedBuff))
        {
            // Reached when there is light again, and raised only if a "Haunted" buff was really
            // taken off.
            Raise(EventNames.UpdateLevelBuff, new EventArgs());
        }
    }

    public void ChangeHP(int delta)
    {
        if (_player == null)
        {
            return;
        }

        // Healing stops at the source value: 18 of 20 plus 5 gives 20, while the event still
        // reports a change of 5.
        _player[AttributeType.HP] = Math.Min(_player.Source(AttributeType.HP), _player[AttributeType.HP] + delta);
        Raise(EventNames.HPChanged, new EventArgs2Int(delta, _player[AttributeType.HP]));
        if (!_player.IsAlive)
        {
            Raise(EventNames.GameOver, new EventArgs());
        }

        if (delta > 0)
        {
            Services.Presentation?.PlaySfx(GameConstant.RecoverSfx);
        }
    }

    public void ChangeAtk(int delta)
    {
        if (_player == null)
        {
            return;
        }

        // Limit and current value move together, so the attack shown rises or falls by the full
        // change.
        _player.SetSourceBy(AttributeType.ATT, delta);
        _player.SetValueBy(AttributeType.ATT, delta);
        Raise(EventNames.AtkChanged, new EventArgs2Int(delta, _player[AttributeType.ATT]));
    }

    public void ChangeDef(int delta)
    {
        if (_player == null)
        {
            return;
        }

        _player.SetSourceBy(AttributeType.DEF, delta);
        _player.SetValueBy(AttributeType.DEF, delta);
        Raise(EventNames.DefChanged, new EventArgs2Int(delta, _player[AttributeType.DEF]));
    }

    /// <summary>Adds shards found in this run.</summary>
    public void GetShard(int shardId, int cnt)
    {
        foreach (var pair in _shardLoots)
        {
            if (pair.key == shardId)
            {
                // Each shard id has one entry, so a second find of 2 after a first of 3 leaves a
                // single pair with 5.
                pair.val += cnt;
                return;
            }
        }

        _shardLoots.Add(new IntIntPair(shardId, cnt));
    }

    // ---- Bag and gear callbacks ----

    private void OnInventoryAdd(int index, int itemId, int moved, int left) =>
        Raise(EventNames.AddItem, new EventArgs4Int(index, itemId, left, moved));

    /// <summary>
    /// The bag reports moved before left, but the event carries left before moved; listeners must
    /// read them in the event's order.
    /// </summary>
    private void OnInventoryRemove(int index, int itemId, int moved, int left) =>
        Raise(EventNames.RemoveItem, new EventArgs4Int(index, itemId, left, moved));

    private void OnEquip(EquipSlot slot, int equipId)
    {
        var effects = DataManager.Instance?.GetData<EquipmentInfo>(equipId)?.effects;
        int hp = At(effects, 0);
        // The effects list holds hit points at 0, defence at 1 and attack at 2. The limit rises
        // before ChangeHP, which caps to it: at 20 of 20, a bonus of 5 gives 25 of 25, whereas the
        // other order would leave 20.
        _player?.SetSourceBy(AttributeType.HP, hp);
        ChangeHP(hp);
        ChangeAtk(At(effects, 2));
        ChangeDef(At(effects, 1));
        Raise(EventNames.Equipped, new EventArgs2Int((int)slot, equipId));
    }

    private void OnUnEquip(EquipSlot slot, int equipId)
    {
        var effects = DataManager.Instance?.GetData<EquipmentInfo>(equipId)?.effects;
        int hp = At(effects, 0);
        if (_player != null)
        {
            _player.SetSourceBy(AttributeType.HP, -hp);
            // Taking gear off leaves a living hero at least 1 hit point: with a bonus of 5 and 3
            // points left, only 2 are lost. The Max with 0 keeps a negative bonus from healing
            // here, and ChangeHP also caps to the limit just lowered.
            ChangeHP(-Math.Max(0, Math.Min(hp, _player[AttributeType.HP] - 1)));
        }

        ChangeAtk(-At(effects, 2));
        ChangeDef(-At(effects, 1));
        Raise(EventNames.Unequipped, new EventArgs2Int((int)slot, equipId));
    }

    private void OnDurability(EquipSlot slot, int change, int durability) =>
        Raise(EventNames.Durability, new EventArgs3Int((int)slot, change, durability));

    /// <summary>Wears down one worn piece of gear, starting the search at a random slot.</summary>
    public void CostDurabilityByBattle(int cost)
    {
        if (_equipment == null)
        {
            return;
        }

        int start = Random.Range(0, (int)EquipSlot.Count);
        for (int k = 0; k < (int)EquipSlot.Count; k++)
        {
            // The remainder wraps the search past the last slot to the first, so each slot is
            // looked at once whatever the start.
            var slot = (EquipSlot)((start + k) % (int)EquipSlot.Count);
            // A negative durability marks a slot to pass over; 0 still counts as worn. If no slot
            // qualifies, nothing changes.
            if (_equipment.GetDuraiblity(slot) >= 0)
            {
                _equipment.ChangeDuability(slot, -cost);
                return;
            }
        }
    }

    // ---- Crafting ----

    /// <summary>"ClickCraft" (recipe id).</summary>
    public bool OnCraft(EventArgs args)
    {
        Craft(args.Int(0));
        return false;
    }

    /// <summary>Takes the ingredients and adds one product of the profile's level of the recipe.</summary>
    public bool Craft(int recipe)
    {
        var info = DataManager.Instance?.GetData<RecipeInfo>(recipe);
        if (info == null || _inventory == null)
        {
            return false;
        }

        // All ingredients are checked before any is taken, so a recipe that falls short leaves the
        // bag untouched.
        foreach (var ingredient in info.recipe ?? [])
        {
            if (_inventory.CheckItem(ingredient.key) < ingredient.val)
            {
                return false;
            }
        }

        foreach (var ingredient in info.recipe ?? [])
        {
            _inventory.GetItem(ingredient.key, ingredient.val);
        }

        int level = Services.Profile?.RecipeLevel(info.key) ?? 0;
        var products = info.products ?? [];
        // Handled before the index is worked out, because a length of 0 would give Math.Clamp an
        // upper bound of -1 and make it throw.
        if (products.Length == 0)
        {
            Log.Error("recipe {0} has no product", info.key);
            return true;
        }

        // A level beyond the list gives the last product: with 3 products, level 5 picks index 2,
        // and a negative level picks index 0.
        int product = products[Math.Clamp(level, 0, products.Length - 1)];
        // Added after the ingredients are gone, so the product can use the room they leave.
        _inventory.AddItem(product, 1);
        Services.SendEventValue?.Invoke(AnalyticeEvent.prog_craft_item, DataManager.Instance?.GetKey<InventoryItemInfo>(product));
        return true;
    }

    // ---- Helpers ----

    private string LocalText(string key) => string.IsNullOrEmpty(key) ? string.Empty : Services.Text?.Invoke(key) ?? key;

    /// <summary>
    /// Without a dispatcher the event is dropped silently, and the state change before it still
    /// stands.
    /// </summary>
    private static void Raise(string name, EventArgs args) => GameEventDispatcher.Instance?.Call(name, args);

    /// <summary>
    /// Reads 0 for a missing array or an index outside it. Attribute getters thus work before and
    /// after a run, and gear with a short effects list or none gives no bonus for what is missing.
    /// </summary>
    private static int At(int[] values, int i) => values != null && i >= 0 && i < values.Length ? values[i] : 0;
}
