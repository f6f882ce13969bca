/*
 * Uses reflection to find which of Component's virtual methods a type overrides and caches the
 * answer as flags. For fills an entry on the first request for a type and returns the same
 * instance afterwards.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Telvoran.Engine;

/// <summary>Which moments a component type overrides, found once per type so no frame reflects.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();
    static readonly object Gate = new();

    /// <summary>
    /// HasTrigger and HasVisibility each cover a pair of methods and are set when either one is
    /// overridden.
    /// </summary>
    public bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasTrigger, HasVisibility, HasFocus, HasPause;

    public static ComponentTypeInfo For(Type type)
    {
        // Held during the reflection too, so threads asking for the same new type cannot build two
        // entries.
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var info)) return info;
            info = new ComponentTypeInfo
            {
                HasUpdate = Overrides(type, "Update"),
                HasFixedUpdate = Overrides(type, "FixedUpdate"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
                HasTrigger = Overrides(type, "OnTriggerEnter", typeof(Collider)) || Overrides(type, "OnTriggerExit", typeof(Collider)),
                HasVisibility = Overrides(type, "OnBecameVisible") || Overrides(type, "OnBecameInvisible"),
                HasFocus = Overrides(type, "OnApplicationFocus", typeof(bool)),
                HasPause = Overrides(type, "OnApplicationPause", typeof(bool)),
            };
            Cache[type] = info;
            return info;
        }
    }

    /// <summary>
    /// True when the most derived match traces back to Component's virtual but is declared below
    /// it, an intermediate base class included. A method that hides the virtual with new is its own
    /// base definition and does not count.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The natively compiled build keeps the game's assemblies whole (TrimmerRootAssembly), so the members named here are there.")]
    static bool Overrides(Type type, string method, params Type[] args)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
