using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public sealed class GameStaticsTests
{
    // What a reset leaves alone: caches of things made once per process that never differ between runs
    // (keeping them only saves the time to make them again), and one run counter.
    static readonly HashSet<string> Kept =
    [
        "CourseSceneBuilder.<StarMesh>k__BackingField",
        "GameTextures._star", "GameTextures._circle", "GameTextures._lockIcon", "GameTextures._coin", "GameTextures._cover",
        "SoundLibrary._clips",
        "Utils_qx.<_lookupStringL>k__BackingField", "Utils_qx.<_lookupStringU>k__BackingField",
        // Not a cache but a run counter: the reset moves it on so that answers for the run before are dropped.
        "Firebase_Manager_qx._run",
    ];

    static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>Every static of the game assembly that can be assigned, compiler-made closures aside.</summary>
    static List<FieldInfo> MutableStatics() => typeof(GameStatics).Assembly.GetTypes()
        .Where(t => !t.IsGenericTypeDefinition && t.GetCustomAttribute<CompilerGeneratedAttribute>() == null)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly && !Kept.Contains(Name(f)))
        .ToList();

    [Fact]
    public void ResetAll_puts_every_mutable_static_of_the_game_back()
    {
        GameStatics.ResetAll();
        var fields = MutableStatics();
        var initial = fields.ToDictionary(f => f, f => f.GetValue(null));

        var cannotChange = new List<string>();
        foreach (var f in fields)
        {
            object? other = Other(f.FieldType, initial[f]);
            if (other == null && initial[f] == null) { cannotChange.Add(Name(f) + " (" + f.FieldType.Name + ")"); continue; }
            f.SetValue(null, other);
        }
        GameStatics.ResetAll();

        var notReset = fields.Where(f => !Same(initial[f], f.GetValue(null))).Select(Name).ToList();
        Assert.True(cannotChange.Count == 0, "the test cannot change: " + string.Join(", ", cannotChange));
        Assert.True(notReset.Count == 0, "GameStatics.ResetAll leaves these changed: " + string.Join(", ", notReset));
    }

    /// <summary>A value of <paramref name="type"/> unlike <paramref name="value"/>, or null when it is not null.</summary>
    static object? Other(Type type, object? value)
    {
        switch (value)
        {
            case bool b: return !b;
            case int i: return unchecked(i + 1);
            case float x: return x + 1;
            case double d: return d + 1;
            case long l: return unchecked(l + 1);
            case string s: return s + " changed";
            case Enum e: return Enum.ToObject(type, Convert.ToInt64(e) + 1);
            case not null when !type.IsValueType: return null;
        }
        if (value != null) return null;
        if (type == typeof(string)) return "changed";
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsInterface) return DispatchProxy.Create(type, typeof(Inert));
        var concrete = type.IsAbstract ? type.Assembly.GetTypes().FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract) : type;
        return concrete == null ? null : RuntimeHelpers.GetUninitializedObject(concrete);
    }

    static bool Same(object? a, object? b)
    {
        if (ReferenceEquals(a, b) || Equals(a, b)) return true;
        if (a is IEnumerable x && b is IEnumerable y && a is not string) return x.Cast<object?>().SequenceEqual(y.Cast<object?>());
        return false;
    }

    public class Inert : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }
}
