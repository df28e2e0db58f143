/*
 * Checks how Json turns records with public fields into text and back. Outer and Inner give it
 * nested, array and list fields to work on. Writing fills nulls with empty values, while reading
 * leaves an absent nested record null, so the two directions are checked separately.
 */
using Tallyvale.Engine.Net;

namespace Tallyvale.Engine.Tests.Net;

public class JsonTests
{
    public class Inner { public int a; public string b = ""; }

    public class Outer
    {
        public string name = "";
        public int count;
        public float ratio;
        public bool flag;
        public Inner? inner;
        public Inner[] items = [];
        public List<Inner> list = new();
    }

    [Fact]
    public void WritesFieldsInDeclarationOrderAndNeverNull()
    {
        // Null members come out as values of their own type: the string as "", the record as an
        // Inner with default fields, the array and list as [].
        var o = new Outer { name = null!, count = 3, ratio = 1.5f, inner = null, items = null!, list = null! };
        Assert.Equal("{\"name\":\"\",\"count\":3,\"ratio\":1.5,\"flag\":false,\"inner\":{\"a\":0,\"b\":\"\"},\"items\":[],\"list\":[]}",
            Json.Write(o));
    }

    /// <summary>
    /// Names match by exact case: "Count":5 finds no field, so count stays 0.
    /// </summary>
    [Theory]
    [InlineData("{\"zzz\":1,\"count\":2}", 2, "")]
    [InlineData("{\"name\":null,\"count\":4}", 4, "")]
    [InlineData("{\"name\":\"x\",\"Count\":5}", 0, "x")]
    public void ReadIgnoresUnknownAndCaseAndKeepsDefaultsForNulls(string text, int count, string name)
    {
        Assert.True(Json.TryRead<Outer>(text, out var o, out _));
        Assert.Equal(count, o!.count);
        Assert.Equal(name, o.name);
        Assert.NotNull(o.items);
        Assert.NotNull(o.list);
    }

    [Fact]
    public void MissingNestedRecordStaysMissingOnRead()
    {
        Assert.True(Json.TryRead<Outer>("{}", out var o, out _));
        Assert.Null(o!.inner);
    }

    /// <summary>
    /// The literal null is valid JSON but yields no Outer, so it must fail too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{\"count\":\"abc\"}")]
    [InlineData("[1,2]")]
    public void BadTextFailsWithAReason(string text)
    {
        Assert.False(Json.TryRead<Outer>(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
