/*
 * Supplies the dungeon's side of the scripted steps: InitGameAction hands the handlers below to
 * GameAction, which calls them by name with the record its reader built from the step's
 * parameters. A handler picks values out by type and position, so its name, the reader's record
 * type and the indexes used here must agree. A condition's result can become dialog text through
 * OutputDescription, or reach an action as info, as when RemoveItem takes the item HaveItem found.
 * Actions work on the run's inventory, player and buffs, and use the current tile or inventory
 * slot to place loot, events and popup numbers.
 */
using System.Globalization;

namespace Murkhollow;

// The dungeon's vocabulary of card conditions and actions, registered with the action engine by the run controller,
// and the texts of the event dialogs built from a condition's outcome.
public partial class LevelManager
{
    /// <summary>
    /// Reserved in place of an item key: HaveItem, GetItem and RemoveItem test for it before
    /// looking in the item table, so a table row with this key could not be reached through them.
    /// </summary>
    public const string RandomItemKey = "random";
    public const string TaskResultUI = "taskresult";

    /// <summary>Registers the dungeon's conditions, actions and dialog text builders.</summary>
    public void InitGameAction()
    {
        // The registry keeps the first delegate for a name and only logs a second one. Running
        // this again on the same registry would therefore leave the earlier controller's handlers
        // in force; GameAction.Clear or unregistering has to come first.
        var engine = GameAction.Instance;
        engine.RegisterCondition("HaveItem", HaveItem);
        engine.RegisterCondition("StrCheck", StrCheck);
        engine.RegisterCondition("EndCheck", EndCheck);
        engine.RegisterCondition("AgileCheck", AgileCheck);
        engine.RegisterCondition("LuckCheck", LuckCheck);
        engine.RegisterCondition("AlchemyCheck", AlchemyCheck);
        engine.RegisterCondition("BlacksmithCheck", BlacksmithCheck);
        engine.RegisterCondition("SurvivalCheck", SurvivalCheck);
        engine.RegisterCondition("CheckAd", CheckAd);

        engine.RegisterAction("CoinChange", CoinChange);
        engine.RegisterAction("LightChange", LightChange);
        engine.RegisterAction("HealthChange", HealthChange);
        engine.RegisterAction("DefChange", DefChange);
        engine.RegisterAction("AddShard", AddShard);
        engine.RegisterAction("RemoveItem", RemoveItem);
        engine.RegisterAction("Equip", Equip);
        engine.RegisterAction("GetItem", GetItem);
        engine.RegisterAction("GetItemFromGroup", GetItemFromGroup);
        // Two script names share one handler here, as do DefChange and DefInc below, so a change
        // to the handler affects both names.
        engine.RegisterAction("LootFromGroup", GetItemFromGroup);
        engine.RegisterAction("ToNextFloor", ToNextFloor);
        engine.RegisterAction("Transport", Transport);
        engine.RegisterAction("HpInc", HpInc);
        engine.RegisterAction("AtkInc", AtkInc);
        engine.RegisterAction("DefInc", DefChange);
        engine.RegisterAction("AdventureBuff", AdventureBuff);
        engine.RegisterAction("CombatBuff", CombatBuff);
        engine.RegisterAction("RemoveAdventureBuff", RemoveAdventureBuff);
        engine.RegisterAction("RemoveCombatBuff", RemoveCombatBuff);
        engine.RegisterAction("AttackTarget", AttackTarget);
        engine.RegisterAction("RemoveItemGroup", RemoveItemGroup);
        engine.RegisterAction("FinishQuest", FinishQuest);
        engine.RegisterAction("PlayAd", PlayAd);

        foreach (string check in new[] { "StrCheck", "EndCheck", "AgileCheck", "LuckCheck", "AlchemyCheck", "BlacksmithCheck", "SurvivalCheck" })
        {
            // Only checks whose result holds a percentage belong in this list. HaveItem's result
            // is an item id, which AttrCheckDesc would print as a chance. Assigning by index
            // overwrites, so repeating this step does no harm.
            _conditionDescriptionOutput[check] = AttrCheckDesc;
        }
    }

