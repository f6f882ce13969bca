namespace Telvoran.Engine;

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, Delete,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Mouse0, Mouse1, Mouse2,
    Count,
}

/// <summary>
/// Keys held and pressed this frame, the named axes and the pointer. The host (window, script or test)
/// feeds raw states; presses are latched so a press and release inside one frame still counts.
/// </summary>
public sealed class InputState : EngineSystem
{
    const int KeyCount = (int)KeyCode.Count;
    readonly bool[] _held = new bool[KeyCount];
    readonly bool[] _pressLatch = new bool[KeyCount];
    readonly bool[] _releaseLatch = new bool[KeyCount];
    readonly bool[] _pressed = new bool[KeyCount];
    readonly bool[] _released = new bool[KeyCount];
    // When each key last went down, so the newer of two opposing keys can win.
    readonly long[] _pressedAt = new long[KeyCount];
    long _pressCount;

    // Keyboard axes ramp as a desktop racer's do: a key builds its axis up over a fraction of a second and
    // the axis runs back to rest by itself once the key is let go. A gamepad stick answers directly.
    float _keyHorizontal, _keyVertical, _keyJump;
    float _padHorizontal, _padVertical;
    bool _padJump;

    /// <summary>Units per second a held key moves its axis away from rest (full in about a third of a second).</summary>
    public float KeyRise { get; set; } = 3f;
    /// <summary>Units per second an axis runs back to rest once its key is released (or swaps side).</summary>
    public float KeyReturn { get; set; } = 8f;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    float _pendingScroll;

    public void SetKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        if (down && !_held[k])
        {
            _pressLatch[k] = true;
            _pressedAt[k] = ++_pressCount;
        }
        if (!down && _held[k]) _releaseLatch[k] = true;
        _held[k] = down;
    }

    /// <summary>Drops every held key, for a lost window focus.</summary>
    public void ReleaseAll()
    {
        for (int k = 1; k < KeyCount; k++) SetKey((KeyCode)k, false);
        _padHorizontal = _padVertical = 0;
        _padJump = false;
    }

    /// <summary>
    /// Drops the presses and releases not yet seen by a frame, keeping what is held: for input that went to
    /// something covering the game (an advert) and must not reach it afterwards.
    /// </summary>
    public void ForgetPresses()
    {
        Array.Clear(_pressLatch);
        Array.Clear(_releaseLatch);
        _pendingScroll = 0;
    }

    public void SetPointer(Vector2 canvasPosition) => PointerPosition = canvasPosition;
    public void AddScroll(float amount) => _pendingScroll += amount;

    public void SetGamepad(float horizontal, float vertical, bool jump)
    {
        _padHorizontal = Math.Clamp(horizontal, -1f, 1f);
        _padVertical = Math.Clamp(vertical, -1f, 1f);
        _padJump = jump;
    }

    protected internal override void BeginFrame()
    {
        for (int k = 0; k < KeyCount; k++)
        {
            _pressed[k] = _pressLatch[k];
            _released[k] = _releaseLatch[k];
            _pressLatch[k] = _releaseLatch[k] = false;
        }
        ScrollDelta = new Vector2(0, _pendingScroll);
        _pendingScroll = 0;
        float dt = Engine.Clock.UnscaledDeltaTime;
        _keyHorizontal = Approach(_keyHorizontal, KeyAxis("Horizontal"), KeyRise, dt);
        _keyVertical = Approach(_keyVertical, KeyAxis("Vertical"), KeyRise, dt);
        // The handbrake bites at once, or it comes too late for the corner.
        _keyJump = Approach(_keyJump, KeyAxis("Jump"), KeyReturn, dt);
    }

    float Approach(float current, float target, float rise, float dt)
    {
        // Towards rest (or across it, for the other key) at the return rate, away from it at the rise rate.
        if (current != 0f && (target == 0f || MathF.Sign(target) != MathF.Sign(current)))
        {
            current = MathUtil.MoveTowards(current, 0f, KeyReturn * dt);
            if (current != 0f || target == 0f) return current;
        }
        return MathUtil.MoveTowards(current, target, rise * dt);
    }

    public bool GetKey(KeyCode key) => _held[(int)key];
    public bool GetKeyDown(KeyCode key) => _pressed[(int)key];
    public bool GetKeyUp(KeyCode key) => _released[(int)key];

    public float RawAxis(string axis)
    {
        float keys = KeyAxis(axis);
        if (keys != 0f) return keys;
        return axis switch
        {
            "Horizontal" => _padHorizontal,
            "Vertical" => _padVertical,
            "Jump" => _padJump ? 1f : 0f,
            _ => 0f,
        };
    }

    /// <summary>The axis as the keyboard alone asks for it: -1, 0 or 1.</summary>
    float KeyAxis(string axis)
    {
        switch (axis)
        {
            case "Horizontal":
                return Opposed(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A);
            case "Vertical":
                return Opposed(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S);
            case "Jump":
                return Held(KeyCode.Space) ? 1f : 0f;
            default:
                return 0f;
        }
    }

    /// <summary>The ramped keyboard axis while it is away from rest, otherwise the gamepad's as it stands.</summary>
    public float Axis(string axis) => axis switch
    {
        "Horizontal" => _keyHorizontal != 0f ? _keyHorizontal : _padHorizontal,
        "Vertical" => _keyVertical != 0f ? _keyVertical : _padVertical,
        "Jump" => _keyJump != 0f ? _keyJump : (_padJump ? 1f : 0f),
        _ => 0f,
    };

    bool Held(KeyCode k) => _held[(int)k];

    /// <summary>
    /// +1 or -1 for whichever side's keys are held; with both sides held, the side pressed last. A driver
    /// still on the throttle who presses reverse means reverse, not a car that stands still.
    /// </summary>
    float Opposed(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        long plusAt = Math.Max(HeldSince(plus), HeldSince(plusAlt));
        long minusAt = Math.Max(HeldSince(minus), HeldSince(minusAlt));
        if (plusAt == 0 && minusAt == 0) return 0f;
        return plusAt > minusAt ? 1f : -1f;
    }

    long HeldSince(KeyCode k) => _held[(int)k] ? _pressedAt[(int)k] : 0;
}

/// <summary>Static view of the running engine's input, as the components read it.</summary>
public static class Input
{
    static InputState State => GameEngine.Require().Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static float GetAxis(string axis) => State.Axis(axis);
    public static float GetAxisRaw(string axis) => State.RawAxis(axis);
    public static bool GetButton(string axis) => State.RawAxis(axis) != 0f;
    public static Vector2 mousePosition => State.PointerPosition;
    public static bool GetMouseButton(int button) => State.GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => State.GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => State.GetKeyUp(KeyCode.Mouse0 + button);
}
