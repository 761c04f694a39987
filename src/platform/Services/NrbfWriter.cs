using System.Buffers.Binary;
using System.Text;

namespace Platform;

/// <summary>Record kinds of the .NET remoting binary format that <see cref="NrbfWriter"/> writes.</summary>
public enum NrbfRecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ArraySinglePrimitive = 15,
}

/// <summary>How a member's type is described in a class record.</summary>
public enum NrbfBinaryType : byte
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

/// <summary>Primitive type codes of the format.</summary>
public enum NrbfPrimitiveType : byte
{
    None = 0,
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    Null = 17,
    String = 18,
}

/// <summary>
/// One member of a class record: its name, how its type is described and the extra type
/// information that description needs (a primitive code, or a class name and its library).
/// </summary>
public readonly record struct NrbfMember(
    string name,
    NrbfBinaryType type,
    NrbfPrimitiveType primitive = NrbfPrimitiveType.None,
    string? className = null,
    int libraryId = 0)
{
    public static NrbfMember Of(string name, NrbfPrimitiveType primitive) => new(name, NrbfBinaryType.Primitive, primitive);
    public static NrbfMember ArrayOf(string name, NrbfPrimitiveType primitive) => new(name, NrbfBinaryType.PrimitiveArray, primitive);
    public static NrbfMember SystemClass(string name, string className) => new(name, NrbfBinaryType.SystemClass, className: className);
    public static NrbfMember Class(string name, string className, int libraryId) => new(name, NrbfBinaryType.Class, className: className, libraryId: libraryId);
}

/// <summary>
/// Writes the records of a .NET remoting binary stream ([MS-NRBF]) one by one, little-endian,
/// into a growing buffer that is reused from one stream to the next. The writer only writes
/// what it is told: the caller lays out the object graph (ids, order, references), so streams
/// can match those of the serializer that other builds use byte for byte.
/// </summary>
public sealed class NrbfWriter
{
    byte[] buffer;
    int length;

    public NrbfWriter(int capacity = 1024) { buffer = new byte[Math.Max(16, capacity)]; }

    /// <summary>The bytes written since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);
    public int Length => length;

    public void Clear() => length = 0;

    public void SerializationHeader(int rootId, int headerId = -1, int majorVersion = 1, int minorVersion = 0)
    {
        RecordType(NrbfRecordType.SerializedStreamHeader);
        Int32(rootId);
        Int32(headerId);
        Int32(majorVersion);
        Int32(minorVersion);
    }

    public void BinaryLibrary(int libraryId, string libraryName)
    {
        RecordType(NrbfRecordType.BinaryLibrary);
        Int32(libraryId);
        String(libraryName);
    }

    /// <summary>Class record with member names and types; the member values follow it.</summary>
    public void ClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members, int libraryId)
    {
        RecordType(NrbfRecordType.ClassWithMembersAndTypes);
        ClassInfoAndTypes(objectId, className, members);
        Int32(libraryId);
    }

    /// <summary>Class record of the system library with member names and types; values follow.</summary>
    public void SystemClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members)
    {
        RecordType(NrbfRecordType.SystemClassWithMembersAndTypes);
        ClassInfoAndTypes(objectId, className, members);
    }

    /// <summary>Another object of a class already described by <paramref name="metadataId"/>'s record.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        RecordType(NrbfRecordType.ClassWithId);
        Int32(objectId);
        Int32(metadataId);
    }

    public void BinaryObjectString(int objectId, string value)
    {
        RecordType(NrbfRecordType.BinaryObjectString);
        Int32(objectId);
        String(value);
    }

    public void MemberReference(int idRef)
    {
        RecordType(NrbfRecordType.MemberReference);
        Int32(idRef);
    }

    public void ObjectNull() => RecordType(NrbfRecordType.ObjectNull);

    public void MessageEnd() => RecordType(NrbfRecordType.MessageEnd);

    /// <summary>A one-dimensional Boolean array: its id, its length, one byte per element.</summary>
    public void ArraySinglePrimitive(int objectId, ReadOnlySpan<bool> values)
    {
        RecordType(NrbfRecordType.ArraySinglePrimitive);
        Int32(objectId);
        Int32(values.Length);
        Byte((byte)NrbfPrimitiveType.Boolean);
        for (int i = 0; i < values.Length; i++) Boolean(values[i]);
    }

    /// <summary>A one-dimensional array of class instances; the elements follow as records.</summary>
    public void BinaryArraySingleOfClass(int objectId, int length, NrbfBinaryType elementType, string elementClassName, int libraryId = 0)
    {
        RecordType(NrbfRecordType.BinaryArray);
        Int32(objectId);
        Byte(0); // single, zero-based
        Int32(1);
        Int32(length);
        Byte((byte)elementType);
        String(elementClassName);
        if (elementType == NrbfBinaryType.Class) Int32(libraryId);
    }

    // Member values, written inline after a class record.
    public void Boolean(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Byte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    public void Int32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, then the bytes.</summary>
    public void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)count;
        while (n >= 0x80)
        {
            Byte((byte)(n | 0x80));
            n >>= 7;
        }
        Byte((byte)n);
        Ensure(count);
        length += Encoding.UTF8.GetBytes(value, buffer.AsSpan(length));
    }

    void RecordType(NrbfRecordType type) => Byte((byte)type);

    void ClassInfoAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members)
    {
        Int32(objectId);
        String(className);
        Int32(members.Length);
        for (int i = 0; i < members.Length; i++) String(members[i].name);
        for (int i = 0; i < members.Length; i++) Byte((byte)members[i].type);
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            switch (m.type)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    Byte((byte)m.primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    String(m.className ?? throw new ArgumentException($"member '{m.name}' needs a class name"));
                    break;
                case NrbfBinaryType.Class:
                    String(m.className ?? throw new ArgumentException($"member '{m.name}' needs a class name"));
                    Int32(m.libraryId);
                    break;
            }
        }
    }

    void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}
