/*
 * Checks HostBridge, which carries a host's answers to scene objects by object name, method name
 * and payload, along with sign-in when there is no host and the developer and channel options.
 * SendMessage may be called from another thread and just queues the message; running a frame
 * delivers it on the thread that runs the frame.
 */
using Murkhollow.Desktop;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Services;

public class HostBridgeTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<(string Payload, int Thread)> Got = new();

        /// <summary>
        /// Private and without a caller in C#: the bridge finds it by the name "onAnswer", so
        /// renaming it means changing the strings in the tests too.
        /// </summary>
        private void onAnswer(string payload) => Got.Add((payload, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void AnswersFromAnotherThreadWaitForTheNextFrameOnTheMainThread()
    {
        using var f = new ServicesFixture();
        var receiver = new GameObject("receiver").AddComponent<Receiver>();
        var worker = new Thread(() =>
        {
            HostBridge.SendMessage("receiver", "onAnswer", "one");
            HostBridge.SendMessage("receiver", "onAnswer", "two");
        });
        worker.Start();
        // After Join both messages have been sent, so the empty list below shows that they are
        // waiting, not that the worker was slow.
        worker.Join();
        Assert.Empty(receiver.Got);
        f.Spine.Host.RunFrame();
        Assert.Equal(["one", "two"], receiver.Got.Select(g => g.Payload));
        Assert.All(receiver.Got, g => Assert.Equal(Environment.CurrentManagedThreadId, g.Thread));
    }

    [Fact]
    public void AnswersToNoObjectOrNoMethodAreDroppedWithAWarning()
    {
        using var f = new ServicesFixture();
        new GameObject("receiver").AddComponent<Receiver>();
        f.Reply("nobody", "onAnswer", "x");
        f.Reply("receiver", "onSomethingElse", "x");
        Assert.True(f.Spine.Has("no scene object nobody"));
        Assert.True(f.Spine.Has("has no receiver onSomethingElse"));
        // Messages that cannot be delivered leave the queue and are not kept for another try.
        Assert.Equal(0, HostBridge.PendingMessages);
    }

    [Fact]
    public void WithoutAHostTheGateLogsOnceAndTriesAgainNextTime()
    {
        using var f = new ServicesFixture();
        CONST.ChannelType = CONST.EnumChannelType.Android_Taptap;
        HostBridge.Reset();
        // The gate remembers its host, so resetting the bridge alone is not enough for Login to
        // find none.
        AntiManager.ForgetHost();
        AntiManager.Instance.Login();
        AntiManager.Instance.Login();
        // One line for each Login call: a failed start is not remembered, so the second call tries
        // again.
        Assert.Equal(2, f.Spine.Count("System initialize Failed. Reason:"));
        Assert.False(AntiManager.Instance.HaveLogin);
    }

    /// <summary>
    /// A channel may be given by name in any case or by number, as 3 for Android_Google. Without
    /// the option it stays null.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null)]
    [InlineData(new[] { "--dev" }, true, null)]
    [InlineData(new[] { "--channel", "normalandroid" }, false, CONST.EnumChannelType.NormalAndroid)]
    [InlineData(new[] { "--channel", "3", "--dev" }, true, CONST.EnumChannelType.Android_Google)]
    public void DeveloperAndChannelOptionsAreRead(string[] args, bool dev, CONST.EnumChannelType? channel)
    {
        var settings = DesktopCommandLine.Parse(args, out var errors);
        Assert.Empty(errors);
        Assert.Equal(dev, settings.Developer);
        Assert.Equal(channel, settings.Channel);
    }

    [Theory]
    [InlineData("steam")]
    [InlineData("9")]
    public void UnknownChannelsAreRefused(string channel)
    {
        // A refused option gives null settings plus a message, and a number that belongs to no
        // channel is refused like an unknown name.
        Assert.Null(DesktopCommandLine.Parse(["--channel", channel], out var errors));
        Assert.Contains(errors, e => e.Contains("not a store channel", StringComparison.Ordinal));
    }
}
