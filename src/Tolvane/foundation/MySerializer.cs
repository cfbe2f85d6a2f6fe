/*
 * Converts a plain record to bytes and back without keeping state between calls. Writing is handed
 * whole to NrbfRecordWriter. Reading decodes the payload with NrbfDecoder into a neutral
 * ClassRecord, checks its type name and member names, and only then copies each value into a new T
 * by reflection. Field lists and list type names come from NrbfRecordWriter, so both directions
 * must change together when a field type is added.
 */
using System.Formats.Nrbf;
using System.Reflection;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>
/// Turns a plain record into [MS-NRBF] bytes and back. Reading never lets the bytes choose a type: they must hold
/// exactly the expected class with exactly its fields, within fixed bounds on size, list counts and text lengths.
/// </summary>
public static class MySerializer
{
    /// <summary>
    /// These three limits are inclusive and checked on reading only, so a caller must keep a record
    /// within them for it to be read back.
    /// </summary>
    public const int MaxBytes = 64 * 1024;
    public const int MaxListCount = 256;
    public const int MaxStringLength = 1024;

    public static byte[] GetDataBytes(object obj) => NrbfRecordWriter.Write(obj);

    /// <summary>The record held by the bytes, or null for no bytes; throws InvalidDataException for anything else.</summary>
    public static T? GetObjFromBytes<T>(byte[]? databytes) where T : class, new()
    {
        if (databytes == null || databytes.Length == 0) return null;
        if (databytes.Length > MaxBytes) throw new InvalidDataException($"record of {databytes.Length} bytes is too large");
        ClassRecord record;
        try
        {
            using var ms = new MemoryStream(databytes, writable: false);
            record = NrbfDecoder.DecodeClassRecord(ms, new PayloadOptions(), leaveOpen: false);
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or NotSupportedException or EndOfStreamException or ArgumentException or FormatException or OverflowException)
        {
            // Decoder failures of these kinds reach callers as one exception type, with the first
            // one kept as the inner exception.
            throw new InvalidDataException("record bytes are not a valid payload: " + e.Message, e);
        }
        return ToRecord<T>(record);
    }

    /// <summary>The decoded class record without conversion (for diagnostics); throws on a bad payload.</summary>
    public static ClassRecord GetObjFromBytes(byte[] databytes)
    {
        // Unlike the generic overload, empty input is not turned into null here, and decoder
        // exceptions come through unwrapped.
        if (databytes.Length > MaxBytes) throw new InvalidDataException("record too large");
        using var ms = new MemoryStream(databytes, writable: false);
        return NrbfDecoder.DecodeClassRecord(ms);
    }

    private static T ToRecord<T>(ClassRecord record) where T : class, new()
    {
        // Only the namespace-qualified name is compared; the library name stored in the payload
        // plays no part.
        if (record.TypeName.FullName != typeof(T).FullName)
            throw new InvalidDataException($"expected a {typeof(T).Name} record, got {Truncate(record.TypeName.FullName)}");
        var fields = NrbfRecordWriter.FieldsOf(typeof(T));
        var names = record.MemberNames.ToList();
        // The count catches extra members and the name search catches renamed ones. Order does not
        // matter, because ReadField fetches by name.
        if (names.Count != fields.Length || fields.Any(f => !names.Contains(f.Name)))
            throw new InvalidDataException($"the {typeof(T).Name} record has unexpected fields");
        var result = new T();
        foreach (var f in fields) f.SetValue(result, ReadField(record, f));
        return result;
    }

    private static object? ReadField(ClassRecord record, FieldInfo f)
    {
        try
        {
            if (f.FieldType == typeof(int)) return record.GetInt32(f.Name);
            if (f.FieldType == typeof(bool)) return record.GetBoolean(f.Name);
            if (f.FieldType == typeof(string)) return CheckString(record.GetString(f.Name));
            if (f.FieldType == typeof(List<string>)) return ReadList<string>(record.GetClassRecord(f.Name), NrbfRecordWriter.StringListName);
            if (f.FieldType == typeof(List<int>)) return ReadList<int>(record.GetClassRecord(f.Name), NrbfRecordWriter.IntListName);
        }
        catch (InvalidCastException e)
        {
            // The typed getters throw InvalidCastException when the stored value is of another
            // type, including those called inside ReadList.
            throw new InvalidDataException($"field {f.Name} has the wrong type", e);
        }
        // Reached only when T itself declares an unsupported field type, so it is not reported as
        // bad data.
        throw new NotSupportedException($"a {f.FieldType.Name} field cannot be read from a record");
    }

    /// <summary>
    /// Null passes through. The limit counts UTF-16 units: 1024 is accepted, 1025 throws.
    /// </summary>
    private static string? CheckString(string? s) =>
        s != null && s.Length > MaxStringLength ? throw new InvalidDataException("text field too long") : s;

    private static List<TItem>? ReadList<TItem>(ClassRecord? list, string expectedName)
    {
        if (list == null) return null;
        if (list.TypeName.FullName != expectedName)
            throw new InvalidDataException("list field holds an unexpected type");
        int size = list.GetInt32("_size");
        if (list.GetArrayRecord("_items") is not SZArrayRecord<TItem> items)
            throw new InvalidDataException("list field holds an unexpected array");
        // The backing array may be longer than the list, so with 4 items and a size of 3 only the
        // first three are taken. The cap applies to the array, and must come before GetArray,
        // which allocates it.
        if (items.Length > MaxListCount || size < 0 || size > items.Length)
            throw new InvalidDataException("list field too long or inconsistent");
        var values = items.GetArray();
        var result = new List<TItem>(size);
        for (int i = 0; i < size; i++)
        {
            if (values[i] is string s) CheckString(s);
            result.Add(values[i]!);
        }
        return result;
    }

    /// <summary>
    /// The name comes from the payload, so its share of the message is held to 83 characters: 80
    /// plus the dots.
    /// </summary>
    private static string Truncate(string s) => s.Length > 80 ? s[..80] + "..." : s;
}
