/*
 * Keeps the dungeon HUD in step with the current run. Init builds the lookup tables, fills the
 * widgets from the LevelManager and registers the event handlers last; Release takes them off
 * again. From then on some handlers copy numbers straight from the event's arguments, while gear
 * and battle-buff changes reread the level through RefreshPlayerAttribute. Both warnings are
 * worked out from the sliders, so a slider must be set before RefreshLightAndHPWarnings runs. Buff
 * events find their marker by type name, and screens are opened through HudLinks.DisplayUI.
 */
using System.Globalization;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The dungeon's heads-up display: light and hit point bars, attack, defence, coins, statistics and skills, the bag
/// row, worn gear with durability, buff markers, full-screen effects, the floor caption, task progress, the hero
/// portrait and the narrator's line. It follows the run's events and opens the other dungeon screens.
/// </summary>
public class UIDungeonController : BehaviourEx
{
    public const string LightWarning = "LightWarning";
    public const string HPWarning = "HPWarning";
    public const string CraftOpenedAction = "CraftOpened";
    public const string MCTalkAction = "MCTalk";
    public const string RoomDetailMissing = "can not find component UIRoomDetail in UI";
    public const string TaskParmWrong = "task parm is wrong";

    /// <summary>
    /// The order matters: OpenCraft uses a name's index both to pick from craftLists and as the
    /// PlayerSkill value, so the three must stay aligned.
    /// </summary>
    public static readonly string[] CraftNames = { "alchemy", "blacksmith", "survival" };

    /// <summary>
    /// Pairs an effect's name with its widget. FillDictionaries turns the list into _effectDict,
    /// where buffs and battle animations look effects up by that name.
    /// </summary>
    public class PlayerEffectConfig
    {
        public string name;
        public UIPlayerEffect effect;

        public PlayerEffectConfig()
        {
        }

        public PlayerEffectConfig(string name, UIPlayerEffect effect)
        {
            this.name = name;
            this.effect = effect;
        }
    }

    public UISliderAnimation lightSlider;
    public UISliderAnimation hpSlider;
    public Label playerAtk;
    public Label playerDef;
    public UINumberChart playerCoin;
    public Label playerStrength;
    public Label playerEndurance;
    public Label playerAgile;
    public Label playerLuck;
    public Label alchemy;
    public Label blacksmith;
    public Label survival;
    public UGUIL10nComp levelName;
    /// <summary>
    /// Indexed by bag cell, the first argument of the add and remove item events.
    /// </summary>
    public UIInventorySlot[] playerInventory = Array.Empty<UIInventorySlot>();
    /// <summary>
    /// Runs parallel to equipments and defaultEquipments: one gear slot number indexes all three.
    /// </summary>
    public UINumberChart[] equipmentDurability = Array.Empty<UINumberChart>();
    public Image[] equipments = Array.Empty<Image>();
    public Transform[] equipmentParents = Array.Empty<Transform>();
    public UICraftList[] craftLists = Array.Empty<UICraftList>();
    public RectTransform animParent;
    public Animator playerAnim;
    public Animator lightAnim;
    public Animator MCDialogAnim;
    public UITextTypeWriter mcDialogContent;
    public UIBuffDisplay buff_haunted;
    public UIBuffDisplay buff_fatigue;
    public UIBuffDisplay buff_panic;
    public UIBuffDisplay buff_goldDigger;
    public UIBuffDisplay buff_restore;
    public UIBuffDisplay buff_leech;
    public UIBuffDisplay buff_bleeding;
    public UIBuffDisplay buff_hpinc;
    public UIBuffDisplay buff_hpdec;
    public UIBuffDisplay buff_atkinc;
    public UIBuffDisplay buff_atkdec;
    public UIBuffDisplay buff_definc;
    public UIBuffDisplay buff_defdec;
    public UIInfoEffectList buffEffectUI;
    public Animator _warningAnimator;
    public Prefab[] heroPortraits = Array.Empty<Prefab>();
    public Texture2D[] heroTextures = Array.Empty<Texture2D>();
    public Transform heroPotraitRoot;
    /// <summary>
    /// Entry 0 is the wide-screen layout and later entries are for narrower screens; InitTaskTasks
    /// picks between them.
    /// </summary>
    public GameObject[] taskObj = Array.Empty<GameObject>();
    public Image[] taskImage = Array.Empty<Image>();
    public Label[] taskCount = Array.Empty<Label>();
    public GameObject panelRight;
    public GameObject panelCancel;
    public UIItemDetail itemDetail;
    public PlayerEffectConfig[] playerEffects = Array.Empty<PlayerEffectConfig>();
    /// <summary>
    /// The suit's own models, created by PutSuitLook and hidden while real gear occupies the slot.
    /// The length of four matches the limit in that method's loop.
    /// </summary>
    public GameObject[] defaultEquipments = new GameObject[4];

