using System.Globalization;
using System.Numerics;
using System.Text.Json;
using TiltRoom.Platform;

/// <summary>
/// Reads a stage file (JSON) into a layout and checks it: every fault names the file, the field and what is wrong.
/// Read through the document model, so it needs no reflection.
/// </summary>
internal static class StageFileReader
{
    /// <summary>The tilt's allowed ranges (the stage mover's editor limits).</summary>
    public const float MaxInterval = 10f;
    public const float MaxAngle = 45f;
    public const float MaxSpeed = 100f;

    /// <summary>Longest stage file read; the shipped ones are a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Most pieces a stage may have: the physics steps every one of them each frame.</summary>
    public const int MaxPieces = 400;

    /// <summary>Longest piece edge, and the shortest (thinner boxes tunnel and jitter in the physics).</summary>
    public const float MaxPieceSize = 40f;
    public const float MinPieceSize = 0.05f;

    /// <summary>A loose piece's mass: lighter ones would be flung about by a touch, far past what the solver holds.</summary>
    public const float MinMass = 0.1f;
    public const float MaxMass = 1000f;

    /// <summary>How far the goal's camera may sit from the goal on each axis.</summary>
    public const float MaxCameraOffset = 30f;

    /// <summary>Rotations are in degrees; more than a full turn either way is a slip of the pen.</summary>
    public const float MaxDegrees = 360f;

    // A message stays one readable line whatever the file holds (a key of megabytes, say).
    private const int MaxMessage = 100;
    private const int MaxQuoted = 32;

    private const float MinWidth = 4f;
    private const float MaxWidth = 16f;
    private const float MinLength = 8f;
    private const float MaxLength = 40f;

    private static readonly string KnownKinds = string.Join(", ", StageDefaults.Kinds.Keys);

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads the file at <paramref name="path"/>; on a fault, none and one line that says what is wrong.</summary>
    public static StageLayout? Load(string path, out string error)
    {
        string text;
        try
        {
            // Named by the designer (or shipped), so a link is followed; a pipe, a device or a huge file is not read.
            text = SafeFile.ReadAllText(path, MaxFileBytes, followLinks: true);
        }
        catch (RefusedFileException e)
        {
            error = $"Stage file {path}: {e.What}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Stage file {path}: cannot be read: {Clip(e.Message, MaxMessage)}";
            return null;
        }
        return Parse(text, path, out error);
    }

