/*
 * Checks that BoundedFile tells the kinds of path apart and that reading one ends within its byte
 * cap, by a result or an IOException. One theory runs each row of Paths: it creates the item, asks
 * for its kind, then reads it with a cap of 1000.
 */
using System.Diagnostics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class BoundedFileTests
{
    /// <summary>(what, its kind, what reading it with a 1000-byte cap gives: the byte count, or the words of the refusal).</summary>
    public static TheoryData<string, FileKind, string> Paths => new()
    {
        { "small file", FileKind.Regular, "5" },
        { "large file", FileKind.Regular, "larger than 1000 bytes" },
        { "link to a file", FileKind.Regular, "5" },
        { "folder", FileKind.Directory, "a folder" },
        { "named pipe", FileKind.Fifo, "a named pipe" },
        { "/dev/zero", FileKind.CharacterDevice, "larger than 1000 bytes" },
        { "/dev/null", FileKind.CharacterDevice, "0" },
        { "missing", FileKind.Missing, "file not found" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_kind_of_path_is_told_apart_and_no_read_passes_its_cap_or_waits(string what, FileKind kind, string outcome)
    {
        using var dir = new TestFolder();
        // Device paths are used as they are; other items are made in the test folder, and
        // "missing" has no case below, so nothing is created for it.
        string path = what.StartsWith('/') ? what : dir.File("f");
        switch (what)
        {
            case "small file": File.WriteAllText(path, "hello"); break;
            // One byte over the cap, the smallest size that must be refused.
            case "large file": File.WriteAllBytes(path, new byte[1001]); break;
            case "link to a file": File.WriteAllText(dir.File("real"), "hello"); File.CreateSymbolicLink(path, dir.File("real")); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Nothing ever writes to this pipe, so a plain blocking open for reading would hang
            // the test.
            case "named pipe": Process.Start("mkfifo", path)!.WaitForExit(); break;
        }
        Assert.Equal(kind, BoundedFile.KindOf(path));
        string got;
        // Turning the length into text lets one column hold either a byte count or part of an
        // error message.
        try { got = BoundedFile.ReadAllBytes(path, 1000).Length.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        catch (IOException e) { got = e.Message; }
        Assert.Contains(outcome, got);
        // Links are followed by default, which is why the kind above was Regular.
        if (what == "link to a file") Assert.Equal(FileKind.SymbolicLink, BoundedFile.KindOf(path, followLinks: false));
    }
}
