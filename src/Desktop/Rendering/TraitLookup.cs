using TiltRoom.Platform;

namespace TiltRoom.Desktop;

/// <summary>Objects found by what their draw traits say they are, never by their names.</summary>
internal static class TraitLookup
{
    /// <summary>The first live, active object whose traits match.</summary>
    public static SceneObject? First(GameEngine engine, Func<DrawTraits, bool> match)
    {
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<DrawTraits>() is { } traits && match(traits))
            {
                return o;
            }
        }
        return null;
    }

    public static SceneObject? Player(GameEngine engine) => First(engine, static t => t.IsPlayer);

    public static SceneObject? Goal(GameEngine engine) => First(engine, static t => t.Goal);
}
