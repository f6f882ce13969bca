using System.Globalization;
using System.Text;

namespace Telvoran.Platform;

/// <summary>
/// The services' own files in the user data folder, written as the PrefStore writes: a temporary file beside
/// the real one, flushed to disk and renamed over it. A damaged file is moved aside with a log line.
/// </summary>
public static class DataFile
{
    public const long MaxBytes = 16L << 20;

    /// <summary>The file's text; null when it is missing, unreadable or too large (the last two logged and moved aside).</summary>
    public static string? Read(string path, string what)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes)
            {
                MoveAside(path, what, "larger than " + MaxBytes + " bytes");
                return null;
            }
            return File.ReadAllText(path, new UTF8Encoding(false, true));
        }
        catch (DecoderFallbackException)
        {
            MoveAside(path, what, "not UTF-8 text");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error(what + " " + path + " cannot be read (" + e.Message + "); it is left as it is");
            return null;
        }
    }

    /// <summary>Replaces the file with <paramref name="text"/>; false (logged) when it cannot be written.</summary>
    public static bool Write(string path, string text, string what)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error(what + " " + path + " cannot be written: " + e.Message);
            return false;
        }
    }

    /// <summary>Keeps a damaged file for a look later, under a name that says when it was found.</summary>
    public static void MoveAside(string path, string what, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(path, aside);
            GameLog.Error(what + " " + path + " is damaged (" + reason + "); moved it to " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Error(what + " " + path + " is damaged (" + reason + ") and cannot be moved aside: " + e.Message);
        }
    }
}