    /// <summary>Shown beside the bars while their warning holds, so the warning does not rest on colour alone.</summary>
    public GameObject lightWarningSign;
    public GameObject hpWarningSign;

    /// <summary>"/max" beside the bars' values.</summary>
    public Label hpMaxLabel;
    public Label lightMaxLabel;

    /// <summary>
    /// Marker by buff type. A marker left unset is stored as null, so callers go through Marker and
    /// test the result.
    /// </summary>
    private readonly Dictionary<string, UIBuffDisplay> _buffDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UIPlayerEffect> _effectDict = new(StringComparer.Ordinal);
    private GameObject _characterDetailUI;
    private GameObject _resultUI;
    private GameObject _portrait;
    /// <summary>
    /// Keeps Register and Unregister paired, so handlers are neither added twice nor removed
    /// without having been added.
    /// </summary>
    private bool _registered;

    /// <summary>
    /// These two lists, read one after the other, must follow the order of the markers array in
    /// FillDictionaries. They also tell OnLevelBuff and OnBattleBuff which markers to clear.
    /// </summary>
    private static readonly string[] __levelBuffTypes = { "Haunted", "Fatigue", "Panic", "GoldDigger", "Restore" };
    private static readonly string[] __battleBuffTypes = { "Leech", "Bleeding", "HpInc", "HpDec", "AtkInc", "AtkDec", "DefInc", "DefDec" };

    public IReadOnlyDictionary<string, UIBuffDisplay> BuffMarkers => _buffDict;

    public GameObject ResultUI => _resultUI;

    public GameObject CharacterDetailUI => _characterDetailUI;

    /// <summary>
    /// The cancel panel's visibility is itself the state; no separate flag has to be kept in step
    /// with it.
    /// </summary>
    public bool SelectingTarget => panelCancel != null && panelCancel.ActiveSelf;

