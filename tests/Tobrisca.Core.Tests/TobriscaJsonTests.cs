/*
 * Pins the JSON text that TobriscaJson writes and the rules it follows when it reads. The nested
 * sample classes give their fields known defaults, so a write test can compare the whole text and
 * a read test can tell a value from the JSON apart from one left by an initializer. Tests of bad
 * input pass the caught exception to Describe and check that the message names the cause or the
 * path.
 */
using System.Globalization;
using System.Text.Json;
using Tobrisca.Core;

namespace Tobrisca.Core.Tests;

public class TobriscaJsonTests
{
    public sealed class Inner
    {
        public int a = 1;
        public string? s = "x";
    }

    /// <summary>
    /// Field order and defaults are the expected text of the first write test, so a field added,
    /// moved or changed here must be matched there.
    /// </summary>
    public sealed class Sample
    {
        public int z = 1;
        public double d = 24;
        public float f = 0.1f;
        public Sex sex = Sex.Female;
        public SabotageCard card = SabotageCard.Theft;
        public Profession? prof;
        public List<int> list = new() { 1, 2 };
        public Dictionary<string, int> map = new() { ["a"] = 1, ["b"] = 2 };
        public Dictionary<Rarity, double> odds = new();
        public int[] arr = { 7, 8, 9 };
        public Inner inner = new();
        public Inner? absent;
        /// <summary>
        /// This is 1099511627776, too large for an int, so it shows that a long is written in full.
        /// </summary>
        public long big = 1L << 40;
        public bool flag;
    }

