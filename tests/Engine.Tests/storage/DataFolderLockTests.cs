/*
 * Exercises DataFolderLock.TryAcquire on real folders below a temporary one. Its result has three
 * meanings here: an object with IsHeld true owns the folder, null means somebody else does, and an
 * object with IsHeld false means no lock could be taken but the caller may go on.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void While_one_holds_the_folder_a_second_is_refused_and_once_released_the_folder_is_free_again()
    {
        var data = Path.Combine(_folder.Path, "data");
        using (var first = DataFolderLock.TryAcquire(data))
        {
            Assert.NotNull(first);
            Assert.True(first.IsHeld);
            Assert.Equal(Path.Combine(data, StorePaths.LockFileName), first.Path);
            // The second attempt comes from the same process, so the lock has to refuse its own
            // process too.
            Assert.Null(DataFolderLock.TryAcquire(data));
        }

        // The file stays behind, as after a copy of the game that was killed: it is the lock on it that counts.
        Assert.True(File.Exists(Path.Combine(data, StorePaths.LockFileName)));
        using var next = DataFolderLock.TryAcquire(data);
        Assert.True(next?.IsHeld);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_holds_no_lock_and_refuses_nobody()
    {
        // A file stands where the parent folder would be, so creating the data folder below it
        // fails.
        File.WriteAllText(_folder.File("a-file"), "not a folder");
        var data = Path.Combine(_folder.File("a-file"), "data");

        using var held = DataFolderLock.TryAcquire(data);

        Assert.NotNull(held);
        Assert.False(held.IsHeld);
    }

    [Fact]
    public void A_lock_file_in_a_folder_that_cannot_be_written_still_locks()
    {
        var data = Path.Combine(_folder.Path, "data");
        // Creates the folder and its lock file while that is still possible, so later attempts
        // only need to open the existing file.
        DataFolderLock.TryAcquire(data)!.Dispose();

        using (UnwritableFolder.Make(data))
        {
            using var first = DataFolderLock.TryAcquire(data);
            Assert.True(first?.IsHeld);
            Assert.Null(DataFolderLock.TryAcquire(data));
        }
    }
}
