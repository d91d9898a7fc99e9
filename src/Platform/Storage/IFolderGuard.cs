namespace Skitter.Platform.Storage;

/// <summary>
/// What a settings store asks before each write: whether this process may write to its data folder
/// now. The data folder's lock (<see cref="DataFolderLock"/>) answers it, so two copies of the game
/// never both write one folder. Asked on the store's writer thread.
/// </summary>
public interface IFolderGuard
{
    /// <summary>
    /// Null when writing may go ahead, otherwise why not, in words for the player. <paramref name="lost"/>
    /// is true when it never may again (another copy has the folder); <paramref name="regained"/> when the
    /// right to write was won back since the last ask, after a time without it.
    /// </summary>
    string Check(out bool lost, out bool regained);

    /// <summary>Why writing may not go ahead as things stand, or null; for telling the player at the start.</summary>
    string Problem { get; }

    /// <summary>The next thing the guard has to say for the log, or null; read on the main thread.</summary>
    string NextNote();

    /// <summary>Gives up the right to write for good (another copy wrote meanwhile).</summary>
    void GiveUp();
}
