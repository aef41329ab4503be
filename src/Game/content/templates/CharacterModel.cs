/*
 * Assembles a skin's figure from primitive meshes as child objects of a given model object. Build
 * places body, belt, head, eyes and four limbs at fixed coordinates, takes primitives and colours
 * from the skin, then hands over to AddFeature for the parts that depend on the skin's feature.
 * What must follow the head is parented to the head, while limbs and back pieces are parented to
 * the model. Heights are measured up from the model's origin, near the soles, and +z is the side
 * the face looks to.
 */
using System.Numerics;
using TiltRoom.Platform;

/// <summary>
/// The drawn figure of a skin under the player's "Model": body, head and eyes, and limbs that hang from their
/// shoulder and hip pivots ("ArmL", "ArmR", "LegL", "LegR"), each marked with its side so the renderer can
/// swing them. Meshes only.
/// </summary>
internal static class CharacterModel
{
    /// <summary>
    /// Object names only. The side that DrawTraits carries is passed to Limb separately, so name
    /// and LimbSide have to be kept paired in Build.
    /// </summary>
    public const string ArmL = "ArmL", ArmR = "ArmR", LegL = "LegL", LegR = "LegR";

    /// <summary>
    /// Same values as the shoe colour in SkinIcon; change both together or the icon no longer
    /// matches the figure.
    /// </summary>
    private static readonly Color Shoe = new(0.18f, 0.16f, 0.20f);

    public static void Build(SceneObject model, PlayerSkins.Skin skin)
    {
        // Only a sphere body gets its own proportions; box, capsule and cylinder bodies share the
        // other set.
        var round = skin.Body == PrimitiveKind.Sphere;
        var body = model.CreateChild("Body", new Vector3(0f, round ? 0.82f : 0.8f, 0f));
        body.AddComponent(new MeshShape { Kind = skin.Body, Size = round ? new Vector3(0.78f) : new Vector3(0.64f, 0.62f, 0.46f), Color = skin.BodyColor });
        // On the non-round bodies the belt is 0.04 wider and deeper than the body (0.68 against
        // 0.64), so it stands out 0.02 on each side instead of being buried.
        var belt = model.CreateChild("Belt", new Vector3(0f, 0.62f, 0f));
        belt.AddComponent(new MeshShape { Size = new Vector3(round ? 0.6f : 0.68f, 0.1f, round ? 0.56f : 0.5f), Color = skin.Accent });

        var head = model.CreateChild("Head", new Vector3(0f, 1.34f, 0f));
        head.AddComponent(new MeshShape { Kind = skin.Head, Size = new Vector3(0.56f), Color = skin.HeadColor });
        // The EyeBumps feature brings its own eyes in AddFeature, so the flat pair would be a
        // second one.
        if (skin.Feature != SkinFeature.EyeBumps)
        {
            // Dark eyes on a light face, light ones on a dark face.
            var dark = skin.HeadColor.R + skin.HeadColor.G + skin.HeadColor.B > 1.2f;
            // The eye centres lie just inside the front of the 0.56 head (0.26 against 0.28), so
            // about half of each sphere shows.
            foreach (var x in new[] { -0.12f, 0.12f })
            {
                var eye = head.CreateChild("Eye", new Vector3(x, 0.04f, 0.26f));
                eye.AddComponent(new MeshShape { Kind = PrimitiveKind.Sphere, Size = new Vector3(0.11f), Color = dark ? Color.Black : Color.White });
            }
        }

        var trousers = skin.Accent.Scaled(0.8f);
        Limb(model, LegL, LimbSide.LeftLeg, new Vector3(-0.16f, 0.52f, 0f), new Vector3(0.2f, 0.46f, 0.22f), trousers, new Vector3(0.24f, 0.12f, 0.32f), Shoe, 0.05f);
        Limb(model, LegR, LimbSide.RightLeg, new Vector3(0.16f, 0.52f, 0f), new Vector3(0.2f, 0.46f, 0.22f), trousers, new Vector3(0.24f, 0.12f, 0.32f), Shoe, 0.05f);
        // A sphere body is narrower at shoulder height: 0.22 above its centre, the 0.39 radius
        // leaves about 0.32, so the arms move in to stay attached.
        var shoulder = round ? 0.36f : 0.41f;
        Limb(model, ArmL, LimbSide.LeftArm, new Vector3(-shoulder, 1.04f, 0f), new Vector3(0.15f, 0.4f, 0.15f), skin.BodyColor, new Vector3(0.17f), skin.HeadColor, 0f);
        Limb(model, ArmR, LimbSide.RightArm, new Vector3(shoulder, 1.04f, 0f), new Vector3(0.15f, 0.4f, 0.15f), skin.BodyColor, new Vector3(0.17f), skin.HeadColor, 0f);

        AddFeature(model, head, skin);
    }

    /// <summary>A limb pivoting at its object's origin: the upper part and the hand or shoe hang below it.</summary>
    private static void Limb(SceneObject model, string name, LimbSide side, Vector3 pivot, Vector3 size, Color color, Vector3 endSize, Color endColor, float toeOut)
    {
        // Both meshes go on this one object, so turning it about the pivot swings the upper part
        // and its end together.
        var limb = model.CreateChild(name, pivot);
        limb.AddComponent(new DrawTraits { Limb = side });
        limb.AddComponent(new MeshShape { Size = size, Offset = new Vector3(0f, -size.Y / 2f, 0f), Color = color });
        // A positive toeOut means a shoe: a box pushed forward by that amount. Zero means a hand:
        // a centred sphere.
        var endKind = toeOut > 0f ? PrimitiveKind.Box : PrimitiveKind.Sphere;
        // The end's centre sits 0.3 of its height below the limb's lower edge, so 0.2 of it
        // overlaps and no gap opens. For a leg that is 0.46 + 0.12 * 0.3 = 0.496 below the hip.
        limb.AddComponent(new MeshShape { Kind = endKind, Size = endSize, Offset = new Vector3(0f, -size.Y - endSize.Y * 0.3f, toeOut), Color = endColor });
    }

