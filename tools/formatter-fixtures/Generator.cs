// Writes the profile documents kept as test fixtures with the standard binary formatter of the runtime it runs on
// (Mono or .NET Framework), and reads a document written by the game back with that same formatter.
// The classes below declare exactly the save document's classes: the same names (no namespace, nested classes of
// Account), the same fields in the same order and of the same types. They carry data only, no game logic.
// Build and run: see README.md next to this file.
using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

[assembly: AssemblyVersion("1.0.0.0")]

/// <summary>
/// The binary formatter records fields by name together with their types, so renaming, retyping or
/// dropping a field in any of these data classes changes what gets written and what can be read
/// back.
/// </summary>
[Serializable]
public class SerializableTime
{
    public int year;
    public int day;
    public int milliseconds;

    public SerializableTime(int year, int day, int milliseconds)
    {
        this.year = year;
        this.day = day;
        this.milliseconds = milliseconds;
    }

    /// <summary>
    /// Print relies on this through string concatenation; the fixtures' createTime comes out as
    /// 2024/10/3600000.
    /// </summary>
    public override string ToString() { return year + "/" + day + "/" + milliseconds; }
}

[Serializable]
public class StrIntPair
{
    public string key;
    public int val;

    public StrIntPair(string key, int val)
    {
        this.key = key;
        this.val = val;
    }

    public override string ToString() { return "(" + key + ", " + val + ")"; }
}

[Serializable]
public class TaskStruct
{
    public string taskKey;
    public string taskLevelKey;
    public int diff;
    public bool isFinish;

    public TaskStruct(string taskKey, string taskLevelKey, int diff, bool isFinish)
    {
        this.taskKey = taskKey;
        this.taskLevelKey = taskLevelKey;
        this.diff = diff;
        this.isFinish = isFinish;
    }

    /// <summary>
    /// The suffix appears only for finished tasks: the two tasks from Filled print as "kill/kill_2
    /// diff 1 done" and "rooms/rooms_1 diff 0".
    /// </summary>
    public override string ToString() { return taskKey + "/" + taskLevelKey + " diff " + diff + (isFinish ? " done" : ""); }
}

[Serializable]
public class Account
{
    [Serializable]
    public class CellInfo
    {
        public bool opened;
        public SerializableTime timeToComplete;
    }

    [Serializable]
    public class BuildInfo
    {
        public SerializableTime timeToComplete;
        public CellInfo[] cells;
    }

    [Serializable]
    public class ArtifactRecord
    {
        public StrIntPair artifact;
        /// <summary>
        /// The initializers give -1 to a record created without a place, as Filled does for
        /// relic_b, which prints as "(relic_b, 2) at (-1, -1)". They don't run when the formatter
        /// rebuilds an object, so a loaded record gets its values from the stream.
        /// </summary>
        public int floor = -1;
        public int cell = -1;
    }

    public SerializableTime createTime;
    public SerializableTime updateTime;
    public int coin;
    public List<BuildInfo> buildInfos;
    public List<StrIntPair> shards;
    public List<ArtifactRecord> artifacts;
    public int bestFloors;
    public int bestKills;
    public int bestRooms;
    public int bestCoins;
    public string completedTutorial;
}

/// <summary>
/// Each later version derives from the one before, so an Account4 is also an Account1, Account2 and
/// Account3. Filled and Print depend on this: they test for one class after another and handle the
/// fields each one adds.
/// </summary>
[Serializable]
public class Account1 : Account
{
    /// <summary>
    /// Filled adds to this list without creating it, so the initializer is required there.
    /// Deserialization skips initializers, which is why a loaded list can be null if the stream
    /// says so.
    /// </summary>
    public List<StrIntPair> _recipeLevel = new List<StrIntPair>();
}

[Serializable]
public class Account2 : Account1
{
    public List<string> _unlockedArtifactSet = new List<string>();
    public string _currentHeroOfArtifactSet;
    public List<string> _checkpoints = new List<string>();
}

[Serializable]
public class Account3 : Account2
{
    public int _compToolLevel;
}

[Serializable]
public class Account4 : Account3
{
    public List<TaskStruct> _taskList = new List<TaskStruct>();
    public SerializableTime _taskUpdateTime;
}

/// <summary>
/// The account travels as an opaque byte array that is itself a complete formatter stream. Reading
/// the outer record therefore yields the version without building any account object.
/// </summary>
[Serializable]
public class AccountIOHandler
{
    public int version;
    public byte[] data;
}

public static class Generator
{
    /// <summary>The application version recorded in fixture N's outer record: 101000 + N.</summary>
    public const int BaseAppVersion = 101000;

