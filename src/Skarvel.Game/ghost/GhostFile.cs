using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Skarvel.Game.Ghost;

/// <summary>A ".ghost" file that does not follow the layout, or that asks for more than it holds.</summary>
public sealed class GhostFormatException(string message) : Exception(message);

/// <summary>One track record of a ".ghost" file, as read.</summary>
public sealed class GhostFileRecord
{
    public string name = "";
    public int skipStep;
    public string id = "";
    public bool isSkinned;
    public bool isBone;
    public List<string> materials = new();
    public GhostTrack samples = new(1);
}

/// <summary>The content of a ".ghost" file, as read.</summary>
public sealed class GhostFileData
{
    public string name = "";
    public float finishedTime;
    public List<GhostFileRecord> records = new();

    /// <summary>Total number of samples of all records.</summary>
    public long SampleCount => records.Sum(r => (long)r.samples.Count);
}

/// <summary>
/// The ".ghost" layout: a little-endian record stream with no header magic, version or checksum.
/// The recording's name (string), finishedTime (float) and record count (int), then per record its
/// name, skipStep (int), id, isSkinned and isBone (one byte each), the material count and paths,
/// the sample count and the samples, each 41 bytes: time, isEnabled, position, scale, rotation.
/// Strings are a 7-bit-encoded byte length followed by UTF-8 bytes.
/// <para>The reader trusts nothing: every count is checked against the bytes that remain before
/// anything is allocated, and the work a load would do afterwards (the per-step rebuild) is bounded,
/// so a damaged file fails with a <see cref="GhostFormatException"/> and never exhausts memory.</para>
/// </summary>
public static class GhostFile
{
    public const int SampleSize = 41;
    /// <summary>Largest file the reader accepts (a five-minute recording of six objects takes about 340 kB).</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;
    /// <summary>
    /// Largest skip step accepted (recordings use 10). It bounds the rebuild's growth: each stored
    /// sample becomes at most 101 per-step samples.
    /// </summary>
    public const int MaxSkipStep = 100;
    /// <summary>Most samples the rebuild of one file may produce (more than an hour of six objects).</summary>
    public const long MaxRebuiltSamples = 2_000_000;
    // name length (1) + skipStep (4) + id length (1) + two flags (2) + two counts (8)
    const int MinRecordBytes = 16;

    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // ===================== reading =====================

