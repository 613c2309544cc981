/*
 * Turns single values and collections into the texts kept in stored entries, and reads them back.
 * A generic and a run-time-typed entry point exist for each direction; both test the type and hand
 * over to the same private readers and formatters. Vectors, rotations and colours are written by
 * one component writer and read by one component reader, with floats laid out by FixedPointText.
 * Collections are converted element by element through the generic entry points, sharing one text
 * builder per thread. The comparison method sends vector-like values through their text first, so
 * it depends on writing and reading staying in step.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;

namespace KiruGames.Serialization;

/// <summary>
/// The value texts of stored entries. Numbers always use "." as decimal point, whatever the
/// machine's culture; only the types of <see cref="IsTypeSupported"/> can be written and read.
/// </summary>
public static class SerializationUtils
{
    /// <summary>Number format of every non-integer number.</summary>
    public const string StringFormat = "F7";

    /// <summary>Separator between collection elements.</summary>
    public const string CollectionElementsSeperator = "#";

    /// <summary>Text of an absent value.</summary>
    public const string NullValue = "Nil";

    /// <summary>The default key of a stored component.</summary>
    public const string UndefinedPreferenceKey = "Undefined";

    /// <summary>
    /// The char form of CollectionElementsSeperator, used by both joining and splitting. The two
    /// must stay equal, and changing them makes collections already stored unreadable as lists.
    /// </summary>
    private const char ElementSeparator = '#';
    /// <summary>
    /// Group separators are accepted and ignored, so under the invariant culture "1,5" reads as 15,
    /// not 1.5. Vector components are split at commas before they are parsed, so this doesn't
    /// affect them.
    /// </summary>
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;
    /// <summary>
    /// Compared with a squared distance, so it stands for a distance of about 0.00001.
    /// </summary>
    private const float VectorTolerance = 9.99999944e-11f;
    /// <summary>
    /// Lower bound for the dot product of two rotations. For unit quaternions the dot is the cosine
    /// of half the angle between them, so 0.999999 allows a difference of about 0.16 degrees.
    /// </summary>
    private const float RotationTolerance = 0.999999f;
    private static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Must match the type tests in both FromObjectToString and both FromStringToObject overloads.
    /// A type added here alone would be reported as supported and then throw when written or read.
    /// </summary>
    private static readonly HashSet<Type> s_supported =
    [
        typeof(string), typeof(bool), typeof(char),
        typeof(sbyte), typeof(byte), typeof(short), typeof(ushort),
        typeof(int), typeof(uint), typeof(long), typeof(ulong),
        typeof(float), typeof(double), typeof(decimal),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color),
    ];

    /// <summary>
    /// One builder per thread, so parallel calls don't mix their texts. It is created on first use
    /// because an initializer on a thread-static field would run for one thread and leave it null
    /// on the others.
    /// </summary>
    [ThreadStatic] private static StringBuilder? s_builder;

    /// <summary>True exactly for the value types stored entries can hold (collections are not such types).</summary>
    public static bool IsTypeSupported(Type type) => s_supported.Contains(type);

    /// <summary>The written text of one value; its static type picks the format.</summary>
    public static string FromObjectToString<T>(T value)
    {
        // For value types the runtime settles these typeof tests when it compiles the method, so
        // the matching branch is what remains and As avoids boxing. A null string is written as
        // "Nil", which makes that text reserved: a real string "Nil" reads back as null.
        if (typeof(T) == typeof(string)) return (string?)(object?)value ?? NullValue;
        if (typeof(T) == typeof(bool)) return As<T, bool>(value) ? "True" : "False";
        if (typeof(T) == typeof(int)) return As<T, int>(value).ToString(s_invariant);
        // Seven significant digits hide the noise of widening to double: 0.1f gives "0.1000000".
        // Larger values lose decimals instead: 123456.789f gives "123456.8000000".
        if (typeof(T) == typeof(float)) return FixedPointText.Format(As<T, float>(value), FixedPointText.SingleDigits);
        if (typeof(T) == typeof(double)) return FixedPointText.Format(As<T, double>(value), FixedPointText.DoubleDigits);
        if (typeof(T) == typeof(long)) return As<T, long>(value).ToString(s_invariant);
        if (typeof(T) == typeof(sbyte)) return As<T, sbyte>(value).ToString(s_invariant);
        if (typeof(T) == typeof(byte)) return As<T, byte>(value).ToString(s_invariant);
        if (typeof(T) == typeof(short)) return As<T, short>(value).ToString(s_invariant);
        if (typeof(T) == typeof(ushort)) return As<T, ushort>(value).ToString(s_invariant);
        if (typeof(T) == typeof(uint)) return As<T, uint>(value).ToString(s_invariant);
        if (typeof(T) == typeof(ulong)) return As<T, ulong>(value).ToString(s_invariant);
        if (typeof(T) == typeof(char)) return As<T, char>(value).ToString();
        if (typeof(T) == typeof(decimal)) return FromDecimal(As<T, decimal>(value));
        if (typeof(T) == typeof(Vector2)) return FromVector2ToString(As<T, Vector2>(value));
        if (typeof(T) == typeof(Vector3)) return FromVector3ToString(As<T, Vector3>(value));
        if (typeof(T) == typeof(Vector4)) return FromVector4ToString(As<T, Vector4>(value));
        if (typeof(T) == typeof(Quaternion)) return FromQuaternionToString(As<T, Quaternion>(value));
        if (typeof(T) == typeof(Color)) return FromColorToString(As<T, Color>(value));
        // A value known only as object (or an interface) is written by what it is.
        if (!typeof(T).IsValueType && (typeof(T) == typeof(object) || typeof(T).IsInterface)) return FromObjectToString((object?)value);
        // Enums, nullable value types and classes other than string end here. Values typed as
        // object or an interface have already left through the overload taking object, which the
        // cast on the line before selects; without that cast the generic method would call itself.
        throw Unsupported(typeof(T));
    }

    /// <summary>The written text of a value known only at run time; an absent value is "Nil".</summary>
    public static string FromObjectToString(object? value) => value switch
    {
        null => NullValue,
        string s => s,
        bool b => b ? "True" : "False",
        int i => i.ToString(s_invariant),
        float f => FixedPointText.Format(f, FixedPointText.SingleDigits),
        double d => FixedPointText.Format(d, FixedPointText.DoubleDigits),
        long l => l.ToString(s_invariant),
        sbyte sb => sb.ToString(s_invariant),
        byte by => by.ToString(s_invariant),
        short sh => sh.ToString(s_invariant),
        ushort us => us.ToString(s_invariant),
        uint ui => ui.ToString(s_invariant),
        ulong ul => ul.ToString(s_invariant),
        char c => c.ToString(),
        decimal m => FromDecimal(m),
        Vector2 v2 => FromVector2ToString(v2),
        Vector3 v3 => FromVector3ToString(v3),
        Vector4 v4 => FromVector4ToString(v4),
        Quaternion q => FromQuaternionToString(q),
        Color color => FromColorToString(color),
        _ => throw Unsupported(value.GetType()),
    };

    /// <summary>Reads one value of type T. Unparsable floats, doubles and decimals log and read 0; other failures throw.</summary>
    public static T FromStringToObject<T>(string text)
    {
        // An absent value is stored as "Nil", so a null text is a caller's error and not a way to
        // say "no value".
        ArgumentNullException.ThrowIfNull(text);
        if (typeof(T) == typeof(string)) return (T)(object?)(text == NullValue ? null : text)!;
        if (typeof(T) == typeof(bool)) return From<bool, T>(ReadBool(text));
        // Integers, bool and char throw on bad text, while float, double and decimal log an error
        // and give 0.
        if (typeof(T) == typeof(int)) return From<int, T>(ReadInteger<int>(text, "int"));
        if (typeof(T) == typeof(float)) return From<float, T>(ReadSingle(text));
        if (typeof(T) == typeof(double)) return From<double, T>(ReadDouble(text));
        if (typeof(T) == typeof(long)) return From<long, T>(ReadInteger<long>(text, "long"));
        if (typeof(T) == typeof(sbyte)) return From<sbyte, T>(ReadInteger<sbyte>(text, "sbyte"));
        if (typeof(T) == typeof(byte)) return From<byte, T>(ReadInteger<byte>(text, "byte"));
        if (typeof(T) == typeof(short)) return From<short, T>(ReadInteger<short>(text, "short"));
        if (typeof(T) == typeof(ushort)) return From<ushort, T>(ReadInteger<ushort>(text, "ushort"));
        if (typeof(T) == typeof(uint)) return From<uint, T>(ReadInteger<uint>(text, "uint"));
        if (typeof(T) == typeof(ulong)) return From<ulong, T>(ReadInteger<ulong>(text, "ulong"));
        if (typeof(T) == typeof(char)) return From<char, T>(ReadChar(text));
        if (typeof(T) == typeof(decimal)) return From<decimal, T>(ReadDecimal(text));
        if (typeof(T) == typeof(Vector2)) return From<Vector2, T>(FromStringToVector2(text));
        if (typeof(T) == typeof(Vector3)) return From<Vector3, T>(FromStringToVector3(text));
        if (typeof(T) == typeof(Vector4)) return From<Vector4, T>(FromStringToVector4(text));
        if (typeof(T) == typeof(Quaternion)) return From<Quaternion, T>(FromStringToQuaternion(text));
        if (typeof(T) == typeof(Color)) return From<Color, T>(FromStringToColor(text));
        // Unlike writing, reading doesn't accept object or an interface as T, because the text
        // doesn't record which type it came from.
        throw Unsupported(typeof(T));
    }

    /// <summary>Reads one value of a type known only at run time.</summary>
    public static object? FromStringToObject(Type type, string text)
    {
        // Keep this chain in step with the generic overload. It uses the same readers, but value
        // types come back boxed.
        ArgumentNullException.ThrowIfNull(text);
        if (type == typeof(string)) return text == NullValue ? null : text;
        if (type == typeof(bool)) return ReadBool(text);
        if (type == typeof(int)) return ReadInteger<int>(text, "int");
        if (type == typeof(float)) return ReadSingle(text);
        if (type == typeof(double)) return ReadDouble(text);
        if (type == typeof(long)) return ReadInteger<long>(text, "long");
        if (type == typeof(sbyte)) return ReadInteger<sbyte>(text, "sbyte");
        if (type == typeof(byte)) return ReadInteger<byte>(text, "byte");
        if (type == typeof(short)) return ReadInteger<short>(text, "short");
        if (type == typeof(ushort)) return ReadInteger<ushort>(text, "ushort");
        if (type == typeof(uint)) return ReadInteger<uint>(text, "uint");
        if (type == typeof(ulong)) return ReadInteger<ulong>(text, "ulong");
        if (type == typeof(char)) return ReadChar(text);
        if (type == typeof(decimal)) return ReadDecimal(text);
        if (type == typeof(Vector2)) return FromStringToVector2(text);
        if (type == typeof(Vector3)) return FromStringToVector3(text);
        if (type == typeof(Vector4)) return FromStringToVector4(text);
        if (type == typeof(Quaternion)) return FromStringToQuaternion(text);
        if (type == typeof(Color)) return FromStringToColor(text);
        throw Unsupported(type);
    }

    /// <summary>
    /// The elements' texts joined by "#"; an absent element is "Nil", an empty or absent collection
    /// the empty text. An element whose text holds "#" throws, since it would not come back whole.
    /// </summary>
    public static string FromCollectionToString<T>(IEnumerable<T>? collection)
    {
        // Null and empty collections share one text, so both read back as an empty list.
        if (collection is null) return string.Empty;
        // Clearing comes before use, not after, since a call that threw at a bad element leaves
        // its partial text behind.
        var sb = s_builder ??= new StringBuilder(256);
        sb.Clear();
        var first = true;
        // Lists and arrays get loops of their own to avoid allocating an enumerator through the
        // interface; the text is the same on all three paths.
        if (collection is List<T> list)
        {
            foreach (var item in list) Append(sb, item, ref first);
        }
        else if (collection is T[] array)
        {
            foreach (var item in array) Append(sb, item, ref first);
        }
        else
        {
            foreach (var item in collection) Append(sb, item, ref first);
        }
        return sb.ToString();
    }

    /// <summary>The elements of a "#"-joined text; empty pieces are dropped.</summary>
    public static T[] FromStringToArray<T>(string text) => FromStringToList<T>(text).ToArray();

    /// <summary>The elements of a "#"-joined text; empty pieces are dropped.</summary>
    public static List<T> FromStringToList<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new List<T>();
        // The split gives ranges into the text, so a string is allocated just for the pieces that
        // are kept.
        foreach (var range in text.AsSpan().Split(ElementSeparator))
        {
            // "1##2#" gives two elements, 1 and 2, and the empty text gives none. Empty strings in
            // a collection are therefore lost: "a", "", "b" is stored as "a##b" and comes back as
            // two elements.
            if (range.End.GetOffset(text.Length) == range.Start.GetOffset(text.Length)) continue;
            // A piece that can't be read follows the rules of its type: a bad float stays in the
            // list as 0, while a bad int throws and ends the whole read.
            result.Add(FromStringToObject<T>(text[range]));
        }
        return result;
    }

    /// <summary>"(x, y)".</summary>
    public static string FromVector2ToString(Vector2 v)
    {
        Span<float> c = [v.X, v.Y];
        return Components("(", c);
    }

    /// <summary>"(x, y, z)".</summary>
    public static string FromVector3ToString(Vector3 v)
    {
        Span<float> c = [v.X, v.Y, v.Z];
        return Components("(", c);
    }

    /// <summary>"(x, y, z, w)".</summary>
    public static string FromVector4ToString(Vector4 v)
    {
        Span<float> c = [v.X, v.Y, v.Z, v.W];
        return Components("(", c);
    }

    /// <summary>A rotation as its four components x, y, z, w, like a 4D vector.</summary>
    public static string FromQuaternionToString(Quaternion q)
    {
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        return Components("(", c);
    }

    /// <summary>"RGBA(r, g, b, a)".</summary>
    public static string FromColorToString(Color color)
    {
        // The opening text is five characters long, the prefix length FromStringToColor skips.
        // Change both together.
        Span<float> c = [color.R, color.G, color.B, color.A];
        return Components("RGBA(", c);
    }

    /// <summary>Reads "(x, y)".</summary>
    public static Vector2 FromStringToVector2(string text)
    {
        Span<float> c = stackalloc float[2];
        // The 1 is the length of the opening "(".
        ReadComponents(text, 1, c, "Vector2");
        return new Vector2(c[0], c[1]);
    }

    /// <summary>Reads "(x, y, z)".</summary>
    public static Vector3 FromStringToVector3(string text)
    {
        Span<float> c = stackalloc float[3];
        ReadComponents(text, 1, c, "Vector3");
        return new Vector3(c[0], c[1], c[2]);
    }

    /// <summary>Reads "(x, y, z, w)".</summary>
    public static Vector4 FromStringToVector4(string text)
    {
        Span<float> c = stackalloc float[4];
        ReadComponents(text, 1, c, "Vector4");
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    /// <summary>Reads "(x, y, z, w)" as a rotation.</summary>
    public static Quaternion FromStringToQuaternion(string text)
    {
        Span<float> c = stackalloc float[4];
        ReadComponents(text, 1, c, "Quaternion");
        return new Quaternion(c[0], c[1], c[2], c[3]);
    }

    /// <summary>Reads "RGBA(r, g, b, a)".</summary>
    public static Color FromStringToColor(string text)
    {
        Span<float> c = stackalloc float[4];
        // Skips the five characters of "RGBA(".
        ReadComponents(text, 5, c, "Color");
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// Whether a current value equals a stored one: exact for texts and numbers; vectors, colours
    /// and rotations are first passed through their text, then compared within a small tolerance.
    /// </summary>
    public static bool CompareValueWithSerializedValue(Type type, object? value, object? serializedValue)
    {
        // Expects a stored value that has already been read from its text, not the text itself.
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Color))
        {
            // The current value takes the trip through text that the stored one has already made,
            // so both carry the same rounding: a component of 0.123456789 is compared as
            // 0.1234568. Neither value may be null here; either one throws.
            var current = ToVector4(FromStringToObject(type, FromObjectToString(value))!);
            var stored = ToVector4(serializedValue!);
            // A NaN component makes the distance NaN and the test false, so such values count as
            // different.
            return Vector4.DistanceSquared(current, stored) < VectorTolerance;
        }
        if (type == typeof(Quaternion))
        {
            var current = FromStringToQuaternion(FromQuaternionToString((Quaternion)value!));
            return Quaternion.Dot(current, (Quaternion)serializedValue!) > RotationTolerance;
        }
        if (!IsTypeSupported(type)) throw Unsupported(type);
        // No trip through text here: a double 0.123456789 differs from its stored form 0.1234568.
        // The run-time types must match too, two nulls are equal, and NaN equals NaN because
        // Equals is used instead of ==.
        return value?.GetType() == serializedValue?.GetType() && Equals(value, serializedValue);
    }

    internal static NotSupportedException Unsupported(Type type)
        => new($"Type '{type.FullName ?? type.Name}' is not supported.");

    /// <summary>
    /// Pads missing components with zero, so one distance formula serves all these types and the
    /// padding adds nothing to it. Rotations are compared separately and are not accepted.
    /// </summary>
    private static Vector4 ToVector4(object value) => value switch
    {
        Vector2 v => new Vector4(v.X, v.Y, 0, 0),
        Vector3 v => new Vector4(v.X, v.Y, v.Z, 0),
        Vector4 v => v,
        Color c => c.ToVector4(),
        _ => throw Unsupported(value.GetType()),
    };

    /// <summary>
    /// The caller keeps the first flag across calls, so separators fall between elements and not at
    /// the ends: 1, 2, 3 gives "1#2#3".
    /// </summary>
    private static void Append<T>(StringBuilder sb, T item, ref bool first)
    {
        if (!first) sb.Append(ElementSeparator);
        first = false;
        var text = FromObjectToString(item);
        // An element holding "#" would come back as two elements.
        if (text.Contains(ElementSeparator))
            throw new ArgumentException($"The collection element '{text}' holds '#', which separates elements; it cannot be stored.");
        sb.Append(text);
    }

    private static string FromDecimal(decimal value)
    {
        // Rounds before formatting to fix how halves are treated: 0.00000005 becomes 0.0000001,
        // where the default rounding to even would give 0.
        var rounded = Math.Round(value, FixedPointText.Decimals, MidpointRounding.AwayFromZero);
        // A negative value that rounds to zero is written without its sign.
        if (rounded == 0m) rounded = 0m;
        // Rounding is already done, so the format just pads: 1.5 gives "1.5000000". Decimals keep
        // all their integer digits, unlike floats and doubles, which are first cut to their
        // significant digits.
        return rounded.ToString(StringFormat, s_invariant);
    }

    private static string Components(string open, ReadOnlySpan<float> components)
    {
        // The largest float has 39 integer digits; with sign, point and seven decimals that is 48
        // characters, plus 2 for ", ", which fits in 60. The 8 covers "RGBA(" and the closing
        // bracket. Doubles can be far longer and would not fit.
        Span<char> buffer = stackalloc char[8 + components.Length * 60];
        var pos = 0;
        open.AsSpan().CopyTo(buffer);
        pos += open.Length;
        for (var i = 0; i < components.Length; i++)
        {
            if (i > 0)
            {
                buffer[pos++] = ',';
                buffer[pos++] = ' ';
            }
            // Writes straight into the rest of the buffer and moves on by the length returned, so
            // no string is made per component.
            pos += FixedPointText.Write(components[i], FixedPointText.SingleDigits, buffer[pos..]);
        }
        buffer[pos++] = ')';
        return new string(buffer[..pos]);
    }

    private static void ReadComponents(string text, int prefixLength, Span<float> components, string typeName)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Guarantees room for the prefix and one closing character; otherwise the slice length
        // below would be negative.
        if (text.Length < prefixLength + 1) throw Unparsable(typeName, text);
        // The prefix and the last character are dropped by position, without looking at what they
        // are.
        var inner = text.AsSpan(prefixLength, text.Length - prefixLength - 1);
        var count = 0;
        foreach (var range in inner.Split(','))
        {
            // Checked before storing, so an extra component throws this format error instead of
            // running past the span.
            if (count == components.Length) throw Unparsable(typeName, text);
            // The space after each comma stays in the piece and is accepted as leading white
            // space. A bad number doesn't fail the whole value: "(1, x)" logs an error and reads
            // as (1, 0).
            components[count++] = ReadSingle(inner[range]);
        }
        if (count != components.Length) throw Unparsable(typeName, text);
    }

    private static float ReadSingle(ReadOnlySpan<char> text)
    {
        // "NaN", "Infinity" and "-Infinity", as the writer produces them, parse here too. A number
        // too large for a float reads as infinity and isn't treated as an error.
        if (float.TryParse(text, FloatStyle, s_invariant, out var value)) return value;
        Log.Error("Can't parse float from value: '" + text.ToString() + "'");
        return 0f;
    }

    private static double ReadDouble(string text)
    {
        if (double.TryParse(text, FloatStyle, s_invariant, out var value)) return value;
        Log.Error("Can't parse double from value: '" + text + "'");
        return 0d;
    }

    private static decimal ReadDecimal(string text)
    {
        // This style has no exponent, so "1E3" is logged and reads as 0, as does a number outside
        // the decimal range.
        if (decimal.TryParse(text, NumberStyles.Number, s_invariant, out var value)) return value;
        Log.Error("Can't parse decimal from value: '" + text + "'");
        return 0m;
    }

    /// <summary>
    /// Ignores case and surrounding white space, but "1" and "0" throw.
    /// </summary>
    private static bool ReadBool(string text)
        => bool.TryParse(text, out var value) ? value : throw Unparsable("bool", text);

    /// <summary>
    /// Takes exactly one UTF-16 unit, so an empty text or a character stored as a surrogate pair
    /// throws.
    /// </summary>
    private static char ReadChar(string text)
        => text.Length == 1 ? text[0] : throw Unparsable("char", text);

    /// <summary>
    /// Out-of-range numbers throw instead of wrapping, such as "300" for a byte, and so does a
    /// decimal point, as in "5.0".
    /// </summary>
    private static TInteger ReadInteger<TInteger>(string text, string typeName) where TInteger : IBinaryInteger<TInteger>
        => TInteger.TryParse(text, NumberStyles.Integer, s_invariant, out var value) ? value : throw Unparsable(typeName, text);

    /// <summary>
    /// Returns the exception without throwing it, so callers can use it in throw expressions.
    /// </summary>
    private static FormatException Unparsable(string typeName, string text)
        => new($"Can't parse {typeName} from value: '{text}'");

    /// <summary>
    /// Reinterprets the value without boxing or conversion. It is valid just when TFrom and TTo are
    /// the same type, which the typeof test before each call ensures; a mismatched pair would read
    /// the wrong bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TTo As<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);

    /// <summary>
    /// The same reinterpretation for results on their way out as T, under the same condition.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TTo From<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);
}