    /// <summary>
    /// Positions under the head are relative to the head's centre, those under the model to its
    /// origin. A feature without a case here adds nothing.
    /// </summary>
    private static void AddFeature(SceneObject model, SceneObject head, PlayerSkins.Skin skin)
    {
        switch (skin.Feature)
        {
            case SkinFeature.Cap:
                Part(head, "Cap", PrimitiveKind.Sphere, new Vector3(0f, 0.17f, -0.02f), new Vector3(0.6f, 0.34f, 0.6f), skin.Accent);
                Part(head, "Brim", PrimitiveKind.Box, new Vector3(0f, 0.17f, 0.3f), new Vector3(0.44f, 0.05f, 0.26f), skin.Accent);
                Pack(model, skin);
                break;
            case SkinFeature.Antenna:
                Part(head, "Antenna", PrimitiveKind.Cylinder, new Vector3(0f, 0.42f, 0f), new Vector3(0.05f, 0.3f, 0.05f), skin.BodyColor.Scaled(0.6f));
                Part(head, "Bulb", PrimitiveKind.Sphere, new Vector3(0f, 0.6f, 0f), new Vector3(0.14f), skin.Accent);
                // The visor lies at eye height with its front at 0.29, and the eyes made in Build
                // reach about 0.315, so they still show through it.
                Part(head, "Visor", PrimitiveKind.Box, new Vector3(0f, 0.04f, 0.25f), new Vector3(0.44f, 0.16f, 0.08f), skin.BodyColor.Scaled(0.45f));
                Pack(model, skin);
                break;
            case SkinFeature.EyeBumps:
                foreach (var x in new[] { -0.15f, 0.15f })
                {
                    // The pupil is a child of the bump, so its offset counts from the bump's
                    // centre; at 0.09 forward it pokes out of the 0.11 radius.
                    var bump = Part(head, "EyeBump", PrimitiveKind.Sphere, new Vector3(x, 0.24f, 0.1f), new Vector3(0.22f), skin.HeadColor);
                    Part(bump, "Pupil", PrimitiveKind.Sphere, new Vector3(0f, 0.02f, 0.09f), new Vector3(0.09f), Color.Black);
                }
                Part(head, "Mouth", PrimitiveKind.Box, new Vector3(0f, -0.1f, 0.24f), new Vector3(0.2f, 0.04f, 0.06f), skin.Accent);
                break;
            case SkinFeature.PointedHat:
                Part(head, "HatBrim", PrimitiveKind.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(0.8f, 0.05f, 0.8f), skin.Accent);
                // Four stacked discs make the cone: widths 0.46, 0.35, 0.24 and 0.13, each 0.17
                // high on a 0.16 step so they overlap. Each sits 0.02 further back, and the tip
                // continues that lean at -0.08.
                for (var i = 0; i < 4; i++)
                {
                    var w = 0.46f - i * 0.11f;
                    Part(head, "Hat", PrimitiveKind.Cylinder, new Vector3(0f, 0.33f + i * 0.16f, -0.02f * i), new Vector3(w, 0.17f, w), skin.Accent);
                }
                Part(head, "HatTip", PrimitiveKind.Sphere, new Vector3(0f, 0.98f, -0.08f), new Vector3(0.11f), new Color(1f, 0.85f, 0.2f));
                Pack(model, skin);
                break;
            case SkinFeature.Ears:
                foreach (var x in new[] { -0.22f, 0.22f })
                {
                    var ear = Part(head, "Ear", PrimitiveKind.Sphere, new Vector3(x, 0.28f, 0f), new Vector3(0.22f, 0.22f, 0.1f), skin.HeadColor);
                    Part(ear, "Inner", PrimitiveKind.Sphere, new Vector3(0f, 0f, 0.04f), new Vector3(0.12f, 0.12f, 0.04f), skin.Accent);
                }
                Part(head, "Snout", PrimitiveKind.Sphere, new Vector3(0f, -0.08f, 0.28f), new Vector3(0.2f, 0.14f, 0.12f), skin.BodyColor.Scaled(1.05f));
                // Hung from the model, not the head, so it stays with the body.
                Part(model, "Tail", PrimitiveKind.Sphere, new Vector3(0f, 0.6f, -0.3f), new Vector3(0.2f), skin.BodyColor);
                break;
        }
    }

    /// <summary>
    /// The front of the pack is at z -0.21, inside the back of a box body at -0.23, so the two join
    /// without a gap.
    /// </summary>
    private static void Pack(SceneObject model, PlayerSkins.Skin skin)
        => Part(model, "Pack", PrimitiveKind.Box, new Vector3(0f, 0.86f, -0.3f), new Vector3(0.42f, 0.42f, 0.18f), skin.Accent);

    /// <summary>
    /// Returns the new object so that smaller parts can be nested in it, as the pupils and inner
    /// ears are.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, PrimitiveKind kind, Vector3 at, Vector3 size, Color color)
    {
        var o = parent.CreateChild(name, at);
        o.AddComponent(new MeshShape { Kind = kind, Size = size, Color = color });
        return o;
    }
}
