using System.Collections;

namespace Murkhollow;

/// <summary>How one member of a saved class is stored.</summary>
internal enum NrbfMemberKind
{
    Int32,
    Boolean,
    String,

    /// <summary>A reference to one object of <see cref="NrbfMemberMap.Element"/>'s class.</summary>
    Object,

    /// <summary>An array of objects whose entries are of <see cref="NrbfMemberMap.Element"/>'s class.</summary>
    ObjectArray,

    /// <summary>A generic list of <see cref="NrbfMemberMap.Element"/>'s class.</summary>
    ClassList,

    /// <summary>A generic list of texts.</summary>
    StringList,

    /// <summary>An array of bytes.</summary>
    Bytes,
}

internal sealed class NrbfMemberMap
{
    public string Name;
    public NrbfMemberKind Kind;
    public NrbfClassMap Element;
    public Func<object, object> Get;
    public Action<object, object> Set;

    /// <summary>Makes an empty list (list kinds) of the member's exact type.</summary>
    public Func<IList> NewList;

    /// <summary>The list's capacity (list kinds): the length of the items array written for it.</summary>
    public Func<object, int> ListCapacity;

    /// <summary>Makes an array of the given length (array kinds) of the member's exact type.</summary>
    public Func<int, Array> NewArray;
}

/// <summary>One class the save documents may hold: its name in the stream, our type, a blank instance and its members in stream order.</summary>
internal sealed class NrbfClassMap
{
    public string Name;
    public Type Type;
    public Func<object> Create;
    public NrbfMemberMap[] Members;

    public override string ToString() => Name;
}

/// <summary>
/// The allow-list of the save documents: every class a document may contain, with the member names, kinds and order
/// written for it. Only these classes are ever written or read back; nothing named by a stream is ever looked up as a type.
/// </summary>
internal static class NrbfSchema
{
    /// <summary>The library text recorded for our classes.</summary>
    public const string LibraryName = "Murkhollow.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string StringTypeName = "System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string ListClassPrefix = "System.Collections.Generic.List`1";

    public static readonly NrbfClassMap Time;
    public static readonly NrbfClassMap Pair;
    public static readonly NrbfClassMap Task;
    public static readonly NrbfClassMap Cell;
    public static readonly NrbfClassMap Build;
    public static readonly NrbfClassMap Artifact;
    public static readonly NrbfClassMap Account0;
    public static readonly NrbfClassMap Account1;
    public static readonly NrbfClassMap Account2;
    public static readonly NrbfClassMap Account3;
    public static readonly NrbfClassMap Account4;
    public static readonly NrbfClassMap IOHandler;

    /// <summary>The account classes, oldest first.</summary>
    public static readonly NrbfClassMap[] Accounts;

    /// <summary>Classes a whole document may have at its root.</summary>
    public static readonly NrbfClassMap[] Roots;

    private static readonly Dictionary<Type, NrbfClassMap> __byType = new Dictionary<Type, NrbfClassMap>();
    private static readonly Dictionary<string, NrbfClassMap> __byName = new Dictionary<string, NrbfClassMap>(StringComparer.Ordinal);

