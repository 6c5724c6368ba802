/*
 * Drives the store panel and both purchase routes against a headless game, checking what the panel
 * shows and what an account gains. A test first sets coins, suit level or channel, then opens the
 * panel through OpenShop or calls IAPManager directly. Desktop host answers are queued messages,
 * so a frame must run before the coins are checked, whereas the publisher route calls back at
 * once. The channel type, host bridge and cached hosts are static, so the constructor sets them up
 * and Dispose puts them back for the next test.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Player;

namespace Murkhollow.Tests.Services;

/// <summary>The store panel and the purchase path over the small profile tables (suits plain, leather 10, chain 15; pack "coins100").</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime used there exists already
    /// and _channel holds the value from before a test changes it.
    /// </summary>
    private readonly PlayerFixture _f = new();
    private readonly CONST.EnumChannelType _channel = CONST.ChannelType;

    public ShopTests()
    {
        HostMessageSystem.Ensure(_f.Log.Runtime);
        Host = DesktopHost.Install();
        IAPAndroidManager.ForgetHost();
        // Host answers are addressed to an object by name, and "loginSucc" below is sent to
        // "GameManager", so an object of that name has to exist.
        new GameObject("GameManager");
        _f.Open();
    }

    private DesktopHost Host { get; }

    public void Dispose()
    {
        CONST.ChannelType = _channel;
        _f.Dispose();
        HostBridge.Reset();
        AntiManager.ForgetHost();
        IAPAndroidManager.ForgetHost();
    }

    /// <summary>
    /// The price is 10 and the comparison is strict: exactly 10 coins still shows the disabled
    /// button, 11 enables the upgrade.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(0, false)]
    public void UpgradeButtonNeedsMoreCoinsThanThePrice(int coin, bool active)
    {
        _f.Account.coin = coin;
        var shop = OpenShop();
        Assert.Equal(active, shop.upgradeButton.GameObject.ActiveSelf);
        Assert.Equal(!active, shop.upgradeDisabledButton.GameObject.ActiveSelf);
        Assert.Equal("10", shop.suitPrices[0].Text);
    }

    [Fact]
    public void WithoutAFurtherSuitTheCurrentOneIsShownAndNoButton()
    {
        _f.Account.coin = 1000;
        // Level 2 is chain, the last of the three suits, so even 1000 coins offer no upgrade and
        // the price shown is that suit's own 15.
        _f.Account._compToolLevel = 2;
        var shop = OpenShop();
        Assert.False(shop.upgradeButton.GameObject.ActiveSelf);
        Assert.False(shop.upgradeDisabledButton.GameObject.ActiveSelf);
        Assert.Equal(["+10", "+1", "+2"], shop.suitAttributes.Select(l => l.Text));
        Assert.Equal("15", shop.suitPrices[0].Text);
        Assert.Equal(ButtonToBuy.PackNames, shop.packNames.Select(l => l.Text));
        Assert.Equal(ButtonToBuy.PriceLabels, shop.packPrices.Select(l => l.Text));
    }

    [Fact]
    public void PaidPackGrantsItsCoinsOnceAndACancelledOneNothing()
    {
        CONST.ChannelType = CONST.EnumChannelType.Android_Taptap;
        GameIAPManager.Instance.IniIap(ServicesSceneParts.OnChannelPurchase, null);
        _f.Account.coin = 5;
        var shop = OpenShop();

        // Not signed in: the question, and no purchase.
        shop.ClickIAP("pack");
        Assert.Null(Host.PurchaseWindow);

        HostBridge.SendMessage("GameManager", "loginSucc", "true");
        _f.Host.RunFrame();
        shop.ClickIAP("pack");
        Host.PurchaseWindow.Pay();
        _f.Host.RunFrame();
        // 5 coins plus the 100 of the pack.
        Assert.Equal(105, _f.Account.coin);

        shop.ClickIAP("pack");
        Host.PurchaseWindow.Cancel();
        _f.Host.RunFrame();
        Assert.Equal(105, _f.Account.coin);
        // Three clicks leave two ledger lines, because the click made before signing in never
        // became a purchase.
        Assert.Equal(2, File.ReadAllLines(PurchaseLedger.FilePath).Length);
    }

    [Fact]
    public void OtherChannelsPayThroughThePublisherBridgeAndGrantByPackIndex()
    {
        CONST.ChannelType = CONST.EnumChannelType.NormalAndroid;
        var calls = new List<string>();
        PublisherBridge.Pay = (product, name, info, price, ok, fail, cancel) =>
        {
            calls.Add(product + "|" + name + "|" + price);
            ok();
        };
        try
        {
            var buys = _f.Listen(EventNames.IAPBuy);
            new IAPManager().Purchase("coin1");
            Assert.Equal(["coin1|大号金币包|12.99"], calls);
            // The event carries the pack's index as an integer, not the product id "coin1".
            Assert.Equal(["EventArgs1Int(1)"], buys);
            Assert.Equal(PurchaseResult.Success, ButtonToBuy.Find().purchaseResult);
        }
        finally
        {
            PublisherBridge.Pay = null;
        }
    }

    private static UIShop OpenShop()
    {
        var go = UIShop.Build();
        go.SetActive(true);
        return go.GetComponent<UIShop>();
    }
}
