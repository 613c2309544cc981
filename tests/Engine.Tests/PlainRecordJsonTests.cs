/*
 * Checks PlainRecordJson by writing a record to exact text, reading it back and feeding it text
 * that doesn't fit. Record and its Base mix private, public, nested and non-serialized fields, and
 * their initial values double as the expected values for members the text leaves out.
 */
namespace Engine.Tests;

public class PlainRecordJsonTests
{
    [Serializable]
    private class Base
    {
        private int _first = 1;
        public int First => _first;
    }

    [Serializable]
    private sealed class Record : Base, IPlainRecordCallbacks
    {
        private string _text = "a\"b";
        public List<float> values = [0.1f, 2.5f];
        private bool _flag = true;
        private Inner _inner = new();
        [NonSerialized] private int _skipped = 9;
        private double[] _doubles = [1e-7];

        public int Skipped => _skipped;
        public bool Flag => _flag;
        public bool Read { get; private set; }
        public string Text => _text;
        public Inner InnerRecord => _inner;

        /// <summary>
        /// Changes the record itself, so the added mark shows in the JSON and proves that the
        /// callback runs before the fields are read.
        /// </summary>
        public void OnBeforeWrite() => _text += "!";

        public void OnAfterRead() => Read = true;
    }

    [Serializable]
    public sealed class Inner
    {
        /// <summary>
        /// 2 to the power 40 is too large for an int, so a reader that narrows the number would
        /// fail.
        /// </summary>
        public long big = 1L << 40;
    }

    [Fact]
    public void Fields_are_written_private_ones_too_base_first_in_declaration_order_and_read_back()
    {
        var json = PlainRecordJson.Write(new Record());
        // The whole text is compared, so field order, the escaped quote, the short form of floats
        // and the absence of _skipped are all fixed here.
        Assert.Equal("""{"_first":1,"_text":"a\u0022b!","values":[0.1,2.5],"_flag":true,"_inner":{"big":1099511627776},"_doubles":[1E-07]}""", json);
        var back = PlainRecordJson.Read<Record>(json);
        Assert.True(back.Read);
        Assert.Equal("a\"b!", back.Text);
        Assert.Equal([0.1f, 2.5f], back.values);
        Assert.Equal(1L << 40, back.InnerRecord.big);
        // The value isn't in the text; it comes from the field initializer, which must therefore
        // run when a record is read.
        Assert.Equal(9, back.Skipped);
        Assert.True(back.Flag);
    }

    [Theory]
    [InlineData("{\"values\":\"no\"}")]
    [InlineData("{\"_flag\":1}")]
    [InlineData("{\"_first\":1.5}")]
    [InlineData("{\"_first\":null}")]
    [InlineData("{oops")]
    [InlineData("")]
    public void A_text_that_does_not_fit_is_a_format_error_and_TryRead_says_why(string json)
    {
        // Empty text is checked through TryRead only.
        if (json.Length > 0) Assert.Throws<FormatException>(() => PlainRecordJson.Read<Record>(json));
        Assert.False(PlainRecordJson.TryRead<Record>(json, out var record, out var error));
        Assert.Null(record);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Unknown_members_are_skipped_and_absent_ones_keep_their_initial_values()
    {
        // The unknown member holds an array and comes first, so the reader must pass over the
        // whole nested value to reach _first.
        var back = PlainRecordJson.Read<Record>("""{"unknown":[1,2],"_first":5}""");
        Assert.Equal(5, back.First);
        Assert.Equal("a\"b", back.Text);
    }
}
