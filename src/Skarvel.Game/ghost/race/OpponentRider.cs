using System.Globalization;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A headless rider that makes a level's three opponent ghosts. It rides the level's race scene with
/// the real bike on a fixed 60-frames-per-second clock, pressing the same keys a player presses, and
/// records its bike from the moment the bike starts (as the player's run is recorded) until the finish.
///
/// The rider plans its ride: the track is cut into stretches of <see cref="StretchLength"/> units, and
/// for each stretch, in order, it tries ways of riding it (full throttle or a speed it holds by throttle
/// and brake, each with a way of leaning) by riding the level again from the start with the plan so
/// far. A way counts when the bike is still upright and moving <see cref="LookAhead"/> units past the
/// stretch; of those the first to reach the stretch's end wins. When no way gets through, the stretch
/// before is ridden its next best way (a step back). Every ride starts from a fresh scene with the
/// same seed, so a plan always rides the same way and the search and the recording agree.
///
/// The expert rides the plan found; the club rider and the novice ride it more carefully (a slower
/// start, lower speeds where the plan holds back, the throttle let go for a moment now and then on
/// flat ground). The three runs are numbered so that the slowest comes first in the level's row of
/// the opponent order table.
/// </summary>
public sealed class OpponentRider
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>Length of one planned stretch of track, units.</summary>
    public const float StretchLength = 24f;
    /// <summary>How far past a stretch a way of riding it must stay upright and moving.</summary>
    public const float LookAhead = 36f;

    /// <summary>Full throttle, or a speed (units per second) held by throttle and brake.</summary>
    public static readonly float[] SpeedCaps = { float.PositiveInfinity, 15f, 11f, 7.5f };

    /// <summary>
    /// How the rider leans. In the air it leans back when the nose is below <see cref="AirLow"/>
    /// degrees of pitch and forward when above <see cref="AirHigh"/>; on the ground it leans forward when
    /// the nose rises above <see cref="Wheelie"/>.
    /// </summary>
    public sealed record Lean(string Name, float AirLow, float AirHigh, float Wheelie)
    {
        /// <summary>When set, the lean pad is held still at this value the whole stretch instead.</summary>
        public float? Pad { get; init; }
    }

    /// <summary>The ways of leaning tried; the last is the pad held still where a held throttle rode best (set by the search).</summary>
    public Lean[] Leans { get; private set; } = BaseLeans.Append(new Lean("still", 0f, 0f, 0f) { Pad = 0f }).ToArray();

    public static readonly Lean[] BaseLeans =
    {
        new("free", float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity),
        new("level", -10f, 14f, 22f),
        new("nose down", -30f, -4f, 14f),
        new("nose up", 4f, 34f, 40f),
    };

    /// <summary>One way of riding a stretch: an index into <see cref="SpeedCaps"/> and one into <see cref="Leans"/>.</summary>
    public readonly record struct Choice(int Cap, int Lean)
    {
        public override string ToString() => (float.IsPositiveInfinity(SpeedCaps[Cap]) ? "full" : "≤" + F(SpeedCaps[Cap])) + "/" + (Lean < BaseLeans.Length ? BaseLeans[Lean].Name : "still");
    }


    /// <summary>
    /// How carefully a rider of one skill rides a plan: it waits <see cref="Delay"/> seconds of race
    /// time at the start, scales every held speed by <see cref="CapScale"/>, and lets go of the throttle
    /// for <see cref="Off"/> seconds every <see cref="Cycle"/> seconds while rolling on flat ground.
    /// </summary>
    public sealed record Skill(string Name, float Delay, float CapScale, float Cycle, float Off);

    /// <summary>From the slowest to the fastest.</summary>
    public static readonly Skill[] Skills =
    {
        new("novice", 1.2f, 0.8f, 2.5f, 0.45f),
        new("club rider", 0.5f, 0.9f, 3.5f, 0.25f),
        new("expert", 0f, 1f, 1f, 0f),
    };

    /// <summary>A planned ride: a way for each stretch, the last repeated to the end.</summary>
    public sealed record Plan(IReadOnlyList<Choice> Stretches)
    {
        public Choice At(int stretch) => Stretches.Count == 0 ? new Choice(0, 0) : Stretches[Math.Clamp(stretch, 0, Stretches.Count - 1)];
        public override string ToString() => string.Join(" ", Stretches.Select((c, i) => i > 0 && c == Stretches[i - 1] ? "·" : c.ToString()));
    }

    /// <summary>One ride: whether it reached the finish, its race time there (or when it stopped), how far it got and, when asked, its recording.</summary>
    public sealed record Run(Skill Skill, Plan Plan, bool Finished, float RaceTime, float Distance, GhostRecordContainer? Recording)
    {
        /// <summary>Race time when the bike first reached the x asked for with <c>timeAt</c>; infinite when it never did.</summary>
        public float TimeAtMark { get; init; } = float.PositiveInfinity;
        public bool Crashed { get; init; }
    }

    public int Level { get; init; } = 1;
    /// <summary>Longest ride, seconds of simulated time.</summary>
    public double MaxSeconds { get; init; } = 200;
    /// <summary>The rider whose bike is ridden (the number stored as the selected rider); rider 1 by default.</summary>
    public int Rider { get; init; } = 1;
    public Action<string>? Progress { get; init; }
    /// <summary>Rides made so far (search and recording).</summary>
    public int RideCount { get; private set; }

    /// <summary>The end of the ride: the level's finish line, or, without one, a little before its end wall.</summary>
    public float EndX { get; private set; } = float.PositiveInfinity;
    /// <summary>True when the level has a finish line of its own.</summary>
    public bool HasFinish { get; private set; }
    float startX;
    bool levelKnown;

    bool KnowLevel(List<string>? errors)
    {
        if (levelKnown) return true;
        var level = LevelLoader.TryLoad(LevelLoader.PathOf(Level), out var levelErrors);
        if (level == null)
        {
            errors?.AddRange(levelErrors.Select(e => e.ToString()));
            if (levelErrors.Count == 0) errors?.Add($"level {Level} cannot be read");
            return false;
        }
        HasFinish = level.Finish != null;
        EndX = HasFinish ? level.Finish!.X : EndOf(level);
        startX = level.Start is { Length: 2 } s ? s[0] : 0f;
        levelKnown = true;
        return true;
    }

    /// <summary>The best run of each skill, slowest skill first, each recorded; null with errors when the level cannot be ridden.</summary>
    public List<Run>? RideAll(List<string> errors)
    {
        if (!KnowLevel(errors)) return null;
        var plan = Search(errors);
        if (plan == null) return null;
        var runs = new List<Run>();
        var top = Ride(Skills[^1], plan, record: true, Skills.Length - 1);
        Progress?.Invoke($"expert: {F(top.RaceTime)} s");
        runs.Add(top);
        float faster = top.RaceTime;
        var fasterPlan = plan;
        for (int s = Skills.Length - 2; s >= 0; s--)
        {
            // a slower skill plans its own ride from the faster one's; it must be clearly slower than
            // the rider above it and reach the finish: it takes more care when it is not slower
            Run? kept = null, slowest = null;
            Plan? keptPlan = null, slowestPlan = null;
            foreach (float care in Care)
            {
                var skill = WithCare(Skills[s], care);
                var own = Search(new List<string>(), skill, fasterPlan);
                if (own == null) { Progress?.Invoke($"{Skills[s].Name} (care {F(care)}): no plan"); continue; }
                var run = Ride(skill, own, record: true, s);
                Progress?.Invoke($"{Skills[s].Name} (care {F(care)}): " + (run.Finished ? $"{F(run.RaceTime)} s" : $"stopped at x {F(run.Distance)}"));
                if (!run.Finished) continue;
                if (run.RaceTime > faster * 1.04f + 0.3f) { kept = run; keptPlan = own; break; }
                if (slowest == null || run.RaceTime > slowest.RaceTime) { slowest = run; slowestPlan = own; }
            }
            if (kept == null) { kept = slowest; keptPlan = slowestPlan; }
            if (kept == null)
            {
                errors.Add($"level {Level}: the {Skills[s].Name} does not reach the finish");
                return null;
            }
            faster = kept.RaceTime;
            fasterPlan = keptPlan!;
            runs.Insert(0, kept);
        }
        return runs;
    }

    /// <summary>How much of a skill's caution is taken, in the order tried.</summary>
    static readonly float[] Care = { 1f, 1.6f, 2.4f, 0.5f };

    /// <summary>A skill with its hesitation, throttle-offs and held-back speeds scaled by <paramref name="care"/>.</summary>
    static Skill WithCare(Skill skill, float care) =>
        skill with { Delay = skill.Delay * care, Off = MathF.Min(skill.Off * care, skill.Cycle * 0.6f), CapScale = MathF.Max(0.4f, 1f - (1f - skill.CapScale) * care) };

    /// <summary>Plans the expert's ride; null with an error when no plan reaches the finish.</summary>
    public Plan? Search(List<string> errors) => Search(errors, Skills[^1], null);

    /// <summary>
    /// Plans a ride for a rider of skill <paramref name="expert"/>; with a <paramref name="hint"/>
    /// (the plan of a faster rider) each stretch is first tried the hint's way and kept when it gets
    /// through. Null with an error when no plan reaches the finish.
    /// </summary>
    public Plan? Search(List<string> errors, Skill expert, Plan? hint)
    {
        if (!KnowLevel(errors)) return null;
        int skillIndex = Math.Max(0, Array.FindIndex(Skills, k => k.Name == expert.Name));
        // the pad held still where a held throttle rides best (or farthest) is one of the ways of leaning
        if (hint == null) FindStillLean();
        int stretches = Math.Max(1, (int)MathF.Ceiling((EndX - startX) / StretchLength));
        var chosen = new List<Choice>();
        // a search that has not got through after this many rides gives up (a faster rider's plan to start from needs fewer)
        int budget = RideCount + (hint == null ? 12 : 5) * stretches + 20;
        // per planned stretch: the ways that got through and are not used yet (fastest first), and the next speed to try
        var spare = new List<Queue<Choice>>();
        var nextCap = new List<int>();
        int backSteps = 0;
        int i = 0;
        while (i < stretches)
        {
            float mark = startX + (i + 1) * StretchLength;
            float until = mark + LookAhead;
            if (i == spare.Count)
            {
                spare.Add(new Queue<Choice>());
                nextCap.Add(0);
                // a faster rider's way of riding the stretch, when it gets through, is kept
                if (hint != null && i < hint.Stretches.Count)
                {
                    var way = hint.Stretches[i];
                    var run = Ride(expert, new Plan(chosen.Take(i).Append(way).ToList()), record: false, skillIndex, timeAt: mark, stopAt: until);
                    if (run.Finished || run.Distance >= until) spare[i].Enqueue(way);
                }
            }
            // try the held speeds from the fastest on; of one speed, every way of leaning, keeping those that get through
            while (spare[i].Count == 0 && nextCap[i] < SpeedCaps.Length)
            {
                int cap = nextCap[i]++;
                var through = new List<(Choice Choice, float Time)>();
                for (int lean = 0; lean < Leans.Length; lean++)
                {
                    var choice = new Choice(cap, lean);
                    var trial = new Plan(chosen.Take(i).Append(choice).ToList());
                    var run = Ride(expert, trial, record: false, skillIndex, timeAt: mark, stopAt: until);
                    if (!run.Finished && run.Distance < until) continue;
                    through.Add((choice, run.RaceTime)); // reaching the end of the look-ahead first carries the most speed on
                }
                foreach (var t in through.OrderBy(t => t.Time)) spare[i].Enqueue(t.Choice);
            }
            if (RideCount > budget)
            {
                errors.Add($"level {Level}: the {expert.Name} found no way past x {F(mark)} in {RideCount} rides");
                return null;
            }
            if (spare[i].Count > 0)
            {
                var c = spare[i].Dequeue();
                if (i < chosen.Count) chosen[i] = c; else chosen.Add(c);
                Progress?.Invoke($"stretch {i + 1}/{stretches} (to x {F(mark)}): {c}");
                i++;
                continue;
            }
            // nothing gets through: step back and ride the stretch before another way
            if (i == 0 || ++backSteps > 3 * stretches)
            {
                errors.Add($"level {Level}: no way found past x {F(mark)}");
                return null;
            }
            spare.RemoveRange(i, spare.Count - i);
            nextCap.RemoveRange(i, nextCap.Count - i);
            chosen.RemoveRange(i - 1, chosen.Count - (i - 1));
            i--;
            Progress?.Invoke($"stretch {i + 2} has no way through: stepping back to stretch {i + 1}");
        }
        var plan = new Plan(chosen);
        var check = Ride(expert, plan, record: false, skillIndex);
        if (!check.Finished)
        {
            errors.Add($"level {Level}: the planned ride stops at x {F(check.Distance)}");
            return null;
        }
        Progress?.Invoke($"{expert.Name}'s plan: {plan} — {F(check.RaceTime)} s in {RideCount} rides");
        return plan;
    }

    /// <summary>Finds the still lean with which a held throttle rides best (or farthest) and adds it to the ways of leaning.</summary>
    void FindStillLean()
    {
        float still = 0f, stillTime = float.PositiveInfinity, stillX = float.NegativeInfinity;
        foreach (float lean in LevelReport.ThrottleLeans)
        {
            var t = RideThrottle(lean);
            if (t.Finished ? t.RaceTime < stillTime : float.IsPositiveInfinity(stillTime) && t.Distance > stillX)
            {
                still = lean;
                if (t.Finished) stillTime = t.RaceTime;
                stillX = t.Distance;
            }
        }
        Leans = still == 0f ? BaseLeans : BaseLeans.Append(new Lean("still", 0f, 0f, 0f) { Pad = still }).ToArray();
        Progress?.Invoke($"held throttle: best with the pad still at {F(still)}: " + (float.IsFinite(stillTime) ? $"{F(stillTime)} s" : $"stops at x {F(stillX)}"));
    }

    /// <summary>The left face of the level's last wall tagged "World", less a bike length; infinite without one.</summary>
    public static float EndOf(LevelFile level)
    {
        var wall = level.Pieces.LastOrDefault(p => p.Tag == "World" && p.Kind == "box" && p.Center is { Length: 2 } && p.Size is { Length: 2 });
        return wall == null ? float.PositiveInfinity : wall.Center![0] - wall.Size![0] * 0.5f - 3f;
    }

    /// <summary>
    /// Rides the level once in a fresh scene with a plan; with <paramref name="record"/> the run is
    /// recorded under the file name its skill gets and its stored finishing time is the race time at
    /// the finish. <paramref name="timeAt"/> asks for the race time at that x; <paramref name="stopAt"/>
    /// ends the ride there.
    /// </summary>
    public Run Ride(Skill skill, Plan plan, bool record, int skillIndex, float timeAt = float.PositiveInfinity, float stopAt = float.PositiveInfinity)
    {
        KnowLevel(null);
        var choices = plan;
        return RideWith(record, skillIndex, stopAt, timeAt, skill, choices, (bike, state) => Steer(bike, state, skill, choices));
    }

    /// <summary>Rides holding the throttle from the start with the lean pad held still at <paramref name="lean"/> (positive forward, in drag steps of 0.75).</summary>
    public Run RideThrottle(float lean)
    {
        KnowLevel(null);
        var skill = new Skill("throttle", 0f, 1f, 1f, 0f);
        return RideWith(false, 2, float.PositiveInfinity, float.PositiveInfinity, skill, new Plan(Array.Empty<Choice>()), (bike, _) =>
        {
            Input.SetKey(KeyCode.UpArrow, GamePlayUIManager.isGameStart);
            bike.inputXValue = lean;
            bike.direction = lean;
        });
    }

    /// <summary>What the steering reads of the ride so far.</summary>
    sealed class RideState
    {
        public float X;
    }

    Run RideWith(bool record, int skillIndex, float stopAt, float timeAt, Skill skill, Plan plan, Action<BikeController, RideState> steer)
    {
        RideCount++;
        var previousStore = Prefs.Store;
        Prefs.Store = KeyValueStore.InMemory();
        if (Rider > 1) Prefs.Store.SetInt("selectedPlayer", Rider);
        Input.Reset();
        Rng.Seed(Level * 7919 + 17);
        string name = RecordingName(Level, skillIndex);
        bool finished = false, recording = false, crashed = false;
        float raceTime = 0f, distance = 0f, markTime = float.PositiveInfinity;
        GhostRecordContainer? recorded = null;
        var state = new RideState();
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
                    float x = bike.body.Transform.Position.X;
                    distance = x;
                    state.X = x;
                    if (x >= timeAt && float.IsPositiveInfinity(markTime)) markTime = GamePlayUIManager.timeTaken;
                    if (BodyTrigger.finish || (!HasFinish && x >= EndX))
                    {
                        finished = true;
                        raceTime = GamePlayUIManager.timeTaken;
                        break;
                    }
                    if (x >= stopAt)
                    {
                        raceTime = GamePlayUIManager.timeTaken;
                        break;
                    }
                    if (x > bestX + 0.5f) { bestX = x; lastProgressAt = GamePlayUIManager.timeTaken; }
                    // a rider that has not gained ground for five seconds of race time has given up
                    if (BikeController.crash || BikeController.crashed) { crashed = true; raceTime = GamePlayUIManager.timeTaken; break; }
                    if (GamePlayUIManager.timeTaken - lastProgressAt > 5f) { raceTime = GamePlayUIManager.timeTaken; break; }
                    steer(bike, state);
                }
                host.Frame();
            }
            if (recording)
            {
                GhostTool.stopRecording(name);
                GhostDataHandler.SaveCache.TryGetValue(name, out recorded);
                // the stored time is the race time at the finish, so a player's equal ride is an equal time
                if (recorded != null && finished) recorded.finishedTime = raceTime;
            }
            return new Run(skill, plan, finished, raceTime, distance, recorded) { TimeAtMark = markTime, Crashed = crashed };
        }
        finally
        {
            Prefs.Store = previousStore;
            Input.Reset();
            BodyTrigger.finish = false;
            GhostTool.ForgetEverything();
        }
    }

    /// <summary>The keys of this frame: the throttle and brake by the stretch's speed and the skill's care, the lean by the stretch's way and the bike's pitch.</summary>
    void Steer(BikeController bike, RideState state, Skill skill, Plan plan)
    {
        int stretch = (int)MathF.Floor((state.X - startX) / StretchLength);
        var choice = plan.At(stretch);
        float cap = SpeedCaps[choice.Cap] * skill.CapScale;
        // a careful rider also holds back a little on the stretch before one the plan holds back on
        if (skill.CapScale < 1f && float.IsPositiveInfinity(cap) && stretch + 1 < plan.Stretches.Count && plan.Stretches[stretch + 1].Cap > 0)
            cap = SpeedCaps[plan.Stretches[stretch + 1].Cap] * 1.3f * skill.CapScale;
        var lean = Leans[Math.Min(choice.Lean, Leans.Length - 1)];
        float t = GamePlayUIManager.timeTaken - skill.Delay;
        float pitch = bike.body!.Transform.EulerAngles.Z;
        if (pitch > 180f) pitch -= 360f;
        float vx = bike.body.Velocity.X;
        bool flat = !bike.inAir && MathF.Abs(pitch) < 3f;
        bool resting = skill.Off > 0f && flat && t % skill.Cycle < skill.Off;
        bool throttle = t >= 0f && vx < cap && !resting;
        bool brake = t >= 0f && !bike.inAir && vx > cap + 1.5f;
        bool started = GamePlayUIManager.isGameStart;
        Input.SetKey(KeyCode.UpArrow, throttle && started);
        Input.SetKey(KeyCode.DownArrow, brake && started);
        if (lean.Pad is float pad)
        {
            bike.inputXValue = pad;
            bike.direction = pad;
            return;
        }
        if (bike.inputXValue != 0f && !Input.GetKey(KeyCode.LeftArrow) && !Input.GetKey(KeyCode.RightArrow))
        {
            // a pad held still on the stretch before is let go
            bike.inputXValue = 0f;
            bike.direction = 0f;
        }
        bool back, forward;
        if (bike.inAir)
        {
            back = pitch < lean.AirLow;
            forward = pitch > lean.AirHigh;
        }
        else
        {
            back = false;
            forward = pitch > lean.Wheelie;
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