    static NrbfSchema()
    {
        Time = new Builder<SerializableTime>("SerializableTime", () => new SerializableTime(0, 0, 0))
            .Int("year", o => o.year, (o, v) => o.year = v)
            .Int("day", o => o.day, (o, v) => o.day = v)
            .Int("milliseconds", o => o.milliseconds, (o, v) => o.milliseconds = v)
            .Done();
        Pair = new Builder<StrIntPair>("StrIntPair", () => new StrIntPair())
            .Str("key", o => o.key, (o, v) => o.key = v)
            .Int("val", o => o.val, (o, v) => o.val = v)
            .Done();
        Task = new Builder<TaskStruct>("TaskStruct", () => new TaskStruct())
            .Str("taskKey", o => o.taskKey, (o, v) => o.taskKey = v)
            .Str("taskLevelKey", o => o.taskLevelKey, (o, v) => o.taskLevelKey = v)
            .Int("diff", o => o.diff, (o, v) => o.diff = v)
            .Bool("isFinish", o => o.isFinish, (o, v) => o.isFinish = v)
            .Done();
        Cell = new Builder<Account.CellInfo>("Account+CellInfo", () => new Account.CellInfo())
            .Bool("opened", o => o.opened, (o, v) => o.opened = v)
            .Obj("timeToComplete", Time, o => o.timeToComplete, (o, v) => o.timeToComplete = v)
            .Done();
        Build = new Builder<Account.BuildInfo>("Account+BuildInfo", () => new Account.BuildInfo())
            .Obj("timeToComplete", Time, o => o.timeToComplete, (o, v) => o.timeToComplete = v)
            .Array("cells", Cell, o => o.cells, (o, v) => o.cells = v)
            .Done();
        Artifact = new Builder<Account.ArtifactRecord>("Account+ArtifactRecord", () => new Account.ArtifactRecord())
            .Obj("artifact", Pair, o => o.artifact, (o, v) => o.artifact = v)
            .Int("floor", o => o.floor, (o, v) => o.floor = v)
            .Int("cell", o => o.cell, (o, v) => o.cell = v)
            .Done();

        Account0 = AccountMap("Account", 0, () => new Account(false));
        Account1 = AccountMap("Account1", 1, () => new Account1(false));
        Account2 = AccountMap("Account2", 2, () => new Account2(false));
        Account3 = AccountMap("Account3", 3, () => new Account3(false));
        Account4 = AccountMap("Account4", 4, () => new Account4(false));
        Accounts = new[] { Account0, Account1, Account2, Account3, Account4 };

        IOHandler = new Builder<AccountIOHandler>("AccountIOHandler", () => new AccountIOHandler())
            .Int("version", o => o.version, (o, v) => o.version = v)
            .Bytes("data", o => o.data, (o, v) => o.data = v)
            .Done();
        Roots = new[] { IOHandler, Account0, Account1, Account2, Account3, Account4 };
    }

    /// <summary>The map of exactly this type, or null for a type documents never hold.</summary>
    public static NrbfClassMap ForType(Type type) => __byType.GetValueOrDefault(type);

    /// <summary>The map of a class name as a stream records it, or null.</summary>
    public static NrbfClassMap ForName(string name) => name == null ? null : __byName.GetValueOrDefault(name);

    public static string ListClassName(NrbfClassMap element) =>
        ListClassPrefix + "[[" + (element == null ? StringTypeName : element.Name + ", " + LibraryName) + "]]";

    private static NrbfClassMap AccountMap(string name, int version, Func<Account> create)
    {
        // A class record lists the class's own fields first, then its base class's, down to the first version.
        var b = new Builder<Account>(name, create);
        if (version >= 4)
        {
            b.List("_taskList", Task, o => ((Account4)o)._taskList, (o, v) => ((Account4)o)._taskList = v);
            b.Obj("_taskUpdateTime", Time, o => ((Account4)o)._taskUpdateTime, (o, v) => ((Account4)o)._taskUpdateTime = v);
        }

        if (version >= 3)
        {
            b.Int("_compToolLevel", o => ((Account3)o)._compToolLevel, (o, v) => ((Account3)o)._compToolLevel = v);
        }

        if (version >= 2)
        {
            b.StrList("_unlockedArtifactSet", o => ((Account2)o)._unlockedArtifactSet, (o, v) => ((Account2)o)._unlockedArtifactSet = v);
            b.Str("_currentHeroOfArtifactSet", o => ((Account2)o)._currentHeroOfArtifactSet, (o, v) => ((Account2)o)._currentHeroOfArtifactSet = v);
            b.StrList("_checkpoints", o => ((Account2)o)._checkpoints, (o, v) => ((Account2)o)._checkpoints = v);
        }

        if (version >= 1)
        {
            b.List("_recipeLevel", Pair, o => ((Account1)o)._recipeLevel, (o, v) => ((Account1)o)._recipeLevel = v);
        }

        b.Obj("createTime", Time, o => o.createTime, (o, v) => o.createTime = v);
        b.Obj("updateTime", Time, o => o.updateTime, (o, v) => o.updateTime = v);
        b.Int("coin", o => o.coin, (o, v) => o.coin = v);
        b.List("buildInfos", Build, o => o.buildInfos, (o, v) => o.buildInfos = v);
        b.List("shards", Pair, o => o.shards, (o, v) => o.shards = v);
        b.List("artifacts", Artifact, o => o.artifacts, (o, v) => o.artifacts = v);
        b.Int("bestFloors", o => o.bestFloors, (o, v) => o.bestFloors = v);
        b.Int("bestKills", o => o.bestKills, (o, v) => o.bestKills = v);
        b.Int("bestRooms", o => o.bestRooms, (o, v) => o.bestRooms = v);
        b.Int("bestCoins", o => o.bestCoins, (o, v) => o.bestCoins = v);
        b.Str("completedTutorial", o => o.completedTutorial, (o, v) => o.completedTutorial = v);
        var map = b.Done();
        map.Type = create().GetType();
        __byType[map.Type] = map;
        return map;
    }

