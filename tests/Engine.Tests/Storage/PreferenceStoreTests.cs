/*
 * Runs the same rules against each kind of store that StoreUnderTest offers. A test writes through
 * the fixture, calls Reopen and then reads, so that the database has to answer from its file and
 * not from memory. After Reopen the store must be fetched from the fixture again. The last test
 * covers the static PlayerPrefs front, which passes its calls to whichever store is installed.
 */
namespace Furrow.Engine.Tests.Storage;

/// <summary>The rules every preference store keeps, checked on the memory store and on the database (read back from the file).</summary>
public class PreferenceStoreTests
{
    /// <summary>
    /// Includes both ends of the int range. The value 42 is left out on purpose-built grounds: it
    /// is the fallback in the read test, where a missing value must not look right.
    /// </summary>
    private static readonly int[] Ints = [0, 1, -1, int.MaxValue, int.MinValue, 1_000_000];

    /// <summary>
    /// Negative zero, NaN, the infinities and the smallest positive float are the values a
    /// conversion to text or a careless comparison would change.
    /// </summary>
    private static readonly float[] Floats =
    [
        0f, -0f, 0.1f, -2.5f, 1f / 3f, float.MaxValue, float.MinValue, float.Epsilon,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 123456.79f,
    ];

    /// <summary>
    /// Covers the empty string, characters outside the basic plane, quotes and control characters,
    /// a NUL in the middle that must not cut the text short, and a long value.
    /// </summary>
    private static readonly string[] Strings =
    [
        "", "plain", "Grüße aus dem Feld 🌾", "quote \" ' back\\slash\nnew line\ttab", "nul\0inside",
        "<color=#ff0000>red</color>", new string('x', 10_000),
    ];

