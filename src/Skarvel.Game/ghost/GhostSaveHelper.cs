using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// Writes a recording over several frames, one record per frame, so that a long recording does not
/// stall one frame. The file is written beside its final place and moved over it when complete, so
/// an interrupted save leaves the previous file as it was. The carrier object survives scene loads
/// and removes itself when done.
/// </summary>
public sealed class GhostSaveHelper : Behaviour
{
    FileStream? stream;
    BinaryWriter? writer;
    string? tempPath;

    public IEnumerator SaveGhostNonblocking(string _name, GhostRecordContainer _struct)
    {
        EngineObject.DontDestroyOnLoad(GameObject);
        string path = GhostDataHandler.PathFor(GhostDataHandler.NonBlockingSaveRoot, _name);
        var records = _struct.recordCollection;
        if (!Attempt(() =>
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                tempPath = path + ".tmp";
                stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
                writer = GhostFile.OpenWriter(stream);
                GhostFile.WriteHeader(writer, _struct.name, _struct.finishedTime, records.Count);
            })) yield break;
        int cursor = 0;
        while (true)
        {
            if (cursor >= records.Count)
            {
                if (!Attempt(() =>
                    {
                        writer!.Flush();
                        stream!.Flush(true);
                        Close();
                        File.Move(tempPath!, path, overwrite: true);
                        tempPath = null;
                    })) yield break;
                GhostTool.isSaved(_name);
                EngineObject.Destroy(GameObject);
                yield break;
            }
            var record = records[cursor];
            if (!Attempt(() => GhostFile.WriteRecord(writer!, record))) yield break;
            cursor++;
            yield return null;
        }
    }

    bool Attempt(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError(GhostDataHandler.WriteError(e));
            Abandon();
            EngineObject.Destroy(GameObject);
            return false;
        }
    }

    void Close()
    {
        writer?.Dispose();
        stream?.Dispose();
        writer = null;
        stream = null;
    }

    void Abandon()
    {
        Close();
        if (tempPath != null) GhostDataHandler.TryDelete(tempPath);
        tempPath = null;
    }

    /// <summary>A save cut short (the carrier destroyed) closes and drops its partial file.</summary>
    protected override void OnDestroy() => Abandon();
}
