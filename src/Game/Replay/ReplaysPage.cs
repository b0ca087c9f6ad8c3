/*
 * Lists the kept battles on a canvas and lets the player watch, star or export each one. Build
 * lays out the fixed controls and attaches the page, Start reads the shelf into _entries, and Show
 * redraws the status and the rows of the current page from _entries and _page. Turning a page or
 * starring a battle changes that state first and then calls Show. Row buttons hold an index into
 * _entries, which works because entries are replaced in place and not moved. Exporting asks for a
 * path in a name panel, then copies through ReplayExport.
 */
using System.Globalization;
using System.Numerics;
using Emberfist.Clips;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Replay;

/// <summary>
/// How a kept battle leaves the game: the folder its name is chosen in, and the copy to the path chosen there (the
/// path written, or null when it could not be; the shelf logs why). A service of the world, so tests keep to theirs.
/// </summary>
public sealed class ReplayExport(string folder, Func<ShelfEntry, string, string?> write)
{
    public string Folder { get; } = folder;

    public string? Write(ShelfEntry entry, string path) => write(entry, path);

    /// <summary>
    /// DoNotVerify returns the home path without checking that the folder exists; a copy that fails
    /// there is caught in ExportTo and comes back as null.
    /// </summary>
    public static ReplayExport ToHome(ReplayShelf shelf) =>
        new(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), shelf.ExportTo);
}

/// <summary>The kept battles, newest first, a page of them at a time: watch, star or unstar, and export.</summary>
internal sealed class ReplaysPage : Component
{
    public const int PerPage = 5;

    public required GameContent Content { get; init; }
    public required UiKit Ui { get; init; }
    public required GameObject Rows { get; init; }
    public required Label Status { get; init; }
    /// <summary>
    /// Null when the world has no shelf service; the page then lists nothing and Star does nothing.
    /// </summary>
    public ReplayShelf? Shelf { get; init; }

    private List<ShelfEntry> _entries = [];
    /// <summary>
    /// Zero-based; Turn keeps it in range and the status line shows it plus one.
    /// </summary>
    private int _page;

    public static void Build(World world, UiKit ui, GameContent content)
    {
        var canvas = UiKit.Canvas(world, "ReplaysCanvas", 10);
        ui.Image(canvas, "Panel", new Vector2(640, 372), new Vector2(1160, 620), "ui.panel", sliced: true);
        UiKit.Text(canvas, "Title", new Vector2(640, 100), new Vector2(600, 60), Tr.Say("replays.title"), 46, UiKit.Gold);
        var status = UiKit.Text(canvas, "Status", new Vector2(640, 150), new Vector2(1000, 30), "", 22, new Color(236, 220, 255));
        var rows = UiKit.Node(canvas, "Rows", Vector2.Zero);
        var page = canvas.AddComponent(new ReplaysPage { Content = content, Ui = ui, Rows = rows, Status = status, Shelf = world.Services.TryGet<ReplayShelf>() });
        ui.Button(canvas, "Back", new Vector2(240, 628), new Vector2(220, 56), Tr.Say("common.back_esc"), () => ReplayScene.Leave(world, SceneIndex.Home), "ui.button", 24, Key.Escape);
        ui.Button(canvas, "Newer", new Vector2(820, 628), new Vector2(250, 56), Tr.Say("replays.newer"), () => page.Turn(-1), "ui.button", 20, Key.PageUp);
        ui.Button(canvas, "Older", new Vector2(1078, 628), new Vector2(250, 56), Tr.Say("replays.older"), () => page.Turn(1), "ui.button", 20, Key.PageDown);
        ui.Toasts(canvas);
    }

    /// <summary>
    /// List loads every replay file here, before the first rows are drawn. A battle still queued
    /// for writing is not waited for, so it is missing from this list.
    /// </summary>
    protected override void Start()
    {
        _entries = Shelf?.List() ?? [];
        Show();
    }

    private void Turn(int by)
    {
        // Rounds up: 11 entries give (11 + 4) / 5 = 3 pages. An empty list still counts as one
        // page, since Clamp throws when its upper bound is -1.
        var pages = Math.Max(1, (_entries.Count + PerPage - 1) / PerPage);
        _page = Math.Clamp(_page + by, 0, pages - 1);
        Show();
    }

