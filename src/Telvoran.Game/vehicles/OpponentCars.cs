namespace Telvoran.Game;

/// <summary>
/// The opponents' car templates: the game's own car bodies in colours no player vehicle wears, so a player
/// tells them apart at a glance. They are looks only (no body, no collider, no tag, no controller): a
/// replayed track cannot react, so it must neither push the player nor touch the level's triggers.
/// </summary>
public static class OpponentCars
{
    static readonly VehicleSpec[] Looks =
    {
        Look("Opponent Pearl", VehicleBody.Sport, 0xF2F2F0, 0x00B050),
        Look("Opponent Onyx", VehicleBody.Muscle, 0x1C1C22, 0xC6FF00),
        Look("Opponent Teal", VehicleBody.Rally, 0x00897B, 0xFFFFFF),
    };

    // Where the vehicle kit puts a model under its root, so a track recorded from the root places the look alike.
    static readonly Vector3 ModelOffset = new(0, 0.3f - 0.42f, 0);

    public static GameObject[] BuildTemplates(Transform parent) => Looks.Select(look => Build(look, parent)).ToArray();

    static GameObject Build(VehicleSpec look, Transform parent)
    {
        var root = new GameObject(look.SlotName, parent);
        root.SetActive(false);
        var model = VehicleModels.Build(look, root.transform);
        model.Root.transform.localPosition = ModelOffset;
        return root;
    }

    static VehicleSpec Look(string name, VehicleBody body, uint paint, uint trim) =>
        new(name, name, body, Color.FromHex(paint), Color.FromHex(trim), 0, 0, 1, 1, 0, 0, 0, 0);
}
