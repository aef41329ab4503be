using System.Numerics;
using Selvane;
using TiltRoom.Platform;

/// <summary>Builds a stage's object tree from its layout.</summary>
internal static class StageBuilder
{
    /// <summary>Width (x) and depth (z) of the goal pad, drawn and felt alike.</summary>
    public static readonly System.Numerics.Vector2 GoalPad = new(2.2f, 2.0f);

    private static readonly Color CoinColor = new(1.0f, 0.82f, 0.15f);
    private static readonly Color StarColor = new(1.0f, 0.95f, 0.35f);
    private static readonly Color GoalColor = new(0.30f, 0.85f, 0.45f);

    /// <summary>Builds the stage <paramref name="name"/>; <paramref name="stage"/> is its number, 0 for a stage of none.</summary>
    public static SceneObject Build(GameEngine engine, StageLayout layout, string name, int stage)
    {
        var root = engine.CreateObject(name);
        root.AddComponent(new StageMoverScript
        {
            AngleInterval = layout.AngleInterval,
            RoomAngle = layout.RoomAngle,
            RotSpeed = layout.RotSpeed,
            GoalOffset = layout.GoalOffset,
        });
        root.AddComponent(new StageInfo { Layout = layout });
        root.AddComponent(new TiltCueScript { AcpCue = GameSounds.Cue });

        var w = layout.HalfWidth;
        var l = layout.HalfLength;
        var h = layout.WallHeight;
        var floor = Solid(root, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(2f * w + 1f, 1f, 2f * l + 1f), layout.FloorColor);
        floor.Tag = "Floor";
        floor.AddComponent(new DrawTraits { FloorPattern = DrawTraits.FloorPatternOf(stage), FadesWhenCovering = true });
        // Stripes across the floor make the tilt and the run easy to read.
        for (var z = -l + 2f; z < l; z += 4f)
        {
            var stripe = floor.CreateChild("Stripe", new Vector3(0f, 0.501f, z));
            stripe.AddComponent(new MeshShape { Size = new Vector3(2f * w, 0.01f, MathF.Min(2f, l - z)), Color = Shade(layout.FloorColor, 0.92f) });
            stripe.AddComponent(new DrawTraits { FloorBand = true });
        }
        SceneObject[] walls =
        [
            Wall(root, "Wall", new Vector3(-w - 0.25f, h / 2f, 0f), new Vector3(0.5f, h, 2f * l + 1f), layout.WallColor),
            Wall(root, "Wall", new Vector3(w + 0.25f, h / 2f, 0f), new Vector3(0.5f, h, 2f * l + 1f), layout.WallColor),
            Wall(root, "Wall", new Vector3(0f, h / 2f, -l - 0.25f), new Vector3(2f * w + 1f, h, 0.5f), layout.WallColor),
            Wall(root, "Wall", new Vector3(0f, h / 2f, l + 0.25f), new Vector3(2f * w + 1f, h, 0.5f), layout.WallColor),
        ];
        foreach (var wall in walls)
        {
            wall.AddComponent(new DrawTraits { FadesWhenCovering = true });
        }

        var lid = root.CreateChild("Lid", new Vector3(0f, StageLayout.LidHeight + 0.25f, 0f));
        lid.AddComponent(new BoxCollider { Size = new Vector3(2f * w + 1f, 0.5f, 2f * l + 1f) });

        // The furniture sounds only inside this thin layer over the floor; it stays below the player's judges.
        var range = root.CreateChild("Range", new Vector3(0f, 0.12f, 0f));
        range.Tag = "Range";
        range.AddComponent(new BoxCollider { Size = new Vector3(2f * w, 0.24f, 2f * l), IsTrigger = true });

        foreach (var p in layout.Pieces)
        {
            var o = p.Kind switch
            {
                PieceKind.Wall => Wall(root, p.Name, p.Position, p.Size, Shade(layout.WallColor, 0.85f)),
                PieceKind.Ledge => Solid(root, p.Name, p.Position, p.Size, p.Color),
                PieceKind.Coin => AddCoin(root, p),
                PieceKind.Star => AddStar(root, p),
                _ when p.Obstacle => AddObstacle(root, p),
                _ => AddFurniture(root, p),
            };
            if (!p.IsPickup && p.Rotation != Vector3.Zero)
            {
                o.Transform.LocalRotation = MathUtil.FromEuler(p.Rotation);
            }
            o.AddComponent(new DrawTraits { Model = ModelOf(p), FadesWhenCovering = true });
        }

        // The trigger is the drawn pad: standing anywhere on the green clears.
        var goal = root.CreateChild("Goal", layout.Goal);
        goal.Tag = "Finish";
        goal.AddComponent(new DrawTraits { Goal = true, FadesWhenCovering = true });
        goal.AddComponent(new BoxCollider { Size = new Vector3(GoalPad.X, 2f, GoalPad.Y), Center = new Vector3(0f, 1f, 0f), IsTrigger = true });
        goal.AddComponent(new MeshShape { Size = new Vector3(GoalPad.X, 0.05f, GoalPad.Y), Offset = new Vector3(0f, 0.03f, 0f), Color = GoalColor });
        foreach (var x in new[] { -1.1f, 1.1f })
        {
            var post = goal.CreateChild("Post", new Vector3(x, 1.1f, 0f));
            post.AddComponent(new MeshShape { Kind = PrimitiveKind.Cylinder, Size = new Vector3(0.15f, 2.2f, 0.15f), Color = Color.White });
        }
        var bar = goal.CreateChild("Banner", new Vector3(0f, 2.1f, 0f));
        bar.AddComponent(new MeshShape { Size = new Vector3(2.3f, 0.4f, 0.1f), Color = GoalColor });

        var respawn = root.CreateChild("Respawn", layout.Respawn);
        respawn.Tag = "Respawn";
        if (layout.RespawnYaw != 0f)
        {
            respawn.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0f, layout.RespawnYaw, 0f));
        }
        return root;
    }

    /// <summary>The model a piece is drawn as: an obstacle block or crate is a heavy crate, a loose crate a carton.</summary>
    private static ModelKind ModelOf(Piece p) => p.Kind switch
    {
        PieceKind.Table => ModelKind.Table,
        PieceKind.Chair => ModelKind.Chair,
        PieceKind.Sofa => ModelKind.Sofa,
        PieceKind.Shelf => ModelKind.Bookcase,
        PieceKind.Ledge => ModelKind.Ledge,
        PieceKind.Cart => ModelKind.Cart,
        PieceKind.Crate => p.Obstacle ? ModelKind.Crate : ModelKind.Carton,
        PieceKind.Block => p.Obstacle ? ModelKind.Crate : ModelKind.None,
        _ => ModelKind.None,
    };

    /// <summary>
    /// A wall, and above it an unseen guard up to the lid: nothing climbs onto a wall or over it, whatever the tilt
    /// flings up. Every wall of every room gets it, the room's own and the inner ones alike.
    /// </summary>
    private static SceneObject Wall(SceneObject root, string name, Vector3 position, Vector3 size, Color color)
    {
        var wall = Solid(root, name, position, size, color);
        var top = position.Y + size.Y / 2f;
        var guardHeight = StageLayout.LidHeight - top;
        if (guardHeight > 0f)
        {
            var guard = wall.CreateChild("Guard", new Vector3(0f, size.Y / 2f + guardHeight / 2f, 0f));
            guard.AddComponent(new BoxCollider { Size = size with { Y = guardHeight } });
        }
        return wall;
    }

    private static SceneObject Solid(SceneObject root, string name, Vector3 position, Vector3 size, Color color)
    {
        var o = root.CreateChild(name, position);
        o.AddComponent(new BoxCollider { Size = size });
        o.AddComponent(new MeshShape { Size = size, Color = color });
        return o;
    }

    private static SceneObject AddFurniture(SceneObject root, Piece p)
    {
        var o = root.CreateChild(p.Name, p.Position);
        // Castors: a cart rolls away at the slightest tilt.
        o.AddComponent(new RigidBody { Mass = p.Mass, Friction = p.Kind == PieceKind.Cart ? 0.02f : 0.3f });
        o.AddComponent(new BoxCollider { Size = p.Size });
        o.AddComponent(new MeshShape { Size = p.Size, Color = p.Color });
        o.AddComponent(new AudioSource { Clip = GameSounds.Hit, Volume = 0.6f });
        o.AddComponent<FurnitureControlScript>();
        return o;
    }

    private static SceneObject AddObstacle(SceneObject root, Piece p)
    {
        var o = root.CreateChild(p.Name, p.Position);
        o.Tag = "Obstacle";
        o.AddComponent(new RigidBody { Mass = p.Mass, Friction = 0.25f });
        o.AddComponent(new BoxCollider { Size = p.Size });
        o.AddComponent(new MeshShape { Size = p.Size, Color = p.Color });
        // A dark band marks the obstacles apart from the furniture.
        var band = o.CreateChild("Band");
        band.AddComponent(new MeshShape { Size = new Vector3(p.Size.X * 1.02f, p.Size.Y * 0.25f, p.Size.Z * 1.02f), Color = new Color(0.15f, 0.15f, 0.15f) });
        return o;
    }

    private static SceneObject AddCoin(SceneObject root, Piece p) =>
        AddPickup<CoinControllerScript>(root, p, new Vector3(0.8f, 1.0f, 0.8f), 0.6f, GameSounds.Coin, CoinColor, "Coin", static body =>
        {
            // Local z points up, so the coin spins about the vertical.
            body.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(-90f, 0f, 0f));
            body.AddComponent(new MeshShape { Kind = PrimitiveKind.Cylinder, Size = new Vector3(0.6f, 0.1f, 0.6f), Color = CoinColor });
        });

    private static SceneObject AddStar(SceneObject root, Piece p) =>
        AddPickup<StarControllerScript>(root, p, new Vector3(0.9f, 1.1f, 0.9f), 0.7f, GameSounds.Star, StarColor, "Star", static body =>
        {
            // Two crossed flat boxes and a core read as a star from above and from the side.
            body.AddComponent(new MeshShape { Kind = PrimitiveKind.Sphere, Size = new Vector3(0.35f), Color = StarColor });
            for (var i = 0; i < 3; i++)
            {
                var ray = body.CreateChild("Ray");
                ray.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0f, 0f, i * 60f));
                ray.AddComponent(new MeshShape { Size = new Vector3(0.8f, 0.16f, 0.12f), Color = StarColor });
            }
        });

    /// <summary>
    /// A pickup: a trigger of <paramref name="reach"/> rising from the floor, its sound, a spinning body
    /// <paramref name="height"/> up drawn by <paramref name="drawBody"/>, its hidden sparkle and its script.
    /// </summary>
    private static SceneObject AddPickup<TScript>(SceneObject root, Piece p, Vector3 reach, float height, AudioClip clip, Color colour, string bodyName, Action<SceneObject> drawBody)
        where TScript : SceneScript, new()
    {
        var o = root.CreateChild(p.Name, p.Position);
        o.Tag = "Item";
        o.AddComponent(new BoxCollider { Size = reach, Center = new Vector3(0f, height, 0f), IsTrigger = true });
        o.AddComponent(new AudioSource { Clip = clip });
        var body = o.CreateChild(bodyName, new Vector3(0f, height, 0f));
        body.AddComponent<Animator>();
        drawBody(body);
        PlayFieldEffects.AddSparkle(o, colour);
        o.AddComponent<TScript>();
        return o;
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
