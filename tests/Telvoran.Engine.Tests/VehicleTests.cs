/*
 * Drives simulated vehicles over box-shaped decks in a headless engine and checks speed, position
 * and attitude after a span of game time. Keys set on the engine's input become axes, Driver
 * passes those to the CarMover in each physics step, and the tests read the result from the
 * RaycastVehicle and its BikeController. Flat builds a deck with a settled vehicle on it; tests
 * that need other ground or a copied car set up their own. Further tests add a FollowCamera or a
 * VehicleAutopilot. Speeds are in metres per second, and results are mostly checked against ranges
 * because they come out of stepped physics.
 */
namespace Telvoran.Engine.Tests;

public class VehicleTests
{
    /// <summary>Feeds the input axes to the car mover each physics step, as the game's car control does.</summary>
    sealed class Driver : Component
    {
        /// <summary>
        /// Has to be set right after the component is added, before the first physics step uses it.
        /// </summary>
        public CarMover Mover = null!;
        protected internal override void FixedUpdate()
        {
            float pedal = Input.GetAxis("Vertical");
            // One signed pedal value fills the first two arguments. Down therefore brakes a car
            // that rolls forward and drives it backwards once it has stopped. The Jump axis is the
            // handbrake, and steering comes last.
            Mover.Move(pedal, pedal, Input.GetAxis("Jump"), Input.GetAxis("Horizontal"));
        }
    }

    sealed class Track
    {
        public GameEngine Engine = null!;
        public HeadlessHost Host = null!;
        public RaycastVehicle Car = null!;
        public Vector3 Position => Car.transform.position;
        /// <summary>
        /// A key stays down until it is released with down set to false, so it acts through all the
        /// host runs in between.
        /// </summary>
        public void Press(KeyCode key, bool down = true) => Engine.Input.SetKey(key, down);
    }

