using Assets.Common.Scripts.Helpers;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Nrbf;
using Quelvar.Platform.Storage;

namespace Assets.Common.Scripts.Managers;

/// <summary>
/// Keeps one object in one file of the persistent data folder. Writes run on the worker thread,
/// one at a time for each stored type, from a snapshot taken when <see cref="Save"/> is called, and
/// replace the file as a whole. Reading stops at the object's end record. A file that cannot be
/// read is kept aside under a new name rather than written over.
/// </summary>
public class BinaryFileManager<TData>
    where TData : class, new()
{
    private readonly NrbfObjectSerializer<TData> serializer;

    // Class-wide for each stored type: writes of that type's file take turns.
    private static readonly object lockObject = new();

    private readonly string filePath;

    public BinaryFileManager(string fileName)
    {
        serializer = new NrbfObjectSerializer<TData>();
        filePath = DataFolder.GetFilePath(fileName);
    }

    public string FilePath => filePath;

    /// <summary>
    /// The stored object, or none when there is no file. A file that holds an object of another class,
    /// or that cannot be read, also gives none; it is then renamed so that the next save does not
    /// destroy it, and a warning says where it went. A folder in the file's place is kept aside the same way.
    /// </summary>
    public virtual TData? Load()
    {
        if (Directory.Exists(filePath))
        {
            // Left in place, the folder would make every later save fail.
            KeepAside("a folder stands where the file should be");
            return null;
        }

        if (!File.Exists(filePath))
        {
            return null;
        }

        string problem;
        try
        {
            using (var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                var view = NrbfReader.Read(stream);
                if (serializer.IsStoredType(view))
                {
                    return serializer.FromView(view);
                }

                problem = $"it holds an object of class '{view.ClassName}'";
            }
        }
        catch (Exception exception) when (exception is NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            problem = exception.Message;
        }

        KeepAside(problem);
        return null;
    }

    /// <summary>Returns at once; the worker thread then replaces the file with <paramref name="data"/> as it was at this call.</summary>
    public void Save(TData data)
    {
        var content = serializer.Serialize(data);
        BackgroundFileWriter.Shared.Enqueue(lockObject, filePath, content);
    }

    /// <summary>Deletes the file, after the writes already asked for.</summary>
    public void RemoveSaveFile()
    {
        BackgroundFileWriter.Shared.WaitForPendingWrites(Timeout.InfiniteTimeSpan);
        lock (lockObject)
        {
            if (File.Exists(filePath))
            {
                File.Delete(filePath);
            }
        }
    }

    private void KeepAside(string problem) => UnreadableFileHelper.KeepAside(filePath, problem, lockObject);
}
