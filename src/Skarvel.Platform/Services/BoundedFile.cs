using System.Runtime.InteropServices;

namespace Skarvel.Platform;

/// <summary>What a path names on disk.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A named pipe: opening it for reading waits for a writer.</summary>
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    SymbolicLink,
    /// <summary>The system could not say (another platform): treated like a regular file, reads stay capped.</summary>
    Unknown,
}

/// <summary>
/// Reads files with a size cap that holds for every kind of file (a device like /dev/zero reports
/// no length and never ends), and tells regular files from pipes, devices and folders without
/// opening them (opening a pipe for reading would wait for a writer forever).
/// </summary>
public static class BoundedFile
{
    /// <summary>What <paramref name="path"/> is; with <paramref name="followLinks"/> a symbolic link is looked through to its target.</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        try
        {
            // the runtime's own portable status record: its second 32-bit field is the mode
            Span<byte> status = stackalloc byte[512];
            int rc = followLinks ? NativeStat(path, ref MemoryMarshal.GetReference(status)) : NativeLStat(path, ref MemoryMarshal.GetReference(status));
            if (rc != 0) return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Unknown : FileKind.Missing;
            int mode = MemoryMarshal.Read<int>(status[4..]);
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0x1000 => FileKind.Fifo,
                0x2000 => FileKind.CharacterDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                0xA000 => FileKind.SymbolicLink,
                _ => FileKind.Unknown,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            if (Directory.Exists(path)) return FileKind.Directory;
            return File.Exists(path) ? FileKind.Unknown : FileKind.Missing;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    static extern int NativeLStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte status);

    /// <summary>
    /// The bytes of a file of at most <paramref name="maxBytes"/> bytes. Throws
    /// <see cref="IOException"/> when the file is larger (whatever its kind), is a folder, a pipe or a
    /// socket, and the usual file exceptions when it cannot be opened.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("the file name is empty", nameof(path));
        var kind = KindOf(path);
        switch (kind)
        {
            case FileKind.Missing: throw new FileNotFoundException("file not found", path);
            case FileKind.Directory: throw new IOException("it is a folder, not a file");
            case FileKind.Fifo: throw new IOException("it is a named pipe, not a file");
            case FileKind.Socket: throw new IOException("it is a socket, not a file");
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (fs.CanSeek && fs.Length > maxBytes) throw new IOException($"the file is larger than {maxBytes} bytes");
        using var buffer = new MemoryStream(fs.CanSeek ? (int)Math.Min(fs.Length, maxBytes) : 4096);
        var chunk = new byte[64 * 1024];
        long total = 0;
        int n;
        while ((n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - total))) > 0)
        {
            total += n;
            if (total > maxBytes) throw new IOException($"the file is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
