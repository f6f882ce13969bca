using Telvoran.Game;

namespace Telvoran.Bench;

/// <summary>
/// What the window has to draw at the start of a level, from the scene draw list: draw calls, triangles,
/// and how many calls carry few triangles (each call costs about the same in a software driver).
/// </summary>
public sealed class DrawListBench : IBenchmark
{
    public string Name => "draw-list";

    public void Run()
    {
        foreach (int level in new[] { 0, 9 })
        {
            GameStatics.ResetAll();
            PrefStore.UseMemory();
            GameLog.EchoToConsole = false;
            var engine = new GameEngine();
            GameScenes.Register(engine);
            UIManager.CurrentSelectedLevel = level;
            engine.Scenes.LoadNow(GameScenes.LevelIndex);
            var host = new HeadlessHost(engine);
            host.Step(30);
            var list = SceneDrawList.Collect(engine);
            int calls = 0, small = 0;
            long triangles = 0;
            var byName = new List<(string, int)>();
            foreach (var items in new[] { list.Opaque.ToArray(), list.Transparent.ToArray() })
                foreach (var item in items)
                {
                    calls++;
                    triangles += item.Mesh.triangleCount;
                    if (item.Mesh.triangleCount < 50) small++;
                    byName.Add((item.Renderer.gameObject.name + " [" + item.Material.name + "]", item.Mesh.triangleCount));
                }
            Console.WriteLine($"level {level + 1}: {calls} draw calls, {triangles} triangles, {small} calls under 50 triangles, {list.Culled} culled");
            foreach (var (name, t) in byName.OrderByDescending(x => x.Item2)) Console.WriteLine($"    {t,6}  {name}");
            GameLog.EchoToConsole = true;
        }
    }
}
