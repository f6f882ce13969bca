namespace Telvoran.Platform.Tests;

/// <summary>What the score screen's tests run on: a headless engine whose frames drain the request layer's
/// completions, a scene built by the test, a temporary folder and the log.</summary>
sealed class ScoreScreenRig : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("telvoran-scores-").FullName;
    public readonly LogCapture Log = new();
    public readonly GameEngine Engine;
    public readonly HeadlessHost Host;
    public readonly MainThreadQueue Queue;
    public readonly RequestLayer Layer;

    public ScoreScreenRig(Action buildScene)
    {
        GameStatics.ResetAll();
        Engine = new GameEngine();
        Host = new HeadlessHost(Engine);
        Queue = Engine.AddSystem(new MainThreadQueue());
        Layer = new RequestLayer(Dir, Queue, new DownloadLimits());
        Engine.Scenes.Register(new SceneDefinition("Scores", buildScene));
    }

    public void Open()
    {
        Engine.Scenes.LoadNow(0);
        Host.Step();
    }

    /// <summary>Steps frames until <paramref name="done"/>, failing after 10 s of waiting for the database.</summary>
    public void StepUntil(Func<bool> done)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "not done within 10 s; log:\n" + string.Join("\n", Log.Lines));
            Host.Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        Layer.Dispose();
        Log.Dispose();
        Directory.Delete(Dir, true);
    }
}
