/*
 * Feeds small component sources to the stored-component generator and checks what it writes or
 * which error it reports. Each test puts Usings before its source, calls GeneratorRun.Of, and
 * reads the returned record. The first test covers a valid component and looks for exact pieces of
 * generated code; the others each expect exactly one diagnostic, with its id and message.
 */
using System.Globalization;
using Microsoft.CodeAnalysis;

namespace KiruGames.Generators.Tests;

public sealed class SerializableComponentGeneratorTests
{
    private const string Usings = "using System.Collections.Generic; using System.Numerics; using Engine.Core; using Engine.Mathematics; using KiruGames.Serialization;\n";

    [Fact]
    public void A_partial_stored_component_gets_its_members_and_compiles()
    {
        // Slot sits inside another partial class and a namespace, so the generated part has to
        // repeat both to join it. Its stored fields cover a plain value, a nullable string, a list
        // and an array.
        var run = GeneratorRun.Of(Usings + """
            namespace Shop
            {
                public partial class Outer
                {
                    public sealed partial class Slot : Behaviour, ISerializableComponent
                    {
                        [PreferenceValue] private int _payedPrice;
                        [PreferenceValue] private string? text;
                        [PreferenceValue] private List<Vector3> _path = new();
                        [PreferenceValue] private float[] _weights = [];
                        private int _notStored;

                        // Written by hand, so it is not generated.
                        public void ValidateSerializationSettings() => _notStored++;
                    }
                }
            }
            """);
        Assert.Empty(run.GeneratorDiagnostics);
        // This would fail if the generator also wrote ValidateSerializationSettings, since the
        // class would then declare the method twice.
        Assert.Empty(run.CompileDiagnostics);
        Assert.Contains("__states.Add(\"_payedPrice\", global::KiruGames.Serialization.SerializationUtils.FromObjectToString<int>(this._payedPrice));", run.GeneratedSource);
        Assert.Contains("this._path = global::KiruGames.Serialization.SerializationUtils.FromStringToList<global::System.Numerics.Vector3>(__text);", run.GeneratedSource);
        Assert.Contains("this._weights = global::KiruGames.Serialization.SerializationUtils.FromStringToArray<float>(__text);", run.GeneratedSource);
        Assert.DoesNotContain("_notStored", run.GeneratedSource);
        Assert.DoesNotContain("void ValidateSerializationSettings", run.GeneratedSource);
        // Entries must follow the order of declaration. Both names were found above, so neither
        // index is -1 and the comparison means something.
        Assert.True(run.GeneratedSource.IndexOf("_payedPrice", StringComparison.Ordinal) < run.GeneratedSource.IndexOf("_weights", StringComparison.Ordinal));
    }

    /// <summary>
    /// An enum, a dictionary and a list of lists are refused for their type with KG0001. The
    /// readonly int has a supported type but cannot be assigned when values are loaded, so it gets
    /// KG0003 instead.
    /// </summary>
    [Theory]
    [InlineData("[PreferenceValue] private System.DayOfWeek _day;", "KG0001", "Type 'System.DayOfWeek' is not supported.")]
    [InlineData("[PreferenceValue] private Dictionary<string, int> _counts = new();", "KG0001", "Type 'System.Collections.Generic.Dictionary<string, int>' is not supported.")]
    [InlineData("[PreferenceValue] private List<List<int>> _nested = new();", "KG0001", "Type 'System.Collections.Generic.List<System.Collections.Generic.List<int>>' is not supported.")]
    [InlineData("[PreferenceValue] private readonly int _fixed;", "KG0003", "Stored field '_fixed' of 'Slot' must be an assignable instance field.")]
    public void Stored_fields_that_cannot_be_stored_are_compile_errors(string field, string id, string message)
    {
        // The class around the field is valid and partial, so the single diagnostic can only come
        // from the field.
        var run = GeneratorRun.Of(Usings + "public sealed partial class Slot : Behaviour, ISerializableComponent { " + field + " }");
        var diagnostic = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal((id, DiagnosticSeverity.Error, message), (diagnostic.Id, diagnostic.Severity, diagnostic.GetMessage(CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_stored_component_that_is_not_partial_is_told_so()
    {
        var run = GeneratorRun.Of(Usings + "public sealed class Slot : Behaviour, ISerializableComponent { [PreferenceValue] private int _payedPrice; }");
        var diagnostic = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal("KG0002", diagnostic.Id);
        Assert.StartsWith("'Slot' implements ISerializableComponent and must be declared partial", diagnostic.GetMessage(CultureInfo.InvariantCulture));
        // Nothing may be generated here: a second, partial declaration of a class that is not
        // partial would add compile errors to the clear message.
        Assert.Equal("", run.GeneratedSource);
    }

    [Fact]
    public void A_stored_field_of_a_class_derived_from_a_stored_component_is_a_compile_error()
    {
        // Only the marked field of BigSlot may be reported. The unmarked fields of BigSlot and
        // PlainSlot show that deriving from a stored component is allowed as long as the derived
        // class stores nothing itself.
        var run = GeneratorRun.Of(Usings + """
            public partial class Slot : Behaviour, ISerializableComponent { [PreferenceValue] private int _payedPrice; }
            public partial class BigSlot : Slot { [PreferenceValue] private int _bonus; private int _plain; }
            public partial class PlainSlot : Slot { private int _plain; }
            """);
        var diagnostic = Assert.Single(run.GeneratorDiagnostics);
        Assert.Equal("KG0004", diagnostic.Id);
        Assert.Equal("Stored field '_bonus' of 'BigSlot' would not be stored: 'Slot' writes the entry and knows only its own fields; declare it there.", diagnostic.GetMessage(CultureInfo.InvariantCulture));
    }
}
