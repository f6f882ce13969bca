namespace Telvoran.Game;

/// <summary>
/// The run's clips, made once: the host points it at the cache folder in the user data; without that
/// (tests) the clips are generated in memory on first use.
/// </summary>
public static class SoundLibrary
{
    static IReadOnlyDictionary<string, AudioClip>? _clips;
    static string? _cacheFolder;

    /// <summary>Where generated clips are cached between runs.</summary>
    public static void UseCache(string folder)
    {
        _cacheFolder = folder;
        _clips = null;
    }

    public static IReadOnlyDictionary<string, AudioClip> Clips
        => _clips ??= _cacheFolder != null ? SoundBank.LoadOrGenerate(_cacheFolder) : SoundBank.GenerateAll();

    // The clips are the same in every run and stay made; only where they are cached is per run.
    internal static void ResetStatics() => _cacheFolder = null;

    public static AudioClip? Clip(string name) => Clips.TryGetValue(name, out var c) ? c : null;

    public static sound[] LevelSounds() => new[]
    {
        Music("bg"), Music("bg1"), Music("bg2"),
        Effect("Horn"), Effect("Horn2"), Effect("CLICK"), Effect("warningbeep"), Effect("star"),
        Effect("Cheer"), Effect("levelcomplete"), Effect("levelfail"), Effect("starsound"),
    };

    public static sound[] MenuSounds() => new[]
    {
        Music("BgMainmenu"), Effect("ButtonClick"), Effect("Reload"), Effect("CLICK"),
    };

    static sound Music(string name) => new() { name = name, clip = Clip(name), volume = 0.55f, pitch = 1f, loop = true };
    static sound Effect(string name) => new() { name = name, clip = Clip(name), volume = 1f, pitch = 1f };
}
