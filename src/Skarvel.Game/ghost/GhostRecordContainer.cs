using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>One recording: its name, times and one track per recorded object (skinned roots followed by their bones).</summary>
public sealed class GhostRecordContainer
{
    public string name = "";
    public float startedTime;
    /// <summary>Duration of the recording in seconds of game time.</summary>
    public float finishedTime;
    public List<GhostRecordStruct> recordCollection = new();

    /// <summary>Empty, for the loader.</summary>
    public GhostRecordContainer() { }

    /// <summary>Starts recording every target under one name; each track takes its first sample at once.</summary>
    public GhostRecordContainer(string _name, int _accuracy, float _startTime, IReadOnlyList<Ghostable> _targets)
    {
        name = _name ?? "";
        startedTime = _startTime;
        recordCollection = new List<GhostRecordStruct>(_targets.Count);
        foreach (var target in _targets)
            recordCollection.Add(new GhostRecordStruct(_name ?? "", _accuracy, _startTime, target));
    }

    /// <summary>A recording of one track.</summary>
    public GhostRecordContainer(GhostRecordStruct _struct)
    {
        name = _struct.name;
        // the track's start, so that the stop snapshot measures the recording and not the whole session
        startedTime = _struct.startedTime;
        recordCollection = new List<GhostRecordStruct> { _struct };
    }

    /// <summary>The snapshot taken when a recording stops: shares the tracks and measures the duration up to now.</summary>
    public GhostRecordContainer(GhostRecordContainer _conti)
    {
        name = _conti.name;
        startedTime = _conti.startedTime;
        finishedTime = Time.TimeSinceStart - _conti.startedTime;
        recordCollection = _conti.recordCollection;
    }
}
