/*
 * Checks the guess whether a machine may have any sound output, made from files and environment
 * variables without opening a device. Put builds a small file tree under a temporary folder that
 * stands for the system's root, and MayExist asks SoundOutputs about that tree with only the
 * variables a test names.
 */
using Telvoran.Desktop.Backend;

namespace Telvoran.Desktop.Tests;

public sealed class SoundOutputsTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("telvoran-sound-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Paths are given without a leading slash, since Path.Combine would drop the root before an
    /// absolute one and write to the real system.
    /// </summary>
    void Put(string path, string text = "")
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// A variable that is not listed reads as null, so the settings of the machine running the
    /// tests cannot change the result.
    /// </summary>
    bool MayExist(params (string Name, string Value)[] environment)
        => SoundOutputs.MayExist(name => environment.FirstOrDefault(e => e.Name == name).Value, _root);

    [Fact]
    public void A_machine_with_no_server_no_card_and_no_setup_has_no_output()
    {
        // What a virtual display on a server has: ALSA's capture-only and control devices, the sound server's
        // stock client settings with the server commented out, a session folder without a server in it.
        Put("dev/snd/controlC0");
        // The last letter tells the direction: c is capture, p is playback. The same name ending
        // in p counts as an output in the next test.
        Put("dev/snd/pcmC0D0c");
        Put("dev/shm/other");
        // Both comment signs are used, so a search for default-server that ignored them would
        // wrongly find a server here.
        Put("etc/pulse/client.conf", "; default-server =\n# default-server = far\nautospawn = no\n");
        Put("run/user/1000/bus");
        Assert.False(MayExist(("HOME", "/home/player"), ("XDG_RUNTIME_DIR", "/run/user/1000")));
    }

    [Theory]
    [InlineData("dev/snd/pcmC0D0p", "")]
    [InlineData("dev/dsp", "")]
    [InlineData("run/user/1000/pulse/native", "")] // found without the session variable too
    [InlineData("run/user/1000/pipewire-0", "")]
    [InlineData("run/pulse/native", "")]
    [InlineData("dev/shm/jack_default_1000_0", "")]
    [InlineData("etc/asound.conf", "")]
    [InlineData("etc/alsa/conf.d/20-bluealsa.conf", "")]
    [InlineData("home/player/.asoundrc", "")]
    [InlineData("etc/pulse/client.conf", "default-server = tcp:speakers.lan\n")]
    [InlineData("home/player/.config/pulse/client.conf", "  default-server=unix:/tmp/pulse-socket\n")]
    public void Any_sign_of_an_output_counts(string path, string text)
    {
        // One file at a time is put in place, so each sign has to be enough by itself.
        Put(path, text);
        Assert.True(MayExist(("HOME", "/home/player")));
    }

    [Theory]
    [InlineData("PULSE_SERVER", "tcp:10.0.0.2")]
    [InlineData("JACK_DEFAULT_SERVER", "studio")]
    [InlineData("ALSA_CONFIG_PATH", "/tmp/alsa-null.conf")]
    public void A_server_named_in_the_environment_counts(string name, string value)
        => Assert.True(MayExist((name, value)));

    [Fact]
    public void The_session_folder_named_by_the_environment_is_looked_in()
    {
        // This folder is outside run/user, so only XDG_RUNTIME_DIR can lead to it. The variable
        // holds an absolute path, which is looked up under the test's root.
        Put("tmp/session/pulse/native");
        Assert.True(MayExist(("XDG_RUNTIME_DIR", "/tmp/session")));
    }
}