    /// <summary>The text of a card's first event dialog: built from the condition's result when the condition has a builder.</summary>
    public string OutputDescription(string key, string content, EventArgs args)
    {
        if (args != null && key != null && _conditionDescriptionOutput.TryGetValue(key, out var describe))
        {
            return describe(content, args);
        }

        // A condition without a builder, or one that gave no result, still gets its localised
        // text, but any placeholders in it stay unfilled.
        return LocalText(content);
    }

    /// <summary>The localised text used as a format with the percent chance as its one argument.</summary>
    public string AttrCheckDesc(string content, EventArgs args)
    {
        string format = LocalText(content);
        try
        {
            // Int(0) is the percentage AttrCheck stored. A text with a stray brace or a
            // placeholder beyond {0} throws FormatException and is then shown unformatted, so a
            // bad translation does not stop the dialog.
            return string.Format(CultureInfo.InvariantCulture, format, args.Int(0));
        }
        catch (FormatException)
        {
            Log.Error("can not format dialog text {0}", content);
            return format;
        }
    }

    // ---- Conditions ----

    private bool HaveItem(EventArgs args, out EventArgs result)
    {
        // For "random" this draws one item id and tests for that item alone, not for whether the
        // bag holds anything. The id is reported even when the answer is false.
        int id = ItemIdOf(args.Str(0));
        result = new EventArgs1Int(id);
        return GetInventoryItemCount(id) > 0;
    }

    /// <summary>
    /// The seven checks differ only in the value they pass to AttrCheck: four read a player
    /// attribute, three a skill level. The reference to beat comes from the step's parameter.
    /// </summary>
    private bool StrCheck(EventArgs args, out EventArgs result) => AttrCheck(GetPlayerAttribute(PlayerAttr.Strength), args, out result);

    private bool EndCheck(EventArgs args, out EventArgs result) => AttrCheck(GetPlayerAttribute(PlayerAttr.Endurance), args, out result);

    private bool AgileCheck(EventArgs args, out EventArgs result) => AttrCheck(GetPlayerAttribute(PlayerAttr.Agile), args, out result);

    private bool LuckCheck(EventArgs args, out EventArgs result) => AttrCheck(GetPlayerAttribute(PlayerAttr.Luck), args, out result);

    private bool AlchemyCheck(EventArgs args, out EventArgs result) => AttrCheck(GetSkillAttribute(PlayerSkill.Alchemy), args, out result);

    private bool BlacksmithCheck(EventArgs args, out EventArgs result) => AttrCheck(GetSkillAttribute(PlayerSkill.Blacksmith), args, out result);

    private bool SurvivalCheck(EventArgs args, out EventArgs result) => AttrCheck(GetSkillAttribute(PlayerSkill.Survival), args, out result);

    /// <summary>Succeeds with chance v out of the reference; the result is that chance in percent.</summary>
    private static bool AttrCheck(int v, EventArgs args, out EventArgs result)
    {
        int r = args.Int(0);
        // Integer division rounds the displayed chance down: a value of 1 against 3 shows 33. The
        // cap keeps a value above the reference at 100.
        int chance = r > 0 ? Math.Min(100, v * 100 / r) : 0;
        result = new EventArgs1Int(chance);
        // With value 30 and reference 40, d runs from 0 to 39 and succeeds up to 29, which is 30
        // cases in 40 and matches the 75 percent reported.
        int d = r > 0 ? Random.Range(0, r) : 0;
        return v >= d + 1;
    }

    private static bool CheckAd(EventArgs args, out EventArgs result)
    {
        result = new EventArgs();
        return false;
    }

    // ---- Amount actions ----

    private EventArgs CoinChange(EventArgs args, EventArgs info)
    {
        int amount = Amount(args);
        ChangeCoin(amount, true);
        PopNumber(GameConstant.CoinImageIndex, amount);
        // The event carries the signed change and the tile, while the returned record holds the
        // size in both signs.
        Raise(EventNames.Skill_ChangeCoin, new EventArgs3Int(amount, _currentTileX, _currentTileY));
        return Magnitude(amount);
    }

    private EventArgs LightChange(EventArgs args, EventArgs info)
    {
        int amount = Amount(args);
        ChangeLight(amount);
        PopNumber(GameConstant.LightImageIndex, amount);
        return Magnitude(amount);
    }

