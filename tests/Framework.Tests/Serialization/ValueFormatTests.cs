/*
 * Pins down the text format of stored values: how each supported type is written, what is accepted
 * on reading, what fails and how, and how collections are joined. SerializationUtils has run-time
 * forms that take a Type and generic forms, and both must give the same result. Most tests run
 * under a German culture, where the comma is the decimal sign, to prove that the format does not
 * follow the current culture. Failure comes in two kinds: some types throw, while floating-point
 * and decimal numbers log an error and read as zero. Stored data depends on these strings, so a
 * changed expectation means that saved values read differently.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using KiruGames.Serialization;

namespace KiruGames.Tests.Serialization;

public sealed class ValueFormatTests
{
    // A culture that writes "1,5" must not change a single stored character.
    public static readonly string[] Cultures = ["en-US", "de-DE"];

    /// <summary>
    /// Values with the exact text expected. Floats are first cut to seven significant digits and
    /// then written with seven decimals, so 1234.5678f becomes 1234.5680000 and 123456789f becomes
    /// 123456800.0000000. Halves round away from zero: 1.23456785m ends in 79, though the 8 before
    /// the half is even. Whatever rounds to zero loses its minus sign.
    /// </summary>
    public static TheoryData<object?, string> Written => new()
    {
        { "abc", "abc" },
        { "", "" },
        { true, "True" },
        { false, "False" },
        { 150, "150" },
        { -42, "-42" },
        { int.MinValue, "-2147483648" },
        { -9_000_000_000L, "-9000000000" },
        { ulong.MaxValue, "18446744073709551615" },
        { (byte)255, "255" },
        { (sbyte)-128, "-128" },
        { (short)-300, "-300" },
        { (ushort)65535, "65535" },
        { 4_000_000_000u, "4000000000" },
        { 'x', "x" },
        { 0.1f, "0.1000000" },
        { 1234.5678f, "1234.5680000" },
        { 4.99f, "4.9900000" },
        { -3f, "-3.0000000" },
        { 0f, "0.0000000" },
        { -0f, "0.0000000" },
        { -0.00000004f, "0.0000000" },
        { 0.00000005f, "0.0000001" },
        { 0.0000123456789f, "0.0000123" },
        { 123456789f, "123456800.0000000" },
        { 9999999.5f, "10000000.0000000" },
        { float.MaxValue, "340282300000000000000000000000000000000.0000000" },
        { 12.3456789012, "12.3456789" },
        { 0.1, "0.1000000" },
        { 1e20, "100000000000000000000.0000000" },
        { -2.5, "-2.5000000" },
        { 1.23456785m, "1.2345679" },
        { -1.5m, "-1.5000000" },
        { -0.00000001m, "0.0000000" },
        { new Vector2(0.5f, -1f), "(0.5000000, -1.0000000)" },
        { new Vector3(1f, 2.5f, -3f), "(1.0000000, 2.5000000, -3.0000000)" },
        { new Vector4(1f, 2f, 3f, 4f), "(1.0000000, 2.0000000, 3.0000000, 4.0000000)" },
        { Quaternion.Identity, "(0.0000000, 0.0000000, 0.0000000, 1.0000000)" },
        { Color.Red, "RGBA(1.0000000, 0.0000000, 0.0000000, 1.0000000)" },
    };

    /// <summary>
    /// Takes each value through writing and reading, in the run-time and the generic form, under
    /// each culture. The generic form needs reflection because the type is known only from the
    /// value, which is why no row may hold null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Written))]
    public void Values_are_written_and_read_back_in_every_culture(object? value, string text)
    {
        foreach (var culture in Cultures)
        {
            // Disposed at the end of each pass, so the old culture is back before the next one is
            // set.
            using var _ = new CultureScope(culture);
            Assert.Equal(text, SerializationUtils.FromObjectToString(value));
            var type = value!.GetType();
            // The generic forms (used by the generated code) and the run-time forms keep one format.
            Assert.Equal(text, Generic(nameof(SerializationUtils.FromObjectToString), type).Invoke(null, [value]));
            var back = SerializationUtils.FromStringToObject(type, text);
            Assert.Equal(back, Generic(nameof(SerializationUtils.FromStringToObject), type).Invoke(null, [text]));
            // The original may hold more digits than the text, so it goes through Reread first:
            // 1234.5678f is compared as 1234.568f.
            Assert.True(SerializationUtils.CompareValueWithSerializedValue(type, Reread(value), back), $"{culture}: {text} read back as {back}");
        }
    }

    [Fact]
    public void The_static_type_picks_the_same_format_as_the_run_time_type()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1234.5680000", SerializationUtils.FromObjectToString(1234.5678f));
        Assert.Equal("(1.0000000, 2.5000000, -3.0000000)", SerializationUtils.FromObjectToString(new Vector3(1f, 2.5f, -3f)));
        // Null has a text of its own, so it stays distinct from the empty string, and reading
        // "Nil" as a string gives null again.
        Assert.Equal("Nil", SerializationUtils.FromObjectToString<string?>(null));
        Assert.Null(SerializationUtils.FromStringToObject<string>("Nil"));
        Assert.Equal(0.1f, SerializationUtils.FromStringToObject<float>("0.1000000"));
        // What comes back is the rounded number, not the 1234.5678f that was written.
        Assert.Equal(1234.568f, SerializationUtils.FromStringToObject<float>("1234.5680000"));
    }

    /// <summary>
    /// Input that is looser than what is written but must still be read. Expected values are boxed
    /// in the target type itself, hence casts such as (byte)255. The decimal row also shows a minus
    /// sign after the number.
    /// </summary>
    public static TheoryData<Type, string, object> Readings => new()
    {
        { typeof(bool), " TRUE ", true },
        { typeof(bool), "false", false },
        { typeof(int), "  -12 ", -12 },
        { typeof(int), "+7", 7 },
        { typeof(byte), "255", (byte)255 },
        { typeof(char), ";", ';' },
        { typeof(float), " 2.5 ", 2.5f },
        { typeof(float), "1,234.5", 1234.5f },
        { typeof(float), "-1.5e3", -1500f },
        { typeof(double), "1,000.25", 1000.25 },
        { typeof(decimal), " 1,234.50- ", -1234.50m },
        { typeof(Vector3), "(1,2,3)", new Vector3(1, 2, 3) },
        { typeof(Color), "RGBA(0.5000000, 0.2500000, 0.0000000, 1.0000000)", new Color(0.5f, 0.25f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Readings_accept_white_space_signs_exponents_and_group_separators(Type type, string text, object expected)
    {
        // Under German rules "1,234.5" would have its separators the wrong way round, so reading
        // it as 1234.5 shows that the culture plays no part.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, SerializationUtils.FromStringToObject(type, text));
    }

    /// <summary>
    /// These types throw instead of falling back to a default, and the message quotes the input
    /// unchanged. The rows cover a wrong word, a fraction, values out of range, a sign on an
    /// unsigned type, a wrong length and a missing vector component.
    /// </summary>
    [Theory]
    [InlineData(typeof(bool), "yes", "Can't parse bool from value: 'yes'")]
    [InlineData(typeof(int), "12.5", "Can't parse int from value: '12.5'")]
    [InlineData(typeof(int), "99999999999", "Can't parse int from value: '99999999999'")]
    [InlineData(typeof(byte), "256", "Can't parse byte from value: '256'")]
    [InlineData(typeof(ulong), "-1", "Can't parse ulong from value: '-1'")]
    [InlineData(typeof(char), "ab", "Can't parse char from value: 'ab'")]
    [InlineData(typeof(char), "", "Can't parse char from value: ''")]
    [InlineData(typeof(Vector3), "(1.0, 2.0)", "Can't parse Vector3 from value: '(1.0, 2.0)'")]
    public void Booleans_integers_characters_and_misshapen_vectors_that_do_not_parse_are_errors(Type type, string text, string message)
    {
        var ex = Assert.Throws<FormatException>(() => SerializationUtils.FromStringToObject(type, text));
        Assert.Equal(message, ex.Message);
    }

    /// <summary>
    /// A null message marks the row that does parse. "1e5" fails only because decimals take no
    /// exponent; floats do, as the "-1.5e3" reading shows.
    /// </summary>
    [Theory]
    [InlineData(typeof(float), "abc", "Can't parse float from value: 'abc'")]
    [InlineData(typeof(float), "1,5", null)]
    [InlineData(typeof(double), "", "Can't parse double from value: ''")]
    [InlineData(typeof(decimal), "1e5", "Can't parse decimal from value: '1e5'")]
    public void Floats_doubles_and_decimals_that_do_not_parse_log_and_read_zero(Type type, string text, string? message)
    {
        using var log = Log.Capture();
        var value = SerializationUtils.FromStringToObject(type, text);
        if (message is null)
        {
            // "," is a group separator, never a decimal point: "1,5" is fifteen.
            Assert.Equal(15f, value);
            Assert.Empty(log.Errors);
            return;
        }
        // Builds a zero of the row's own type, so the result must be a float, double or decimal
        // zero and not just any number equal to 0.
        Assert.Equal(Convert.ChangeType(0, type, CultureInfo.InvariantCulture), value);
        // Single also proves that one bad value logs one error, not several.
        Assert.Equal(message, Assert.Single(log.Errors).Message);
    }

    /// <summary>
    /// A bad component costs only that component, while a wrong number of components throws. The
    /// quoted ' x' keeps its space because the text is split at the comma and not trimmed before
    /// the message is made.
    /// </summary>
    [Fact]
    public void A_vector_component_that_does_not_parse_logs_and_reads_zero()
    {
        using var log = Log.Capture();
        Assert.Equal(new Vector2(1, 0), SerializationUtils.FromStringToVector2("(1.0, x)"));
        Assert.Equal("Can't parse float from value: ' x'", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void Unsupported_types_are_errors_when_written_read_or_compared()
    {
        Assert.Equal("Type 'System.DayOfWeek' is not supported.",
            Assert.Throws<NotSupportedException>(() => SerializationUtils.FromObjectToString(DayOfWeek.Monday)).Message);
        Assert.Equal("Type 'System.DayOfWeek' is not supported.",
            Assert.Throws<NotSupportedException>(() => SerializationUtils.FromStringToObject<DayOfWeek>("Monday")).Message);
        // Both values are equal, yet the call must throw: an unsupported type is refused whatever
        // the values are.
        Assert.Equal("Type 'System.DateTime' is not supported.",
            Assert.Throws<NotSupportedException>(() => SerializationUtils.CompareValueWithSerializedValue(typeof(DateTime), DateTime.MinValue, DateTime.MinValue)).Message);
        // Arrays and lists do not count as supported value types; they go through the separate
        // collection methods.
        Assert.False(SerializationUtils.IsTypeSupported(typeof(int[])));
        Assert.False(SerializationUtils.IsTypeSupported(typeof(List<int>)));
        Assert.True(SerializationUtils.IsTypeSupported(typeof(Quaternion)));
    }

    [Fact]
    public void Collections_join_their_elements_with_hashes_and_drop_empty_pieces_on_the_way_back()
    {
        using var _ = new CultureScope("de-DE");
        List<Vector3> vectors = [Vector3.Zero, Vector3.One];
        Assert.Equal("(0.0000000, 0.0000000, 0.0000000)#(1.0000000, 1.0000000, 1.0000000)", SerializationUtils.FromCollectionToString(vectors));
        // Vectors can be elements because their own text uses commas and brackets but never '#'.
        Assert.Equal(vectors, SerializationUtils.FromStringToList<Vector3>("(0.0000000, 0.0000000, 0.0000000)#(1.0000000, 1.0000000, 1.0000000)"));
        Assert.Equal("a#Nil##b", SerializationUtils.FromCollectionToString(new[] { "a", null, "", "b" }));
        // The way back is not exact: null survives as "Nil", but the empty string leaves nothing
        // between two hashes and is dropped, so four elements return as three.
        Assert.Equal(new[] { "a", null, "b" }, SerializationUtils.FromStringToArray<string>("a#Nil##b"));
        Assert.Equal("", SerializationUtils.FromCollectionToString(Array.Empty<int>()));
        // Empty text gives an empty array, not an array holding one element that fails to parse.
        Assert.Empty(SerializationUtils.FromStringToArray<int>(""));
        Assert.Equal([1.5f, 2f], SerializationUtils.FromStringToArray<float>("1.5000000#2.0000000"));
        // Such an element would come back as two, so writing refuses it.
        Assert.Equal("The collection element 'a#b' holds '#', which separates elements; it cannot be stored.",
            Assert.Throws<ArgumentException>(() => SerializationUtils.FromCollectionToString(new[] { "x", "a#b" })).Message);
    }

    [Fact]
    public void Vectors_and_rotations_compare_within_the_written_precision()
    {
        Assert.True(SerializationUtils.CompareValueWithSerializedValue(typeof(Vector3), new Vector3(1f, 2f, 3.00000001f), new Vector3(1, 2, 3)));
        // A difference of 0.0001 shows in the seven written decimals, so it counts as a change.
        Assert.False(SerializationUtils.CompareValueWithSerializedValue(typeof(Vector3), new Vector3(1f, 2f, 3.0001f), new Vector3(1, 2, 3)));
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        Assert.True(SerializationUtils.CompareValueWithSerializedValue(typeof(Quaternion), q, q));
        Assert.False(SerializationUtils.CompareValueWithSerializedValue(typeof(Quaternion), q, Quaternion.Identity));
        // The values must have the stated type: a long 1 does not equal an int 1.
        Assert.False(SerializationUtils.CompareValueWithSerializedValue(typeof(int), 1, 1L));
        // Two nulls are equal and must not throw.
        Assert.True(SerializationUtils.CompareValueWithSerializedValue(typeof(string), null, null));
    }

    /// <summary>
    /// Finds the generic overload by name and closes it over the given type. Single throws unless
    /// exactly one public generic method has that name, so adding a second generic overload to
    /// SerializationUtils breaks the tests that use this.
    /// </summary>
    private static System.Reflection.MethodInfo Generic(string name, Type type)
        => typeof(SerializationUtils).GetMethods().Single(m => m.Name == name && m.IsGenericMethodDefinition).MakeGenericMethod(type);

    // Numbers beyond the written precision come back rounded; compare against what the text can hold.
    private static object Reread(object value) => value switch
    {
        float f => SerializationUtils.FromStringToObject<float>(SerializationUtils.FromObjectToString(f)),
        double d => SerializationUtils.FromStringToObject<double>(SerializationUtils.FromObjectToString(d)),
        decimal m => SerializationUtils.FromStringToObject<decimal>(SerializationUtils.FromObjectToString(m)),
        _ => value,
    };
}
