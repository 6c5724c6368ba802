/*
 * Turns an address into a request that a routine can yield on until there are bytes or an error
 * text. DefaultWebFetcher.Get chooses by prefix: a disk file is read at once and comes back as a
 * finished request, while an http or https address comes back as one backed by a running task.
 * Expected failures become text in Error instead of exceptions, so a caller waits for IsDone, then
 * tests Error, then reads Bytes.
 */
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>A fetch of one address, waited on by a routine; <see cref="Error"/> is null on success.</summary>
public abstract class WebRequest : CustomYieldInstruction
{
    public string Address { get; protected init; }

    public abstract bool IsDone { get; }

    public abstract byte[] Bytes { get; }

    /// <summary>
    /// Also null while an http fetch is still running, so null means success only once IsDone is
    /// true.
    /// </summary>
    public abstract string Error { get; }

    public string Text => Bytes == null ? null : System.Text.Encoding.UTF8.GetString(Bytes);

    public override bool KeepWaiting => !IsDone;
}

/// <summary>Where bundle bytes come from: files for "file://" addresses, the web for http and https.</summary>
public interface IWebFetcher
{
    WebRequest Get(string address);
}

/// <summary>A request that is over when it is made (file reads, refusals, test fixtures).</summary>
public sealed class CompletedWebRequest : WebRequest
{
    private readonly byte[] _bytes;
    private readonly string _error;

    public CompletedWebRequest(string address, byte[] bytes, string error)
    {
        Address = address;
        _bytes = bytes;
        _error = error;
    }

    public override bool IsDone => true;

    /// <summary>
    /// An error wins over any bytes passed in, so a failed request hands out no data.
    /// </summary>
    public override byte[] Bytes => _error == null ? _bytes : null;

    public override string Error => _error;
}

/// <summary>Reads "file://" addresses from disk and fetches http(s) addresses with one shared client.</summary>
public sealed class DefaultWebFetcher : IWebFetcher
{
    public static readonly DefaultWebFetcher Shared = new();

    /// <summary>
    /// Built at the first http or https address, so file reads alone do not create it. A request
    /// that exceeds the 60 seconds is cancelled and ends as an error.
    /// </summary>
    private static readonly Lazy<System.Net.Http.HttpClient> __client = new(() =>
        new System.Net.Http.HttpClient { Timeout = TimeSpan.FromSeconds(60) });

    public WebRequest Get(string address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return new CompletedWebRequest(address, null, "empty address");
        }

        if (address.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            return ReadFile(address);
        }

        if (address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
            address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            return new HttpRequest(address, __client.Value);
        }

        return new CompletedWebRequest(address, null, "unsupported address " + address);
    }

    /// <summary>The local path of a "file://" address ("file:///data/x", "file://C:/data/x").</summary>
    public static string LocalPath(string address)
    {
        string p = address.Substring("file://".Length);
        if (p.Length > 2 && p[0] == '/' && p[2] == ':')
        {
            p = p.Substring(1);
        }

        return p;
    }

    /// <summary>
    /// Blocks the caller until the whole file is read.
    /// </summary>
    private static WebRequest ReadFile(string address)
    {
        string path = LocalPath(address);
        try
        {
            return new CompletedWebRequest(address, File.ReadAllBytes(path), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string why = ex is FileNotFoundException or DirectoryNotFoundException ? "file not found" : ex.Message;
            return new CompletedWebRequest(address, null, why);
        }
    }

    private sealed class HttpRequest : WebRequest
    {
        private readonly Task<(byte[] Bytes, string Error)> _task;

        public HttpRequest(string address, System.Net.Http.HttpClient client)
        {
            Address = address;
            // The fetch starts here, not when a routine first waits on the request.
            _task = Fetch(address, client);
        }

        public override bool IsDone => _task.IsCompleted;

        /// <summary>
        /// Result would block on an unfinished task, hence the IsDone test.
        /// </summary>
        public override byte[] Bytes => IsDone ? _task.Result.Bytes : null;

        public override string Error => IsDone ? _task.Result.Error : null;

        private static async Task<(byte[], string)> Fetch(string address, System.Net.Http.HttpClient client)
        {
            try
            {
                // Continuing off the caller's context lets the task finish without needing the
                // thread that polls IsDone.
                using var resp = await client.GetAsync(address).ConfigureAwait(false);
                if (!resp.IsSuccessStatusCode)
                {
                    return (null, "HTTP " + (int)resp.StatusCode + " " + resp.ReasonPhrase);
                }

                return (await resp.Content.ReadAsByteArrayAsync().ConfigureAwait(false), null);
            }
            catch (Exception ex) when (ex is System.Net.Http.HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
            {
                // The client's timeout arrives as a TaskCanceledException, so it ends here like a
                // failed connection.
                return (null, ex.Message);
            }
        }
    }
}
