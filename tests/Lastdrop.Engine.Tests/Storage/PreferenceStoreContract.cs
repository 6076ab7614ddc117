/*
 * Holds tests that a derived class inherits by supplying Create and Reopen. xUnit makes a new
 * instance for each test case, so the constructor opens a store for that case alone and Dispose
 * closes it. A typical test writes, replaces the store field with the result of Reopen and reads
 * again, because the old instance may be disposed by then.
 */
namespace Lastdrop.Engine.Tests.Storage;

/// <summary>
/// What every preference store must do. Each check reopens the store where the store has
/// somewhere to keep things, so a value that only lives in memory fails here.
/// </summary>
public abstract class PreferenceStoreContract : IDisposable
{
    /// <summary>
    /// Tests assign the reopened store here, so Dispose closes the current one.
    /// </summary>
    protected PreferenceStore store;

    protected PreferenceStoreContract()
    {
        // Runs before the derived class's constructor body, so Create may use only what its field
        // initialisers have set.
        store = Create();
    }

    protected abstract PreferenceStore Create();

    /// <summary>Commits, then gives the store as a restarted game would see it.</summary>
    protected abstract PreferenceStore Reopen(PreferenceStore current);

    /// <summary>
    /// May meet a store that its test has already disposed, so a store must accept a second
    /// Dispose.
    /// </summary>
    public virtual void Dispose()
    {
        store.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Several of these break a particular shortcut: a store that stops at a NUL character cuts the
    /// fourth text short, and one that pastes text into SQL trips on the quote.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "plain",
        "ünïcødé ✓ 日本語 🎮",
        "nul\0inside",
        "line\nbreak\ttab",
        "'; DROP TABLE prefs; --",
        new string('x', 20_000),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_round_trips_exactly(string text)
    {
        store.SetString("text", text);
        Assert.Equal(text, store.GetString("text"));
        store = Reopen(store);
        Assert.Equal(text, store.GetString("text"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Integer_round_trips_exactly(int value)
    {
        store.SetInt("int", value);
        store = Reopen(store);
        Assert.Equal(value, store.GetInt("int"));
    }

    // Bit patterns, so 0 and -0 are two cases.
    public static TheoryData<int> FloatBits => new()
    {
        BitConverter.SingleToInt32Bits(0f),
        BitConverter.SingleToInt32Bits(-0f),
        BitConverter.SingleToInt32Bits(1.1f),
        BitConverter.SingleToInt32Bits(float.Epsilon),
        BitConverter.SingleToInt32Bits(float.MaxValue),
        BitConverter.SingleToInt32Bits(float.MinValue),
        BitConverter.SingleToInt32Bits(float.PositiveInfinity),
        BitConverter.SingleToInt32Bits(float.NegativeInfinity),
        BitConverter.SingleToInt32Bits(float.NaN),
    };

    [Theory]
    [MemberData(nameof(FloatBits))]
    public void Float_round_trips_bit_for_bit(int bits)
    {
        var value = BitConverter.Int32BitsToSingle(bits);
        store.SetFloat("float", value);
        store = Reopen(store);
        // The default 123 is none of the cases, so a lost value cannot pass for a stored 0.
        var read = store.GetFloat("float", 123f);
        if (float.IsNaN(value))
        {
            // NaN has many bit patterns, and only being NaN is asked for.
            Assert.True(float.IsNaN(read));
        }
        else
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        }
    }

    [Fact]
    public void Keys_are_case_sensitive_and_any_text()
    {
        // Each key holds its own index, so if case were ignored, "VOLUME" would overwrite "Volume"
        // and reading that would give 2 instead of 0.
        string[] keys = ["Volume", "volume", "VOLUME", "", " spaced key ", "ключ", "a'b\"c"];
        for (var i = 0; i < keys.Length; i++)
        {
            store.SetInt(keys[i], i);
        }

        store = Reopen(store);
        for (var i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i, store.GetInt(keys[i], -1));
        }

        // Keys come sorted by UTF-16 code unit, so "VOLUME" stands before "Volume" and both before
        // "volume".
        Assert.Equal(keys.Order(StringComparer.Ordinal), store.Keys);
        Assert.False(store.HasKey("vOLUME"));
    }

    [Fact]
    public void Missing_keys_give_the_default()
    {
        Assert.Equal("", store.GetString("none"));
        Assert.Equal("fallback", store.GetString("none", "fallback"));
        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(7, store.GetInt("none", 7));
        Assert.Equal(0f, store.GetFloat("none"));
        Assert.Equal(2.5f, store.GetFloat("none", 2.5f));
    }

    [Fact]
    public void Null_text_is_stored_as_empty_text()
    {
        store.SetString("name", null);
        store = Reopen(store);
        // Storing null is not a delete: the key exists, and the default is not used.
        Assert.True(store.HasKey("name"));
        Assert.Equal("", store.GetString("name", "default"));
    }

    /// <summary>
    /// Numbers convert between int and float, while text is neither parsed nor produced. 16,777,217
    /// is 2^24 + 1, which a float cannot hold, so it rounds to 16,777,216; 3e9 lies above
    /// int.MaxValue, 2,147,483,647, and stops there.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, Func<PreferenceStore, object>, object> CrossTypeReads => new()
    {
        { "int as float", s => s.SetInt("k", 7), s => s.GetFloat("k", -1f), 7f },
        { "big int as float rounds", s => s.SetInt("k", 16_777_217), s => s.GetFloat("k"), 16_777_216f },
        { "float as int truncates", s => s.SetFloat("k", 2.9f), s => s.GetInt("k"), 2 },
        { "negative float as int truncates toward zero", s => s.SetFloat("k", -2.9f), s => s.GetInt("k"), -2 },
        { "huge float as int clamps", s => s.SetFloat("k", 3e9f), s => s.GetInt("k"), int.MaxValue },
        { "infinite float as int clamps", s => s.SetFloat("k", float.NegativeInfinity), s => s.GetInt("k"), int.MinValue },
        { "NaN as int gives the default", s => s.SetFloat("k", float.NaN), s => s.GetInt("k", 42), 42 },
        { "text as int gives the default", s => s.SetString("k", "12"), s => s.GetInt("k", 5), 5 },
        { "text as float gives the default", s => s.SetString("k", "1.5"), s => s.GetFloat("k", 5f), 5f },
        { "int as text gives the default", s => s.SetInt("k", 12), s => s.GetString("k", "d"), "d" },
        { "float as text gives the default", s => s.SetFloat("k", 1.5f), s => s.GetString("k", "d"), "d" },
        { "setting another type replaces", s => { s.SetString("k", "x"); s.SetInt("k", 3); }, s => s.GetString("k", "gone"), "gone" },
    };

    [Theory]
    [MemberData(nameof(CrossTypeReads))]
    public void Reading_another_type(string _, Action<PreferenceStore> write, Func<PreferenceStore, object> read, object expected)
    {
        write(store);
        // Reads first from the uncommitted write, then from the reopened store; the conversion
        // must agree in both.
        Assert.Equal(expected, read(store));
        store = Reopen(store);
        Assert.Equal(expected, read(store));
    }

    [Fact]
    public void Has_and_delete_key()
    {
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        Assert.True(store.HasKey("a"));
        store.DeleteKey("a");
        // Deleting a key that does not exist is no error.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));

        store = Reopen(store);
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
    }

    [Fact]
    public void Delete_all_removes_what_was_committed_and_keeps_what_came_after()
    {
        store.SetInt("old", 1);
        store.SetString("older", "x");
        // Commits both keys, so DeleteAll below has to clear committed values as well as the
        // pending one.
        store = Reopen(store);

        store.SetInt("pending", 2);
        store.DeleteAll();
        Assert.Empty(store.Keys);
        // Written after the clear with no commit in between, so order matters: a commit that
        // applied the clear last would lose this value.
        store.SetInt("after", 3);
        store.DeleteKey("older");

        store = Reopen(store);
        Assert.Equal(["after"], store.Keys);
        Assert.Equal(3, store.GetInt("after"));
    }

    [Fact]
    public void Reads_see_writes_before_the_commit()
    {
        store.SetString("name", "Ada");
        Assert.True(store.hasPendingWrites);
        Assert.Equal("Ada", store.GetString("name"));
        store.Commit();
        Assert.False(store.hasPendingWrites);
        store.SetString("name", "Grace");
        Assert.Equal("Grace", store.GetString("name"));
    }

    [Fact]
    public void Writing_what_is_already_held_leaves_nothing_to_commit_but_another_type_does()
    {
        store.SetString("name", "Ada");
        store.SetInt("level", 3);
        store.Commit();
        store.SetString("name", "Ada");
        store.SetInt("level", 3);
        Assert.False(store.hasPendingWrites);
        // Equal as a number, yet the type is part of what is stored, so this counts as a change.
        store.SetFloat("level", 3f);
        Assert.True(store.hasPendingWrites);
        store = Reopen(store);
        Assert.Equal(("Ada", 3f), (store.GetString("name"), store.GetFloat("level")));
    }

    [Fact]
    public void A_lone_surrogate_in_text_reads_back_as_it_will_after_a_restart()
    {
        // U+D800 without its partner has no UTF-8 form, so the replacement character U+FFFD takes
        // its place, and reads before the commit must show that too.
        store.SetString("t", "a\uD800b");
        Assert.Equal("a\uFFFDb", store.GetString("t"));
        store = Reopen(store);
        Assert.Equal("a\uFFFDb", store.GetString("t"));
    }

    /// <summary>
    /// The null! only quiets the compiler; the null still reaches the store at run time.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>> KeyedCalls => new()
    {
        { "GetString", s => s.GetString(null!) },
        { "SetString", s => s.SetString(null!, "v") },
        { "GetInt", s => s.GetInt(null!) },
        { "SetInt", s => s.SetInt(null!, 1) },
        { "GetFloat", s => s.GetFloat(null!) },
        { "SetFloat", s => s.SetFloat(null!, 1f) },
        { "HasKey", s => s.HasKey(null!) },
        { "DeleteKey", s => s.DeleteKey(null!) },
    };

    [Theory]
    [MemberData(nameof(KeyedCalls))]
    public void A_null_key_is_refused(string _, Action<PreferenceStore> call)
    {
        Assert.Throws<ArgumentNullException>(() => call(store));
    }

    [Fact]
    public void An_ill_formed_key_is_refused()
    {
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\uDC00", 1));
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void A_disposed_store_refuses_calls()
    {
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
        Assert.Throws<ObjectDisposedException>(() => store.Commit());
        // A second Dispose must not throw, and the test's own Dispose adds a third.
        store.Dispose();
    }
}
