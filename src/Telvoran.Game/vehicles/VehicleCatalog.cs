/*
 * Holds the fixed table of player vehicles and the record type that describes one. VehicleFactory
 * turns an entry into physics settings, and VehicleModels reads its body and colours to build the
 * look; OpponentCars makes entries of its own outside the table, with zeros for driving values it
 * does not use. The table is built once and an entry's position in it is its slot number, so
 * reordering entries changes what a slot number means.
 */
namespace Telvoran.Game;

/// <summary>
/// The body picks more than a shape: Bike takes a separate path in the model and factory code,
/// Truck, Rally and Hyper get all-wheel drive, and Sport, Hyper and Rally get a wing. Coupe has no
/// case of its own in BuildCar, so a new value would silently get the coupe's dimensions.
/// </summary>
public enum VehicleBody { Coupe, Muscle, Buggy, Truck, Bike, Rally, Sport, Hyper }

/// <summary>How one vehicle slot looks, handles and sells.</summary>
public sealed record VehicleSpec(
    string SlotName,
    string DisplayName,
    VehicleBody Body,
    Color Paint,
    Color Trim,
    float TopSpeedKmh,
    float MotorForce,
    float Grip,
    float Mass,
    float SteerDegrees,
    int Price,
    float HandlingPercent,
    float AccelerationSeconds)
{
    /// <summary>
    /// Switches the factory to its bike tuning and narrow chassis, and the model code to two wheels
    /// and a rider.
    /// </summary>
    public bool IsBike => Body == VehicleBody.Bike;
    /// <summary>
    /// Converts km/h to metres per second for the physics: 198 km/h becomes 55.
    /// </summary>
    public float TopSpeed => TopSpeedKmh / 3.6f;
}

/// <summary>The ten vehicles, in slot order; the garage, the level and the prices read them from here.</summary>
public static class VehicleCatalog
{
    /// <summary>
    /// Prices rise strictly from 0 for the first vehicle to 13000 for the last. Grip is a factor on
    /// the kit's own grip, not an absolute value: 1.00 leaves it alone and 1.26 adds 26 percent.
    /// SteerDegrees is used as the maximum steering angle. HandlingPercent and AccelerationSeconds
    /// are not read by the factory, so changing them does not alter how a vehicle drives.
    /// </summary>
    public static readonly IReadOnlyList<VehicleSpec> All = new[]
    {
        new VehicleSpec(
            SlotName: "Blaster", DisplayName: "Blaster", Body: VehicleBody.Coupe,
            Paint: Color.FromHex(0xE53935), Trim: Color.FromHex(0x212121),
            TopSpeedKmh: 120, MotorForce: 9000, Grip: 1.00f, Mass: 1100, SteerDegrees: 32,
            Price: 0, HandlingPercent: 62, AccelerationSeconds: 7.5f),
        new VehicleSpec(
            SlotName: "Carbine", DisplayName: "Carbine", Body: VehicleBody.Buggy,
            Paint: Color.FromHex(0xFFB300), Trim: Color.FromHex(0x37474F),
            TopSpeedKmh: 128, MotorForce: 9800, Grip: 1.05f, Mass: 950, SteerDegrees: 34,
            Price: 600, HandlingPercent: 68, AccelerationSeconds: 7.0f),
        new VehicleSpec(
            SlotName: "CQ16", DisplayName: "CQ16", Body: VehicleBody.Muscle,
            Paint: Color.FromHex(0x1E88E5), Trim: Color.FromHex(0xECEFF1),
            TopSpeedKmh: 138, MotorForce: 12500, Grip: 0.98f, Mass: 1350, SteerDegrees: 30,
            Price: 1200, HandlingPercent: 64, AccelerationSeconds: 6.4f),
        new VehicleSpec(
            SlotName: "HMG", DisplayName: "HMG", Body: VehicleBody.Truck,
            Paint: Color.FromHex(0x43A047), Trim: Color.FromHex(0x263238),
            TopSpeedKmh: 126, MotorForce: 16000, Grip: 1.10f, Mass: 1900, SteerDegrees: 28,
            Price: 2000, HandlingPercent: 70, AccelerationSeconds: 6.8f),
        new VehicleSpec(
            SlotName: "QK", DisplayName: "QK", Body: VehicleBody.Bike,
            Paint: Color.FromHex(0xF4511E), Trim: Color.FromHex(0x111111),
            TopSpeedKmh: 150, MotorForce: 5200, Grip: 1.08f, Mass: 380, SteerDegrees: 30,
            Price: 3000, HandlingPercent: 74, AccelerationSeconds: 5.2f),
        new VehicleSpec(
            SlotName: "AWP", DisplayName: "AWP", Body: VehicleBody.Rally,
            Paint: Color.FromHex(0x8E24AA), Trim: Color.FromHex(0xFFFFFF),
            TopSpeedKmh: 148, MotorForce: 12800, Grip: 1.18f, Mass: 1150, SteerDegrees: 34,
            Price: 4200, HandlingPercent: 80, AccelerationSeconds: 5.6f),
        new VehicleSpec(
            SlotName: "Kar", DisplayName: "Kar", Body: VehicleBody.Bike,
            Paint: Color.FromHex(0x00ACC1), Trim: Color.FromHex(0x222222),
            TopSpeedKmh: 162, MotorForce: 5900, Grip: 1.12f, Mass: 400, SteerDegrees: 30,
            Price: 5600, HandlingPercent: 78, AccelerationSeconds: 4.8f),
        new VehicleSpec(
            SlotName: "M25", DisplayName: "M25", Body: VehicleBody.Sport,
            Paint: Color.FromHex(0xFDD835), Trim: Color.FromHex(0x1A1A1A),
            TopSpeedKmh: 170, MotorForce: 15000, Grip: 1.16f, Mass: 1250, SteerDegrees: 31,
            Price: 7200, HandlingPercent: 84, AccelerationSeconds: 4.4f),
        new VehicleSpec(
            SlotName: "Barrett", DisplayName: "Barrett", Body: VehicleBody.Sport,
            Paint: Color.FromHex(0x546E7A), Trim: Color.FromHex(0xFF7043),
            TopSpeedKmh: 182, MotorForce: 17500, Grip: 1.20f, Mass: 1300, SteerDegrees: 30,
            Price: 9500, HandlingPercent: 88, AccelerationSeconds: 3.9f),
        new VehicleSpec(
            SlotName: "AMR-2", DisplayName: "AMR-2", Body: VehicleBody.Hyper,
            Paint: Color.FromHex(0xD81B60), Trim: Color.FromHex(0x0D0D0D),
            TopSpeedKmh: 198, MotorForce: 21000, Grip: 1.26f, Mass: 1350, SteerDegrees: 30,
            Price: 13000, HandlingPercent: 94, AccelerationSeconds: 3.2f),
    };

    public static int Count => All.Count;

    /// <summary>
    /// Index i is the price of slot i. Each call builds a new array, so a caller may change its
    /// copy without touching the catalog.
    /// </summary>
    public static int[] Prices() => All.Select(v => v.Price).ToArray();
}
