/*
 * Plays several copies of the program inside one process: each DataFolderLock.Take stands for a
 * copy, and Guarded ties a SettingsStore to that lock so that saving depends on it. The tests
 * disturb the lock file's path or fill the disk, save, and compare IsDirty and SaveProblem with
 * what Best reads back from the file. Locks are released by their using scopes, in reverse order
 * of declaration, so the temporary folder declared first goes last.
 */
using System.Diagnostics;
using Xunit;

namespace Skitter.Platform.Tests.Storage;

/// <summary>
/// The lock on a data folder, against what players' machines do to it: something in the lock file's
/// place, the lock file deleted while a copy runs, a full disk. Never two writers; a copy without the
/// lock writes nothing, says why, and saves as soon as the lock can be had.
/// </summary>
public class DataFolderLockTests
{
    /// <summary>
    /// The caller keeps the lock in its own using; nothing here disposes it.
    /// </summary>
    static SettingsStore Guarded(string folder, DataFolderLock folderLock)
    {
        var store = new SettingsStore(folder);
        store.GuardWith(folderLock);
        return store;
    }

    /// <summary>
    /// Reads through a new store, so the answer comes from disk and not from a value some other
    /// store holds unsaved; -1 marks a missing record, as no test saves it.
    /// </summary>
    static int Best(string folder) => new SettingsStore(folder).GetInt("best", -1);

