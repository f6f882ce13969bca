namespace Telvoran.Engine;

/// <summary>The ears of the scene, usually on the camera: positional sound is heard from here.</summary>
public sealed class AudioListener : Component
{
    /// <summary>
    /// The global pause: every source keeps its state and position but neither advances nor sounds
    /// until it is cleared. Lasts for the run of the engine.
    /// </summary>
    public static bool pause
    {
        get => GameEngine.Require().Audio.Paused;
        set => GameEngine.Require().Audio.Paused = value;
    }

    /// <summary>Master volume, 0..1.</summary>
    public static float volume
    {
        get => GameEngine.Require().Audio.MasterVolume;
        set => GameEngine.Require().Audio.MasterVolume = value;
    }

    protected internal override void OnEnable() => gameObject.Engine.Audio.AddListener(this);
    protected internal override void OnDisable() => gameObject.Engine.Audio.RemoveListener(this);
}
