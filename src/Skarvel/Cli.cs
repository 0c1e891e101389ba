using Skarvel.Bench;
using Skarvel.Verbs;

namespace Skarvel;

/// <summary>Dispatches "skarvel VERB [options]" to the verb classes.</summary>
public static class Cli
{
    /// <summary>Every verb, in the order of the overview. A new verb is added here (the native build
    /// keeps only code it can see being used, so the list is written out rather than searched for).</summary>
    public static IReadOnlyList<IVerb> Verbs { get; } = new IVerb[]
    {
        new BenchVerb(), new GhostVerb(), new LevelVerb(), new PlayVerb(), new PromoServiceVerb(), new SimVerb(), new StoreWriterVerb(),
    }.OrderBy(v => v.Name, StringComparer.Ordinal).ToList();

    public static int Run(string[] args)
    {
        string verbName = "play";
        IEnumerable<string> rest = args;
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            verbName = args[0];
            rest = args.Skip(1);
        }
        else if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
        {
            PrintOverview();
            return 0;
        }
        var verb = Verbs.FirstOrDefault(v => v.Name == verbName);
        if (verb == null)
        {
            Console.Error.WriteLine($"skarvel: unknown verb '{verbName}' (try 'skarvel --help')");
            return 2;
        }
        var reader = new ArgReader(rest);
        if (reader.HelpRequested)
        {
            Console.WriteLine(verb.Help.TrimEnd());
            return 0;
        }
        try
        {
            return verb.Run(reader);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"skarvel {verb.Name}: {e.Message} (try 'skarvel {verb.Name} --help')");
            return 2;
        }
    }

    static void PrintOverview()
    {
        Console.WriteLine("usage: skarvel [VERB] [options]   (the verb defaults to play)");
        Console.WriteLine();
        foreach (var v in Verbs) Console.WriteLine($"  {v.Name,-8} {v.Summary}");
        Console.WriteLine();
        Console.WriteLine("  skarvel VERB --help   shows the options of a verb");
        Console.WriteLine("  skarvel test          (the launcher script) builds and runs the test suite");
    }
}
