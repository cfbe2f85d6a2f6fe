/*
 * Write builds the payload in memory in one forward pass, and MySerializer reads it back. Scalars
 * and strings are written inline with the class; a list leaves only a reference there, and its own
 * records follow once all fields are done. Names, types and values all run in the order FieldsOf
 * gives, because the layout matches them by position. One id counter serves strings, lists and
 * arrays, so each object gets its own id.
 */
using System.Reflection;
using System.Text;

namespace Tolvane.Foundation;

/// <summary>
/// Writes one plain record in the [MS-NRBF] binary layout: header, library, the class with its member types,
/// the lists it holds (as List`1 with _items, _size, _version) and the end record.
/// Members may be int, bool, string, List&lt;string&gt; or List&lt;int&gt;.
/// </summary>
public static class NrbfRecordWriter
{
    /// <summary>
    /// A literal, because the runtime's own name for its core library can differ. MySerializer
    /// compares list names exactly, so changing this makes stored records that hold lists
    /// unreadable.
    /// </summary>
    private const string CoreLib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    internal const string StringListName = "System.Collections.Generic.List`1[[System.String, " + CoreLib + "]]";
    internal const string IntListName = "System.Collections.Generic.List`1[[System.Int32, " + CoreLib + "]]";

    /// <summary>
    /// The numbers are the format's own record codes and must not be renumbered.
    /// </summary>
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12,
        ArraySinglePrimitive = 15, ArraySingleString = 17,
    }

    private enum BinaryType : byte { Primitive = 0, String = 1, StringArray = 6, PrimitiveArray = 7, SystemClass = 3 }
    private const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8;

    /// <summary>The record's public instance fields in declaration order.</summary>
    internal static FieldInfo[] FieldsOf(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    public static byte[] Write(object obj)
    {
        var type = obj.GetType();
        var fields = FieldsOf(type);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, new UTF8Encoding(false));
        // The root takes 1 and the library 2, so the first string or list gets 3. For a string
        // followed by a list of two strings, the ids are 3 for the string, 4 for the list, 5 for
        // its array, and 6 and 7 for the items.
        int nextId = 1;
        int rootId = nextId++;
        const int libraryId = 2;
        nextId++;

        w.Write((byte)RecordType.SerializedStreamHeader);
        // The header names the root object's id, then header id -1 and format version 1.0.
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write((byte)RecordType.BinaryLibrary);
        w.Write(libraryId);
        w.Write(type.Assembly.GetName().Name ?? "Tolvane");

        w.Write((byte)RecordType.ClassWithMembersAndTypes);
        w.Write(rootId);
        w.Write(type.FullName!);
        w.Write(fields.Length);
        foreach (var f in fields) w.Write(f.Name);
        // An unsupported field type throws here, so no bytes are returned.
        foreach (var f in fields) w.Write((byte)BinaryTypeOf(f.FieldType));
        // Only primitives and system classes carry extra type information; a string adds nothing.
        // For int, string and List<int>, the type bytes are 0, 1, 3, followed by the byte 8 and
        // the list name.
        foreach (var f in fields)
        {
            if (f.FieldType == typeof(int)) w.Write(PrimitiveInt32);
            else if (f.FieldType == typeof(bool)) w.Write(PrimitiveBoolean);
            else if (f.FieldType == typeof(List<string>)) w.Write(StringListName);
            else if (f.FieldType == typeof(List<int>)) w.Write(IntListName);
        }
        w.Write(libraryId);

        var pendingLists = new List<(int id, object list)>();
        foreach (var f in fields)
        {
            var v = f.GetValue(obj);
            // The choice follows the value, so a null string or list matches no typed case and
            // falls to the ObjectNull default.
            switch (v)
            {
                case int i: w.Write(i); break;
                case bool b: w.Write(b); break;
                case string s: WriteString(w, nextId++, s); break;
                case List<string> or List<int>:
                    w.Write((byte)RecordType.MemberReference);
                    // The id is promised here and must be the one the list record carries later,
                    // hence the increment only when it is queued.
                    w.Write(nextId);
                    pendingLists.Add((nextId++, v));
                    break;
                default: w.Write((byte)RecordType.ObjectNull); break;
            }
        }

        foreach (var (id, list) in pendingLists)
        {
            int arrayId = nextId++;
            int count = list is List<string> ls ? ls.Count : ((List<int>)list).Count;
            w.Write((byte)RecordType.SystemClassWithMembersAndTypes);
            w.Write(id);
            w.Write(list is List<string> ? StringListName : IntListName);
            w.Write(3);
            w.Write("_items");
            w.Write("_size");
            w.Write("_version");
            w.Write((byte)(list is List<string> ? BinaryType.StringArray : BinaryType.PrimitiveArray));
            w.Write((byte)BinaryType.Primitive);
            w.Write((byte)BinaryType.Primitive);
            // Extra information again follows member order: an int array needs its element type
            // first, while a string array needs none. The next two are for _size and _version.
            if (list is List<int>) w.Write(PrimitiveInt32);
            w.Write(PrimitiveInt32);
            w.Write(PrimitiveInt32);
            w.Write((byte)RecordType.MemberReference);
            w.Write(arrayId);
            w.Write(count);
            w.Write(0);

            if (list is List<string> strings)
            {
                w.Write((byte)RecordType.ArraySingleString);
                w.Write(arrayId);
                // The array is written at exactly the list's count, without spare capacity, so its
                // length equals _size.
                w.Write(strings.Count);
                foreach (var s in strings)
                {
                    // A null item still takes one slot, which keeps later items at their index.
                    if (s == null) w.Write((byte)RecordType.ObjectNull);
                    else WriteString(w, nextId++, s);
                }
            }
            else
            {
                var ints = (List<int>)list;
                w.Write((byte)RecordType.ArraySinglePrimitive);
                w.Write(arrayId);
                w.Write(ints.Count);
                w.Write(PrimitiveInt32);
                foreach (var i in ints) w.Write(i);
            }
        }

        w.Write((byte)RecordType.MessageEnd);
        w.Flush();
        return ms.ToArray();
    }

    private static void WriteString(BinaryWriter w, int id, string s)
    {
        w.Write((byte)RecordType.BinaryObjectString);
        w.Write(id);
        // BinaryWriter prefixes the text with its UTF-8 byte length in 7-bit groups, which is the
        // string form the format expects.
        w.Write(s);
    }

    /// <summary>
    /// Must accept the same types as the branches in Write and MySerializer.ReadField. Lists count
    /// as system classes, so their records carry no library id.
    /// </summary>
    private static BinaryType BinaryTypeOf(Type t)
    {
        if (t == typeof(int) || t == typeof(bool)) return BinaryType.Primitive;
        if (t == typeof(string)) return BinaryType.String;
        if (t == typeof(List<string>) || t == typeof(List<int>)) return BinaryType.SystemClass;
        throw new NotSupportedException($"a {t.Name} member cannot be written as a record field");
    }
}
