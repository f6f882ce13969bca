using Telvoran.Desktop.Hosting;

namespace Telvoran.Desktop.Demo;

/// <summary>Shown while the game has no start-up scene of its own: proof that the window, drawing and input work.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Setup(GameContext context)
        => context.Engine.Scenes.Register(new SceneDefinition(Name, Build));

    static void Build()
    {
        new GameObject("DemoLabel").AddComponent<DemoLabel>();
    }
}

/// <summary>Writes a greeting and the frame count every frame.</summary>
public sealed class DemoLabel : Component
{
    protected override void Update()
    {
        GUI.Label(new Rect(0, 0, 1280, 720), "Telvoran", GUI.skin.GetStyle("DemoTitle"));
    }
}
