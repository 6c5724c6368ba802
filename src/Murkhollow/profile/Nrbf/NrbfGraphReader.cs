using System.Collections;
using System.Formats.Nrbf;

namespace Murkhollow;

/// <summary>A stream that is not a document we understand: damaged, of a class we do not know, or shaped unlike our classes.</summary>
internal sealed class NrbfRefusedException : Exception
{
    public NrbfRefusedException(string message)
        : base(message)
    {
    }

    public NrbfRefusedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Reads a save document graph. The stream is decoded by the platform's safe decoder, which only produces records and
/// never creates a type the stream names; the records are then mapped onto our classes through the allow-list by class
/// and member name. Members the stream lacks keep the blank object's defaults, members we do not know are ignored, and
/// any record of a class outside the allow-list, or of a shape unlike the member it stands for, refuses the whole document.
/// </summary>
internal sealed class NrbfGraphReader
{
    /// <summary>
    /// Most array slots (list capacities and rooms) a whole document may hold; real documents hold a few hundred. A few
    /// bytes of a stream can declare a million empty slots, so the slots of all arrays together are counted.
    /// </summary>
    public const int MaxArrayEntries = 1 << 15;

    private readonly Dictionary<SerializationRecordId, object> _done = new Dictionary<SerializationRecordId, object>();
    private int _entries;

    /// <summary>Reads one graph whose root must be one of <paramref name="roots"/>.</summary>
    public static object Read(Stream stream, IReadOnlyCollection<NrbfClassMap> roots)
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new NrbfRefusedException("not a readable document (" + ex.GetType().Name + ": " + ex.Message + ")", ex);
        }

        if (root is not ClassRecord rootClass)
        {
            throw new NrbfRefusedException("the document's root is not an object of a class");
        }

        string name = ClassName(rootClass);
        var map = NrbfSchema.ForName(name);
        if (map == null || !roots.Contains(map))
        {
            throw new NrbfRefusedException("the document's root class " + name + " is not expected here");
        }

