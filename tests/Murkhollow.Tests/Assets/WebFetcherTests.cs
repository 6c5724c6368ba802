/*
 * Checks the shared web fetcher against a loopback HTTP server run by the test, and against file
 * addresses. The HTTP test serves from a background task, polls each request until it is done, and
 * awaits the server before it asserts.
 */
using System.Net;
using System.Net.Sockets;

namespace Murkhollow.Tests.Assets;

public class WebFetcherTests : AssetTestBase
{
    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port, which is released so that the HTTP listener
        // can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Gives up after 10 seconds and returns the request even if unfinished, leaving the caller's
    /// asserts to fail.
    /// </summary>
    private static WebRequest Wait(WebRequest r)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!r.IsDone && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
        }

        return r;
    }

    [Fact]
    public async Task Http_addresses_are_fetched_and_refusals_carry_their_status()
    {
        int port = FreePort();
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        var serving = Task.Run(() =>
        {
            // The count matches the two requests made below; a third would get no answer.
            for (int i = 0; i < 2; i++)
            {
                var ctx = server.GetContext();
                if (ctx.Request.Url!.AbsolutePath == "/assetbundles/data")
                {
                    var body = new byte[] { 1, 2, 3 };
                    ctx.Response.OutputStream.Write(body);
                }
                else
                {
                    ctx.Response.StatusCode = 404;
                }

                ctx.Response.Close();
            }
        });

        var ok = Wait(DefaultWebFetcher.Shared.Get($"http://127.0.0.1:{port}/assetbundles/data"));
        var missing = Wait(DefaultWebFetcher.Shared.Get($"http://127.0.0.1:{port}/assetbundles/nope"));
        await serving.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Null(ok.Error);
        Assert.Equal(new byte[] { 1, 2, 3 }, ok.Bytes);
        Assert.Contains("404", missing.Error, StringComparison.Ordinal);
        Assert.Null(missing.Bytes);
    }

    /// <summary>
    /// The slash before a drive letter is dropped, while a rooted path keeps its own.
    /// </summary>
    [Theory]
    [InlineData("file:///srv/game/x", "/srv/game/x")]
    [InlineData("file:///C:/data/x", "C:/data/x")]
    public void File_addresses_map_to_local_paths(string address, string path) =>
        Assert.Equal(path, DefaultWebFetcher.LocalPath(address));

    [Fact]
    public void A_missing_file_is_an_unknown_failure_not_a_server_refusal()
    {
        // There is no wait here, so the error must already be set when Get returns.
        var r = DefaultWebFetcher.Shared.Get("file:///no/such/folder/bundle");
        Assert.Equal("file not found", r.Error);
    }
}
