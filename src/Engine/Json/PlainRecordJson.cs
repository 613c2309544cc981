/*
 * Turns plain records into JSON text and back by reflection over their fields. Write walks the
 * object graph through WriteRecord and WriteValue, which call each other for nested records; Read
 * parses the text, then ReadRecord and ReadValue mirror that walk. Both directions take their
 * fields from FieldsOf, whose per-type cache is the only changing state they share. Records that
 * implement IPlainRecordCallbacks are called around this work, nested ones included. Malformed or
 * ill-fitting text ends in FormatException, a field type outside the supported set in
 * NotSupportedException.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Engine.Json;

/// <summary>
/// Writes plain records as JSON objects of their instance fields, private ones included, in
/// declaration order, and reads them back. Fields marked <see cref="NonSerializedAttribute"/> are
/// left out. Values: numbers, booleans, texts, lists and arrays of them, and nested plain records.
/// </summary>
public static class PlainRecordJson
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = false };
    private static readonly JsonDocumentOptions s_readerOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>The JSON object of the record's stored fields.</summary>
    public static string Write(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its last bytes into the buffer, so this must finish before
        // the text is taken below.
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions)) WriteRecord(writer, record);
        // GetBuffer exposes the whole backing array, which can be longer than what was written;
        // Length cuts off the unused tail.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A new record read from <paramref name="json"/>; members it does not know are skipped, absent ones keep their initial values.</summary>
    /// <exception cref="FormatException">The text is not JSON, or a member's value does not fit its field.</exception>
    public static T Read<T>(string json) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // Elements are views into the document, so the whole record is built before it is
            // disposed.
            using var document = JsonDocument.Parse(json, s_readerOptions);
            return (T)ReadRecord(document.RootElement, typeof(T));
        }
        catch (JsonException ex)
        {
            throw new FormatException($"Not a JSON record of {typeof(T).Name}: {ex.Message}", ex);
        }
    }

    /// <summary>Reads <paramref name="json"/>; false (and null) when it cannot be read.</summary>
    public static bool TryRead<T>(string? json, out T? record, out string? error) where T : class, new()
    {
        record = null;
        error = null;
        if (string.IsNullOrEmpty(json))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            record = Read<T>(json);
            return true;
        }
        catch (FormatException ex)
        {
            // Only unreadable text becomes false; a NotSupportedException for a field's type still
            // reaches the caller.
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Reflection runs on the first use of a type and the array is then shared through the cache,
    /// so callers must not change it.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        // Base class fields come first, each class's in declaration (metadata) order.
        var chain = new List<Type>();
        // Inserting at the front turns the walk upwards into base-first order: for C deriving from
        // B deriving from A, the chain grows as C, then B C, then A B C.
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
        var fields = new List<FieldInfo>();
        foreach (var c in chain)
        {
            // Private fields of a base class are not returned for a derived type, so each class is
            // asked for its own. Readonly fields and the backing fields of auto-properties are
            // dropped too, so a value kept in an auto-property is not stored.
            fields.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsInitOnly && f.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is null)
                .OrderBy(f => f.MetadataToken));
        }
        return fields.ToArray();
    });

    private static void WriteRecord(Utf8JsonWriter writer, object record)
    {
        (record as IPlainRecordCallbacks)?.OnBeforeWrite();
        writer.WriteStartObject();
        foreach (var field in FieldsOf(record.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(record), field.FieldType);
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, Type type)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); return;
            case string s: writer.WriteStringValue(s); return;
            case bool b: writer.WriteBooleanValue(b); return;
            case int i: writer.WriteNumberValue(i); return;
            case long l: writer.WriteNumberValue(l); return;
            case float f: WriteFloat(writer, f); return;
            case double d: WriteDouble(writer, d); return;
            case IList list:
                writer.WriteStartArray();
                var element = ElementType(type);
                // Items are written by their runtime type; the declared element type only stands
                // in for a null item, which is written as null.
                foreach (var item in list) WriteValue(writer, item, item?.GetType() ?? element);
                writer.WriteEndArray();
                return;
            default:
                if (IsPlainRecord(value.GetType()))
                {
                    WriteRecord(writer, value);
                    return;
                }
                throw new NotSupportedException($"Type '{value.GetType().FullName}' is not supported.");
        }
    }

    private static void WriteFloat(Utf8JsonWriter writer, float f)
    {
        // JSON numbers cannot express NaN or the infinities, so these stop the write.
        if (float.IsFinite(f)) writer.WriteNumberValue(f);
        else throw new NotSupportedException($"The float {f.ToString(CultureInfo.InvariantCulture)} has no JSON form.");
    }

    private static void WriteDouble(Utf8JsonWriter writer, double d)
    {
        if (double.IsFinite(d)) writer.WriteNumberValue(d);
        else throw new NotSupportedException($"The double {d.ToString(CultureInfo.InvariantCulture)} has no JSON form.");
    }

    private static object ReadRecord(JsonElement element, Type type)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException($"Expected a JSON object for {type.Name}, found {element.ValueKind}.");
        // Running the parameterless constructor, which may be private, sets the initial values
        // that absent members keep.
        var record = Activator.CreateInstance(type, nonPublic: true)
            ?? throw new FormatException($"{type.Name} cannot be created.");
        foreach (var field in FieldsOf(type))
        {
            // Names match exactly, including case. When a member occurs twice in the text, the
            // last one counts.
            if (!element.TryGetProperty(field.Name, out var member)) continue;
            field.SetValue(record, ReadValue(member, field.FieldType, field.Name));
        }
        (record as IPlainRecordCallbacks)?.OnAfterRead();
        return record;
    }

    private static object? ReadValue(JsonElement element, Type type, string name)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            // An explicit null differs from an absent member: it overwrites a reference field's
            // initial value, and is refused for an int or bool.
            if (type.IsValueType) throw new FormatException($"'{name}' is null but holds a {type.Name}.");
            return null;
        }
        try
        {
            if (type == typeof(string)) return element.GetString();
            if (type == typeof(bool)) return element.GetBoolean();
            if (type == typeof(int)) return element.GetInt32();
            if (type == typeof(long)) return element.GetInt64();
            if (type == typeof(float)) return element.GetSingle();
            if (type == typeof(double)) return element.GetDouble();
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            // The getters throw InvalidOperationException for the wrong kind, such as a text for
            // an int, and FormatException for a number that does not fit, such as 2.5 or
            // 3000000000 for an int. Both leave here as one error naming the field.
            throw new FormatException($"'{name}' holds {element.ValueKind} where a {type.Name} belongs.", ex);
        }
        if (type.IsArray || IsList(type))
        {
            if (element.ValueKind != JsonValueKind.Array) throw new FormatException($"'{name}' should be an array, found {element.ValueKind}.");
            var itemType = ElementType(type);
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
            // Items are read under the field's own name, so an error inside a list names the
            // field, not the position.
            foreach (var item in element.EnumerateArray()) list.Add(ReadValue(item, itemType, name));
            if (!type.IsArray) return list;
            // The element type is known only at run time, so an array field is filled by copying
            // the finished list into an array of exactly that type.
            var array = Array.CreateInstance(itemType, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        if (IsPlainRecord(type)) return ReadRecord(element, type);
        throw new NotSupportedException($"Type '{type.FullName}' is not supported.");
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static Type ElementType(Type type) => type.IsArray ? type.GetElementType()! : IsList(type) ? type.GetGenericArguments()[0] : typeof(object);

    /// <summary>
    /// The attribute must stand on the class itself, as it is not looked up on base classes.
    /// List&lt;&gt; carries it too, so lists have to be handled before this test is reached. The
    /// outermost record is not tested.
    /// </summary>
    private static bool IsPlainRecord(Type type) => type.IsClass && type.IsDefined(typeof(SerializableAttribute), false);
}
