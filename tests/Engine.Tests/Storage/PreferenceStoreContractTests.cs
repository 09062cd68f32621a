/*
 * Runs one set of preference tests against both the in-memory and the SQLite store. The abstract
 * class holds the shared tests and gets its store from NewStore, which each sealed subclass
 * overrides, so a test added there runs for both. The SQLite subclass also checks that values
 * survive a save and reopen, and cleans up its stores and folder after each test.
 */
namespace Prattfeld.Engine.Tests.Storage;

/// <summary>What every preferences store promises; run against each store below.</summary>
public abstract class PreferenceStoreContractTests
{
    /// <summary>
    /// Shared tests call this once and expect an empty store. That holds for SQLite because xUnit
    /// creates a new instance of the class, and with it a new folder, for each test.
    /// </summary>
    protected abstract IPreferenceStore NewStore();

    [Fact]
    public void Values_read_back_under_their_own_type_and_as_the_default_under_any_other()
    {
        var s = NewStore();
        s.SetInt("i", 7);
        s.SetFloat("f", 2.5f);
        s.SetString("s", "hi");

        // Tuples compare all three getters at once: the int 7 must not turn up as 7.0 or "7" under
        // the other types.
        Assert.Equal((7, 0f, ""), (s.GetInt("i"), s.GetFloat("i"), s.GetString("i")));
        Assert.Equal((0, 2.5f, ""), (s.GetInt("f"), s.GetFloat("f"), s.GetString("f")));
        Assert.Equal((0, 0f, "hi"), (s.GetInt("s"), s.GetFloat("s"), s.GetString("s")));
        Assert.Equal((0, 0f, ""), (s.GetInt("missing"), s.GetFloat("missing"), s.GetString("missing")));
        // The caller's default wins for a missing key and for one of another type alike.
        Assert.Equal((5, 1.5f, "d"), (s.GetInt("missing", 5), s.GetFloat("missing", 1.5f), s.GetString("missing", "d")));
        Assert.Equal((5, 1.5f, "d"), (s.GetInt("s", 5), s.GetFloat("i", 1.5f), s.GetString("f", "d")));
    }

    [Fact]
    public void Setting_a_key_under_another_type_replaces_it()
    {
        var s = NewStore();
        s.SetInt("k", 1);
        s.SetString("k", "one");
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("one", s.GetString("k"));
    }

    [Fact]
    public void HasKey_and_DeleteKey_see_every_type()
    {
        var s = NewStore();
        s.SetInt("i", 0);
        s.SetFloat("f", 0f);
        s.SetString("s", "");
        // Zero and empty values are still stored keys.
        Assert.True(s.HasKey("i") && s.HasKey("f") && s.HasKey("s"));
        Assert.False(s.HasKey("missing"));

        s.DeleteKey("i");
        // Deleting a key that was never set must pass without an exception.
        s.DeleteKey("missing");
        Assert.False(s.HasKey("i"));
        Assert.Equal(-1, s.GetInt("i", -1));
        Assert.True(s.HasKey("f"));
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_it_keeps_working()
    {
        var s = NewStore();
        s.SetInt("a", 1);
        s.SetString("b", "x");
        s.DeleteAll();
        Assert.Empty(s.Snapshot());
        Assert.False(s.HasKey("a"));
        s.SetInt("a", 2);
        Assert.Equal(2, s.GetInt("a"));
    }

    [Fact]
    public void Odd_keys_and_values_are_kept_exactly()
    {
        var s = NewStore();
        var cases = new (string key, object value)[]
        {
            ("", 1),
            ("it's \"quoted\"; DROP TABLE prefs; --", "still here"),
            ("TAVRO PUSH", int.MinValue),
            ("max", int.MaxValue),
            ("tiny", float.Epsilon),
            ("third", 1f / 3f),
            ("negative zero", -0f),
            ("unicode", "Мяч ⚽ 足球"),
        };
        // All cases are written before any is read, so a key that overwrote another would show up
        // as a wrong value.
        foreach (var (key, value) in cases) Set(s, key, value);
        foreach (var (key, value) in cases) Assert.Equal(value, Get(s, key, value));
    }

    /// <summary>
    /// The boxed value's runtime type picks the setter; anything but an int, float or string fails
    /// in the cast.
    /// </summary>
    protected static void Set(IPreferenceStore s, string key, object value)
    {
        switch (value)
        {
            case int i: s.SetInt(key, i); break;
            case float f: s.SetFloat(key, f); break;
            default: s.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Only the type of like matters, not its value. No default is passed, so a lost key reads as
    /// zero or an empty string.
    /// </summary>
    protected static object Get(IPreferenceStore s, string key, object like) => like switch
    {
        int => s.GetInt(key),
        float => s.GetFloat(key),
        _ => s.GetString(key),
    };
}

public sealed class MemoryPreferenceStoreContractTests : PreferenceStoreContractTests
{
    protected override IPreferenceStore NewStore() => new MemoryPreferenceStore();
}

public sealed class SqlitePreferenceStoreContractTests : PreferenceStoreContractTests, IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Each store handed out is remembered here, as a test may open several on the same folder.
    /// </summary>
    private readonly List<SqlitePreferenceStore> opened = new();

    protected override IPreferenceStore NewStore()
    {
        var s = SqlitePreferenceStore.Open(folder.Path);
        opened.Add(s);
        return s;
    }

    [Fact]
    public void Odd_keys_and_values_survive_a_save_and_reopen()
    {
        var s = NewStore();
        s.SetString("a'b", "c\"d\n");
        s.SetFloat("third", 1f / 3f);
        s.SetFloat("nan", float.NaN);
        s.SetInt("neg", -42);
        s.Save();
        // The first store is still open when the second one reads the folder, so the save must be
        // finished by then; Flush has to confirm that within 30 seconds.
        Assert.True(((SqlitePreferenceStore)s).Flush(TimeSpan.FromSeconds(30)));

        var again = NewStore();
        Assert.Equal("c\"d\n", again.GetString("a'b"));
        Assert.Equal(1f / 3f, again.GetFloat("third"));
        // NaN is not equal to itself under ==, so it is tested by kind.
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(-42, again.GetInt("neg"));
    }

    public void Dispose()
    {
        // Stores close before the folder goes, since some systems refuse to delete files that are
        // still open.
        foreach (var s in opened) s.Dispose();
        folder.Dispose();
    }
}
