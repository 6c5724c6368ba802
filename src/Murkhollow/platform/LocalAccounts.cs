/*
 * Signs players in against a table of salted hashes that is read once in the constructor and
 * written out whole whenever an account is added. SignIn first applies the wait, then checks the
 * input, and then either creates the account or verifies the password. The failure count and the
 * wait belong to the object, not to a name, and a success resets both.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>The outcome of a sign-in attempt.</summary>
public enum SignInResult
{
    SignedIn,
    Created,
    WrongPassword,
    /// <summary>
    /// Covers a name or password outside the limits, and also a new account that could not be
    /// saved.
    /// </summary>
    Invalid,
    Waiting,
}

/// <summary>
/// The desktop host's player accounts: a name and a password, the account made on first use. Only salted
/// PBKDF2-SHA256 hashes are kept, in the persistent folder; passwords are compared in fixed time and never logged.
/// After repeated failures further attempts wait a little while.
/// </summary>
public sealed class LocalAccounts
{
    public const string FileName = "host_accounts.json";
    public const int Iterations = 210_000;
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    /// <summary>Failures allowed before attempts have to wait.</summary>
    public const int FreeFailures = 3;

    /// <summary>
    /// Counted after the name is trimmed; passwords are not trimmed.
    /// </summary>
    public const int MaxNameLength = 32;
    public const int MinPasswordLength = 4;

    private readonly string _path;
    /// <summary>
    /// Keyed by trimmed name and case-sensitive, so "Ann" and "ann" are two accounts.
    /// </summary>
    private readonly Dictionary<string, Entry> _accounts;
    private int _failures;
    private DateTime _waitUntil = DateTime.MinValue;

    public LocalAccounts(string folder = null)
    {
        _path = Path.Combine(folder ?? DataFolders.Persistent, FileName);
        _accounts = Load(_path);
    }

    /// <summary>The signed-in name, or null.</summary>
    public string SignedIn { get; private set; }

    public bool Exists(string name) => name != null && _accounts.ContainsKey(name.Trim());

    /// <summary>Seconds an attempt still has to wait (0 when it may go ahead).</summary>
    public double WaitSeconds => Math.Max(0, (_waitUntil - Clock.UtcNow).TotalSeconds);

    /// <summary>The wait after <paramref name="failures"/> failures in a row: none for the first few, then 2, 4, 8 … at most 30 seconds.</summary>
    public static double DelayAfter(int failures) =>
        failures < FreeFailures ? 0 : Math.Min(30, 2 * Math.Pow(2, failures - FreeFailures));

    public SignInResult SignIn(string name, string password)
    {
        // Attempts made during the wait are neither checked nor counted, so they do not lengthen
        // it.
        if (WaitSeconds > 0)
        {
            return SignInResult.Waiting;
        }

        name = name?.Trim();
        // Unusable input is turned away before the lookup, so it does not count as a failure.
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || password == null || password.Length < MinPasswordLength)
        {
            return SignInResult.Invalid;
        }

        if (!_accounts.TryGetValue(name, out var entry))
        {
            // Each account gets its own random salt, so equal passwords give different digests.
            // The round count is stored too, so that the check can repeat the same computation.
            byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
            _accounts[name] = new Entry { Salt = Convert.ToBase64String(salt), Digest = Convert.ToBase64String(Hash(password, salt, Iterations)), Rounds = Iterations };
            if (!Save())
            {
                // Undoes the addition in memory when the file could not be written; otherwise the
                // name would work now and be gone after a restart.
                _accounts.Remove(name);
                return SignInResult.Invalid;
            }

            Succeeded(name);
            return SignInResult.Created;
        }

        bool ok;
        try
        {
            byte[] salt = Convert.FromBase64String(entry.Salt ?? "");
            byte[] expected = Convert.FromBase64String(entry.Digest ?? "");
            // A stored count above Iterations is honoured, so a digest made with more rounds still
            // matches.
            byte[] actual = Hash(password, salt, Math.Max(entry.Rounds, Iterations));
            ok = expected.Length == actual.Length && CryptographicOperations.FixedTimeEquals(expected, actual);
        }
        catch (FormatException)
        {
            // A salt or digest that is not valid Base64 is treated as a wrong password instead of
            // throwing to the window.
            ok = false;
        }

        if (!ok)
        {
            _failures++;
            // Failures 1 and 2 give no wait, the third 2 seconds and the fourth 4; the seventh
            // would give 32 and is held at 30. The count goes on after a wait has passed, and only
            // a success clears it.
            _waitUntil = Clock.UtcNow.AddSeconds(DelayAfter(_failures));
            return SignInResult.WrongPassword;
        }

        Succeeded(name);
        return SignInResult.SignedIn;
    }

    public void SignOut() => SignedIn = null;

    private void Succeeded(string name)
    {
        _failures = 0;
        _waitUntil = DateTime.MinValue;
        SignedIn = name;
    }

    private static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private bool Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path));
            // Written beside the real file and then moved over it, so a write that breaks off
            // leaves the previous accounts in place.
            string tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(_accounts));
            File.Move(tmp, _path, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not keep the player accounts: {0}", ex.Message);
            return false;
        }
    }

    /// <summary>
    /// A missing file, or one holding only a JSON null, gives an empty table.
    /// </summary>
    private static Dictionary<string, Entry> Load(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                return JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllText(path)) ?? new();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("player accounts unreadable: {0}", ex.Message);
        }

        return new();
    }

    /// <summary>
    /// The property names are the keys in the JSON file, so renaming one would leave stored entries
    /// without that value.
    /// </summary>
    private sealed class Entry
    {
        public string Salt { get; set; }

        public string Digest { get; set; }

        public int Rounds { get; set; }
    }
}