    private void Show()
    {
        var t = Rows.Transform;
        // Detaching the child is what brings ChildCount down, so the loop ends without relying on
        // when Destroy takes effect.
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(0).GameObject;
            child.Transform.SetParent(null);
            Destroy(child);
        }
        var pages = Math.Max(1, (_entries.Count + PerPage - 1) / PerPage);
        var page = _page;
        Words.Bind(Status, () => _entries.Count == 0
            ? Tr.Get("replays.none")
            : Tr.Count("replays.status", _entries.Count, ("page", Tr.Number(page + 1)), ("pages", Tr.Number(pages))));
        // With 12 entries, _page 2 draws indexes 10 and 11 at y 214 and 292; the second condition
        // stops a short last page.
        for (var i = 0; i < PerPage && _page * PerPage + i < _entries.Count; i++) Row(_page * PerPage + i, 214 + i * 78);
    }

    /// <summary>
    /// An unreadable entry gets neither Watch nor Export, but can still be starred because that
    /// only renames its file.
    /// </summary>
    private void Row(int index, float y)
    {
        var entry = _entries[index];
        var row = Ui.Image(Rows, $"Row{index}", new Vector2(640, y), new Vector2(1080, 70), "ui.toast", sliced: true);
        if (entry.Replay is { } r)
        {
            // Two lines, so the longest hero name and the date have the row's width at any text size.
            UiKit.Text(row.GameObject, "Caption", new Vector2(-250, -14), new Vector2(560, 30), Tr.Say(() => Starred(entry, ReplayScene.Describe(Content, r) + "   " + ReplayViewer.Clock(r.Frames))), 18, Color.White, TextAlign.Left);
            UiKit.Text(row.GameObject, "When", new Vector2(-250, 16), new Vector2(560, 26),
                r.RecordedAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), 15, UiKit.Gold, TextAlign.Left);
        }
        // What the row is on one line, the file's own reason (which can be long) cut to fit on the next.
        else
        {
            UiKit.Text(row.GameObject, "Caption", new Vector2(-250, -14), new Vector2(560, 30), Tr.Say(() => Starred(entry, Tr.Get("replays.unreadable"))), 18, new Color(255, 170, 150), TextAlign.Left);
            UiKit.Text(row.GameObject, "Why", new Vector2(-155, 16), new Vector2(750, 26), Tr.Say(() => Tr.Format("replays.why", ("reason", entry.Problem ?? ""))), 15, new Color(255, 170, 150), TextAlign.Left).Ellipsis = true;
        }
        if (entry.Replay is { } watch)
            Ui.Button(row.GameObject, "Watch", new Vector2(148, 0), new Vector2(140, 44), Tr.Say("replays.watch"), () => ReplayScene.Watch(World, watch, SceneIndex.Replays), "ui.button.green", 18);
        Ui.Button(row.GameObject, "Star", new Vector2(300, 0), new Vector2(152, 44), Tr.Say(entry.Starred ? "replays.unstar" : "replays.star"), () => Star(index), "ui.button", 18);
        if (entry.Replay != null) Ui.Button(row.GameObject, "Export", new Vector2(458, 0), new Vector2(152, 44), Tr.Say("replays.export"), () => Export(index), "ui.button", 18);
    }

    private static string Starred(ShelfEntry entry, string what) => entry.Starred ? Tr.Format("replays.starred", ("what", what)) : what;

    private void Star(int index)
    {
        if (Shelf == null) return;
        // A failed rename returns the same entry, so the redrawn row keeps its old star state.
        _entries[index] = Shelf.Star(_entries[index], !_entries[index].Starred);
        Show();
    }

    private void Export(int index)
    {
        // An export service set on the world wins over the home folder; with neither that nor a
        // shelf, the click does nothing.
        if ((World.Services.TryGet<ReplayExport>() ?? (Shelf is { } shelf ? ReplayExport.ToHome(shelf) : null)) is not { } export) return;
        var entry = _entries[index];
        var recorded = entry.Replay?.RecordedAt.ToLocalTime().DateTime ?? World.Clock.GetLocalNow().DateTime;
        ClipNamePanel.Open(World, Ui, export.Folder, recorded, chosen: path =>
        {
            // Null also covers a path that already exists when the shelf does the copying, as it
            // opens the target with CreateNew.
            var written = export.Write(entry, path);
            Notification.instance?.Below(written != null ? Tr.Format("replays.exported", ("path", written)) : Tr.Get("replays.not_exported"));
        }, cancelled: static () => { }, extension: ReplayFile.Extension, prompt: Tr.Get("replays.name_prompt"));
    }
}
