using Telvoran.Game;

namespace Telvoran.Bench;

/// <summary>
/// What the window has to draw at the start of a level, from the scene draw list: draw calls, triangles,
/// vertices (a software driver shades each one on the thread that draws) and how many calls carry few
/// triangles (each call costs about the same in a software driver).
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
            long triangles = 0, vertices = 0;
            var byName = new List<(string, int)>();
            foreach (var items in new[] { list.Opaque.ToArray(), list.Transparent.ToArray() })
                foreach (var item in items)
                {
                    calls++;
                    triangles += item.Mesh.triangleCount;
                    vertices += item.Mesh.vertexCount;
                    if (item.Mesh.triangleCount < 50) small++;
                    byName.Add((item.Renderer.gameObject.name + " [" + item.Material.name + "]", item.Mesh.triangleCount));
                }
            Console.WriteLine($"level {level + 1}: {calls} draw calls, {triangles} triangles, {vertices} vertices, {small} calls under 50 triangles, {list.Culled} culled");
            // What the scene's meshes and textures weigh on the GPU (in a software driver: in the process).
            var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
            var textures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
            foreach (var r in engine.Visibility.ShownRenderers)
                if (r is MeshRenderer { mesh: { } m, material: { } mat })
                {
                    meshes.Add(m);
                    if (mat.mainTexture is { } t) textures.Add(t);
                }
            long meshBytes = meshes.Sum(m => (long)m.vertexCount * 32 + (long)m.triangles.Length * 2);
            long textureBytes = textures.Sum(t => (long)t.Width * t.Height * 4);
            Console.WriteLine($"  shown meshes {meshes.Count}: {meshBytes / 1024.0:F0} KiB; their textures {textures.Count}: {textureBytes / 1024.0:F0} KiB");
            foreach (var (name, t) in byName.OrderByDescending(x => x.Item2)) Console.WriteLine($"    {t,6}  {name}");
            GameLog.EchoToConsole = true;
        }
    }
}