    public static GhostFileData Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new GhostFormatException($"the file holds {bytes.Length} bytes, more than the {MaxFileBytes} a replay may take");
        var r = new SpanReader(bytes);
        var data = new GhostFileData
        {
            name = r.String("the recording name"),
            finishedTime = r.Float("the finished time"),
        };
        int recordCount = r.Int("the record count");
        if (recordCount < 0) throw new GhostFormatException($"the record count {recordCount} is negative");
        if (recordCount > r.Remaining / MinRecordBytes)
            throw new GhostFormatException($"the file announces {recordCount} records but only {r.Remaining} bytes follow");
        data.records = new List<GhostFileRecord>(recordCount);
        long rebuilt = 0;
        for (int i = 0; i < recordCount; i++)
        {
            var rec = new GhostFileRecord
            {
                name = r.String($"the name of record {i}"),
                skipStep = r.Int($"the skip step of record {i}"),
                id = r.String($"the id of record {i}"),
                isSkinned = r.Bool($"the skinned flag of record {i}"),
                isBone = r.Bool($"the bone flag of record {i}"),
            };
            if (rec.skipStep < 0 || rec.skipStep > MaxSkipStep)
                throw new GhostFormatException($"record {i}: the skip step {rec.skipStep} lies outside 0 to {MaxSkipStep}");
            int materialCount = r.Int($"the material count of record {i}");
            if (materialCount < 0) throw new GhostFormatException($"record {i}: the material count {materialCount} is negative");
            if (materialCount > r.Remaining) throw new GhostFormatException($"record {i}: {materialCount} materials announced but only {r.Remaining} bytes follow");
            rec.materials = new List<string>(materialCount);
            for (int m = 0; m < materialCount; m++) rec.materials.Add(r.String($"material {m} of record {i}"));
            int sampleCount = r.Int($"the sample count of record {i}");
            if (sampleCount < 0) throw new GhostFormatException($"record {i}: the sample count {sampleCount} is negative");
            if (sampleCount > r.Remaining / SampleSize)
                throw new GhostFormatException($"record {i}: {sampleCount} samples need {(long)sampleCount * SampleSize} bytes but only {r.Remaining} follow");
            if (!rec.isBone && sampleCount > 0)
            {
                rebuilt += (long)(sampleCount - 1) * (rec.skipStep + 1) + 1;
                if (rebuilt > MaxRebuiltSamples)
                    throw new GhostFormatException($"record {i}: the tracks would rebuild to more than {MaxRebuiltSamples} samples");
            }
            rec.samples = new GhostTrack(sampleCount);
            for (int s = 0; s < sampleCount; s++)
            {
                float time = r.Float("a sample time");
                bool enabled = r.Bool("a sample flag");
                var pos = r.Vector("a sample position");
                var scale = r.Vector("a sample scale");
                var rot = r.Vector("a sample rotation");
                rec.samples.Set(time, new GhostTransform(pos, scale, rot, enabled));
            }
            data.records.Add(rec);
        }
        return data;
    }

    ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        readonly ReadOnlySpan<byte> bytes = bytes;
        int pos;

        public readonly int Remaining => bytes.Length - pos;

        ReadOnlySpan<byte> Take(int n, string what)
        {
            if (n > Remaining) throw new GhostFormatException($"the file ends inside {what} (byte {pos} of {bytes.Length})");
            var s = bytes.Slice(pos, n);
            pos += n;
            return s;
        }

        public int Int(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));
        public float Float(string what) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));
        public bool Bool(string what) => Take(1, what)[0] != 0;

        public Vector3 Vector(string what)
        {
            var s = Take(12, what);
            return new Vector3(BinaryPrimitives.ReadSingleLittleEndian(s), BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
        }

        public string String(string what)
        {
            int start = pos;
            uint length = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new GhostFormatException($"the length of {what} at byte {start} is not a valid 7-bit number");
                byte b = Take(1, what)[0];
                if (shift == 28 && b > 0x0F) throw new GhostFormatException($"the length of {what} at byte {start} is not a valid 7-bit number");
                length |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (length > (uint)Remaining) throw new GhostFormatException($"{what} at byte {start} claims {length} bytes but only {Remaining} follow");
            return length == 0 ? "" : utf8.GetString(Take((int)length, what));
        }
    }

    // ===================== writing =====================

    public static BinaryWriter OpenWriter(Stream stream) => new(stream, utf8, leaveOpen: false);

    public static void WriteHeader(BinaryWriter w, string name, float finishedTime, int recordCount)
    {
        w.Write(name ?? "");
        w.Write(finishedTime);
        w.Write(recordCount);
    }

    /// <summary>Writes one track record: its names and flags from the tracked object, then its samples in track order.</summary>
    public static void WriteRecord(BinaryWriter w, GhostRecordStruct record)
    {
        var obj = record.trackedObject;
        w.Write(record.name ?? "");
        w.Write(record.skipStep);
        w.Write(obj?.id ?? "");
        w.Write(obj?.isSkinned ?? false);
        w.Write(obj?.isBone ?? false);
        var materials = obj?.materialsPath;
        w.Write(materials?.Count ?? 0);
        if (materials != null) foreach (var m in materials) w.Write(m ?? "");
        var track = record.ghostMovements;
        w.Write(track.Count);
        Span<byte> buf = stackalloc byte[SampleSize];
        var keys = track.Keys;
        var values = track.Values;
        for (int i = 0; i < keys.Length; i++)
        {
            EncodeSample(buf, keys[i], values[i]);
            w.Write(buf);
        }
    }

    /// <summary>Writes a whole recording.</summary>
    public static void Write(BinaryWriter w, GhostRecordContainer recording)
    {
        var records = recording.recordCollection;
        WriteHeader(w, recording.name, recording.finishedTime, records.Count);
        foreach (var r in records) WriteRecord(w, r);
    }

    /// <summary>A whole recording as bytes.</summary>
    public static byte[] ToBytes(GhostRecordContainer recording)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, utf8, leaveOpen: true)) Write(w, recording);
        return ms.ToArray();
    }

    static void EncodeSample(Span<byte> b, float time, in GhostTransform v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b, time);
        b[4] = v.isEnabled ? (byte)1 : (byte)0;
        PutVector(b[5..], v.position);
        PutVector(b[17..], v.scale);
        PutVector(b[29..], v.rotation);
    }

    static void PutVector(Span<byte> b, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(b[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(b[8..], v.Z);
    }
}
