/*
 * Checks that DesktopDevice takes its model name from a given file and answers install queries
 * from the package names it was handed.
 */
namespace Telvoran.Platform.Tests;

public sealed class DesktopDeviceTests
{
    [Theory]
    [InlineData("ThinkPad X1 Carbon Gen 9\n", "ThinkPad X1 Carbon Gen 9")]
    [InlineData("  \n", "unknown")]
    [InlineData(null, "unknown")]
    public void The_model_name_comes_from_the_firmware_file_else_unknown(string? content, string model)
    {
        string file = Path.Combine(Path.GetTempPath(), "telvoran-product-" + Guid.NewGuid().ToString("N"));
        // Null leaves the file missing, and the final File.Delete accepts that without an
        // exception.
        if (content != null) File.WriteAllText(file, content);
        try
        {
            var device = new DesktopDevice(["com.example.one"], file);
            Assert.Equal(model, device.ModelName);
            Assert.True(device.IsInstalled("com.example.one"));
            Assert.False(device.IsInstalled("com.example.two"));
        }
        finally { File.Delete(file); }
    }
}