        try
        {
            return new NrbfGraphReader().ReadClass(rootClass, map);
        }
        catch (Exception ex) when (ex is not NrbfRefusedException and not OutOfMemoryException)
        {
            throw new NrbfRefusedException("the document's records do not fit its classes (" + ex.Message + ")", ex);
        }
    }

    private static string ClassName(SerializationRecord record)
    {
        try
        {
            return record.TypeName.FullName;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return "(unnamed)";
        }
    }

    private object ReadClass(ClassRecord record, NrbfClassMap map)
    {
        string name = ClassName(record);
        if (name != map.Name)
        {
            throw new NrbfRefusedException("found class " + name + " where " + map.Name + " belongs");
        }

        if (_done.TryGetValue(record.Id, out object existing))
        {
            return existing;
        }

        object result = map.Create();
        _done[record.Id] = result;
        var streamNames = MemberNames(record);
        foreach (var member in map.Members)
        {
            if (streamNames.TryGetValue(member.Name, out string streamName))
            {
                member.Set(result, ReadMember(record, streamName, member, map));
            }
        }

        return result;
    }

    /// <summary>
    /// Our member name -> the name in the record. Fields of a base class may be recorded as "Base+field"; those match
    /// by the part after the plus sign unless the plain name is also present.
    /// </summary>
    private static Dictionary<string, string> MemberNames(ClassRecord record)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in record.MemberNames)
        {
            int plus = name.LastIndexOf('+');
            if (plus >= 0)
            {
                names.TryAdd(name[(plus + 1)..], name);
            }
        }

        foreach (var name in record.MemberNames)
        {
            names[name] = name;
        }

        return names;
    }

    private object ReadMember(ClassRecord record, string name, NrbfMemberMap member, NrbfClassMap owner)
    {
        object raw = record.GetRawValue(name);
        switch (member.Kind)
        {
            case NrbfMemberKind.Int32:
                return raw is int i ? i : throw Mismatch(owner, member, raw);
            case NrbfMemberKind.Boolean:
                return raw is bool b ? b : throw Mismatch(owner, member, raw);
            case NrbfMemberKind.String:
                return raw == null || raw is string ? raw : throw Mismatch(owner, member, raw);
        }

        if (raw == null)
        {
            return null;
        }

        switch (member.Kind)
        {
            case NrbfMemberKind.Object:
                return raw is ClassRecord c ? ReadClass(c, member.Element) : throw Mismatch(owner, member, raw);
            case NrbfMemberKind.ObjectArray:
                return ReadObjectArray(raw as SZArrayRecord<SerializationRecord> ?? throw Mismatch(owner, member, raw), member);
            case NrbfMemberKind.ClassList:
            case NrbfMemberKind.StringList:
                return ReadList(raw as ClassRecord ?? throw Mismatch(owner, member, raw), member, owner);
            case NrbfMemberKind.Bytes:
                return raw is SZArrayRecord<byte> bytes ? bytes.GetArray() : throw Mismatch(owner, member, raw);
            default:
                throw Mismatch(owner, member, raw);
        }
    }

    private static NrbfRefusedException Mismatch(NrbfClassMap owner, NrbfMemberMap member, object raw)
    {
        string found = raw switch
        {
            null => "null",
            SerializationRecord r => r.RecordType + " " + ClassName(r),
            _ => raw.GetType().Name,
        };
        return new NrbfRefusedException("member " + member.Name + " of " + owner.Name + " holds " + found + " instead of " + member.Kind);
    }

    private void CheckLength(int length)
    {
        if (length > MaxArrayEntries - _entries)
        {
            throw new NrbfRefusedException("an array of " + length + " entries makes the document longer than any profile");
        }

        _entries += length;
    }

    private Array ReadObjectArray(SZArrayRecord<SerializationRecord> array, NrbfMemberMap member)
    {
        if (_done.TryGetValue(array.Id, out object existing))
        {
            return existing as Array ?? throw new NrbfRefusedException("one record stands for two kinds of value");
        }

        CheckLength(array.Length);
        var entries = array.GetArray(allowNulls: true);
        var result = member.NewArray(entries.Length);
        _done[array.Id] = result;
        for (int i = 0; i < entries.Length; i++)
        {
            result.SetValue(ReadEntry(entries[i], member.Element), i);
        }

        return result;
    }

    private object ReadEntry(SerializationRecord entry, NrbfClassMap element)
    {
        if (entry == null)
        {
            return null;
        }

        return entry is ClassRecord c
            ? ReadClass(c, element)
            : throw new NrbfRefusedException("an entry of an array of " + element.Name + " is " + entry.RecordType);
    }

    private IList ReadList(ClassRecord list, NrbfMemberMap member, NrbfClassMap owner)
    {
        // A list is recognised by its members, whatever list class name and library the writer recorded.
        if (_done.TryGetValue(list.Id, out object existing))
        {
            return existing as IList ?? throw new NrbfRefusedException("one record stands for two kinds of value");
        }

        if (!list.HasMember("_items") || !list.HasMember("_size"))
        {
            throw new NrbfRefusedException("member " + member.Name + " of " + owner.Name + " is " + ClassName(list) + ", not a list");
        }

        var result = member.NewList();
        _done[list.Id] = result;
        object sizeValue = list.GetRawValue("_size");
        object items = list.GetRawValue("_items");
        int size = sizeValue is int s ? s : throw new NrbfRefusedException("the size of list " + member.Name + " is not an Int32");
        if (size < 0)
        {
            throw new NrbfRefusedException("list " + member.Name + " has a negative size");
        }

        if (items == null)
        {
            return size == 0 ? result : throw new NrbfRefusedException("list " + member.Name + " has entries but no items");
        }

        if (member.Kind == NrbfMemberKind.StringList)
        {
            var texts = items as SZArrayRecord<string> ?? throw new NrbfRefusedException("the items of list " + member.Name + " are not texts");
            CheckLength(texts.Length);
            if (size > texts.Length)
            {
                throw new NrbfRefusedException("list " + member.Name + " is longer than its items");
            }

            var values = texts.GetArray(allowNulls: true);
            for (int i = 0; i < size; i++)
            {
                result.Add(values[i]);
            }

            return result;
        }

        var records = items as SZArrayRecord<SerializationRecord> ?? throw new NrbfRefusedException("the items of list " + member.Name + " are not objects");
        CheckLength(records.Length);
        if (size > records.Length)
        {
            throw new NrbfRefusedException("list " + member.Name + " is longer than its items");
        }

        var entries = records.GetArray(allowNulls: true);
        for (int i = 0; i < size; i++)
        {
            // An empty slot inside the counted part is no record of ours; the game never stores one, so it is dropped.
            var value = ReadEntry(entries[i], member.Element);
            if (value != null)
            {
                result.Add(value);
            }
        }

        return result;
    }
}
