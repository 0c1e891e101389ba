using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// One object's track: while recording it samples its object (<see cref="AddMovement"/>); after
/// loading it holds the track rebuilt to one sample per physics step, ready for playback.
/// </summary>
public sealed class GhostRecordStruct
{
    /// <summary>Physics steps skipped between two samples of every recording.</summary>
    public const int RecordingSkipStep = 10;

    /// <summary>X position of the last sample of the last rebuilt player track.</summary>
    public static float plrDistCoveredAfterReplaying;
    /// <summary>X position of the last sample of the last rebuilt track that is not the player's.</summary>
    public static float oppDistCoveredAfterReplaying;

    public string name;
    public int skipStep;
    public int skipped;
    public float startedTime;
    public Ghostable? trackedObject;
    public GhostTrack ghostMovements;
    public GhostTrack newGhostMovements = new(0);

    // state of the rebuild
    public float prevTime;
    public GhostTransform prevGhostTransform;
    public float currentRotationX;
    public int firstTimeFlag;
    public float _dt, _dx, _dy, _dz, _drX;

    /// <summary>Starts recording an object; its first sample is taken at once, under key 0.</summary>
    public GhostRecordStruct(string _name, int _accuracy, float _startTime, Ghostable? _obj)
    {
        _ = _accuracy; // every recording samples once per 11 physics steps
        name = _name ?? "";
        startedTime = _startTime;
        skipStep = RecordingSkipStep;
        trackedObject = _obj;
        ghostMovements = new GhostTrack(256);
        AddMovement(_startTime);
    }

    /// <summary>
    /// A loaded plain or skinned-root track: builds its visual and rebuilds the samples to one per
    /// physics step. Throws <see cref="InvalidDataException"/> for a track without samples (the built
    /// visual is destroyed again).
    /// </summary>
    public GhostRecordStruct(string _name, int _skipStep, GhostTrack _movements, string _id, List<string> _materials, bool _isSkinned, bool _isBone)
    {
        _ = _isBone;
        name = _name ?? "";
        skipStep = _skipStep;
        skipped = 0;
        ghostMovements = _movements;
        var visual = Ghostable.InstantiateSavedMesh(_id, _materials, _isSkinned);
        trackedObject = visual.GetComponent<Ghostable>();
        try { Rebuild(_movements); }
        catch
        {
            Ghostable.DestroyVisual(visual);
            throw;
        }
    }

    /// <summary>A loaded bone track: follows the bone of that id in the skinned root; its samples stay as read.</summary>
    public GhostRecordStruct(string _name, int _skipStep, GhostTrack _movements, string _id, List<string> _materials, bool _isSkinned, bool _isBone, Ghostable? _skinnedMesh)
    {
        _ = _materials; _ = _isSkinned; _ = _isBone;
        name = _name ?? "";
        skipStep = _skipStep;
        skipped = 0;
        ghostMovements = _movements;
        if (_skinnedMesh != null)
            foreach (var b in _skinnedMesh.bones)
                if (b != null && b.id == _id) { trackedObject = b; break; }
    }

    GhostRecordStruct(string _name, int _skipStep, GhostTrack _movements)
    {
        name = _name ?? "";
        skipStep = _skipStep;
        ghostMovements = _movements;
    }

    /// <summary>
    /// Rebuilds a track without building a visual (tools that only look at the samples). Leaves the
    /// distance statics untouched.
    /// </summary>
    public static GhostTrack RebuildDetached(string _name, int _skipStep, GhostTrack _movements)
    {
        var r = new GhostRecordStruct(_name, _skipStep, _movements);
        float plr = plrDistCoveredAfterReplaying, opp = oppDistCoveredAfterReplaying;
        try { r.Rebuild(_movements); }
        finally { plrDistCoveredAfterReplaying = plr; oppDistCoveredAfterReplaying = opp; }
        return r.ghostMovements;
    }

    bool growthFailed;

