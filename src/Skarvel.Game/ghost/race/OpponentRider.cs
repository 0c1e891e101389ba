using System.Globalization;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A headless rider that makes a level's three opponent ghosts: it rides the level's race scene with
/// the real bike on a fixed 60-frames-per-second clock, pressing the same keys a player presses, and
/// records its bike from the moment the bike starts (as the player's run is recorded) until the
/// finish, or, on a level without a finish, until the bike reaches the level's end wall. For each of
/// three skill levels (how often the rider lets go of the throttle) it searches lean settings for the
/// fastest run. The three runs are numbered so that the slowest comes first in the level's row of
/// the opponent order table. Everything is seeded, so one level always gives the same runs.
/// </summary>
public sealed class OpponentRider
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// How a rider of one skill uses the throttle: it hesitates <see cref="Delay"/> seconds of race
    /// time at the start, then lets go for <see cref="Off"/> seconds every <see cref="Cycle"/>
    /// seconds, but only while both wheels roll on flat ground (never on a climb or in the air).
    /// </summary>
    public sealed record Skill(string Name, float Delay, float Cycle, float Off);

    /// <summary>From the slowest to the fastest.</summary>
    public static readonly Skill[] Skills =
    {
        new("novice", 1.5f, 1.6f, 0.5f),
        new("club rider", 0.7f, 2.2f, 0.3f),
        new("expert", 0f, 1f, 0f),
    };

    /// <summary>When the rider leans: in the air it leans back below -<see cref="NoseDown"/> degrees of pitch and forward above <see cref="NoseUp"/>; on the ground it leans forward above <see cref="Wheelie"/>.</summary>
    public sealed record LeanPlan(float NoseDown, float NoseUp, float Wheelie);

    /// <summary>The lean settings searched, in order (the first of equal times wins).</summary>
    public static readonly LeanPlan[] Plans = BuildPlans();

    static LeanPlan[] BuildPlans()
    {
        var list = new List<LeanPlan> { new(1000f, 1000f, 1000f) };
        foreach (float down in new[] { 8f, 20f, 35f })
        foreach (float up in new[] { 12f, 30f })
        foreach (float wheelie in new[] { 25f, 60f })
            list.Add(new LeanPlan(down, up, wheelie));
        return list.ToArray();
    }

    /// <summary>One ride.</summary>
    public sealed record Run(Skill Skill, LeanPlan Plan, bool Finished, float RaceTime, float Distance, GhostRecordContainer? Recording);

    public int Level { get; init; } = 1;
    /// <summary>Longest ride, seconds of simulated time.</summary>
    public double MaxSeconds { get; init; } = 150;
    public Action<string>? Progress { get; init; }

    /// <summary>Where the ride counts as finished on a level without a finish: a little before the level's end wall.</summary>
    public float EndX { get; private set; } = float.PositiveInfinity;
    /// <summary>True when the level has no finish and the ride ends at its end wall.</summary>
    bool endKnown;

    /// <summary>The best run of each skill, slowest skill first; null with errors when the level cannot be ridden.</summary>
    public List<Run>? RideAll(List<string> errors)
    {
        var level = LevelLoader.TryLoad(LevelLoader.PathOf(Level), out var levelErrors);
        if (level == null)
        {
            errors.AddRange(levelErrors.Select(e => e.ToString()));
            if (levelErrors.Count == 0) errors.Add($"level {Level} cannot be read");
            return null;
        }
        EndX = EndOf(level);
        endKnown = true;
        var best = new List<Run>();
        for (int s = 0; s < Skills.Length; s++)
        {
            var skill = Skills[s];
            Run? top = null;
            // a rider who cannot get through with its rhythm lets go of the throttle less
            for (int attempt = 0; attempt < 3 && top is not { Finished: true }; attempt++)
            {
                if (attempt > 0) skill = skill with { Off = attempt == 1 ? skill.Off * 0.5f : 0f };
                foreach (var plan in Plans)
                {
                    var run = Ride(skill, plan, record: false, s);
                    Progress?.Invoke($"{skill.Name} (off {F(skill.Off)} s), lean {plan.NoseDown}/{plan.NoseUp}/{plan.Wheelie}: "
                                     + (run.Finished ? $"{F(run.RaceTime)} s" : $"stopped at x {F(run.Distance)}"));
                    if (Better(run, top)) top = run;
                }
            }
            // ride the best plan once more, recording it
            var recorded = Ride(top!.Skill, top.Plan, record: true, s);
            if (!recorded.Finished) errors.Add($"level {Level}: the {skill.Name} rider does not reach the end (stopped at x {F(recorded.Distance)})");
            best.Add(recorded);
        }
        return errors.Count == 0 ? best : null;
    }

    static bool Better(Run run, Run? than)
    {
        if (than == null) return true;
        if (run.Finished != than.Finished) return run.Finished;
        return run.Finished ? run.RaceTime < than.RaceTime : run.Distance > than.Distance;
    }

    /// <summary>The left face of the level's last wall tagged "World", less a bike length; infinite without one.</summary>
    public static float EndOf(LevelFile level)
    {
        var wall = level.Pieces.LastOrDefault(p => p.Tag == "World" && p.Kind == "box" && p.Center is { Length: 2 } && p.Size is { Length: 2 });
        return wall == null ? float.PositiveInfinity : wall.Center![0] - wall.Size![0] * 0.5f - 3f;
    }

    /// <summary>Rides the level once in a fresh engine; with <paramref name="record"/> the run is recorded under the file name its skill gets.</summary>
    public Run Ride(Skill skill, LeanPlan plan, bool record, int skillIndex)
    {
        if (!endKnown && LevelLoader.TryLoad(LevelLoader.PathOf(Level), out _) is { } level)
        {
            EndX = EndOf(level);
            endKnown = true;
        }
        var previousStore = Prefs.Store;
        Prefs.Store = KeyValueStore.InMemory();
        Input.Reset();
        Rng.Seed(Level * 7919 + 17);
        string name = RecordingName(Level, skillIndex);
        bool finished = false, recording = false;
        float raceTime = 0f, distance = 0f;
        GhostRecordContainer? recorded = null;
        try
        {
            using var host = new HeadlessHost(GameSetup.RegisterAll) { FrameTime = FrameSeconds };
            host.LoadScene("level" + Level.ToString(CultureInfo.InvariantCulture));
            int frames = (int)Math.Round(MaxSeconds / FrameSeconds);
            float lastProgressAt = 0f, bestX = float.NegativeInfinity;
            for (int frame = 0; frame < frames; frame++)
            {
                var bike = BikeController.instance;
                if (bike != null && !bike.IsDestroyed && bike.body != null)
                {
                    if (record && !recording && RecordingManager.instance is { } manager)
                    {
                        GhostTool.startRecording(manager.targets, name);
                        recording = true;
                    }
                    Steer(bike, skill, plan);
                    float x = bike.body.Transform.Position.X;
                    distance = x;
                    if (x > bestX + 0.5f) { bestX = x; lastProgressAt = GamePlayUIManager.timeTaken; }
                    if (BodyTrigger.finish || x >= EndX)
                    {
                        finished = true;
                        raceTime = GamePlayUIManager.timeTaken;
                        break;
                    }
                    // a rider that has not gained ground for five seconds of race time has given up
                    if (GamePlayUIManager.timeTaken - lastProgressAt > 5f || BikeController.crashed) break;
                }
                host.Frame();
            }
            if (recording)
            {
                GhostTool.stopRecording(name);
                GhostDataHandler.SaveCache.TryGetValue(name, out recorded);
            }
            return new Run(skill, plan, finished, raceTime, distance, recorded);
        }
        finally
        {
            Prefs.Store = previousStore;
            Input.Reset();
            BodyTrigger.finish = false;
            GhostTool.ForgetEverything();
        }
    }

    /// <summary>The keys of this frame: the throttle by the skill's rhythm, the lean by the plan and the bike's pitch.</summary>
    static void Steer(BikeController bike, Skill skill, LeanPlan plan)
    {
        float t = GamePlayUIManager.timeTaken - skill.Delay;
        float pitch = bike.body!.Transform.EulerAngles.Z;
        if (pitch > 180f) pitch -= 360f;
        bool flat = !bike.inAir && MathF.Abs(pitch) < 3f;
        bool throttle = t >= 0f && (skill.Off <= 0f || !flat || t % skill.Cycle >= skill.Off);
        Input.SetKey(KeyCode.UpArrow, throttle && GamePlayUIManager.isGameStart);
        bool back, forward;
        if (bike.inAir)
        {
            back = pitch < -plan.NoseDown;
            forward = pitch > plan.NoseUp;
        }
        else
        {
            back = false;
            forward = pitch > plan.Wheelie;
        }
        Input.SetKey(KeyCode.LeftArrow, back);
        Input.SetKey(KeyCode.RightArrow, forward);
    }

    /// <summary>The file name of the run of skill <paramref name="skillIndex"/> (0 the slowest): "Level_" + level + "_" + the number the level's order row gives it.</summary>
    public static string RecordingName(int level, int skillIndex) => "Level_" + level.ToString(CultureInfo.InvariantCulture) + "_" + NumberFor(level, skillIndex).ToString(CultureInfo.InvariantCulture);

    /// <summary>The opponent number of a skill: the level's order row lists the opponents from the slowest, so the i-th slowest rider gets the row's i-th number.</summary>
    public static int NumberFor(int level, int skillIndex)
    {
        var order = RecordingManager.DefaultOpponentsOrder;
        if (level >= 1 && level <= order.GetLength(0)) return order[level - 1, skillIndex];
        return skillIndex + 1;
    }

    /// <summary>Writes a recorded run as a ghost file (at once; a failure is reported, not thrown).</summary>
    public static bool Write(GhostRecordContainer recording, string path, out string? error)
    {
        error = null;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(temp, GhostFile.ToBytes(recording));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GhostDataHandler.TryDelete(temp);
            error = GhostDataHandler.WriteError(e);
            return false;
        }
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
