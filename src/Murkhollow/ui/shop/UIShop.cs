/*
 * Builds and runs the store panel, plus a small dialog that leads to it. Build creates the
 * controls and stores them in the fields; Init then fills them through RefreshSuitInfo and
 * RetrieveIAPInfo and listens for coin changes until Release. The suit half is redrawn from the
 * player's level and coins after each upgrade click and each coin event. The panel takes no coins
 * itself: upgrades go out as an event, while a pack purchase goes out as an event or to the
 * purchase manager, depending on the channel.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The coin store: three coin packs for money and, beside them, the hero's next suit for coins.</summary>
public class UIShop : UIPanel
{
    public const string PanelName = "shop";
    /// <summary>
    /// Serves both as the dialog's name and as the text key of its question, so renaming it also
    /// needs a matching text entry.
    /// </summary>
    public const string ToShopDialog = "dialog_to_shop";

    public TextLabel suitName;
    public TextLabel[] suitAttributes = new TextLabel[3];
    public Image suitIcon;
    public Button upgradeButton;
    public Button upgradeDisabledButton;
    /// <summary>
    /// Holds the labels of the enabled and the disabled upgrade button. Both get the same price, so
    /// the text is right whichever button is showing.
    /// </summary>
    public TextLabel[] suitPrices = new TextLabel[2];
    public TextLabel[] packNames = new TextLabel[3];
    public TextLabel[] packPrices = new TextLabel[3];
    public TextLabel[] packDescriptions = new TextLabel[3];

    /// <summary>The store manager the descriptions come from (the game's, set by the services).</summary>
    public static Func<IAPManager> IapManager { get; set; }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        RefreshSuitInfo();
        RetrieveIAPInfo();
        GameEventDispatcher.Instance?.Register(EventNames.PlayerCoinChanged, PlayerCoinChange, 200);
    }

    public override void Release()
    {
        // Must pass the same handler as Init registered; otherwise the dispatcher would go on
        // calling a released panel.
        GameEventDispatcher.Instance?.Unregister(EventNames.PlayerCoinChanged, PlayerCoinChange);
        base.Release();
    }

    /// <summary>
    /// Shows the suit after the current one: at level 2 it reads row 3. With no next row both
    /// buttons are hidden and the current suit is shown instead. A missing player or account counts
    /// as level 0 and 0 coins.
    /// </summary>
    public void RefreshSuitInfo()
    {
        var player = PlayerManager.Instance;
        int s = player?.SuitLevel ?? 0;
        int coin = player?.Account?.coin ?? 0;
        var next = DataLookup.GetData<SuitInfo>(s + 1);
        var shown = next;
        if (next != null)
        {
            // The two buttons occupy the same spot and their conditions are exact opposites, so
            // one of them is visible. With a price of 500, 800 coins show the active button and
            // 300 coins the disabled one.
            Show(upgradeButton, next.price < coin);
            Show(upgradeDisabledButton, next.price >= coin);
        }
        else
        {
            Show(upgradeButton, false);
            Show(upgradeDisabledButton, false);
            shown = DataLookup.GetData<SuitInfo>(s);
        }

        suitIcon?.GameObject.SetActive(shown != null);
        // Neither the next nor the current row exists, so the icon stays hidden and the labels
        // keep their previous text.
        if (shown == null)
        {
            return;
        }

        SetText(suitName, Format(L10n.Table[shown.name ?? ""], shown.id));
        foreach (var price in suitPrices)
        {
            SetText(price, shown.price.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Maps label position to attribute index, because the captions run HP, ATT, DEF while the
        // data is read as 0, 2, 1. Attributes {10, 20, 30} appear as +10, +30, +20, and a missing
        // entry appears as +0.
        int[] order = [0, 2, 1];
        for (int i = 0; i < suitAttributes.Length && i < order.Length; i++)
        {
            int value = shown.attributes != null && order[i] < shown.attributes.Length ? shown.attributes[order[i]] : 0;
            SetText(suitAttributes[i], "+" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Names and prices come from the ButtonToBuy tables, which need at least three entries. Only
    /// the descriptions come from the manager, and they stay empty when there is none.
    /// </summary>
    public void RetrieveIAPInfo()
    {
        var iap = IapManager?.Invoke();
        for (int i = 0; i < 3; i++)
        {
            SetText(At(packNames, i), ButtonToBuy.PackNames[i]);
            SetText(At(packDescriptions, i), iap?.GetDescription(i) ?? string.Empty);
            SetText(At(packPrices, i), ButtonToBuy.PriceLabels[i]);
        }
    }

    public void ClickUpgradeSuit()
    {
        // Handlers of this event do the upgrade. The refresh afterwards reads the player again, so
        // it shows whatever they have changed by the time Call returns.
        GameEventDispatcher.Instance?.Call(EventNames.UpgradeSuit, new EventArgs());
        RefreshSuitInfo();
    }

    public void ClickIAP(string id)
    {
        // The parentheses matter: "not" binds tighter than "or", so without them the Default
        // channel would match as well and take the event route.
        if (CONST.ChannelType is not (CONST.EnumChannelType.Android_Taptap or CONST.EnumChannelType.Default))
        {
            GameEventDispatcher.Instance?.Call(EventNames.IAP, new EventArgs1Str(id));
            return;
        }

        if (AntiManager.Instance.HaveLogin)
        {
            // The id is the pack's key, such as "coin1". An id without a record is logged and no
            // payment starts.
            var record = DataLookup.GetDataByKey<IapInfo>(id);
            if (record == null)
            {
                Log.Warn("no coin pack {0}", id);
                return;
            }

            GameIAPManager.Instance.PayPurchase(record.IAPId, ButtonToBuy.PackNames[ButtonToBuy.IndexOf(id)], record.IAPPrice, null);
            return;
        }

        // Without a login the purchase ends here with a question. The id is not kept, so the
        // player has to press the buy button again after signing in.
        UIManager.Instance?.ShowAskPanel("ids_ask_login", "ids_ok", "ids_cancel", null, ClickLogin);
    }

    public void ClickLogin() => AntiManager.Instance.Login();

    /// <summary>
    /// Ignores the event's arguments and reads the coin count from the account again.
    /// </summary>
    public bool PlayerCoinChange(EventArgs args)
    {
        RefreshSuitInfo();
        return false;
    }

    /// <summary>
    /// Puts the id into the name text: "Suit {0}" with id 3 gives "Suit 3". A text with a broken or
    /// unmatched placeholder, such as "{1}", is returned unformatted instead of breaking the panel.
    /// </summary>
    private static string Format(string text, int id)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, id);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    private static T At<T>(T[] array, int i) where T : class => array != null && i < array.Length ? array[i] : null;

    private static void SetText(TextLabel label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static void Show(Button button, bool show) => button?.GameObject.SetActive(show);

    /// <summary>Builds the store panel.</summary>
    public static GameObject Build()
    {
        var size = new Vector2(1000, 560);
        var (root, panel) = UITemplates.DialogFrame(PanelName, size);
        var shop = root.GameObject.AddComponent<UIShop>();
        var p = panel.Transform;
        UITemplates.PlaceText(UITheme.LocalizedText("Heading", p, "ids_coin", 34, UITheme.Gold), new Vector2(30, 20), new Vector2(940, 48));
        shop.suitName = UITemplates.PlaceText(UITheme.Text("SuitName", p, "", 28, UITheme.Gold), new Vector2(40, 90), new Vector2(320, 40));
        shop.suitIcon = UIFactory.CreateImage("SuitIcon", p, new Vector2(120, 120), null, UITheme.GoldDim);
        shop.suitIcon.RectTransform.AnchorTo(TextAnchor.UpperLeft, new Vector2(140, -140));
        string[] attrNames = ["HP", "ATT", "DEF"];
        for (int i = 0; i < 3; i++)
        {
            var left = new Vector2(40 + (i * 110), 280);
            UITemplates.PlaceText(UITheme.Text(attrNames[i] + "Caption", p, attrNames[i], 18, UITheme.TextDim), left, new Vector2(100, 24));
            shop.suitAttributes[i] = UITemplates.PlaceText(UITheme.Text(attrNames[i], p, "", 26), left + new Vector2(0, 26), new Vector2(100, 34));
        }

        UITemplates.PlaceText(UITheme.LocalizedText("SuitCoin", p, "ids_coin", 18, UITheme.TextDim), new Vector2(40, 350), new Vector2(320, 24));
        shop.upgradeButton = UITheme.TextButton("Upgrade", p, "", new Vector2(220, 60), shop.ClickUpgradeSuit, true, false);
        shop.upgradeButton.RectTransform.AnchorTo(TextAnchor.UpperLeft, new Vector2(90, -380));
        shop.upgradeDisabledButton = UITheme.TextButton("UpgradeDisabled", p, "", new Vector2(220, 60), null, false, false);
        shop.upgradeDisabledButton.Interactable = false;
        shop.upgradeDisabledButton.RectTransform.AnchorTo(TextAnchor.UpperLeft, new Vector2(90, -380));
        // The price labels are the captions inside the two buttons, which is why both were created
        // with empty text.
        shop.suitPrices[0] = shop.upgradeButton.GetComponentInChildren<TextLabel>(true);
        shop.suitPrices[1] = shop.upgradeDisabledButton.GetComponentInChildren<TextLabel>(true);
        string[] keys = ["coin0", "coin1", "coin2"];
        for (int i = 0; i < 3; i++)
        {
            // The click handler captures this per-pass copy. Capturing i would share one variable
            // across all three buttons, and it would be 3 by the time of any click.
            string key = keys[i];
            float top = 90 + (i * 140);
            shop.packNames[i] = UITemplates.PlaceText(UITheme.Text("PackName" + i, p, "", 26, UITheme.Gold), new Vector2(400, top), new Vector2(340, 36));
            shop.packDescriptions[i] = UITemplates.PlaceText(UITheme.Text("PackDesc" + i, p, "", 18, UITheme.TextDim), new Vector2(400, top + 40), new Vector2(340, 60));
            var buy = UITheme.TextButton("Buy" + i, p, "", new Vector2(180, 60), () => shop.ClickIAP(key), true, false);
            // AnchorTo is given negative y for lower positions, unlike PlaceText, hence the sign:
            // for the second pack top is 230 and the button goes to -260.
            buy.RectTransform.AnchorTo(TextAnchor.UpperLeft, new Vector2(780, -(top + 30)));
            shop.packPrices[i] = buy.GetComponentInChildren<TextLabel>(true);
        }

        UITemplates.AtBottom(UITheme.TextButton("Login", p, "", new Vector2(180, 56), shop.ClickLogin, false, false), 160, 24)
            .GetComponentInChildren<TextLabel>(true).Text = "Sign in";
        UITemplates.AtBottom(UITheme.TextButton("Close", p, "ids_ok", new Vector2(180, 56), shop.Close, false), 360, 24);
        return root.GameObject;
    }

    /// <summary>Builds the "not enough coins" question that leads to the store.</summary>
    public static GameObject BuildToShop()
    {
        var size = new Vector2(620, 300);
        var (root, panel) = UITemplates.DialogFrame(ToShopDialog, size);
        var dialog = root.GameObject.AddComponent<UIPanel>();
        UITemplates.PlaceText(UITheme.LocalizedText("Content", panel.Transform, ToShopDialog, 28), new Vector2(36, 40), new Vector2(size.X - 72, 150));
        UITemplates.AtBottom(UITheme.TextButton("Go", panel.Transform, "ids_ok", new Vector2(220, 62), () =>
        {
            // Closes the question first, so that it is not left open alongside the store.
            dialog.Close();
            UIManager.Instance?.DisplayUI(PanelName);
        }), -130, 34);
        UITemplates.AtBottom(UITheme.TextButton("Cancel", panel.Transform, "ids_cancel", new Vector2(220, 62), dialog.Close, false), 130, 34);
        return root.GameObject;
    }
}
