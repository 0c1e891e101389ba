/*
 * Fills a fixed buffer in arrival order and works out each summary on request from a sorted copy,
 * so reading a figure leaves the collected samples untouched.
 */
namespace Skarvel.Bench;

/// <summary>Collects per-frame samples and summarises them as median, p95 and p99.</summary>
public sealed class FrameStats(int capacity)
{
    readonly double[] samples = new double[capacity];
    int count;

    public int Count => count;

    public void Add(double value)
    {
        // Once the buffer is full, further samples are dropped and the earliest ones kept.
        if (count < samples.Length) samples[count++] = value;
    }

    public double Percentile(double p)
    {
        if (count == 0) return double.NaN;
        var sorted = samples.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        // Five samples at p95 give rank 3.8: 80 % of the way from sorted[3] to sorted[4].
        double rank = p / 100.0 * (count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public double Median => Percentile(50);
    public double P95 => Percentile(95);
    public double P99 => Percentile(99);
    public double Mean => count == 0 ? double.NaN : samples.AsSpan(0, count).ToArray().Average();
}
