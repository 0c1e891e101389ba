/*
 * Puts a file, folder, pipe, device or link that is awkward for a key-value store at the store's
 * path, opens it and checks three things: the reported outcome, whether saving works and what is
 * left on disk. Good builds the healthy store that most cases then spoil. An unreadable regular
 * file is moved aside and a new store takes its place, while something that is not a regular file
 * is left alone and the values stay in memory. Several tests also look for leftover .tmp files, as
 * a save goes through a temporary file and a rename.
 */
using System.Diagnostics;
using System.Text;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

/// <summary>Store files the program cannot use as they are: none of them may cost the player a save.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class StoreEdgeTests
{
    /// <summary>
    /// Permission bits do not stop root from reading, so the "no read permission" case would not
    /// fail for that user and is left out below.
    /// </summary>
    static readonly bool Root = Environment.UserName == "root";

    /// <summary>A good store holding n = 7 at <paramref name="path"/> (and nothing else).</summary>
    static byte[] Good(string path)
    {
        var s = KeyValueStore.Open(path);
        s.SetInt("n", 7);
        Assert.True(s.Save());
        // Without the backup, Open has only the main file to go by and cannot recover the value
        // from elsewhere.
        File.Delete(path + ".bak");
        return File.ReadAllBytes(path);
    }

    public static TheoryData<string> Unreadable => Root ? new() { "over the size cap" } : new() { "over the size cap", "no read permission" };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_store_is_kept_untouched_and_the_player_is_told(string what)
    {
        using var dir = new TestFolder();
        var path = dir.File("prefs.json");
        var original = Good(path);
        // One byte over the cap is enough. SetLength only extends the file, so the good content is
        // still at its start.
        if (what == "over the size cap") using (var f = File.OpenWrite(path)) f.SetLength(KeyValueStore.MaxFileBytes + 1);
        else File.SetUnixFileMode(path, UnixFileMode.None);
        long size = new FileInfo(path).Length;

        var store = KeyValueStore.Open(path);
        Assert.Equal(StoreLoadOutcome.StartedFresh, store.LoadOutcome);
        Assert.Contains("could not be read", store.Problem);
        store.SetInt("n", 1);
        // This save writes to the path the old file was moved away from, so it must succeed
        // without touching that file.
        Assert.True(store.Save());

        // the old file is aside, whole; the new save did not replace it
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("prefs.json.unreadable-", StringComparison.Ordinal));
        // The player is told the new name, so the old data can be found again.
        Assert.Contains(aside, store.Problem);
        Assert.Equal(size, new FileInfo(dir.File(aside)).Length);
        if (what == "no read permission")
        {
            // The file kept its mode when it was moved, so it has to be made readable before its
            // bytes can be compared.
            File.SetUnixFileMode(dir.File(aside), UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(original, File.ReadAllBytes(dir.File(aside)));
        }
        Assert.Equal(1, KeyValueStore.Open(path).GetInt("n"));
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    public static TheoryData<string> NotFiles => new() { "folder", "named pipe", "character device" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Only_a_regular_file_is_a_store_anything_else_is_refused_at_once_and_left_alone(string what)
    {
        using var dir = new TestFolder();
        string path = dir.File("prefs.json");
        switch (what)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "named pipe": Process.Start("mkfifo", path)!.WaitForExit(); break;
            // A link to a device: the store has to judge what the link leads to, not the link.
            default: File.CreateSymbolicLink(path, "/dev/null"); break;
        }
        // a pipe would hang a read for ever: the open must come back (the test runner's time-out would catch it)
        var store = KeyValueStore.Open(path);
        Assert.Equal(StoreLoadOutcome.Refused, store.LoadOutcome);
        Assert.Contains("not a regular file", store.Problem);
        Assert.False(store.SavesToFile);
        store.SetInt("n", 3);
        // Save reports success although nothing is written, so callers need no special case for a
        // store held in memory.
        Assert.True(store.Save());
        Assert.Equal(3, store.GetInt("n")); // the game goes on with the values in memory
        // The path is still the folder's single entry: no backup, temporary or set-aside file was
        // made.
        Assert.Equal("prefs.json", Assert.Single(Directory.GetFileSystemEntries(dir.Path).Select(e => Path.GetFileName(e)!)));
        if (what == "character device") Assert.Equal("/dev/null", File.ResolveLinkTarget(path, false)!.FullName);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read_and_written_through_and_stays_a_link()
    {
        using var dir = new TestFolder();
        var real = dir.File("real.json");
        Good(real);
        var link = dir.File("prefs.json");
        File.CreateSymbolicLink(link, real);
        var store = KeyValueStore.Open(link);
        Assert.Equal((StoreLoadOutcome.Loaded, 7), (store.LoadOutcome, store.GetInt("n")));
        store.SetInt("n", 8);
        Assert.True(store.Save());
        // LinkTarget is null for an ordinary file. A save that renamed its temporary file over the
        // link would have replaced it, and real.json would still hold 7.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(8, KeyValueStore.Open(real).GetInt("n"));
    }

    [Fact]
    public void A_backup_path_that_cannot_be_written_does_not_block_saves_and_leaves_no_temp_file()
    {
        using var dir = new TestFolder();
        var path = dir.File("prefs.json");
        Good(path);
        // A folder in the backup's place makes writing the backup fail on each of the three saves.
        Directory.CreateDirectory(path + ".bak");
        var store = KeyValueStore.Open(path);
        for (int i = 1; i <= 3; i++)
        {
            store.SetInt("n", i);
            Assert.True(store.Save());
            // Opened afresh, so the value comes from the file and not from the memory of the store
            // that saved it.
            Assert.Equal(i, KeyValueStore.Open(path).GetInt("n"));
        }
        Assert.Single(dir.Warnings, w => w.Contains("backup", StringComparison.Ordinal)); // said once
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_save_leaves_no_temp_file_behind()
    {
        using var dir = new TestFolder();
        var path = dir.File("prefs.json");
        Good(path);
        var store = KeyValueStore.Open(path);
        // a folder in the file's place makes the final rename fail after the temp file was written
        File.Delete(path);
        Directory.CreateDirectory(path);
        // A rename could succeed over an empty folder on some systems; with content inside it
        // cannot.
        File.WriteAllText(Path.Combine(path, "x"), "keeps the folder from being replaced");
        store.SetInt("n", 9);
        Assert.False(store.Save());
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_byte_order_mark_is_not_damage()
    {
        using var dir = new TestFolder();
        var path = dir.File("prefs.json");
        var bytes = Good(path);
        // These three bytes are the UTF-8 byte order mark, which some editors put in front of a
        // file. Problem must stay null too: the mark is skipped, not repaired.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. bytes]);
        var store = KeyValueStore.Open(path);
        Assert.Equal((StoreLoadOutcome.Loaded, 7), (store.LoadOutcome, store.GetInt("n")));
        Assert.Null(store.Problem);
    }
}
