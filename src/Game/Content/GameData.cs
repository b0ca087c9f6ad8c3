using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Emberfist.Content;

/// <summary>The three read-only balance tables, loaded together from the content folder.</summary>
public sealed class GameData
{
    public const string HeroFile = "heroes.json";
    public const string BossFile = "bosses.json";
    public const string LevelFile = "levels.json";

    private static readonly JsonSerializerOptions Json = ContentJson.Default.Options;

    public GameData(InformationHero heroes, InformationBoss bosses, InformationBossLevel levels)
    {
        Heroes = heroes;
        Bosses = bosses;
        Levels = levels;
    }

    public InformationHero Heroes { get; }
    public InformationBoss Bosses { get; }
    public InformationBossLevel Levels { get; }

    /// <summary>How problems name the three files; Load sets them from the folder it read.</summary>
    public string HeroSource { get; init; } = "Content/" + HeroFile;
    public string BossSource { get; init; } = "Content/" + BossFile;
    public string LevelSource { get; init; } = "Content/" + LevelFile;

    /// <summary>The content folder shipped with the game: beside the binary, or in the source tree in development.</summary>
    public static string ShippedFolder => ContentLocation.Folder;

    public static GameData LoadShipped(ContentCatalog? catalog = null) => Load(ShippedFolder, catalog);

    /// <summary>Reads and checks the three tables; any problem throws one <see cref="ContentException"/>.</summary>
    public static GameData Load(string contentFolder, ContentCatalog? catalog = null)
    {
        var data = Parse(ReadFiles(contentFolder));
        data.Validate(catalog);
        return data;
    }

    /// <summary>The three files' bytes as they lie, each with the label problems name it by; a file that cannot be read throws.</summary>
    public static TableFiles ReadFiles(string contentFolder)
    {
        var folderName = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder)));
        string Label(string file) => folderName.Length == 0 ? file : folderName + "/" + file;
        return new TableFiles(
            new TableFile(Label(HeroFile), ReadFile(contentFolder, HeroFile, Label(HeroFile))),
            new TableFile(Label(BossFile), ReadFile(contentFolder, BossFile, Label(BossFile))),
            new TableFile(Label(LevelFile), ReadFile(contentFolder, LevelFile, Label(LevelFile))));
    }

    /// <summary>The tables in the files, not yet checked (see <see cref="Validate"/>); broken JSON throws.</summary>
    public static GameData Parse(TableFiles files) =>
        new(Read<InformationHero>(files.Heroes), Read<InformationBoss>(files.Bosses), Read<InformationBossLevel>(files.Levels))
        {
            HeroSource = files.Heroes.Label,
            BossSource = files.Bosses.Label,
            LevelSource = files.Levels.Label,
        };

    /// <summary>
    /// Checks every invariant the readers rely on. Without a catalog the content names and template indexes are
    /// not checked; call again with one once the battle has registered its art and templates.
    /// </summary>
    public void Validate(ContentCatalog? catalog = null)
    {
        var problems = new GameDataRules(this, catalog).Check();
        if (problems.Count > 0) throw new ContentException(problems);
    }

    private static byte[] ReadFile(string folder, string file, string label)
    {
        var path = Path.Combine(folder, file);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException($"{label}: file not found (looked for {Path.GetFullPath(path)})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{label}: cannot be read: {e.Message}", e);
        }
    }

    private static T Read<T>(TableFile file) where T : class
    {
        var (label, bytes) = file;
        // Many editors start a UTF-8 file with a byte-order mark; it is no part of the JSON.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];

        T? table;
        try
        {
            table = JsonSerializer.Deserialize(json.Span, (JsonTypeInfo<T>)Json.GetTypeInfo(typeof(T)));
        }
        catch (JsonException e)
        {
            throw new ContentException($"{label}: {RecordPath(e.Path)}: {Reason(e)}", e);
        }
        if (table is null) throw new ContentException($"{label}: (top level): is null; expected an object");

        // The serializer leaves an absent field at its default, which would pass as a real 0.
        using var doc = JsonDocument.Parse(json);
        var missing = FindMissing(doc.RootElement, Json.GetTypeInfo(typeof(T)), "");
        if (missing != null) throw new ContentException($"{label}: {missing}: missing");
        return table;
    }

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private static string? FindMissing(JsonElement element, JsonTypeInfo info, string path)
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when element.ValueKind == JsonValueKind.Object:
                foreach (var p in info.Properties)
                {
                    var childPath = path.Length == 0 ? p.Name : path + "." + p.Name;
                    if (!element.TryGetProperty(p.Name, out var child)) return childPath;
                    var hit = FindMissing(child, Json.GetTypeInfo(p.PropertyType), childPath);
                    if (hit != null) return hit;
                }
                return null;
            case JsonTypeInfoKind.Enumerable when element.ValueKind == JsonValueKind.Array && info.ElementType != null:
                var itemInfo = Json.GetTypeInfo(info.ElementType);
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    var hit = FindMissing(item, itemInfo, $"{path}[{i++}]");
                    if (hit != null) return hit;
                }
                return null;
            default:
                return null;
        }
    }

    private static string RecordPath(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return "(top level)";
        return jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    private static string Reason(JsonException e)
    {
        // The serializer appends its own "Path: ... | LineNumber: ..." tail; the path is already in front.
        var text = e.Message;
        var tail = text.IndexOf(" Path: ", StringComparison.Ordinal);
        if (tail < 0) tail = text.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (tail >= 0) text = text[..tail];
        text = text.TrimEnd('.', ' ');
        return e.LineNumber is { } line
            ? $"{text} (line {line + 1}, byte {e.BytePositionInLine.GetValueOrDefault() + 1})"
            : text;
    }
}

/// <summary>One table file's bytes and the label problems name it by.</summary>
public sealed record TableFile(string Label, byte[] Bytes);

/// <summary>The three table files as read from one content folder.</summary>
public sealed record TableFiles(TableFile Heroes, TableFile Bosses, TableFile Levels);
