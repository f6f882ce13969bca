namespace Telvoran.Game;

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
    public bool IsBike => Body == VehicleBody.Bike;
    public float TopSpeed => TopSpeedKmh / 3.6f;
}

/// <summary>The ten vehicles, in slot order; the garage, the level and the prices read them from here.</summary>
public static class VehicleCatalog
{
    public static readonly IReadOnlyList<VehicleSpec> All = new[]
    {
        new VehicleSpec("Blaster", "Blaster", VehicleBody.Coupe, Color.FromHex(0xE53935), Color.FromHex(0x212121), 120, 9000, 1.00f, 1100, 32, 0, 62, 7.5f),
        new VehicleSpec("Carbine", "Carbine", VehicleBody.Buggy, Color.FromHex(0xFFB300), Color.FromHex(0x37474F), 128, 9800, 1.05f, 950, 34, 600, 68, 7.0f),
        new VehicleSpec("CQ16", "CQ16", VehicleBody.Muscle, Color.FromHex(0x1E88E5), Color.FromHex(0xECEFF1), 138, 12500, 0.98f, 1350, 30, 1200, 64, 6.4f),
        new VehicleSpec("HMG", "HMG", VehicleBody.Truck, Color.FromHex(0x43A047), Color.FromHex(0x263238), 126, 16000, 1.10f, 1900, 28, 2000, 70, 6.8f),
        new VehicleSpec("QK", "QK", VehicleBody.Bike, Color.FromHex(0xF4511E), Color.FromHex(0x111111), 150, 5200, 1.08f, 380, 30, 3000, 74, 5.2f),
        new VehicleSpec("AWP", "AWP", VehicleBody.Rally, Color.FromHex(0x8E24AA), Color.FromHex(0xFFFFFF), 148, 12800, 1.18f, 1150, 34, 4200, 80, 5.6f),
        new VehicleSpec("Kar", "Kar", VehicleBody.Bike, Color.FromHex(0x00ACC1), Color.FromHex(0x222222), 162, 5900, 1.12f, 400, 30, 5600, 78, 4.8f),
        new VehicleSpec("M25", "M25", VehicleBody.Sport, Color.FromHex(0xFDD835), Color.FromHex(0x1A1A1A), 170, 15000, 1.16f, 1250, 31, 7200, 84, 4.4f),
        new VehicleSpec("Barrett", "Barrett", VehicleBody.Sport, Color.FromHex(0x546E7A), Color.FromHex(0xFF7043), 182, 17500, 1.20f, 1300, 30, 9500, 88, 3.9f),
        new VehicleSpec("AMR-2", "AMR-2", VehicleBody.Hyper, Color.FromHex(0xD81B60), Color.FromHex(0x0D0D0D), 198, 21000, 1.26f, 1350, 30, 13000, 94, 3.2f),
    };

    public static int Count => All.Count;

    public static int[] Prices() => All.Select(v => v.Price).ToArray();
}
