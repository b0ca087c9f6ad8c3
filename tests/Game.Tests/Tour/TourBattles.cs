using Emberfist.Replay;

namespace Emberfist.Tests.Tour;

/// <summary>As the desktop does for the tour: every battle recorded and kept in a folder of its own.</summary>
internal sealed class TourBattles : IDisposable
{
    private readonly DirectoryInfo _folder;
    private readonly ReplayShelf _shelf;

    public TourBattles(GameTestWorld t)
    {
        _folder = Directory.CreateTempSubdirectory("emberfist-tour-");
        _shelf = new ReplayShelf(Path.Combine(_folder.FullName, ReplayShelf.FolderName), ShippedContent.Value.Data, t.Log);
        t.World.Services.Set(_shelf);
        // Waited for here: a test run keeps the thread pool too busy for the tour's own wait.
        ReplayTape.Install(t.World, ShippedContent.Value.Data).Recorded += r => _shelf.Put(r).Wait(TestContext.Current.CancellationToken);
    }

    public void Dispose()
    {
        while (!_shelf.Writing.IsCompleted) Thread.Sleep(1);
        _folder.Delete(recursive: true);
    }
}
