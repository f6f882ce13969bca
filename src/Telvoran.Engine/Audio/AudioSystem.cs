namespace Telvoran.Engine;

/// <summary>Audio state of the run: sources, clips and the global pause.</summary>
public sealed class AudioSystem : EngineSystem
{
}
