/*
 * Ties one grid node to the game's events and to the room that pictures it. LoadResource hangs a
 * room under the node and connects its renderer; Init registers the handlers of an unblocked node,
 * and Release takes them back. A handler for a single tile first compares the coordinates in the
 * event with _x and _y, then passes the remaining arguments to the renderer. Cards are not stored
 * here but looked up through the map manager when needed. Taps go the other way: the renderer
 * calls OnClicked, which sends ClickCard with the node's place.
 */
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// One node of a floor layout: knows its grid place, listens to the game's events addressed to it and drives
/// the room's picture through its <see cref="TileRenderer"/>. Layout builders set the node fields while the
/// object is inactive; the controller registers its events when it first becomes active.
/// </summary>
public class TileController : BehaviourEx
{
    /// <summary>A loot object lying on the tile and the item it shows.</summary>
    public class LootObject
    {
        /// <summary>
        /// Null when the instantiated template holds no ITileLoot; the entry is still kept, so it
        /// counts as loot and can be removed through its instance.
        /// </summary>
        public ITileLoot loot;
        /// <summary>
        /// Acts as the key of the list: AddLoot keeps at most one entry per item id.
        /// </summary>
        public int itemid;

        /// <summary>The loot object's instance.</summary>
        public GameObject instance;
    }

    /// <summary>
    /// Stays -1 until a layout builder sets the place. Both coordinates must be right before events
    /// arrive, because handlers find their own events by them.
    /// </summary>
    public int _x = -1;
    public int _y = -1;
    /// <summary>
    /// A blocked node registers no handlers in Init, so it must be set before the node first
    /// becomes active. TilePicker also passes over blocked nodes.
    /// </summary>
    public bool _blocked;
    public string _cardGroup = "";
    public bool _entrance;

    private MapManager _manager;
    private TileRenderer _tileRenderer;
    /// <summary>
    /// Set by DisableEvents and cleared by Init. Only the battle begin, battle end, hit point and
    /// attack handlers look at it; flips, loot and pop-ups carry on.
    /// </summary>
    private bool _disabled;
    private bool _selectable = true;
    private readonly List<LootObject> _loots = new();
    private ITileTutorial[] _tutorialControllers = [];
    /// <summary>
    /// Guards against registering twice when Init runs again, and tells Release whether there is
    /// anything to unregister.
    /// </summary>
    private bool _registered;

    public bool Blocked => _blocked;

    public int X => _x;

    public int Y => _y;

    public string CardGroup => _cardGroup;

    public bool Entrance => _entrance;

    public bool Disabled => _disabled;

    public bool Selectable => _selectable;

    public TileRenderer TileRenderer => _tileRenderer;

    public MapManager Manager => _manager;

    public IReadOnlyList<LootObject> Loots => _loots;

    /// <summary>
    /// Resets the disabled and selection state on every call, but registers handlers only once
    /// until Release.
    /// </summary>
    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _disabled = false;
        SetSelectMode(true);
        if (_blocked || _registered)
        {
            return;
        }

        var events = GameEventDispatcher.Instance;
        // _registered stays false here, so a later Init can try again once a dispatcher exists.
        if (events == null)
        {
            return;
        }

        events.RegisterAll(Handlers());
        // Includes inactive children. The array is kept because Release uses its length to decide
        // whether TutorialActive was registered.
        _tutorialControllers = GameObject.GetComponentsInChildren<ITileTutorial>(true);
        if (_tutorialControllers.Length > 0)
        {
            events.Register(EventNames.TileFlipped, TutorialActive, 250);
        }