    /// <summary>
    /// Asked for anew on each use and possibly null, which is why readers fall back to 0 or an
    /// empty list.
    /// </summary>
    private static LevelManager Level => HudLinks.Level();

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // The tables come first because the event handlers look markers and effects up in them,
        // and Register stands last so that no event reaches a half-filled screen.
        FillDictionaries();
        InitHero();
        InitPlayer();
        RefreshLightAndHPWarnings();
        InitTaskTasks();
        // The first floor may have been entered before the screen opened.
        ShowFloor();
        panelCancel?.SetActive(false);
        Register();
    }

    public override void Release()
    {
        Unregister();
        base.Release();
    }

    // ---- Set-up ----

    private void FillDictionaries()
    {
        _buffDict.Clear();
        UIBuffDisplay[] markers =
        {
            buff_haunted, buff_fatigue, buff_panic, buff_goldDigger, buff_restore,
            buff_leech, buff_bleeding, buff_hpinc, buff_hpdec, buff_atkinc, buff_atkdec, buff_definc, buff_defdec,
        };
        for (int i = 0; i < markers.Length; i++)
        {
            // The index runs on from the level types into the battle types: marker 6 gives 6 - 5 =
            // 1, which is "Bleeding" and matches buff_bleeding.
            string type = i < __levelBuffTypes.Length ? __levelBuffTypes[i] : __battleBuffTypes[i - __levelBuffTypes.Length];
            _buffDict[type] = markers[i];
        }

        _effectDict.Clear();
        foreach (var cfg in playerEffects ?? Array.Empty<PlayerEffectConfig>())
        {
            if (cfg?.name != null)
            {
                // When two entries share a name, the later one wins.
                _effectDict[cfg.name] = cfg.effect;
            }
        }
    }

    private void InitHero()
    {
        // The hero id indexes both the portrait and the texture arrays. An id outside an array
        // leaves the portrait out or hands the effects a null texture.
        int hero = HudLinks.HeroId();
        // The test on _portrait keeps a repeated call from adding a second portrait.
        if (_portrait == null && hero >= 0 && hero < heroPortraits.Length && heroPortraits[hero] != null)
        {
            _portrait = GameObject.Instantiate(heroPortraits[hero], heroPotraitRoot, false);
            _portrait.SetActive(true);
        }

        var tex = hero >= 0 && hero < heroTextures.Length ? heroTextures[hero] : null;
        foreach (var cfg in playerEffects ?? Array.Empty<PlayerEffectConfig>())
        {
            cfg?.effect?.SetTexture(tex);
        }

        // With no torch animator assigned, the one found inside the portrait is used;
        // OnPlayerLightChange plays the torch states on it. The portrait must therefore exist
        // before this step.
        if (lightAnim == null && _portrait != null)
        {
            lightAnim = _portrait.GetComponentInChildren<Animator>(true);
        }
    }

    private void Register()
    {
        // Without a dispatcher nothing is registered and _registered stays false, so a later call
        // can still succeed.
        var events = GameEventDispatcher.Instance;
        if (_registered || events == null)
        {
            return;
        }

        // An event added here needs its counterpart in Unregister with the same handler, or the
        // dispatcher would go on calling a released screen.
        events.Register(EventNames.HPMaxChanged, OnPlayerHPMaxChanged, 200);
        events.Register(EventNames.HPChanged, OnPlayerHPChange, 200);
        events.Register(EventNames.AtkChanged, OnPlayerAtkChange, 200);
        events.Register(EventNames.DefChanged, OnPlayerDefChange, 200);
        events.Register(EventNames.LightChanged, OnPlayerLightChange, 200);
        events.Register(EventNames.CoinChanged, OnPlayerCoinChange, 200);
        events.Register(EventNames.AddItem, OnPickupItem, 200);
        events.Register(EventNames.RemoveItem, OnDropItem, 200);
        events.Register(EventNames.Equipped, OnEquipped, 200);
        events.Register(EventNames.Unequipped, OnUnequipped, 200);
        events.Register(EventNames.Durability, OnDurability, 200);
        events.Register(EventNames.PlayerInitialized, OnInitPlayer, 200);
        events.Register(EventNames.EnterFloor, OnEnterFloor, 200);
        events.Register(EventNames.GameOver, OnGameOver, 200);
        events.Register(EventNames.AddLevelBuff, OnAddLevelBuff, 200);
        events.Register(EventNames.RemoveLevelBuff, OnRemoveLevelBuff, 200);
        events.Register(EventNames.UpdateLevelBuff, OnLevelBuff, 200);
        events.Register(EventNames.AddBattleBuff, OnAddBattleBuff, 200);
        events.Register(EventNames.RemoveBattleBuff, OnRemoveBattleBuff, 200);
        events.Register(EventNames.UpdateBattleBuff, OnBattleBuff, 200);
        events.Register(EventNames.PlayerBattleAnimation, OnBattleAnimation, 200);
        events.Register(EventNames.TileDetail, OnDisplayTileDetail, 200);
        events.Register(EventNames.RefreshTasksCount, RefreshTasksCount, 200);
        events.Register(EventNames.SelectTarget, OnSelectEnemyTarget, 200);
        events.Register(EventNames.CancelSelectTarget, OnCancelSelectTarget, 200);
        events.Register(EventNames.EscapeKey, OnEscapeKey, 200);
        GameAction.Instance.RegisterAction(CraftOpenedAction, OpenCraft);
        GameAction.Instance.RegisterAction(MCTalkAction, PlayerDialog);
        _registered = true;
    }

    private void Unregister()
    {
        if (!_registered)
        {
            return;
        }

        // Cleared before the dispatcher is tested, and the two game actions are removed first, so
        // they come off even when the dispatcher has already gone.
        _registered = false;
        GameAction.Instance.UnregisterAction(CraftOpenedAction, OpenCraft);
        GameAction.Instance.UnregisterAction(MCTalkAction, PlayerDialog);
        var events = GameEventDispatcher.Instance;
        if (events == null)
        {
            return;
        }

        events.Unregister(EventNames.HPMaxChanged, OnPlayerHPMaxChanged);
        events.Unregister(EventNames.HPChanged, OnPlayerHPChange);
        events.Unregister(EventNames.AtkChanged, OnPlayerAtkChange);
        events.Unregister(EventNames.DefChanged, OnPlayerDefChange);
        events.Unregister(EventNames.LightChanged, OnPlayerLightChange);
        events.Unregister(EventNames.CoinChanged, OnPlayerCoinChange);
        events.Unregister(EventNames.AddItem, OnPickupItem);
        events.Unregister(EventNames.RemoveItem, OnDropItem);
        events.Unregister(EventNames.Equipped, OnEquipped);
        events.Unregister(EventNames.Unequipped, OnUnequipped);
        events.Unregister(EventNames.Durability, OnDurability);
        events.Unregister(EventNames.PlayerInitialized, OnInitPlayer);
        events.Unregister(EventNames.EnterFloor, OnEnterFloor);
        events.Unregister(EventNames.GameOver, OnGameOver);
        events.Unregister(EventNames.AddLevelBuff, OnAddLevelBuff);
        events.Unregister(EventNames.RemoveLevelBuff, OnRemoveLevelBuff);
        events.Unregister(EventNames.UpdateLevelBuff, OnLevelBuff);
        events.Unregister(EventNames.AddBattleBuff, OnAddBattleBuff);
        events.Unregister(EventNames.RemoveBattleBuff, OnRemoveBattleBuff);
        events.Unregister(EventNames.UpdateBattleBuff, OnBattleBuff);
        events.Unregister(EventNames.PlayerBattleAnimation, OnBattleAnimation);
        events.Unregister(EventNames.TileDetail, OnDisplayTileDetail);
        events.Unregister(EventNames.RefreshTasksCount, RefreshTasksCount);
        events.Unregister(EventNames.SelectTarget, OnSelectEnemyTarget);
        events.Unregister(EventNames.CancelSelectTarget, OnCancelSelectTarget);
        events.Unregister(EventNames.EscapeKey, OnEscapeKey);
    }

    // ---- The hero ----

    public void InitPlayer()
    {
        // Fills the HUD afresh, both from Init and when the PlayerInitialized event arrives. With
        // no level the numbers fall back to 0.
        var level = Level;
        if (lightSlider != null)
        {
            lightSlider.SetMax(level?.LightMax ?? 0);
            lightSlider.Reset(level?.Light ?? 0);
        }

        SetMax(lightMaxLabel, level?.LightMax ?? 0);

        playerCoin?.Change(level?.Coin ?? 0, 0);
        int hp = level?.Player?[AttributeType.HP] ?? 0;
        if (hpSlider != null)
        {
            // Here the maximum is the current HP; RefreshPlayerAttribute, called further down,
            // replaces it with HPMax. With 30 of 50 points the bar is first set to 30 of 30, then
            // to 30 of 50.
            hpSlider.SetMax(hp);
            hpSlider.Reset(hp);
        }

        // Gear icons and durability charts start hidden, and OnEquipped turns them on slot by
        // slot.
        foreach (var icon in equipments)
        {
            icon?.GameObject.SetActive(false);
        }

        foreach (var chart in equipmentDurability)
        {
            chart?.GameObject.SetActive(false);
        }

        foreach (var slot in playerInventory)
        {
            slot?.UpdateInfo();
        }

        RefreshAttributes();
        RefreshPlayerAttribute();
        PutSuitLook();
    }

    /// <summary>
    /// Puts the suit's models on the gear slots as the look for a slot with nothing equipped. It
    /// can run again without doubling models, because filled slots are skipped; a slot whose model
    /// could not be found stays null and is tried again next time.
    /// </summary>
    private void PutSuitLook()
    {
        var suit = DataManager.Instance?.GetData<SuitInfo>(HudLinks.SuitLevel());
        if (suit?.icons == null)
        {
            return;
        }

        // Bounded twice: by the number of icons the suit has and by the four places in
        // defaultEquipments.
        for (int i = 0; i < suit.icons.Length && i < 4; i++)
        {
            if (string.IsNullOrEmpty(suit.icons[i]) || defaultEquipments[i] != null)
            {
                continue;
            }

            var model = HudLinks.SuitModel(suit.icons[i]);
            if (model == null)
            {
                continue;
            }

            // Slots beyond equipmentParents get a null parent instead of an index error.
            var parent = i < equipmentParents.Length ? equipmentParents[i] : null;
            defaultEquipments[i] = GameObject.Instantiate(model, parent, false);
            defaultEquipments[i].SetActive(true);
        }
    }

    /// <summary>
    /// Attributes and skills are written here and on no other path in this class, so a change to
    /// them during a run needs another call to show up.
    /// </summary>
    public void RefreshAttributes()
    {
        var level = Level;
        SetNumber(playerStrength, level?.GetPlayerAttribute(PlayerAttr.Strength) ?? 0);
        SetNumber(playerEndurance, level?.GetPlayerAttribute(PlayerAttr.Endurance) ?? 0);
        SetNumber(playerAgile, level?.GetPlayerAttribute(PlayerAttr.Agile) ?? 0);
        SetNumber(playerLuck, level?.GetPlayerAttribute(PlayerAttr.Luck) ?? 0);
        SetNumber(alchemy, level?.GetSkillAttribute(PlayerSkill.Alchemy) ?? 0);
        SetNumber(blacksmith, level?.GetSkillAttribute(PlayerSkill.Blacksmith) ?? 0);
        SetNumber(survival, level?.GetSkillAttribute(PlayerSkill.Survival) ?? 0);
    }

    /// <summary>
    /// Rereads hit points, defence and attack from the level instead of from event arguments. Gear
    /// and battle-buff handlers use it because their events do not carry the resulting values.
    /// </summary>
    public void RefreshPlayerAttribute()
    {
        var level = Level;
        var hero = level?.Player;
        if (hpSlider != null)
        {
            hpSlider.SetMax(level?.HPMax ?? 0);
            hpSlider.SetValue(hero?[AttributeType.HP] ?? 0);
        }

        SetMax(hpMaxLabel, level?.HPMax ?? 0);

        SetNumber(playerDef, hero?[AttributeType.DEF] ?? 0);
        SetNumber(playerAtk, hero?[AttributeType.ATT] ?? 0);
        // Has to follow the slider updates above, since the HP warning is computed from the
        // slider's value and maximum.
        RefreshLightAndHPWarnings();
    }

    public bool OnInitPlayer(EventArgs args)
    {
        InitPlayer();
        RefreshLightAndHPWarnings();
        return false;
    }

    // ---- Bars and numbers ----

    public bool OnPlayerHPChange(EventArgs args)
    {
        // Argument 1 is the new HP, not the amount of the change.
        hpSlider?.SetValue(args.Int(1));
        RefreshLightAndHPWarnings();
        return false;
    }

    public bool OnPlayerHPMaxChanged(EventArgs args)
    {
        if (hpSlider != null)
        {
            // The event carries the new HP in argument 1 and the new maximum in argument 2. The
            // label takes the same maximum, so bar and text agree.
            hpSlider.SetMax(args.Int(2));
            hpSlider.SetValue(args.Int(1));
        }

        SetMax(hpMaxLabel, args.Int(2));

        RefreshLightAndHPWarnings();
        return false;
    }

    public bool OnPlayerAtkChange(EventArgs args)
    {
        SetNumber(playerAtk, args.Int(1));
        return false;
    }

    public bool OnPlayerDefChange(EventArgs args)
    {
        SetNumber(playerDef, args.Int(1));
        return false;
    }

    public bool OnPlayerCoinChange(EventArgs args)
    {
        // The event and the chart order their values differently: the new total is argument 1 of
        // the event but the first parameter of Change.
        playerCoin?.Change(args.Int(1), args.Int(0));
        return false;
    }

    public bool OnPlayerLightChange(EventArgs args)
    {
        // The change comes first and the resulting light second. TorchState needs both, because
        // the light before the change decides whether the torch is being lit or merely fed.
        int change = args.Int(0);
        int light = args.Int(1);
        lightSlider?.SetValue(light);
        lightAnim?.Play(TorchState(change, light));
        RefreshLightAndHPWarnings();
        return false;
    }

    /// <summary>The torch's state for a change of light ending at <paramref name="light"/>.</summary>
    public static string TorchState(int change, int light)
    {
        if (change <= 0)
        {
            // A change of zero counts as a loss. A change of -3 ending at 0 gives "torch_down";
            // the same change ending at 5 gives "torch_dec".
            return light <= 0 ? "torch_down" : "torch_dec";
        }

        // Subtracting the change recovers the light there was before: +4 ending at 4 started from
        // 0, so the torch catches fire with "torch_burn", while +4 ending at 9 started from 5 and
        // gives "torch_inc".
        return light - change <= 0 ? "torch_burn" : "torch_inc";
    }

    /// <summary>
    /// Compares the light itself with the limit, the limit included, whereas HPWarningOn compares a
    /// share of the maximum. Without a slider there is no warning.
    /// </summary>
    public bool LightWarningOn => lightSlider != null && GameConstant.lightWarningValue >= lightSlider.Value;

    public bool HPWarningOn
    {
        get
        {
            if (hpSlider == null)
            {
                return false;
            }

            float max = hpSlider.slider != null ? hpSlider.slider.MaxValue : 0f;
            // The share of HP left, so 10 of 40 gives 0.25. A maximum of 0 or a missing inner
            // slider counts as a share of 0, which avoids dividing by zero.
            float fraction = max > 0f ? hpSlider.Value / max : 0f;
            return GameConstant.hpWarningValue >= fraction;
        }
    }

    /// <summary>
    /// Sends the same two results to the animator and to the signs beside the bars. Call it after
    /// any change to a slider's value or maximum, since nothing here watches the sliders.
    /// </summary>
    public void RefreshLightAndHPWarnings()
    {
        bool light = LightWarningOn;
        bool hp = HPWarningOn;
        if (_warningAnimator != null)
        {
            _warningAnimator.SetBool(LightWarning, light);
            _warningAnimator.SetBool(HPWarning, hp);
        }

        lightWarningSign?.SetActive(light);
        hpWarningSign?.SetActive(hp);
    }

    // ---- The bag ----

    public bool OnPickupItem(EventArgs args)
    {
        // Argument 0 is the bag cell. A cell without a slot on screen is ignored, and then no
        // flight is started either.
        var slot = SlotOf(args.Int(0));
        if (slot != null)
        {
            var screen = HudLinks.WorldToScreen(HudLinks.CurrentTilePosition());
            // Turns the hero's tile into the canvas point where the item's flight begins. Screen x
            // runs from -1 to 1, so 0.5 on a canvas 1000 units wide becomes (0.25 + 0.5) * 1000 =
            // 750. The widget passed in serves to find the canvas size.
            var start = HudSpace.ScreenToCanvas(screen, animParent ?? RectTransform.Of(GameObject));
            slot.GetItem(args.Int(1), 1, args.Int(2), start);
        }

        return false;
    }

    public bool OnDropItem(EventArgs args)
    {
        SlotOf(args.Int(0))?.LoseItem(args.Int(1), 1, args.Int(2));
        return false;
    }

    /// <summary>
    /// Answers null for a cell outside the bag row, including negative ones.
    /// </summary>
    private UIInventorySlot SlotOf(int cell) => cell >= 0 && cell < playerInventory.Length ? playerInventory[cell] : null;

    // ---- Gear ----

    public bool OnEquipped(EventArgs args)
    {
        int slot = args.Int(0);
        int id = args.Int(1);
        // An id of -1 means that the slot was emptied. The arguments can be passed on as they are
        // because OnUnequipped reads just the slot, which is argument 0 in both events.
        if (id == -1)
        {
            return OnUnequipped(args);
        }

        var info = DataManager.Instance?.GetData<EquipmentInfo>(id);
        var icon = At(equipments, slot);
        if (icon != null)
        {
            // An id with no record still turns the icon on, but without a sprite.
            icon.Sprite = info == null ? null : HudLinks.ToSprite(AssetBundleLoader.GetEquipmentIcon(info.icon));
            icon.GameObject.SetActive(true);
        }

        var chart = At(equipmentDurability, slot);
        if (chart != null)
        {
            chart.GameObject.SetActive(true);
            // The chart starts from the durability in the item's record; later wear arrives
            // through OnDurability.
            chart.Change(info?.durability ?? 0, 0);
        }

        // Worn gear takes the place of the suit's model, which OnUnequipped shows again.
        At(defaultEquipments, slot)?.SetActive(false);
        RefreshPlayerAttribute();
        return false;
    }

    /// <summary>
    /// Undoes what OnEquipped does: clears and hides the icon, hides the chart, brings the suit's
    /// model back and rereads the hero's values. OnEquipped also calls it for an id of -1.
    /// </summary>
    public bool OnUnequipped(EventArgs args)
    {
        int slot = args.Int(0);
        var icon = At(equipments, slot);
        if (icon != null)
        {
            icon.Sprite = null;
            icon.GameObject.SetActive(false);
        }

        At(equipmentDurability, slot)?.GameObject.SetActive(false);
        At(defaultEquipments, slot)?.SetActive(true);
        RefreshPlayerAttribute();
        return false;
    }

    public bool OnDurability(EventArgs args)
    {
        // Argument 2 goes in as the chart's value and argument 1 as its second parameter, so the
        // order is reversed on purpose of Change's signature.
        At(equipmentDurability, args.Int(0))?.Change(args.Int(2), args.Int(1));
        return false;
    }

    // ---- Buffs ----

    public bool OnAddLevelBuff(EventArgs args)
    {
        // The event names the buff by id; its record supplies the type that selects the marker,
        // along with the text, sound and effect. An unknown id is ignored.
        var info = DataManager.Instance?.GetData<LevelBuffInfo>(args.Int(0));
        if (info != null)
        {
            Announce(info.type, args.Int(1), info.buffname, info.sfx, info.effect);
        }

        return false;
    }

    public bool OnAddBattleBuff(EventArgs args)
    {
        var info = DataManager.Instance?.GetData<BattleBuffInfo>(args.Int(0));
        if (info != null)
        {
            // A battle buff is raised with its id only; it then stands at one.
            int count = args.IntLen() > 1 ? args.Int(1) : 1;
            Announce(info.type, count, info.buffname, info.sfx, info.effect);
        }

        return false;
    }

    public bool OnRemoveLevelBuff(EventArgs args)
    {
        var info = DataManager.Instance?.GetData<LevelBuffInfo>(args.Int(0));
        if (info != null)
        {
            AnnounceGone(info.type, info.buffname);
        }

        return false;
    }

    public bool OnRemoveBattleBuff(EventArgs args)
    {
        var info = DataManager.Instance?.GetData<BattleBuffInfo>(args.Int(0));
        if (info != null)
        {
            AnnounceGone(info.type, info.buffname);
        }

        return false;
    }

    /// <summary>
    /// Rebuilds the level markers: clearing them first removes buffs that have ended, then the
    /// running ones get their Cost as the count. The passing zero does not disturb a marker's
    /// blink, since a count above its limit makes it steady again and a low one keeps the running
    /// phase.
    /// </summary>
    public bool OnLevelBuff(EventArgs args)
    {
        foreach (var type in __levelBuffTypes)
        {
            Marker(type)?.SetCount(0);
        }

        foreach (var buff in Level?.LevelBuffs ?? Array.Empty<LevelBuff>())
        {
            Marker(buff.Info?.type)?.SetCount(buff.Cost);
        }

        return false;
    }

    /// <summary>
    /// Works as OnLevelBuff does, but on the battle markers and with ids and counts from
    /// HudLinks.BattleBuffs. It leaves the level markers alone.
    /// </summary>
    public bool OnBattleBuff(EventArgs args)
    {
        foreach (var type in __battleBuffTypes)
        {
            Marker(type)?.SetCount(0);
        }

        foreach (var (id, count) in HudLinks.BattleBuffs())
        {
            var info = DataManager.Instance?.GetData<BattleBuffInfo>(id);
            Marker(info?.type)?.SetCount(count);
        }

        // Battle buffs include attack and defence changes, so the hero's numbers are read again
        // along with the markers.
        RefreshPlayerAttribute();
        return false;
    }

    /// <summary>
    /// Answers null for a null type, an unknown type or an unset marker. Such a buff is still
    /// announced, just without an icon.
    /// </summary>
    private UIBuffDisplay Marker(string type) => type != null && _buffDict.TryGetValue(type, out var m) ? m : null;

    private void Announce(string type, int count, string buffname, string sfx, string effect)
    {
        var marker = Marker(type);
        marker?.SetCount(count);
        // The palette's tag opens a colour that the literal at the end closes, so the two must
        // stay together. A buff without a name looks up the empty key.
        buffEffectUI?.Play(null, marker?.Sprite, OptionsPalette.GainTag + "+" + L10n.Table[buffname ?? ""] + "</color>", "");
        if (!string.IsNullOrEmpty(sfx))
        {
            HudLinks.PlaySfx(sfx);
        }

        PlayEffect(effect);
    }

    /// <summary>
    /// The counterpart of Announce: it sets the marker to 0, which hides it, and shows the name
    /// with a minus, without a sound or an effect.
    /// </summary>
    private void AnnounceGone(string type, string buffname)
    {
        var marker = Marker(type);
        marker?.SetCount(0);
        buffEffectUI?.Play(null, marker?.Sprite, OptionsPalette.LossTag + "-" + L10n.Table[buffname ?? ""] + "</color>", "");
    }

    /// <summary>
    /// Does nothing for a blank name, a name missing from playerEffects or an entry without a
    /// widget, so callers can pass a record's effect field unchecked.
    /// </summary>
    private void PlayEffect(string name)
    {
        if (!string.IsNullOrEmpty(name) && _effectDict.TryGetValue(name, out var fx) && fx != null)
        {
            fx.Play();
        }
    }

    public bool OnBattleAnimation(EventArgs args)
    {
        // Argument 0 names the hero's animation and argument 3 the screen effect. They are
        // independent: either may be blank while the other plays.
        string anim = args.Str(0);
        if (!string.IsNullOrEmpty(anim))
        {
            playerAnim?.Play(anim);
        }

        PlayEffect(args.Str(3));
        return false;
    }

    // ---- Floor and task ----

    public bool OnEnterFloor(EventArgs args)
    {
        ShowFloor();
        return false;
    }

    private void ShowFloor()
    {
        var level = Level;
        int real = level?.GetRealLevel() ?? 0;
        var task = HudLinks.CurrentTask();
        if (levelName != null)
        {
            if (level?.Quest != null && task != null)
            {
                // On a quest the caption shows progress toward the task's depth, such as "3/10";
                // otherwise SetText receives the bare floor number.
                levelName.SetText(real.ToString(CultureInfo.InvariantCulture) + "/" + task.levelDepth.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                levelName.SetText(real);
            }
        }
    }

    public void InitTaskTasks()
    {
        bool task = Level?.Quest != null;
        // A 16:9 screen (1.78) counts as wide and a 4:3 one (1.33) does not; exactly 1.6 falls on
        // the narrow side. The ratio is read when this method runs, so a later resize does not
        // swap the layouts by itself.
        bool wide = HudLinks.Aspect() > 1.6f;
        for (int i = 0; i < taskObj.Length; i++)
        {
            // Without a quest every layout is switched off.
            taskObj[i]?.SetActive(task && (i == 0 ? wide : !wide));
        }

        if (task)
        {
            ShowTaskProgress();
        }
    }

    /// <summary>
    /// Writes to all the layouts, hidden ones included, so it need not know which one InitTaskTasks
    /// chose. It needs both the quest, for the count so far, and the task record, for the target.
    /// </summary>
    public void ShowTaskProgress()
    {
        var quest = Level?.Quest;
        var task = HudLinks.CurrentTask();
        if (quest == null || task == null)
        {
            return;
        }

        for (int i = 0; i < taskImage.Length; i++)
        {
            Texture2D tex = null;
            switch (task.targetType)
            {
                case TasksType.ItemTask:
                    tex = HudLinks.ItemIcon(task.targetImage);
                    break;
                case TasksType.EventTask:
                case TasksType.MonsterTask:
                    tex = HudLinks.EventIcon(task.targetImage);
                    break;
                default:
                    // The picture stays null for an unknown task type, yet the count below is
                    // still written. The message is logged once per image, as the switch sits
                    // inside the loop.
                    Log.Error(TaskParmWrong);
                    break;
            }

            if (taskImage[i] != null)
            {
                taskImage[i].Sprite = HudLinks.ToSprite(tex);
            }

            // Labels are matched to images by index; an image with no label keeps its picture and
            // shows no count.
            var label = At(taskCount, i);
            if (label != null)
            {
                label.Text = quest.Count.ToString(CultureInfo.InvariantCulture) + "/" + task.targetCount.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public bool RefreshTasksCount(EventArgs args)
    {
        ShowTaskProgress();
        return false;
    }

    // ---- Leaving ----

    public bool OnGameOver(EventArgs args)
    {
        // A repeated event does not stack a second result screen while the first still exists;
        // once that one is destroyed, a new one may open.
        if (_resultUI != null && !_resultUI.IsDestroyed)
        {
            return false;
        }

        _resultUI = HudLinks.DisplayUI(Level?.Quest != null ? "taskresult" : "dead");
        return false;
    }

    public bool OnEscapeKey(EventArgs args)
    {
        // An open item detail takes the key first, so a second press is needed to reach the quit
        // dialog. Among the event handlers here, this is the one that returns true.
        if (itemDetail != null && itemDetail.Showing)
        {
            itemDetail.Close();
        }
        else
        {
            HudLinks.DisplayUI("dialog_quit_now");
        }

        return true;
    }

    // ---- Target selection ----

    public bool OnSelectEnemyTarget(EventArgs args)
    {
        // Swaps the right-hand panel for the cancel panel, which also makes SelectingTarget true;
        // OnCancelSelectTarget swaps them back.
        panelCancel?.SetActive(true);
        panelRight?.SetActive(false);
        return false;
    }

    public bool OnCancelSelectTarget(EventArgs args)
    {
        panelCancel?.SetActive(false);
        panelRight?.SetActive(true);
        return false;
    }

    /// <summary>A tap on nothing: ends the choice of a target.</summary>
    public void OnClickCancelProp() => GameEventDispatcher.Instance?.Call(EventNames.ClickCard, new EventArgs3Int(0, 0, 0));

    // ---- Card detail ----

    public bool OnDisplayTileDetail(EventArgs args)
    {
        int x = args.Int(0);
        int y = args.Int(1);
        int card = HudLinks.TileCard(x, y);
        // Tested before the screen is opened, so a tile without a card does not bring up an empty
        // detail.
        if (card < 0)
        {
            return false;
        }

        var ui = HudLinks.DisplayUI("roomDetail");
        var detail = ui?.GetComponent<UIRoomDetail>();
        Log.Assertion(detail != null, RoomDetailMissing);
        // The check stands apart from the assertion above, so the calls below are skipped when the
        // component is missing.
        if (detail == null)
        {
            return false;
        }

        detail.SetRoomDetail(card);
        detail.SetLayout(x, y);
        detail.Begin3DTouchEffect(args.Int(2));
        return false;
    }

    // ---- Screens opened from buttons ----

    public void OpenCraft() => HudLinks.DisplayUI("craft");

    public void OpenUI(string uiname) => HudLinks.DisplayUI(uiname);

    /// <summary>
    /// Opens the hero's screen unless the last one opened here still exists, so repeated taps do
    /// not stack copies.
    /// </summary>
    public void ShowHeroDetail()
    {
        if (_characterDetailUI == null || _characterDetailUI.IsDestroyed)
        {
            _characterDetailUI = HudLinks.DisplayUI("characterDetail");
        }
    }

    public void HidHeroDetail()
    {
        if (_characterDetailUI != null && !_characterDetailUI.IsDestroyed)
        {
            HudLinks.CloseUI(_characterDetailUI);
        }

        // Forgotten even when the screen had already been destroyed elsewhere, so the next
        // ShowHeroDetail starts afresh.
        _characterDetailUI = null;
    }

    // ---- Actions ----

    /// <summary>"CraftOpened" (skill name): opens that craft list; answers the skill's index.</summary>
    public EventArgs OpenCraft(EventArgs arg, EventArgs result)
    {
        // The name must match exactly, case included: "blacksmith" gives 1. A missing argument or
        // an unknown name gives -1 and an empty answer.
        int index = Array.IndexOf(CraftNames, arg?.Str(0));
        if (index < 0)
        {
            return new EventArgs();
        }

        var list = At(craftLists, index);
        if (list != null)
        {
            list.GameObject.SetActive(true);
            list.Open((PlayerSkill)index, true);
        }

        // The index is answered even when no list widget stands at that place.
        return new EventArgs1Int(index);
    }

    /// <summary>"MCTalk" (text key): the narrator types the line out.</summary>
    public EventArgs PlayerDialog(EventArgs arg, EventArgs result)
    {
        // Activated before its animations are played further down.
        MCDialogAnim?.GameObject.SetActive(true);
        string text = L10n.Table[arg?.Str(0) ?? ""];
        // The closing animation hangs on the typewriter's callback, so the length of the text
        // decides how long the dialog stays.
        mcDialogContent?.StartPlay(text, () => MCDialogAnim?.Play("dialog_end"));
        MCDialogAnim?.Play("dialog_start");
        return new EventArgs();
    }

    // ---- Helpers ----

    private static void SetNumber(Label label, int value)
    {
        if (label != null)
        {
            // The invariant culture keeps the digits and the sign the same in every game language.
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetMax(Label label, int max)
    {
        if (label != null)
        {
            label.Text = "/" + max.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Lets handlers pass slot numbers from events straight in: a missing array or an index out of
    /// range gives null, which callers then skip.
    /// </summary>
    private static T At<T>(T[] array, int i) where T : class => array != null && i >= 0 && i < array.Length ? array[i] : null;
}
