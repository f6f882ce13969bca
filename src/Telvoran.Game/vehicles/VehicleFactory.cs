namespace Telvoran.Game;

/// <summary>
/// Makes the level's vehicle templates: the kit's ray-cast vehicle tuned per slot, its look, the player
/// controller, the input glue and the engine sound. Templates stay hidden; the level places a copy.
/// </summary>
public static class VehicleFactory
{
    public static GameObject BuildTemplate(VehicleSpec entry, Transform parent)
    {
        var model = VehicleModels.Build(entry, withWheels: false);
        var chassis = entry.IsBike ? new Vector3(0.8f, 0.7f, 2.0f) : new Vector3(model.Size.X * 0.96f, 0.55f, model.Size.Z * 0.94f);
        var vehicle = VehicleBuilder.CreateCar(entry.SlotName, chassis, parent);
        var root = vehicle.gameObject;
        root.SetActive(false);

        vehicle.topSpeed = entry.TopSpeed;
        vehicle.motorForce = entry.MotorForce;
        vehicle.mass = entry.Mass;
        vehicle.grip *= entry.Grip;
        vehicle.forwardGrip *= entry.Grip;
        vehicle.maxSteerAngle = entry.SteerDegrees;
        // Full lock at speed asks for what the course's banked turns need and a little more; grippier
        // vehicles turn tighter, so each keeps its own feel.
        vehicle.steerLateralAcceleration = 11f * MathF.Sqrt(entry.Grip);
        if (entry.IsBike)
        {
            vehicle.antiRoll = 2.5f;
            vehicle.uprightStrength = 14f;
            // Its wheels sit close together: without help it rocks over under quick keyboard steering.
            vehicle.holdUpright = true;
            // On its short wheelbase, braking forces acting low pitch it onto its front wheels and the rear
            // lets go sideways: a tap of the brake in a bend would spin it. Acting near the centre of mass
            // they slow it as hard without the dive.
            vehicle.tyreForceLift = 0.9f;
            // The kit's brake is sized for a car of 1.2 t; on a bike a third that weight it locks the tyres at
            // 2 g, so a tap before a kicker leaves it too slow to clear the gap. The same deceleration as that car.
            vehicle.brakeForce *= entry.Mass / 1200f;
        }
        if (entry.Body is VehicleBody.Rally or VehicleBody.Truck or VehicleBody.Hyper) vehicle.driveType = Telvoran.Engine.DriveType.AllWheels;

        // The kit's wheel objects carry the tyres, so the kit turns and spins them.
        model.Root.name = "Model";
        model.Root.transform.SetParent(root.transform, false);
        model.Root.transform.localPosition = new Vector3(0, 0.3f - 0.42f, 0);
        foreach (var wheel in vehicle.wheels)
        {
            wheel.radius = model.WheelRadius;
            if (entry.IsBike) wheel.center = new Vector3(wheel.center.X * 0.3f, wheel.center.Y, wheel.center.Z);
            VehicleModels.DressWheel(wheel.gameObject, entry.IsBike);
            if (entry.IsBike && wheel.center.X < 0) foreach (var r in wheel.gameObject.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = false;
        }

        var kit = root.GetComponent<BikeController>()!;
        kit.activeControl = false;
        kit.frontWheel = vehicle.wheels[0];
        kit.rearWheel = vehicle.wheels[2];
        // A front wheel braked at nine tenths of a full press or more squeals.
        kit.frontBrakePower = vehicle.brakeForce / vehicle.wheels.Length * model.WheelRadius * 0.9f;
        kit.settings.rider = model.Rider;
        kit.settings.cameraView = VehicleCameraView.Chase;

        root.AddComponent<M_PlayerController>();
        root.AddComponent<CarControl>();
        var engine = root.AddComponent<AudioSource>();
        engine.loop = true;
        engine.volume = 0.8f;
        var audio = root.AddComponent<BikeAudio>();
        audio.engineStartSound = SoundLibrary.Clip("engineStart");
        audio.gearingSound = SoundLibrary.Clip("gearing");
        audio.IdleRPM = SoundLibrary.Clip("IdleRPM");
        audio.highRPM = SoundLibrary.Clip("highRPM");
        audio.skid = SoundLibrary.Clip("skid");
        return root;
    }
}
