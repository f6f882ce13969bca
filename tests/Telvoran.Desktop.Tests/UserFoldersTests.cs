/*
 * Checks how the settings and data folders are chosen: a given data folder serves for both, an
 * absolute XDG path gets a telvoran subfolder, and an unset, empty or relative one gives way to
 * the usual place under HOME.
 */
using Telvoran.Desktop.Settings;

namespace Telvoran.Desktop.Tests;

public class UserFoldersTests
{
    [Theory]
    [InlineData(null, "/home/p", "/xdg/config", "/xdg/data", "/xdg/config/telvoran", "/xdg/data/telvoran")]
    [InlineData(null, "/home/p", null, null, "/home/p/.config/telvoran", "/home/p/.local/share/telvoran")]
    [InlineData(null, "/home/p", "", "", "/home/p/.config/telvoran", "/home/p/.local/share/telvoran")]
    [InlineData(null, "/home/p", "rel/config", "rel/data", "/home/p/.config/telvoran", "/home/p/.local/share/telvoran")]
    [InlineData("/tmp/run1", "/home/p", "/xdg/config", "/xdg/data", "/tmp/run1", "/tmp/run1")]
    public void FoldersFollowXdgAndTheDataDirOption(string? dataDir, string home, string? xdgConfig, string? xdgData, string config, string data)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = xdgConfig, ["XDG_DATA_HOME"] = xdgData };
        // The variables come through a lookup function, so the cases neither read nor change the
        // environment of the test process.
        var folders = UserFolders.Resolve(dataDir, name => env.GetValueOrDefault(name));
        Assert.Equal(config, folders.ConfigDir);
        Assert.Equal(data, folders.DataDir);
        Assert.StartsWith(data, folders.PrefsFile);
        Assert.StartsWith(data, folders.LogFile);
        Assert.StartsWith(config, folders.SettingsFile);
    }
}
