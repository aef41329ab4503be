/*
 * Holds the table of skins and registers, for each one, a player template and an icon, plus the
 * reminder icons. Register only stores factories; Build later makes the player object with its
 * physics, sounds, model, control script and hit judges, using CharacterModel for the figure,
 * while SkinIcon draws the pictures from the same Skin record.
 */
using System.Globalization;
using System.Numerics;
using TiltRoom.Platform;

/// <summary>The five player skins: templates "Prefab/Player/Player1".."5" and icons "Icon/Player_1".."5".</summary>
internal static class PlayerSkins
{
    public const float PlayerSpeed = 0.8f;

    /// <summary>The icon names a reminder carries.</summary>
    public static readonly string[] NotificationIcons = ["icon_large", "icon_small"];

    /// <summary>Looks of one skin: body primitive and colours.</summary>
    internal sealed record Skin(PrimitiveKind Body, Color BodyColor, Color HeadColor, Color Accent, PrimitiveKind Head, SkinFeature Feature);

    /// <summary>
    /// The position in this array decides the public number: entry 0 becomes Player1 and Player_1.
    /// Reordering entries changes which skin an existing number shows, and entry 0 also supplies
    /// the reminder icons.
    /// </summary>
    public static readonly Skin[] All =
    [
        new(PrimitiveKind.Capsule, new Color(0.95f, 0.45f, 0.20f), new Color(1.00f, 0.85f, 0.70f), new Color(0.20f, 0.25f, 0.60f), PrimitiveKind.Sphere, SkinFeature.Cap),
        new(PrimitiveKind.Box, new Color(0.25f, 0.60f, 0.95f), new Color(0.95f, 0.95f, 0.95f), new Color(0.95f, 0.80f, 0.15f), PrimitiveKind.Box, SkinFeature.Antenna),
        new(PrimitiveKind.Sphere, new Color(0.35f, 0.80f, 0.35f), new Color(0.35f, 0.80f, 0.35f), new Color(0.90f, 0.20f, 0.25f), PrimitiveKind.Sphere, SkinFeature.EyeBumps),
        new(PrimitiveKind.Cylinder, new Color(0.70f, 0.35f, 0.85f), new Color(1.00f, 0.80f, 0.90f), new Color(0.15f, 0.15f, 0.15f), PrimitiveKind.Sphere, SkinFeature.PointedHat),
        new(PrimitiveKind.Capsule, new Color(0.95f, 0.85f, 0.20f), new Color(0.30f, 0.20f, 0.15f), new Color(0.90f, 0.30f, 0.60f), PrimitiveKind.Box, SkinFeature.Ears),
    ];

    public static void Register(GameEngine engine)
    {
        for (var n = 1; n <= All.Length; n++)
        {
            // These locals are declared inside the loop so that each factory captures its own skin
            // and number; the shared counter n must not be used in the lambdas.
            var skin = All[n - 1];
            var number = n.ToString(CultureInfo.InvariantCulture);
            engine.Resources.RegisterTemplate("Prefab/Player/Player" + number, e => Build(e, "Player" + number, skin));
            var iconPath = "Icon/Player_" + number;
            engine.Resources.Register(iconPath, () => new Sprite(iconPath, SkinIcon.Size, SkinIcon.Size, () => SkinIcon.Draw(skin)));
        }
        // The reminders' icons: the first skin's badge stands for the game.
        foreach (var name in NotificationIcons)
        {
            engine.Resources.Register(name, () => new Sprite(name, SkinIcon.NotificationSize, SkinIcon.NotificationSize, () => SkinIcon.Draw(All[0], SkinIcon.NotificationSize)));
        }
    }

    private static SceneObject Build(GameEngine engine, string name, Skin skin)
    {
        var root = engine.CreateObject(name);
        // Rotation about x and z is frozen so the character cannot tip over, while turning about y
        // stays free.
        root.AddComponent(new RigidBody
        {
            Mass = 1f,
            Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ,
            // Grips a 30 degree floor when standing; the run sets the velocity anyway.
            Friction = 1.0f,
        });
        // Centred at half its height, so the box runs from y 0 to 1.6 and the object's origin is
        // at the feet.
        root.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.6f, 0.8f), Center = new Vector3(0f, 0.8f, 0f) });
        root.AddComponent<AudioSource>();

        var model = root.CreateChild("Model");
        model.AddComponent<Animator>();
        CharacterModel.Build(model, skin);

        // The effect templates are looked up when a player is built, not when it is registered.
        // The script is created before the judges because each of them is given a reference to it.
        var script = root.AddComponent(new PlayerControllScript
        {
            PlayerSpeed = PlayerSpeed,
            SoundEffect = [GameSounds.Run, GameSounds.Crush, GameSounds.Failure],
            CrushEff = engine.Resources.LoadTemplate(PlayFieldEffects.CrushEffPath),
            ClearEffect = engine.Resources.LoadTemplate(PlayFieldEffects.ClearEffectPath),
        });

        // Hit judges: a pair on opposite sides along local z, a pair along x, one above, each reaching just
        // past the body, so only what presses on the character reaches them; all clear of the floor.
        AddJudge(root, script, "Box1", new Vector3(0f, 0.85f, 0.44f), new Vector3(0.5f, 0.6f, 0.1f));
        // Spans z -0.49 to -0.39 against a body side at -0.4: 0.09 outside and 0.01 inside. From y
        // 0.55 to 1.15 it stays off the floor.
        AddJudge(root, script, "Box2", new Vector3(0f, 0.85f, -0.44f), new Vector3(0.5f, 0.6f, 0.1f));
        AddJudge(root, script, "Box3", new Vector3(0.44f, 0.85f, 0f), new Vector3(0.1f, 0.6f, 0.5f));
        AddJudge(root, script, "Box4", new Vector3(-0.44f, 0.85f, 0f), new Vector3(0.1f, 0.6f, 0.5f));
        AddJudge(root, script, "Box5", new Vector3(0f, 1.64f, 0f), new Vector3(0.5f, 0.1f, 0.5f));
        return root;
    }

    /// <summary>
    /// The collider is a trigger, so it detects contact without pushing anything away.
    /// </summary>
    private static void AddJudge(SceneObject player, PlayerControllScript script, string name, Vector3 position, Vector3 size)
    {
        var judge = player.CreateChild(name, position);
        judge.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        judge.AddComponent(new HitJudgeScript { PlayerControllScript = script });
    }
}
