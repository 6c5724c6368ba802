/*
 * Flattens an object graph into records breadth first, with a queue instead of recursion. Write
 * queues the root and drains _pending; writing an item emits references to the objects it holds,
 * and Schedule queues those not met before. Objects, texts, items arrays and the library all draw
 * their ids from _nextId, so a reference can name an object whose record comes later. _metadataIds
 * keeps the id of the record that carried a class's member table, for later objects of that class
 * to cite. An instance serves one graph, because its ids and lookups have meaning only within that
 * stream.
 */
using System.Collections;

namespace Murkhollow;

/// <summary>
/// Writes one object graph of the save document classes in the record sequence the platform's binary formatter uses:
/// the header, the library before the first record that names it, the root class record, then every referenced object
/// in the order it was first met (each one a class record, a class record reusing earlier member metadata, a list
/// record or an array record), and the end record. Texts are written in place the first time and referenced after.
/// </summary>
internal sealed class NrbfGraphWriter
{
    private enum PendingKind
    {
        Class,
        ObjectArray,
        List,
        /// <summary>
        /// For both items kinds the pending value is the list itself, since the writer builds the
        /// items array from the list's entries.
        /// </summary>
        ClassItems,
        StringItems,
        Bytes,
    }

    private readonly struct Pending
    {
        public readonly int Id;
        public readonly PendingKind Kind;
        public readonly object Value;
        /// <summary>
        /// The object's own map for Class, the element's map for arrays and lists, and null for
        /// text lists and bytes.
        /// </summary>
        public readonly NrbfClassMap Map;
        /// <summary>
        /// Slots to write for a list's items array; 0 for kinds that don't use it.
        /// </summary>
        public readonly int Capacity;

        public Pending(int id, PendingKind kind, object value, NrbfClassMap map, int capacity)
        {
            Id = id;
            Kind = kind;
            Value = value;
            Map = map;
            Capacity = capacity;
        }
    }

    private static readonly string[] __listMembers = { "_items", "_size", "_version" };

