using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The ordered rider list, read from the rider files "content/riders/rider" + n + ".json" (format in
/// the README beside them). Rider n is list index n − 1; rider 1 is the starting rider and always
/// unlocked. Files with faults are left out with a warning, and the list ends at the first missing
/// number; with no usable file the list holds one built-in rider, so no screen is ever without one.
/// </summary>
public sealed class PlayerList
{
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxRiders = 64;

    static PlayerList? loaded;
    public static PlayerList? instance
    {
        get => loaded;
        set => loaded = value;
    }

    public readonly List<PlayerData> players = new();

    public int Count => players.Count;

    /// <summary>The folder of the shipped rider files.</summary>
    public static string RidersFolder => Path.Combine(DataFolders.Packaged, "riders");

    /// <summary>The list of the running game, read once.</summary>
    public static PlayerList Current => loaded ??= LoadFolder(RidersFolder);

    /// <summary>Rider <paramref name="number"/> (1-based), or rider 1 with a warning when out of range.</summary>
    public PlayerData Rider(int number)
    {
        if (number >= 1 && number <= players.Count) return players[number - 1];
        Debug.LogWarning($"There is no rider {number.ToString(CultureInfo.InvariantCulture)}; rider 1 is used");
        return players[0];
    }

    /// <summary>Reads every rider file of a folder in number order.</summary>
    public static PlayerList LoadFolder(string folder)
    {
        var list = new PlayerList();
        for (int n = 1; n <= MaxRiders; n++)
        {
            var file = Path.Combine(folder, "rider" + n.ToString(CultureInfo.InvariantCulture) + ".json");
            if (!File.Exists(file)) break;
            var rider = TryLoad(file, n, out var errors);
            if (rider == null)
            {
                foreach (var e in errors) Debug.LogWarning("Rider file left out: " + e);
                break; // numbers must stay contiguous: rider n + 1 cannot follow a missing rider n
            }
            list.players.Add(rider);
        }
        if (list.players.Count == 0)
        {
            Debug.LogWarning($"No rider files in {folder}; riding with the built-in rider");
            list.players.Add(new PlayerData { number = 1, playerName = "Rider", bikeTemplate = "", characterTexture = Portrait("Rider", new RiderLook()) });
        }
        return list;
    }

    /// <summary>Reads and checks one rider file; <paramref name="number"/> is the number its name gives.</summary>
    public static PlayerData? TryLoad(string file, int number, out List<LevelError> errors)
    {
        errors = new List<LevelError>();
        var bytes = CheckedJsonFile.Read(file, MaxFileBytes, errors);
        return bytes == null ? null : Parse(bytes, file, number, errors);
    }

    public static PlayerData? Parse(byte[] bytes, string file, int number, List<LevelError> errors)
    {
        var f = CheckedJsonFile.Deserialize(bytes, RiderFileJsonContext.Default.RiderFile, file, "a rider", errors);
        if (f == null) return null;
        void Fault(string path, string what) => errors.Add(new LevelError(file, 0, path, what));
        if (f.Format != 1) Fault("$.format", "format must be 1");
        if (string.IsNullOrWhiteSpace(f.Name) || f.Name.Length > 24) Fault("$.name", "a name of 1 to 24 characters is needed");
        if (f.Bike.Length > 64) Fault("$.bike", "the bike template name is longer than 64 characters");
        if (f.Blurb.Length > 80) Fault("$.blurb", "the blurb is longer than 80 characters");
        PlayerData.UnlockType type = 0;
        if (f.Unlock == null)
        {
            if (number != 1) Fault("$.unlock", "every rider but rider 1 needs an unlock condition");
        }
        else
        {
            if (!Enum.TryParse(f.Unlock.Type, ignoreCase: false, out type) || !Enum.IsDefined(type) || int.TryParse(f.Unlock.Type, out _))
                Fault("$.unlock.type", $"unknown unlock type '{f.Unlock.Type}' (one of: {string.Join(", ", Enum.GetNames<PlayerData.UnlockType>())})");
            if (f.Unlock.Value < 1 || f.Unlock.Value > 1_000_000) Fault("$.unlock.value", "the threshold must be 1 to 1000000");
        }
        foreach (var (path, colour) in new[] { ("suit", f.Look.Suit), ("helmet", f.Look.Helmet), ("visor", f.Look.Visor), ("backdrop", f.Look.Backdrop) })
            if (!LevelLoader.TryParseColor(colour, out _)) Fault("$.look." + path, $"'{colour}' is not a colour like \"#1f5fbf\"");
        if (errors.Count > 0) return null;
        return new PlayerData
        {
            number = number,
            playerName = f.Name.Trim(),
            bikeTemplate = f.Bike,
            unlockType = type,
            valueToUnlock = f.Unlock?.Value ?? 0,
            blurb = f.Blurb,
            characterTexture = Portrait(f.Name, f.Look),
        };
    }

    static Texture2D Portrait(string name, RiderLook look) =>
        ContestantLooks.Picture(new Contestant("rider:" + name, look.Backdrop, look.Visor, look.Suit, look.Helmet, 0));
}

/// <summary>What a rider file holds.</summary>
public sealed class RiderFile
{
    [JsonRequired] public int Format { get; set; }
    [JsonRequired] public string Name { get; set; } = "";
    /// <summary>Template name of the rider's bike ("BikeHornet"); empty rides the first bike.</summary>
    public string Bike { get; set; } = "";
    public string Blurb { get; set; } = "";
    public RiderUnlock? Unlock { get; set; }
    public RiderLook Look { get; set; } = new();
}

public sealed class RiderUnlock
{
    [JsonRequired] public string Type { get; set; } = "";
    [JsonRequired] public int Value { get; set; }
}

public sealed class RiderLook
{
    public string Suit { get; set; } = "#1f5fbf";
    public string Helmet { get; set; } = "#f4f4f4";
    public string Visor { get; set; } = "#262626";
    public string Backdrop { get; set; } = "#d2372c";
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(RiderFile))]
internal sealed partial class RiderFileJsonContext : JsonSerializerContext;
