namespace Telvoran.Engine;

/// <summary>Puts together vehicle objects: the parts a car template needs, and wheels placed from its chassis.</summary>
public static class VehicleBuilder
{
    public const string BodyTag = "totalbody";

    /// <summary>
    /// A car: a body with a chassis box, a trigger shell tagged "totalbody" (for the course's zones), the
    /// ray-cast vehicle with four wheels, its car mover and its bike controller. Dress the wheel objects and
    /// the root with renderers; tune the <see cref="RaycastVehicle"/> fields.
    /// </summary>
    public static RaycastVehicle CreateCar(string name, Vector3 chassisSize, Transform? parent = null)
        => Create(name, chassisSize, parent, 4);

    /// <summary>A motorbike: the same parts with two wheels in line, which the kit keeps upright.</summary>
    public static RaycastVehicle CreateBike(string name, Vector3 chassisSize, Transform? parent = null)
        => Create(name, chassisSize, parent, 2);

    static RaycastVehicle Create(string name, Vector3 chassisSize, Transform? parent, int wheelCount)
    {
        var root = new GameObject(name, parent);
        root.AddComponent<Rigidbody>();
        var chassis = root.AddComponent<BoxCollider>();
        chassis.size = chassisSize;
        chassis.center = new Vector3(0f, chassisSize.Y * 0.5f + 0.3f, 0f);

        var shell = new GameObject("body", root.transform) { tag = BodyTag };
        var shellBox = shell.AddComponent<BoxCollider>();
        shellBox.isTrigger = true;
        shellBox.center = chassis.center;
        shellBox.size = chassisSize + new Vector3(0.2f, 0.3f, 0.2f);

        var vehicle = root.AddComponent<RaycastVehicle>();
        if (vehicle.wheels.Length == 0) vehicle.wheels = AddWheels(vehicle, wheelCount);
        root.AddComponent<CarMover>();
        root.AddComponent<BikeController>();
        return vehicle;
    }

    /// <summary>
    /// Wheel objects under the chassis box: four at the corners (front left, front right, rear left, rear
    /// right) or two in line (front, rear).
    /// </summary>
    public static WheelState[] AddWheels(RaycastVehicle vehicle, int count = 4)
    {
        var box = vehicle.gameObject.GetComponent<BoxCollider>();
        var c = box?.center ?? Vector3.Zero;
        var half = (box?.size ?? new Vector3(1.8f, 0.6f, 4f)) * 0.5f;
        bool inLine = count == 2;
        var wheels = new WheelState[inLine ? 2 : 4];
        string[] names = inLine ? new[] { "wheel F", "wheel R" } : new[] { "wheel FL", "wheel FR", "wheel RL", "wheel RR" };
        for (int i = 0; i < wheels.Length; i++)
        {
            var go = new GameObject(names[i], vehicle.transform);
            var w = go.AddComponent<WheelState>();
            w.isFront = inLine ? i == 0 : i < 2;
            // Left is +X (an object's right is its local -X).
            float x = inLine ? 0f : (i % 2 == 0 ? 1f : -1f) * Math.Max(0.2f, half.X - 0.15f);
            float z = (w.isFront ? 1f : -1f) * Math.Max(0.3f, inLine ? half.Z - w.radius * 0.4f : half.Z - w.radius - 0.2f);
            w.center = new Vector3(c.X + x, c.Y - half.Y, c.Z + z);
            w.hasCenter = true;
            go.transform.localPosition = w.center;
            wheels[i] = w;
        }
        return wheels;
    }
}
