namespace TiltRoom.Platform;

/// <summary>Which callbacks a script type overrides, found once per type.</summary>
internal sealed class ScriptTraits
{
    private static readonly Dictionary<Type, ScriptTraits> Cache = [];

    public bool FrameTick { get; private init; }
    public bool PhysicsTick { get; private init; }

    public static ScriptTraits For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var t))
            {
                t = new ScriptTraits
                {
                    FrameTick = Overrides(type, nameof(SceneScript.FrameTick)),
                    PhysicsTick = Overrides(type, nameof(SceneScript.PhysicsTick)),
                };
                Cache[type] = t;
            }
            return t;
        }
    }

    public static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(SceneScript);
    }
}