    [Theory]
    [MemberData(nameof(StoreUnderTest.Kinds), MemberType = typeof(StoreUnderTest))]
    public void EveryTypeReadsBackExactlyWithPresence(string kind)
    {
        using var fixture = new StoreUnderTest(kind);
        for (var i = 0; i < Ints.Length; i++)
            fixture.Store.SetInt($"int{i}", Ints[i]);
        for (var i = 0; i < Floats.Length; i++)
            fixture.Store.SetFloat($"float{i}", Floats[i]);
        for (var i = 0; i < Strings.Length; i++)
            fixture.Store.SetString($"string{i}", Strings[i]);

        fixture.Reopen();
        var store = fixture.Store;

        for (var i = 0; i < Ints.Length; i++)
        {
            Assert.True(store.HasKey($"int{i}"));
            // The fallback 42 is not among the test values, so a lost entry cannot pass as a
            // correct one. The float and string loops choose their fallbacks in the same way.
            Assert.Equal(Ints[i], store.GetInt($"int{i}", 42));
        }
        for (var i = 0; i < Floats.Length; i++)
        {
            Assert.True(store.HasKey($"float{i}"));
            // Bit patterns, so that -0 and NaN are checked too.
            Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat($"float{i}", 42f)));
        }
        for (var i = 0; i < Strings.Length; i++)
        {
            Assert.True(store.HasKey($"string{i}"));
            Assert.Equal(Strings[i], store.GetString($"string{i}", "default"));
        }

        Assert.False(store.HasKey("missing"));
        // Keys are case-sensitive: int0 exists, INT0 does not.
        Assert.False(store.HasKey("INT0"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(7.5f, store.GetFloat("missing", 7.5f));
        Assert.Equal("seven", store.GetString("missing", "seven"));
    }

    [Theory]
    [MemberData(nameof(StoreUnderTest.Kinds), MemberType = typeof(StoreUnderTest))]
    public void WrongTypeReadsGiveTheDefaultWhileTheKeyExists(string kind)
    {
        using var fixture = new StoreUnderTest(kind);
        // The text looks like a number, yet reading it as an int or float must give the fallback,
        // since nothing is parsed.
        fixture.Store.SetString("text", "5");
        fixture.Store.SetInt("whole", 3);
        fixture.Store.SetFloat("real", 2.5f);
        // Writes the same key twice with different types. Only the second value may remain, so a
        // later GetInt has to return its default and not the old 9.
        fixture.Store.SetInt("retyped", 9);
        fixture.Store.SetString("retyped", "now text");

        fixture.Reopen();
        var store = fixture.Store;

        Assert.True(store.HasKey("text"));
        Assert.Equal(-1, store.GetInt("text", -1));
        Assert.Equal(-1f, store.GetFloat("text", -1f));
        // No widening of ints to floats, no truncation of floats to ints.
        Assert.Equal(-1f, store.GetFloat("whole", -1f));
        Assert.Equal("d", store.GetString("whole", "d"));
        Assert.Equal(-1, store.GetInt("real", -1));
        Assert.Equal("d", store.GetString("real", "d"));
        // Setting another type replaces the value and its type.
        Assert.Equal("now text", store.GetString("retyped"));
        Assert.Equal(0, store.GetInt("retyped"));
    }

    [Theory]
    [MemberData(nameof(StoreUnderTest.Kinds), MemberType = typeof(StoreUnderTest))]
    public void DeletesAreKeptAndTheStoreStaysUsable(string kind)
    {
        using var fixture = new StoreUnderTest(kind);
        fixture.Store.SetInt("a", 1);
        fixture.Store.SetFloat("b", 2f);
        fixture.Store.SetString("c", "3");
        fixture.Store.DeleteKey("b");
        // Deleting a key that does not exist must pass without an exception.
        fixture.Store.DeleteKey("never set");

        fixture.Reopen();
        Assert.True(fixture.Store.HasKey("a"));
        Assert.False(fixture.Store.HasKey("b"));
        Assert.Equal(0f, fixture.Store.GetFloat("b"));
        Assert.True(fixture.Store.HasKey("c"));

        // The same store is written to right after being emptied. After reopening, the old keys
        // must be gone and the new one present, so the deletion may not swallow the later write.
        fixture.Store.DeleteAll();
        fixture.Store.SetInt("after", 4);
        fixture.Store.Save();

        fixture.Reopen();
        Assert.False(fixture.Store.HasKey("a"));
        Assert.False(fixture.Store.HasKey("c"));
        Assert.Equal(4, fixture.Store.GetInt("after"));
    }

    [Theory]
    [MemberData(nameof(StoreUnderTest.Kinds), MemberType = typeof(StoreUnderTest))]
    public void NullKeysThrowAndNullStringsAreStoredAsEmpty(string kind)
    {
        using var fixture = new StoreUnderTest(kind);
        var store = fixture.Store;
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));

        // Null is stored as an empty string and not treated as a deletion: the key exists
        // afterwards, and the read gives "" instead of the fallback.
        store.SetString("name", null!);
        fixture.Reopen();
        Assert.True(fixture.Store.HasKey("name"));
        Assert.Equal("", fixture.Store.GetString("name", "default"));
    }

    [Fact]
    public void PlayerPrefsForwardsToTheInstalledStore()
    {
        // The installed store is static and shared with other code, so it is remembered here and
        // put back in the finally block even when an assertion fails.
        var previous = PlayerPrefs.Store;
        try
        {
            var store = new MemoryPreferenceStore();
            PlayerPrefs.Store = store;

            PlayerPrefs.SetInt("level", 12);
            PlayerPrefs.SetFloat("volume", 0.5f);
            // Written directly to the store and read through PlayerPrefs below, so that forwarding
            // is checked in both directions.
            store.SetString("name", "Ada");

            Assert.Equal(12, store.GetInt("level"));
            Assert.Equal(0.5f, store.GetFloat("volume"));
            Assert.Equal("Ada", PlayerPrefs.GetString("name"));
            Assert.True(PlayerPrefs.HasKey("level"));
            // The key holds text, so the int read gives 0, as it does on the store itself.
            Assert.Equal(0, PlayerPrefs.GetInt("name"));

            PlayerPrefs.DeleteKey("level");
            Assert.False(store.HasKey("level"));
            PlayerPrefs.DeleteAll();
            Assert.Equal(0, store.Count);
            Assert.Throws<ArgumentNullException>(() => PlayerPrefs.Store = null!);
        }
        finally
        {
            PlayerPrefs.Store = previous;
        }
    }
}
