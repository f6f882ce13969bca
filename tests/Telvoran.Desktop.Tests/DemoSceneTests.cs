/*
 * Runs the demo scene without a window: sets it up, loads it, steps frames through HeadlessHost,
 * clicks the button, then checks the label, the sound and the collected draw list.
 */
using Telvoran.Desktop.Demo;
using Telvoran.Desktop.Hosting;
using Telvoran.Desktop.Settings;

namespace Telvoran.Desktop.Tests;

public class DemoSceneTests
{
    [Fact]
    public void TheButtonChangesTheTextAndPlaysABlip()
    {
        var engine = new GameEngine();
        DemoScene.Setup(new GameContext(engine, new CommandLine.LaunchOptions(), new GameSettings(), UserFolders.Resolve("/tmp/unused")));
        engine.Scenes.LoadNow(0);
        var host = new HeadlessHost(engine);
        host.Step(3);

        var ui = engine.UI;
        // Kept across the click, so both text checks read the same component.
        var label = GameObject.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal("Press me", label.text);
        Assert.True(ui.Click(DemoScene.ButtonName));
        host.Step();
        Assert.Equal("Pressed 1 time", label.text);
        // The blip's AudioSource sits on the canvas object, not on the button.
        Assert.True(GameObject.Find("Canvas")!.GetComponent<AudioSource>()!.isPlaying);

        var scene = SceneDrawList.Collect(engine);
        Assert.True(scene.Camera.Exists);
        Assert.True(scene.Light.Exists);
        Assert.True(scene.Opaque.Length >= 5, "the ground and the shapes are drawn");
    }
}
