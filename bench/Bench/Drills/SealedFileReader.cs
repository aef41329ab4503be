using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace TiltRoom.Bench;

/// <summary>
/// Reads a saved file without the game's code: its header line ("MAGIC" then the SHA-256 of the body in hex),
/// its checksum and, for the save, its JSON, as key=value texts in the form the write reports use
/// (ints as numbers, texts quoted and escaped as in a URL). The drills judge the game's files with it.
/// </summary>
internal static class SealedFileReader
{
    public const string SaveMagic = "TILTROOM-PREFS 1 ";
    public const string RemindersMagic = "TILTROOM-NOTIFY 1 ";

    /// <summary>The body of a sealed file, or what is wrong with it.</summary>
    public static (byte[]? Body, string? Problem) Unseal(string path, string magic)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "unreadable: " + e.Message);
        }
        var nl = Array.IndexOf(bytes, (byte)'\n');
        if (nl != magic.Length + 64 || Encoding.ASCII.GetString(bytes, 0, magic.Length) != magic)
        {
            return (null, "no valid header");
        }
        var body = bytes[(nl + 1)..];
        var hash = Convert.ToHexStringLower(SHA256.HashData(body));
        return hash == Encoding.ASCII.GetString(bytes, magic.Length, 64) ? (body, null) : (null, "checksum mismatch");
    }

    /// <summary>Every key of a save with its value, or what is wrong with the file.</summary>
    public static (Dictionary<string, string>? Keys, string? Problem) ReadSave(string path)
    {
        var (body, problem) = Unseal(path, SaveMagic);
        if (body is null)
        {
            return (null, problem);
        }
        try
        {
            using var doc = JsonDocument.Parse(body);
            var keys = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject())
            {
                keys[Uri.EscapeDataString(p.Name)] = p.Value.GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject())
            {
                keys[Uri.EscapeDataString(p.Name)] = "\"" + Uri.EscapeDataString(p.Value.GetString()!) + "\"";
            }
            return (keys, null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return (null, "bad JSON: " + e.Message);
        }
    }

    /// <summary>The keys of one write report line ("store-write N KEY=VALUE ...").</summary>
    public static Dictionary<string, string> ReportedKeys(string line)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in line.Split(' ').Skip(2))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                keys[part[..eq]] = part[(eq + 1)..];
            }
        }
        return keys;
    }

    public static bool Same(Dictionary<string, string>? a, Dictionary<string, string>? b) =>
        a is null || b is null ? a is null && b is null : a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);

    /// <summary>A few keys that differ, for a fault line.</summary>
    public static string Difference(Dictionary<string, string>? was, Dictionary<string, string>? now)
    {
        if (was is null || now is null)
        {
            return was is null ? "no file expected" : "no file";
        }
        var keys = was.Keys.Union(now.Keys).Where(k => was.GetValueOrDefault(k) != now.GetValueOrDefault(k)).Take(6);
        return string.Join(", ", keys.Select(k => $"{k}: {was.GetValueOrDefault(k) ?? "-"} -> {now.GetValueOrDefault(k) ?? "-"}"));
    }
}
