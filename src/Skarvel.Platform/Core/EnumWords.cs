namespace Skarvel.Platform;

/// <summary>
/// Enum values from their names only. <see cref="Enum.TryParse{TEnum}(string, bool, out TEnum)"/>
/// also takes numbers, blanks around the name and comma lists ("A,B" gives A|B, which for a key
/// code is some third key): outside input goes through here instead.
/// </summary>
public static class EnumWords
{
    /// <summary>The value named exactly <paramref name="text"/> (case aside when <paramref name="ignoreCase"/>).</summary>
    public static bool TryParse<T>(string? text, bool ignoreCase, out T value) where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, comparison)) { value = Enum.Parse<T>(name); return true; }
        return false;
    }
}