    [Fact]
    public void OneProcessAtATimeHoldsTheFolderAndOtherFilesThereStayFree()
    {
        using var temp = new TempFolder(create: false);
        using (var first = DataFolderLock.Take(temp.Path))
        {
            Assert.Equal(DataFolderLock.Outcome.Taken, first.State);
            // Both locks belong to this one process, so holders must be told apart, not just
            // processes. A refused Take returns an object with a state and a problem instead of
            // throwing.
            using var second = DataFolderLock.Take(temp.Path);
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, second.State);
            Assert.Contains("another copy", second.Problem);
            // A database or any other file in the folder opens as usual.
            using (new FileStream(temp.File("games.db"), FileMode.Create, FileAccess.ReadWrite, FileShare.None)) { }
            var store = Guarded(temp.Path, first);
            store.SetInt("best", 1);
            store.Save();
            Assert.False(store.IsDirty);
        }
        using var again = DataFolderLock.Take(temp.Path);
        Assert.Equal(DataFolderLock.Outcome.Taken, again.State);
    }

    public enum Obstacle { FolderWithThingsInIt, LoopingLink, LinkIntoAMissingFolder }

    [Theory]
    [InlineData(Obstacle.FolderWithThingsInIt, "is a folder")]
    [InlineData(Obstacle.LoopingLink, "levels of symbolic links")]
    [InlineData(Obstacle.LinkIntoAMissingFolder, "Could not find")]
    public void ALockThatCannotBeTakenMeansNoWritesUntilItCanBeAndTheRealReason(Obstacle obstacle, string reason)
    {
        using var temp = new TempFolder();
        string lockPath = temp.File(DataFolderLock.FileName);
        switch (obstacle)
        {
            case Obstacle.FolderWithThingsInIt:
                Directory.CreateDirectory(lockPath);
                // The note is what makes this an obstacle: an empty folder in this place is
                // repaired by Take, as the next test shows.
                File.WriteAllText(Path.Combine(lockPath, "note.txt"), "mine");
                break;
            // The link points at itself, so following it never reaches a file.
            case Obstacle.LoopingLink: File.CreateSymbolicLink(lockPath, lockPath); break;
            default: File.CreateSymbolicLink(lockPath, temp.File("gone/skitter.lock")); break;
        }
        using var first = DataFolderLock.Take(temp.Path);
        using var second = DataFolderLock.Take(temp.Path);
        Assert.Equal(DataFolderLock.Outcome.Unavailable, first.State);
        Assert.Equal(DataFolderLock.Outcome.Unavailable, second.State);

        var store = Guarded(temp.Path, first);
        // The problem is known as soon as the store is guarded, before any save was tried.
        Assert.Contains(reason, store.SaveProblem);
        Assert.DoesNotContain("another copy", store.SaveProblem, StringComparison.OrdinalIgnoreCase);
        store.SetInt("best", 7);
        store.Save();
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(store.FilePath));

        // Taken away: the next save takes the lock and writes, and the other copy never gets it.
        if (obstacle == Obstacle.FolderWithThingsInIt) Directory.Delete(lockPath, recursive: true);
        else File.Delete(lockPath);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        Assert.Equal(7, Best(temp.Path));
        Assert.NotNull(second.Check(out bool lost, out _));   // null would mean the second copy holds it too
        // The second copy never had the lock, so lost does not mean that it once held it.
        Assert.True(lost);
    }

    [SkippableFact]
    public void AnEmptyFolderOrAFileWithoutPermissionsInTheLocksPlaceIsRepaired()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File(DataFolderLock.FileName));
        // Disposing releases the lock but must leave the file behind, since the mode change below
        // works on it.
        using (var taken = DataFolderLock.Take(temp.Path)) Assert.Equal(DataFolderLock.Outcome.Taken, taken.State);

        CannotRun.Unless(!OperatingSystem.IsWindows(), "file permissions of this kind are Unix ones");
        File.SetUnixFileMode(temp.File(DataFolderLock.FileName), UnixFileMode.None);
        using var again = DataFolderLock.Take(temp.Path);
        Assert.Equal(DataFolderLock.Outcome.Taken, again.State);
    }

    [Fact]
    public void ALockFileDeletedWhileACopyRunsNeverLeavesTwoWriters()
    {
        using var temp = new TempFolder();
        using var first = DataFolderLock.Take(temp.Path);
        var firstStore = Guarded(temp.Path, first);
        firstStore.SetInt("best", 1);
        firstStore.Save();

        // Deleted, and a second copy starts at once, before the first one looks again.
        File.Delete(first.Path);
        using var second = DataFolderLock.Take(temp.Path);
        // Taken although the first lock is not yet disposed: with its file gone from the path,
        // nothing there refuses a newcomer.
        Assert.Equal(DataFolderLock.Outcome.Taken, second.State);
        var secondStore = Guarded(temp.Path, second);
        Assert.Equal(1, secondStore.GetInt("best"));

        // The older holder has to notice at its next save that the path is now someone else's. Its
        // 2 stays in memory, and the disk keeps 1.
        firstStore.SetInt("best", 2);
        firstStore.Save();
        Assert.True(firstStore.IsDirty);
        Assert.Contains("Another copy", firstStore.SaveProblem);
        Assert.Equal(1, Best(temp.Path));
        secondStore.SetInt("best", 5);
        secondStore.Save();
        Assert.False(secondStore.IsDirty);
        Assert.Equal(5, Best(temp.Path));
    }

    [Fact]
    public void ADeletedLockFileIsMadeAgainWithinASecondsWatch()
    {
        using var temp = new TempFolder();
        using var first = DataFolderLock.Take(temp.Path);
        File.Delete(first.Path);
        // Nothing in the wait loop saves or calls Check, so the lock must remake its file
        // unprompted; five seconds leave slack for a slow machine.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(first.Path) && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(20);
        Assert.True(File.Exists(first.Path), "the deleted lock file was never made again");
        using var second = DataFolderLock.Take(temp.Path);
        Assert.Equal(DataFolderLock.Outcome.HeldByAnother, second.State);
        // Null means still held: the first copy owns the remade file too, and the deletion
        // survives only as a note.
        Assert.Null(first.Check(out bool lost, out _));
        Assert.False(lost);
        Assert.Contains("deleted", first.NextNote());
    }

    [Fact]
    public void ACopyThatGetsTheLockLateNeverWritesOverWhatAnotherSavedMeanwhile()
    {
        using var temp = new TempFolder();
        string lockPath = temp.File(DataFolderLock.FileName);
        Directory.CreateDirectory(lockPath);
        File.WriteAllText(Path.Combine(lockPath, "x"), "");
        using var late = DataFolderLock.Take(temp.Path);
        // This store is made before the other copy saves, so it has never seen the 50.
        var lateStore = Guarded(temp.Path, late);

        // The way is cleared; another copy starts, takes the folder, saves and quits.
        Directory.Delete(lockPath, recursive: true);
        using (var other = DataFolderLock.Take(temp.Path))
        {
            var otherStore = Guarded(temp.Path, other);
            otherStore.SetInt("best", 50);
            otherStore.Save();
            Assert.False(otherStore.IsDirty);
        }

        // The lock is free again by now, yet that is not enough: writing 3 would wipe out the 50
        // saved in between, so the save is refused and the store stays dirty.
        lateStore.SetInt("best", 3);
        lateStore.Save();
        Assert.True(lateStore.IsDirty);
        Assert.Contains("Another copy", lateStore.SaveProblem);
        Assert.Equal(50, Best(temp.Path));
    }

    [SkippableTheory]
    [InlineData("blocks")]
    [InlineData("inodes")]
    public void AFullDiskAtTheStartIsToldAsSuchAndProgressIsSavedOnceThereIsRoom(string full)
    {
        using var temp = new TempFolder();
        // The second disk has room for bytes but only eight inodes, so there creating a file fails
        // while space is left.
        using var disk = new SmallDisk(temp.File("disk"), full == "blocks" ? "size=64k" : "size=1m,nr_inodes=8");
        string folder = Path.Combine(disk.Folder, "data");
        // Made before the filling, because a disk without free inodes could not take a new folder.
        Directory.CreateDirectory(folder);
        var fillers = Fill(disk.Folder, full == "inodes");
        using var folderLock = DataFolderLock.Take(folder);
        // Taken and Unavailable are both accepted here; what a full disk must not do is pass for
        // another copy.
        Assert.NotEqual(DataFolderLock.Outcome.HeldByAnother, folderLock.State);
        var store = Guarded(folder, folderLock);
        store.SetInt("best", 20);
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Contains("No space left on device", store.SaveProblem);
        Assert.DoesNotContain("another copy", store.SaveProblem, StringComparison.OrdinalIgnoreCase);

        foreach (string filler in fillers) File.Delete(filler);
        store.SetInt("best", 21);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        Assert.Equal(21, Best(folder));
    }

    /// <summary>Fills the disk (its space, or its inodes) until it refuses; returns the files that did it.</summary>
    static List<string> Fill(string disk, bool inodes)
    {
        var files = new List<string>();
        try
        {
            for (int i = 0; i < 100_000; i++)
            {
                string path = Path.Combine(disk, "filler" + i);
                // Listed before it is opened, so a file that was created but could not be written
                // is still returned for deletion.
                files.Add(path);
                using var stream = new FileStream(path, FileMode.Create);
                // One write is 1,048,576 bytes, sixteen times the 64k disk, so the first filler
                // already cannot fit. For inodes the files stay empty and only their number
                // counts.
                if (!inodes) stream.Write(new byte[1 << 20]);
            }
        }
        catch (IOException) { }
        // The refusal that ends the loop may come before its file exists, so names without a file
        // are dropped.
        return files.Where(File.Exists).ToList();
    }
}
