using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TiltRoom.Platform;

/// <summary>Which callbacks a script type overrides, found once per type.</summary>
internal sealed class ScriptTraits
{
    private static readonly Dictionary<Type, ScriptTraits> Cache = [];

    public bool FrameTick { get; private init; }
    public bool PhysicsTick { get; private init; }

    /// <summary>Hears a contact that lasts (called every step for every resting contact).</summary>
    public bool ContactContinue { get; private init; }

    /// <summary>Hears a contact end (and may read the points of its last step).</summary>
    public bool ContactEnd { get; private init; }

    public static ScriptTraits For([DynamicallyAccessedMembers(SceneScript.CalledMembers)] Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var t))
            {
                t = new ScriptTraits
                {
                    FrameTick = Overrides(type, nameof(SceneScript.FrameTick)),
                    PhysicsTick = Overrides(type, nameof(SceneScript.PhysicsTick)),
                    ContactContinue = Overrides(type, nameof(SceneScript.ContactContinue), [typeof(Collision)]),
                    ContactEnd = Overrides(type, nameof(SceneScript.ContactEnd), [typeof(Collision)]),
                };
                Cache[type] = t;
            }
            return t;
        }
    }

    public static bool Overrides([DynamicallyAccessedMembers(SceneScript.CalledMembers)] Type type, string method, Type[]? parameters = null)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters ?? Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(SceneScript);
    }
}
