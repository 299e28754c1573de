using MarbleTubes.Engine.Storage;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Screenshots: the last drawn frame read back from the graphics card, at the viewport's size, as
/// an opaque PNG, written atomically.
/// </summary>
internal sealed class FrameCapture(FrameTarget target)
{
    /// <summary>Writes the last frame drawn, scaled to <paramref name="width"/> × <paramref name="height"/>; false with the reason when it cannot.</summary>
    public bool Write(string path, int width, int height, out string? error)
    {
        try
        {
            var png = Encode(width, height, out error);
            if (png is null)
            {
                return false;
            }

            AtomicFile.WriteAllBytes(path, png);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write {path}: {e.Message}";
            return false;
        }
    }

    private unsafe byte[]? Encode(int width, int height, out string? error)
    {
        Image image;
        if (target.StraightInBackBuffer)
        {
            // Read back upright and opaque, before the swap.
            var (w, h) = (target.Texture.Width, target.Texture.Height);
            image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        else if (target.Straight)
        {
            error = "the last frame was drawn straight into the window and has been shown; none is held to capture";
            return null;
        }
        else
        {
            image = RL.LoadImageFromTexture(target.Texture);
            if (image.Data != null)
            {
                RL.ImageFlipVertical(ref image);
            }
        }

        if (image.Data == null)
        {
            error = "could not read the frame back from the graphics card";
            return null;
        }

        try
        {
            if (image.Width != width || image.Height != height)
            {
                RL.ImageResize(ref image, width, height);
            }

            // A screenshot is what the player saw: opaque, whatever alpha the texture kept.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
            {
                png = RL.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (png == null || size <= 0)
            {
                error = "could not encode the frame as PNG";
                return null;
            }

            try
            {
                error = null;
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                RL.MemFree(png);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
