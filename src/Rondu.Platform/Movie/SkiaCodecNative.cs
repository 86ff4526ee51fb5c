using System.Runtime.InteropServices;
using SkiaSharp;

namespace Rondu.Platform.Movie;

/// <summary>
/// Skia's C entry points for decoding one encoded picture into a caller's buffer. The managed wrappers make a
/// few handle objects per picture; at 30 pictures a second on the decoder's worker those would feed the
/// collector during a song, and a collection started there can bill the frame thread for its allocation buffer.
/// Called directly, a decode allocates nothing managed.
/// </summary>
internal static unsafe class SkiaCodecNative
{
    private const string Library = "libSkiaSharp";

    [StructLayout(LayoutKind.Sequential)]
    public struct ImageInfo
    {
        public IntPtr ColorSpace;
        public int Width;
        public int Height;
        public int ColorType;
        public int AlphaType;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct CodecOptions
    {
        public int ZeroInitialized;
        public IntPtr Subset;
        public int FrameIndex;
        public int PriorFrame;
    }

    // Skia's own numbering (not SkiaSharp's managed enumeration).
    public const int ColorTypeRgba8888 = 4;
    public const int AlphaTypeUnpremul = 3;

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr sk_data_new_with_proc(void* ptr, nuint length, IntPtr releaseProc, IntPtr context);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void sk_data_unref(IntPtr data);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr sk_codec_new_from_data(IntPtr data);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void sk_codec_destroy(IntPtr codec);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void sk_codec_get_info(IntPtr codec, ImageInfo* info);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int sk_codec_get_pixels(IntPtr codec, ImageInfo* info, void* pixels, nuint rowBytes, CodecOptions* options);

    /// <summary>Decodes like <see cref="MovieFrameCodec.Decode"/>; null when the entry points are not there (then the managed path serves).</summary>
    public static bool? TryDecode(ReadOnlySpan<byte> encoded, int width, int height, Span<byte> rgba)
    {
        if (_unavailable) return null;
        try
        {
            return Decode(encoded, width, height, rgba);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Diagnostics.Log.Warning($"movie: Skia's decoder entry points are missing ({e.Message}); decoding through the managed wrappers");
            return null;
        }
    }

    private static volatile bool _unavailable;

    private static bool Decode(ReadOnlySpan<byte> encoded, int width, int height, Span<byte> rgba)
    {
        fixed (byte* src = encoded)
        fixed (byte* dst = rgba)
        {
            var data = sk_data_new_with_proc(src, (nuint)encoded.Length, IntPtr.Zero, IntPtr.Zero);
            if (data == IntPtr.Zero) return false;
            var codec = sk_codec_new_from_data(data);
            try
            {
                if (codec == IntPtr.Zero) return false;
                ImageInfo info;
                sk_codec_get_info(codec, &info);
                if (info.Width != width || info.Height != height) return false;
                var want = new ImageInfo { Width = width, Height = height, ColorType = ColorTypeRgba8888, AlphaType = AlphaTypeUnpremul };
                var options = new CodecOptions { ZeroInitialized = (int)SKZeroInitialized.No, FrameIndex = 0, PriorFrame = -1 };
                var result = (SKCodecResult)sk_codec_get_pixels(codec, &want, dst, (nuint)(width * 4), &options);
                return result is SKCodecResult.Success or SKCodecResult.IncompleteInput;
            }
            finally
            {
                if (codec != IntPtr.Zero) sk_codec_destroy(codec);
                sk_data_unref(data);
            }
        }
    }
}
