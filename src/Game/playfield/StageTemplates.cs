using System.Globalization;
using TiltRoom.Platform;

/// <summary>
/// The stage templates "Prefab/Level/Stage&lt;N&gt;", one per file "Stage&lt;N&gt;.json" in the content folder.
/// A file is read and checked at its first load; one that fails is logged once and loads as a missing template.
/// </summary>
internal static class StageTemplates
{
    public const string PathPrefix = "Prefab/Level/Stage";

    /// <summary>A stage file played in place of every numbered stage (a designer's file).</summary>
    public const string PlayedFilePath = "Prefab/Level/StageFile";

    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "Prefab", "Level");

    public static void Register(GameEngine engine) => Register(engine, Folder);

    public static void Register(GameEngine engine, string folder)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "Stage*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"No stage files: {folder} cannot be read: {e.Message}");
            return;
        }
        foreach (var file in files)
        {
            if (int.TryParse(Path.GetFileNameWithoutExtension(file).AsSpan("Stage".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
            {
                RegisterFile(engine, PathPrefix + n.ToString(CultureInfo.InvariantCulture), file);
            }
        }
    }

    /// <summary>Registers the file at <paramref name="file"/> as the template <paramref name="path"/>, read when first loaded.</summary>
    public static void RegisterFile(GameEngine engine, string path, string file) =>
        engine.Resources.Register<Template>(path, () =>
        {
            var layout = StageFileReader.Load(file, out var error);
            if (layout is null)
            {
                Log.Error(error + "; the stage is left out.");
                return null!;
            }
            return Template(path, layout);
        });

    public static void RegisterLayout(GameEngine engine, string path, StageLayout layout) =>
        engine.Resources.Register(path, () => Template(path, layout));

    /// <summary>How many stages have templates: "Stage1" up to the last of an unbroken run.</summary>
    public static int Count(Resources resources)
    {
        var n = 0;
        while (resources.Contains(PathPrefix + (n + 1).ToString(CultureInfo.InvariantCulture)))
        {
            n++;
        }
        return n;
    }

    /// <summary>The stage numbers that have a template, in order.</summary>
    public static int[] Numbers(Resources resources)
    {
        var numbers = new List<int>();
        foreach (var path in resources.Paths)
        {
            if (path.StartsWith(PathPrefix, StringComparison.Ordinal)
                && int.TryParse(path.AsSpan(PathPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                numbers.Add(n);
            }
        }
        numbers.Sort();
        return [.. numbers];
    }

    private static Template Template(string path, StageLayout layout)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var number = NumberOf(path);
        return new Template(path, e => StageBuilder.Build(e, layout, name, number));
    }

    /// <summary>The stage number of a numbered stage's template path; 0 for any other.</summary>
    private static int NumberOf(string path)
        => path.StartsWith(PathPrefix, StringComparison.Ordinal)
            && int.TryParse(path.AsSpan(PathPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
