namespace Skarvel.Platform;

/// <summary>The kinds of picture the game accepts from outside, told by their first bytes.</summary>
public enum PictureFormat { Unknown, Gif, Png }

/// <summary>Caps on a picture taken from outside, checked before any pixel is decoded.</summary>
public sealed record PictureLimits
{
    public int MaxBytes { get; init; } = 2 * 1024 * 1024;
    public int MaxWidth { get; init; } = 1024;
    public int MaxHeight { get; init; } = 1024;
    public int MaxFrames { get; init; } = 240;
    /// <summary>Width × height × frames: bounds the memory the decoded frames take (4 bytes a pixel).</summary>
    public long MaxTotalPixels { get; init; } = 8_000_000;

    public static PictureLimits Default { get; } = new();
}

/// <summary>A decoded picture: one frame, or the frames of an animation with their delays in seconds.</summary>
public sealed class DecodedPicture
{
    public required PictureFormat Format { get; init; }
    public required Texture2D[] Frames { get; init; }
    public required float[] Delays { get; init; }
    public int Width => Frames[0].Width;
    public int Height => Frames[0].Height;
    public bool IsAnimated => Frames.Length > 1;
}

/// <summary>The outcome of <see cref="Pictures.Decode"/>: a picture, or why there is none.</summary>
public readonly record struct PictureResult(DecodedPicture? Picture, string? Error)
{
    public bool Ok => Picture != null;
}

/// <summary>
/// Turns checked picture bytes into frames of pixels. The window host implements it (on SkiaSharp's
/// codecs); it is only called after <see cref="Pictures"/> has checked the size, the
/// dimensions and the frame count, and may be called on a worker thread.
/// </summary>
public interface IPictureDecoder
{
    /// <summary>The frames, top row first, each <paramref name="width"/> × <paramref name="height"/>; null with an error when the data cannot be decoded.</summary>
    Texture2D[]? DecodeFrames(byte[] bytes, PictureFormat format, int width, int height, int frames, out string? error);
}

/// <summary>
/// Checks and decodes pictures that come from outside (the promotion service's tiles). The format is
/// decided by the first bytes, never by the address; size, dimensions and frame count are read from
/// the headers (for a GIF by walking its blocks, without decoding) and capped by
/// <see cref="PictureLimits"/> before the decoder sees the data. Nothing here throws on bad data.
/// </summary>
public static class Pictures
{
    /// <summary>The pixel decoder; null in headless runs (decoding then fails with a clear error).</summary>
    public static IPictureDecoder? Decoder { get; set; }

    /// <summary>Hundredths of a second a GIF frame without a delay (or with 0 or 1) stays on screen, as browsers do.</summary>
    public const float DefaultGifDelay = 0.1f;