    public static StageLayout? Parse(string text, string source, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, DocumentOptions);
            var layout = Read(doc.RootElement);
            error = "";
            return layout;
        }
        catch (JsonException e)
        {
            error = $"Stage file {source}: {Clip("not valid JSON: " + FirstLine(e.Message), MaxMessage)}";
        }
        catch (StageFileException e)
        {
            error = $"Stage file {source}: {Clip(e.Field + ": " + e.Message, MaxMessage)}";
        }
        return null;
    }

    private static StageLayout Read(JsonElement root)
    {
        var top = new Fields(root, "(top)", "room", "tilt", "respawn", "goal", "pieces");

        var room = top.Object("room");
        room?.Allow("width", "length", "wallHeight", "floorColor", "wallColor");
        var width = room?.Number("width", MinWidth, MaxWidth) ?? StageDefaults.Width;
        var length = room?.Number("length", MinLength, MaxLength) ?? StageDefaults.Length;
        var wallHeight = room?.Number("wallHeight", 1f, StageLayout.LidHeight - 0.2f) ?? StageDefaults.WallHeight;
        var floorColor = room?.Colour("floorColor") ?? StageDefaults.FloorColor;
        var wallColor = room?.Colour("wallColor") ?? StageDefaults.WallColor;
        var hw = width / 2f;
        var hl = length / 2f;

        var tilt = top.Object("tilt");
        tilt?.Allow("interval", "angle", "speed");
        var interval = tilt?.Number("interval", 0f, MaxInterval) ?? StageDefaults.Interval;
        var angle = tilt?.Number("angle", 0f, MaxAngle) ?? StageDefaults.Angle;
        if (angle != MathF.Floor(angle))
        {
            // The step's end test compares whole degrees: a fractional tilt would never finish its step.
            throw new StageFileException("tilt.angle", $"must be a whole number of degrees, got {angle.ToString(CultureInfo.InvariantCulture)}");
        }
        var speed = tilt?.Number("speed", 0f, MaxSpeed, aboveMin: true) ?? StageDefaults.Speed;

        var respawn = top.Object("respawn") ?? throw new StageFileException("respawn", "missing (where the player starts)");
        var respawnAt = respawn.Vector("position") ?? throw new StageFileException("respawn.position", "missing");
        respawn.Allow("position", "rotation");
        InRoom(respawnAt, hw, hl, "respawn.position");
        var respawnYaw = respawn.Number("rotation", -MaxDegrees, MaxDegrees) ?? 0f;

        var goal = top.Object("goal") ?? throw new StageFileException("goal", "missing (the stage could never be cleared)");
        goal.Allow("position", "camera");
        var goalAt = goal.Vector("position") ?? throw new StageFileException("goal.position", "missing");
        InRoom(goalAt, hw, hl, "goal.position");
        var goalCamera = goal.Vector("camera", -MaxCameraOffset, MaxCameraOffset) ?? StageDefaults.GoalCamera;

        var pieces = new List<Piece>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var counts = new Dictionary<PieceKind, int>();
        if (top.Array("pieces") is { } list)
        {
            if (list.GetArrayLength() > MaxPieces)
            {
                throw new StageFileException("pieces", $"has {list.GetArrayLength()} pieces; at most {MaxPieces}");
            }
            var i = 0;
            foreach (var element in list.EnumerateArray())
            {
                var piece = ReadPiece(new Fields(element, $"pieces[{i}]", "kind", "name", "position", "size", "rotation", "mass", "color", "obstacle"), counts, hw, hl);
                if (!names.Add(piece.Name))
                {
                    // The squash rule tells the objects it touches apart by name.
                    throw new StageFileException($"pieces[{i}].name", $"{Quote(piece.Name)} is used twice; every piece needs its own name");
                }
                pieces.Add(piece);
                i++;
            }
        }
        return new StageLayout(hw, hl, wallHeight, floorColor, wallColor, interval, angle, speed,
            respawnAt, respawnYaw, goalAt, goalCamera, [.. pieces]);
    }

    private static Piece ReadPiece(Fields f, Dictionary<PieceKind, int> counts, float hw, float hl)
    {
        var kindName = f.Text("kind") ?? throw new StageFileException(f.Path + ".kind", $"missing (one of {KnownKinds})");
        if (!StageDefaults.Kinds.TryGetValue(kindName, out var kind))
        {
            throw new StageFileException(f.Path + ".kind", $"unknown kind {Quote(kindName)} (known: {KnownKinds})");
        }
        var n = counts.GetValueOrDefault(kind.Kind) + 1;
        counts[kind.Kind] = n;
        var name = f.Text("name") ?? kind.Kind + n.ToString(CultureInfo.InvariantCulture);
        var size = f.Vector("size", MinPieceSize, MaxPieceSize) ?? kind.Size;
        var stand = f.Vector("position") ?? throw new StageFileException(f.Path + ".position", "missing");
        InRoom(stand, hw, hl, f.Path + ".position");
        var rotation = f.Rotation("rotation");
        var loose = kind.Kind is not (PieceKind.Wall or PieceKind.Ledge or PieceKind.Coin or PieceKind.Star);
        var mass = f.Number("mass", MinMass, MaxMass) ?? kind.Mass;
        if (!loose && f.Has("mass"))
        {
            throw new StageFileException(f.Path + ".mass", $"a {kindName} is fixed or picked up and has no mass");
        }
        var obstacle = kind.Kind == PieceKind.Block || (f.Bool("obstacle") ?? false);
        if (obstacle && !loose)
        {
            throw new StageFileException(f.Path + ".obstacle", $"a {kindName} cannot be an obstacle");
        }
        var colour = f.Colour("color") ?? kind.Color;
        // The file gives where a piece stands (its bottom centre); pickups keep that point as their origin.
        var centre = kind.Kind is PieceKind.Coin or PieceKind.Star ? stand : stand + new Vector3(0f, size.Y / 2f, 0f);
        return new Piece(kind.Kind, name, centre, size, rotation, colour, mass, obstacle);
    }

    private static void InRoom(Vector3 p, float hw, float hl, string field)
    {
        if (MathF.Abs(p.X) > hw || MathF.Abs(p.Z) > hl || p.Y < 0f || p.Y > StageLayout.LidHeight)
        {
            throw new StageFileException(field, string.Create(CultureInfo.InvariantCulture,
                $"({p.X}, {p.Y}, {p.Z}) is outside the room (x within ±{hw}, y 0 to {StageLayout.LidHeight}, z within ±{hl})"));
        }
    }

    private static string Clip(string text, int max) => text.Length <= max ? text : text[..(max - 1)] + "…";

    private static string Quote(string text) => "\"" + Clip(text, MaxQuoted) + "\"";

    private static string FirstLine(string message)
    {
        var end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end].TrimEnd();
    }

    /// <summary>A fault in one field of the file.</summary>
    private sealed class StageFileException(string field, string message) : Exception(message)
    {
        public string Field { get; } = field;
    }

    /// <summary>The fields of one JSON object, read by name with the object's path for messages.</summary>
    private sealed class Fields
    {
        private readonly JsonElement _e;

        public Fields(JsonElement e, string path, params string[] allowed)
        {
            Path = path;
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw new StageFileException(path, $"must be an object {{ ... }}, got {Describe(e)}");
            }
            _e = e;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                {
                    // The document model keeps both and reads the first: the file would not say what it plays.
                    throw new StageFileException(Field(p.Name), "is given twice");
                }
            }
            if (allowed.Length > 0)
            {
                Allow(allowed);
            }
        }

        public string Path { get; }

        /// <summary>A misspelt field would otherwise be passed over without a word.</summary>
        public void Allow(params string[] allowed)
        {
            foreach (var p in _e.EnumerateObject())
            {
                if (System.Array.IndexOf(allowed, p.Name) < 0)
                {
                    throw new StageFileException(Field(p.Name), $"unknown field (allowed: {string.Join(", ", allowed)})");
                }
            }
        }

        public bool Has(string name) => _e.TryGetProperty(name, out _);

        public Fields? Object(string name) => Get(name) is { } v ? new Fields(v, Field(name)) : null;

        public JsonElement? Array(string name)
        {
            if (Get(name) is not { } v)
            {
                return null;
            }
            return v.ValueKind == JsonValueKind.Array ? v : throw new StageFileException(Field(name), $"must be a list [ ... ], got {Describe(v)}");
        }

        public string? Text(string name)
        {
            if (Get(name) is not { } v)
            {
                return null;
            }
            return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw new StageFileException(Field(name), $"must be a non-empty text, got {Describe(v)}");
        }

        public bool? Bool(string name)
        {
            if (Get(name) is not { } v)
            {
                return null;
            }
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new StageFileException(Field(name), $"must be true or false, got {Describe(v)}"),
            };
        }

        public float? Number(string name, float min, float max, bool aboveMin = false)
        {
            if (Get(name) is not { } v)
            {
                return null;
            }
            var x = Float(v, Field(name));
            if (x < min || (aboveMin && x == min) || x > max)
            {
                var low = aboveMin ? $"above {F(min)}" : $"at least {F(min)}";
                throw new StageFileException(Field(name), $"must be {low} and at most {F(max)}, got {F(x)}");
            }
            return x;
        }

        public Vector3? Vector(string name, float min = float.MinValue, float max = float.MaxValue)
        {
            if (Get(name) is not { } v)
            {
                return null;
            }
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            {
                throw new StageFileException(Field(name), $"must be three numbers [x, y, z], got {Describe(v)}");
            }
            var x = Float(v[0], Field(name) + "[0]");
            var y = Float(v[1], Field(name) + "[1]");
            var z = Float(v[2], Field(name) + "[2]");
            if (float.Min(x, float.Min(y, z)) < min || float.Max(x, float.Max(y, z)) > max)
            {
                throw new StageFileException(Field(name), $"each must be {F(min)} to {F(max)}, got [{F(x)}, {F(y)}, {F(z)}]");
            }
            return new Vector3(x, y, z);
        }

        /// <summary>Euler angles in degrees [x, y, z], or one number: a turn about the vertical.</summary>
        public Vector3 Rotation(string name)
        {
            if (Get(name) is { ValueKind: JsonValueKind.Number } v)
            {
                return new Vector3(0f, Number(name, -MaxDegrees, MaxDegrees)!.Value, 0f);
            }
            return Vector(name, -MaxDegrees, MaxDegrees) ?? Vector3.Zero;
        }

        /// <summary>A colour as "#RRGGBB".</summary>
        public Color? Colour(string name)
        {
            if (Get(name) is not { } v)
            {
                return null;
            }
            var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (s is not { Length: 7 } || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
            {
                throw new StageFileException(Field(name), $"must be a colour \"#RRGGBB\", got {Describe(v)}");
            }
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        }

        private JsonElement? Get(string name) => _e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

        private string Field(string name) => Path == "(top)" ? Clip(name, MaxQuoted) : Path + "." + Clip(name, MaxQuoted);

        private static float Float(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var x) || !float.IsFinite(x))
            {
                throw new StageFileException(field, $"must be a number, got {Describe(v)}");
            }
            return x;
        }

        private static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => Quote(v.GetString()!),
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            _ => Clip(v.GetRawText(), MaxQuoted),
        };

        private static string F(float x) => x.ToString(CultureInfo.InvariantCulture);
    }
}
