using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>An integer key of the saved game with the default a reader uses when it is absent.</summary>
public readonly record struct IntPref(string Key, int Default)
{
    public int Get() => Prefs.GetInt(Key, Default);
    public void Set(int value) => Prefs.SetInt(Key, value);
}

/// <summary>A float key of the saved game with its default.</summary>
public readonly record struct FloatPref(string Key, float Default)
{
    public float Get() => Prefs.GetFloat(Key, Default);
    public void Set(float value) => Prefs.SetFloat(Key, value);
}

/// <summary>A text key of the saved game with its default.</summary>
public readonly record struct TextPref(string Key, string Default)
{
    public string Get() => Prefs.GetString(Key, Default);
    public void Set(string value) => Prefs.SetString(Key, value);
}