    public static PictureFormat Sniff(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 6 && bytes[0] == 'G' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == '8' && (bytes[4] == '7' || bytes[4] == '9') && bytes[5] == 'a')
            return PictureFormat.Gif;
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length >= 8 && bytes[..8].SequenceEqual(png)) return PictureFormat.Png;
        return PictureFormat.Unknown;
    }

    /// <summary>Checks and decodes; runs on the calling thread (see <see cref="DecodeAsync"/>).</summary>
    public static PictureResult Decode(byte[]? bytes, PictureLimits? limits = null)
    {
        limits ??= PictureLimits.Default;
        if (bytes == null || bytes.Length == 0) return Fail("the picture is empty");
        if (bytes.Length > limits.MaxBytes) return Fail($"the picture is too large ({bytes.Length} bytes, at most {limits.MaxBytes})");
        var format = Sniff(bytes);
        int width, height, frames;
        float[] delays;
        switch (format)
        {
            case PictureFormat.Gif:
                if (!TryReadGifLayout(bytes, limits, out var gif, out var gifError)) return Fail(gifError!);
                (width, height, frames, delays) = (gif.Width, gif.Height, gif.Delays.Length, gif.Delays);
                break;
            case PictureFormat.Png:
                if (!TryReadPngSize(bytes, out width, out height)) return Fail("the PNG header is damaged");
                frames = 1;
                delays = [0f];
                break;
            default:
                return Fail("not a GIF or PNG picture");
        }
        if (width <= 0 || height <= 0) return Fail("the picture has no size");
        if (width > limits.MaxWidth || height > limits.MaxHeight) return Fail($"the picture is too big ({width}×{height}, at most {limits.MaxWidth}×{limits.MaxHeight})");
        if ((long)width * height * frames > limits.MaxTotalPixels) return Fail($"the animation is too big ({frames} frames of {width}×{height})");
        var decoder = Decoder;
        if (decoder == null) return Fail("no picture decoder in this run");
        Texture2D[]? decoded;
        string? error;
        try { decoded = decoder.DecodeFrames(bytes, format, width, height, frames, out error); }
        catch (Exception e) { return Fail($"the picture could not be decoded: {e.Message}"); }
        if (decoded == null || decoded.Length == 0) return Fail(error ?? "the picture could not be decoded");
        if (decoded.Length != delays.Length)
        {
            // the decoder found a different number of frames: keep the delays in step with them
            var d = new float[decoded.Length];
            for (int i = 0; i < d.Length; i++) d[i] = i < delays.Length ? delays[i] : DefaultGifDelay;
            delays = d;
        }
        return new PictureResult(new DecodedPicture { Format = format, Frames = decoded, Delays = delays }, null);
    }

    /// <summary>Checks and decodes on a worker thread, so a frame never waits for it.</summary>
    public static Task<PictureResult> DecodeAsync(byte[]? bytes, PictureLimits? limits = null, CancellationToken ct = default) =>
        Task.Run(() => Decode(bytes, limits), ct);

    static PictureResult Fail(string error) => new(null, error);

    /// <summary>What a GIF's blocks say: the canvas size and each frame's delay in seconds.</summary>
    public readonly record struct GifLayout(int Width, int Height, float[] Delays);

    /// <summary>
    /// Walks a GIF's blocks (header, colour tables, extensions, image descriptors and their data
    /// sub-blocks) to read the canvas size and count the frames, without decoding any pixel. Fails on
    /// truncated or malformed structure, on a frame outside the canvas, and as soon as the frame count
    /// passes the cap.
    /// </summary>
    public static bool TryReadGifLayout(ReadOnlySpan<byte> b, PictureLimits limits, out GifLayout layout, out string? error)
    {
        layout = default;
        error = null;
        if (Sniff(b) != PictureFormat.Gif || b.Length < 13) { error = "the GIF header is damaged"; return false; }
        int width = b[6] | b[7] << 8, height = b[8] | b[9] << 8;
        int pos = 13;
        if ((b[10] & 0x80) != 0) pos += 3 * (1 << ((b[10] & 7) + 1));
        var delays = new List<float>();
        float pendingDelay = DefaultGifDelay;
        while (true)
        {
            if (pos >= b.Length) { error = "the GIF ends before its trailer"; return false; }
            byte block = b[pos++];
            if (block == 0x3B) break;
            if (block == 0x21)
            {
                if (pos >= b.Length) { error = "the GIF ends inside an extension"; return false; }
                byte label = b[pos++];
                if (label == 0xF9 && pos + 5 < b.Length && b[pos] >= 4)
                {
                    int hundredths = b[pos + 2] | b[pos + 3] << 8;
                    pendingDelay = hundredths <= 1 ? DefaultGifDelay : hundredths / 100f;
                }
                if (!SkipSubBlocks(b, ref pos)) { error = "the GIF ends inside an extension"; return false; }
                continue;
            }
            if (block == 0x2C)
            {
                if (pos + 9 > b.Length) { error = "the GIF ends inside a frame header"; return false; }
                int left = b[pos] | b[pos + 1] << 8, top = b[pos + 2] | b[pos + 3] << 8;
                int w = b[pos + 4] | b[pos + 5] << 8, h = b[pos + 6] | b[pos + 7] << 8;
                byte packed = b[pos + 8];
                pos += 9;
                if (w == 0 || h == 0 || left + w > width || top + h > height) { error = "a GIF frame lies outside the picture"; return false; }
                if ((packed & 0x80) != 0) pos += 3 * (1 << ((packed & 7) + 1));
                if (pos >= b.Length) { error = "the GIF ends inside a frame"; return false; }
                pos++; // the first code size of the frame's compressed data
                if (!SkipSubBlocks(b, ref pos)) { error = "the GIF ends inside a frame"; return false; }
                delays.Add(pendingDelay);
                pendingDelay = DefaultGifDelay;
                if (delays.Count > limits.MaxFrames) { error = $"the GIF has more than {limits.MaxFrames} frames"; return false; }
                continue;
            }
            error = $"the GIF has an unknown block 0x{block:x2}";
            return false;
        }
        if (delays.Count == 0) { error = "the GIF has no frame"; return false; }
        layout = new GifLayout(width, height, delays.ToArray());
        return true;
    }

    static bool SkipSubBlocks(ReadOnlySpan<byte> b, ref int pos)
    {
        while (true)
        {
            if (pos >= b.Length) return false;
            int size = b[pos++];
            if (size == 0) return true;
            pos += size;
            if (pos > b.Length) return false;
        }
    }

    /// <summary>The size in a PNG's first chunk, which must be its header.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 24 || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
        long w = (long)b[16] << 24 | (long)b[17] << 16 | (long)b[18] << 8 | b[19];
        long h = (long)b[20] << 24 | (long)b[21] << 16 | (long)b[22] << 8 | b[23];
        if (w <= 0 || h <= 0 || w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }
}
