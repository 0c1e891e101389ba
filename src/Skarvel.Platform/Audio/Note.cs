using System.Globalization;

namespace Skarvel.Platform;

/// <summary>One note of a tune: a pitch in hertz (0 for a rest) held for a number of beats.</summary>
public readonly record struct Note(float Frequency, float Beats)
{
    static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    public static Note Rest(float beats) => new(0f, beats);

    /// <summary>Pitch of a note name such as "A4" (440 Hz), "C#5" or "Eb3".</summary>
    public static bool TryFrequency(string name, out float hertz)
    {
        hertz = 0f;
        if (string.IsNullOrWhiteSpace(name)) return false;
        name = name.Trim();
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semitone = Semitones[letter - 'A'];
        int i = 1;
        if (i < name.Length && (name[i] == '#' || name[i] == 'b')) { semitone += name[i] == '#' ? 1 : -1; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave) || octave < 0 || octave > 9) return false;
        int midi = (octave + 1) * 12 + semitone;
        hertz = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }

    /// <summary>
    /// Reads a tune written as space-separated notes "name[/beats]": "C5 E5/0.5 G5/0.5 -/1"
    /// ("-" or "R" is a rest; one beat when no length is given). Bad notes are skipped with a warning.
    /// </summary>
    public static List<Note> ParseTune(string tune)
    {
        var notes = new List<Note>();
        if (string.IsNullOrWhiteSpace(tune)) return notes;
        foreach (var token in tune.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split('/');
            float beats = 1f;
            if (parts.Length > 2 || parts.Length == 2 && (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || !(beats > 0f) || beats > 64f))
            {
                Debug.LogWarning($"Tune note '{token}' has a bad length; skipped");
                continue;
            }
            if (parts[0] is "-" or "R" or "r") { notes.Add(Rest(beats)); continue; }
            if (!TryFrequency(parts[0], out float hz))
            {
                Debug.LogWarning($"Tune note '{token}' is not a note name; skipped");
                continue;
            }
            notes.Add(new Note(hz, beats));
        }
        return notes;
    }
}
