using Raylib_cs;

namespace Telvoran.Desktop.Backend;

/// <summary>Saves what has been drawn so far this frame as a PNG file.</summary>
public static unsafe class Screenshot
{
    /// <summary>Call between BeginDrawing and EndDrawing, after everything is drawn. Returns the problem, or null.</summary>
    public static string? Save(string path)
    {
        Rlgl.DrawRenderBatchActive(); // flush what is queued so it is in the frame buffer
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) return "the frame could not be encoded as PNG";
            try
            {
                string full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                using var file = new FileStream(full, FileMode.Create, FileAccess.Write);
                file.Write(new ReadOnlySpan<byte>(png, size));
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return e.Message;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
