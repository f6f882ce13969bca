using System.Collections;

namespace Telvoran.Engine;

/// <summary>
/// Moves and scales scene objects (UI ones included) over time, driven by a table of named parameters:
/// "x", "y", "z" (or a whole "position" / "scale" / "amount" vector), "time" (seconds, default 1), "delay",
/// "easeType", "loopType", "islocal" (move in local space, default false), "ignoretimescale" (default false)
/// and "oncomplete" (an Action). Names are read without regard to case.
/// <para>
/// Starting a move on an object that is already moving (or a scale on one already scaling) first puts it
/// where the running tween was headed (or, for a loop, back where it began) and then starts afresh, so
/// re-opening a pop-up mid-animation never leaves it half-way. The "From" calls put the object at the
/// start at once, even during the delay. Tweens pause while their object is hidden and die with it.
/// </para>
/// </summary>
public static class iTween
{
    public enum EaseType
    {
        linear,
        spring,
        easeInQuad, easeOutQuad, easeInOutQuad,
        easeInCubic, easeOutCubic, easeInOutCubic,
        easeInSine, easeOutSine, easeInOutSine,
        easeInBack, easeOutBack,
        easeOutBounce,
        easeInExpo, easeOutExpo, easeInOutExpo,
    }

    public enum LoopType { none = 0, loop = 1, pingPong = 2 }

    /// <summary>A parameter table from alternating names and values.</summary>
    public static Hashtable Hash(params object?[] keyValues)
    {
        var table = new Hashtable(keyValues.Length / 2);
        if (keyValues.Length % 2 != 0)
            GameLog.Warning("iTween.Hash: an odd number of arguments; the last one (" + keyValues[^1] + ") is ignored");
        for (int i = 0; i + 1 < keyValues.Length; i += 2)
        {
            if (keyValues[i] is string key) table[key] = keyValues[i + 1];
            else GameLog.Warning("iTween.Hash: parameter name " + (keyValues[i] ?? "null") + " is not a string; ignored");
        }
        return table;
    }

    /// <summary>Multiplies the local scale by the given factors (those not given stay 1).</summary>
    public static void ScaleBy(GameObject target, Hashtable args)
    {
        if (!Usable(target, "iTween.ScaleBy", out var tweens)) return;
        var a = TweenArgs.Parse(args, "iTween.ScaleBy", "amount");
        tweens.Release(target, TweenSystem.Channel.Scale);
        var current = target.transform.localScale;
        var factor = a.Over(Vector3.One, out int mask);
        tweens.Add(target, TweenSystem.Channel.Scale, false, current, current * factor, mask, a);
    }

    /// <summary>Scales to the given local scale (components not given keep theirs).</summary>
    public static void ScaleTo(GameObject target, Hashtable args)
    {
        if (!Usable(target, "iTween.ScaleTo", out var tweens)) return;
        var a = TweenArgs.Parse(args, "iTween.ScaleTo", "scale");
        tweens.Release(target, TweenSystem.Channel.Scale);
        var current = target.transform.localScale;
        tweens.Add(target, TweenSystem.Channel.Scale, false, current, a.Over(current, out int mask), mask, a);
    }

    /// <summary>Jumps to the given local scale and scales back to the current one.</summary>
    public static void ScaleFrom(GameObject target, Hashtable args)
    {
        if (!Usable(target, "iTween.ScaleFrom", out var tweens)) return;
        var a = TweenArgs.Parse(args, "iTween.ScaleFrom", "scale");
        tweens.Release(target, TweenSystem.Channel.Scale);
        var current = target.transform.localScale;
        tweens.Add(target, TweenSystem.Channel.Scale, false, a.Over(current, out int mask), current, mask, a);
        target.transform.localScale = a.Over(current, out _);
    }

    /// <summary>Moves to the given position, world or local ("islocal").</summary>
    public static void MoveTo(GameObject target, Hashtable args)
    {
        if (!Usable(target, "iTween.MoveTo", out var tweens)) return;
        var a = TweenArgs.Parse(args, "iTween.MoveTo", "position");
        tweens.Release(target, TweenSystem.Channel.Position);
        var current = Position(target, a.IsLocal);
        tweens.Add(target, TweenSystem.Channel.Position, a.IsLocal, current, a.Over(current, out int mask), mask, a);
    }

    /// <summary>Jumps to the given position (components not given keep theirs) and moves back to the current one.</summary>
    public static void MoveFrom(GameObject target, Hashtable args)
    {
        if (!Usable(target, "iTween.MoveFrom", out var tweens)) return;
        var a = TweenArgs.Parse(args, "iTween.MoveFrom", "position");
        tweens.Release(target, TweenSystem.Channel.Position);
        var current = Position(target, a.IsLocal);
        var from = a.Over(current, out int mask);
        tweens.Add(target, TweenSystem.Channel.Position, a.IsLocal, from, current, mask, a);
        if (a.IsLocal) target.transform.localPosition = from;
        else target.transform.position = from;
    }

    /// <summary>Stops the object's tweens where they stand.</summary>
    public static void Stop(GameObject target)
    {
        if (target.Exists()) target.Engine.Tweens.Stop(target);
    }

    /// <summary>Stops every running tween.</summary>
    public static void Stop() => GameEngine.Require().Tweens.StopAll();

    /// <summary>How many tweens run (or wait) on the object.</summary>
    public static int Count(GameObject target) => target.Exists() ? target.Engine.Tweens.CountOn(target) : 0;

    static Vector3 Position(GameObject target, bool local) => local ? target.transform.localPosition : target.transform.position;

    static bool Usable(GameObject? target, string call, out TweenSystem tweens)
    {
        if (!target.Exists())
        {
            GameLog.Warning(call + ": no target object (missing or destroyed)");
            tweens = null!;
            return false;
        }
        tweens = target.Engine.Tweens;
        return true;
    }
}
