namespace Telvoran.Desktop.Backend;

/// <summary>
/// Passes on only what changed on the physical keyboard and mouse since the last poll. Writing every key's
/// state each frame would undo a key that something else holds down, such as a script's hold step.
/// </summary>
sealed class KeyChangeFeed
{
    readonly bool[] _physicalDown = new bool[(int)KeyCode.Count];

    /// <summary>
    /// Feeds one key. A press seen since the last poll but already let go still counts: the engine then
    /// sees a press and a release in the same frame, as a quick tap or click.
    /// </summary>
    public void Feed(InputState input, KeyCode key, bool pressedSincePoll, bool down)
    {
        ref bool wasDown = ref _physicalDown[(int)key];
        if (pressedSincePoll && !down && !wasDown)
        {
            input.SetKey(key, true);
            input.SetKey(key, false);
        }
        else if (down != wasDown)
        {
            input.SetKey(key, down);
        }
        wasDown = down;
    }

    /// <summary>Forgets the physical state, after the engine dropped every key on a lost focus.</summary>
    public void Forget() => Array.Clear(_physicalDown);
}