    private EventArgs HealthChange(EventArgs args, EventArgs info)
    {
        int amount = Amount(args);
        ChangeHP(amount);
        PopNumber(GameConstant.HpImageIndex, amount);
        Raise(EventNames.Skill_ChangeHp, new EventArgs3Int(amount, _currentTileX, _currentTileY));
        return Magnitude(amount);
    }

    private EventArgs DefChange(EventArgs args, EventArgs info)
    {
        int amount = Amount(args);
        ChangeDef(amount);
        PopNumber(GameConstant.DefImageIndex, amount);
        return Magnitude(amount);
    }

    private EventArgs AtkInc(EventArgs args, EventArgs info)
    {
        int amount = Amount(args);
        ChangeAtk(amount);
        PopNumber(GameConstant.AtkImageIndex, amount);
        return Magnitude(amount);
    }

    /// <summary>Maximum and current hit points move together; lowering the maximum never kills.</summary>
    private EventArgs HpInc(EventArgs args, EventArgs info)
    {
        int amount = Amount(args);
        if (_player != null)
        {
            // The maximum moves before the current value, and the floor of 1 is applied last. With
            // 3 hit points and an amount of -5, a current value that drops below 1 is put back to
            // 1.
            _player.SetSourceBy(AttributeType.HP, amount);
            _player.SetValueBy(AttributeType.HP, amount);
            if (_player[AttributeType.HP] < 1)
            {
                _player[AttributeType.HP] = 1;
            }

            // Raised after the floor is applied, so listeners get the final current and maximum
            // values. The first number is the requested amount, which can be larger than the real
            // loss.
            Raise(EventNames.HPMaxChanged, new EventArgs3Int(amount, _player[AttributeType.HP], _player.Source(AttributeType.HP)));
        }

        PopNumber(GameConstant.HpImageIndex, amount);
        return Magnitude(amount);
    }

    // ---- Shards, items and gear ----

    private EventArgs AddShard(EventArgs args, EventArgs info)
    {
        // Str and Int positions are counted separately: in a text-and-number record the text is
        // Str(0) and the number is Int(0), not Int(1).
        int id = DataLookup.GetId<ShardInfo>(args.Str(0));
        int count = args.Int(0);
        GetShard(id, count);
        return new EventArgs2Int(id, count);
    }

    private EventArgs GetItem(EventArgs args, EventArgs info)
    {
        string key = args.Str(0);
        int n = args.Int(0);
        var taken = new List<int>();
        if (_inventory == null)
        {
            return new EventArgsIntArray(taken.ToArray());
        }

        if (key == RandomItemKey)
        {
            for (int i = 0; i < n; i++)
            {
                // Each round draws anew, so n random items can be n different ones. An item the
                // inventory refuses becomes loot on the current tile and is left out of the
                // result.
                int id = DataManager.Instance?.GetRandomItem() ?? -1;
                if (_inventory.AddItem(id, 1) <= 0)
                {
                    Services.LootOrDefault?.AddLoot(_currentTileX, _currentTileY, id, 1);
                }
                else
                {
                    Raise(EventNames.TileInventory, new EventArgs4Int(id, 1, _currentTileX, _currentTileY));
                    taken.Add(id);
                }
            }
        }
        else
        {
            int id = DataLookup.GetId<InventoryItemInfo>(key);
            // AddItem may take only part of the stack. If 5 are given and 3 fit, the event reports
            // 3, the other 2 become loot on the tile, and the result lists the id three times.
            int added = _inventory.AddItem(id, n);
            if (added > 0)
            {
                Raise(EventNames.TileInventory, new EventArgs4Int(id, added, _currentTileX, _currentTileY));
            }

            if (added < n)
            {
                Services.LootOrDefault?.AddLoot(_currentTileX, _currentTileY, id, n - added);
            }

            for (int i = 0; i < added; i++)
            {
                taken.Add(id);
            }
        }

        return new EventArgsIntArray(taken.ToArray());
    }