    [Fact]
    public void WritesFieldsInOrderWithNamedEnumsTwoSpaceIndentAndDecimalDoubles()
    {
        var text = TobriscaJson.Write(new Sample());
        Assert.DoesNotContain("\r", text);
        // Sex is written by name but SabotageCard as its number, and the whole double 24 still
        // gets its ".0".
        var expected = string.Join("\n",
            "{",
            "  \"z\": 1,",
            "  \"d\": 24.0,",
            "  \"f\": 0.1,",
            "  \"sex\": \"Female\",",
            "  \"card\": 2,",
            "  \"prof\": null,",
            "  \"list\": [",
            "    1,",
            "    2",
            "  ],",
            "  \"map\": {",
            "    \"a\": 1,",
            "    \"b\": 2",
            "  },",
            "  \"odds\": {},",
            "  \"arr\": [",
            "    7,",
            "    8,",
            "    9",
            "  ],",
            "  \"inner\": {",
            "    \"a\": 1,",
            "    \"s\": \"x\"",
            "  },",
            "  \"absent\": null,",
            "  \"big\": 1099511627776,",
            "  \"flag\": false",
            "}");
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData(24.0, "24.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(-3.0, "-3.0")]
    [InlineData(1e20, "1.0E+20")]
    [InlineData(1.5e-7, "1.5E-07")]
    [InlineData(1.0 / 3, "0.3333333333333333")]
    public void DoublesKeepADecimalPartAndRoundTrip(double value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // Spanish uses a decimal comma, so a conversion that followed the current culture would
        // write "24,0" and fail. The finally block restores the culture, or later tests could
        // inherit it.
        CultureInfo.CurrentCulture = new CultureInfo("es-ES");
        try
        {
            var text = TobriscaJson.Write(value);
            Assert.Equal(expected, text);
            // The comparison has no tolerance: the sixteen digits written for 1/3 must read back
            // as exactly the same double.
            Assert.Equal(value, TobriscaJson.Read<double>(text));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void NonFiniteDoubleIsRefusedOnWrite()
    {
        var e = Assert.Throws<JsonException>(() => TobriscaJson.Write(double.NaN));
        Assert.Contains("non-finite", e.Message);
    }

    [Fact]
    public void PopulatesOverConstructorDefaults()
    {
        // Reading fills an object that already has its defaults: the list grows from 1, 2 to 1, 2,
        // 3, the map merges by key, and the array is replaced. Property names match in any case,
        // and an unknown key is skipped with all it contains.
        var s = TobriscaJson.Read<Sample>("""
            { "LIST": [3], "map": { "b": 20, "c": 3 }, "arr": [5], "Inner": { "s": "y" },
              "absent": { "a": 4 }, "unknownKey": { "deep": [1, 2] }, "Sex": "male", "card": 4 }
            """)!;
        Assert.Equal(new[] { 1, 2, 3 }, s.list);
        Assert.Equal(new[] { "a", "b", "c" }, s.map.Keys);
        Assert.Equal(new[] { 1, 20, 3 }, s.map.Values);
        Assert.Equal(new[] { 5 }, s.arr);
        Assert.Equal(1, s.inner.a);
        Assert.Equal("y", s.inner.s);
        Assert.NotNull(s.absent);
        Assert.Equal(4, s.absent!.a);
        // The field was null, so a new Inner is made, and its own initializer supplies the "x"
        // that the JSON leaves out.
        Assert.Equal("x", s.absent.s);
        Assert.Equal(Sex.Male, s.sex);
        Assert.Equal(SabotageCard.Defence, s.card);
        Assert.Equal(24.0, s.d);
    }

    [Fact]
    public void NullSetsReferenceFieldsAndOptionalEnums()
    {
        // The fields list and inner are declared non-nullable, yet an explicit null is stored in
        // them, so the annotation gives no guarantee after a read.
        var s = TobriscaJson.Read<Sample>("""{ "list": null, "inner": null, "prof": null }""")!;
        Assert.Null(s.list);
        Assert.Null(s.inner);
        Assert.Null(s.prof);
        Assert.Equal(Profession.Cook, TobriscaJson.Read<Sample>("""{ "prof": "COOK" }""")!.prof);
    }

    [Theory]
    [InlineData("""{ "odds": { "common": 1.5, "RARE": 2, "3": 4 } }""")]
    public void NamedEnumMapKeysReadInAnyCaseOrByNumber(string json)
    {
        // The keys "common", "RARE" and "3" reach Common, Rare and Legendary; writing turns the
        // numeric key back into its name.
        var s = TobriscaJson.Read<Sample>(json)!;
        Assert.Equal(1.5, s.odds[Rarity.Common]);
        Assert.Equal(2.0, s.odds[Rarity.Rare]);
        Assert.Equal(4.0, s.odds[Rarity.Legendary]);
        Assert.Contains("\"Legendary\": 4.0", TobriscaJson.Write(s));
    }

    [Theory]
    [InlineData("""{ "z": null }""", "null")]
    [InlineData("""{ "d": null }""", "null")]
    [InlineData("""{ "f": null }""", "null")]
    [InlineData("""{ "big": null }""", "null")]
    [InlineData("""{ "flag": null }""", "null")]
    [InlineData("""{ "sex": null }""", "null")]
    [InlineData("""{ "z": "3" }""", "whole number")]
    [InlineData("""{ "z": 1.5 }""", "whole number")]
    [InlineData("""{ "sex": "Robot" }""", "Robot")]
    [InlineData("""{ "sex": 7 }""", "Sex")]
    [InlineData("""{ "odds": { "Epic": 1 } }""", "Epic")]
    [InlineData("""{ "card": "Theft" }""", "card")]
    [InlineData("""{ "list": 5 }""", "list")]
    [InlineData("""{ "d": 1e400 }""", "out of range")]
    [InlineData("""{ "f": 1e40 }""", "out of range")]
    [InlineData("""{ "z": 1 """, "")]
    [InlineData("not json", "")]
    public void BadValuesFailWithAMessage(string json, string mentioned)
    {
        // ThrowsAny also accepts derived types, which is needed because the parser reports
        // malformed text with a subclass of JsonException. The value 1e40 fits a double but not a
        // float, so the two range rows test different limits.
        var e = Assert.ThrowsAny<JsonException>(() => TobriscaJson.Read<Sample>(json));
        var msg = TobriscaJson.Describe(e);
        Assert.False(string.IsNullOrWhiteSpace(msg));
        Assert.Contains(mentioned, msg);
    }

    [Fact]
    public void NullMessageNamesThePath()
    {
        var e = Assert.Throws<JsonException>(() => TobriscaJson.Read<Sample>("""{ "inner": { "a": null } }"""));
        Assert.Contains("$.inner.a", TobriscaJson.Describe(e));
    }

    /// <summary>
    /// Count stands between the two fields on purpose: only then does the expected text show that
    /// fields are written before properties.
    /// </summary>
    public sealed class WithProperty
    {
        public int a = 1;
        public int Count => 2;
        public int b = 3;
    }

    [Fact]
    public void ReadOnlyPropertiesAreWrittenAfterFieldsAndIgnoredOnRead()
    {
        Assert.Equal("{\n  \"a\": 1,\n  \"b\": 3,\n  \"Count\": 2\n}", TobriscaJson.Write(new WithProperty()));
        // Count has no setter, so its value is skipped without an error and reading goes on to
        // "B".
        Assert.Equal(5, TobriscaJson.Read<WithProperty>("""{ "count": 9, "B": 5 }""")!.b);
    }

    [Fact]
    public void OptionsCannotBeChanged()
    {
        // The options are one shared object, and a change would alter every later read and write,
        // so setting a property must throw.
        Assert.True(TobriscaJson.Options.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => TobriscaJson.Options.IncludeFields = false);
    }
}
