/*
 * Pins down the exact text JsonUtility writes and what it makes of the text it reads. The nested
 * types at the top are sample data whose initial values double as expected output, so a change to
 * a field's name, order or value there must be matched in the string literals of the tests.
 * Writing is compared character for character, while reading is checked through the objects that
 * come back. The tests for bad input open a LogCapture first, because such input shows up as a
 * null or default result plus a logged message, not as an exception.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Storage;

public class JsonUtilityTests
{
    public sealed class Plot
    {
        public int id;
        public float moisture;
    }

    public sealed class FieldRecord
    {
        /// <summary>
        /// Enum values are written as numbers, so Barley becomes 1 and Canola 2. Reordering the
        /// members changes the expected text.
        /// </summary>
        public enum Crop
        {
            Wheat,
            Barley,
            Canola,
        }

        public string name = "north";
        public Crop crop = Crop.Barley;
        public Vector3 position = new(1.5f, 0f, -2.25f);
        public List<Plot> plots = [new() { id = 1, moisture = 0.1f }, new() { id = 2, moisture = 0.75f }];
        public int[] yields = [3, 4];

        // Neither properties nor non-serialised fields are written.
        public int Area { get; set; } = 9;

        [NonSerialized]
        public int cachedHash = 5;
    }

    // Declared out of order on purpose: colours are written r, g, b, a whatever the declaration says.
    public struct Tint
    {
        public float a;
        public float b;
        public float g;
        public float r;
    }

    public sealed class Looks
    {
        public Tint tint = new() { r = 1f, g = 0.5f, b = 0.25f, a = 1f };
        public Vector2 offset = new(0.5f, -1f);
        public Vector4 weights = new(1f, 2f, 3f, 4f);
        public Quaternion turn = Quaternion.Identity;
    }

    public sealed class Numbers
    {
        /// <summary>
        /// Widening this float to double before formatting would print extra digits, so the
        /// expected 0.1 shows that floats are formatted as floats.
        /// </summary>
        public float tenth = 0.1f;
        public float third = 1f / 3f;
        public float tiny = 1e-7f;
        /// <summary>
        /// This is 2 to the 24th power. It is expected as plain digits, unlike tiny, which comes
        /// out with an exponent.
        /// </summary>
        public float big = 16777216f;
        public double precise = 0.1;
        public float nan = float.NaN;
        public float negativeInfinity = float.NegativeInfinity;
    }

    /// <summary>
    /// Can be made to point at itself, which gives the writer an object graph without an end.
    /// </summary>
    public sealed class Node
    {
        public Node? next;
    }

    [Fact]
    public void ANestedRecordIsWrittenWithItsFieldsAsDeclared()
    {
        Assert.Equal(
            "{\"name\":\"north\",\"crop\":1,\"position\":{\"x\":1.5,\"y\":0,\"z\":-2.25},"
            + "\"plots\":[{\"id\":1,\"moisture\":0.1},{\"id\":2,\"moisture\":0.75}],\"yields\":[3,4]}",
            JsonUtility.ToJson(new FieldRecord()));
    }

    [Fact]
    public void VectorsQuaternionsAndColoursAreObjectsOfNamedFloats()
    {
        Assert.Equal(
            "{\"tint\":{\"r\":1,\"g\":0.5,\"b\":0.25,\"a\":1},\"offset\":{\"x\":0.5,\"y\":-1},"
            + "\"weights\":{\"x\":1,\"y\":2,\"z\":3,\"w\":4},\"turn\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}",
            JsonUtility.ToJson(new Looks()));
        Assert.Equal("{\"r\":0,\"g\":0,\"b\":1,\"a\":0.5}", JsonUtility.ToJson(new Tint { b = 1f, a = 0.5f }));
        Assert.Equal("{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.25}", JsonUtility.ToJson(new Color(1f, 0.5f, 0f, 0.25f)));
        // Members are matched by name, not by position: the text lists b, g, r, a and still yields
        // the right colour.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), JsonUtility.FromJson<Color>("{\"b\":0.6,\"g\":0.4,\"r\":0.2,\"a\":1}"));

        // The tint lacks g and b, the turn lacks y and z, and the unknown member "extra" holds an
        // array that the reader has to skip as a whole.
        var read = JsonUtility.FromJson<Looks>("{\"tint\":{\"a\":0.5,\"r\":0.25},\"turn\":{\"w\":0.5,\"x\":-0.5,\"extra\":[1]}}")!;
        // The constructor set g to 0.5 and b to 0.25, yet both are expected to be 0 here. A struct
        // that is present in the text replaces the old value whole instead of being merged into
        // it.
        Assert.Equal(new Tint { r = 0.25f, a = 0.5f }, read.tint);
        Assert.Equal(new Quaternion(-0.5f, 0f, 0f, 0.5f), read.turn);
        // Members absent from the text keep what the record's constructor gave them.
        Assert.Equal(new Vector2(0.5f, -1f), read.offset);
    }

    [Fact]
    public void FloatsAreWrittenInTheirShortestRoundTripForm()
    {
        var json = JsonUtility.ToJson(new Numbers());
        // JSON has no literal for NaN or the infinities, so they are expected as quoted strings.
        // The third needs eight digits, 0.33333334, to read back as the same float.
        Assert.Equal(
            "{\"tenth\":0.1,\"third\":0.33333334,\"tiny\":1E-07,\"big\":16777216,\"precise\":0.1,"
            + "\"nan\":\"NaN\",\"negativeInfinity\":\"-Infinity\"}",
            json);
        var read = JsonUtility.FromJson<Numbers>(json)!;
        Assert.Equal(1f / 3f, read.third);
        Assert.Equal(1e-7f, read.tiny);
        Assert.True(float.IsNaN(read.nan));
        Assert.Equal(float.NegativeInfinity, read.negativeInfinity);
        // The quoted special values must also be understood inside a vector. The comparison works
        // with NaN because Vector3.Equals treats two NaN components as equal.
        Assert.Equal(new Vector3(float.NaN, float.PositiveInfinity, 2f), JsonUtility.FromJson<Vector3>(JsonUtility.ToJson(new Vector3(float.NaN, float.PositiveInfinity, 2f))));
    }

    /// <summary>
    /// A list or array at the top level is written as an object with the single member "_list", and
    /// the list readers look for that name.
    /// </summary>
    [Fact]
    public void TopLevelListsAndArraysAreWrappedAndReadBack()
    {
        // The second plot leaves moisture unset, which must still be written, as 0.
        var plots = new List<Plot> { new() { id = 7, moisture = 0.5f }, new() { id = 8 } };
        var json = JsonUtility.ToJson(plots);
        Assert.Equal("{\"_list\":[{\"id\":7,\"moisture\":0.5},{\"id\":8,\"moisture\":0}]}", json);
        Assert.Equal("{\"_list\":[1,2,3]}", JsonUtility.ToJson(new[] { 1, 2, 3 }));
        Assert.Equal("{\"_list\":[]}", JsonUtility.ToJson(new List<string>()));
        Assert.Equal("{\"_list\":[{\"x\":1,\"y\":2,\"z\":3}]}", JsonUtility.ToJson(new[] { new Vector3(1f, 2f, 3f) }));

        var read = JsonUtility.ListFromJson<Plot>(json)!;
        Assert.Equal([7, 8], read.Select(p => p.id));
        Assert.Equal(0.5f, read[0].moisture);
        // A member before "_list" is skipped even though it contains an array of its own, so the
        // reader cannot just take the first bracket it meets.
        Assert.Equal([1, 2, 3], JsonUtility.ArrayFromJson<int>("{\"other\":{\"a\":[1]},\"_list\":[1,2,3]}")!);
        Assert.Equal(["a", "b"], JsonUtility.FromJson<List<string>>("{\"_list\":[\"a\",\"b\"]}")!);
    }

    [Fact]
    public void ARecordSurvivesARoundTrip()
    {
        // The values are picked to be awkward: quotes that need escaping, angle brackets, a float
        // without a short exact form, and an empty array that must not come back as null or as the
        // constructor's 3 and 4.
        var record = new FieldRecord
        {
            name = "south \"field\" <color=red>",
            crop = FieldRecord.Crop.Canola,
            position = new Vector3(-3f, 0.125f, 1e6f),
            plots = [new() { id = 3, moisture = 1f / 7f }],
            yields = [],
        };
        var json = JsonUtility.ToJson(record);
        Assert.Contains("<color=red>", json);
        var read = JsonUtility.FromJson<FieldRecord>(json)!;
        Assert.Equal(record.name, read.name);
        Assert.Equal(FieldRecord.Crop.Canola, read.crop);
        Assert.Equal(record.position, read.position);
        Assert.Equal(1f / 7f, Assert.Single(read.plots).moisture);
        Assert.Empty(read.yields);
        // Writing the copy again must give identical text, which also covers the fields not
        // compared one by one above.
        Assert.Equal(json, JsonUtility.ToJson(read));
    }

    /// <summary>
    /// Covers missing text, broken syntax, text after the end, a trailing comma, and well-formed
    /// JSON of the wrong shape: an enum given by name, a vector given as an array, a fraction in an
    /// int array.
    /// </summary>
    public static TheoryData<string?> InvalidRecords => new()
    {
        null, "", "   ", "not json", "{", "{\"name\":", "{\"name\":\"a\"} trailing", "{\"name\":\"a\",}",
        "{\"crop\":\"Barley\"}", "{\"plots\":5}", "{\"position\":[1,2,3]}", "{\"position\":{\"x\":\"far\"}}",
        "[1,2]", "{\"yields\":[1.5]}",
    };

    [Theory]
    [MemberData(nameof(InvalidRecords))]
    public void TextThatIsNotARecordGivesNullAndAWarning(string? json)
    {
        using var log = new LogCapture();
        Assert.Null(JsonUtility.FromJson<FieldRecord>(json));
        // Exactly one warning is allowed per failed read, and it has to name the requested type.
        Assert.Contains("FieldRecord", Assert.Single(log.Warnings));
    }

    /// <summary>
    /// A bare array is refused, as are a wrapper under another name and one whose list is null. A
    /// null list counts as damage, not as an empty list.
    /// </summary>
    public static TheoryData<string?> InvalidLists => new()
    {
        null, "", "[1,2]", "{}", "{\"list\":[1]}", "{\"_list\":null}", "{\"_list\":{}}", "{\"_list\":[1,}",
        "{\"_list\":[1]} x", "{\"_list\":[\"one\"]}", "\"_list\"",
    };

    [Theory]
    [MemberData(nameof(InvalidLists))]
    public void AMissingOrDamagedListWrapperGivesNullAndAWarning(string? json)
    {
        using var log = new LogCapture();
        Assert.Null(JsonUtility.ListFromJson<int>(json));
        Assert.Null(JsonUtility.ArrayFromJson<int>(json));
        // One warning from each of the two readers above.
        Assert.Equal(2, log.Warnings.Count);
    }

    [Fact]
    public void AStructFromBadTextIsTheDefaultWithAWarning()
    {
        using var log = new LogCapture();
        Assert.Equal(Vector3.Zero, JsonUtility.FromJson<Vector3>("{\"x\":\"far\"}"));
        // A plain struct cannot hold null, so this text counts as bad input and brings the second
        // warning.
        Assert.Equal(Vector3.Zero, JsonUtility.FromJson<Vector3>("null"));
        Assert.Equal(2, log.Warnings.Count);
        // For a nullable struct, null is a proper value. The result is null and the warning count
        // stays at 2.
        Assert.Null(JsonUtility.FromJson<Vector3?>("null"));
        Assert.Equal(2, log.Warnings.Count);
    }

    [Fact]
    public void WhatCannotBeWrittenGivesEmptyTextAndAnError()
    {
        using var log = new LogCapture();
        var loop = new Node();
        // The node becomes its own successor, so following next would never finish.
        loop.next = loop;
        Assert.Equal("", JsonUtility.ToJson(loop));
        Assert.Single(log.Errors);
        Assert.Equal("", JsonUtility.ToJson(null));
    }
}
