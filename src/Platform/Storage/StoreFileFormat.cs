using System.Text.Json;

namespace TiltRoom.Platform;

/// <summary>
/// The store file: a sealed header (magic and checksum), then JSON {"ints": {...}, "strings": {...}}.
/// Reading keeps every good key of a file that passes its check: a bad value, a bad section or a key beyond
/// the kept count is dropped alone, each with a warning. Only a file that fails its check or does not parse
/// is reported as a problem.
/// </summary>
internal static class StoreFileFormat
{
    public const string Magic = "TILTROOM-PREFS 1 ";

    public static byte[] Serialize(StoreSnapshot snapshot)
    {
        using var body = new MemoryStream();
        using (var w = new Utf8JsonWriter(body))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in snapshot.Ints)
            {
                w.WriteNumber(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in snapshot.Strings)
            {
                w.WriteString(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return SealedFile.Seal(Magic, body.ToArray());
    }

    /// <summary>Fills the maps from file bytes; returns what is wrong with the whole file (a short kind for the
    /// aside file's name and a sentence for the log), or none. Warnings name each key that was dropped.</summary>
    public static (string Kind, string Detail)? Parse(
        byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> strings,
        Func<string, bool> isKnownKey, int unknownKept, Action<string> warn)
    {
        var (body, problem) = SealedFile.Unseal(Magic, bytes);
        if (problem is not null)
        {
            return problem;
        }
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return ("wrong-type", "wrongly typed (not an object)");
            }
            var unknown = 0;
            var dropped = 0;
            bool Keep(string key)
            {
                if (isKnownKey(key) || unknown++ < unknownKept)
                {
                    return true;
                }
                dropped++;
                return false;
            }
            foreach (var p in Section(root, "ints", warn))
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                {
                    if (Keep(p.Name))
                    {
                        ints[p.Name] = v;
                    }
                }
                else
                {
                    warn($"\"{p.Name}\" holds {Shown(p.Value)}, not a whole number in range; it reads as its default");
                }
            }
            foreach (var p in Section(root, "strings", warn))
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    if (Keep(p.Name))
                    {
                        strings[p.Name] = p.Value.GetString()!;
                    }
                }
                else
                {
                    warn($"\"{p.Name}\" holds {Shown(p.Value)}, not a text; it reads as its default");
                }
            }
            if (dropped > 0)
            {
                warn($"{unknown} keys the game does not use; kept {unknownKept} and dropped {dropped}");
            }
        }
        catch (JsonException)
        {
            return ("unparsable", "unparsable");
        }
        catch (InvalidOperationException)
        {
            // Text that is not valid UTF-8.
            return ("unparsable", "unparsable");
        }
        return null;
    }

    private static IEnumerable<JsonProperty> Section(JsonElement root, string name, Action<string> warn)
    {
        if (!root.TryGetProperty(name, out var section))
        {
            warn($"the \"{name}\" section is missing");
            return [];
        }
        if (section.ValueKind != JsonValueKind.Object)
        {
            warn($"the \"{name}\" section is not an object; its values read as their defaults");
            return [];
        }
        return section.EnumerateObject();
    }

    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 24 ? raw : raw[..24] + "...";
    }
}
