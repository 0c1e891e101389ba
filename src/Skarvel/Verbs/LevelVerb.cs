using Skarvel.Game;

namespace Skarvel.Verbs;

/// <summary>Level file tools: "skarvel level check [FILES]".</summary>
public sealed class LevelVerb : IVerb
{
    public string Name => "level";
    public string Summary => "check level files (skarvel level check [FILES])";
    public string Help => """
        usage: skarvel level check [FILES...]
          Reads each level file and checks every value; with no files, checks all shipped
          levels (content/levels/level*.json). Prints "ok FILE" or one line per problem:
          FILE:LINE: JSON.PATH: what is wrong. Exits 0 when all files are good, 1 otherwise.
          The file format is described in content/levels/README.md.
        """;

    public int Run(ArgReader args)
    {
        var sub = args.NextPositional() ?? throw new UsageException("say what to do: check");
        if (sub != "check") throw new UsageException($"unknown sub-command '{sub}' (expected check)");
        var files = args.Positionals();
        args.EnsureAllUsed();
        if (files.Count == 0)
        {
            var shipped = LevelLoader.ShippedLevels();
            if (shipped.Count == 0)
            {
                Console.Error.WriteLine($"skarvel level: no level files in {LevelLoader.LevelsFolder}");
                return 1;
            }
            files = shipped.Select(LevelLoader.PathOf).ToList();
        }
        int bad = 0;
        foreach (var f in files)
        {
            var level = LevelLoader.TryLoad(f, out var errors);
            if (level != null) Console.WriteLine($"ok {f} ({level.Pieces.Count} pieces)");
            else
            {
                bad++;
                foreach (var e in errors) Console.WriteLine(e.ToString());
            }
        }
        return bad == 0 ? 0 : 1;
    }
}
