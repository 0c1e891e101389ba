using SkiaSharp;
using Skarvel.Platform;

namespace Skarvel.Host;

/// <summary>
/// Decodes checked GIF and PNG data with SkiaSharp's codecs (managed errors, no window or GPU
/// needed, safe on worker threads). Every frame of an animated GIF comes back composed on the
/// canvas as it is meant to be seen, following each frame's disposal.
/// </summary>
internal sealed class SkiaPictureDecoder : IPictureDecoder
{
    public Texture2D[]? DecodeFrames(byte[] bytes, PictureFormat format, int width, int height, int frames, out string? error)
    {
        error = null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) { error = "the picture data is damaged"; return null; }
        if (codec.Info.Width != width || codec.Info.Height != height) { error = $"the picture decodes to {codec.Info.Width}×{codec.Info.Height}, not {width}×{height}"; return null; }
        int count = Math.Max(1, Math.Min(codec.FrameCount, frames));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var frameInfo = codec.FrameInfo;
        var composed = new SKBitmap[count];
        try
        {
            var result = new Texture2D[count];
            for (int i = 0; i < count; i++)
            {
                var bitmap = new SKBitmap(info);
                composed[i] = bitmap;
                // a frame drawn over an earlier one starts from that one's pixels
                int required = i < frameInfo.Length ? frameInfo[i].RequiredFrame : -1;
                if (required >= 0 && required < i) composed[required].CopyTo(bitmap);
                else bitmap.Erase(SKColors.Transparent);
                var outcome = codec.GetPixels(info, bitmap.GetPixels(), new SKCodecOptions(i, required >= 0 && required < i ? required : -1));
                if (outcome is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                {
                    error = $"frame {i + 1} cannot be decoded ({outcome})";
                    return null;
                }
                var texture = new Texture2D(width, height) { Repeat = false };
                var pixels = bitmap.GetPixelSpan();
                System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(pixels)[..(width * height)].CopyTo(texture.Pixels);
                result[i] = texture;
            }
            return result;
        }
        finally
        {
            foreach (var b in composed) b?.Dispose();
        }
    }
}
