#pragma warning disable CS8981 // the clip record keeps the name the scenes use
namespace Telvoran.Game;

/// <summary>A named clip set up in the scene.</summary>
public sealed class sound
{
    public string name = "";
    public float blend;
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public AudioSource? source;
}

/// <summary>The named-clip player present in every scene that plays sounds.</summary>
public class SoundManager : Component
{
    public static SoundManager? instance;

    public sound[] sounds = Array.Empty<sound>();

    protected override void Awake()
    {
        instance = this;
        foreach (var s in sounds)
        {
            var src = gameObject.AddComponent<AudioSource>();
            src.clip = s.clip;
            src.volume = s.volume;
            src.pitch = s.pitch;
            src.loop = s.loop;
            src.spatialBlend = s.blend;
            s.source = src;
        }
    }

    // A copy must make its own sources on waking, not share the template's.
    protected override void OnCopied()
    {
        var copies = new sound[sounds.Length];
        for (int i = 0; i < sounds.Length; i++)
        {
            var s = sounds[i];
            copies[i] = new sound { name = s.name, blend = s.blend, clip = s.clip, volume = s.volume, pitch = s.pitch, loop = s.loop };
        }
        sounds = copies;
    }

    public void play(string name)
    {
        var s = Find(name);
        if (s == null)
        {
            GameLog.Warning("check the sound");
            return;
        }
        GameLog.Warning("Playh the sound");
        if (s.source == null) return;
        s.source.enabled = true;
        s.source.Play();
    }

    public void Stop(string name)
    {
        var s = Find(name);
        if (s?.source != null) s.source.enabled = false;
    }

    /// <summary>Plays a named clip on the scene's sound manager, if the scene has one.</summary>
    public static void Play(string name)
    {
        if (instance.Exists()) instance.play(name);
    }

    /// <summary>Stops a named clip on the scene's sound manager, if the scene has one.</summary>
    public static void StopSound(string name)
    {
        if (instance.Exists()) instance.Stop(name);
    }

    sound? Find(string name)
    {
        foreach (var s in sounds)
            if (s.name == name) return s;
        return null;
    }

    internal static void ResetStatics() => instance = null;
}
