using Kestrune.Engine;

namespace Kestrune;

/// <summary>Booleans kept in the store as the integers 1 and 0.</summary>
public static class PrefsX
{
    /// <summary>Writes 1 or 0; false when the store refused the write.</summary>
    public static bool SetBool(string key, bool value)
    {
        try
        {
            Prefs.SetInt(key, value ? 1 : 0);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>True exactly when the stored value is 1; an absent key gives the default.</summary>
    public static bool GetBool(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;
}
