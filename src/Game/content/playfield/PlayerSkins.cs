/*
 * Defines the looks of the player characters and registers, for each, a template that builds the
 * figure and a sprite that paints its icon. Register hands the engine factories: Build assembles
 * the physics body, the visible model, the control script and the trigger boxes that report to it,
 * while DrawIcon computes the picture pixel by pixel from the same Skin. Both read the looks from
 * All, so a change there shows in the figure and in its icon.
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
    internal sealed record Skin(PrimitiveKind Body, Color BodyColor, Color HeadColor, Color Accent, PrimitiveKind Head);

    /// <summary>
    /// The position is the skin's number less one, so reordering entries changes what "Player1" and
    /// its icon look like. The first entry also supplies the reminder icons.
    /// </summary>
    public static readonly Skin[] All =
    [
        new(PrimitiveKind.Capsule, new Color(0.95f, 0.45f, 0.20f), new Color(1.00f, 0.85f, 0.70f), new Color(0.20f, 0.25f, 0.60f), PrimitiveKind.Sphere),
        new(PrimitiveKind.Box, new Color(0.25f, 0.60f, 0.95f), new Color(0.95f, 0.95f, 0.95f), new Color(0.95f, 0.80f, 0.15f), PrimitiveKind.Box),
        new(PrimitiveKind.Sphere, new Color(0.35f, 0.80f, 0.35f), new Color(0.35f, 0.80f, 0.35f), new Color(0.90f, 0.20f, 0.25f), PrimitiveKind.Sphere),
        new(PrimitiveKind.Cylinder, new Color(0.70f, 0.35f, 0.85f), new Color(1.00f, 0.80f, 0.90f), new Color(0.15f, 0.15f, 0.15f), PrimitiveKind.Sphere),
        new(PrimitiveKind.Capsule, new Color(0.95f, 0.85f, 0.20f), new Color(0.30f, 0.20f, 0.15f), new Color(0.90f, 0.30f, 0.60f), PrimitiveKind.Box),
    ];

    public static void Register(GameEngine engine)
    {
        // The lambdas capture skin, number and iconPath, which are new in each pass. The loop
        // variable n is shared by all passes, so a lambda using it would later see 6.
        for (var n = 1; n <= All.Length; n++)
        {
            var skin = All[n - 1];
            var number = n.ToString(CultureInfo.InvariantCulture);
            engine.Resources.RegisterTemplate("Prefab/Player/Player" + number, e => Build(e, "Player" + number, skin));
            var iconPath = "Icon/Player_" + number;
            engine.Resources.Register(iconPath, () => new Sprite(iconPath, IconSize, IconSize, () => DrawIcon(skin)));
        }
        // The reminders' icons: the first skin's badge stands for the game.
        foreach (var name in NotificationIcons)
        {
            engine.Resources.Register(name, () => new Sprite(name, IconSize, IconSize, () => DrawIcon(All[0])));
        }
    }

    /// <summary>
    /// The root's origin lies between the feet: the collider is 1.6 high and centred at 0.8, so it
    /// spans 0 to 1.6. The figure faces +z, with the eyes in front and the pack behind.
    /// </summary>
    private static SceneObject Build(GameEngine engine, string name, Skin skin)
    {
        var root = engine.CreateObject(name);
        root.AddComponent(new RigidBody
        {
            Mass = 1f,
            Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ,
            // Grips a 30 degree floor when standing; the run sets the velocity anyway.
            Friction = 1.0f,
        });
        root.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.6f, 0.8f), Center = new Vector3(0f, 0.8f, 0f) });
        root.AddComponent<AudioSource>();

        var model = root.CreateChild("Model");
        model.AddComponent<Animator>();
        var body = model.CreateChild("Body", new Vector3(0f, 0.55f, 0f));
        body.AddComponent(new MeshShape { Kind = skin.Body, Size = skin.Body == PrimitiveKind.Sphere ? new Vector3(0.95f) : new Vector3(0.75f, 1.0f, 0.6f), Color = skin.BodyColor });
        var head = model.CreateChild("Head", new Vector3(0f, 1.3f, 0f));
        head.AddComponent(new MeshShape { Kind = skin.Head, Size = new Vector3(0.55f), Color = skin.HeadColor });
        // Eyes and a belt in the accent colour show which way the figure faces.
        foreach (var x in new[] { -0.12f, 0.12f })
        {
            var eye = head.CreateChild("Eye", new Vector3(x, 0.05f, 0.26f));
            eye.AddComponent(new MeshShape { Kind = PrimitiveKind.Sphere, Size = new Vector3(0.1f), Color = Color.Black });
        }
        // Slightly wider and deeper than the 0.75 by 0.6 body used for all kinds but the sphere,
        // so the belt shows around it instead of vanishing inside.
        var belt = model.CreateChild("Belt", new Vector3(0f, 0.55f, 0f));
        belt.AddComponent(new MeshShape { Kind = PrimitiveKind.Box, Size = new Vector3(0.8f, 0.12f, 0.65f), Color = skin.Accent });
        var pack = model.CreateChild("Pack", new Vector3(0f, 0.7f, -0.35f));
        pack.AddComponent(new MeshShape { Kind = PrimitiveKind.Box, Size = new Vector3(0.45f, 0.45f, 0.2f), Color = skin.Accent });

        // Has to exist before the judges are added, because each of them keeps a reference to it.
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
        AddJudge(root, script, "Box2", new Vector3(0f, 0.85f, -0.44f), new Vector3(0.5f, 0.6f, 0.1f));
        AddJudge(root, script, "Box3", new Vector3(0.44f, 0.85f, 0f), new Vector3(0.1f, 0.6f, 0.5f));
        AddJudge(root, script, "Box4", new Vector3(-0.44f, 0.85f, 0f), new Vector3(0.1f, 0.6f, 0.5f));
        AddJudge(root, script, "Box5", new Vector3(0f, 1.64f, 0f), new Vector3(0.5f, 0.1f, 0.5f));
        return root;
    }

    /// <summary>
    /// Adds one child with a trigger box and a script that knows the player's script. The position
    /// is relative to the player's root, so the judge moves and turns with the character.
    /// </summary>
    private static void AddJudge(SceneObject player, PlayerControllScript script, string name, Vector3 position, Vector3 size)
    {
        var judge = player.CreateChild(name, position);
        judge.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        judge.AddComponent(new HitJudgeScript { PlayerControllScript = script });
    }

    /// <summary>
    /// Side of the square icon in pixels. The body, head and eye measures in DrawIcon are fixed
    /// pixel counts, so they do not follow a change of this value.
    /// </summary>
    private const int IconSize = 128;

    /// <summary>A round badge in the accent colour with the skin's body and head drawn on it.</summary>
    private static uint[] DrawIcon(Skin skin)
    {
        var px = new uint[IconSize * IconSize];
        const float c = IconSize / 2f;
        for (var y = 0; y < IconSize; y++)
        {
            for (var x = 0; x < IconSize; x++)
            {
                // Measures from the pixel's centre, which keeps the badge symmetrical: columns 63
                // and 64 lie at 63.5 and 64.5, equally far from the middle at 64.
                float fx = x + 0.5f, fy = y + 0.5f;
                var d = MathF.Sqrt((fx - c) * (fx - c) + (fy - c) * (fy - c));
                Color? col = null;
                // Within 62 pixels of the middle lies the pale disc, from there to 64 the rim in
                // the full accent colour; beyond that the pixel stays null and is written as fully
                // transparent.
                if (d < c - 2f)
                {
                    col = Mix(skin.Accent, Color.White, 0.55f);
                }
                else if (d < c)
                {
                    col = skin.Accent;
                }
                // Later shapes overwrite earlier ones: body over badge, head over body, eyes over
                // head. Rows count downwards, so the head's centre at 44 is above the body's at
                // 82.
                if (InBody(skin.Body, fx - c, fy - 82f))
                {
                    col = skin.BodyColor;
                }
                if (InHead(skin.Head, fx - c, fy - 44f))
                {
                    col = skin.HeadColor;
                    // Two black squares, 8 pixels a side, centred 9 pixels left and right of the
                    // middle.
                    if (MathF.Abs(fy - 42f) < 4f && (MathF.Abs(fx - c - 9f) < 4f || MathF.Abs(fx - c + 9f) < 4f))
                    {
                        col = Color.Black;
                    }
                }
                px[y * IconSize + x] = col is { } k ? Pack(k) : 0u;
            }
        }
        return px;
    }

    /// <summary>
    /// Coordinates are relative to the body's centre. The last case is an upright capsule: a
    /// straight part to 14 above and below, then round caps of radius 22, for a half height of 36.
    /// At x 0 and y 35 the distance to the cap's centre is 21, so the point is inside.
    /// </summary>
    private static bool InBody(PrimitiveKind kind, float x, float y) => kind switch
    {
        PrimitiveKind.Box => MathF.Abs(x) < 26f && MathF.Abs(y) < 28f,
        PrimitiveKind.Sphere => x * x + y * y < 30f * 30f,
        PrimitiveKind.Cylinder => MathF.Abs(x) < 22f && MathF.Abs(y) < 30f,
        _ => MathF.Abs(x) < 22f && (MathF.Abs(y) < 14f || x * x + (MathF.Abs(y) - 14f) * (MathF.Abs(y) - 14f) < 22f * 22f),
    };

    private static bool InHead(PrimitiveKind kind, float x, float y) => kind == PrimitiveKind.Box
        ? MathF.Abs(x) < 21f && MathF.Abs(y) < 21f
        : x * x + y * y < 23f * 23f;

    /// <summary>
    /// Moves each channel from a towards b by the share t: 0.20 mixed with white at 0.55 gives
    /// 0.64. Alpha is not mixed.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static uint Pack(Color c)
    {
        // Adding 0.5 before the cast rounds to the nearest step, so 0.45 becomes 115, and the
        // clamp keeps a channel outside 0 to 1 from spilling into its neighbours.
        static uint B(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        // Red goes in the lowest byte and alpha in the highest, which on a little-endian machine
        // is the R, G, B, A byte order UiRenderer uploads. Opaque black is 0xFF000000.
        return B(c.R) | B(c.G) << 8 | B(c.B) << 16 | B(c.A) << 24;
    }
}
