namespace Vantreo.Engine;

/// <summary>
/// Marks the data folder as in use for as long as the game runs, so a second copy of the game on the same folder can tell
/// and stay out of the first one's saves. The mark is an exclusive lock on "Vantreo.lock", which the system drops when
/// the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Vantreo.lock";

    public enum Outcome
    {
        Taken,
        /// <summary>Another running game holds the folder.</summary>
        HeldElsewhere,
        /// <summary>The lock file could not be made (a read-only folder, say); the game runs without it.</summary>
        Unavailable,
    }

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock. <paramref name="held"/> is the lock when taken, to be kept until the game ends.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? held, out string why)
    {
        held = null;
        why = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // the lock is our own file, never one a link points to
            if (GuardedFile.IsLink(path)) File.Delete(path);
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // the holder's process id, for a person looking into the folder
                fs.SetLength(0);
                fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
                fs.Flush();
            }
            catch (IOException) { /* the lock is what counts */ }
            held = new DataFolderLock(fs);
            return Outcome.Taken;
        }
        catch (UnauthorizedAccessException e)
        {
            why = e.Message;
            return Outcome.Unavailable;
        }
        catch (IOException e) when (GuardedFile.IsPresent(path) && !Directory.Exists(path))
        {
            why = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (IOException e)
        {
            why = e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => stream.Dispose();
}