    private readonly NrbfRecordWriter _out;
    /// <summary>
    /// Compares by reference: equal but separate objects keep separate ids, while a shared or
    /// cyclic object is written once, which also lets the queue run dry.
    /// </summary>
    private readonly Dictionary<object, int> _objectIds = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Compares by content, so equal texts share one id even when they are different string
    /// instances.
    /// </summary>
    private readonly Dictionary<string, int> _stringIds = new Dictionary<string, int>(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _metadataIds = new Dictionary<string, int>(StringComparer.Ordinal);
    private readonly Queue<Pending> _pending = new Queue<Pending>();
    private int _nextId = 1;
    /// <summary>
    /// 0 means the library record is not written yet; real ids start at 1.
    /// </summary>
    private int _libraryId;

    private NrbfGraphWriter(NrbfRecordWriter output)
    {
        _out = output;
    }

    /// <summary>Writes <paramref name="root"/> and everything it references; the root's class must be one of the document classes.</summary>
    public static void Write(Stream stream, object root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var map = NrbfSchema.ForType(root.GetType())
            ?? throw new NotSupportedException("class " + root.GetType().Name + " is not a save document class");
        using var output = new NrbfRecordWriter(stream);
        var writer = new NrbfGraphWriter(output);
        // The header names the root's id before it is assigned. It holds because _nextId starts at
        // 1 and the root is the first thing scheduled.
        output.Header(1);
        writer.Schedule(root, PendingKind.Class, map);
        while (writer._pending.Count > 0)
        {
            writer.WriteRecord(writer._pending.Dequeue());
        }

        output.MessageEnd();
        output.Flush();
    }

    /// <summary>
    /// Writes the library record on first use, so it must be called before the first byte of the
    /// record that needs the id. Callers do this by evaluating it as an argument or beforehand.
    /// </summary>
    private int Library()
    {
        if (_libraryId == 0)
        {
            _libraryId = _nextId++;
            _out.Library(_libraryId, NrbfSchema.LibraryName);
        }

        return _libraryId;
    }

    /// <summary>
    /// Reserves an id and writes nothing, so it is usable in the middle of another record. The
    /// first call for an object fixes its kind, map and capacity; later calls only return the id.
    /// </summary>
    private int Schedule(object value, PendingKind kind, NrbfClassMap map, int capacity = 0)
    {
        if (_objectIds.TryGetValue(value, out int id))
        {
            return id;
        }

        id = _nextId++;
        _objectIds[value] = id;
        _pending.Enqueue(new Pending(id, kind, value, map, capacity));
        return id;
    }

    private void WriteRecord(Pending item)
    {
        switch (item.Kind)
        {
            case PendingKind.Class:
                WriteClass(item.Id, item.Value, item.Map);
                break;
            case PendingKind.ObjectArray:
                WriteObjectArray(item.Id, (Array)item.Value, item.Map);
                break;
            case PendingKind.List:
                WriteList(item.Id, (IList)item.Value, item.Map, item.Capacity);
                break;
            case PendingKind.ClassItems:
                WriteClassItems(item.Id, (IList)item.Value, item.Map, item.Capacity);
                break;
            case PendingKind.StringItems:
                WriteStringItems(item.Id, (List<string>)item.Value, item.Capacity);
                break;
            case PendingKind.Bytes:
                _out.ArraySinglePrimitive(item.Id, (byte[])item.Value);
                break;
        }
    }

    private void WriteClass(int id, object value, NrbfClassMap map)
    {
        // The type must match exactly: a subclass instance in a member or list would have fields
        // the map doesn't list, so it is refused. Records already written stay in the stream.
        if (value.GetType() != map.Type)
        {
            throw new NotSupportedException("class " + value.GetType().Name + " cannot be saved as " + map.Name);
        }

        if (_metadataIds.TryGetValue(map.Name, out int metadataId))
        {
            _out.ClassWithId(id, metadataId);
        }
        else
        {
            int library = Library();
            var names = new string[map.Members.Length];
            var types = new NrbfMemberType[map.Members.Length];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = map.Members[i].Name;
                // MemberType may itself write the library record, so the whole table is built
                // before the class record starts.
                types[i] = MemberType(map.Members[i]);
            }

            _out.ClassWithMembersAndTypes(id, map.Name, names, types, library);
            _metadataIds[map.Name] = id;
        }

        // Values carry no names; readers match them by position, so this order must equal that of
        // the member table.
        foreach (var member in map.Members)
        {
            WriteMemberValue(member, member.Get(value));
        }
    }

    private NrbfMemberType MemberType(NrbfMemberMap member) => member.Kind switch
    {
        NrbfMemberKind.Int32 => NrbfMemberType.Of(NrbfPrimitive.Int32),
        NrbfMemberKind.Boolean => NrbfMemberType.Of(NrbfPrimitive.Boolean),
        NrbfMemberKind.String => NrbfMemberType.String,
        NrbfMemberKind.Object => NrbfMemberType.Class(member.Element.Name, Library()),
        NrbfMemberKind.ObjectArray => NrbfMemberType.ObjectArray,
        NrbfMemberKind.ClassList => NrbfMemberType.SystemClass(NrbfSchema.ListClassName(member.Element)),
        NrbfMemberKind.StringList => NrbfMemberType.SystemClass(NrbfSchema.ListClassName(null)),
        NrbfMemberKind.Bytes => NrbfMemberType.ArrayOf(NrbfPrimitive.Byte),
        _ => throw new NotSupportedException(member.Kind.ToString()),
    };

