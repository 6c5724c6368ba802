using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>A product the platform's purchasing service sells, as it describes it.</summary>
public sealed class StoreProduct
{
    public string Id { get; init; }

    public string Title { get; init; }

    public string Description { get; init; }

    public string IsoCurrencyCode { get; init; }

    public decimal LocalizedPrice { get; init; }

    public string LocalizedPriceString { get; init; }
}

/// <summary>The platform's purchasing service for consumable products (none on the desktop).</summary>
public interface IPurchasingService
{
    /// <summary>Starts the service for the products (id, store ids by store name); it answers the listener's callbacks.</summary>
    void Initialize(IAPManager listener, IReadOnlyList<(string Id, IReadOnlyDictionary<string, string> StoreIds)> products);

    IReadOnlyList<StoreProduct> Products { get; }

    void InitiatePurchase(string productId);

    void ConfirmPendingPurchase(string productId);
}

/// <summary>The publisher bridge's payment for the channels without a host payment: product, name, info, price and three outcomes.</summary>
public static class PublisherBridge
{
    public static Action<string, string, string, string, Action, Action, Action> Pay { get; set; }
}

/// <summary>
/// The store through the platform's purchasing service (one consumable product per pack record), and the purchase
/// of the other channels through the "shopping" object's <see cref="ButtonToBuy"/>.
/// </summary>
public class IAPManager
{
    public const string AppleStore = "AppleAppStore";
    public const string GooglePlay = "GooglePlay";

    private IPurchasingService _controller;
    private object _extensions;
    private bool _initialized;

    public IAPManager()
    {
        var products = new List<(string, IReadOnlyDictionary<string, string>)>();
        int count = DataManager.Instance?.IAPItemCount ?? 0;
        for (int i = 0; i < count; i++)
        {
            var info = DataLookup.GetData<IapInfo>(i);
            if (info != null)
            {
                products.Add((info.key, new Dictionary<string, string> { [AppleStore] = info.appleStoreId, [GooglePlay] = info.googlePlayId }));
            }
        }

        var service = Service;
        if (service == null)
        {
            OnInitializeFailed("no purchasing service");
            return;
        }

        service.Initialize(this, products);
    }

    /// <summary>The platform's purchasing service; none by default.</summary>
    public static IPurchasingService Service { get; set; }

    public bool Initialized => _initialized;

    public void OnInitialized(IPurchasingService controller, object extensions)
    {
        _controller = controller;
        _extensions = extensions;
        _initialized = true;
        foreach (var p in controller.Products)
        {
            Log.Info("get iap product {0}, price is {1}{2}({3}). ({4})", p.Title, p.IsoCurrencyCode, p.LocalizedPrice, p.LocalizedPriceString, p.Description);
        }
    }

    public void OnInitializeFailed(string reason) => Log.Info("IAP initialize Failed. Reason:{0}", reason);

    /// <summary>A purchase the service completed: the pack's coins, the transaction to the analytics, and the purchase confirmed.</summary>
    public void ProcessPurchase(string productId, string transactionId, string receipt)
    {
        Log.Info("purchase {0} succeeded.", productId);
        Log.Info("validate purchase. id:{0}. transaction:{1}", productId, transactionId);
        GameEventDispatcher.Instance?.Call(EventNames.IAPBuy, new EventArgs1Int(DataLookup.GetId<IapInfo>(productId)));
        var product = _controller?.Products.FirstOrDefault(p => p.Id == productId);
        AnalyticeManager.SendEvent("transaction", new List<AnalyticeEventParam>
        {
            new("productId", productId),
            new("price", product?.LocalizedPrice ?? 0m),
            new("currency", product?.IsoCurrencyCode ?? ""),
            new("receipt", receipt ?? ""),
        });
        _controller?.ConfirmPendingPurchase(productId);
    }

