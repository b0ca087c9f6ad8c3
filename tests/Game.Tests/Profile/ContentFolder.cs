using System.Text.Json.Nodes;
using Emberfist.Content;
using Emberfist.Engine;

namespace Emberfist.Tests.Profile;

/// <summary>A temporary "Content" folder seeded with the shipped tables, to be broken one field at a time.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The random part keeps folders apart when tests run side by side.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "emberfist-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder starts out empty: the trees are only in memory until Write or WriteRaw is called.
    /// </summary>
    public ContentFolder()
    {
        Folder = Path.Combine(_root, "Content");
        Directory.CreateDirectory(Folder);
        Heroes = Shipped(GameData.HeroFile);
        Bosses = Shipped(GameData.BossFile);
        Levels = Shipped(GameData.LevelFile);
    }

    public string Folder { get; }
    public JsonObject Heroes { get; }
    public JsonObject Bosses { get; }
    public JsonObject Levels { get; }

    /// <summary>
    /// Returns the live node, as the accessors below do, so a change to it is a change to the table
    /// that Write saves.
    /// </summary>
    public JsonObject Hero(int i) => Heroes["Hero"]![i]!.AsObject();
    public JsonObject Boss(int i) => Bosses["Boss"]![i]!.AsObject();
    public JsonArray Waves(int level) => Levels["BossLevel"]![level]!["NumberWawe"]!.AsArray();
    public JsonObject Wave(int level, int wave) => Waves(level)[wave]!["Wave"]!.AsObject();

    public void Write()
    {
        File.WriteAllText(Path.Combine(Folder, GameData.HeroFile), Heroes.ToJsonString());
        File.WriteAllText(Path.Combine(Folder, GameData.BossFile), Bosses.ToJsonString());
        File.WriteAllText(Path.Combine(Folder, GameData.LevelFile), Levels.ToJsonString());
    }

    /// <summary>
    /// Serves text a JSON tree cannot hold, such as broken syntax or a repeated key. A later Write
    /// replaces it with the tree again.
    /// </summary>
    public void WriteRaw(string file, string text) => File.WriteAllText(Path.Combine(Folder, file), text);

    public GameData Load(ContentCatalog? catalog = null) => GameData.Load(Folder, catalog);

    public static JsonObject Shipped(string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(GameData.ShippedFolder, file)))!.AsObject();

    /// <summary>
    /// A catalog built from the naming rule alone, so shipped content that strays from the rule fails to load.
    /// </summary>
    public static ContentCatalog ConventionCatalog(int heroes, int bossKinds, int bossTemplates = -1)
    {
        // One sprite and one template stand behind all the names, since a lookup by name is what
        // gets tested.
        var sprite = Sprite.Whole(new PixelImage(1, 1));
        var template = new Prefab("t", _ => { });
        var catalog = new ContentCatalog
        {
            HeroTemplateIds = Enumerable.Range(0, heroes).ToArray(),
            BossTemplateKinds = Enumerable.Range(0, bossTemplates < 0 ? bossKinds : bossTemplates)
                .Select(t => Math.Min(t, bossKinds - 1)).ToArray(),
        };
        for (var k = 0; k < 5; k++) catalog.AddTemplate($"hero.skill{k}", template);
        for (var id = 0; id < heroes; id++)
        {
            catalog.AddSprite($"hero{id}.icon", sprite);
            for (var k = 0; k < 5; k++)
            {
                catalog.AddSprite($"hero{id}.skill{k}.show", sprite);
                catalog.AddSprite($"hero{id}.skill{k}.use", sprite);
            }
        }
        for (var kind = 0; kind < bossKinds; kind++)
            for (var k = 0; k < 3; k++) catalog.AddTemplate($"boss{kind}.skill{k}", template);
        return catalog;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted for an IOException is left behind, so cleanup does not
        // fail a test that passed.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
