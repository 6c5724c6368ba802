using System.Text;

namespace Murkhollow;

/// <summary>Record type codes of the binary object-graph format.</summary>
internal enum NrbfRecord : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}

/// <summary>How a member or an array element is typed in a class record.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Byte = 2,
    Int32 = 8,
}

/// <summary>
/// One member's entry in the type table of a class record: its binary type and, where that type needs one,
/// the primitive code, the class name (system classes) or the class name and library id (our classes).
/// </summary>
internal readonly struct NrbfMemberType
{
    public readonly NrbfBinaryType BinaryType;
    public readonly NrbfPrimitive Primitive;
    public readonly string ClassName;
    public readonly int LibraryId;

    private NrbfMemberType(NrbfBinaryType type, NrbfPrimitive primitive, string className, int libraryId)
    {
        BinaryType = type;
        Primitive = primitive;
        ClassName = className;
        LibraryId = libraryId;
    }

    public static NrbfMemberType Of(NrbfPrimitive primitive) => new(NrbfBinaryType.Primitive, primitive, null, 0);

    public static NrbfMemberType ArrayOf(NrbfPrimitive primitive) => new(NrbfBinaryType.PrimitiveArray, primitive, null, 0);

    public static NrbfMemberType String => new(NrbfBinaryType.String, 0, null, 0);

    public static NrbfMemberType ObjectArray => new(NrbfBinaryType.ObjectArray, 0, null, 0);

    public static NrbfMemberType StringArray => new(NrbfBinaryType.StringArray, 0, null, 0);

    public static NrbfMemberType SystemClass(string name) => new(NrbfBinaryType.SystemClass, 0, name, 0);

    public static NrbfMemberType Class(string name, int libraryId) => new(NrbfBinaryType.Class, 0, name, libraryId);
}

/// <summary>
/// Writes the records of the binary object-graph format (little-endian, length-prefixed UTF-8 strings) one by one.
/// It knows nothing of object graphs: the caller decides ids and the order of the records.
/// </summary>
internal sealed class NrbfRecordWriter : IDisposable
{
    private readonly BinaryWriter _out;

    public NrbfRecordWriter(Stream stream)
    {
        _out = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
    }

    public void Dispose() => _out.Dispose();

    public void Flush() => _out.Flush();

    public void Header(int rootId)
    {
        Record(NrbfRecord.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
    }

    public void Library(int libraryId, string name)
    {
        Record(NrbfRecord.BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(name);
    }

    /// <summary>A class of our own library with its member names and types; the member values follow.</summary>
    public void ClassWithMembersAndTypes(int objectId, string name, IReadOnlyList<string> members, IReadOnlyList<NrbfMemberType> types, int libraryId)
    {
        Record(NrbfRecord.ClassWithMembersAndTypes);
        ClassInfo(objectId, name, members);
        MemberTypes(types);
        _out.Write(libraryId);
    }

    /// <summary>A class of the platform's core library with its member names and types; the member values follow.</summary>
    public void SystemClassWithMembersAndTypes(int objectId, string name, IReadOnlyList<string> members, IReadOnlyList<NrbfMemberType> types)
    {
        Record(NrbfRecord.SystemClassWithMembersAndTypes);
        ClassInfo(objectId, name, members);
        MemberTypes(types);
    }

    /// <summary>Another object of a class whose record (<paramref name="metadataId"/>) came before; the member values follow.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        Record(NrbfRecord.ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    public void ObjectString(int objectId, string value)
    {
        Record(NrbfRecord.BinaryObjectString);
        _out.Write(objectId);
        _out.Write(value);
    }

    public void MemberReference(int idRef)
    {
        Record(NrbfRecord.MemberReference);
        _out.Write(idRef);
    }

    public void Null() => Record(NrbfRecord.ObjectNull);

    /// <summary>A run of null entries inside an array, in the shortest form.</summary>
    public void Nulls(int count)
    {
        if (count <= 0)
        {
            return;
        }

        if (count == 1)
        {
            Null();
        }
        else if (count < 256)
        {
            Record(NrbfRecord.ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            Record(NrbfRecord.ObjectNullMultiple);
            _out.Write(count);
        }
    }

    public void MessageEnd() => Record(NrbfRecord.MessageEnd);

    public void ArraySinglePrimitive(int objectId, ReadOnlySpan<byte> bytes)
    {
        Record(NrbfRecord.ArraySinglePrimitive);
        _out.Write(objectId);
        _out.Write(bytes.Length);
        _out.Write((byte)NrbfPrimitive.Byte);
        _out.Write(bytes);
    }

    /// <summary>Header of an array of objects; the elements follow.</summary>
    public void ArraySingleObject(int objectId, int length)
    {
        Record(NrbfRecord.ArraySingleObject);
        _out.Write(objectId);
        _out.Write(length);
    }

    /// <summary>Header of an array of strings; the elements follow.</summary>
    public void ArraySingleString(int objectId, int length)
    {
        Record(NrbfRecord.ArraySingleString);
        _out.Write(objectId);
        _out.Write(length);
    }

    /// <summary>Header of a one-dimensional, zero-based array of one of our classes; the elements follow.</summary>
    public void BinaryArrayOfClass(int objectId, int length, string elementClass, int libraryId)
    {
        Record(NrbfRecord.BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0); // single dimension
        _out.Write(1); // rank
        _out.Write(length);
        _out.Write((byte)NrbfBinaryType.Class);
        _out.Write(elementClass);
        _out.Write(libraryId);
    }

    public void Int32(int value) => _out.Write(value);

    public void Boolean(bool value) => _out.Write(value);

    private void Record(NrbfRecord type) => _out.Write((byte)type);

    private void ClassInfo(int objectId, string name, IReadOnlyList<string> members)
    {
        _out.Write(objectId);
        _out.Write(name);
        _out.Write(members.Count);
        foreach (var member in members)
        {
            _out.Write(member);
        }
    }

    private void MemberTypes(IReadOnlyList<NrbfMemberType> types)
    {
        foreach (var t in types)
        {
            _out.Write((byte)t.BinaryType);
        }

        foreach (var t in types)
        {
            switch (t.BinaryType)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    _out.Write((byte)t.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    _out.Write(t.ClassName);
                    break;
                case NrbfBinaryType.Class:
                    _out.Write(t.ClassName);
                    _out.Write(t.LibraryId);
                    break;
            }
        }
    }
}
