using System.Globalization;
using System.Text;
using Amazon.DynamoDBv2.Model;
using Tolvane.Engine;

namespace Tolvane.Cloud;

/// <summary>
/// Turns the request records into the pieces of a table request: typed values, key-condition and filter
/// expressions, update expressions, put items and the REST client's items. Pure functions.
/// </summary>
public static class CloudRequests
{
    /// <summary>The operator written for a condition; anything outside 1 to 5 writes "=".</summary>
    public static string Operator(int condition) => condition switch
    {
        1 => "<>",
        2 => ">",
        3 => ">=",
        4 => "<",
        5 => "<=",
        _ => "=",
    };

    /// <summary>Reads "True"/"False" in any case, ignoring white space; anything else is false (logged).</summary>
    public static bool ReadBool(string? text)
    {
        var t = (text ?? "").Trim();
        if (t.Equals("True", StringComparison.OrdinalIgnoreCase)) return true;
        if (!t.Equals("False", StringComparison.OrdinalIgnoreCase)) Log.Warn($"AWS : \"{text}\" is not a boolean; sent as false");
        return false;
    }

    public static string BoolText(bool value) => value ? "True" : "False";

    public static string NumberText(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The table-service value of a record's text: S, BOOL, or N for any other tag (unchecked).</summary>
    public static AttributeValue Typed(string value, DataType type) => type switch
    {
        DataType.String => new AttributeValue { S = value },
        DataType.Boolean => new AttributeValue { BOOL = ReadBool(value) },
        _ => new AttributeValue { N = value },
    };

    /// <summary>The key-condition or filter text and its value map, in list order.</summary>
    public static (string Expression, Dictionary<string, AttributeValue> Values) Conditions(IReadOnlyList<QueryConditions> conditions)
    {
        var sb = new StringBuilder();
        var values = new Dictionary<string, AttributeValue>();
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            sb.Append(c.fieldName).Append(' ').Append(Operator((int)c.condition)).Append(" :").Append(c.fieldName);
            if (i < conditions.Count - 1) sb.Append(" AND ");
            values[":" + c.fieldName] = Typed(c.fieldValue, c.fieldDataType);
        }
        return (sb.ToString(), values);
    }

    /// <summary>The update expression and its value map ("SET a = :a,b = :b" or "ADD a :a").</summary>
    public static (string Expression, Dictionary<string, AttributeValue> Values) Update(IReadOnlyList<AttributeField> values, UpdateExpressionType kind)
    {
        var sb = new StringBuilder(kind == UpdateExpressionType.ADD ? "ADD " : "SET ");
        var map = new Dictionary<string, AttributeValue>();
        foreach (var v in values)
        {
            sb.Append(v.fieldKey).Append(kind == UpdateExpressionType.ADD ? " :" : " = :").Append(v.fieldKey).Append(',');
            map[":" + v.fieldKey] = Typed(v.fieldValue, v.fieldDataType);
        }
        sb.Length -= 1;
        return (sb.ToString(), map);
    }

    /// <summary>Plain names with typed values: the key map of an update or delete, and the item of a put.</summary>
    public static Dictionary<string, AttributeValue> Plain(IReadOnlyList<AttributeField> fields)
    {
        var map = new Dictionary<string, AttributeValue>();
        foreach (var f in fields) map[f.fieldKey] = Typed(f.fieldValue, f.fieldDataType);
        return map;
    }

    public static string TypeText(DataType type) => type switch
    {
        DataType.Number => "N",
        DataType.Boolean => "BOOL",
        _ => "S",
    };

    public static List<Item> ToItems(IReadOnlyList<QueryConditions>? conditions) =>
        conditions?.Select(c => new Item(c.fieldName, c.fieldValue, TypeText(c.fieldDataType), (int)c.condition)).ToList() ?? new List<Item>();

    public static List<Item> ToItems(IReadOnlyList<AttributeField> fields) =>
        fields.Select(f => new Item(f.fieldKey, f.fieldValue, TypeText(f.fieldDataType))).ToList();

    // ---- reading rows ----

    public static string ReadString(IReadOnlyDictionary<string, AttributeValue> row, string name, string fallback = "") =>
        row.TryGetValue(name, out var v) && v.S != null ? v.S : fallback;

    /// <summary>An N attribute as a 32-bit integer; missing gives the default, a non-integer text too (logged).</summary>
    public static int ReadInt(IReadOnlyDictionary<string, AttributeValue> row, string name, int fallback)
    {
        if (!row.TryGetValue(name, out var v)) return fallback;
        return ParseInt(v.N ?? v.S, name, fallback);
    }

    public static int ParseInt(string? text, string name, int fallback)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) return i;
        Log.Warn($"AWS : attribute {name} holds \"{text}\", not a whole number; read as {fallback}");
        return fallback;
    }
}
