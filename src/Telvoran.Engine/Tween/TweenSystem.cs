/*
 * Animates the scale or position of objects by blending between two stored end values. Add appends
 * an entry; FrameUpdate advances it, writes the eased value to the transform and runs the
 * completion call at the end. Ending a tween only marks its entry Dead, and Compact removes marked
 * entries later, so a completion call that stops tweens doesn't shift the ones still to be
 * visited. Add doesn't look for an earlier tween on the same channel, so a caller replacing one
 * must call Release first and only then read the start value.
 */
namespace Telvoran.Engine;

/// <summary>
/// Runs the tweens started through <see cref="iTween"/>, once a frame after the components' updates, on
/// scaled time (or real time when asked). Nothing is allocated per frame: tweens live in one array.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    internal enum Channel { Scale, Position }

    struct Running
    {
        public GameObject Target;
        public Channel Channel;
        public bool Local;
        public Vector3 From, To;
        public int Mask;
        public float Duration, Delay;
        /// <summary>
        /// Seconds counted since Add, delay included; frames with the target inactive are left out.
        /// </summary>
        public double Elapsed;
        public iTween.EaseType Ease;
        public iTween.LoopType Loop;
        public bool Unscaled;
        public Action? OnComplete;
        public bool Dead;
    }

    Running[] _items = new Running[32];
    int _count;

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (!_items[i].Dead) n++;
            return n;
        }
    }

    public int CountOn(GameObject target)
    {
        int n = 0;
        for (int i = 0; i < _count; i++) if (!_items[i].Dead && _items[i].Target == target) n++;
        return n;
    }

    internal void Add(GameObject target, Channel channel, bool local, Vector3 from, Vector3 to, int mask, in TweenArgs a)
    {
        // Growing swaps in a new array, so a ref into _items taken before this call points at the
        // old one.
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new Running
        {
            Target = target,
            Channel = channel,
            Local = local,
            From = from,
            To = to,
            Mask = mask,
            Duration = a.Time,
            Delay = a.Delay,
            Ease = a.Ease,
            Loop = a.Loop,
            Unscaled = a.IgnoreTimeScale,
            OnComplete = a.OnComplete,
        };
    }

    /// <summary>Ends the object's running tween of this channel, leaving it at that tween's resting value.</summary>
    internal void Release(GameObject target, Channel channel)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var r = ref _items[i];
            if (r.Dead || r.Target != target || r.Channel != channel) continue;
            // A loop has no final value, so it rests at From. The completion call is not run.
            Write(ref r, r.Loop == iTween.LoopType.none ? r.To : r.From);
            r.Dead = true;
        }
    }

    /// <summary>
    /// Leaves the transform at its last written value and skips the completion call.
    /// </summary>
    public void Stop(GameObject target)
    {
        for (int i = 0; i < _count; i++)
            if (_items[i].Target == target) _items[i].Dead = true;
    }

    public void StopAll()
    {
        for (int i = 0; i < _count; i++) _items[i].Dead = true;
    }

    protected internal override void FrameUpdate()
    {
        var clock = Engine.Clock;
        int n = _count; // tweens started by a completion call begin next frame
        for (int i = 0; i < n; i++)
        {
            ref var r = ref _items[i];
            if (r.Dead) continue;
            if (r.Target.IsDestroyed) { r.Dead = true; continue; }
            // Skipping before Elapsed grows pauses the delay as well as the motion.
            if (!r.Target.activeInHierarchy) continue;
            r.Elapsed += r.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
            if (r.Elapsed < r.Delay) continue;
            // With Delay 0.5 and Duration 2, Elapsed 1.5 gives 0.5. A zero duration gives
            // infinity, which finishes the tween below even if it loops.
            double progress = r.Duration > 0f ? (r.Elapsed - r.Delay) / r.Duration : double.PositiveInfinity;
            if (r.Loop == iTween.LoopType.none || r.Duration <= 0f)
            {
                if (progress < 1.0)
                {
                    Write(ref r, Lerp(r.From, r.To, Easing.Evaluate(r.Ease, (float)progress)));
                    continue;
                }
                Write(ref r, r.To);
                r.Dead = true;
                // The entry is closed before the call because done may start a tween and resize
                // the array, after which r no longer refers to the live entry.
                var done = r.OnComplete;
                r.OnComplete = null;
                if (done != null)
                {
                    try { done(); }
                    catch (Exception e) { GameLog.Error("Exception in a tween's oncomplete: " + e); }
                }
                continue;
            }
            // At progress 1.25 a loop restarts at 0.25, while pingPong keeps 1.25 and is mirrored
            // to 0.75 on its way back.
            double phase = r.Loop == iTween.LoopType.loop ? progress % 1.0 : progress % 2.0;
            if (phase > 1.0) phase = 2.0 - phase;
            Write(ref r, Lerp(r.From, r.To, Easing.Evaluate(r.Ease, (float)phase)));
        }
        Compact();
    }

    protected internal override void SceneUnloaded()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i].Target.IsDestroyed) _items[i].Dead = true;
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_items[i].Dead) continue;
            if (w != i) _items[w] = _items[i];
            w++;
        }
        // Clearing the freed tail drops its references to targets and callbacks.
        Array.Clear(_items, w, _count - w);
        _count = w;
    }

    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Writes only the axes the tween was given, so other code may move the rest.</summary>
    static void Write(ref Running r, Vector3 value)
    {
        var t = r.Target.transform;
        // Starts from the live value so axes outside the mask are written back unchanged; mask 5
        // changes X and Z only.
        var v = r.Channel == Channel.Scale ? t.localScale : r.Local ? t.localPosition : t.position;
        if ((r.Mask & 1) != 0) v.X = value.X;
        if ((r.Mask & 2) != 0) v.Y = value.Y;
        if ((r.Mask & 4) != 0) v.Z = value.Z;
        if (r.Channel == Channel.Scale) t.localScale = v;
        else if (r.Local) t.localPosition = v;
        else t.position = v;
    }
}
