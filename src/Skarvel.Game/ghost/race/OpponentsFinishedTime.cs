using System.Globalization;
using System.Text;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Development tool: reads the finishing times of the shipped opponent ghosts ("Level_" + level +
/// "_" + 1..3) and prints, per level, the opponent numbers from the slowest to the fastest, as the
/// table the recording manager races them in.
/// </summary>
public sealed class OpponentsFinishedTime : Behaviour
{
    /// <summary>Three entries per level, index (level − 1) · 3 + (opponent − 1).</summary>
    public List<float> opponentsFinishedTime = new();
    public List<int> opponentsOrder = new();
    public List<float> levelWiseOFT = new() { 0f, 0f, 0f };
    public string str = "";
    /// <summary>The last printed table.</summary>
    public string output = "";

    protected override void Start() => OpponentFinishedTime();

    /// <summary>Loads every level's opponent ghosts, takes their times and prints the order table.</summary>
    public void OpponentFinishedTime()
    {
        int levels = opponentsFinishedTime.Count / 3;
        while (opponentsOrder.Count < opponentsFinishedTime.Count) opponentsOrder.Add(0);
        for (int j = 1; j <= levels; j++)
        {
            str = "";
            for (int k = 1; k <= 3; k++)
            {
                string name = "Level_" + Num(j) + "_" + Num(k);
                GhostTool.loadReplay(name);
                var found = GhostReplayHandler.recordedObjects.Find(r => r.name == name);
                if (found != null)
                {
                    str += "\t" + found.finishedTime.ToString(CultureInfo.InvariantCulture);
                    opponentsFinishedTime[(j - 1) * 3 + (k - 1)] = found.finishedTime;
                }
                else Debug.Log("Not Found " + name);
            }
            Debug.Log("Level " + Num(j) + " :- " + str);
            Debug.Log("*********Level " + Num(j) + " Order **************");
        }
        var order = DeriveOrder(opponentsFinishedTime);
        for (int i = 0; i < order.Length; i++) opponentsOrder[i] = order[i];
        for (int j = 0; j < levels; j++)
        {
            for (int m = 0; m < 3; m++) levelWiseOFT[m] = opponentsFinishedTime[j * 3 + m];
            Debug.Log(string.Join("\t", order.Skip(j * 3).Take(3).Select(Num)));
        }
        output = OrderText(order);
        Debug.Log("Output =" + output);
    }

    /// <summary>
    /// Per level (three times each, opponents 1 to 3), the opponent numbers from the slowest to the
    /// fastest: the times are sorted ascending (equal times keep their file order) and read backwards.
    /// </summary>
    public static int[] DeriveOrder(IReadOnlyList<float> times)
    {
        int levels = times.Count / 3;
        var order = new int[levels * 3];
        for (int j = 0; j < levels; j++)
        {
            var pairs = Enumerable.Range(0, 3).Select(i => (time: times[j * 3 + i], index: i)).OrderBy(p => p.time).ToList();
            for (int m = 0; m < 3; m++) order[j * 3 + m] = pairs[2 - m].index + 1;
        }
        return order;
    }

    /// <summary>The table as text: "{{1,2,3},{1,3,2}};" for two levels.</summary>
    public static string OrderText(IReadOnlyList<int> order)
    {
        var sb = new StringBuilder("{");
        int levels = order.Count / 3;
        for (int j = 0; j < levels; j++)
        {
            sb.Append('{').Append(Num(order[j * 3])).Append(',').Append(Num(order[j * 3 + 1])).Append(',').Append(Num(order[j * 3 + 2])).Append('}');
            if (j < levels - 1) sb.Append(',');
        }
        return sb.Append("};").ToString();
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