    private sealed class Builder<T>
        where T : class
    {
        private readonly NrbfClassMap _map;
        private readonly List<NrbfMemberMap> _members = new List<NrbfMemberMap>();

        public Builder(string name, Func<T> create)
        {
            _map = new NrbfClassMap { Name = name, Type = typeof(T), Create = create };
        }

        public Builder<T> Int(string name, Func<T, int> get, Action<T, int> set) =>
            Add(name, NrbfMemberKind.Int32, null, o => get((T)o), (o, v) => set((T)o, (int)v));

        public Builder<T> Bool(string name, Func<T, bool> get, Action<T, bool> set) =>
            Add(name, NrbfMemberKind.Boolean, null, o => get((T)o), (o, v) => set((T)o, (bool)v));

        public Builder<T> Str(string name, Func<T, string> get, Action<T, string> set) =>
            Add(name, NrbfMemberKind.String, null, o => get((T)o), (o, v) => set((T)o, (string)v));

        public Builder<T> Obj<TV>(string name, NrbfClassMap element, Func<T, TV> get, Action<T, TV> set)
            where TV : class =>
            Add(name, NrbfMemberKind.Object, element, o => get((T)o), (o, v) => set((T)o, (TV)v));

        public Builder<T> Array<TE>(string name, NrbfClassMap element, Func<T, TE[]> get, Action<T, TE[]> set)
            where TE : class
        {
            Add(name, NrbfMemberKind.ObjectArray, element, o => get((T)o), (o, v) => set((T)o, (TE[])v));
            _members[^1].NewArray = n => new TE[n];
            return this;
        }

        public Builder<T> List<TE>(string name, NrbfClassMap element, Func<T, List<TE>> get, Action<T, List<TE>> set)
            where TE : class
        {
            Add(name, NrbfMemberKind.ClassList, element, o => get((T)o), (o, v) => set((T)o, (List<TE>)v));
            _members[^1].NewList = () => new List<TE>();
            _members[^1].ListCapacity = l => ((List<TE>)l).Capacity;
            return this;
        }

        public Builder<T> StrList(string name, Func<T, List<string>> get, Action<T, List<string>> set)
        {
            Add(name, NrbfMemberKind.StringList, null, o => get((T)o), (o, v) => set((T)o, (List<string>)v));
            _members[^1].NewList = () => new List<string>();
            _members[^1].ListCapacity = l => ((List<string>)l).Capacity;
            return this;
        }

        public Builder<T> Bytes(string name, Func<T, byte[]> get, Action<T, byte[]> set) =>
            Add(name, NrbfMemberKind.Bytes, null, o => get((T)o), (o, v) => set((T)o, (byte[])v));

        public NrbfClassMap Done()
        {
            _map.Members = _members.ToArray();
            __byName[_map.Name] = _map;
            if (typeof(T) != typeof(Account))
            {
                __byType[typeof(T)] = _map;
            }

            return _map;
        }

        private Builder<T> Add(string name, NrbfMemberKind kind, NrbfClassMap element, Func<object, object> get, Action<object, object> set)
        {
            _members.Add(new NrbfMemberMap { Name = name, Kind = kind, Element = element, Get = get, Set = set });
            return this;
        }
    }
}
