/*
 * Builds one headless scene in code, then times three jobs on it in turn: stepping the engine,
 * filling the draw list, and merging the static boxes. Small components keep the scene busy: one
 * turns the camera, moving boxes and speakers, one counts visibility events, one fires one-shot
 * sounds. Warm-up alternates steps and fills, but the measured runs are separate, so each figure
 * covers one job alone. The merge comes last and is timed once.
 */
using System.Diagnostics;

namespace Telvoran.Bench;

/// <summary>
/// The look-and-sound side of a level frame, headless: 400 boxes and 40 moving ones in view of a turning
/// camera (so objects keep entering and leaving the view), watchers for the visibility events, 40 positional
/// sources playing with one-shots; each frame the engine steps and the scene draw list is filled again.
/// Prints median, p99 and bytes allocated per steady-state frame (target 0 B) after warm-up, and the cost of
/// merging the 400 boxes into one mesh as a level does when it loads.
/// </summary>
public sealed class SceneLookBench : IBenchmark
{
    const int StaticBoxes = 400, MovingBoxes = 40, Sources = 40;
    const int Frames = 3000;

    public string Name => "scenelook";

    sealed class Spinner : Component
    {
        /// <summary>
        /// Scaled by deltaTime in Update, so the turn per second doesn't depend on the frame
        /// length.
        /// </summary>
        public float Speed;
        protected override void Update() => transform.Rotate(new Vector3(0, Speed * Time.deltaTime, 0));
    }

    sealed class Watcher : Component
    {
        /// <summary>
        /// Rises by one on entering view and falls by one on leaving, so with paired events it
        /// stays at 0 or 1.
        /// </summary>
        public int Seen;
        protected override void OnBecameVisible() => Seen++;
        protected override void OnBecameInvisible() => Seen--;
    }

    sealed class Honker : Component
    {
        /// <summary>
        /// Source and Clip must both be set before the first step, since Update uses Source without
        /// a null check.
        /// </summary>
        public AudioSource? Source;
        public AudioClip? Clip;
        protected override void Update()
        {
            // Every speaker tests the same frame counter, so all 40 one-shots start in the same
            // frame, once in 30.
            if (Time.frameCount % 30 == 0) Source!.PlayOneShot(Clip);
        }
    }

    public void Run()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var material = new Material("deck", Color.gray) { mainTexture = TextureFactory.Checker(64, 8, Color.white, Color.gray) };
        var glass = new Material("glass", new Color(1, 1, 1, 0.4f)) { transparent = true };
        var box = Mesh.Box(Vector3.One);

        var camera = new GameObject("camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();
        camera.AddComponent<Spinner>().Speed = 40f;
        new GameObject("sun").AddComponent<Light>().shadows = LightShadows.Soft;
        RenderSettings.fog = true;

        // The fixed seed repeats the same layout on each run, which keeps figures comparable.
        var random = new Random(1);
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < StaticBoxes; i++)
        {
            var o = new GameObject("static " + i);
            o.transform.position = new Vector3(random.Next(-150, 150), random.Next(-5, 5), random.Next(-150, 150));
            // Every tenth box is glass, so 40 of the 400 go through the transparent path.
            MeshRenderer.AddTo(o, box, i % 10 == 0 ? glass : material);
            if (i % 4 == 0) o.AddComponent<Watcher>();
            // Taken after the position is set, because the merge needs each box's final placement.
            parts.Add((box, o.transform.localToWorldMatrix));
        }
        for (int i = 0; i < MovingBoxes; i++)
        {
            var o = new GameObject("moving " + i);
            o.transform.position = new Vector3(random.Next(-50, 50), 1, random.Next(-50, 50));
            MeshRenderer.AddTo(o, box, material);
            o.AddComponent<Spinner>().Speed = 90f;
            o.AddComponent<Watcher>();
        }
        var loop = new AudioClip("loop", new float[22050], 1, 22050);
        var blip = new AudioClip("blip", new float[2205], 1, 22050);
        for (int i = 0; i < Sources; i++)
        {
            var o = new GameObject("speaker " + i);
            o.transform.position = new Vector3(random.Next(-50, 50), 0, random.Next(-50, 50));
            var s = o.AddComponent<AudioSource>();
            s.clip = loop;
            s.loop = true;
            s.spatialBlend = 1f;
            // Five pitches from 0.5 to 1.5: speaker 7 gives 7 % 5 = 2, so 0.5 + 2 * 0.25 = 1.
            s.pitch = 0.5f + i % 5 * 0.25f;
            s.Play();
            o.AddComponent<Spinner>().Speed = 30f;
            var h = o.AddComponent<Honker>();
            h.Source = s;
            h.Clip = blip;
        }

        var list = new SceneDrawList();
        int drawn = 0;
        FrameTiming.WarmUp(() => { host.Step(); list.Fill(engine); });
        var step = FrameTiming.Measure(Frames, () => host.Step());
        // No step runs between these fills, so the camera stays where the last step left it.
        var fill = FrameTiming.Measure(Frames, () => { list.Fill(engine); drawn += list.Opaque.Length + list.Transparent.Length; });

        Console.WriteLine($"{StaticBoxes + MovingBoxes} renderers, {Sources} playing positional sources, camera turning");
        Console.WriteLine($"engine frame (visibility pass and audio sync included): {step}");
        Console.WriteLine($"scene draw list fill: {fill}, {drawn / Frames} items drawn on average");

        var watch = Stopwatch.StartNew();
        var merged = Mesh.Combine(parts);
        Console.WriteLine($"merging {StaticBoxes} boxes: {watch.Elapsed.TotalMilliseconds:F2} ms, {merged.vertexCount} vertices, {merged.triangleCount} triangles");
    }
}