    private EventArgs GetItemFromGroup(EventArgs args, EventArgs info)
    {
        var group = DataLookup.GetDataByKey<ItemGroupInfo>(args.Str(0))?.group;
        int n = args.Int(0);
        var drawn = new List<int>();
        if (group == null || _inventory == null)
        {
            Log.Error("can not find item group {0}", args.Str(0));
            return new EventArgsIntArray(drawn.ToArray());
        }

        for (int i = 0; i < n; i++)
        {
            // Each pick is independent, so the same item can come up more than once.
            int id = group.RandomPick();
            if (_inventory.AddItem(id, 1) <= 0)
            {
                Services.LootOrDefault?.AddLoot(_currentTileX, _currentTileY, id, 1);
            }
            else
            {
                Raise(EventNames.TileInventory, new EventArgs4Int(id, 1, _currentTileX, _currentTileY));
            }

            // Unlike GetItem, the result lists what was drawn, including items that ended up as
            // loot on the tile.
            drawn.Add(id);
        }

        return new EventArgsIntArray(drawn.ToArray());
    }

    private EventArgs RemoveItem(EventArgs args, EventArgs info)
    {
        string key = args.Str(0);
        int n = args.Int(0);
        var removed = new List<int>();
        if (_inventory == null)
        {
            return new EventArgsIntArray(removed.ToArray());
        }

        // The item the condition found takes precedence over the key. With "random" a new draw
        // could name a different item from the one the card just checked for and showed.
        if (info != null && FoundByHaveItem(info))
        {
            int id = info.Int(0);
            // The inventory's GetItem takes items out and returns how many it got, which can be
            // fewer than n. The event shows that number as a negative change.
            int taken = _inventory.GetItem(id, n);
            Raise(EventNames.TileInventory, new EventArgs4Int(id, -taken, _currentTileX, _currentTileY));
            for (int i = 0; i < taken; i++)
            {
                removed.Add(id);
            }
        }
        else if (key == RandomItemKey)
        {
            for (int i = 0; i < n; i++)
            {
                int id = _inventory.RandomRemoveItem(1);
                // A negative id means nothing could be removed, so the loop stops and the result
                // may hold fewer than n ids.
                if (id < 0)
                {
                    break;
                }

                removed.Add(id);
                Raise(EventNames.TileInventory, new EventArgs4Int(id, -1, _currentTileX, _currentTileY));
            }
        }
        else
        {
            int id = DataLookup.GetId<InventoryItemInfo>(key);
            int taken = _inventory.GetItem(id, n);
            Raise(EventNames.TileInventory, new EventArgs4Int(id, -taken, _currentTileX, _currentTileY));
            for (int i = 0; i < taken; i++)
            {
                removed.Add(id);
            }
        }

        return new EventArgsIntArray(removed.ToArray());
    }

    private EventArgs RemoveItemGroup(EventArgs args, EventArgs info)
    {
        var group = DataLookup.GetDataByKey<ItemGroupInfo>(args.Str(0))?.group;
        if (group?.pool != null && _inventory != null)
        {
            foreach (int id in group.pool)
            {
                // Takes one of each id in the group's pool, not one random member; the empty
                // result does not say which were present.
                _inventory.GetItem(id, 1);
            }
        }

        return new EventArgs();
    }

    private EventArgs Equip(EventArgs args, EventArgs info)
    {
        int id = DataLookup.GetId<EquipmentInfo>(args.Str(0));
        bool worn = id >= 0 && _equipment != null && _equipment.Equip(id);
        // An empty record, not null, reports that nothing was put on, so a caller must check for
        // an integer before reading an id.
        return worn ? new EventArgs1Int(id) : new EventArgs();
    }

    // ---- Floors, checkpoints, buffs, battle, tasks and adverts ----

    private EventArgs ToNextFloor(EventArgs args, EventArgs info)
    {
        int a = args.Int(0);
        int b = args.Int(1);
        // The upper bound is excluded here, so 1 and 3 give 1 or 2 floors. Equal bounds skip the
        // draw, whose range would be empty.
        int levels = a == b ? a : Random.Range(Math.Min(a, b), Math.Max(a, b));
        DelayLoadNextFloor(args.Float(0), levels);
        return new EventArgs();
    }

    private EventArgs Transport(EventArgs args, EventArgs info)
    {
        // Despite its name, this step only adds the named checkpoint to the profile; it does not
        // move the player.
        Services.Profile?.AddCheckpoint(args.Str(0));
        return new EventArgs();
    }

