namespace Telvoran.Engine.Tests;

/// <summary>A body whose physics step does not divide the frame, as each graphics preset has it.</summary>
public class InterpolationTests
{
    /// <summary>Each graphics preset's frame time and physics step.</summary>
    public static TheoryData<float, float> Presets => new() { { 1f / 30f, 0.04f }, { 1f / 50f, 0.03f }, { 1f / 60f, 0.02f } };

    /// <summary>Notes where the body is shown (LateUpdate, as the follow camera sees it) and where frame code sees it.</summary>
    sealed class Watcher : Component
    {
        public Rigidbody? Body;
        public readonly List<float> Shown = new();
        public float MostOffInUpdate;
        protected internal override void Update()
        {
            if (Body?.InWorld == true) MostOffInUpdate = MathF.Max(MostOffInUpdate, Vector3.Distance(transform.position, Body.position));
        }
        protected internal override void LateUpdate() => Shown.Add(transform.position.X);
    }

    static (HeadlessHost Host, Rigidbody Body, Watcher Watch) Slide(float frameTime, float step)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, frameTime);
        engine.Clock.FixedDeltaTime = step;
        var go = new GameObject("slider");
        go.AddComponent<BoxCollider>().size = Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 0f;
        rb.keepAwake = true;
        rb.interpolate = true;
        var watch = go.AddComponent<Watcher>();
        watch.Body = rb;
        host.Step();
        rb.velocity = new Vector3(10f, 0f, 0f);
        host.Step(3);
        watch.Shown.Clear();
        return (host, rb, watch);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_body_moving_steadily_is_shown_moving_the_same_distance_every_frame(float frameTime, float step)
    {
        var (host, _, watch) = Slide(frameTime, step);
        host.Step(60);
        var moves = watch.Shown.Zip(watch.Shown.Skip(1), (a, b) => b - a).ToArray();
        float expected = 10f * frameTime;
        // Shown where the last step left it, a frame without a step would not move at all.
        Assert.All(moves, m => Assert.InRange(m, expected * 0.9f, expected * 1.1f));
        // Frame code still works on the pose the physics has.
        Assert.True(watch.MostOffInUpdate < 1e-4f, $"Update saw the body {watch.MostOffInUpdate:0.0000} m off its physics pose");
    }

    [Fact]
    public void A_body_placed_by_code_is_shown_and_goes_on_from_where_it_was_put()
    {
        var (host, rb, watch) = Slide(1f / 30f, 0.04f);
        rb.transform.position = new Vector3(100f, 0f, 0f);
        host.Step();
        // Shown from there on, not pulled back to the pose it had before.
        Assert.InRange(watch.Shown[^1], 100f, 100.4f);
        host.Step(30);
        // One second on at 10 m/s from the place it was put, give or take a step.
        Assert.InRange(watch.Shown[^1], 109.5f, 110.5f);
        Assert.InRange(rb.position.X, 109.5f, 110.9f);
    }

    /// <summary>A car <paramref name="height"/> over a deck whose top is at y = 0, at a preset's frame time and step.</summary>
    static (HeadlessHost Host, RaycastVehicle Car) CarOverDeck(float frameTime, float step, float height)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, frameTime);
        engine.Clock.FixedDeltaTime = step;
        var deck = new GameObject("deck");
        deck.transform.position = new Vector3(0f, -0.5f, 0f);
        deck.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 50f);
        var car = VehicleBuilder.CreateCar("car", new Vector3(1.8f, 0.6f, 4f));
        car.transform.position = new Vector3(0f, height, 0f);
        return (host, car);
    }

    /// <summary>Notes, after the vehicle has placed its wheels, how far in a wheel is drawn and where its bottom is.</summary>
    sealed class WheelWatcher : Component
    {
        public WheelState Wheel = null!;
        public readonly List<(float Travel, float Bottom)> Shown = new();
        protected internal override void LateUpdate() =>
            Shown.Add((Wheel.transform.localPosition.Y - Wheel.center.Y, Wheel.transform.position.Y - Wheel.radius));
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_landing_car_is_drawn_with_its_wheels_on_the_road_on_every_frame(float frameTime, float step)
    {
        var (host, car) = CarOverDeck(frameTime, step, 0.6f);
        var watch = car.gameObject.AddComponent<WheelWatcher>();
        watch.Wheel = car.wheels[0];
        host.Step((int)(1.5f / frameTime));

        // Drawn at the travel of its last step while the chassis is drawn between steps, the wheel sinks into
        // the deck (top at y = 0) or floats over it on the frames between, as the springs take the landing.
        var pushedIn = watch.Shown.Where(s => s.Travel > 1e-3f && s.Travel < car.wheels[0].suspensionDistance - 1e-3f).ToArray();
        Assert.True(pushedIn.Length > 10, $"the wheel was pushed in on only {pushedIn.Length} frames");
        float worst = pushedIn.Max(s => MathF.Abs(s.Bottom));
        Assert.True(worst < 0.005f, $"a wheel was drawn {worst:0.000} m off the deck");
    }

    /// <summary>Turns the front wheels a little further each physics step, as a held steering key does.</summary>
    sealed class Steerer : Component
    {
        public RaycastVehicle Car = null!;
        public float DegreesPerSecond;
        public readonly List<float> Drawn = new();
        protected internal override void FixedUpdate()
        {
            foreach (var w in Car.wheels)
                if (w.isFront) w.steerAngle += DegreesPerSecond * Time.fixedDeltaTime;
        }
        protected internal override void LateUpdate()
        {
            var q = Car.wheels[0].transform.localRotation;
            Drawn.Add(-2f * MathF.Atan2(q.Y, q.W) * MathUtil.Rad2Deg);
        }
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_steering_car_is_drawn_with_its_front_wheels_turning_on_every_frame(float frameTime, float step)
    {
        var (host, car) = CarOverDeck(frameTime, step, 0.1f);
        host.Step(30);
        var steer = car.gameObject.AddComponent<Steerer>();
        steer.Car = car;
        steer.DegreesPerSecond = 30f;
        host.Step(30);

        var turns = steer.Drawn.Zip(steer.Drawn.Skip(1), (a, b) => b - a).Skip(3).ToArray();
        float expected = 30f * frameTime;
        // Drawn at each step's angle, a frame without a step would not turn the wheel at all.
        Assert.All(turns, d => Assert.InRange(d, expected * 0.9f, expected * 1.1f));
    }
}
