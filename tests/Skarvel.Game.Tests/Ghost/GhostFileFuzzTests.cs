using System.Buffers.Binary;
using Skarvel.Game.Ghost;

namespace Skarvel.Game.Tests.Ghost;

/// <summary>
/// Damaged ".ghost" files, made from a good one by a seeded generator: the reader either reads them
/// or fails with a format error, never with another exception, never allocating much more than
/// the file holds; a load through the store fails with "eC12" and keeps the cached replay.
/// </summary>
public sealed class GhostFileFuzzTests
{
    static byte[] GoodFile()
    {
        using var world = new GhostTestWorld();
        return GhostFile.ToBytes(GhostFileStoreTests.Recording("playerFile", 6));
    }

    /// <summary>Offsets of every int field of the good file (the counts and skip steps), found by walking its layout.</summary>
    static List<int> IntOffsets(byte[] f)
    {
        var at = new List<int>();
        int p = 0;
        void Str() { int len = 0, shift = 0; byte b; do { b = f[p++]; len |= (b & 0x7F) << shift; shift += 7; } while ((b & 0x80) != 0); p += len; }
        Str(); p += 4; at.Add(p); int records = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(p)); p += 4;
        for (int r = 0; r < records; r++)
        {
            Str(); at.Add(p); p += 4; Str(); p += 2;
            at.Add(p); int mats = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(p)); p += 4;
            for (int m = 0; m < mats; m++) Str();
            at.Add(p); int samples = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(p)); p += 4 + samples * GhostFile.SampleSize;
        }
        return at;
    }

    static IEnumerable<byte[]> Damaged(byte[] good, Random rng)
    {
        for (int n = 0; n < good.Length; n++) yield return good[..n]; // every truncation
        var ints = IntOffsets(good);
        int[] bad = { -1, int.MinValue, int.MaxValue, 1 << 20, 1 << 28, 12345678 };
        foreach (int at in ints)
            foreach (int v in bad)
            {
                var f = (byte[])good.Clone();
                BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(at), v);
                yield return f;
            }
        // string lengths that claim far more than the file: 5-byte and over-long 7-bit numbers
        foreach (var prefix in new[] { new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80 }, new byte[] { 0xC0, 0x84, 0x3D } })
            yield return prefix.Concat(good[11..]).ToArray();
        for (int i = 0; i < 2000; i++)
        {
            var f = (byte[])good.Clone();
            int flips = rng.Next(1, 6);
            for (int k = 0; k < flips; k++) f[rng.Next(f.Length)] = (byte)rng.Next(256);
            yield return rng.Next(4) == 0 ? f[..rng.Next(f.Length)] : f;
        }
        for (int i = 0; i < 500; i++)
        {
            var f = new byte[rng.Next(0, 400)];
            rng.NextBytes(f);
            yield return f;
        }
    }

    [Fact]
    public void The_reader_survives_thousands_of_damaged_files_without_allocating_past_their_size()
    {
        var good = GoodFile();
        var rng = new Random(20261223);
        int files = 0, failed = 0;
        foreach (var file in Damaged(good, rng))
        {
            files++;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { GhostFile.Read(file); }
            catch (GhostFormatException) { failed++; }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 16L * file.Length + 16_384, $"a {file.Length}-byte file made the reader allocate {allocated} bytes");
        }
        Assert.True(files > 3000, $"{files} files");
        Assert.True(failed > files / 3, $"only {failed} of {files} damaged files failed");
    }

    [Fact]
    public void Loading_damaged_files_logs_eC12_and_keeps_the_cached_replay()
    {
        using var world = new GhostTestWorld();
        world.MakeTool();
        var good = GhostFile.ToBytes(GhostFileStoreTests.Recording("run", 6));
        var path = world.FileIn(world.Packaged, "run");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, good);
        Assert.True(GhostDataHandler.LoadToCache("run"));
        var cached = GhostDataHandler.CachedReplays["run"];

        var rng = new Random(7);
        int checkedFiles = 0;
        foreach (var file in Damaged(good, rng).Where((_, i) => i % 7 == 0))
        {
            File.WriteAllBytes(path, file);
            world.Log.Clear();
            if (GhostDataHandler.LoadToCache("run"))
            {
                cached = GhostDataHandler.CachedReplays["run"]; // still readable: it replaces the entry
            }
            else
            {
                Assert.Same(cached, GhostDataHandler.CachedReplays["run"]);
                Assert.StartsWith("Deserialization failed - eC12 : ", Assert.Single(world.Errors));
            }
            world.Host.Frame(); // the loader's visuals go at the end of the frame
            checkedFiles++;
        }
        Assert.True(checkedFiles > 400);
    }

    [Fact]
    public void A_file_whose_tracks_would_rebuild_past_the_limit_is_refused_before_the_rebuild()
    {
        using var world = new GhostTestWorld();
        var rec = GhostFileStoreTests.Recording("run", 2);
        var track = rec.recordCollection[0].ghostMovements;
        for (int i = 2; i <= GhostFile.MaxRebuiltSamples / (GhostFile.MaxSkipStep + 1) + 1; i++) track.Set(i, track.ValueAt(0));
        var bytes = GhostFile.ToBytes(rec);
        // the first record's skip step: after the two name strings and the header
        int at = 1 + 3 + 4 + 4 + 1 + 3;
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at)));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), GhostFile.MaxSkipStep);
        var e = Assert.Throws<GhostFormatException>(() => GhostFile.Read(bytes));
        Assert.Contains("would rebuild to more than", e.Message);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), GhostFile.MaxSkipStep + 1);
        Assert.Contains("skip step", Assert.Throws<GhostFormatException>(() => GhostFile.Read(bytes)).Message);
    }
}