    private void WriteMemberValue(NrbfMemberMap member, object value)
    {
        switch (member.Kind)
        {
            // Numbers and booleans go out as bare values with no record code, because the member
            // table already gives their type.
            case NrbfMemberKind.Int32:
                _out.Int32((int)value);
                return;
            case NrbfMemberKind.Boolean:
                _out.Boolean((bool)value);
                return;
            case NrbfMemberKind.String:
                WriteString((string)value);
                return;
        }

        if (value == null)
        {
            _out.Null();
            return;
        }

        var kind = member.Kind switch
        {
            NrbfMemberKind.Object => PendingKind.Class,
            NrbfMemberKind.ObjectArray => PendingKind.ObjectArray,
            NrbfMemberKind.Bytes => PendingKind.Bytes,
            _ => PendingKind.List,
        };
        // ListCapacity is set only for list kinds, hence the test. The maximum keeps the items
        // array from being shorter than the entries written into it.
        int capacity = kind == PendingKind.List ? Math.Max(((IList)value).Count, member.ListCapacity(value)) : 0;
        _out.MemberReference(Schedule(value, kind, member.Element, capacity));
    }

    private void WriteString(string value)
    {
        if (value == null)
        {
            _out.Null();
        }
        else if (_stringIds.TryGetValue(value, out int id))
        {
            _out.MemberReference(id);
        }
        else
        {
            id = _nextId++;
            _stringIds[value] = id;
            _out.ObjectString(id, value);
        }
    }

    private void WriteList(int id, IList list, NrbfClassMap element, int capacity)
    {
        string name = NrbfSchema.ListClassName(element);
        if (_metadataIds.TryGetValue(name, out int metadataId))
        {
            _out.ClassWithId(id, metadataId);
        }
        else
        {
            var items = element == null
                ? NrbfMemberType.StringArray
                : NrbfMemberType.Class(element.Name + "[]", Library());
            _out.SystemClassWithMembersAndTypes(id, name, __listMembers, new[]
            {
                items,
                NrbfMemberType.Of(NrbfPrimitive.Int32),
                NrbfMemberType.Of(NrbfPrimitive.Int32),
            });
            _metadataIds[name] = id;
        }

        // The items array has one entry per slot of the list's capacity; it is written after the list, like any other object.
        int itemsId = _nextId++;
        // Queued directly, not through Schedule: the value is the list, which already has an id,
        // so Schedule would return that id and queue nothing.
        _pending.Enqueue(new Pending(itemsId, element == null ? PendingKind.StringItems : PendingKind.ClassItems, list, element, capacity));
        // These three values follow the order of __listMembers: items, size, version. The version
        // is written as 0 whatever the list's own count of changes.
        _out.MemberReference(itemsId);
        _out.Int32(list.Count);
        _out.Int32(0);
    }

    private void WriteClassItems(int id, IList list, NrbfClassMap element, int capacity)
    {
        // Library() runs as an argument, before the array record's first byte.
        _out.BinaryArrayOfClass(id, capacity, element.Name, Library());
        WriteReferences(list, capacity, element);
    }

    private void WriteObjectArray(int id, Array array, NrbfClassMap element)
    {
        _out.ArraySingleObject(id, array.Length);
        WriteReferences(array, array.Length, element);
    }

    /// <summary>
    /// Writes exactly length slots, merging neighbouring nulls into one run. For entries a, null, b
    /// and length 4: reference a, one null, reference b, then 0 + 4 - 3 = 1 null as padding. Length
    /// must not be below the entry count.
    /// </summary>
    private void WriteReferences(IList entries, int length, NrbfClassMap element)
    {
        int nulls = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry == null)
            {
                nulls++;
                continue;
            }

            _out.Nulls(nulls);
            nulls = 0;
            _out.MemberReference(Schedule(entry, PendingKind.Class, element));
        }

        // Joins trailing null entries with unused capacity: a, null with length 4 ends in one run
        // of 1 + 4 - 2 = 3. A count of 0 writes nothing.
        _out.Nulls(nulls + length - entries.Count);
    }

    private void WriteStringItems(int id, List<string> list, int capacity)
    {
        _out.ArraySingleString(id, capacity);
        int nulls = 0;
        foreach (var entry in list)
        {
            if (entry == null)
            {
                nulls++;
                continue;
            }

            _out.Nulls(nulls);
            nulls = 0;
            // Unlike class entries, a new text is written right here in its slot, and a repeated
            // one becomes a reference.
            WriteString(entry);
        }

        _out.Nulls(nulls + capacity - list.Count);
    }
}
