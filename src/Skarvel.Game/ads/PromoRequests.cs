using System.Text;
using System.Text.RegularExpressions;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The promotion service's requests and answers: addresses built from the base address, a path and
/// query values that are always escaped; identifiers in the service's form ("." written "_DOT_")
/// checked to be letters, digits and "_" only (at most 128); the plain-text answers read as the
/// service writes them (double quotes dropped, lists split at ",").
/// </summary>
public static partial class PromoRequests
{
    public const int MaxIdLength = 128;
    public const string Dot = "_DOT_";

    [GeneratedRegex("^[A-Za-z0-9_]{1,128}$")]
    private static partial Regex IdPattern();

    [GeneratedRegex("[^0-9a-zA-Z]+")]
    private static partial Regex NotAlphanumeric();

    /// <summary>An app identifier in the service's form: every "." written "_DOT_".</summary>
    public static string ToServiceId(string appId) => (appId ?? "").Replace(".", Dot, StringComparison.Ordinal);

    /// <summary>An identifier from the service turned back into a store identifier: "_DOT_" is ".".</summary>
    public static string FromServiceId(string id) => (id ?? "").Replace(Dot, ".", StringComparison.Ordinal);

    /// <summary>Whether an identifier in the service's form may go into a request or an address.</summary>
    public static bool IsValidId(string? id) => id != null && IdPattern().IsMatch(id);

    /// <summary>The device identifier as the service takes it: every run of characters other than letters and digits removed.</summary>
    public static string DeviceForService(string deviceId) => NotAlphanumeric().Replace(deviceId ?? "", "");

    /// <summary>
    /// The identifier from the service in its checked form, or null with a logged warning: the dots of
    /// a store identifier are accepted (they become "_DOT_"); anything else outside letters, digits
    /// and "_" is refused.
    /// </summary>
    public static string? CheckedId(string? raw, string what)
    {
        var id = ToServiceId((raw ?? "").Trim());
        if (IsValidId(id)) return id;
        Debug.LogWarning($"promotion: refused {what} '{Shorten(raw)}' from the service: only letters, digits, '_' and '.' (at most {MaxIdLength}) are accepted");
        return null;
    }

    /// <summary>base + path + "?" + escaped key=value pairs joined by "&amp;".</summary>
    public static string Build(string baseUrl, string path, params (string key, string value)[] query)
    {
        var sb = new StringBuilder(baseUrl.Length + path.Length + 64);
        sb.Append(baseUrl);
        if (sb.Length > 0 && sb[^1] != '/') sb.Append('/');
        sb.Append(path);
        for (int i = 0; i < query.Length; i++)
        {
            sb.Append(i == 0 ? '?' : '&');
            sb.Append(Uri.EscapeDataString(query[i].key)).Append('=').Append(Uri.EscapeDataString(query[i].value ?? ""));
        }
        return sb.ToString();
    }

    /// <summary>A plain answer: double quotes removed, surrounding white space trimmed.</summary>
    public static string Plain(string? body) => (body ?? "").Replace("\"", "", StringComparison.Ordinal).Trim();

    /// <summary>The list answer: double quotes, "[" and "]" removed, split at ","; entries that are only a line break dropped.</summary>
    public static List<string> ListOf(string? body)
    {
        var text = (body ?? "").Replace("\"", "", StringComparison.Ordinal).Replace("[", "", StringComparison.Ordinal).Replace("]", "", StringComparison.Ordinal);
        var list = new List<string>();
        foreach (var part in text.Split(','))
        {
            if (part == "\n") continue;
            var entry = part.Trim();
            if (entry.Length > 0) list.Add(entry);
        }
        return list;
    }

    static string Shorten(string? s)
    {
        s ??= "";
        s = s.Replace('\n', ' ').Replace('\r', ' ');
        return s.Length <= 60 ? s : s[..60] + "…";
    }
}
