namespace Telvoran.Desktop.Settings;

/// <summary>
/// Where this player's files live: the settings override in the config folder, everything the game writes in
/// the data folder. Follows the XDG base directories; <c>--data-dir</c> puts both in one folder so a test
/// run never touches the player's own files.
/// </summary>
public sealed record UserFolders(string ConfigDir, string DataDir)
{
    public const string AppFolder = "telvoran";

    public string SettingsFile => Path.Combine(ConfigDir, "settings.json");
    public string PrefsFile => Path.Combine(DataDir, "prefs.json");
    public string LogFile => Path.Combine(DataDir, "logs", "telvoran.log");

    public static UserFolders Resolve(string? dataDir) => Resolve(dataDir, Environment.GetEnvironmentVariable);

    public static UserFolders Resolve(string? dataDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            string all = Path.GetFullPath(dataDir);
            return new UserFolders(all, all);
        }
        string home = Home(environment);
        return new UserFolders(
            Path.Combine(BaseDir(environment("XDG_CONFIG_HOME"), home, ".config"), AppFolder),
            Path.Combine(BaseDir(environment("XDG_DATA_HOME"), home, Path.Combine(".local", "share")), AppFolder));
    }

    // A relative XDG path is invalid by the standard and must be ignored.
    static string BaseDir(string? xdg, string home, string fallback)
        => !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, fallback);

    static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return home;
        string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(profile) ? profile : Path.GetTempPath();
    }
}
