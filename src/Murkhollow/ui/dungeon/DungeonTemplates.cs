/*
 * Builds the dungeon's interface as object trees and wires the finished parts into the components
 * that run them. BuildDungeon creates the root and its controller, then passes both through
 * private helpers that each add one region and fill the controller's fields; button handlers look
 * those fields up only when pressed, so a helper may refer to parts built after it. The dialogs
 * share DialogFrame, which supplies the root, dim, panel and fades. Two behaviours at the end work
 * at run time: one clears away unpooled pop-ups, the other fills the hero detail with the current
 * run's numbers.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The dungeon's screens built in code, laid out on the 1280x720 reference canvas: the HUD around the floor view
/// (top bar with portrait, hit points, light, attack, defence and coins; the bag row at the bottom; gear and
/// statistics on the left; buffs, crafting and the hero on the right), the card detail, the hero detail and the
/// dungeon's dialogs. Every builder returns its root hidden with all fields set.
/// </summary>
public static class DungeonTemplates
{
    public const string Dungeon = "dungeon";
    public const string RoomDetail = "roomDetail";
    public const string CharacterDetail = "characterDetail";
    public const string QuitNow = "dialog_quit_now";
    public const string InventoryFull = "dialog_inventory_full";
    public const string ToShop = "dialog_to_shop";
    public const string Shop = "shop";

    /// <summary>
    /// The side panels and the narrator start at TopBarHeight + 14 = 106. The bar itself begins 6
    /// below the edge and ends at 98, which leaves a gap of 8. Changing this height moves them
    /// along with the bar.
    /// </summary>
    public const float TopBarHeight = 92f;
    /// <summary>
    /// The item detail is placed at BagHeight + 16, so a taller bag pushes it up and the two stay
    /// apart.
    /// </summary>
    public const float BagHeight = 88f;
    public const float SlotSize = 66f;
    public const float SlotGap = 8f;
    /// <summary>
    /// Sets how many portrait prefabs are made and also divides the colour circle for the fallback
    /// tints, so changing it shifts the tint of the existing heroes too.
    /// </summary>
    public const int HeroCount = 8;

    /// <summary>Named full-screen effects of the HUD, and their tints.</summary>
    public static readonly (string Name, Color Tint)[] Effects =
    {
        ("hurt", new Color(0.85f, 0.05f, 0.05f)),
        ("heal", new Color(0.3f, 0.9f, 0.35f)),
        ("buff", new Color(0.95f, 0.8f, 0.35f)),
        ("debuff", new Color(0.55f, 0.2f, 0.75f)),
        ("dark", new Color(0.02f, 0.02f, 0.05f)),
    };

    /// <summary>The thirteen buff markers: type, glyph, tint and the sign that says good or bad without colour.</summary>
    public static readonly (string Type, Func<Sprite> Glyph, Color Tint, string Sign)[] Buffs =
    {
        ("Haunted", () => HudStyle.Ghost, new Color(0.7f, 0.75f, 0.95f), "-"),
        ("Fatigue", () => HudStyle.Moon, new Color(0.6f, 0.65f, 0.85f), "-"),
        ("Panic", () => HudStyle.Exclaim, new Color(0.95f, 0.55f, 0.3f), "-"),
        ("GoldDigger", () => HudStyle.Coin, HudStyle.Gold, "+"),
        ("Restore", () => HudStyle.Cross, HudStyle.Good, "+"),
        ("Leech", () => HudStyle.DropIcon, new Color(0.75f, 0.25f, 0.55f), "+"),
        ("Bleeding", () => HudStyle.DropIcon, HudStyle.Blood, "-"),
        ("HpInc", () => HudStyle.Heart, HudStyle.Good, "+"),
        ("HpDec", () => HudStyle.Heart, HudStyle.Bad, "-"),
        ("AtkInc", () => HudStyle.Sword, HudStyle.Good, "+"),
        ("AtkDec", () => HudStyle.Sword, HudStyle.Bad, "-"),
        ("DefInc", () => HudStyle.Shield, HudStyle.Good, "+"),
        ("DefDec", () => HudStyle.Shield, HudStyle.Bad, "-"),
    };

    // ---- The HUD ----

    public static GameObject BuildDungeon()
    {
        // The root is inactive from here on, so the controller can be given its fields one at a
        // time before the screen is shown.
        var root = Root(Dungeon);
        var hud = root.GameObject.AddComponent<UIDungeonController>();
        // Both templates are created once and shared: the bag slots and the buff pop-ups use the
        // first, the coin counter and the four durability counters use the second.
        var infoEffect = InfoEffectTemplate();
        var numberEffect = NumberEffectTemplate();

        // Full-screen effects lie under everything else.
        var effects = new List<UIDungeonController.PlayerEffectConfig>();
        foreach (var (name, tint) in Effects)
        {
            // The tint keeps its colour but starts at alpha 0, so the stretched image is invisible
            // until its effect plays. Its raycast target is switched off because it covers the
            // whole screen and would otherwise catch presses.
            var img = UIFactory.CreateImage("Effect_" + name, root, Vector2.Zero, HudStyle.Vignette, tint.WithAlpha(0f));
            img.RectTransform.StretchToParent();
            img.RaycastTarget = false;
            var fx = img.GameObject.AddComponent<UIPlayerEffect>();
            fx.img = img;
            effects.Add(new UIDungeonController.PlayerEffectConfig(name, fx));
        }

        hud.playerEffects = effects.ToArray();

        // BuildBag hangs each slot's flying icons on this layer, so it has to exist before the bag
        // is built. It is attached to the root again at the end, once the other parts are in
        // place.
        var animParent = RectTransform.Create("FlyingIcons", root);
        animParent.StretchToParent();

        // Each helper adds its part to the root in turn, and later parts are drawn over earlier
        // ones. The cancel panel therefore comes after the right panel, whose place it shares.
        BuildTopBar(hud, root, numberEffect);
        BuildBag(hud, root, animParent, infoEffect);
        BuildLeftPanel(hud, root, numberEffect);
        BuildRightPanel(hud, root);
        BuildCancelPanel(hud, root);
        BuildNarrator(hud, root);
        BuildItemDetail(hud, root);

        // A small anchor point 60 above the centre of the screen; buff pop-ups start from it. It
        // serves as both the list's own object and the parent of its pop-ups.
        var buffPops = RectTransform.Create("BuffPopUps", root, new Vector2(10, 10));
        buffPops.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, 60));
        var buffList = buffPops.GameObject.AddComponent<UIInfoEffectList>();
        buffList.animParent = buffPops;
        buffList.effectTemplate = infoEffect;
        hud.buffEffectUI = buffList;

        // The crafting lists a card can open, each an overlay of its own (closed by its button).
        var lists = new UICraftList[3];
        // The index is cast straight to PlayerSkill, so the position of a list in the array equals
        // the numeric value of its skill. Reordering that enum changes which list sits at which
        // index.
        for (int i = 0; i < 3; i++)
        {
            lists[i] = CraftTemplates.BuildCraftOverlay(root, (PlayerSkill)i);
        }

        hud.craftLists = lists;

        // Flying icons go over everything.
        animParent.Transform.SetParent(root, false);
        hud.animParent = animParent;
        return root.GameObject;
    }

    private static void BuildTopBar(UIDungeonController hud, RectTransform root, Prefab numberEffect)
    {
        var bar = HudStyle.Frame("TopBar", root, Vector2.Zero, HudStyle.Panel);
        var rt = bar.RectTransform;
        // The anchors span the full width, so SizeDelta.X is a difference from the parent and not
        // a width: -16 leaves 8 free on either side, or 1264 on a canvas 1280 wide. With the pivot
        // at the top, the bar hangs down from y = -6.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-16, TopBarHeight);
        rt.AnchoredPosition = new Vector2(0, -6);

        // Portrait: a gold ring with the hero inside; taps open the hero detail.
        var ring = HudStyle.Icon("PortraitRing", bar.Transform, HudStyle.Ring, 80, HudStyle.Gold);
        HudStyle.TopLeft(ring, 10, 6);
        // The picture is 70 wide inside a ring of 80, so the ring's rim stays visible around it.
        // This round image is also the button's target, and the hero prefab is later placed under
        // it through heroPotraitRoot.
        var portraitRoot = UIFactory.CreateImage("Portrait", ring.Transform, new Vector2(70, 70), HudStyle.Round, new Color(0.1f, 0.08f, 0.07f, 1f));
        portraitRoot.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
        var portraitButton = portraitRoot.GameObject.AddComponent<Button>();
        portraitButton.TargetGraphic = portraitRoot;
        portraitButton.OnClick.AddListener(() => hud.ShowHeroDetail());
        hud.heroPotraitRoot = portraitRoot.Transform;
        hud.playerAnim = HudAnimations.AddPortrait(ring.GameObject);
        // The array index is the hero number, because HeroPortrait receives the same number for
        // its data lookup. These are prefabs, so making the array does not yet create the
        // portraits.
        hud.heroPortraits = Enumerable.Range(0, HeroCount).Select(HeroPortrait).ToArray();

        // Warnings: "!" beside a bar while it is low, pulsing.
        var warnings = RectTransform.Create("Warnings", bar.Transform);
        warnings.StretchToParent();

        // x is a running left edge for the bar's contents. From 104 the stat bars end at 104 + 40
        // + 250 = 394 and the warning signs take 400 to 430. Adding 336 puts attack at 440, then
        // steps of 112 put defence at 552 and coins at 664.
        float x = 104;
        var hp = StatBar(bar.Transform, "HP", HudStyle.Heart, HudStyle.Blood, new Color(0.78f, 0.16f, 0.14f), x, 10);
        hud.hpSlider = hp.Anim;
        hud.hpMaxLabel = hp.Max;
        var light = StatBar(bar.Transform, "Light", HudStyle.Flame, HudStyle.Torch, new Color(0.95f, 0.6f, 0.15f), x, 50);
        hud.lightSlider = light.Anim;
        hud.lightMaxLabel = light.Max;
        hud.lightAnim = HudAnimations.AddTorch(light.Icon.GameObject);
        hud.hpWarningSign = WarningSign(warnings, "HPWarn", x + 296, 10);
        hud.lightWarningSign = WarningSign(warnings, "LightWarn", x + 296, 50);
        // The animation is given the signs by object name, so these strings must match the names
        // passed to WarningSign just above.
        hud._warningAnimator = HudAnimations.AddWarnings(warnings.GameObject, "LightWarn", "HPWarn");

        x += 336;
        hud.playerAtk = Number(bar.Transform, "Attack", HudStyle.Sword, HudStyle.Steel, x);
        x += 112;
        hud.playerDef = Number(bar.Transform, "Defence", HudStyle.Shield, HudStyle.Steel, x);
        x += 112;
        // Coins get a width of 96 instead of the default 60, since their count can grow longer
        // than attack or defence.
        var coinLabel = Number(bar.Transform, "Coins", HudStyle.Coin, HudStyle.Gold, x, 96);
        var coins = coinLabel.GameObject.AddComponent<UINumberChart>();
        coins.output = coinLabel;
        coins.numberTemplate = numberEffect;
        // Number returns only the label, so its holder is reached through the parent. Change
        // numbers are then placed beside the coin counter and move with it.
        coins.animParent = RectTransform.Of(coinLabel.Transform.Parent.GameObject);
        hud.playerCoin = coins;

        // Floor caption and the task box on the right of the bar.
        var (floor, floorComp) = HudStyle.LocalText("Floor", bar.Transform, "hud_floor", 30, HudStyle.Gold, TextAnchor.MiddleRight, true);
        var frt = floor.RectTransform;
        frt.AnchorMin = new Vector2(1, 0.5f);
        frt.AnchorMax = new Vector2(1, 0.5f);
        frt.Pivot = new Vector2(1, 0.5f);
        frt.SizeDelta = new Vector2(170, 44);
        frt.AnchoredPosition = new Vector2(-118, 14);
        floorComp.SetText("1");
        hud.levelName = floorComp;

        // This button only opens the confirmation dialog; leaving the dungeon is decided there.
        var quit = HudStyle.TextButton("Leave", bar.Transform, "hud_leave", new Vector2(92, 52), () => hud.OpenUI(QuitNow), false);
        quit.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-14, 0));

        var wide = TaskBox(bar.Transform, "TaskWide", new Vector2(200, 34), new Vector2(-118, -22));
        var narrow = TaskBox(root, "TaskNarrow", new Vector2(150, 34), Vector2.Zero);
        // On narrower screens the box sits in the bottom-right corner, beside the bag.
        narrow.Box.RectTransform.AnchorTo(TextAnchor.LowerRight, new Vector2(-8, 30));
        // The three arrays run in parallel: index 0 is the wide box and index 1 the narrow one.
        // Keep the same order in all of them, or an icon and a count would go to different boxes.
        // Both boxes start hidden.
        hud.taskObj = new[] { wide.Box.GameObject, narrow.Box.GameObject };
        hud.taskImage = new[] { wide.Icon, narrow.Icon };
        hud.taskCount = new[] { wide.Count, narrow.Count };
    }

    /// <summary>
    /// Makes an icon with a slider bar beside it and returns the parts the controller needs. The
    /// icon goes back separately because the light bar's flame gets its own animation. The maximum
    /// is a label of its own, so it can change without touching the animated value.
    /// </summary>
    private static (UISliderAnimation Anim, Image Icon, Label Max) StatBar(Transform parent, string name, Sprite glyph, Color iconTint, Color fillTint, float x, float y)
    {
        var icon = HudStyle.Icon(name + "Icon", parent, glyph, 32, iconTint);
        HudStyle.TopLeft(icon, x, y);
        var track = HudStyle.Frame(name + "Bar", parent, new Vector2(250, 26), HudStyle.Bar, new Color(0.16f, 0.12f, 0.1f, 0.95f));
        HudStyle.TopLeft(track, x + 40, y + 3);
        var fill = HudStyle.Frame("Fill", track.Transform, Vector2.Zero, HudStyle.Bar, fillTint);
        fill.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // The slider is used only as a gauge: the player cannot drag it, and whole numbers keep it
        // in step with integer points. The range 0 to 1 is just a starting range.
        slider.Interactable = false;
        slider.WholeNumbers = true;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        // "value/max" across the middle of the bar: the value ends at the centre, the maximum starts there.
        var value = HudStyle.Text("Value", track.Transform, "0", 20, HudStyle.Parchment, TextAnchor.MiddleRight);
        value.RectTransform.StretchToParent(0, 125, 0, 0);
        var max = HudStyle.Text("Max", track.Transform, "", 20, HudStyle.TextDim, TextAnchor.MiddleLeft);
        max.RectTransform.StretchToParent(125, 0, 0, 0);
        var anim = track.GameObject.AddComponent<UISliderAnimation>();
        anim.slider = slider;
        anim.label = value;
        anim.updateTime = 0.06f;
        return (anim, icon, max);
    }

    private static GameObject WarningSign(Transform parent, string name, float x, float y)
    {
        var sign = HudStyle.Icon(name, parent, HudStyle.Exclaim, 30, HudStyle.Bad);
        HudStyle.TopLeft(sign, x, y + 1);
        // The pivot moves to the middle so that the pulse works around the sign's centre. Moving
        // the pivot would shift the sign, so its position is set again: half of 30 is 15, giving x
        // + 15 and y + 1 + 15 = y + 16. For hit points that is (415, -26).
        sign.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        sign.RectTransform.AnchoredPosition = new Vector2(x + 15, -(y + 16));
        sign.GameObject.SetActive(false);
        return sign.GameObject;
    }

    private static Label Number(Transform parent, string name, Sprite glyph, Color tint, float x, float width = 60)
    {
        // The holder is 44 + width wide: 104 by default, which leaves 8 before the next one at the
        // caller's step of 112.
        var holder = RectTransform.Create(name, parent, new Vector2(44 + width, 60));
        HudStyle.TopLeft(holder, x, 16);
        var icon = HudStyle.Icon("Icon", holder, glyph, 38, tint);
        icon.RectTransform.AnchorTo(TextAnchor.MiddleLeft);
        var label = HudStyle.Text("Value", holder, "0", 32, HudStyle.Parchment, TextAnchor.MiddleLeft);
        label.RectTransform.StretchToParent(46, 0, 0, 0);
        // Best fit shrinks the digits from 32 down to 16 at the lowest, so a long number stays
        // inside the holder.
        label.ResizeTextForBestFit = true;
        label.ResizeTextMaxSize = 32;
        label.ResizeTextMinSize = 16;
        return label;
    }

    private static (Image Box, Image Icon, Label Count) TaskBox(Transform parent, string name, Vector2 size, Vector2 offset)
    {
        var box = HudStyle.Frame(name, parent, size, HudStyle.PanelSoft);
        var rt = box.RectTransform;
        rt.AnchorMin = new Vector2(1, 0.5f);
        rt.AnchorMax = new Vector2(1, 0.5f);
        rt.Pivot = new Vector2(1, 0.5f);
        rt.AnchoredPosition = offset;
        // The icon has no sprite yet, because the target depends on the task; the controller
        // receives the image and the count label through its arrays. The box stays hidden until
        // there is something to show.
        var icon = HudStyle.Icon("Target", box.Transform, null, size.Y - 6, Color.White);
        icon.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(6, 0));
        var (caption, _) = HudStyle.LocalText("Caption", box.Transform, "hud_task", 18, HudStyle.TextDim, TextAnchor.MiddleLeft);
        // Insets follow the size of the box. At 200 by 34 the caption runs from 38 to 110 and the
        // count from 100 to 190; the ten units they share do no harm in practice, as the caption
        // is aligned left and the count right.
        caption.RectTransform.StretchToParent(size.Y + 4, size.X * 0.45f, 2, 2);
        var count = HudStyle.Text("Count", box.Transform, "0/0", 20, HudStyle.Parchment, TextAnchor.MiddleRight);
        count.RectTransform.StretchToParent(size.X * 0.5f, 10, 2, 2);
        box.GameObject.SetActive(false);
        return (box, icon, count);
    }

    /// <summary>
    /// Describes a prefab for one hero. The body runs when the prefab needs its object, so the
    /// hero's data and art are looked up then, not while the top bar is being laid out.
    /// </summary>
    private static Prefab HeroPortrait(int hero) => new("hero_portrait_" + hero, () =>
    {
        var go = new GameObject("HeroPortrait");
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        rt.StretchToParent(4, 4, 4, 4);
        // The cast avoids integer division, which would give 0 for each hero below HeroCount. The
        // fraction is then turned into an angle: hero 2 gives 0.25, so the cosine is about 0 and
        // the sine about 1, for a tint near (0.5, 0.6, 1). Only 35 per cent of it is mixed into
        // the parchment colour.
        float hue = hero / (float)HeroCount;
        var tint = Color.Lerp(HudStyle.Parchment, new Color(0.5f + 0.5f * MathF.Cos(hue * 6.28f), 0.6f, 0.5f + 0.5f * MathF.Sin(hue * 6.28f)), 0.35f);
        var img = go.AddComponent<Image>();
        // A missing data manager or hero record passes null as the name. When no art comes back,
        // the hood is shown in the hero's tint; real art is drawn in white so that its own colours
        // are kept.
        var art = HudStyle.HeroPortrait(DataManager.Instance?.GetData<HeroInfo>(hero)?.name);
        img.Sprite = art ?? HudStyle.Hood;
        img.PreserveAspect = true;
        img.Color = art != null ? Color.White : tint;
        img.RaycastTarget = false;
        return go;
    });

    private static void BuildBag(UIDungeonController hud, RectTransform root, RectTransform animParent, Prefab infoEffect)
    {
        int count = GameConstant.InventoryCapacity;
        // The width holds all slots, the gaps between them and a margin of 12 at both ends. With
        // ten slots, for example, it is 660 + 72 + 24 = 756; the last slot starts at 12 + 9 * 74 =
        // 678 and ends at 744.
        float width = count * SlotSize + (count - 1) * SlotGap + 24;
        var bag = HudStyle.Frame("Bag", root, new Vector2(width, BagHeight), HudStyle.Panel);
        bag.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 6));

        // One shared end point, a little below the centre of the screen, towards which the lost
        // items of all slots fly.
        var lostEnd = RectTransform.Create("LostItemsGo", root, new Vector2(10, 10));
        lostEnd.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, -40));

        var slots = new UIInventorySlot[count];
        for (int i = 0; i < count; i++)
        {
            // The copy matters: a for loop has a single variable that its lambdas share, so
            // without it each button would report the value left after the loop, which is count.
            int cell = i;
            var frame = HudStyle.Frame("Slot" + i, bag.Transform, new Vector2(SlotSize, SlotSize), HudStyle.Slot);
            frame.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(12 + i * (SlotSize + SlotGap), 0));
            var button = frame.GameObject.AddComponent<Button>();
            button.TargetGraphic = frame;
            // The item detail is built after the bag, so the field is read at the moment of the
            // press. The null check makes an early press do nothing.
            button.OnClick.AddListener(() => hud.itemDetail?.ShowItemDetail(cell));

            var icon = HudStyle.Icon("Icon", frame.Transform, null, SlotSize - 12, Color.White);
            icon.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
            // An empty slot shows only its frame; icon and count are hidden until the slot has an
            // item.
            icon.GameObject.SetActive(false);
            var cnt = HudStyle.Text("Count", frame.Transform, "", 18, HudStyle.Parchment, TextAnchor.LowerRight);
            cnt.RectTransform.StretchToParent(2, 5, 2, 2);
            cnt.GameObject.SetActive(false);

            var slot = frame.GameObject.AddComponent<UIInventorySlot>();
            slot.inventorySlot = cell;
            slot.icon = icon;
            slot.cnt = cnt;
            slot.loseItemEnd = lostEnd;
            slot.sprites = PopUpIcons();
            // Each slot carries two separate animations with an image each, so a gain and a loss
            // in the same slot can run without sharing an icon.
            slot.getItemEffect = FlyingIcon(frame.GameObject, animParent, "Gain" + i);
            slot.loseItemEffect = FlyingIcon(frame.GameObject, animParent, "Loss" + i);

            var pops = RectTransform.Create("PopUps", frame.Transform, new Vector2(10, 10));
            pops.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, 10));
            var list = frame.GameObject.AddComponent<UIInfoEffectList>();
            list.animParent = pops;
            list.effectTemplate = infoEffect;
            slot.effectList = list;
            slots[i] = slot;
        }

        hud.playerInventory = slots;
    }

    /// <summary>The pop-up icons by image index: hit points, defence, attack, coin, light.</summary>
    public static Sprite[] PopUpIcons() => Enumerable.Range(0, HudStyle.PopUpIconNames.Length).Select(HudStyle.PopUpIcon).ToArray();

    private static UIInventoryItemAnim FlyingIcon(GameObject owner, RectTransform animParent, string name)
    {
        // The image lives on the flying layer while the component that moves it sits on the slot.
        // The icon can thus leave the slot's frame and cross the screen above the other parts, yet
        // still belong to its slot.
        var fly = HudStyle.Icon(name, animParent, null, SlotSize - 10, Color.White);
        fly.GameObject.SetActive(false);
        var anim = owner.AddComponent<UIInventoryItemAnim>();
        anim._transform = fly.RectTransform;
        anim._icon = fly;
        anim._duration = 0.45f;
        return anim;
    }

    private static void BuildLeftPanel(UIDungeonController hud, RectTransform root, Prefab numberEffect)
    {
        var panel = HudStyle.Frame("Gear", root, new Vector2(168, 420), HudStyle.PanelSoft);
        panel.RectTransform.AnchorTo(TextAnchor.UpperLeft, new Vector2(8, -TopBarHeight - 14));
        var (title, _) = HudStyle.LocalText("Title", panel.Transform, "hud_gear", 22, HudStyle.Gold);
        HudStyle.TopLeft(title, 10, 8, new Vector2(148, 28));

        var icons = new Image[4];
        var charts = new UINumberChart[4];
        var parents = new Transform[4];
        string[] slotKeys = { "hud_slot_main_hand", "hud_slot_off_hand", "hud_slot_armor", "hud_slot_trinket" };
        for (int i = 0; i < 4; i++)
        {
            // Lays four slots out two by two: the remainder gives the column and the integer
            // division the row. Slot 3 lands at 12 + 76 = 88 and 42 + 96 = 138. A row of 96 holds
            // the frame of 68, a gap of 2, the durability line of 22 and 4 to spare.
            float sx = 12 + (i % 2) * 76;
            float sy = 42 + (i / 2) * 96;
            var frame = HudStyle.Frame("Equip" + i, panel.Transform, new Vector2(68, 68), HudStyle.Slot);
            HudStyle.TopLeft(frame, sx, sy);
            // The slot's name has a container of its own, handed over in equipmentParents, so it
            // can be switched separately from the item's icon in the same frame.
            var look = RectTransform.Create("DefaultLook", frame.Transform);
            look.StretchToParent(3, 3, 8, 8);
            var (slotName, _) = HudStyle.LocalText("SlotName", look, slotKeys[i], 13, HudStyle.TextDim);
            slotName.ResizeTextMinSize = 8;
            slotName.HorizontalOverflow = HorizontalWrapMode.Overflow;
            parents[i] = look.Transform;
            var icon = HudStyle.Icon("Icon", frame.Transform, null, 56, Color.White);
            icon.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
            icon.GameObject.SetActive(false);
            icons[i] = icon;

            var durability = RectTransform.Create("Durability", panel.Transform, new Vector2(68, 22));
            HudStyle.TopLeft(durability, sx, sy + 70);
            var shield = HudStyle.Icon("Icon", durability, HudStyle.Shield, 16, HudStyle.TextDim);
            shield.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(6, 0));
            var value = HudStyle.Text("Value", durability, "0", 18, HudStyle.Parchment, TextAnchor.MiddleLeft);
            value.RectTransform.StretchToParent(26, 0, 0, 0);
            var chart = durability.GameObject.AddComponent<UINumberChart>();
            chart.output = value;
            chart.numberTemplate = numberEffect;
            chart.animParent = durability;
            // Durability makes sense only for a worn item, so the counter starts hidden; the
            // controller gets it by the same index as the icon.
            durability.GameObject.SetActive(false);
            charts[i] = chart;
        }

        hud.equipments = icons;
        hud.equipmentDurability = charts;
        hud.equipmentParents = parents;

        // Statistics and skills below the gear.
        (string key, Action<Label> set)[] stats =
        {
            ("hud_strength", l => hud.playerStrength = l),
            ("hud_endurance", l => hud.playerEndurance = l),
            ("hud_agile", l => hud.playerAgile = l),
            ("hud_luck", l => hud.playerLuck = l),
            ("hud_alchemy", l => hud.alchemy = l),
            ("hud_blacksmith", l => hud.blacksmith = l),
            ("hud_survival", l => hud.survival = l),
        };
        // The controller has a separate field for each figure, so each table entry brings a setter
        // that stores its label in the right one. Adding a figure takes only a new entry, as long
        // as the panel has room.
        for (int i = 0; i < stats.Length; i++)
        {
            // Rows are 25 apart, with 6 more before the skills: row 3 is at 313 and row 4 at 344.
            // The last starts at 394 and ends at 418, just inside the panel's 420, so another row
            // needs a taller panel.
            float y = 238 + i * 25 + (i >= 4 ? 6 : 0);
            var (name, _) = HudStyle.LocalText("Stat" + i, panel.Transform, stats[i].key, 18, HudStyle.TextDim, TextAnchor.MiddleLeft);
            HudStyle.TopLeft(name, 14, y, new Vector2(108, 24));
            var value = HudStyle.Text("StatValue" + i, panel.Transform, "0", 19, HudStyle.Parchment, TextAnchor.MiddleRight);
            HudStyle.TopLeft(value, 120, y, new Vector2(36, 24));
            stats[i].set(value);
        }
    }

    private static void BuildRightPanel(UIDungeonController hud, RectTransform root)
    {
        var panel = HudStyle.Frame("PanelRight", root, new Vector2(168, 420), HudStyle.PanelSoft);
        panel.RectTransform.AnchorTo(TextAnchor.UpperRight, new Vector2(-8, -TopBarHeight - 14));
        hud.panelRight = panel.GameObject;
        var (title, _) = HudStyle.LocalText("Title", panel.Transform, "hud_buffs", 22, HudStyle.Gold);
        HudStyle.TopLeft(title, 10, 8, new Vector2(148, 28));

        // Markers that are on pack to the front of the grid; the rest are hidden.
        var gridRoot = RectTransform.Create("BuffGrid", panel.Transform, new Vector2(152, 200));
        HudStyle.TopLeft(gridRoot, 8, 42);
        // Four columns fill the width exactly: 4 * 34 + 3 * 4 + 2 + 2 = 152. Thirteen markers make
        // four rows, 158 high, which fits in the 200 available even when all of them are on.
        var grid = gridRoot.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(34, 34);
        grid.Spacing = new Vector2(4, 6);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.Padding = new RectOffset(2, 2, 2, 2);
        var markers = new Dictionary<string, UIBuffDisplay>();
        for (int i = 0; i < Buffs.Length; i++)
        {
            var (type, glyph, tint, sign) = Buffs[i];
            var badge = UIFactory.CreateImage("Buff_" + type, gridRoot, new Vector2(34, 34), HudStyle.Round, new Color(0.16f, 0.12f, 0.1f, 1f));
            badge.RaycastTarget = false;
            // The rim, the mark and its colour all treat "+" as good and any other sign as bad.
            var rim = HudStyle.Icon("Rim", badge.Transform, HudStyle.Ring, 34, sign == "+" ? HudStyle.GoldDim : new Color(0.5f, 0.22f, 0.2f));
            rim.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
            var icon = HudStyle.Icon("Glyph", badge.Transform, glyph(), 22, tint);
            icon.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(-1, 1));
            // The table writes a plain hyphen, but the badge shows the proper minus sign, which is
            // as wide as the plus. The negative insets below let the mark and the count stick out
            // over the edge, leaving the glyph uncovered.
            var mark = HudStyle.Text("Sign", badge.Transform, sign == "+" ? "+" : "\u2212", 20, sign == "+" ? HudStyle.Good : HudStyle.Bad, TextAnchor.UpperRight);
            mark.RectTransform.StretchToParent(0, -4, -7, 0);
            mark.OutlineColor = new Color(0, 0, 0, 0.9f);
            var count = HudStyle.Text("Count", badge.Transform, "", 15, HudStyle.Parchment, TextAnchor.LowerRight);
            count.RectTransform.StretchToParent(0, -3, 0, -4);
            count.OutlineColor = new Color(0, 0, 0, 0.9f);
            var marker = badge.GameObject.AddComponent<UIBuffDisplay>();
            marker._image = badge;
            // The marker gets the round background as its image, not the glyph; the glyph, rim and
            // sign are children and are shown or hidden along with it.
            marker._countLabel = count;
            badge.GameObject.SetActive(false);
            markers[type] = marker;
        }

        // These keys must match the Type strings in Buffs exactly. A renamed or removed type makes
        // the lookup throw, so the whole HUD would fail to build, while a newly added type also
        // needs a field and a line here.
        hud.buff_haunted = markers["Haunted"];
        hud.buff_fatigue = markers["Fatigue"];
        hud.buff_panic = markers["Panic"];
        hud.buff_goldDigger = markers["GoldDigger"];
        hud.buff_restore = markers["Restore"];
        hud.buff_leech = markers["Leech"];
        hud.buff_bleeding = markers["Bleeding"];
        hud.buff_hpinc = markers["HpInc"];
        hud.buff_hpdec = markers["HpDec"];
        hud.buff_atkinc = markers["AtkInc"];
        hud.buff_atkdec = markers["AtkDec"];
        hud.buff_definc = markers["DefInc"];
        hud.buff_defdec = markers["DefDec"];

        // The buttons sit below the grid, which ends at 42 + 200 = 242: crafting takes 270 to 324
        // and the hero 336 to 390.
        var craft = HudStyle.TextButton("Craft", panel.Transform, "hud_craft", new Vector2(144, 54), () => hud.OpenCraft());
        HudStyle.TopLeft(craft, 12, 270);
        var hero = HudStyle.TextButton("Hero", panel.Transform, "hud_hero", new Vector2(144, 54), () => hud.ShowHeroDetail(), false);
        HudStyle.TopLeft(hero, 12, 336);
    }

    private static void BuildCancelPanel(UIDungeonController hud, RectTransform root)
    {
        // Same width, corner and offset as the right panel, but less than half its height. It
        // offers a way out while a target is being chosen, and the controller holds both panels so
        // it can swap them.
        var panel = HudStyle.Frame("PanelCancel", root, new Vector2(168, 200), HudStyle.Panel);
        panel.RectTransform.AnchorTo(TextAnchor.UpperRight, new Vector2(-8, -TopBarHeight - 14));
        var target = HudStyle.Icon("Target", panel.Transform, HudStyle.Ring, 44, HudStyle.Gold);
        HudStyle.TopLeft(target, 62, 12);
        var (text, _) = HudStyle.LocalText("Text", panel.Transform, "hud_select_target", 20, HudStyle.Parchment);
        HudStyle.TopLeft(text, 10, 60, new Vector2(148, 60));
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var cancel = HudStyle.TextButton("Cancel", panel.Transform, "hud_cancel", new Vector2(144, 54), () => hud.OnClickCancelProp(), false);
        HudStyle.TopLeft(cancel, 12, 132);
        panel.GameObject.SetActive(false);
        hud.panelCancel = panel.GameObject;
    }

    private static void BuildNarrator(UIDungeonController hud, RectTransform root)
    {
        // Under the top bar, clear of the bag and the item detail.
        var box = HudStyle.Frame("Narrator", root, new Vector2(760, 84), HudStyle.Panel);
        box.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -TopBarHeight - 14));
        box.GameObject.AddComponent<CanvasGroup>();
        var hood = HudStyle.Icon("Narrator", box.Transform, HudStyle.Hood, 60, HudStyle.GoldDim);
        hood.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(14, 0));
        var text = HudStyle.Text("Line", box.Transform, "", 24, HudStyle.Parchment, TextAnchor.MiddleLeft);
        text.RectTransform.StretchToParent(90, 20, 8, 8);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = 24;
        text.ResizeTextMinSize = 14;
        // The controller writes through this component instead of the label, so the line appears
        // letter by letter. Best fit above keeps longer lines within the box, down to size 14.
        var writer = text.GameObject.AddComponent<UITextTypeWriter>();
        writer.letterPerSec = 0.03f;
        hud.mcDialogContent = writer;
        hud.MCDialogAnim = HudAnimations.AddNarrator(box.GameObject);
        box.GameObject.SetActive(false);
    }

    private static void BuildItemDetail(UIDungeonController hud, RectTransform root)
    {
        var box = HudStyle.Frame("ItemDetail", root, new Vector2(600, 184), HudStyle.Panel);
        box.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, BagHeight + 16));
        // The component is added first because the button handlers below capture it. They act on
        // whatever item it is showing, so one box serves all the bag's slots.
        var detail = box.GameObject.AddComponent<UIItemDetail>();
        var iconFrame = HudStyle.Frame("IconFrame", box.Transform, new Vector2(104, 104), HudStyle.Slot);
        HudStyle.TopLeft(iconFrame, 18, 18);
        var icon = HudStyle.Icon("Icon", iconFrame.Transform, null, 90, Color.White);
        icon.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
        detail.icon = icon;
        var (name, nameComp) = HudStyle.LocalText("Name", box.Transform, "", 26, HudStyle.Gold, TextAnchor.MiddleLeft);
        HudStyle.TopLeft(name, 138, 14, new Vector2(444, 36));
        detail.itemname = nameComp;
        var (desc, descComp) = HudStyle.LocalText("Desc", box.Transform, "", 20, HudStyle.Parchment, TextAnchor.UpperLeft);
        HudStyle.TopLeft(desc, 138, 54, new Vector2(444, 66));
        desc.ResizeTextMinSize = 12;
        detail.desc = descComp;
        var use = HudStyle.TextButton("Use", box.Transform, "hud_use", new Vector2(140, 46), () => detail.UseItem());
        HudStyle.TopLeft(use, 138, 126);
        var drop = HudStyle.TextButton("Drop", box.Transform, "hud_drop", new Vector2(140, 46), () => detail.DropItem(), false);
        HudStyle.TopLeft(drop, 290, 126);
        var close = HudStyle.TextButton("Close", box.Transform, "ids_close", new Vector2(128, 46), () => detail.Close(), false);
        HudStyle.TopLeft(close, 454, 126);
        // Use and drop are handed to the component, while the close button works through its
        // handler alone. All three share a row from 138 to 582, the same span as the name and
        // description above.
        detail.useItemBtn = use;
        detail.dropItemBtn = drop;
        hud.itemDetail = detail;
    }

    // ---- Pop-up templates ----

    /// <summary>A rising pop-up: an icon and a rich text line, with a smaller extra line under it.</summary>
    public static Prefab InfoEffectTemplate() => new("infoEffect", () =>
    {
        // The object has no parent here; each list that uses the template has its own animParent
        // for the copies.
        var rt = RectTransform.Create("InfoEffect", null, new Vector2(260, 60));
        rt.GameObject.SetActive(false);
        rt.GameObject.AddComponent<CanvasGroup>();
        var effect = rt.GameObject.AddComponent<UIInfoEffect>();
        var image = HudStyle.Icon("Sprite", rt, null, 34, Color.White);
        image.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(20, 8));
        // Lies exactly over the first image. The effect holds both, so a pop-up can show its
        // picture through either of them in the same place.
        var raw = HudStyle.Icon("Texture", rt, null, 34, Color.White);
        raw.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(20, 8));
        var text = HudStyle.Text("Text", rt, "", 28, HudStyle.Parchment, TextAnchor.MiddleLeft);
        // The text starts at 60, past the icon, which ends at 20 + 34 = 54. It takes the upper 42
        // of the 60 units; the extra line starts at 40 and hangs 6 below the box. Overflow lets
        // long lines run on to the right instead of wrapping into each other.
        text.RectTransform.StretchToParent(60, 0, 0, 18);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var extra = HudStyle.Text("Extra", rt, "", 18, HudStyle.TextDim, TextAnchor.MiddleLeft);
        extra.RectTransform.StretchToParent(60, 0, 40, -6);
        extra.HorizontalOverflow = HorizontalWrapMode.Overflow;
        effect._image = image;
        effect._rawImage = raw;
        effect._text = text;
        effect._extra = extra;
        effect._animator = HudAnimations.AddPopUp(rt.GameObject);
        return rt.GameObject;
    });

    /// <summary>A change number ("+3", "-2") that floats away from a counter.</summary>
    public static Prefab NumberEffectTemplate() => new(UINumberChart.NumberChangePool, () =>
    {
        var rt = RectTransform.Create("NumberChange", null, new Vector2(80, 30));
        rt.GameObject.SetActive(false);
        rt.GameObject.AddComponent<CanvasGroup>();
        var label = HudStyle.Text("Text", rt, "", 24, HudStyle.Parchment);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var effect = rt.GameObject.AddComponent<UINumberChangeEffect>();
        effect._label = label;
        effect._animator = UIAnimations.AddNumberEffects(rt.GameObject, 36f, 0.9f);
        // Covers copies made without a pool, which nothing else would take back. Pooled copies
        // carry the component too, but it leaves them alone.
        var life = rt.GameObject.AddComponent<HudSelfClean>();
        life.lifetime = 1f;
        return rt.GameObject;
    });

    // ---- Screens and dialogs ----

    /// <summary>The card detail: name and text of a card, placed beside the pressed tile.</summary>
    public static GameObject BuildRoomDetail()
    {
        // Does not use Root, because that stretches over the whole screen; this card needs a fixed
        // size so it can be moved next to a tile.
        var root = RectTransform.Create(RoomDetail, null, new Vector2(340, 190));
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<CanvasGroup>();
        var frame = HudStyle.Frame("Panel", root, Vector2.Zero, HudStyle.Panel);
        frame.RectTransform.StretchToParent();
        // The card is for reading only, so its background lets presses through to what lies
        // beneath.
        frame.RaycastTarget = false;
        var detail = root.GameObject.AddComponent<UIRoomDetail>();
        var (title, titleComp) = HudStyle.LocalText("Title", root, "", 26, HudStyle.Gold);
        HudStyle.TopLeft(title, 16, 12, new Vector2(308, 36));
        var rule = UIFactory.CreateImage("Rule", root, new Vector2(220, 2), null, HudStyle.GoldDim.WithAlpha(0.8f));
        rule.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -52));
        rule.RaycastTarget = false;
        var (desc, descComp) = HudStyle.LocalText("Desc", root, "", 20, HudStyle.Parchment, TextAnchor.UpperLeft);
        HudStyle.TopLeft(desc, 18, 62, new Vector2(304, 114));
        detail.title = titleComp;
        detail.desc = descComp;
        detail._animator = UIAnimations.AddFades(root.GameObject, UIAnimations.FadeTime, true);
        return root.GameObject;
    }

    /// <summary>"Leave the dungeon?" with leave and stay.</summary>
    public static GameObject BuildQuitNow()
    {
        var size = new Vector2(600, 300);
        var (root, panel) = DialogFrame(QuitNow, size);
        var quit = root.GameObject.AddComponent<UIQuitAdventure>();
        // Relies on DialogFrame having added the fades already, since that is what puts the
        // animation player on the root. The other dialogs fetch it in the same way.
        quit._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var (title, _) = HudStyle.LocalText("Title", panel.Transform, "hud_quit_title", 32, HudStyle.Gold);
        HudStyle.TopLeft(title, 30, 24, new Vector2(size.X - 60, 48));
        var (text, _) = HudStyle.LocalText("Text", panel.Transform, "hud_quit_desc", 24, HudStyle.Parchment);
        HudStyle.TopLeft(text, 40, 86, new Vector2(size.X - 80, 100));
        var leave = HudStyle.TextButton("Leave", panel.Transform, "hud_quit_leave", new Vector2(220, 62), () =>
        {
            // Leaving first starts the exit and then closes the dialog, whereas staying only
            // closes it.
            quit.QuitOpenUI();
            quit.Close();
        });
        // The offsets of -125 and 125 put the button centres 250 apart, so two buttons of 220
        // leave a gap of 30. The store dialog uses the same pair.
        leave.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(-125, 30));
        var stay = HudStyle.TextButton("Stay", panel.Transform, "hud_quit_stay", new Vector2(220, 62), () => quit.Close(), false);
        stay.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(125, 30));
        return root.GameObject;
    }

    /// <summary>A message with one button that closes it.</summary>
    public static GameObject BuildInventoryFull() => BuildMessage(InventoryFull, "hud_bag_full_title", InventoryFull);

    /// <summary>Not enough coins: go to the store, or not.</summary>
    public static GameObject BuildToShop()
    {
        var size = new Vector2(600, 300);
        var (root, panel) = DialogFrame(ToShop, size);
        var dialog = root.GameObject.AddComponent<UIPanel>();
        dialog._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var coin = HudStyle.Icon("Coin", panel.Transform, HudStyle.Coin, 56, HudStyle.Gold);
        coin.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -26));
        // The constant is both the screen's name and the key of its text, so renaming it means
        // renaming the text entry as well.
        var (text, _) = HudStyle.LocalText("Text", panel.Transform, ToShop, 26, HudStyle.Parchment);
        HudStyle.TopLeft(text, 40, 96, new Vector2(size.X - 80, 90));
        var store = HudStyle.TextButton("Store", panel.Transform, "title_store", new Vector2(220, 62), () =>
        {
            // The dialog is closed before the store opens, so it is already on its way out when
            // the new screen comes up.
            dialog.Close();
            HudLinks.DisplayUI(Shop);
        });
        store.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(-125, 30));
        var cancel = HudStyle.TextButton("Cancel", panel.Transform, "ids_cancel", new Vector2(220, 62), () => dialog.Close(), false);
        cancel.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(125, 30));
        return root.GameObject;
    }

    /// <summary>The hero in this run: attributes, statistics, skills and the worn gear.</summary>
    public static GameObject BuildCharacterDetail()
    {
        var size = new Vector2(640, 460);
        var (root, panel) = DialogFrame(CharacterDetail, size);
        var detail = root.GameObject.AddComponent<UIDungeonCharacterDetail>();
        detail._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var (title, _) = HudStyle.LocalText("Title", panel.Transform, "hud_hero_detail", 32, HudStyle.Gold);
        HudStyle.TopLeft(title, 30, 20, new Vector2(size.X - 60, 46));
        var ring = HudStyle.Icon("Ring", panel.Transform, HudStyle.Ring, 150, HudStyle.Gold);
        HudStyle.TopLeft(ring, 36, 84);
        var hood = HudStyle.Icon("Hero", ring.Transform, HudStyle.Hood, 120, HudStyle.Parchment);
        hood.RectTransform.AnchorTo(TextAnchor.MiddleCenter);

        // The order must match the numbers array in UIDungeonCharacterDetail.Refresh, because a
        // label and its value are paired by index alone. A key inserted here without its number
        // there would shift all the values after it.
        string[] keys = { "hud_hp", "hud_attack", "hud_defence", "hud_light", "hud_strength", "hud_endurance", "hud_agile", "hud_luck", "hud_alchemy", "hud_blacksmith", "hud_survival" };
        Sprite[] glyphs = { HudStyle.Heart, HudStyle.Sword, HudStyle.Shield, HudStyle.Flame };
        var values = new Label[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // The first four entries form the left column and have a glyph; the rest go to the
            // right. Entry 4 is at (420, 84) and entry 10 at (420, 300). A name of 120 and a value
            // of 60 use 180 of the 200 between the columns.
            int col = i < 4 ? 0 : 1;
            int row = i < 4 ? i : i - 4;
            float x = 220 + col * 200;
            float y = 84 + row * 36;
            if (i < 4)
            {
                var g = HudStyle.Icon("Glyph" + i, panel.Transform, glyphs[i], 26, i == 0 ? HudStyle.Blood : i == 3 ? HudStyle.Torch : HudStyle.Steel);
                HudStyle.TopLeft(g, x - 32, y + 4);
            }

            var (name, _) = HudStyle.LocalText("Name" + i, panel.Transform, keys[i], 20, HudStyle.TextDim, TextAnchor.MiddleLeft);
            HudStyle.TopLeft(name, x, y, new Vector2(120, 32));
            var value = HudStyle.Text("Value" + i, panel.Transform, "0", 22, HudStyle.Parchment, TextAnchor.MiddleRight);
            HudStyle.TopLeft(value, x + 120, y, new Vector2(60, 32));
            values[i] = value;
        }

        detail.values = values;
        var close = HudStyle.TextButton("Close", panel.Transform, "ids_close", new Vector2(220, 58), () => detail.Close());
        close.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 26));
        return root.GameObject;
    }

    /// <summary>
    /// Serves any message that needs no more than an OK button: the caller chooses the screen name
    /// and the two text keys. BuildInventoryFull passes its constant as both name and text key. The
    /// plain UIPanel is enough, as closing is the only action.
    /// </summary>
    public static GameObject BuildMessage(string uiName, string titleKey, string textKey)
    {
        var size = new Vector2(580, 280);
        var (root, panel) = DialogFrame(uiName, size);
        var dialog = root.GameObject.AddComponent<UIPanel>();
        dialog._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var (title, _) = HudStyle.LocalText("Title", panel.Transform, titleKey, 30, HudStyle.Gold);
        HudStyle.TopLeft(title, 30, 22, new Vector2(size.X - 60, 44));
        var (text, _) = HudStyle.LocalText("Text", panel.Transform, textKey, 24, HudStyle.Parchment);
        HudStyle.TopLeft(text, 40, 80, new Vector2(size.X - 80, 100));
        var ok = HudStyle.TextButton("OK", panel.Transform, "ids_ok", new Vector2(220, 60), () => dialog.Close());
        ok.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 28));
        return root.GameObject;
    }

    /// <summary>A dialog's frame: a UI root with fades, a dim behind and a centred panel.</summary>
    public static (RectTransform Root, Image Panel) DialogFrame(string name, Vector2 size)
    {
        // The order counts: the root brings the canvas group for the fades, the dim goes in before
        // the panel so that it lies behind it, and the fades must be in place before the caller
        // asks for the animation player. The panel's contents are left to the caller.
        var root = Root(name);
        HudStyle.Dim(root);
        var panel = HudStyle.Frame("Panel", root, size, HudStyle.Panel);
        UIAnimations.AddFades(root.GameObject);
        return (root, panel);
    }

    /// <summary>A hidden, stretched UI root with the canvas group the fades drive.</summary>
    public static RectTransform Root(string name)
    {
        var rt = RectTransform.Create(name, null);
        // Switched off before anything is added, so a half-built screen does not show.
        rt.GameObject.SetActive(false);
        rt.StretchToParent();
        rt.GameObject.AddComponent<CanvasGroup>();
        return rt;
    }
}

/// <summary>Removes a pop-up made without a pool once its animation has run.</summary>
public class HudSelfClean : BehaviourEx
{
    /// <summary>
    /// Seconds of updates after Init before an unpooled pop-up is removed. It should not be shorter
    /// than the pop-up's animation, or the end would be cut off; with 0 the object goes on the
    /// first update.
    /// </summary>
    public float lifetime = 1f;

    private float _age;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // Init can run again on a reused object, so the age must start from zero each time.
        _age = 0f;
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        _age += deltaTime;
        // Without a pool nobody reclaims the object, so it destroys itself. With one, the pool
        // owns it and may hand it out again, so it must not be destroyed here however old it gets.
        if (_age >= lifetime && _pool == null)
        {
            GameObject.Destroy(GameObject);
        }
    }
}

/// <summary>The hero detail of a run: attributes, statistics and skills as they stand now.</summary>
public class UIDungeonCharacterDetail : UIPanel
{
    /// <summary>
    /// Starts as an empty array, so Refresh simply does nothing if it runs before the builder has
    /// set the labels.
    /// </summary>
    public Label[] values = Array.Empty<Label>();

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // The figures are read once per Init and not followed afterwards; call Refresh again if
        // they change while the panel is open.
        Refresh();
    }

    public void Refresh()
    {
        // Outside a run there is no level, and each figure falls back to 0 instead of failing.
        // With a level but no hero, only hit points, attack and defence do so.
        var level = HudLinks.Level();
        var hero = level?.Player;
        int[] numbers =
        {
            hero?[AttributeType.HP] ?? 0, hero?[AttributeType.ATT] ?? 0, hero?[AttributeType.DEF] ?? 0, level?.Light ?? 0,
            level?.GetPlayerAttribute(PlayerAttr.Strength) ?? 0, level?.GetPlayerAttribute(PlayerAttr.Endurance) ?? 0,
            level?.GetPlayerAttribute(PlayerAttr.Agile) ?? 0, level?.GetPlayerAttribute(PlayerAttr.Luck) ?? 0,
            level?.GetSkillAttribute(PlayerSkill.Alchemy) ?? 0, level?.GetSkillAttribute(PlayerSkill.Blacksmith) ?? 0,
            level?.GetSkillAttribute(PlayerSkill.Survival) ?? 0,
        };
        // Stops at the shorter of the two arrays, so a panel with fewer labels still works; labels
        // left empty are skipped.
        for (int i = 0; i < values.Length && i < numbers.Length; i++)
        {
            if (values[i] != null)
            {
                values[i].Text = numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Only hit points have a maximum to show, giving for example "12/30". Without a
                // level there is no maximum to read, so the text stays at "0".
                if (i == 0 && level != null)
                {
                    values[i].Text += "/" + level.HPMax.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
    }
}
