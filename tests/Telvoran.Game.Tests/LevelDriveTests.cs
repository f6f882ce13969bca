namespace Telvoran.Game.Tests;

/// <summary>The kit's standard car, driven by the autopilot along the driving line, over each shipped course's
/// boxes on the physics: the courses must be drivable, not only well formed.</summary>
public class LevelDriveTests
{
    /// <summary>Feeds the input axes to the car mover each physics step, as the game's car control does.</summary>
    sealed class Pedals : Component
    {
        public CarMover Mover = null!;

        protected override void FixedUpdate()
        {
            var pedal = Input.GetAxis("Vertical");
            Mover.Move(pedal, pedal, Input.GetAxis("Jump"), Input.GetAxis("Horizontal"));
        }
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(0, LevelLoader.LevelCount));

    [Theory, MemberData(nameof(Levels))]
    public void TheAutopilotDrivesTheCourseToTheFinishInsideTheCountdown(int index)
    {
        var result = LevelLoader.Load(index);
        Assert.True(result.Ok, result.Error?.ToString());
        var layout = result.Layout!;

        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        foreach (var box in layout.Boxes)
        {
            var solid = new GameObject(box.Kind.ToString());
            solid.transform.position = box.Center;
            solid.transform.rotation = box.Rotation;
            solid.AddComponent<BoxCollider>().size = box.Size;
        }
        var car = VehicleBuilder.CreateCar("car", new Vector3(1.8f, 0.6f, 4f));
        car.gameObject.AddComponent<Pedals>().Mover = car.GetComponent<CarMover>()!;
        car.transform.position = layout.StartPoint;
        car.transform.LookAt(layout.FacingPoint);
        var pilot = new GameObject("autopilot").AddComponent<VehicleAutopilot>();
        pilot.vehicle = car.transform;
        pilot.SetPath(layout.Path.Select(p => new AutopilotWaypoint(p.Position, p.TargetSpeed, p.Jump)).ToArray());

        var lips = layout.Path.Where(p => p.Jump).ToList();
        var nextLip = 0;
        var lowest = layout.Path.Min(p => p.Centre.Y);
        var countdown = result.Level!.MissionValue - 1;
        var frames = 0;
        for (; frames < 60 * countdown && pilot.distanceAlong < layout.FinishDistance; frames++)
        {
            host.Step(1);
            if (nextLip < lips.Count && pilot.distanceAlong >= lips[nextLip].Distance)
            {
                var lip = lips[nextLip++];
                Assert.InRange(car.forwardSpeed, lip.TargetSpeed * 0.95f, lip.TargetSpeed * 1.05f);
            }
            Assert.True(car.transform.position.Y > lowest - 3, $"the car fell off at {pilot.distanceAlong:0} m");
        }

        Assert.True(pilot.distanceAlong >= layout.FinishDistance, $"only {pilot.distanceAlong:0} of {layout.FinishDistance:0} m in {countdown} s");
        Assert.Equal(lips.Count, nextLip);
        Assert.True(car.transform.up.Y > 0.9f, "the car is not on its wheels at the finish");
    }
}
