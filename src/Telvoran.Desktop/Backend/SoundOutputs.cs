namespace Telvoran.Desktop.Backend;

/// <summary>
/// Whether this machine has anywhere to send sound: a sound server's socket, a sound card, or a sound setup of
/// the user's own. Opening the audio device on a machine with none (a server, a container, a virtual display)
/// fails anyway, after loading the whole sound stack (the sound server's client library and the codecs it
/// links, ALSA and its plugins), which then stays mapped for the run. Anything that might be an output counts,
/// so a machine with sound always gets the real attempt.
/// </summary>
public static class SoundOutputs
{
    /// <param name="environment">Reads an environment variable; the process's own unless given.</param>
    /// <param name="root">The file system's root; "/" unless given (tests give a folder of their own).</param>
    public static bool MayExist(Func<string, string?>? environment = null, string root = "/")
    {
        if (!OperatingSystem.IsLinux()) return true;
        environment ??= Environment.GetEnvironmentVariable;
        string At(string path) => Path.Combine(root, path.TrimStart('/'));

        // A sound server named outright, a JACK server by name, or an ALSA setup of the caller's own.
        foreach (var named in new[] { "PULSE_SERVER", "JACK_DEFAULT_SERVER", "ALSA_CONFIG_PATH" })
        {
            if (!string.IsNullOrEmpty(environment(named))) return true;
        }

        // The session's sound server (PulseAudio, or PipeWire speaking its protocol or its own).
        var sessions = new List<string>();
        string? runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)) sessions.Add(At(runtime));
        sessions.AddRange(Entries(At("/run/user")));
        foreach (var session in sessions)
        {
            if (Exists(Path.Combine(session, "pulse", "native")) || Exists(Path.Combine(session, "pipewire-0")))
                return true;
        }
        if (Exists(At("/run/pulse/native")) || Exists(At("/var/run/pulse/native"))) return true;

        // A sound server elsewhere, named in the sound server's client settings.
        string? home = environment("HOME");
        var clientSettings = new List<string> { At("/etc/pulse/client.conf") };
        clientSettings.AddRange(Entries(At("/etc/pulse/client.conf.d")));
        if (!string.IsNullOrEmpty(home))
        {
            clientSettings.Add(Path.Combine(At(home), ".config", "pulse", "client.conf"));
            clientSettings.Add(Path.Combine(At(home), ".pulse", "client.conf"));
        }
        if (clientSettings.Any(NamesServer)) return true;

        // A sound card that plays (ALSA names playback devices pcmC<card>D<device>p), or the old OSS device.
        foreach (var device in Entries(At("/dev/snd")))
        {
            string name = Path.GetFileName(device);
            if (name.StartsWith("pcm", StringComparison.Ordinal) && name.EndsWith('p')) return true;
        }
        if (Exists(At("/dev/dsp"))) return true;

        // A running JACK server keeps its shared memory here.
        if (Entries(At("/dev/shm")).Any(e => Path.GetFileName(e).StartsWith("jack", StringComparison.Ordinal))) return true;

        // An ALSA setup of the user's or the system's own may send sound anywhere (network, Bluetooth, a file).
        if (!string.IsNullOrEmpty(home) && Exists(Path.Combine(At(home), ".asoundrc"))) return true;
        return Exists(At("/etc/asound.conf")) || Entries(At("/etc/alsa/conf.d")).Any();
    }

    // "default-server = host" on a line of its own; lines starting with ';' or '#' are comments.
    static bool NamesServer(string settingsFile)
    {
        try
        {
            return File.Exists(settingsFile) && File.ReadLines(settingsFile).Any(line =>
            {
                var setting = line.Trim();
                int equals = setting.IndexOf('=');
                return equals > 0 && setting[..equals].Trim() == "default-server" && setting[(equals + 1)..].Trim().Length > 0;
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // unreadable: the real attempt finds out
        }
    }

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    static IEnumerable<string> Entries(string folder)
    {
        try
        {
            return Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
