/*
 * Tests that a data folder has one lock holder at a time, that other folders stay free, and that
 * disposing the holder releases the folder.
 */
using MarbleTubes.Engine.Storage;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests.Storage;

public sealed class DataFolderLockTests
{
    [Fact]
    public void One_holder_per_folder_and_the_lock_goes_with_its_holder()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var first = DataFolderLock.TryAcquire(a.Path);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryAcquire(a.Path));
        using (var other = DataFolderLock.TryAcquire(b.Path))
        {
            Assert.NotNull(other); // games in other folders are not held up
        }

        // Released by hand, because the next attempt needs the folder free before the test ends.
        first!.Dispose();
        using var again = DataFolderLock.TryAcquire(a.Path);
        Assert.NotNull(again);
    }
}
