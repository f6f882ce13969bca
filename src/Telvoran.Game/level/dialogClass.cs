/*
 * Holds dialogue lines with a level name and an officer name.
 */
namespace Telvoran.Game;

public sealed class dialogClass
{
    public string levelName = "";
    public string officerName = "";
    public List<string> dialogs = new();
}
