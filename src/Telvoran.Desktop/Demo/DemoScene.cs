/*
 * Builds a small demonstration scene and runs its two live parts. Setup registers Build with the
 * engine's scenes under Name; Build sets the fog, places camera, light and shapes, then calls
 * BuildUi. BuildUi creates the widgets and hands label, ring and sound source to a DemoUi on the
 * canvas. From then on DemoSpinner turns the box, while DemoUi fills the ring and answers both the
 * button and the keys through OnDemoButton.
 */
using Telvoran.Desktop.Hosting;

namespace Telvoran.Desktop.Demo;

/// <summary>
/// Shown while the game has no start-up scene of its own: a lit, fogged 3D ground with a few shapes, a title,
/// a timer ring and a button whose click changes the text and plays a blip, so the window, drawing, input
/// and sound can be seen working.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string ButtonName = "OnDemoButton";
    public const string Title = "Telvoran";

    public static void Setup(GameContext context)
        => context.Engine.Scenes.Register(new SceneDefinition(Name, Build));

    static void Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 90f;
        // Fog takes the sky's horizon colour, so distant ground fades into the sky instead of
        // showing an edge.
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;

        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 4.5f, -11f);
        // The aim drops 3.5 over a distance of 15, so the view tilts down about 13 degrees.
        camera.transform.LookAt(new Vector3(0f, 1f, 4f));
        camera.AddComponent<Camera>().fieldOfView = 55f;
        camera.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        var ground = new GameObject("Ground");
        var checker = TextureFactory.Checker(64, 2, new Color(0.33f, 0.55f, 0.30f), new Color(0.28f, 0.48f, 0.26f));
        MeshRenderer.AddTo(ground, Mesh.Plane(200f, 200f, 50f), new Material("ground") { mainTexture = checker });

        // Heights set the shapes on the ground at 0: half of 1.5 for the box, half of 2 for the
        // cylinder, 0.9 for the sphere.
        Shape("Box", Mesh.Box(new Vector3(1.5f, 1.5f, 1.5f)), new Color(0.85f, 0.25f, 0.20f), new Vector3(-3.5f, 0.75f, 2f)).AddComponent<DemoSpinner>();
        Shape("Ramp", Mesh.Ramp(3f, 6f, 1.8f), new Color(0.55f, 0.58f, 0.66f), new Vector3(0f, 0f, 5f));
        Shape("Cylinder", Mesh.Cylinder(0.7f, 2f), new Color(0.95f, 0.78f, 0.20f), new Vector3(3.5f, 1f, 2.5f));
        Shape("Sphere", Mesh.Sphere(0.9f), new Color(0.25f, 0.55f, 0.90f), new Vector3(1.6f, 0.9f, -1.5f));

        BuildUi();
    }

    static GameObject Shape(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        MeshRenderer.AddTo(go, mesh, new Material(name, color));
        return go;
    }

    static void BuildUi()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = Widget("TitlePanel", canvas, new Vector2(0f, 1f), 420f, 110f, 24f, -24f);
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = new Color(0.06f, 0.07f, 0.10f, 0.85f);
        panelImage.cornerRadius = 14f;
        var title = Widget("Title", panel, new Vector2(0f, 1f), 380f, 60f, 20f, -12f).AddComponent<Text>();
        title.text = Title;
        title.fontSize = 48;
        title.bold = true;
        var subtitle = Widget("Subtitle", panel, new Vector2(0f, 1f), 380f, 30f, 22f, -70f).AddComponent<Text>();
        subtitle.text = "Press the button or a key";
        subtitle.fontSize = 22;
        subtitle.color = new Color(0.80f, 0.85f, 0.95f);

        var ring = Widget("TimerRing", canvas, new Vector2(1f, 1f), 90f, 90f, -30f, -30f).AddComponent<Image>();
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = (int)Origin360.Top;
        ring.radialInnerRadius = 0.6f;
        ring.color = new Color(1f, 0.55f, 0.10f);
        // Keeps the ring from taking pointer hits, since it is only for show.
        ring.raycastTarget = false;

        var buttonObject = Widget(ButtonName, canvas, new Vector2(0.5f, 0f), 300f, 72f, 0f, 40f);
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.color = new Color(0.15f, 0.45f, 0.85f);
        buttonImage.cornerRadius = 18f;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;
        var label = Widget("Label", buttonObject, new Vector2(0.5f, 0.5f), 300f, 72f).AddComponent<Text>();
        label.text = "Press me";
        label.fontSize = 30;
        label.alignment = TextAnchor.MiddleCenter;
        label.effect = TextEffect.Shadow;

        // The fields are handed over here because DemoUi does not look for its widgets; it skips
        // whichever is null.
        var demo = canvas.AddComponent<DemoUi>();
        demo.Label = label;
        demo.Ring = ring;
        demo.Sound = canvas.AddComponent<AudioSource>();
        button.onClick.AddListener(demo.OnDemoButton);
    }

    static GameObject Widget(string name, GameObject parent, Vector2 anchor, float w, float h, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<UIRect>().Anchored(anchor, w, h, x, y);
        return go;
    }
}

/// <summary>Turns a shape slowly so the lighting can be seen to follow it.</summary>
public sealed class DemoSpinner : Component
{
    /// <summary>
    /// The angle comes from the clock rather than being added up per frame, so the speed does not
    /// depend on the frame rate: 40 degrees a second, a full turn in 9 seconds.
    /// </summary>
    protected override void Update()
        => transform.eulerAngles = new Vector3(0f, Time.time * 40f, 0f);
}

/// <summary>The demo's button and timer ring.</summary>
public sealed class DemoUi : Component
{
    public Text? Label;
    public Image? Ring;
    public AudioSource? Sound;
    int _clicks;
    AudioClip? _blip;

    protected override void Update()
    {
        // Runs from 0 up to just under 1 and starts again every 3 seconds; at 7.5 seconds it is
        // 1.5 / 3 = 0.5.
        if (Ring != null) Ring.fillAmount = Time.time % 3f / 3f;
        // Both keys going down in one frame still count as one press.
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)) OnDemoButton();
    }

    public void OnDemoButton()
    {
        _clicks++;
        if (Label != null) Label.text = "Pressed " + _clicks + (_clicks == 1 ? " time" : " times");
        GameLog.Info("demo button pressed (" + _clicks + ")");
        // Made on the first press and kept, so later presses reuse the same clip.
        _blip ??= Blip();
        Sound?.PlayOneShot(_blip);
    }

    /// <summary>A short falling sine, made here so the demo needs no sound files.</summary>
    static AudioClip Blip()
    {
        const int rate = 22050;
        // An eighth of a second: 22050 / 8 gives 2756 samples.
        var samples = new float[rate / 8];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // The pitch heard is the slope of the phase, 880 - 3200t, so it falls from 880 Hz to
            // about 480 Hz at 0.125 s. The decay leaves about 2 percent of the level by then, so
            // the clip ends without a click.
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * (880f - 1600f * t) * t) * MathF.Exp(-t * 30f);
        }
        return new AudioClip("blip", samples, 1, rate);
    }
}
