using Raylib_cs;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Feeds the window's keyboard, mouse, gamepad and focus into the engine once per frame, and handles the
/// window's own keys (F11 and Alt+Enter for full screen).
/// </summary>
public sealed class RaylibInput
{
    const float StickDeadZone = 0.15f;

    static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    readonly GameEngine _engine;
    readonly bool[] _pressedThisFrame = new bool[(int)KeyCode.Count];
    readonly KeyChangeFeed _feed = new();
    bool _everFocused;
    bool _focused = true;

    public RaylibInput(GameEngine engine)
    {
        _engine = engine;
        MouseButtonLatch.Install();
    }

    /// <summary>The left button went down since the last poll, however quickly it came back up.</summary>
    public bool PrimaryPressed { get; private set; }

    public void Poll()
    {
        HandleFocus();
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            _engine.FullScreen = !_engine.FullScreen;
        // One place decides the window's mode: the player's key and the game's own switch both go through the engine.
        if (_engine.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.ToggleBorderlessWindowed();

        var input = _engine.Input;
        // Keys pressed and let go between two polls only show in the press queue; count them as a press.
        Array.Clear(_pressedThisFrame);
        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            int k = Array.IndexOf(KeyMap, (KeyboardKey)raw);
            if (k > 0) _pressedThisFrame[k] = true;
        }
        for (int k = 1; k < KeyMap.Length; k++)
        {
            if (KeyMap[k] == KeyboardKey.Null) continue;
            _feed.Feed(input, (KeyCode)k, _pressedThisFrame[k], Raylib.IsKeyDown(KeyMap[k]));
        }
        // The pointer first, so a click latched below lands where it was made.
        input.SetPointer(_engine.UI.ScreenToCanvas(Raylib.GetMousePosition()));
        PrimaryPressed = false;
        for (int b = 0; b < 3; b++)
        {
            bool pressed = MouseButtonLatch.TakePress(b);
            if (b == 0) PrimaryPressed = pressed || Raylib.IsMouseButtonPressed(MouseButton.Left);
            _feed.Feed(input, KeyCode.Mouse0 + b, pressed, Raylib.IsMouseButtonDown((MouseButton)b));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
        PollGamepad(input);
        PollTyping(_engine.UI);
    }

    /// <summary>Characters typed this frame go to the focused text field, if there is one.</summary>
    void PollTyping(UiSystem ui)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (ui.FocusedInput != null && c <= char.MaxValue && !char.IsControl((char)c)) ui.TypeCharacter((char)c);
        if (ui.FocusedInput == null) return;
        // A quick tap shows only in the press queue, so the queue counts as well as the key's state.
        if (_pressedThisFrame[(int)KeyCode.Backspace] || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) ui.Backspace();
        if (_pressedThisFrame[(int)KeyCode.Return] || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) ui.Submit();
    }

    void HandleFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        // With no window manager (a bare X server in a test) the window may never get focus at all;
        // only a loss after the window had focus counts, so such a run does not start as "left the game".
        if (focused) _everFocused = true;
        if (!_everFocused || focused == _focused) return;
        _focused = focused;
        if (!focused)
        {
            _engine.Input.ReleaseAll();
            _feed.Forget();
        }
        _engine.SetFocus(focused);
    }

    // A pad that is not there leaves the pad axes alone, so the autopilot can feed them.
    static bool _padConnected;

    static void PollGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            if (_padConnected) input.SetGamepad(0, 0, false);
            _padConnected = false;
            return;
        }
        _padConnected = true;
        float x = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        float stickY = -DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)); // the stick's y grows downwards
        // Triggers rest at -1 and go to +1 when squeezed: right drives, left brakes.
        float triggers = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)) - Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        float y = MathF.Abs(triggers) > MathF.Abs(stickY) ? triggers : stickY;
        bool jump = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        input.SetGamepad(x, y, jump);
    }

    static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
    static float Trigger(float v) => DeadZone((v + 1f) * 0.5f);

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)KeyCode.Mouse0];
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }

    /// <summary>Every engine key with its window key, for a test that no key is left unmapped.</summary>
    internal static KeyboardKey WindowKeyFor(KeyCode key) => (int)key < KeyMap.Length ? KeyMap[(int)key] : KeyboardKey.Null;
}
