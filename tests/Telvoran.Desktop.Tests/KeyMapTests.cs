/*
 * Checks that RaylibInput.WindowKeyFor gives the game's keyboard keys distinct window keys, then
 * spot-checks a few exact pairs.
 */
using Raylib_cs;
using Telvoran.Desktop.Backend;

namespace Telvoran.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void EveryKeyboardKeyOfTheGameHasItsOwnWindowKey()
    {
        var seen = new Dictionary<KeyboardKey, KeyCode>();
        // Walks the enum by value and stops before Mouse0, which leaves the mouse buttons out.
        for (var key = KeyCode.A; key < KeyCode.Mouse0; key++)
        {
            var windowKey = RaylibInput.WindowKeyFor(key);
            Assert.NotEqual(KeyboardKey.Null, windowKey);
            // TryAdd fails when an earlier key already took this window key, and the message then
            // names both.
            Assert.True(seen.TryAdd(windowKey, key), key + " and " + seen.GetValueOrDefault(windowKey) + " share " + windowKey);
        }
        Assert.Equal(KeyboardKey.Escape, RaylibInput.WindowKeyFor(KeyCode.Escape));
        Assert.Equal(KeyboardKey.Up, RaylibInput.WindowKeyFor(KeyCode.UpArrow));
        Assert.Equal(KeyboardKey.W, RaylibInput.WindowKeyFor(KeyCode.W));
        Assert.Equal(KeyboardKey.Nine, RaylibInput.WindowKeyFor(KeyCode.Alpha9));
        Assert.Equal(KeyboardKey.F12, RaylibInput.WindowKeyFor(KeyCode.F12));
    }
}
