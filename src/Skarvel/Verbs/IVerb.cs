namespace Skarvel.Verbs;

/// <summary>A command-line verb of the skarvel program. Each is listed in <see cref="Cli.Verbs"/>.</summary>
public interface IVerb
{
    string Name { get; }
    /// <summary>One line for the overview list.</summary>
    string Summary { get; }
    /// <summary>The full help text printed by "skarvel VERB --help".</summary>
    string Help { get; }
    /// <summary>Runs the verb; returns the process exit code (2 for bad arguments).</summary>
    int Run(ArgReader args);
}

/// <summary>Thrown for a bad command line; the program prints the message on one line and exits with 2.</summary>
public sealed class UsageException(string message) : Exception(message);
