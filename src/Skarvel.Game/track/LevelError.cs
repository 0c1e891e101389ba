namespace Skarvel.Game;

/// <summary>One thing wrong with a level file: where it is and what is wrong.</summary>
public sealed record LevelError(string File, int Line, string Path, string Message)
{
    /// <summary>"level2.json:14: $.pieces[3].length: must be above 0 (got -2)".</summary>
    public override string ToString() =>
        $"{System.IO.Path.GetFileName(File)}:{(Line > 0 ? Line + ":" : "")} {(Path.Length > 0 ? Path + ": " : "")}{Message}";
}

/// <summary>Thrown by <see cref="LevelLoader.Load"/> when a level file cannot be used.</summary>
public sealed class LevelFormatException(IReadOnlyList<LevelError> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<LevelError> Errors { get; } = errors;
}