    private EventArgs AdventureBuff(EventArgs args, EventArgs info)
    {
        int id = DataLookup.GetId<LevelBuffInfo>(args.Str(0));
        AddLevelBuff(id, true);
        return new EventArgs1Int(id);
    }

    private EventArgs RemoveAdventureBuff(EventArgs args, EventArgs info)
    {
        string type = args.Str(0);
        // Removal goes by buff group, whereas AdventureBuff adds by the key of a single buff row.
        // The two parameters are not interchangeable; the combat buff pair works the same way.
        RemoveLevelBuffOfGroup(type);
        return new EventArgs1Str(type);
    }

    private EventArgs CombatBuff(EventArgs args, EventArgs info)
    {
        int id = DataLookup.GetId<BattleBuffInfo>(args.Str(0));
        _battleUnit?.AddBattleBuff(id);
        Raise(EventNames.UpdateBattleBuff, new EventArgs());
        return new EventArgs1Int(id);
    }

    private EventArgs RemoveCombatBuff(EventArgs args, EventArgs info)
    {
        string group = args.Str(0);
        if (_battleUnit != null && _battleUnit.RemoveBattleBuffOfGroup(group))
        {
            Raise(EventNames.UpdateBattleBuff, new EventArgs());
        }

        return new EventArgs1Str(group);
    }

    private EventArgs AttackTarget(EventArgs args, EventArgs info)
    {
        int damage = args.Int(0);
        // The target cell comes from the first two integers of info, not from the step's own
        // parameters; without info both are passed as -1.
        Services.Battle?.AttackInCell(damage, info?.Int(0) ?? -1, info?.Int(1) ?? -1);
        return new EventArgs1Int(damage);
    }

    private EventArgs FinishQuest(EventArgs args, EventArgs info)
    {
        // The quest is flagged before the dialog opens, so a result screen that reads the flag on
        // opening finds it set.
        _questManager?.SetIsNormal();
        Services.Dialogs?.DisplayUI(TaskResultUI);
        return new EventArgs();
    }

    private EventArgs PlayAd(EventArgs args, EventArgs info)
    {
        Services.Presentation?.PlayVideo();
        return new EventArgs();
    }

    // ---- Helpers ----

    /// <summary>A uniform integer between the two bounds, both included.</summary>
    private static int Amount(EventArgs args)
    {
        int a = args.Int(0);
        int b = args.Int(1);
        // Range leaves out its upper bound, hence the + 1. The bounds may come in either order: -3
        // and -5 become Range(-5, -2) and give -5, -4 or -3, and equal bounds give exactly that
        // number.
        return Random.Range(Math.Min(a, b), Math.Max(a, b) + 1);
    }

    /// <summary>
    /// Both 5 and -5 give the pair (5, -5): the size first, its negative second. Whether it was a
    /// gain or a loss cannot be read back from it.
    /// </summary>
    private static EventArgs Magnitude(int amount) => new EventArgs2Int(Math.Abs(amount), -Math.Abs(amount));

    /// <summary>The amount pops up over the current tile, or over the inventory cell whose item is being used.</summary>
    private void PopNumber(int image, int amount)
    {
        // A slot of 0 or more means an item is being used. That form puts -1 where the tile form
        // has x, and the slot where it has y.
        var args = _currentInventorySlot >= 0
            ? new EventArgs4Int(image, amount, -1, _currentInventorySlot)
            : new EventArgs4Int(image, amount, _currentTileX, _currentTileY);
        Raise(EventNames.TileNumberText, args);
    }

    /// <summary>
    /// Each call with "random" draws again, so a caller that needs the same item later must keep
    /// the id, as HaveItem does in its result.
    /// </summary>
    private static int ItemIdOf(string key) =>
        key == RandomItemKey ? DataManager.Instance?.GetRandomItem() ?? -1 : DataLookup.GetId<InventoryItemInfo>(key);

    // Only a card whose condition is "HaveItem" hands its results the id of an item it found.
    private bool FoundByHaveItem(EventArgs info)
    {
        // While an inventory item is being used, info does not come from the current card's
        // condition, so its first integer must not be taken for an item id.
        if (info.IntLen() < 1 || _currentInventorySlot >= 0)
        {
            return false;
        }

        var card = DataManager.Instance?.GetData<CardInfo>(_currentCardId);
        return card?.cond?.name == "HaveItem";
    }
}
