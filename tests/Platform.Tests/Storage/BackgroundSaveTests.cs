using Xunit;

namespace Skitter.Platform.Tests.Storage;

/// <summary>The background writer and a save path that cannot be written.</summary>
public class BackgroundSaveTests
{
    [Fact]
    public void ChangesHandedToTheWriterReachTheDiskInOrderAndTheNewestWins()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        for (int i = 1; i <= 500; i++)
        {
            store.SetInt("best", i);
            store.SaveInBackground();
        }
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.Equal(500, new SettingsStore(temp.Path).GetInt("best"));
        // Handed over 500 times, written far fewer: a burst costs a few writes, not one a change.
        Assert.InRange(store.WriteAttempts, 1, 499);
        // The backup (there is one when more than one write was needed) is an older whole file.
        if (File.Exists(store.BackupPath))
            Assert.InRange(new SettingsStore(temp.Path, "settings.json.bak").GetInt("best"), 1, 499);
    }

    [Fact]
    public void ASavePathThatCannotBeWrittenIsRetriedSlowlyAndReportedOnce()
    {
        using var temp = new TempFolder();
        // A file where the data folder should be: fails for root too.
        string folder = temp.File("data");
        File.WriteAllText(folder, "");
        using var warnings = new WarningCapture(temp.Path);
        var store = new SettingsStore(folder);
        var told = new List<string>();
        store.SaveProblemChanged += p => told.Add(p);

        // A frame loop that sets a new best every frame for a second and a half.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; clock.ElapsedMilliseconds < 1500; frame++)
        {
            store.SetInt("best", frame);
            store.SaveInBackground();
            Thread.Sleep(1);
        }
        Assert.InRange(store.WriteAttempts, 1, 3);   // first try, then a pause of 1 s, then 2 s
        Assert.True(store.IsDirty);
        Assert.NotNull(store.SaveProblem);
        Assert.Contains(temp.Path, store.SaveProblem);
        Assert.Equal(new[] { store.SaveProblem }, told);
        Assert.Single(warnings.Lines, l => l.Contains("could not save"));

        // Once the path can be written again, the next save works and says so.
        File.Delete(folder);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        Assert.Equal(store.GetInt("best"), new SettingsStore(folder).GetInt("best"));
    }

    [Fact]
    public void AStoreThatRefusesToSaveWritesNothingAndSaysWhy()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        store.RefuseSaving("another copy holds the folder");
        store.SetInt("best", 9);
        store.Save();
        store.SaveInBackground();
        Assert.Empty(temp.Names());
        Assert.Equal("another copy holds the folder", store.SaveProblem);
        Assert.Equal(9, store.GetInt("best"));
    }

    /// <summary>
    /// The first new best after a quiet spell: the frame that saves only wakes the writer thread
    /// that waited through the lull, making nothing (a new thread, its name and delegate were some
    /// hundreds of bytes on the frame's thread).
    /// </summary>
    [Fact]
    public void ASaveAfterALullWakesTheWaitingWriterAndMakesNoGarbage()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        for (int i = 1; i <= 50; i++)
        {
            store.SetInt("best", i);
            store.SaveInBackground();
            Assert.True(store.Flush());
        }
        var writer = store.WriterThread;
        Assert.NotNull(writer);
        Thread.Sleep(2500);   // longer than the writer used to stay up without work

        long before = GC.GetAllocatedBytesForCurrentThread();
        store.SetInt("best", 51);
        store.SaveInBackground();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(store.Flush());
        Assert.Equal(0, made);
        Assert.Same(writer, store.WriterThread);
        Assert.Equal(51, new SettingsStore(temp.Path).GetInt("best"));
    }

    [Fact]
    public void AClosedStoreEndsItsWriterThreadWithEverythingWritten()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        store.SetInt("best", 7);
        store.SaveInBackground();
        var writer = store.WriterThread;
        store.Close();
        Assert.True(writer.Join(TimeSpan.FromSeconds(10)), "the writer thread of a closed store still runs");
        Assert.Equal(7, new SettingsStore(temp.Path).GetInt("best"));
    }

    /// <summary>A store dropped without closing (tests make many) leaves no thread waiting forever, and what it handed over is still written.</summary>
    [Fact]
    public void AWriterNoLongerUsedIsCollectedAndItsThreadEnds()
    {
        using var temp = new TempFolder();
        string file = temp.File("out");
        var thread = SubmitAndDrop(file);
        for (int i = 0; i < 100 && thread.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            thread.Join(50);
        }
        Assert.False(thread.IsAlive, "the thread of a writer no one holds still waits");
        Assert.Equal("saved", File.ReadAllText(file));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static Thread SubmitAndDrop(string file)
    {
        var writer = new SettingsWriter((bytes, length) =>
        {
            File.WriteAllBytes(file, bytes.AsSpan(0, length).ToArray());
            return null;
        }, "dropped", idleLook: TimeSpan.FromMilliseconds(20));
        var text = "saved"u8;
        var buffer = writer.RentBuffer(text.Length);
        text.CopyTo(buffer);
        writer.Submit(buffer, text.Length, 1);
        return writer.Thread;
    }
}
