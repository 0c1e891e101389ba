/*
 * Checks the typed key-value store: exact round trips, strict types, change tracking, timed saves,
 * and recovery from damaged or missing files. Most tests open a store on a path in a TestFolder,
 * change and save it, then open a second store on the same path, so that the values compared come
 * from disk and not from memory. A save turns the previous file into a .bak copy, and opening
 * falls back to that copy when the main file can't be used. TestFolder also collects the warnings
 * that several tests check.
 */
using System.Text;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

public class KeyValueStoreTests
{
    /// <summary>
    /// These sit where text forms of floats tend to lose something: signed zeros, subnormals, the
    /// ends of the range, and values such as 16777217f, which already rounds to 16777216 as a
    /// float. NaN and the infinities have no JSON number form at all.
    /// </summary>
    static readonly float[] TrickyFloats =
    {
        0f, -0f, 0.1f, 0.6f, 1f / 3f, -123.456f, float.Epsilon, -float.Epsilon, 1.17549435E-38f /* smallest normal */,
        float.MaxValue, float.MinValue, 16777217f, 3.4028233E+38f, 1e-45f, 9.99999944E-11f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Fact]
    public void Values_of_all_three_types_survive_a_save_and_reopen_exactly()
    {
        using var dir = new TestFolder();
        var path = dir.File("prefs.json");
        var store = KeyValueStore.Open(path);
        Assert.Equal(StoreLoadOutcome.Missing, store.LoadOutcome);

        // Keys and values hold characters that JSON must escape, text outside ASCII, an empty key,
        // and a value that looks like a stored entry but must come back as plain text.
        var texts = new Dictionary<string, string>
        {
            ["quote\"key"] = "say \"hi\"\\ and \\\"",
            ["line\nbreak\r\tkey"] = "two\nlines\r\n\t\0end",
            ["ünïcødé ключ 鍵 🏍"] = "ëmoji 🏍🏁 and \u2028 separator",
            [""] = "empty key",
            ["</script><!--"] = "{\"t\":\"int\",\"v\":1}",
            ["${PATH} $(rm -rf /) %s {0}"] = "$HOME `whoami` %n {1}",
        };
        foreach (var (k, v) in texts) store.SetString(k, v);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("level1", 1);
        for (int i = 0; i < TrickyFloats.Length; i++) store.SetFloat("f" + i, TrickyFloats[i]);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var again = KeyValueStore.Open(path);
        Assert.Equal(StoreLoadOutcome.Loaded, again.LoadOutcome);
        // The default "missing" differs from every stored text, so a lost key can't pass
        // unnoticed; 42f does the same for the floats below.
        foreach (var (k, v) in texts) Assert.Equal(v, again.GetString(k, "missing"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(1, again.GetInt("level1"));
        for (int i = 0; i < TrickyFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(TrickyFloats[i]), BitConverter.SingleToInt32Bits(again.GetFloat("f" + i, 42f)));
        // Equal counts show that no keys were merged or dropped on the way.
        Assert.Equal(store.Count, again.Count);
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void Random_floats_keep_their_exact_bits()
    {
        using var dir = new TestFolder();
        var path = dir.File("p.json");
        // The fixed seed gives the same values on each run with the same runtime, so a failure can
        // be repeated.
        var rng = new Random(1234);
        var store = KeyValueStore.Open(path);
        var expected = new int[500];
        for (int i = 0; i < expected.Length; i++)
        {
            float f;
            // Any 32 bits make a float, so this reaches subnormals and huge values alike. NaN is
            // drawn again because many bit patterns share that one name, and a text form need not
            // keep them apart.
            do f = BitConverter.Int32BitsToSingle(rng.Next(int.MinValue, int.MaxValue)); while (float.IsNaN(f));
            expected[i] = BitConverter.SingleToInt32Bits(f);
            store.SetFloat("r" + i, f);
        }
        store.Save();
        var again = KeyValueStore.Open(path);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], BitConverter.SingleToInt32Bits(again.GetFloat("r" + i)));
    }

    [Fact]
    public void Unpaired_surrogates_do_not_stop_saving_and_read_back_consistently()
    {
        using var dir = new TestFolder();
        var path = dir.File("p.json");
        var store = KeyValueStore.Open(path);
        // Half of a surrogate pair can't be encoded as UTF-8, so U+FFFD takes its place in both
        // key and value.
        string badKey = "k\uD800", badText = "x\uDC00y";
        store.SetString(badKey, badText);
        Assert.True(store.Save());
        // Read from the same store before reopening, so that a running program sees the text that
        // the file will give back.
        Assert.Equal("x\uFFFDy", store.GetString(badKey));
        var again = KeyValueStore.Open(path);
        Assert.Equal("x\uFFFDy", again.GetString(badKey));
        Assert.True(again.HasKey("k\uFFFD"));
    }

    [Fact]
    public void Types_are_strict_and_a_write_replaces_any_earlier_type()
    {
        var s = KeyValueStore.InMemory();
        s.SetInt("a", 5);
        // There is no conversion between types: the stored int 5 read as a float gives the
        // caller's default, 7, and not 5.
        Assert.Equal(7f, s.GetFloat("a", 7f));
        Assert.Equal("d", s.GetString("a", "d"));
        Assert.Equal(5, s.GetInt("a", -1));

        s.SetString("a", "text");
        Assert.Equal(-1, s.GetInt("a", -1));
        Assert.Equal("text", s.GetString("a"));
        s.SetFloat("a", 2.5f);
        // Each write leaves one value under the key, so the earlier text and int are gone and
        // their getters return their own defaults.
        Assert.Equal("", s.GetString("a"));
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(2.5f, s.GetFloat("a"));

        Assert.Equal(3, s.GetInt("absent", 3));
        Assert.False(s.HasKey("absent"));
        Assert.False(s.HasKey("A")); // keys are case-sensitive
        // Null is stored as empty text, and the key then exists: the getter returns "" and not the
        // default "d".
        s.SetString("n", null!);
        Assert.Equal("", s.GetString("n", "d"));

        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        Assert.True(s.HasKey("n"));
        s.DeleteAll();
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void Null_keys_are_ignored_with_a_warning_rather_than_thrown()
    {
        using var dir = new TestFolder();
        var s = KeyValueStore.InMemory();
        s.SetInt(null!, 3);
        Assert.Equal(9, s.GetInt(null!, 9));
        Assert.False(s.HasKey(null!));
        s.DeleteKey(null!);
        Assert.Equal(0, s.Count);
        // Four calls above pass a null key, yet only one warning is logged.
        Assert.Single(dir.Warnings);
    }

    [Fact]
    public void A_type_change_is_saved_and_deleted_keys_stay_deleted()
    {
        using var dir = new TestFolder();
        var path = dir.File("p.json");
        var s = KeyValueStore.Open(path);
        s.SetInt("x", 1);
        s.SetInt("gone", 1);
        s.Save();
        // Both changes are made after a first save, so the second must replace the int entry and
        // leave out the deleted one, not merge with the older file.
        s.SetString("x", "now text");
        s.DeleteKey("gone");
        s.Save();
        var again = KeyValueStore.Open(path);
        Assert.Equal("now text", again.GetString("x"));
        Assert.Equal(0, again.GetInt("x"));
        Assert.False(again.HasKey("gone"));
    }

    [Fact]
    public void Dirty_flag_tracks_real_changes_only()
    {
        using var dir = new TestFolder();
        var s = KeyValueStore.Open(dir.File("p.json"));
        Assert.False(s.IsDirty);
        s.SetInt("a", 1);
        Assert.True(s.IsDirty);
        s.Save();
        // Setting an equal value or deleting an absent key changes nothing, so the flag stays
        // clear and no save is needed.
        s.SetInt("a", 1);
        s.DeleteKey("absent");
        Assert.False(s.IsDirty);
        s.SetFloat("z", 0f);
        s.Save();
        s.SetFloat("z", -0f); // a different value with equal ==
        Assert.True(s.IsDirty);
    }

    [Fact]
    public void SaveIfDue_saves_changes_once_the_interval_has_passed()
    {
        using var dir = new TestFolder();
        var path = dir.File("p.json");
        var s = KeyValueStore.Open(path);
        Assert.Equal(3.0, s.SaveInterval);

        Assert.False(s.SaveIfDue(10.0));      // the first call starts the clock
        s.SetInt("a", 1);
        // Only 2.9 s have passed since the clock started at 10.0. At 13.0 the full 3 s are
        // reached, and reaching the interval is enough.
        Assert.False(s.SaveIfDue(12.9));
        Assert.False(File.Exists(path));
        Assert.True(s.SaveIfDue(13.0));
        Assert.True(File.Exists(path));
        Assert.False(s.IsDirty);

        Assert.False(s.SaveIfDue(20.0));      // nothing to save: no write, clock not reset
        s.SetInt("a", 2);
        Assert.True(s.SaveIfDue(20.1));       // more than 3 s since the last save
        s.SetInt("a", 3);
        // The save at 20.1 began a new wait, so at 22.0 only 1.9 s have passed.
        Assert.False(s.SaveIfDue(22.0));
        Assert.False(s.SaveIfDue(5.0));       // a clock that jumps back restarts the wait
        // The wait now counts from 5.0: 7.9 is 2.9 s in, and 8.0 completes the 3 s.
        Assert.False(s.SaveIfDue(7.9));
        Assert.True(s.SaveIfDue(8.0));
        Assert.Equal(3, KeyValueStore.Open(path).GetInt("a"));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup_and_leaves_no_temp_files()
    {
        using var dir = new TestFolder();
        var path = dir.File("p.json");
        var s = KeyValueStore.Open(path);
        s.SetInt("n", 1);
        s.Save();
        // The first save has no earlier file to keep, so no backup appears yet.
        Assert.Equal(new[] { "p.json" }, dir.Names());
        s.SetInt("n", 2);
        s.Save();
        s.SetInt("n", 3);
        s.Save();
        Assert.True(s.Save()); // nothing changed: the backup keeps the one-before-last save
        Assert.Equal(new[] { "p.json", "p.json.bak" }, dir.Names());
        Assert.Equal(3, KeyValueStore.Open(path).GetInt("n"));
        // After saving 1, 2 and 3 the backup holds 2. Had the unchanged fourth save rotated the
        // files, it would hold 3. A backup has the same format, so it opens as a store of its own.
        Assert.Equal(2, KeyValueStore.Open(path + ".bak").GetInt("n"));
    }

    [Fact]
    public void A_file_written_by_hand_in_the_documented_format_loads()
    {
        using var dir = new TestFolder();
        var path = dir.File("p.json");
        // The order of "t" and "v" within an entry is free, and an infinite float is written as
        // text.
        File.WriteAllText(path, """
            {"version":1,"values":{"level1":{"t":"int","v":3},"accelVal":{"v":0.25,"t":"float"},
             "PreviousDateTime":{"t":"text","v":"01/02/2024 10:00:00"},"big":{"t":"float","v":"Infinity"}}}
            """);
        var s = KeyValueStore.Open(path);
        Assert.Equal(StoreLoadOutcome.Loaded, s.LoadOutcome);
        Assert.Equal(3, s.GetInt("level1"));
        Assert.Equal(0.25f, s.GetFloat("accelVal"));
        Assert.Equal("01/02/2024 10:00:00", s.GetString("PreviousDateTime"));
        Assert.Equal(float.PositiveInfinity, s.GetFloat("big"));
    }

    /// <summary>
    /// Each row pairs a label, shown if the case fails, with contents that must be refused as a
    /// whole. Some are valid JSON that breaks a rule of the format: 2147483648 is one more than an
    /// int holds, and 1e300 is beyond a float. Repeated keys or sections are damage too; if the
    /// last one won, the second empty "values" would silently wipe the store.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "not json", "hello" },
        { "truncated", """{"version":1,"values":{"a":{"t":"int","v":1},"b":{"t":"in""" },
        { "trailing bytes", """{"version":1,"values":{}} x""" },
        { "top level array", """[1,2,3]""" },
        { "null", "null" },
        { "no version", """{"values":{}}""" },
        { "future version", """{"version":2,"values":{}}""" },
        { "no values", """{"version":1}""" },
        { "values is a list", """{"version":1,"values":[]}""" },
        { "unknown top field", """{"version":1,"values":{},"extra":1}""" },
        { "entry not an object", """{"version":1,"values":{"a":3}}""" },
        { "unknown type", """{"version":1,"values":{"a":{"t":"bool","v":true}}}""" },
        { "int too big", """{"version":1,"values":{"a":{"t":"int","v":2147483648}}}""" },
        { "int with fraction", """{"version":1,"values":{"a":{"t":"int","v":1.5}}}""" },
        { "int as text", """{"version":1,"values":{"a":{"t":"int","v":"1"}}}""" },
        { "float out of range", """{"version":1,"values":{"a":{"t":"float","v":1e300}}}""" },
        { "float as other text", """{"version":1,"values":{"a":{"t":"float","v":"fast"}}}""" },
        { "text as number", """{"version":1,"values":{"a":{"t":"text","v":5}}}""" },
        { "missing v", """{"version":1,"values":{"a":{"t":"int"}}}""" },
        { "duplicate key", """{"version":1,"values":{"a":{"t":"int","v":1},"a":{"t":"int","v":2}}}""" },
        { "values twice, the second empty", """{"version":1,"values":{"n":{"t":"int","v":9}},"values":{}}""" },
        { "binary garbage", "\u0001\u0002\uFFFD\u0000{" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_falls_back_to_the_backup_and_is_kept_aside(string what, string contents)
    {
        using var dir = new TestFolder();
        var path = dir.File("p.json");
        var s = KeyValueStore.Open(path);
        s.SetInt("n", 1);
        s.SetString("name", "first");
        s.Save();
        s.SetInt("n", 2);
        s.Save(); // backup now holds n = 1
        // Written without a byte order mark, so the file holds just the damage that the case
        // describes.
        File.WriteAllText(path, contents, new UTF8Encoding(false));

        var recovered = KeyValueStore.Open(path);
        Assert.True(recovered.LoadOutcome == StoreLoadOutcome.RecoveredFromBackup, what);
        Assert.Equal(1, recovered.GetInt("n"));
        Assert.Equal("first", recovered.GetString("name"));
        Assert.NotEmpty(dir.Warnings);
        // The end of the name is not fixed, so the file is found by its prefix. Its contents must
        // be unchanged, so that a user's data can still be looked at.
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("p.json.damaged-", StringComparison.Ordinal));
        Assert.Equal(contents, File.ReadAllText(dir.File(aside)));

        // the recovered values are written back on the next save, and the backup still holds them
        Assert.True(recovered.IsDirty);
        recovered.SetInt("n", 5);
        Assert.True(recovered.Save());
        Assert.Equal(5, KeyValueStore.Open(path).GetInt("n"));
        // The damaged file was moved aside on opening, so this save finds no main file to turn
        // into a backup, and the good copy with n = 1 stays.
        Assert.Equal(1, KeyValueStore.Open(path + ".bak").GetInt("n"));
    }

    [Fact]
    public void Damaged_file_and_damaged_backup_start_fresh_keeping_both_aside()
    {
        using var dir = new TestFolder();
        var path = dir.File("p.json");
        // The main file is cut off in mid-name and the backup is empty, so neither can be loaded.
        File.WriteAllText(path, "{\"version\":1,\"val");
        File.WriteAllText(path + ".bak", "");
        var s = KeyValueStore.Open(path);
        Assert.Equal(StoreLoadOutcome.StartedFresh, s.LoadOutcome);
        Assert.Equal(0, s.Count);
        Assert.Contains(dir.Warnings, w => w.Contains("empty store"));
        var names = dir.Names();
        Assert.Single(names, n => n.StartsWith("p.json.damaged-", StringComparison.Ordinal));
        Assert.Single(names, n => n.StartsWith("p.json.bak.damaged-", StringComparison.Ordinal));
        // Opening alone writes no new main file; one appears only with the save below.
        Assert.DoesNotContain("p.json", names);

        // opening again with the damaged files set aside is an ordinary fresh start
        s.SetInt("a", 1);
        Assert.True(s.Save());
        Assert.Equal(1, KeyValueStore.Open(path).GetInt("a"));
        // Still one for each damaged file: saving and reopening neither removes them nor sets more
        // aside.
        Assert.Equal(2, dir.Names().Count(n => n.Contains(".damaged-")));
    }

    [Fact]
    public void A_missing_file_with_a_good_backup_uses_the_backup_and_leftover_temp_files_are_ignored()
    {
        using var dir = new TestFolder();
        var path = dir.File("p.json");
        var s = KeyValueStore.Open(path);
        s.SetInt("n", 7);
        s.Save();
        // Now only the backup and a half-written temp file are left. The backup supplies the
        // value, and the temp file is deleted on opening.
        File.Move(path, path + ".bak");
        File.WriteAllText(path + ".tmp", "{\"version\":1,\"values\":{\"n\":{\"t\":\"int\",\"v\":");
        var again = KeyValueStore.Open(path);
        Assert.Equal(StoreLoadOutcome.RecoveredFromBackup, again.LoadOutcome);
        Assert.Equal(7, again.GetInt("n"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_failing_save_is_logged_keeps_the_changes_and_succeeds_later()
    {
        using var dir = new TestFolder();
        var blocker = dir.File("sub");
        // A file stands where the folder is needed, so the folder can't be created and the save
        // must fail. Opening the store still works.
        File.WriteAllText(blocker, "a file where the store's folder should be");
        var path = Path.Combine(blocker, "p.json");
        var s = KeyValueStore.Open(path);
        s.SetInt("a", 1);
        Assert.False(s.Save());
        Assert.True(s.IsDirty);
        Assert.Contains(dir.Warnings, w => w.Contains("could not save"));

        File.Delete(blocker);
        // With the way clear, the same store creates the folder and writes the change it kept from
        // the failed attempt.
        Assert.True(s.Save());
        Assert.False(s.IsDirty);
        Assert.Equal(1, KeyValueStore.Open(path).GetInt("a"));
    }

    [Fact]
    public void Prefs_opens_the_default_file_in_the_persistent_folder()
    {
        using var dir = new TestFolder();
        // Prefs.Store is shared by the whole process, so it is put back in the finally block even
        // when an assertion fails.
        var old = Prefs.Store;
        try
        {
            // Neither of these nested folders exists yet, so the save has to create them.
            DataFolders.Persistent = Path.Combine(dir.Path, "data", "skarvel");
            var store = Prefs.OpenDefault();
            Assert.Same(store, Prefs.Store);
            Assert.Equal(Path.Combine(DataFolders.Persistent, "prefs.json"), store.FilePath);
            Prefs.SetInt("Help", 1);
            Assert.True(Prefs.Save());
            // Opening the default again reads the file, which shows that the value set through
            // Prefs reached the disk.
            Assert.Equal(1, Prefs.OpenDefault().GetInt("Help"));
        }
        finally
        {
            Prefs.Store = old;
            DataFolders.Reset();
        }
    }
}
