/*
 * Pins down the text format of JsonRecords: which members are written, in what order and layout,
 * and how strictly text is read back. The tests pass a small Settings record through Serialize,
 * Deserialize and TryDeserialize with one shared type info. Exact text is compared where the
 * layout counts, while the reading tests check fields against their defaults. A wrong type or
 * broken text must raise JsonRecordException, whereas missing and unknown members are tolerated at
 * this level.
 */
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Stillshot.Platform.Tests;

public partial class JsonRecordsTests
{
    [JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]
    [JsonSerializable(typeof(Settings))]
    sealed partial class SettingsRecords : JsonSerializerContext;

    static readonly JsonTypeInfo<Settings> Type = JsonRecords.Record<Settings>(SettingsRecords.Default);

    // Same shape as the game's settings record: fields of mixed case, lists, booleans, a property that must not appear.
#pragma warning disable CS0649 // fields set only by the deserialiser
    sealed class Settings
    {
        /// <summary>
        /// Declaration order is the order in the written file, so moving a field here changes the
        /// expected text in FreshFile.
        /// </summary>
        public int Points;
        public int TopPoint;
        public string CurrentSelectedID = "000";
        public string CurrentSelectedMapId = "000";
        public List<string> UnlocksPlayer = new();
        public List<string> UnlocksMap = new();
        public bool IsFirst = true;
        public bool IsRated;
        public int Graphicslevel = 2;
        public int NotSaved => Points * 2;
        /// <summary>
        /// This property has a setter, so IgnoreReadOnlyProperties does not cover it as it does
        /// NotSaved. JsonRecords has to leave it out itself, and FreshFile would no longer match if
        /// it did not.
        /// </summary>
        public int AlsoNotSaved { get; set; } = 3;
        int hidden = 7;
        public int Hidden() => hidden;
    }

    /// <summary>
    /// The comparison is exact: four spaces of indent, \n line ends on any platform, empty lists as
    /// [] on one line, and no line break after the last brace.
    /// </summary>
    const string FreshFile =
        "{\n" +
        "    \"Points\": 0,\n" +
        "    \"TopPoint\": 0,\n" +
        "    \"CurrentSelectedID\": \"001\",\n" +
        "    \"CurrentSelectedMapId\": \"001\",\n" +
        "    \"UnlocksPlayer\": [],\n" +
        "    \"UnlocksMap\": [],\n" +
        "    \"IsFirst\": true,\n" +
        "    \"IsRated\": false,\n" +
        "    \"Graphicslevel\": 2\n" +
        "}";

    [Fact]
    public void Writes_public_fields_in_declaration_order_under_exact_names_pretty_printed()
    {
        var s = new Settings { CurrentSelectedID = "001", CurrentSelectedMapId = "001" };

        Assert.Equal(FreshFile, JsonRecords.Serialize(s, Type));
    }

    [Fact]
    public void Lists_with_items_put_one_item_per_line()
    {
        var s = new Settings { Points = 1234, UnlocksPlayer = { "002", "004" } };

        string text = JsonRecords.Serialize(s, Type);

        Assert.Contains("    \"Points\": 1234,\n", text);
        Assert.Contains("    \"UnlocksPlayer\": [\n        \"002\",\n        \"004\"\n    ],\n", text);
    }

    [Fact]
    public void Reads_back_what_it_wrote_and_any_whitespace()
    {
        // The text mixes tabs, CRLF and blank lines around the tokens and leaves out several
        // members, so it tests whitespace and defaults together.
        var s = JsonRecords.Deserialize(
            "\r\n\t{ \"Points\" :15,\"TopPoint\":\t9, \"CurrentSelectedID\":\"003\"\r\n,\"UnlocksMap\" : [ \"002\" ,\"005\"],\n\n\"IsFirst\":false}  \n", Type);

        Assert.Equal(15, s.Points);
        Assert.Equal(9, s.TopPoint);
        Assert.Equal("003", s.CurrentSelectedID);
        Assert.Equal("000", s.CurrentSelectedMapId); // missing member keeps its default
        Assert.Equal(new[] { "002", "005" }, s.UnlocksMap);
        Assert.False(s.IsFirst);
        Assert.Equal(2, s.Graphicslevel);

        var again = JsonRecords.Deserialize(JsonRecords.Serialize(s, Type), Type);
        // Settings defines no equality of its own, so two records are compared by their serialized
        // text.
        Assert.Equal(JsonRecords.Serialize(s, Type), JsonRecords.Serialize(again, Type));
    }

    /// <summary>
    /// 99999999999 is a whole number but exceeds the int maximum of 2147483647, and 1.5 is not
    /// whole, so both are refused and not rounded or cut. A null for a string is refused as well,
    /// so it cannot replace the default "000".
    /// </summary>
    [Theory]
    [InlineData("{\"Points\": \"15\"}", "Points")]
    [InlineData("{\"Points\": 1.5}", "Points")]
    [InlineData("{\"Points\": 99999999999}", "Points")]
    [InlineData("{\"IsFirst\": \"true\"}", "IsFirst")]
    [InlineData("{\"UnlocksPlayer\": \"002\"}", "UnlocksPlayer")]
    [InlineData("{\"UnlocksPlayer\": [2]}", "UnlocksPlayer")]
    [InlineData("{\"CurrentSelectedID\": null}", "CurrentSelectedID")]
    public void A_wrong_typed_value_raises_the_record_exception_naming_the_member(string json, string member)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecords.Deserialize(json, Type));
        Assert.Contains(member, e.Message);
    }

    /// <summary>
    /// The last two rows are valid JSON, but neither is an object, so they count as broken just
    /// like text that does not parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Points\": 1")]
    [InlineData("{\"Points\": 1,}")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void Broken_text_raises_the_record_exception(string json)
    {
        Assert.Throws<JsonRecordException>(() => JsonRecords.Deserialize(json, Type));
        // TryDeserialize has to report the same failures through its return value and a non-empty
        // error, without throwing.
        Assert.False(JsonRecords.TryDeserialize(json, Type, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Names_are_case_sensitive_so_a_differently_cased_key_is_ignored()
    {
        // No key here matches a member, and reading still succeeds with defaults. JsonRecordFile
        // is stricter and treats a file with no known member as damaged.
        var s = JsonRecords.Deserialize("{\"graphicslevel\": 0, \"CurrentSelectedMapID\": \"009\"}", Type);

        Assert.Equal(2, s.Graphicslevel);
        Assert.Equal("000", s.CurrentSelectedMapId);
    }
}
