using System.Diagnostics;
using Skarvel.Platform;

namespace Skarvel.Verbs;

/// <summary>
/// Diagnostics helper for the tests: saves a key-value store over and over so that a test can kill
/// the process at random moments and check that the file always opens whole. Every save holds one
/// consistent generation: "n", "half" = n / 2, "text" naming n, and a "pad" text whose length varies.
/// </summary>
public sealed class StoreWriterVerb : IVerb
{
    public string Name => "store-writer";
    public string Summary => "diagnostics helper for tests: saves a key-value store in a tight loop";
    public string Help => """
        usage: skarvel store-writer --file PATH [--seconds S]
          Diagnostics helper for tests. Opens the key-value store at PATH, then saves it in a tight
          loop, changing its values each time, and prints "ready" after the first save. It goes on
          from the generation found in the file and stops by itself after S seconds (default 20).
          --file PATH     the store file (created if missing)
          --seconds S     stop after this many seconds (1 to 600)
        """;

    public int Run(ArgReader args)
    {
        var file = args.Option("--file") ?? throw new UsageException("--file PATH is needed");
        int seconds = args.IntOption("--seconds", 1, 600) ?? 20;
        args.EnsureAllUsed();

        var store = KeyValueStore.Open(file);
        Console.WriteLine($"opened: {store.LoadOutcome}");
        int n = store.GetInt("n");
        var clock = Stopwatch.StartNew();
        bool announced = false;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            n++;
            WriteGeneration(store, n);
            if (!store.Save()) return 1;
            if (!announced)
            {
                Console.WriteLine("ready");
                Console.Out.Flush();
                announced = true;
            }
        }
        Console.WriteLine($"saved up to generation {n}");
        return 0;
    }

    /// <summary>Writes the values of generation <paramref name="n"/>; <see cref="CheckGeneration"/> verifies them.</summary>
    public static void WriteGeneration(KeyValueStore store, int n)
    {
        store.SetInt("n", n);
        store.SetFloat("half", n * 0.5f);
        store.SetString("text", $"generation \"{n}\"\n");
        store.SetString("pad", new string((char)('a' + n % 26), n * 37 % 4000));
    }

    /// <summary>Returns null when the store holds one whole generation, else what is wrong.</summary>
    public static string? CheckGeneration(KeyValueStore store)
    {
        int n = store.GetInt("n", -1);
        if (n < 1) return $"no generation (n = {n})";
        if (store.GetFloat("half", -1f) != n * 0.5f) return $"half is {store.GetFloat("half", -1f)} for generation {n}";
        if (store.GetString("text") != $"generation \"{n}\"\n") return $"text is '{store.GetString("text")}' for generation {n}";
        if (store.GetString("pad") != new string((char)('a' + n % 26), n * 37 % 4000)) return $"pad does not match generation {n}";
        return null;
    }
}