    public const string OtherLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Exactly two arguments are needed, and the first is matched case-sensitively. The exit code
    /// is 0 after a finished command and 2 after the usage text; file and formatter errors are not
    /// caught here.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "write")
        {
            Directory.CreateDirectory(args[1]);
            // The bounds match the classes Filled can build. Version 3, for example, becomes
            // account-v3.sav with 101003 in its outer record. An existing file of the same name is
            // overwritten.
            for (int v = 0; v <= 4; v++)
            {
                string path = Path.Combine(args[1], "account-v" + v + ".sav");
                File.WriteAllBytes(path, Document(Filled(v), BaseAppVersion + v));
                Console.WriteLine("wrote " + path + " (" + new FileInfo(path).Length + " bytes)");
            }

            // The same second-version profile once more, recorded under another program's library name.
            string other = Path.Combine(args[1], "account-v2-otherlib.sav");
            File.WriteAllBytes(other, Document(Filled(2), BaseAppVersion + 2, new LibraryBinder(OtherLibrary)));
            Console.WriteLine("wrote " + other + " (" + new FileInfo(other).Length + " bytes)");
            return 0;
        }

        if (args.Length == 2 && args[0] == "read")
        {
            Print(args[1]);
            return 0;
        }

        Console.Error.WriteLine("usage: mono Murkhollow.Game.exe write FOLDER | read FILE");
        return 2;
    }

    /// <summary>The profile of version <paramref name="v"/>: every field of every version up to it is filled.</summary>
    public static Account Filled(int v)
    {
        // Only 0 to 3 are matched by number; any other value falls through to Account4. A new
        // version needs its own branch here, a block below that fills its fields, and a higher
        // bound in Main's loop.
        Account a = v == 0 ? new Account() : v == 1 ? new Account1() : v == 2 ? new Account2() : v == 3 ? (Account)new Account3() : new Account4();
        a.createTime = new SerializableTime(2024, 10, 3600000);
        a.updateTime = new SerializableTime(2025, 40, 45296000);
        // The coin count differs per fixture, so version 0 has 1234 and version 4 has 1238.
        a.coin = 1234 + v;

        // Floor 0 is built and shares its build time object with createTime; room 1 is still being cleaned.
        var floor0 = new Account.BuildInfo { timeToComplete = a.createTime, cells = new Account.CellInfo[6] };
        // Every slot gets its own object, so rooms 2 to 5 exist but stay closed with a null time.
        // That is a different case from the null slots of floor 1.
        for (int i = 0; i < 6; i++)
        {
            floor0.cells[i] = new Account.CellInfo();
        }

        floor0.cells[0].opened = true;
        floor0.cells[0].timeToComplete = new SerializableTime(2024, 10, 0);
        floor0.cells[1].opened = true;
        floor0.cells[1].timeToComplete = new SerializableTime(2030, 1, 60000);

        // Floor 1 is still being built, and its rooms past the first are empty slots.
        var floor1 = new Account.BuildInfo { timeToComplete = new SerializableTime(2031, 200, 0), cells = new Account.CellInfo[6] };
        floor1.cells[0] = new Account.CellInfo { opened = true, timeToComplete = new SerializableTime(2024, 11, 0) };
        a.buildInfos = new List<Account.BuildInfo> { floor0, floor1 };

        string shard1 = "shard1";
        a.shards = new List<StrIntPair> { new StrIntPair(shard1, 3), new StrIntPair("shard2", 0), new StrIntPair("shard7", 12) };
        a.artifacts = new List<Account.ArtifactRecord>
        {
            new Account.ArtifactRecord { artifact = new StrIntPair("relic_a", 5), floor = 0, cell = 1 },
            new Account.ArtifactRecord { artifact = new StrIntPair("relic_b", 2) },
        };
        a.bestFloors = 7;
        a.bestKills = 88;
        a.bestRooms = 31;
        a.bestCoins = 950;
        a.completedTutorial = "step_4";

        // These blocks are independent tests, not alternatives: for version 2 the first two run
        // and the last two are skipped.
        var a1 = a as Account1;
        if (a1 != null)
        {
            a1._recipeLevel.Add(new StrIntPair("recipe_fire", 2));
            a1._recipeLevel.Add(new StrIntPair("recipe_ice", 1));
        }

        var a2 = a as Account2;
        if (a2 != null)
        {
            // The list entry and the current hero refer to the same string object, which the
            // formatter writes once and then refers back to by its id.
            string mage = "set_mage";
            a2._unlockedArtifactSet.Add("set_knight");
            a2._unlockedArtifactSet.Add(mage);
            a2._currentHeroOfArtifactSet = mage;
            a2._checkpoints.Add("cp_3");
            a2._checkpoints.Add("cp_6");
            // Adding a null and removing it again leaves two visible entries, cp_3 and cp_6, but
            // the list's internal change counter has counted four changes instead of two. The
            // formatter writes that private state too, so this pair of calls affects the bytes of
            // the fixture.
            a2._checkpoints.Add(null);
            a2._checkpoints.RemoveAt(2);
        }

        var a3 = a as Account3;
        if (a3 != null)
        {
            a3._compToolLevel = 2;
        }

        var a4 = a as Account4;
        if (a4 != null)
        {
            a4._taskList.Add(new TaskStruct("kill", "kill_2", 1, true));
            a4._taskList.Add(new TaskStruct("rooms", "rooms_1", 0, false));
            a4._taskUpdateTime = new SerializableTime(2025, 41, 0);
        }

        return a;
    }

    /// <summary>The whole document: the outer record holding the account's own serialized bytes.</summary>
    public static byte[] Document(Account account, int appVersion, SerializationBinder binder = null)
    {
        // The same formatter writes both layers, so a given binder applies to the inner and the
        // outer stream alike. With a null binder the formatter records its default names.
        var formatter = new BinaryFormatter { Binder = binder };
        var inner = new MemoryStream();
        // The account has to be serialized first because its finished bytes become a field of the
        // outer record. The two calls produce separate streams, each with its own header and
        // object ids.
        formatter.Serialize(inner, account);
        var outer = new MemoryStream();
        formatter.Serialize(outer, new AccountIOHandler { version = appVersion, data = inner.ToArray() });
        return outer.ToArray();
    }

    /// <summary>
    /// Undoes the two layers of Document in reverse order, then prints the fields. A file whose
    /// outer or inner object has another type ends in an exception.
    /// </summary>
    private static void Print(string path)
    {
        var formatter = new BinaryFormatter();
        AccountIOHandler handler;
        using (var file = File.OpenRead(path))
        {
            handler = (AccountIOHandler)formatter.Deserialize(file);
        }

        // The stream decides the actual class; the cast only requires that it derives from
        // Account. That class determines which of the version sections below are printed.
        Account a = (Account)formatter.Deserialize(new MemoryStream(handler.data));
        Console.WriteLine("version " + handler.version + ", class " + a.GetType().Name);
        Console.WriteLine("createTime " + a.createTime + ", updateTime " + a.updateTime + ", coin " + a.coin);
        Console.WriteLine("best floors/kills/rooms/coins " + a.bestFloors + "/" + a.bestKills + "/" + a.bestRooms + "/" + a.bestCoins + ", tutorial \"" + a.completedTutorial + "\"");
        // The floor list, its entries and their room arrays must be non-null here; only single
        // room slots may be null.
        for (int f = 0; f < a.buildInfos.Count; f++)
        {
            var floor = a.buildInfos[f];
            var rooms = new List<string>();
            foreach (var cell in floor.cells)
            {
                // An empty slot prints as "-", while a null time adds no text. Floor 0 of the
                // fixtures starts "open 2024/10/0, open 2030/1/60000, closed ".
                rooms.Add(cell == null ? "-" : (cell.opened ? "open " : "closed ") + cell.timeToComplete);
            }

            Console.WriteLine("floor " + f + " built " + floor.timeToComplete + ": " + string.Join(", ", rooms.ToArray()));
        }

        Console.WriteLine("shards " + Join(a.shards));
        var artifacts = new List<string>();
        foreach (var r in a.artifacts)
        {
            artifacts.Add(r.artifact + " at (" + r.floor + ", " + r.cell + ")");
        }

        Console.WriteLine("artifacts " + string.Join(", ", artifacts.ToArray()));
        var a1 = a as Account1;
        if (a1 != null)
        {
            Console.WriteLine("recipes " + Join(a1._recipeLevel));
        }

        var a2 = a as Account2;
        if (a2 != null)
        {
            Console.WriteLine("heroes " + Join(a2._unlockedArtifactSet) + ", current \"" + a2._currentHeroOfArtifactSet + "\", checkpoints " + Join(a2._checkpoints));
        }

        var a3 = a as Account3;
        if (a3 != null)
        {
            Console.WriteLine("suit level " + a3._compToolLevel);
        }

        var a4 = a as Account4;
        if (a4 != null)
        {
            Console.WriteLine("tasks " + Join(a4._taskList) + ", refreshed " + a4._taskUpdateTime);
        }
    }

    /// <summary>
    /// Keeps a null list ("null") distinguishable from an empty one ("[]"). The fixtures' shards
    /// give "[(shard1, 3), (shard2, 0), (shard7, 12)]".
    /// </summary>
    private static string Join<T>(List<T> list)
    {
        if (list == null)
        {
            return "null";
        }

        var parts = new List<string>();
        foreach (var entry in list)
        {
            parts.Add(entry == null ? "null" : entry.ToString());
        }

        return "[" + string.Join(", ", parts.ToArray()) + "]";
    }
}

/// <summary>Records every class of this program under another library name when writing.</summary>
public sealed class LibraryBinder : SerializationBinder
{
    private readonly string _library;

    public LibraryBinder(string library)
    {
        _library = library;
    }

    public override void BindToName(Type serializedType, out string assemblyName, out string typeName)
    {
        // Only types defined in this program's own assembly get the replacement name. For others,
        // such as List from the core library, null tells the formatter to keep the name it would
        // use anyway.
        assemblyName = serializedType.Assembly == typeof(LibraryBinder).Assembly ? _library : null;
        // Null leaves the type name to the formatter, so only the library part is replaced.
        typeName = null;
    }

    public override Type BindToType(string assemblyName, string typeName)
    {
        // Null hands the lookup back to the formatter, so this binder has no influence on reading.
        return null;
    }
}