    /// <summary>
    /// The centre is that of the box, so a deck 1 m thick needs y = -0.5 to have its top at 0. A
    /// negative pitch raises the +Z end.
    /// </summary>
    static void Deck(Vector3 center, Vector3 size, float pitchDegrees = 0f)
    {
        var d = new GameObject("deck");
        d.transform.position = center;
        d.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathUtil.Deg2Rad);
        d.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>A car at the origin facing +Z on a deck whose top is at y = 0.</summary>
    static Track Flat(float deckLength = 1200f, float deckWidth = 200f, Action<RaycastVehicle>? tune = null, bool bike = false)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        // The deck reaches from z = -50 to deckLength - 50, which leaves 50 m behind the car for
        // reversing. A length of 150 puts the far edge at z = 100.
        Deck(new Vector3(0, -0.5f, deckLength / 2 - 50f), new Vector3(deckWidth, 1, deckLength));
        var car = bike
            ? VehicleBuilder.CreateBike("bike", new Vector3(0.4f, 0.5f, 1.8f))
            : VehicleBuilder.CreateCar("car", new Vector3(1.8f, 0.6f, 4f));
        // Tuning comes before any simulated step, so the car already settles with its final mass.
        tune?.Invoke(car);
        car.gameObject.AddComponent<Driver>().Mover = car.GetComponent<CarMover>()!;
        car.transform.position = new Vector3(0, 0.1f, 0);
        host.Run(0.5); // settle on the springs
        return new Track { Engine = engine, Host = host, Car = car };
    }

    [Fact]
    public void A_car_accelerates_brakes_and_reverses_on_the_vertical_axis()
    {
        var t = Flat();
        Assert.Equal(4, t.Car.groundedWheels);
        Assert.InRange(t.Car.transform.up.Y, 0.999f, 1f);

        t.Press(KeyCode.UpArrow);
        t.Host.Run(3);
        // Straight running is part of the check: with no steering the car may drift at most 0.2 m
        // sideways.
        Assert.InRange(t.Car.forwardSpeed, 15f, 30f);
        Assert.InRange(MathF.Abs(t.Position.X), 0f, 0.2f);
        Assert.InRange(t.Car.transform.up.Y, 0.995f, 1f);
        float fast = t.Car.forwardSpeed;
        var bike = t.Car.GetComponent<BikeController>()!;
        Assert.True(bike.currentGear > 1);
        // The kit shows km/h while the vehicle keeps metres per second, hence the 3.6.
        Assert.Equal(t.Car.speed * 3.6f, bike.bikeSpeed, 1);

        t.Press(KeyCode.UpArrow, false);
        t.Press(KeyCode.DownArrow);
        t.Host.Run(1);
        // The lower bound matters as much as the upper: after one second the car must have lost at
        // least 6 m/s but not yet be rolling backwards.
        Assert.InRange(t.Car.forwardSpeed, 0f, fast - 6f); // brakes hard
        Assert.True(bike.frontWheel!.brakeTorque >= bike.frontBrakePower); // a full press: the front skid point
        t.Host.RunUntil(() => t.Car.forwardSpeed < 0f, 300);
        // Taken when the speed first turns negative, so the 5 m below are covered in reverse and
        // none of the braking distance is counted.
        float stoppedAt = t.Position.Z;
        t.Host.Run(3);
        Assert.InRange(t.Car.forwardSpeed, -t.Car.reverseSpeed - 0.5f, -3f); // then reverses
        Assert.True(t.Position.Z < stoppedAt - 5f);
        Assert.Equal(-1, bike.currentGear);

        t.Press(KeyCode.DownArrow, false);
        // With no key held the car must come to rest by itself; a brake that overshot would leave
        // it creeping backwards.
        t.Host.Run(7);
        Assert.InRange(MathF.Abs(t.Car.forwardSpeed), 0f, 0.3f); // rolls to a stop and holds
    }

    [Theory]
    [InlineData(false, KeyCode.RightArrow, -1f)] // an object's right is its local -X
    [InlineData(false, KeyCode.LeftArrow, 1f)]
    [InlineData(true, KeyCode.RightArrow, -1f)]  // a motorbike, held upright by the kit
    public void A_vehicle_steers_to_the_side_pressed(bool bike, KeyCode key, float side)
    {
        var t = Flat(bike: bike, tune: v => v.mass = bike ? 380f : v.mass);
        Assert.InRange(t.Car.transform.up.Y, 0.995f, 1f);
        t.Press(KeyCode.UpArrow);
        t.Host.Run(2);
        t.Press(key);
        t.Host.Run(1.5);
        // The car faces +Z with +Y up, so its right is -X and a right turn ends at a negative x,
        // which is why side is -1 for the right arrow.
        Assert.True(MathF.Sign(t.Position.X) == side && MathF.Abs(t.Position.X) > 3f, "at " + t.Position);
        // The heading is checked as well as the position, so a car that merely slid sideways would
        // not pass.
        Assert.True(MathF.Sign(t.Car.transform.forward.X) == side && MathF.Abs(t.Car.transform.forward.X) > 0.3f);
        Assert.True(t.Car.wheels[0].steerAngle * -side > 0f); // positive steer angle is right
        Assert.InRange(t.Car.transform.up.Y, 0.97f, 1f);
        Assert.True(t.Car.forwardSpeed > 8f);
    }

    [Theory]
    [InlineData(25f, 6000f, 900f)]
    [InlineData(40f, 12000f, 1400f)]
    public void Each_car_approaches_its_own_top_speed_through_the_gears(float topSpeed, float motorForce, float mass)
    {
        var t = Flat(tune: car =>
        {
            car.topSpeed = topSpeed;
            car.motorForce = motorForce;
            car.mass = mass;
        });
        t.Press(KeyCode.UpArrow);
        // Even at 40 m/s, 16 s take the car at most about 640 m, well short of the deck's end at z
        // = 1150.
        t.Host.Run(16);
        // For a top speed of 25 this allows 21.25 to 25.25: close to the limit, with 1% for
        // overshoot.
        Assert.InRange(t.Car.forwardSpeed, topSpeed * 0.85f, topSpeed * 1.01f);
        var bike = t.Car.GetComponent<BikeController>()!;
        Assert.Equal(bike.gearCount, bike.currentGear);
        Assert.InRange(bike.engineRPM, bike.maxEngineRPM * 0.6f, bike.maxEngineRPM);
        Assert.Equal(mass, t.Car.body!.mass);
    }

    [Fact]
    public void Under_the_handbrake_at_speed_the_rear_slides()
    {
        var t = Flat();
        t.Press(KeyCode.UpArrow);
        t.Host.Run(3);
        var rear = t.Car.GetComponent<BikeController>()!.rearWheel!;
        Assert.False(rear.isFront);
        // Fixes the grip before the handbrake, so that the drop below 0.5 further down can be put
        // down to the slide.
        Assert.True(rear.sidewaysFriction.stiffness >= 0.5f);

        t.Press(KeyCode.Space);
        t.Press(KeyCode.RightArrow);
        float lowest = 1f;
        for (int i = 0; i < 30; i++)
        {
            t.Host.Step();
            // The lowest value over the 30 frames is kept, because grip may dip and recover before
            // the last one.
            lowest = MathF.Min(lowest, rear.sidewaysFriction.stiffness);
        }
        Assert.True(lowest < 0.5f, "rear stiffness " + lowest);
        Assert.Equal(0f, rear.rpm); // locked
        Assert.InRange(t.Car.transform.up.Y, 0.95f, 1f);
    }

    [Fact]
    public void A_short_tap_of_a_key_at_speed_is_a_small_correction()
    {
        // The longer deck leaves room for the run-up to 90 km/h, which is 25 m/s.
        var t = Flat(deckLength: 2000f);
        t.Press(KeyCode.UpArrow);
        t.Host.RunUntil(() => t.Car.forwardSpeed > 90f / 3.6f, 60 * 20);
        t.Press(KeyCode.UpArrow, false);
        // Noted just before the tap, so sideways drift from the run-up is not counted as steering.
        float x = t.Position.X;
        t.Press(KeyCode.LeftArrow);
        t.Host.Run(0.15);
        t.Press(KeyCode.LeftArrow, false);
        // Together with the 0.15 s of steering this makes 1.2 s, or some 30 m of road at 25 m/s.
        // The lower bound of 0.05 m below makes sure that the tap did something at all.
        t.Host.Run(1.05);
        // Half the width of a 14 m deck is 7 m; the tap moves the car well under a lane's width.
        Assert.InRange(MathF.Abs(t.Position.X - x), 0.05f, 1.5f);
    }

    [Fact]
    public void The_handbrake_slows_the_car_hard_enough_for_a_sharp_turn()
    {
        var t = Flat();
        t.Press(KeyCode.UpArrow);
        t.Host.RunUntil(() => t.Car.forwardSpeed > 35f / 3.6f, 60 * 10);
        // The throttle is released first, so that the engine does not work against the handbrake.
        t.Press(KeyCode.UpArrow, false);
        t.Press(KeyCode.Space);
        t.Host.Run(0.8);
        // From 35 km/h: at least 15 km/h off in 0.8 s, where it used to take one.
        Assert.True(t.Car.speed * 3.6f < 20f, "still " + t.Car.speed * 3.6f + " km/h");
    }

    [Fact]
    public void A_car_leaves_a_ramp_flies_and_lands_upright()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        // Runs from z = -10 to 100, where the kicker takes over.
        Deck(new Vector3(0, -0.5f, 45), new Vector3(12, 1, 110));
        // A 15 degree kicker from z = 100, then a gap, then the landing deck.
        float a = 15f * MathUtil.Deg2Rad;
        // The centre lies 6 m up the slope from the joint and half the thickness below the
        // surface, which puts the near edge of the kicker's top exactly at y = 0, z = 100, without
        // a step for the wheels to hit. The far edge ends about 3.1 m up at z = 111.6.
        Deck(new Vector3(0, 6 * MathF.Sin(a) - 0.5f * MathF.Cos(a), 100 + 6 * MathF.Cos(a) + 0.5f * MathF.Sin(a)), new Vector3(8, 1, 12), -15f);
        // The landing deck starts at z = 150, so the gap is about 38 m.
        Deck(new Vector3(0, -0.5f, 230), new Vector3(12, 1, 160));
        var car = VehicleBuilder.CreateCar("car", new Vector3(1.8f, 0.6f, 4f));
        car.gameObject.AddComponent<Driver>().Mover = car.GetComponent<CarMover>()!;
        car.transform.position = new Vector3(0, 0.1f, 0);
        engine.Input.SetKey(KeyCode.UpArrow, true);

        int airborne = 0;
        float highest = 0f;
        // The condition doubles as a probe: it counts frames with no wheel on the ground and keeps
        // the greatest height while the car drives. It ends the run 50 m into the landing deck,
        // which leaves the car time to settle after touching down.
        host.RunUntil(() =>
        {
            if (car.groundedWheels == 0) airborne++;
            highest = MathF.Max(highest, car.transform.position.Y);
            return car.transform.position.Z > 200f;
        }, 60 * 20);

        Assert.True(airborne > 40, "airborne frames " + airborne);
        // The kicker's lip is only about 3.1 m high, so more than 4 m cannot be reached by driving
        // up it.
        Assert.True(highest > 4f, "highest " + highest);
        Assert.Equal(4, car.groundedWheels);
        Assert.InRange(car.transform.up.Y, 0.98f, 1f);
        Assert.InRange(car.transform.position.Y, -0.3f, 0.3f);
        Assert.True(car.forwardSpeed > 20f);
        Assert.InRange(MathF.Abs(car.transform.position.X), 0f, 1f);
    }

    [Fact]
    public void A_car_driven_off_the_edge_falls_and_the_camera_stays_above_the_deck()
    {
        var t = Flat(deckLength: 150f, deckWidth: 12f);
        var cameraObject = new GameObject("camera");
        var cam = cameraObject.AddComponent<FollowCamera>();
        cam.target = t.Car.transform;
        cam.waterLevel = -40f;
        // Places the camera at once, so the three checks below hold without running a frame. The
        // target has to be set first.
        cam.SnapBehindTarget();
        // The dot product measures the offset along the car's heading; below -3 means more than 3
        // m behind it.
        Assert.True(Vector3.Dot(cameraObject.transform.position - t.Position, t.Car.transform.forward) < -3f); // behind
        Assert.True(cameraObject.transform.position.Y > t.Position.Y + 1f);                                    // above
        Assert.True(Vector3.Dot(cameraObject.transform.forward, t.Car.transform.forward) > 0.8f);              // looking ahead

        t.Press(KeyCode.UpArrow);
        float lowestCamera = float.MaxValue;
        t.Host.RunUntil(() =>
        {
            lowestCamera = MathF.Min(lowestCamera, cameraObject.transform.position.Y);
            // Runs on until the car is far below the deck, since the camera would show a wrong
            // descent only during the long fall.
            return t.Position.Y < -60f;
        }, 60 * 20);
        // The deck ends at z = 100, so this shows that the car went over the far end and not off a
        // side.
        Assert.True(t.Position.Z > 100f);
        Assert.True(lowestCamera > 1f, "camera down to " + lowestCamera); // never below the deck it left (top at 0)
        Assert.True(cameraObject.transform.forward.Y < -0.3f);            // but still watches the fall

        GameObject.Destroy(t.Car.gameObject);
        t.Host.Run(0.5); // a destroyed target leaves the camera where it is
        Assert.True(cameraObject.transform.position.Y > -36f);
    }

    [Theory]
    [InlineData(1f / 30f, 0.04f)]
    [InlineData(1f / 60f, 0.02f)]
    public void A_car_jumping_down_onto_a_lower_deck_is_followed_down_without_a_lurch(float frameTime, float step)
    {
        // In both rows a physics step is 1.2 times as long as a frame, so the two do not line up,
        // and uneven car movement between frames could shake the camera.
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, frameTime);
        engine.Clock.FixedDeltaTime = step;
        Deck(new Vector3(0, 3.5f, 0), new Vector3(20, 1, 60));   // top at 4, ends at z = 30
        Deck(new Vector3(0, -0.5f, 80), new Vector3(20, 1, 80)); // top at 0, from z = 40
        var car = VehicleBuilder.CreateCar("car", new Vector3(1.8f, 0.6f, 4f));
        car.transform.position = new Vector3(0, 4.1f, -20f);
        host.Run(0.5);
        // The speed is set directly and no Driver is attached: the car coasts off the upper deck
        // at 20 m/s and crosses the 10 m gap in about half a second.
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 20f);
        var cam = new GameObject("camera").AddComponent<FollowCamera>();
        cam.target = car.transform;
        cam.SnapBehindTarget();
        var heights = new List<float>();
        host.RunUntil(() =>
        {
            // Records the camera's height as the run goes on, so that neighbouring entries can be
            // compared as frames.
            heights.Add(cam.transform.position.Y);
            return car.transform.position.Z > 80f;
        }, 600);
        Assert.True(car.transform.position.Y < 1f, "the car did not come down onto the lower deck");
        // The upper deck's top is at 4, so the camera must end below the level that the car jumped
        // from.
        Assert.True(heights[^1] < 4f, $"the camera stayed up at {heights[^1]:0.0} m");

        // Held at the height of the deck it left while the car flies, then let go at once when it lands, the
        // camera stood still and then dropped a third of a metre in a frame.
        var moves = heights.Zip(heights.Skip(1), (a, b) => b - a).ToArray();
        // Measures how much the drop grows between neighbouring frames: moves of -0.02 and then
        // -0.12 give 0.10 and fail, while a steady fast descent gives 0 and passes.
        float lurch = moves.Zip(moves.Skip(1), (a, b) => a - b).Max();
        Assert.True(lurch < 0.08f, $"the camera's drop grew by {lurch:0.00} m from one frame to the next");
    }

    [Fact]
    public void A_car_backing_up_to_a_wall_keeps_the_camera_out_of_it_and_in_sight_of_the_car()
    {
        // The course's start block: a low wall across the deck's end, the sea beyond it.
        var t = Flat(deckLength: 150f, deckWidth: 14f);
        var wall = new GameObject("start block");
        // The wall fills y 0 to 1.5 and z -5.3 to -4.7. InWall widens it by the 0.3 m clip
        // distance on the sides, at the top, in front and behind, which gives its 7.3, 1.8 and
        // 0.6.
        wall.transform.position = new Vector3(0, 0.75f, -5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(14f, 1.5f, 0.6f);
        var cameraObject = new GameObject("camera");
        var cam = cameraObject.AddComponent<FollowCamera>();
        cam.target = t.Car.transform;
        cam.SnapBehindTarget();

        t.Press(KeyCode.DownArrow);
        // Within the near clip plane (0.3 m) of the wall counts as inside: the wall is cut open on screen.
        static bool InWall(Vector3 p) => MathF.Abs(p.X) < 7.3f && p.Y < 1.8f && MathF.Abs(p.Z + 5f) < 0.6f;
        int hidden = 0;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            t.Host.Step();
            var eye = cameraObject.transform.position;
            // Tested in each frame, since passing through the wall for a single frame would
            // already show on screen.
            Assert.False(InWall(eye), $"camera inside the wall at {eye}, frame {frame}");
            // Aims half a metre above the car's origin, at its body and not at the ground between
            // the wheels.
            var body = t.Car.transform.position + Vector3.UnitY * 0.5f;
            // The ray is only as long as the distance to the car, so a wall behind the car does
            // not count as hiding it.
            if (Physics.Raycast(eye, body - eye, out var hit, Vector3.Distance(eye, body), Physics.AllLayers, t.Car.body) && hit.collider.gameObject == wall) hidden++;
        }
        // Without this the test could pass with a car that never backed up far enough to press the
        // camera against the wall.
        Assert.True(t.Position.Z < -1.5f, $"the car stopped at {t.Position.Z:0.0}, short of the wall");
        Assert.True(hidden == 0, $"the wall hid the car for {hidden} frames");
    }

    /// <summary>Bobs its object up and down a little each frame, as the course's moving obstacles are moved.</summary>
    sealed class Bob : Component
    {
        float _t;
        protected internal override void Update()
        {
            _t += Time.deltaTime;
            // The position is written straight to the transform. The plate is 0.5 m thick, so its
            // underside moves between 1.4 and 1.6 m above the deck, and its length covers z 28 to
            // 32.
            transform.position = new Vector3(0f, 1.75f + 0.1f * MathF.Sin(_t * 6f), 30f);
        }
    }

    [Fact]
    public void A_moving_obstacle_over_the_car_does_not_draw_the_camera_onto_the_car()
    {
        // A plate that code moves, just over the car's roof, as a risen spring platform the car drives under.
        var t = Flat(deckLength: 150f, deckWidth: 14f);
        var plate = new GameObject("plate");
        plate.AddComponent<BoxCollider>().size = new Vector3(14f, 0.5f, 4f);
        plate.AddComponent<Bob>();
        var cameraObject = new GameObject("camera");
        var cam = cameraObject.AddComponent<FollowCamera>();
        cam.target = t.Car.transform;
        cam.SnapBehindTarget();
        var chassis = t.Car.chassis!;

        t.Press(KeyCode.UpArrow);
        // Starts at the largest float so that the first frame always replaces it.
        float nearest = float.MaxValue;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            t.Host.Step();
            // Distance from the camera to the car's body box: close to it, the car's body fills the screen.
            var local = t.Car.transform.InverseTransformPoint(cameraObject.transform.position) - chassis.center;
            // Distance from a point to a box: on each axis only the part beyond half the size
            // counts, and a negative part becomes 0. A camera 1 m above the roof gives 1, and one
            // inside the body gives 0. Working in the car's own space keeps this right when the
            // car tilts.
            nearest = MathF.Min(nearest, Vector3.Max(Vector3.Abs(local) - chassis.size / 2, Vector3.Zero).Length());
        }
        // The plate is at z = 30, so reaching 60 proves that the car really drove under it.
        Assert.True(t.Position.Z > 60f, $"the car got only to {t.Position.Z:0.0}");
        Assert.True(nearest > 3f, $"the camera came within {nearest:0.00} m of the car's body");
    }

    [Fact]
    public void A_copy_of_a_hidden_car_template_drives_on_its_own_wheels()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        Deck(new Vector3(0, -0.5f, 100), new Vector3(100, 1, 400));
        var template = VehicleBuilder.CreateCar("car", new Vector3(1.8f, 0.6f, 4f));
        template.gameObject.SetActive(false);
        var seat = new GameObject("seat", template.transform);
        var kit = template.GetComponent<BikeController>()!;
        // The template's settings point at an object in its own hierarchy. The copy must point at
        // its own seat instead, while the template keeps this one.
        kit.settings.rider = seat.transform;
        kit.settings.cameraView = VehicleCameraView.FarChase;

        var copy = GameObject.Instantiate(template.gameObject);
        copy.SetActive(true);
        copy.transform.position = new Vector3(10, 0.2f, 0);
        var car = copy.GetComponent<RaycastVehicle>()!;
        // Only the copy gets a Driver.
        car.gameObject.AddComponent<Driver>().Mover = copy.GetComponent<CarMover>()!;
        var copyKit = copy.GetComponent<BikeController>()!;
        Assert.Same(copy.transform.Find("seat"), copyKit.settings.rider);
        Assert.Equal(VehicleCameraView.FarChase, copyKit.settings.cameraView);
        Assert.Same(seat.transform, kit.settings.rider);
        // If the copy's wheel list still held the template's wheels, the car would be carried by
        // wheels that belong to a hidden object.
        foreach (var w in car.wheels) Assert.Same(copy.transform, w.transform.parent);

        engine.Input.SetKey(KeyCode.UpArrow, true);
        host.Run(2);
        Assert.True(car.forwardSpeed > 8f && car.transform.position.Z > 8f);
        Assert.All(template.wheels, w => Assert.Equal(0f, w.rpm));
        Assert.True(car.wheels[2].rpm > 100f);
        // The hidden template must not leave a second body in the physics world, where the copy
        // could collide with it.
        Assert.Equal(1, engine.Physics.RigidbodyCount);
    }

    [Fact]
    public void The_autopilot_follows_an_S_shaped_path_through_the_input_axes()
    {
        var t = Flat(deckLength: 600f, deckWidth: 120f);
        var path = new List<AutopilotWaypoint>();
        for (int i = 0; i <= 60; i++)
        {
            float z = i * 6f;
            // The first 30 m are straight, and the sine starts at 0 there, so the path has no
            // jump. It reaches x = 18 at z = 105 and x = -18 at z = 255.
            float x = z < 30f ? 0f : 18f * MathF.Sin((z - 30f) / 300f * 2f * MathF.PI); // right, then left
            path.Add(new AutopilotWaypoint(new Vector3(x, 0, z), i > 52 ? 10f : 18f));
        }
        var pilot = new GameObject("autopilot").AddComponent<VehicleAutopilot>();
        // No key is pressed in this test: the pilot works the input axes, and the Driver that Flat
        // attached passes them on as if a player steered.
        pilot.vehicle = t.Car.transform;
        pilot.SetPath(path.ToArray());

        float worst = 0f;
        bool wentRight = false, wentLeft = false;
        t.Host.RunUntil(() =>
        {
            var p = t.Position;
            // Keeps the largest deviation over the whole run, since a check at the end would miss
            // a corner that was cut.
            worst = MathF.Max(worst, DistanceToPath(path, p));
            wentRight |= p.X < -12f;
            wentLeft |= p.X > 12f;
            return pilot.finished;
        }, 60 * 60);

        Assert.True(worst < 2.5f, "strayed " + worst + " m from the path");
        // The path swings 18 m to either side, so passing 12 m on both shows that the car took
        // both bends.
        Assert.True(wentRight && wentLeft);
        Assert.InRange(t.Car.transform.up.Y, 0.98f, 1.0001f);
        t.Host.Run(3);
        Assert.InRange(t.Car.forwardSpeed, -0.3f, 0.5f); // stops at the end rather than reversing
    }

    /// <summary>
    /// Returns the shortest distance from p to the line through the waypoints, measured on the
    /// ground: height is left out, so the car's ride height does not count as straying. A path with
    /// fewer than two points gives float.MaxValue.
    /// </summary>
    static float DistanceToPath(List<AutopilotWaypoint> path, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i].position;
            var ab = path[i + 1].position - a;
            // Finds how far along the segment the nearest point lies. For a segment from z = 0 to
            // 6 and a car at x = 1, z = 3, u is 18 / 36 = 0.5 and the distance is 1. Clamping
            // keeps the point between the two ends. Neighbouring waypoints must differ, or this
            // divides by zero; here they are at least 6 m apart.
            float u = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var q = a + ab * u;
            best = MathF.Min(best, MathF.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z)));
        }
        return best;
    }
}
