/*
 * Checks the physics world by running whole simulated scenes and reading back transforms,
 * velocities, sleep state, ray hits and trigger events. Each test creates a GameEngine and a
 * HeadlessHost first, because the Box, Body and Ground helpers and the static Physics calls take
 * no engine argument. It then places its boxes, drives time with Step, Run or RunUntil, and
 * asserts on the result. TriggerLog turns trigger callbacks into strings that can be compared, and
 * Slider moves an object from Update with no Rigidbody involved.
 */
namespace Telvoran.Engine.Tests;

public class PhysicsTests
{
    sealed class TriggerLog : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Records the other party as object name and collider tag, such as "enter
        /// shell/totalbody", so two colliders of one vehicle can be told apart.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.gameObject.name + "/" + other.tag);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.gameObject.name + "/" + other.tag);
    }

    /// <summary>Moves its object by code each frame, as the course's swinging and sliding obstacles do.</summary>
    sealed class Slider : Component
    {
        public Vector3 Velocity;
        /// <summary>
        /// Writes the transform directly, so the physics world has to notice the move for itself;
        /// no velocity or MovePosition call announces it.
        /// </summary>
        protected internal override void Update() => transform.position += Velocity * Time.deltaTime;
    }

    /// <summary>
    /// With a parent, position is an offset from that parent; without one it is a world position.
    /// The box is centred on its object, so its faces lie half of size away.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        if (parent == null) go.transform.position = position;
        else go.transform.localPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    static Rigidbody Body(string name, Vector3 position, Vector3 size, float mass = 1f, bool gravity = true)
    {
        // The box and the body sit on one object, so GetComponent<Collider>() on the returned body
        // finds this box.
        var rb = Box(name, position, size).gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>
    /// The top face lies at y = -0.5 + 0.5 = 0, so a unit box at rest on it has its centre at y =
    /// 0.5. Other heights in these tests are worked out from that.
    /// </summary>
    static BoxCollider Ground() => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    [Fact]
    public void A_box_falls_and_rests_on_a_static_box_and_only_vehicles_stay_awake()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        Ground();
        var box = Body("box", new Vector3(0, 3, 0), Vector3.One);
        var car = Body("car", new Vector3(5, 3, 0), Vector3.One);
        // The car falls beside the box under the same conditions, so this flag is what makes the
        // difference in the sleep checks below.
        car.keepAwake = true;

        host.Run(0.5);
        Assert.InRange(box.transform.position.Y, 0.6f, 2.5f); // falling, and the transform follows the body

        host.Run(4);
        // The resting height is 0.5; the range allows 0.05 of sinking in and 0.02 of gap.
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);
        Assert.InRange(box.velocity.Length(), 0f, 0.05f);
        Assert.True(MathF.Abs(box.transform.position.X) < 0.01f);
        Assert.True(box.IsSleeping());
        Assert.False(car.IsSleeping());
        Assert.InRange(car.transform.position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Triggers_enter_once_and_exit_with_the_other_collider_on_every_party()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        // The zone reaches from z = 8 to z = 12.
        var zone = Box("zone", new Vector3(0, 0, 10), new Vector3(6, 4, 4), trigger: true);
        zone.tag = "Finish";
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();

        // A vehicle: a solid chassis on the root, a trigger body shell on a child tagged for the course zones.
        var car = Body("car", Vector3.Zero, new Vector3(2, 1, 4), gravity: false);
        car.tag = "Player";
        // The shell gets no Rigidbody of its own and belongs to the car's body through its parent.
        // It sits 0.5 above the chassis centre, so counting it as mass would shift the centre of
        // mass upwards.
        var shell = Box("shell", new Vector3(0, 0.5f, 0), new Vector3(2.2f, 2, 4.4f), trigger: true, parent: car.transform);
        shell.tag = "totalbody";
        var carLog = car.gameObject.AddComponent<TriggerLog>();
        var shellLog = shell.gameObject.AddComponent<TriggerLog>();
        Assert.Same(car, shell.attachedRigidbody);

        car.velocity = new Vector3(0, 0, 6);
        host.Run(1.7); // z about 10: well inside the zone for many steps
        Assert.True(engine.Physics.AreTouching(zone, shell));
        // The zone hears about each collider of the car separately. Both events are sorted first
        // because the order in which chassis and shell are reported is not part of the check.
        Assert.Equal(new[] { "enter car/Player", "enter shell/totalbody" }, zoneLog.Events.OrderBy(e => e));
        Assert.Equal(new[] { "enter zone/Finish" }, carLog.Events); // the body's object: once, though two of its shapes touch
        Assert.Equal(new[] { "enter zone/Finish" }, shellLog.Events);

        // Two more seconds at 6 m/s add about 12 m. At z = 16 the shell's rear end, 2.2 m behind
        // the centre, is already past the zone's far face at 12.
        host.Run(2);
        Assert.True(car.transform.position.Z > 16);
        Assert.Equal(new[] { "enter car/Player", "enter shell/totalbody", "exit car/Player", "exit shell/totalbody" }, zoneLog.Events.OrderBy(e => e));
        Assert.Equal(new[] { "enter zone/Finish", "exit zone/Finish" }, shellLog.Events);
        Assert.Equal(new[] { "enter zone/Finish", "exit zone/Finish" }, carLog.Events); // when the last shape leaves
        // The trigger shell adds no mass: the centre of mass stays in the chassis.
        Assert.True(car.centerOfMass.Length() < 1e-4f);
    }

    /// <summary>
    /// The ways a collider can drop out of the world while something is touching it; the test below
    /// expects the same silence from each.
    /// </summary>
    public enum Removal { DisableCollider, HideObject, DestroyObject }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.HideObject)]
    [InlineData(Removal.DestroyObject)]
    public void A_trigger_that_leaves_the_world_stops_reporting_silently(Removal removal)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        var box = Body("box", new Vector3(0, 0, -4), Vector3.One, gravity: false);
        var boxLog = box.gameObject.AddComponent<TriggerLog>();
        box.velocity = new Vector3(0, 0, 2);
        // Stops as soon as contact is reported, so the removal happens during a live contact. The
        // box's front starts at z = -3.5 and meets the zone's face at -2 after about 0.75 s.
        host.RunUntil(() => boxLog.Events.Count > 0, 200);

        switch (removal)
        {
            case Removal.DisableCollider: zone.enabled = false; break;
            case Removal.HideObject: zone.gameObject.SetActive(false); break;
            case Removal.DestroyObject: GameObject.Destroy(zone.gameObject); break;
        }
        // Three seconds at 2 m/s carry the box about 6 m, from z near -2.5 to near 3.5, beyond the
        // zone's old far face at 2. A contact still tracked would have reported its exit by then.
        host.Run(3); // through and out of where the zone was
        Assert.Equal(new[] { "enter zone/Untagged" }, boxLog.Events);
        Assert.Single(zoneLog.Events);
        // The query must also answer for a collider that is disabled, hidden or destroyed, and say
        // that nothing touches.
        Assert.False(engine.Physics.AreTouching(zone, box.GetComponent<Collider>()!));

        if (removal == Removal.DisableCollider)
        {
            // Back on while the box sits inside: a fresh contact.
            box.velocity = Vector3.Zero;
            // The box has left the zone's area by now, so it is put back in the centre before the
            // collider returns; no movement across a face is needed for the new contact.
            box.transform.position = Vector3.Zero;
            zone.enabled = true;
            host.Run(0.2);
            // Two enters with no exit between them: disabling dropped the old contact, so the
            // overlap counts as new.
            Assert.Equal(new[] { "enter zone/Untagged", "enter zone/Untagged" }, boxLog.Events);
        }
    }

    [Fact]
    public void A_trigger_contact_survives_the_bodies_falling_asleep()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        Ground();
        // The zone spans y = 0 to 2, so the box stays wholly inside while it drops from 1 to 0.5.
        // The zone's lower face meets the ground's top, yet the log expects no entry for the
        // ground, as neither of the two has a body.
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var log = zone.gameObject.AddComponent<TriggerLog>();
        var box = Body("box", new Vector3(0, 1, 0), Vector3.One);
        host.Run(5);
        Assert.True(box.IsSleeping());
        // One enter and no exit: a pair that is no longer updated because its body sleeps must not
        // be taken for a pair that has parted.
        Assert.Equal(new[] { "enter box/Untagged" }, log.Events);
    }

    [Fact]
    public void Raycasts_hit_the_ground_pass_triggers_and_can_skip_one_body()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var ground = Ground();
        // Lies across the downward rays at y = 5.5 to 6.5, above both "self" and the ground, so a
        // ray that stopped at triggers would fail the checks below.
        Box("mist", new Vector3(0, 6, 0), new Vector3(4, 1, 4), trigger: true);
        var self = Body("self", new Vector3(0, 3, 0), Vector3.One, gravity: false);
        var hidden = Box("hidden", new Vector3(0, 8, 0), new Vector3(2, 1, 2));
        // Puts this box under bit 5 of the layer mask; ~(1 << 5) then means every layer but this
        // one.
        hidden.gameObject.layer = 5;
        host.Step();

        var origin = new Vector3(0, 10, 0);
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var hit, 100f, ~(1 << 5)));
        Assert.Same(self.GetComponent<Collider>(), hit.collider);
        Assert.Same(self, hit.rigidbody);
        // From y = 10 down to the top of "self" at 3 + 0.5 = 3.5 is 6.5.
        Assert.Equal(6.5f, hit.distance, 3);

        // The direction has length 2, yet the distance must come back as 10 and not 5: it is
        // measured in world units whatever the length of the vector. The last argument leaves out
        // the body's own collider, as a vehicle's wheel rays need.
        Assert.True(Physics.Raycast(origin, new Vector3(0, -2, 0), out hit, 100f, ~(1 << 5), self));
        Assert.Same(ground, hit.collider);
        Assert.Same(ground.transform, hit.transform);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.Equal(10f, hit.distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.normal) < 1e-3f);

        // With no mask given, layer 5 is hit as well, so the hidden box is now the nearest.
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out hit));
        Assert.Same(hidden, hit.collider);
        // The ray ends at y = 10 - 9.5 = 0.5, short of the ground at 0; the maximum distance is a
        // hard limit.
        Assert.False(Physics.Raycast(origin, -Vector3.UnitY, out _, 9.5f, ~(1 << 5), self));
        Assert.False(Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, 1.5f, ~(1 << 5)));
        // A zero direction counts as a miss and must not throw or give NaN.
        Assert.False(Physics.Raycast(origin, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(origin, Vector3.UnitY, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_solid_passes_out_of_it_to_what_lies_beyond()
    {
        // A wheel's ray that starts inside a wall (a car pressed into it) must find the deck under the wall,
        // not read the wall as ground right at its origin.
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var ground = Ground();
        // The wall fills x from -0.2 to 0.2 and y from 0 to 1.8, so the origin (0.1, 0.6, 0) is
        // inside it and its underside is level with the ground's top.
        var wall = Box("wall", new Vector3(0, 0.9f, 0), new Vector3(0.4f, 1.8f, 10f));
        host.Step();

        Assert.True(Physics.Raycast(new Vector3(0.1f, 0.6f, 0), -Vector3.UnitY, out var hit, 2f));
        Assert.Same(ground, hit.collider);
        Assert.Equal(0.6f, hit.distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.normal) < 1e-3f);
        // From outside the wall still stops the ray.
        Assert.True(Physics.Raycast(new Vector3(0.1f, 3f, 0), -Vector3.UnitY, out hit, 5f));
        Assert.Same(wall, hit.collider);
        // From y = 3 to the wall's top at 1.8.
        Assert.Equal(1.2f, hit.distance, 3);
        // Starts inside the wall at y = 1.2 and ends at 0.2, still inside, so there is nothing to
        // report.
        Assert.False(Physics.Raycast(new Vector3(0.1f, 1.2f, 0), -Vector3.UnitY, out _, 1f));
    }

    [Theory]
    [InlineData(BoxSeams.Both, true)]
    [InlineData(BoxSeams.None, false)]
    public void A_fast_body_slides_along_a_wall_laid_in_pieces_past_the_joins_when_they_are_seams(BoxSeams seams, bool keepsGoing)
    {
        // The outer wall of a bend: 0.4 m boxes on chords of a 146 m circle, 3 degrees apart, each reaching a
        // little past the join, as the course lays its rails. A body sweeping its motion for contacts sees the
        // next piece's end just behind the face it slides on, and unless that end is a seam it stops there.
        var engine = new GameEngine();
        // A coarse step makes the car cover 35 * 0.04 = 1.4 m at a time, so its swept motion
        // reaches well ahead along the wall.
        engine.Clock.FixedDeltaTime = 0.04f;
        var host = new HeadlessHost(engine);
        const float radius = 146f;
        float step = 3f * MathUtil.Deg2Rad;
        // The circle's centre is at x = -146, so angle 0 falls on x = 0, z = 0 and the wall begins
        // there, heading along +Z.
        Vector3 OnCircle(float angle) => new(-radius + radius * MathF.Cos(angle), 0.9f, radius * MathF.Sin(angle));
        // Twelve pieces of 3 degrees make about 92 m of wall, more than the 35 * 1.5 = 52.5 m the
        // car can travel, so it cannot run off the end.
        for (int k = 0; k < 12; k++)
        {
            Vector3 a = OnCircle(k * step), b = OnCircle((k + 1) * step);
            var along = Vector3.Normalize(b - a);
            // For the first piece, where along is nearly (0, 0, 1), this gives nearly (1, 0, 0),
            // pointing away from the circle's centre.
            var outward = new Vector3(along.Z, 0, -along.X);
            // Moving out by half the 0.4 thickness puts the inner face on the chord. The extra 0.3
            // of length makes each piece reach 0.15 past both ends of its chord.
            var piece = Box("wall " + k, (a + b) / 2 + outward * 0.2f, new Vector3(0.4f, 1.8f, Vector3.Distance(a, b) + 0.3f));
            piece.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(along.X, along.Z));
            piece.seams = seams;
        }
        // The car's side is at x = -0.41 + 0.4 = -0.01, so it starts right against the inner face
        // and slides from the first step.
        var car = Body("car", new Vector3(-0.41f, 0.9f, 1f), new Vector3(0.8f, 0.7f, 2f), mass: 400f, gravity: false);
        car.continuousCollision = true;
        car.velocity = new Vector3(0, 0, 35f);
        host.Run(1.5);

        float speed = car.velocity.Length();
        // The run without seams is the control: it must lose speed at the joins, or the passing
        // run with seams would prove nothing.
        if (keepsGoing) Assert.True(speed > 25f, $"slowed to {speed:0.0} m/s along the wall");
        else Assert.True(speed < 25f, $"still {speed:0.0} m/s: the joins no longer catch it, so this case shows nothing");
        // Never through the wall: still inside the bend.
        var p = car.transform.position;
        // Adding radius to X measures from the circle's centre, where a distance below 146 means
        // the inner side.
        Assert.True(Vector2.Distance(new Vector2(p.X + radius, p.Z), Vector2.Zero) < radius, "went through the wall");
    }

    public enum Target { SleepingBox, StaticTrigger }

    [Theory]
    [InlineData(false, Target.SleepingBox)]
    [InlineData(true, Target.SleepingBox)]
    [InlineData(true, Target.StaticTrigger)]
    public void An_obstacle_moved_by_code_sweeps_through_and_is_felt(bool obstacleIsTrigger, Target target)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        Ground();
        // The ram's front starts at x = -5.5 and moves at 3 m/s; the target's near face is at
        // -0.5, so they meet after about 1.67 s.
        var obstacle = Box("ram", new Vector3(-6, 0.75f, 0), new Vector3(1, 1.5f, 3), obstacleIsTrigger);
        obstacle.gameObject.AddComponent<Slider>().Velocity = new Vector3(3, 0, 0);
        var obstacleLog = obstacle.gameObject.AddComponent<TriggerLog>();

        Collider targetCollider;
        Rigidbody? box = null;
        if (target == Target.SleepingBox)
        {
            box = Body("box", new Vector3(0, 0.5f, 0), Vector3.One);
            targetCollider = box.GetComponent<Collider>()!;
        }
        else targetCollider = Box("star", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        var targetLog = targetCollider.gameObject.AddComponent<TriggerLog>();

        // By 1.2 s the front has reached about x = -1.9, so the sleep check comes before any
        // contact. After the full 3.5 s the ram is centred near 4.5, clear of where the target
        // began.
        host.Run(1.2); // the box settles and sleeps before the ram arrives
        if (box != null) Assert.True(box.IsSleeping());
        host.Run(2.3);

        if (obstacleIsTrigger)
        {
            // The ram's lower face is level with the ground, so the log is searched for the
            // target's name instead of being compared whole. Single still demands exactly one
            // entry for it.
            Assert.Equal("enter " + targetCollider.name + "/Untagged", Assert.Single(obstacleLog.Events, e => e.StartsWith("enter " + targetCollider.name)));
            Assert.Contains("enter ram/Untagged", targetLog.Events);
        }
        else
        {
            // A solid ram pushes the box along at its own speed.
            Assert.True(box!.transform.position.X > 2f, "box at " + box.transform.position);
            Assert.Empty(obstacleLog.Events);
        }
        // Pushed or passed through, the box must neither be driven into the ground nor thrown up;
        // at rest it sits at 0.5.
        if (box != null) Assert.InRange(box.transform.position.Y, 0.3f, 1.5f);
    }

    [Fact]
    public void A_kinematic_body_moved_through_a_trigger_reports_it()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var zone = Box("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var log = zone.gameObject.AddComponent<TriggerLog>();
        var platform = Body("platform", new Vector3(-5, 0, 0), Vector3.One);
        platform.isKinematic = true;
        for (int i = 0; i < 120; i++)
        {
            // Moves 0.1 per step, from x = -5 to 6.9. The two boxes overlap while the centre is
            // within 1 + 0.5 = 1.5 of the zone's, so the run covers both entry and exit.
            platform.MovePosition(new Vector3(-5 + i * 0.1f, 0, 0));
            host.Step();
        }
        Assert.Equal(new[] { "enter platform/Untagged", "exit platform/Untagged" }, log.Events);
        Assert.True(platform.transform.position.X > 5f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]          // 10 N * 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]   // 10 m/s^2 * 0.02 s
    [InlineData(ForceMode.Impulse, 10f, 5f)]          // 10 N s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Forces_change_velocity_by_their_mode_in_the_next_step(ForceMode mode, float amount, float expected)
    {
        var engine = new GameEngine();
        // The step is fixed at 0.02 because Force and Acceleration act over one step, and the
        // expected values are computed from it.
        var host = new HeadlessHost(engine, 0.02f);
        var rb = Body("box", new Vector3(0, 10, 0), Vector3.One, mass: 2f, gravity: false);
        // Drag would take a little off the velocity and spoil the comparison to three places.
        rb.drag = 0f;
        host.Step();
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // Exactly one step after the push: a second would show whether the force lingers, but the
        // expected values hold for one step's worth only.
        host.Step();
        Assert.Equal(expected, rb.velocity.X, 3);
        Assert.Equal(0f, rb.velocity.Y, 4);
    }

    [Fact]
    public void Off_centre_pushes_and_torques_turn_the_body_the_right_way()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.02f);
        var a = Body("a", new Vector3(0, 10, 0), Vector3.One, gravity: false);
        var b = Body("b", new Vector3(10, 10, 0), Vector3.One, gravity: false);
        b.angularDrag = 0f;
        host.Step();
        // The push is applied 1 m from the centre, outside the cube's surface at 0.5, and still
        // has its full lever arm.
        a.AddForceAtPosition(new Vector3(0, 0, 1), a.transform.position + Vector3.UnitX, ForceMode.Impulse);
        b.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        host.Step();
        Assert.True(a.angularVelocity.Y < -1f, "spin " + a.angularVelocity); // r x F = (1,0,0) x (0,0,1) = -Y
        // 1 N s on 1 kg gives 1 m/s; pushing off centre adds spin without taking anything from the
        // linear change.
        Assert.Equal(1f, a.velocity.Z, 3);
        Assert.Equal(6f, b.angularVelocity.Y, 2);                          // unit cube of 1 kg: I = 1/6
    }

    [Fact]
    public void A_copy_of_a_body_template_gets_its_own_body_where_code_puts_it()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        Ground();
        var template = Body("car", new Vector3(0, 0.5f, 0), Vector3.One);
        host.Run(0.5);

        var copy = GameObject.Instantiate(template.gameObject);
        copy.transform.position = new Vector3(8, 3, 8);
        // The template has already been simulated, so the copy is placed first and then has its
        // motion reset, to start from rest at the new spot.
        copy.GetComponent<Rigidbody>()!.ResetMotion();
        host.Run(2);

        var placed = copy.transform.position;
        Assert.InRange(placed.X, 7.9f, 8.1f);
        Assert.InRange(placed.Y, 0.45f, 0.52f);
        // The template must stay where it was: moving the copy may not drag the original's body
        // along.
        Assert.InRange(template.transform.position.X, -0.05f, 0.05f);
        Assert.NotSame(template.GetComponent<Collider>()!.attachedRigidbody, copy.GetComponent<Collider>()!.attachedRigidbody);
        Assert.Equal(2, engine.Physics.RigidbodyCount);
    }

    [Fact]
    public void Loading_a_scene_clears_its_bodies_but_keeps_those_kept_across_loads()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        // The order of registration gives the index used by Load: A is 0 and B is 1.
        engine.Scenes.Register(new SceneDefinition("A", () =>
        {
            Ground();
            Body("box", new Vector3(0, 2, 0), Vector3.One);
        }));
        engine.Scenes.Register(new SceneDefinition("B", () => { }));
        engine.Scenes.Load(0);
        host.Step();
        var kept = Body("kept", new Vector3(5, 2, 0), Vector3.One);
        GameObject.DontDestroyOnLoad(kept.gameObject);
        host.Step();
        // The ground and the box from scene A, plus "kept".
        Assert.Equal(3, engine.Physics.ColliderCount);

        engine.Scenes.Load(1);
        host.Run(1);
        Assert.Equal(1, engine.Physics.ColliderCount);
        Assert.Equal(1, engine.Physics.RigidbodyCount);
        // With the ground still there it would have come to rest at y = 0.5.
        Assert.True(kept.transform.position.Y < 0f); // the ground went with scene A: it falls
    }
}
