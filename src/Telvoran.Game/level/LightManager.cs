/*
 * Holds two public flags, both false until set, with no behaviour.
 */
namespace Telvoran.Game;

public sealed class LightManager : Component
{
    public bool TCrossroad, standardCrossroad;
}