    /// <summary>Takes one sample of the tracked object at the given physics-clock time.</summary>
    public void AddMovement(float _time)
    {
        var obj = trackedObject;
        if (!EngineObject.IsNull(obj))
        {
            var t = obj!.Transform;
            var sample = new GhostTransform(t.Position, t.LocalScale, t.EulerAngles, obj.IsDrawn());
            try { ghostMovements.Set(_time - startedTime, sample); }
            catch (Exception e) when (e is OutOfMemoryException or InvalidOperationException)
            {
                // the track keeps what it has; this sample is lost, told once
                if (!growthFailed) Debug.LogWarning($"Ghost recording of '{name}' cannot grow ({e.Message}); it keeps its {ghostMovements.Count} samples");
                growthFailed = true;
            }
        }
        skipped = 0;
    }

    /// <summary>
    /// Turns the samples taken once per (skipStep + 1) physics steps into one sample per physics step:
    /// positions are spread evenly between two samples and the pitch is unwrapped so that it turns
    /// the short way across 0/360 and across the flips of the Euler decomposition; yaw becomes 90 and
    /// roll 0. All arithmetic is single precision, dividing before multiplying.
    /// </summary>
    void Rebuild(GhostTrack movements)
    {
        if (movements.Count == 0) throw new InvalidDataException($"the track '{name}' has no samples to rebuild");
        int n = skipStep + 1;
        float fn = n;
        long expected = n > 0 ? (long)(movements.Count - 1) * n + 1 : movements.Count;
        var rebuilt = new GhostTrack((int)Math.Min(expected, 1 << 20));
        var keys = movements.Keys;
        var values = movements.Values;
        for (int s = 0; s < keys.Length; s++)
        {
            float k = keys[s];
            GhostTransform v = values[s];
            if (firstTimeFlag == 0)
            {
                rebuilt.Set(k, v);
                prevTime = k;
                prevGhostTransform = v;
                firstTimeFlag = 1;
                continue;
            }
            float kp = prevTime;
            GhostTransform vp = prevGhostTransform;
            _dt = k - kp;
            _dx = v.position.X - vp.position.X;
            _dy = v.position.Y - vp.position.Y;
            _dz = v.position.Z - vp.position.Z;

            // the previous sample's pitch, brought out of the flipped decomposition
            float px = vp.rotation.X, pz = vp.rotation.Z;
            if (!(0f < px && px <= 90f && pz < 90f))
            {
                if (px <= 180f && pz >= 90f) px = 180f - px;
                else if (px >= 180f && pz >= 90f) px = 360f - px + 180f;
            }

            // this sample's pitch, unwrapped the same way; other readings (0 exactly) keep the last target
            float x = v.rotation.X, z = v.rotation.Z;
            if (0f < x && x <= 90f && z < 90f) currentRotationX = x;
            else if (x <= 180f && z >= 90f) currentRotationX = 180f - x;
            else if (x >= 180f && z >= 90f) currentRotationX = 360f - x + 180f;
            else if (x >= 270f && z < 90f) currentRotationX = x;

            _drX = currentRotationX - px;
            if (currentRotationX >= 0f && currentRotationX <= 90f && px >= 275f && px <= 360f && pz < 90f && z < 90f && _drX < 0f)
                _drX += 360f;
            if (_drX > 100f && px <= 90f && pz < 90f && z < 90f)
                _drX += -360f;

            float stepT = _dt / fn, stepX = _dx / fn, stepY = _dy / fn, stepZ = _dz / fn, stepR = _drX / fn;
            for (int i = 1; i <= n; i++)
            {
                float fi = i;
                var p = new Vector3(vp.position.X + stepX * fi, vp.position.Y + stepY * fi, vp.position.Z + stepZ * fi);
                var r = new Vector3(px + stepR * fi, 90f, 0f);
                rebuilt.Set(kp + stepT * fi, new GhostTransform(p, vp.scale, r, vp.isEnabled));
            }
            prevTime = k;
            prevGhostTransform = v;
            skipStep = 0;
        }
        newGhostMovements = rebuilt;
        ghostMovements = newGhostMovements;

        float lastX = ghostMovements.ValueAt(ghostMovements.Count - 1).position.X;
        if (name == GhostDataHandler.PlayerFileName) plrDistCoveredAfterReplaying = lastX;
        else oppDistCoveredAfterReplaying = lastX;
    }
}
