using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>The shop's vehicles, as the level builds them, braking hard in a bend on a flat deck.</summary>
public class VehicleBrakingTests
{
    [Theory]
    // Vehicle (4 and 6 are the bikes), physics step (the high and the low preset's).
    [InlineData(0, 0.02f)]
    [InlineData(4, 0.02f)]
    [InlineData(6, 0.02f)]
    [InlineData(9, 0.02f)]
    [InlineData(4, 0.04f)]
    [InlineData(6, 0.04f)]
    public void Braking_in_a_bend_slows_the_vehicle_without_spinning_it(int vehicle, float physicsStep)
    {
        GameStatics.ResetAll();
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        engine.Frame(0f);
        engine.Clock.FixedDeltaTime = physicsStep;
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(6000, 1, 6000);
        var template = VehicleFactory.BuildTemplate(VehicleCatalog.All[vehicle], new GameObject("templates").transform);
        var copy = GameObject.Instantiate(template);
        copy.transform.SetParent(null, false);
        copy.transform.position = new Vector3(0, 0.6f, -2500f);
        copy.SetActive(true);
        copy.GetComponent<BikeController>()!.activeControl = true;
        var car = copy.GetComponent<RaycastVehicle>()!;
        host.Step(30);
        engine.Input.SetKey(KeyCode.UpArrow, true);
        host.RunUntil(() => car.forwardSpeed * 3.6f >= 110f, 60 * 30);
        engine.Input.SetKey(KeyCode.UpArrow, false);

        // A player tapping the brake in a bend: Down and Left together for 0.6 s.
        engine.Input.SetKey(KeyCode.LeftArrow, true);
        engine.Input.SetKey(KeyCode.DownArrow, true);
        float peakYaw = 0f, pressed = 0f;
        for (int n = 1; n <= 36; n++)
        {
            host.Step();
            peakYaw = MathF.Max(peakYaw, MathF.Abs(car.body!.angularVelocity.Y));
            if (n == 18) pressed = car.forwardSpeed; // the pedal axis is fully down by now
        }
        float deceleration = (pressed - car.forwardSpeed) / 0.3f;
        GameStatics.ResetAll();

        // Steering alone turns them all at 0.33-0.39 rad/s here; the bikes used to reach 0.8-1.1 under the brake,
        // their rear wheels unloaded by the dive, and came out of the bend sideways.
        Assert.True(peakYaw < 0.55f, $"turned at {peakYaw:0.00} rad/s under the brake");
        // As hard as the cars brake: a bike used to lock its tyres at twice that and lose a jump's speed in a tap.
        Assert.InRange(deceleration, 6f, 15f);
    }
}