        _registered = true;
    }

    /// <summary>
    /// Mirrors Init: the tutorial handler is registered apart from the table, so it has to be
    /// unregistered apart from it too. A handler added to Handlers needs no change here.
    /// </summary>
    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (_registered && events != null)
        {
            events.UnregisterAll(Handlers());
            if (_tutorialControllers.Length > 0)
            {
                events.Unregister(EventNames.TileFlipped, TutorialActive);
            }
        }

        _registered = false;
        base.Release();
    }

    /// <summary>
    /// Builds a new array on each call. Delegates made from the same method on the same object
    /// compare equal, so the array built in Release still corresponds to the one registered in
    /// Init.
    /// </summary>
    private (string Name, Func<EventArgs, bool> Handler, int Priority)[] Handlers() =>
    [
        (EventNames.EnterFloor, DisableEvents, 200),
        (EventNames.TileFlipped, OnCardFlipped, 200),
        (EventNames.TileExplored, OnCardExplored, 250),
        (EventNames.ForceExplorTile, OnForceCardExplored, 250),
        (EventNames.BeginBattle, OnBeginBattle, 200),
        (EventNames.LeftBattle, OnLeftBattle, 200),
        (EventNames.EnemyHPChanged, OnHPChanged, 200),
        (EventNames.EnemyAtkChanged, OnAtkChanged, 200),
        (EventNames.SelectTarget, OnSelectEnemyTarget, 200),
        (EventNames.CancelSelectTarget, OnCancelSelectTarget, 200),
        (EventNames.TileNumberText, OnTileNumberInfo, 200),
        (EventNames.TileInventory, OnInventory, 200),
        (EventNames.EnemyBattleAnimation, OnBattleAnimation, 200),
        (EventNames.EnemySkillAnim, OnSkill, 200),
        (EventNames.AddLoot, OnAddLoot, 200),
        (EventNames.RemoveLoot, OnRemoveLoot, 200),
    ];

    /// <summary>Attaches a room to this node and connects its renderer.</summary>
    public void LoadResource(GameObject room, MapManager manager)
    {
        // Set even when there is no room, because IsExplorable and the card lookup depend on the
        // manager and not on the picture.
        _manager = manager;
        if (room == null)
        {
            return;
        }

        // The local position, rotation and scale are reset after parenting, so the room sits
        // exactly on the node whatever the template's own transform was.
        room.Transform.SetParent(Transform, false);
        room.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        room.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        room.Transform.LocalScale = System.Numerics.Vector3.One;
        _tileRenderer = room.GetComponentInChildren<TileRenderer>(true);
        // Connecting also puts the renderer into the list that TilePicker searches, which makes
        // the room pressable.
        _tileRenderer?.ConnectToController(this);
    }

    /// <summary>A tap on the tile: "ClickCard" with x, y and whether it may be picked as a target.</summary>
    public void OnClicked() =>
        GameEventDispatcher.Instance?.Call(EventNames.ClickCard, new EventArgs3Int(_x, _y, _selectable ? 1 : 0));

    /// <summary>
    /// The flag is kept here for OnClicked, while the renderer shows its target marker when the
    /// tile is not selectable. Init may call this before a room is attached; then only the flag
    /// changes.
    /// </summary>
    public void SetSelectMode(bool selectable)
    {
        _selectable = selectable;
        _tileRenderer?.TargetSelectMode(selectable);
    }

    /// <summary>Face up and not yet explored.</summary>
    public bool IsExplorable => _manager != null && _manager.CheckExplorable(_x, _y);

    /// <summary>
    /// For events that carry x and y as their first two integers; the others go through IsMineAt
    /// with the index of x.
    /// </summary>
    private bool IsMine(EventArgs args) => args.Int(0) == _x && args.Int(1) == _y;

    /// <summary>Coordinates of the tile-addressed events that carry them after the first integer.</summary>
    private bool IsMineAt(EventArgs args, int first) => args.Int(first) == _x && args.Int(first + 1) == _y;

    /// <summary>
    /// Looks the card up afresh on each call from the content id the manager gives for this place;
    /// null without a manager.
    /// </summary>
    private CardInfo MyCard() => _manager == null ? null : DataLookup.GetData<CardInfo>(_manager.GetTile(_x, _y));

    private static void Sfx(string key)
    {
        if (!string.IsNullOrEmpty(key))
        {
            TileHooks.PlaySfx?.Invoke(key);
        }
    }

    public bool DisableEvents(EventArgs args)
    {
        _disabled = true;
        return false;
    }

    /// <summary>
    /// Does two jobs. The turned tile, with its coordinates at integers 1 and 2, shows its card; in
    /// addition, any explorable tile that receives the event refreshes its block, since a newly
    /// revealed monster can block its neighbours.
    /// </summary>
    public bool OnCardFlipped(EventArgs args)
    {
        if (IsMineAt(args, 1))
        {
            var card = MyCard();
            if (_tileRenderer != null)
            {
                if (card != null && !string.IsNullOrEmpty(card.model))
                {
                    _tileRenderer.AddBriefModel(card.model);
                }

                // Tests the result, not the card: AddBriefModel adds nothing when no template is
                // found, and the icon then takes the model's place. A null icon hides the icon
                // quad.
                if (_tileRenderer.BriefModel == null)
                {
                    _tileRenderer.ShowCardIcon(TileHooks.CardIcon?.Invoke(card));
                }
            }

            Sfx(card?.openSfx);
            _tileRenderer?.PlayFlipAnim();
        }

        // Outside the coordinate check on purpose: after a flip at (2, 3), an explorable tile at
        // (2, 4) asks CheckBlock about its own place.
        if (IsExplorable)
        {
            _tileRenderer?.SetEnemyBlock(TileHooks.CheckBlock(_x, _y));
        }

        return false;
    }

    public bool OnCardExplored(EventArgs args)
    {
        if (IsMineAt(args, 1))
        {
            ShowExplored();
        }

        return false;
    }

    public bool OnForceCardExplored(EventArgs args)
    {
        if (IsMine(args))
        {
            ShowExplored();
        }

        return false;
    }

    private void ShowExplored()
    {
        Sfx(MyCard()?.closeSfx);
        _tileRenderer?.SetExplored();
        // Has to follow SetExplored, which switches the button off; loot still lying here needs it
        // on again so that it can be tapped.
        if (_loots.Count > 0)
        {
            _tileRenderer?.SetButtonEnabled(true);
        }
    }

    /// <summary>
    /// Integers 2 and 3 are hit points and attack. The zero change passed to BattleHP sets the
    /// badge without a pop-up.
    /// </summary>
    public bool OnBeginBattle(EventArgs args)
    {
        if (_disabled || !IsMine(args))
        {
            return false;
        }

        _tileRenderer?.BattleMode(true);
        _tileRenderer?.BattleHP(args.Int(2), 0, string.Empty);
        _tileRenderer?.BattleAtk(args.Int(3));
        return true;
    }

    /// <summary>
    /// The tile whose battle ended leaves battle mode and loses its block. Other tiles recompute
    /// theirs, as the monster behind it may be gone; one that is not explorable ends up unblocked.
    /// </summary>
    public bool OnLeftBattle(EventArgs args)
    {
        if (_disabled)
        {
            return false;
        }

        bool mine = IsMine(args);
        if (mine)
        {
            _tileRenderer?.BattleMode(false);
        }

        _tileRenderer?.SetEnemyBlock(!mine && IsExplorable && TileHooks.CheckBlock(_x, _y));
        return false;
    }

    /// <summary>
    /// Integer 2 is the new hit points and integer 3 the change. Values of -2 and -5 show 0 on the
    /// badge and a red "-5" pop-up.
    /// </summary>
    public bool OnHPChanged(EventArgs args)
    {
        if (_disabled || !IsMine(args))
        {
            return false;
        }

        _tileRenderer?.BattleHP(args.Int(2), args.Int(3), args.Str(0));
        return true;
    }

    public bool OnAtkChanged(EventArgs args)
    {
        if (_disabled || !IsMine(args))
        {
            return false;
        }

        _tileRenderer?.BattleAtk(args.Int(2));
        return true;
    }

    /// <summary>
    /// Not addressed to one tile: a node receiving it becomes selectable only if an enemy stands
    /// there, and OnClicked then reports 1 instead of 0.
    /// </summary>
    public bool OnSelectEnemyTarget(EventArgs args)
    {
        SetSelectMode(TileHooks.IsEnemyInCell(_x, _y));
        return false;
    }

    public bool OnCancelSelectTarget(EventArgs args)
    {
        SetSelectMode(true);
        return false;
    }

    /// <summary>"+n" in green for 0 and up, "-n" in red below 0.</summary>
    public static string SignedText(int value) =>
        value < 0 ? OptionsPalette.LossTag + value + "</color>" : OptionsPalette.GainTag + "+" + value + "</color>";

    /// <summary>
    /// Integer 0 indexes the renderer's sprites and integer 1 is the amount, so the coordinates
    /// start at 2. An index out of range gives a pop-up without an icon.
    /// </summary>
    public bool OnTileNumberInfo(EventArgs args)
    {
        if (!IsMineAt(args, 2))
        {
            return false;
        }

        _tileRenderer?.ImageText(args.Int(0), SignedText(args.Int(1)), args.Str(0));
        return true;
    }

    public bool OnInventory(EventArgs args)
    {
        if (!IsMineAt(args, 2))
        {
            return false;
        }

        int change = args.Int(1);
        // A change of zero shows nothing, yet the event still counts as handled by this tile.
        if (change != 0)
        {
            _tileRenderer?.TextureText(TileHooks.ItemIcon?.Invoke(args.Int(0)), SignedText(change), args.Str(0));
        }

        return true;
    }

    /// <summary>
    /// String 0 names the model's animation and string 1 the effect; the renderer skips either one
    /// when it is empty.
    /// </summary>
    public bool OnBattleAnimation(EventArgs args)
    {
        if (!IsMine(args))
        {
            return false;
        }

        _tileRenderer?.PlayAnimation(args.Str(0));
        _tileRenderer?.PlayEffect(args.Str(1));
        return true;
    }

    /// <summary>
    /// String 0 is the skill key used for the icon, string 1 the text shown beside it.
    /// </summary>
    public bool OnSkill(EventArgs args)
    {
        if (!IsMine(args))
        {
            return false;
        }

        _tileRenderer?.TextureText(TileHooks.SkillIcon?.Invoke(args.Str(0)), args.Str(1), string.Empty);
        return true;
    }

    public bool OnAddLoot(EventArgs args)
    {
        if (!IsMineAt(args, 1))
        {
            return false;
        }

        AddLoot(args.Int(0));
        _tileRenderer?.SetButtonEnabled(true);
        // Falls back to the text key itself when there is no localiser or it returns null.
        _tileRenderer?.TextureText(null, TileHooks.Localise?.Invoke(GameConstant.InventoryFullIds) ?? GameConstant.InventoryFullIds, string.Empty);
        return true;
    }

    /// <summary>Shows one loot object per item kind; an item already shown plays its pop-up again.</summary>
    public void AddLoot(int item)
    {
        foreach (var l in _loots)
        {
            if (l.itemid == item)
            {
                l.loot?.PlayAnimation();
                return;
            }
        }

        var template = TileHooks.LootTemplate?.Invoke();
        // Nothing is added to the list in this case, so a later event for the same item tries
        // again.
        if (template == null)
        {
            Log.Warn("no loot object template for item {0}", item);
            return;
        }

        var go = GameObject.Instantiate(template, Transform, false);
        var loot = go.GetComponentInChildren<ITileLoot>(true);
        loot?.SetTexture(TileHooks.ItemIcon?.Invoke(item));
        loot?.PlayAnimation();
        _loots.Add(new LootObject { loot = loot, itemid = item, instance = go });
        loot?.PlayAnimation();
    }

    /// <summary>
    /// Integer 0 is the item and the coordinates follow it. The loop stops at the first match,
    /// which is enough because AddLoot keeps one entry per item.
    /// </summary>
    public bool OnRemoveLoot(EventArgs args)
    {
        if (!IsMineAt(args, 1))
        {
            return false;
        }

        int item = args.Int(0);
        for (int i = _loots.Count - 1; i >= 0; i--)
        {
            if (_loots[i].itemid != item)
            {
                continue;
            }

            var entry = _loots[i];
            _loots.RemoveAt(i);
            // Loot that is a BehaviourEx goes through RecycleOrDestroy; for other loot, or none,
            // the instance itself is destroyed.
            if (entry.loot is BehaviourEx b)
            {
                b.RecycleOrDestroy();
            }
            else if (entry.instance != null)
            {
                GameObject.Destroy(entry.instance);
            }

            break;
        }

        // The button goes off only with the last item. Switching it off also makes the renderer
        // stop a running press check and close the card's detail.
        if (_loots.Count == 0)
        {
            _tileRenderer?.SetButtonEnabled(false);
        }

        return true;
    }

    /// <summary>
    /// Registered only when the node had tutorial steps at Init; starts all of them when this
    /// node's own card is turned.
    /// </summary>
    public bool TutorialActive(EventArgs args)
    {
        if (IsMineAt(args, 1))
        {
            foreach (var t in _tutorialControllers)
            {
                t.StartTutorial();
            }
        }

        return false;
    }
}
