using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>Saves what the window shows as a PNG file.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes the current back buffer as PNG to <paramref name="path"/>, creating its folder (raylib's own
    /// screenshot call only writes into the working directory). Call after the frame is drawn and before
    /// it is presented. Returns false when the image could not be encoded.
    /// </summary>
    public static unsafe bool SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            var extension = ".png\0"u8;
            byte* data;
            fixed (byte* ext = extension)
            {
                data = Raylib_cs.Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            }

            if (data == null || size <= 0)
            {
                return false;
            }

            try
            {
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(data, size).ToArray());
            }
            finally
            {
                Raylib_cs.Raylib.MemFree(data);
            }

            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