    public void OnPurchaseFailed(string productId, int reason)
    {
        Log.Info("purchase {0} failed.Reason:{1}", productId, reason);
        GameEventDispatcher.Instance?.Call(EventNames.IAPBuyFailed, new EventArgs());
    }

    /// <summary>The other channels' purchase of a pack key.</summary>
    public void Purchase(string id)
    {
        Log.Info("purchase {0}", id);
        ButtonToBuy.Find().OnPurchase("MainActivity", "StartPay", id, "101", "123");
    }

    /// <summary>The service's description of the pack at <paramref name="index"/>, or an empty text while it is not ready.</summary>
    public string GetDescription(int index)
    {
        if (!_initialized || _controller == null)
        {
            return string.Empty;
        }

        string key = DataLookup.GetKey<IapInfo>(index);
        return _controller.Products.FirstOrDefault(p => p.Id == key)?.Description ?? string.Empty;
    }
}

/// <summary>The other channels' purchase button: pays through the publisher bridge and reports the outcome.</summary>
public class ButtonToBuy : Behaviour
{
    public const string Tag = "shopping";

    public static readonly string[] PackNames = ["小号金币包", "大号金币包", "超大号金币包"];
    public static readonly string[] PriceLabels = ["¥5.99", "¥11.99", "¥49.99"];
    public static readonly string[] PayPrices = ["5.99", "12.99", "49.99"];

    public PurchaseResult purchaseResult = PurchaseResult.Wait;
    public int product_id;

    public string BoundName { get; private set; }

    /// <summary>The button on the "shopping" object, made when the scene has none.</summary>
    public static ButtonToBuy Find()
    {
        var go = GameObject.Find(Tag);
        if (go == null)
        {
            go = new GameObject(Tag) { Tag = Tag };
        }

        return go.GetComponent<ButtonToBuy>() ?? go.AddComponent<ButtonToBuy>();
    }

    /// <summary>Pack index of a key: "coin0" 0, "coin1" 1, any other 2.</summary>
    public static int IndexOf(string key) => key switch
    {
        "coin0" => 0,
        "coin1" => 1,
        _ => 2,
    };

    protected override void Start()
    {
        base.Start();
        BoundName = GameObject.Name;
    }

    public void OnPurchase(string activity_name, string method_name, string product_id, string game_id, string gameUser_id)
    {
        this.product_id = IndexOf(product_id);
        string name = PackNames[this.product_id];
        var pay = PublisherBridge.Pay;
        if (pay == null)
        {
            Log.Warn("no publisher payment for {0}", product_id);
            GetMessageFromAndroid("Failure");
            return;
        }

        pay(product_id, name, string.Empty, PayPrices[this.product_id],
            () => GetMessageFromAndroid("Success"), () => GetMessageFromAndroid("Failure"), () => GetMessageFromAndroid("Cancel"));
    }

    public void GetMessageFromAndroid(string msg)
    {
        string param = null;
        switch (msg)
        {
            case "Success":
                purchaseResult = PurchaseResult.Success;
                GameEventDispatcher.Instance?.Call(EventNames.IAPBuy, new EventArgs1Int(product_id));
                param = "PurchaseSuccess:core" + product_id;
                break;
            case "Failure":
                purchaseResult = PurchaseResult.Failure;
                GameEventDispatcher.Instance?.Call(EventNames.IAPBuyFailed, new EventArgs());
                param = "PurchaseFailure:core" + product_id;
                break;
            case "Cancel":
                purchaseResult = PurchaseResult.Cancel;
                param = "PurchaseCancel:core" + product_id;
                break;
        }

        var parameters = new List<AnalyticeEventParam>();
        if (param != null)
        {
            parameters.Add(new AnalyticeEventParam(param, 0));
        }

        AnalyticeManager.SendEvent(product_id.ToString(System.Globalization.CultureInfo.InvariantCulture), parameters);
    }

    public void Reset() => purchaseResult = PurchaseResult.Wait;
}
