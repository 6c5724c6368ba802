/*
 * Checks signing in and buying through to the host's answer. The game side calls AntiManager or
 * GameIAPManager, the host opens a window, and the window's result returns as a message that is
 * delivered when a frame runs, so the tests run one before reading the outcome. CONST.ChannelType
 * decides whether sign-in is asked for and is set after the fixture is made. Accounts and
 * purchases are also written to files, which two of the tests read back.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Services;

public class LoginAndStoreTests
{
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("", false)]
    [InlineData("false", false)]
    public void OnlyTheExactTextTrueSignsIn(string reply, bool signedIn)
    {
        using var f = new ServicesFixture();
        CONST.ChannelType = CONST.EnumChannelType.Android_Taptap;
        var gate = AntiManager.Instance;
        // Signs in first, so a reply other than "true" has to end that sign-in, not merely fail to
        // start one. The match is exact: "True" counts as a refusal.
        f.Reply("GameManager", "loginSucc", "true");
        f.Reply("GameManager", "loginSucc", reply);
        Assert.Equal(signedIn, gate.HaveLogin);
    }

    /// <summary>
    /// Login is not called here: two of these channels count as signed in from the start, the other
    /// two wait for an answer.
    /// </summary>
    [Theory]
    [InlineData(CONST.EnumChannelType.NormalAndroid, true)]
    [InlineData(CONST.EnumChannelType.Android_Google, true)]
    [InlineData(CONST.EnumChannelType.NormalIOS, false)]
    [InlineData(CONST.EnumChannelType.Android_Taptap, false)]
    public void ChannelsWithoutTheGateCountAsSignedIn(CONST.EnumChannelType channel, bool signedIn)
    {
        using var f = new ServicesFixture();
        CONST.ChannelType = channel;
        Assert.Equal(signedIn, AntiManager.Instance.HaveLogin);
    }

    [Fact]
    public void SignInWindowMakesTheAccountAndTheHostAnswersTrue()
    {
        using var f = new ServicesFixture();
        CONST.ChannelType = CONST.EnumChannelType.Android_Taptap;
        var gate = AntiManager.Instance;
        gate.Login();
        var window = f.Host.SignInWindow;
        Assert.NotNull(window);
        // The name is not known yet, so submitting it makes the account and signs in with it in
        // one step.
        Assert.Equal(SignInResult.Created, window.Submit("ada", "correct horse"));
        f.Spine.Host.RunFrame();
        Assert.True(gate.HaveLogin);

        string stored = File.ReadAllText(Path.Combine(DataFolders.Persistent, LocalAccounts.FileName));
        // The password must not appear in plain text in the stored file, nor in the log.
        Assert.DoesNotContain("correct horse", stored);
        Assert.False(f.Spine.Has("correct horse"));

        ServicesSceneParts.SignOut();
        Assert.False(gate.HaveLogin);
        gate.Login();
        // The account made above still exists, but cancelling must not sign in with it.
        f.Host.SignInWindow.Cancel();
        f.Spine.Host.RunFrame();
        Assert.False(gate.HaveLogin);
    }

    [Theory]
    [InlineData(CONST.EnumChannelType.Default, false)]
    [InlineData(CONST.EnumChannelType.NormalAndroid, false)]
    [InlineData(CONST.EnumChannelType.NormalIOS, true)]
    [InlineData(CONST.EnumChannelType.Android_Taptap, true)]
    public void TheSignInWindowShowsOnlyOnChannelsThatAskForAnAccount(CONST.EnumChannelType channel, bool window)
    {
        using var f = new ServicesFixture();
        CONST.ChannelType = channel;
        AntiManager.Instance.Login();
        // Whether a window opens is settled within Login itself; the answer on the other channels
        // is checked after a frame.
        Assert.Equal(window, f.Host.SignInWindow != null);
        if (!window)
        {
            // The host answers "true" at once; the start-up login never stands in front of the title.
            f.Spine.Host.RunFrame();
            Assert.True(f.Spine.Has("channel login result: True"));
        }
    }

    [Fact]
    public void RepeatedWrongPasswordsHaveToWait()
    {
        using var f = new ServicesFixture();
        // The clock is set by hand, so the waiting time passes through Advance and not in real
        // time.
        Clock.Set(new DateTime(2026, 5, 1, 12, 0, 0));
        var accounts = new LocalAccounts();
        Assert.Equal(SignInResult.Created, accounts.SignIn("bo", "secret1"));
        // These failures are still answered as wrong passwords; the waiting starts with the
        // attempt after them.
        for (int i = 0; i < LocalAccounts.FreeFailures; i++)
        {
            Assert.Equal(SignInResult.WrongPassword, accounts.SignIn("bo", "wrong"));
        }

        // Even the right password waits now.
        Assert.Equal(SignInResult.Waiting, accounts.SignIn("bo", "secret1"));
        // The extra half second takes the clock clearly past the end of the delay.
        Clock.Advance(TimeSpan.FromSeconds(LocalAccounts.DelayAfter(LocalAccounts.FreeFailures) + 0.5));
        Assert.Equal(SignInResult.SignedIn, accounts.SignIn("bo", "secret1"));
        // A new instance has nothing in memory, so SignedIn instead of Created shows that the
        // account was read back from storage.
        Assert.Equal(SignInResult.SignedIn, new LocalAccounts().SignIn("bo", "secret1"));
    }

    [Fact]
    public void TestStorePaymentAnswersThroughTheHostAndIsRecorded()
    {
        using var f = new ServicesFixture();
        CONST.ChannelType = CONST.EnumChannelType.Android_Taptap;
        var results = new List<(string, bool)>();
        var masks = new List<string>();
        GameEventDispatcher.Instance.Register(EventNames.ShowIapLoadingPanel, _ => { masks.Add("show"); return false; }, 100);
        GameEventDispatcher.Instance.Register(EventNames.HideIapLoadingPanel, _ => { masks.Add("hide"); return false; }, 100);
        var store = GameIAPManager.Instance;
        store.IniIap((id, ok) => results.Add((id, ok)), null);

        store.PayPurchase("pack.small", "小号金币包", 5.99f, null);
        // The flag is up while the purchase waits for its answer.
        Assert.True(store.CurHandControl);
        f.Host.PurchaseWindow.Pay();
        f.Spine.Host.RunFrame();
        store.PayPurchase("pack.big", "大号金币包", 12.99f, null);
        f.Host.PurchaseWindow.Cancel();
        f.Spine.Host.RunFrame();

        // A cancelled purchase is answered as well, with false, and it hides the loading mask just
        // as a paid one does.
        Assert.Equal([("pack.small", true), ("pack.big", false)], results);
        Assert.Equal(["show", "hide", "show", "hide"], masks);
        var ledger = File.ReadAllLines(PurchaseLedger.FilePath);
        // The ledger gets one line per purchase in the order they were made, including the
        // cancelled one.
        Assert.Equal(2, ledger.Length);
        Assert.Contains("\"product\":\"pack.small\"", ledger[0]);
        Assert.Contains("\"result\":\"paid\"", ledger[0]);
        Assert.Contains("\"result\":\"cancelled\"", ledger[1]);
    }

    [Fact]
    public void SuccessAnswerCreditsTheFirstCommaSeparatedPiece()
    {
        using var f = new ServicesFixture();
        CONST.ChannelType = CONST.EnumChannelType.Android_Taptap;
        var results = new List<(string, bool)>();
        GameIAPManager.Instance.IniIap((id, ok) => results.Add((id, ok)), null);
        // The text is cut at the commas and the first piece is taken as the product; the order
        // number and the price do not reach the callback.
        f.Reply("GameManager", "channelPaySucc", "pack.small,order-77,5.99");
        Assert.Equal([("pack.small", true)], results);
    }

    [Fact]
    public void SecondPurchaseReplacesThePendingCallback()
    {
        using var f = new ServicesFixture();
        CONST.ChannelType = CONST.EnumChannelType.Android_Taptap;
        var store = GameIAPManager.Instance;
        // There is no general callback here, so the lists below fill through the callbacks given
        // with each purchase.
        store.IniIap(null, null);
        var first = new List<string>();
        var second = new List<string>();
        store.PayPurchase("a", "A", 1, (id, _) => first.Add(id));
        // No frame runs here, so the answer for "a" stays queued while the purchase of "b" takes
        // over the one pending callback.
        f.Host.PurchaseWindow.Cancel();
        store.PayPurchase("b", "B", 1, (id, _) => second.Add(id));
        f.Host.PurchaseWindow.Pay();
        f.Spine.Host.RunFrame();
        // The answer to the first purchase arrives after the second started: it goes to the second's callback, which is then spent.
        Assert.Empty(first);
        // The answer for "b" comes in the same frame but finds no callback left, so the list holds
        // "a" alone.
        Assert.Equal(["a"], second);
    }
}
