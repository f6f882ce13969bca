using System.Globalization;

namespace Telvoran.Game;

/// <summary>
/// The value formats of the remote settings. Numbers come from a server, not from the player's keyboard, so
/// they read with "." as the decimal point whatever the machine's locale.
/// </summary>
public static class RemoteValues
{
    /// <summary>A decimal integer, optional sign, surrounding white space allowed.</summary>
    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>A finite decimal number.</summary>
    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Integers joined by "_"; null when any piece, an empty one included, does not parse.</summary>
    public static List<int>? IntList(string text)
    {
        var pieces = text.Split('_');
        var list = new List<int>(pieces.Length);
        foreach (var piece in pieces)
        {
            if (!TryInt(piece, out int v)) return null;
            list.Add(v);
        }
        return list;
    }

    /// <summary>A flag of length n is on when the text has at least n characters, whatever they say.</summary>
    public static bool FlagOn(string text, int length) => text.Length >= length;
}
