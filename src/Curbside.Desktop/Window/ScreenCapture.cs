using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>
/// Writes what is on the screen to a PNG at an exact path, creating its folder. Call after the
/// frame's drawing is flushed and before it is presented (raylib's own screenshot drops the
/// folder and misses unflushed 2D drawing).
/// </summary>
internal static unsafe class ScreenCapture
{
    public static bool Save(string path, Action<string> log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log($"screenshot: \"{path}\" is not a usable file path ({e.Message})");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8)
                png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png is null || size <= 0)
            {
                log($"screenshot: could not encode the screen for {full}");
                return false;
            }

            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            Raylib.MemFree(png);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"screenshot: cannot write {full} ({e.Message})");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
