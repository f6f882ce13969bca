using Telvoran.Game;

namespace Telvoran.Game.Tests;

public class VehicleModelTests
{
    public static IEnumerable<object[]> Slots() => Enumerable.Range(0, VehicleCatalog.Count).Select(i => new object[] { i });

    // Every draw call costs far more than a box's triangles: the parts that move together share one mesh per material.
    [Theory]
    [MemberData(nameof(Slots))]
    public void A_vehicle_draws_each_rigid_piece_as_one_mesh_per_material(int slot)
    {
        GameStatics.ResetAll();
        _ = new GameEngine();
        var model = VehicleModels.Build(VehicleCatalog.All[slot]);
        var renderers = model.Root.GetComponentsInChildren<MeshRenderer>(true);
        var wheels = model.Wheels.ToHashSet();
        var pieces = renderers.Where(r => !wheels.Contains(r.transform)).ToArray();
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces.GroupBy(r => r.transform.parent))
            Assert.Equal(piece.Count(), piece.Select(r => r.material).Distinct().Count());
        if (model.Rider != null) Assert.Contains(pieces, r => r.transform.parent == model.Rider);
    }
}
