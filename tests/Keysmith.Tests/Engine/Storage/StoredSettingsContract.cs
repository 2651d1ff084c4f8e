/*
 * Holds the tests shared by the stored settings classes: values survive a reopen, a read of the
 * wrong type gives the default, and null arguments throw. A derived class supplies Store and
 * Reopen and inherits the tests. After Reopen a test goes on with the returned store, because the
 * one before may be closed. Log gathers what the stores report, so tests can also check that they
 * stay silent.
 */
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Storage;

namespace Keysmith.Tests.Engine.Storage;

/// <summary>
/// What every stored settings implementation must do. Tests call <see cref="Reopen"/> where a real game
/// could have been closed and started again, so a file-backed store is checked against what it wrote.
/// </summary>
public abstract class StoredSettingsContract : IDisposable
{
    /// <summary>
    /// Field initializers of the base run before a derived constructor's body, so Log is ready to
    /// be passed to the store opened there.
    /// </summary>
    protected readonly MemoryLog Log = new();

    protected abstract IStoredSettings Store { get; }

    /// <summary>Returns the store to read from next: the same one, or a new one opened from what was written.</summary>
    protected abstract IStoredSettings Reopen();

    public virtual void Dispose()
    {
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void An_int_survives(int value)
    {
        Store.SetInt("Enter", value);

        // The default 12345 is none of the tested values, so a lost key cannot pass for a stored
        // one, not even for 0.
        Assert.Equal(value, Reopen().GetInt("Enter", 12345));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-2.5f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_float_survives_bit_for_bit(float value)
    {
        Store.SetFloat("volume", value);

        float read = Reopen().GetFloat("volume", 12345f);

        // Comparing bits checks the exact NaN and keeps float.Epsilon from passing as 0, which a
        // tolerance would allow.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("клавиша ✓ 🎹")]
    [InlineData("line\nbreak\ttab\r\n")]
    [InlineData("'); DROP TABLE settings; --")]
    public void A_string_survives(string value)
    {
        Store.SetString("name", value);

        // The empty string must come back as itself, not as the default, and the SQL fragment as
        // plain text.
        Assert.Equal(value, Reopen().GetString("name", "default"));
    }

    [Fact]
    public void A_large_string_survives()
    {
        // About the size of a keycap picture stored as Base64 PNG.
        var bytes = new byte[96 * 1024];
        // The fixed seed gives the same picture on every run; 98304 bytes become 131072 Base64
        // characters.
        new Random(7).NextBytes(bytes);
        string picture = Convert.ToBase64String(bytes);

        Store.SetString("Enter_png", picture);
        // The extra character tells the two values apart, so a mix-up of keys would show.
        Store.SetString("Tab_png", picture + "!");

        IStoredSettings reopened = Reopen();
        Assert.Equal(picture, reopened.GetString("Enter_png"));
        Assert.Equal(picture + "!", reopened.GetString("Tab_png"));
    }

    [Fact]
    public void Keys_are_arbitrary_and_case_sensitive()
    {
        // Each key stores its own index, so keys that were folded together would show: if case
        // were ignored, "Enter" would read back 1 instead of 0.
        string[] keys = { "Enter", "enter", "Tab_break", "", " spaced ", "ключ", "it's \"quoted\"", "a%b_c", "\u0001" };
        for (int i = 0; i < keys.Length; i++)
            Store.SetInt(keys[i], i);

        IStoredSettings reopened = Reopen();
        for (int i = 0; i < keys.Length; i++)
            Assert.Equal(i, reopened.GetInt(keys[i], -1));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_missing_key_gives_the_default_without_complaint()
    {
        IStoredSettings store = Reopen();

        Assert.False(store.HasKey("Space"));
        Assert.Equal(7, store.GetInt("Space", 7));
        Assert.Equal(0.25f, store.GetFloat("Space", 0.25f));
        Assert.Equal("none", store.GetString("Space", "none"));
        // Left out, the default is the empty string; a null default, as below, comes back as null.
        Assert.Equal("", store.GetString("Space"));
        Assert.Null(store.GetString("Space", null));
        // Looks at the whole log, not only errors: opening and reading an empty store must write
        // no line at all.
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void The_latest_value_wins_even_when_it_returns_to_an_earlier_one()
    {
        Store.SetInt("level", 1);
        Store.SetInt("level", 2);
        IStoredSettings store = Reopen();
        Assert.Equal(2, store.GetInt("level"));

        // Goes back from 2 to 1 after a reopen. A store that took this for an unchanged value and
        // skipped the write would read 2 below.
        store.SetInt("level", 1);

        Assert.Equal(1, Reopen().GetInt("level"));
    }

    [Fact]
    public void Setting_another_type_replaces_the_value()
    {
        Store.SetInt("Enter", 5);
        Reopen().SetString("Enter", "done");

        IStoredSettings store = Reopen();
        Assert.Equal("done", store.GetString("Enter"));
        // The int 5 must not linger beside the text, so reading an int now gives the default.
        Assert.Equal(-1, store.GetInt("Enter", -1));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void Reading_the_wrong_type_gives_the_default_and_one_error_line(string storedAs, string readAs)
    {
        switch (storedAs)
        {
            case "int": Store.SetInt("Tab", 3); break;
            case "float": Store.SetFloat("Tab", 3f); break;
            default: Store.SetString("Tab", "3"); break;
        }
        IStoredSettings store = Reopen();

        // Repeats the read as a frame loop would; three mismatches may log only one line.
        for (int frame = 0; frame < 3; frame++)
        {
            switch (readAs)
            {
                case "int": Assert.Equal(-9, store.GetInt("Tab", -9)); break;
                case "float": Assert.Equal(-9f, store.GetFloat("Tab", -9f)); break;
                default: Assert.Equal("fallback", store.GetString("Tab", "fallback")); break;
            }
        }

        string error = Assert.Single(Log.Errors);
        Assert.Contains("'Tab'", error);
        // A mismatch hides the value from that read but does not remove it.
        Assert.True(store.HasKey("Tab"));
    }

    [Fact]
    public void A_mismatch_is_reported_again_after_the_key_changes()
    {
        // Reading "x" as an int logs the first line. Setting the key again makes the next mismatch
        // count as new, so reading "y" logs the second.
        Store.SetString("Tab", "x");
        Store.GetInt("Tab");
        Store.SetString("Tab", "y");
        Store.GetInt("Tab");

        Assert.Equal(2, Log.Errors.Count);
    }

    [Fact]
    public void A_deleted_key_is_gone_and_deleting_a_missing_one_is_harmless()
    {
        Store.SetString("Enter", "done");
        Store.SetInt("Tab", 1);
        // Reopened before the delete, so it must remove a value that was already written, and
        // again after it to show that the delete lasts.
        IStoredSettings store = Reopen();

        store.DeleteKey("Enter");
        store.DeleteKey("never set");

        store = Reopen();
        Assert.False(store.HasKey("Enter"));
        Assert.Equal("gone", store.GetString("Enter", "gone"));
        Assert.Equal(1, store.GetInt("Tab"));
    }

    [Fact]
    public void A_null_key_or_string_is_a_programming_error()
    {
        Assert.Throws<ArgumentNullException>(() => Store.GetInt(null));
        Assert.Throws<ArgumentNullException>(() => Store.SetFloat(null, 1f));
        Assert.Throws<ArgumentNullException>(() => Store.HasKey(null));
        Assert.Throws<ArgumentNullException>(() => Store.DeleteKey(null));
        Assert.Throws<ArgumentNullException>(() => Store.SetString("Enter", null));
        // The refused SetString must leave no key behind, even after a reopen.
        Assert.False(Reopen().HasKey("Enter"));
    }
}
